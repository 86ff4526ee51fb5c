namespace Rondu.Content;

// A named entry point, so that projects which see this assembly's internals keep their own Program.
internal static class EntryPoint
{
    public static int Main(string[] args) => ContentCommand.Run(args);
}

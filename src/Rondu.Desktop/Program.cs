namespace Rondu.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Rondu Drum");
        return 0;
    }
}

using System.CommandLine;

namespace Rondu.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var parsed = ServerCommandLine.Command().Parse(args);
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors[0].Message);
        if (parsed.Action is not null) return await parsed.InvokeAsync(); // --help, --version
        ServerOptions options;
        try { options = ServerCommandLine.ToOptions(parsed); }
        catch (ArgumentException e) { return Refuse(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            return Refuse($"--cert: {e.Message}");
        }

        GameServer server;
        try
        {
            server = await GameServer.StartAsync(options);
        }
        catch (Exception e)
        {
            // A database that cannot be reached, a port already taken, a data folder that cannot be written:
            // one line, no stack trace. Messages of the database drivers name the host, never the password.
            Console.Error.WriteLine($"Rondu.Server: cannot start: {OneLine(e)}");
            return 1;
        }
        await using (server) await server.WaitForShutdownAsync();
        return 0;
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine($"Rondu.Server: {message} (--help lists the options)");
        return 2;
    }

    private static string OneLine(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null && inner is AggregateException or TypeInitializationException) inner = inner.InnerException;
        var text = inner.Message.ReplaceLineEndings(" ");
        return inner is ArgumentException ? text : $"{text} ({inner.GetType().Name})";
    }
}

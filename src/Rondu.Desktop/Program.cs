/*
 * Logs exceptions nothing caught, hooking the handler first so that it covers start-up, then runs
 * DesktopHost for the exit code.
 */
using Rondu.Desktop.Host;
using Rondu.Platform.Diagnostics;

namespace Rondu.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Log.Error($"unhandled error on a background thread: {e.ExceptionObject}");
        return DesktopHost.Run(args);
    }
}

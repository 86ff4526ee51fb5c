using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rondu.TestSupport;

/// <summary>
/// An X server of this test process's own, for tests that send synthetic input. The test runner starts the test
/// projects side by side on one display, and a window another project opens there can take the pointer or the
/// keyboard focus, so a synthetic click or key would land in it. On a display of our own nothing else can.
/// Without Xvfb the process stays on the display it was given.
/// </summary>
internal static partial class PrivateDisplay
{
    private static readonly Lock Gate = new();
    private static Process? _server;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Moves this process (and the programs it starts) onto a display of its own; once per process.</summary>
    public static void Use()
    {
        lock (Gate)
        {
            if (_server is not null || !OperatingSystem.IsLinux()) return;
            Process server;
            try
            {
                var info = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x1440x24 -nolisten tcp")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                server = Process.Start(info)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return; // no Xvfb here: the given display it is
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Xvfb writes the display number it chose once it accepts connections.
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(number.Result, out var display))
            {
                if (!server.HasExited) server.Kill();
                throw new InvalidOperationException("Xvfb did not report its display within 30 s");
            }
            var name = ":" + display.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The window library and the X library read the process's own environment, not .NET's copy of it.
            if (SetEnv("DISPLAY", name, 1) != 0) throw new InvalidOperationException("setenv DISPLAY failed");
            Environment.SetEnvironmentVariable("DISPLAY", name);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                if (!server.HasExited) server.Kill();
            };
            _server = server;
        }
    }
}

using System.Diagnostics;

namespace Rondu.Desktop.Tests;

/// <summary>
/// An X display for tests that open the real window: the one in DISPLAY when it answers, else a private Xvfb
/// started for the test run (and stopped with it). Null when neither is possible.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private static readonly Lazy<DisplayServer?> Shared = new(() => Start(allowShared: true));
    private static readonly Lazy<DisplayServer?> Own = new(() => Start(allowShared: false));
    private readonly Process? _xvfb;

    private DisplayServer(string display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
        if (xvfb is not null) AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    public string Display { get; }

    /// <summary>The display for this test run, started on first use.</summary>
    public static DisplayServer? Get() => Shared.Value;

    /// <summary>
    /// A private Xvfb for this test run, never the shared DISPLAY: for runs that must keep the window focused
    /// (other programs' windows on a shared display take the focus, and the play pauses when it is lost).
    /// </summary>
    public static DisplayServer? GetPrivate() => Own.Value;

    /// <summary>Why <see cref="Get"/> would give nothing, or null when a display can be had.</summary>
    public static string? WhyUnavailable()
    {
        if (IsReachable(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (FindOnPath("Xvfb") is not null) return null;
        return "no display: DISPLAY does not answer and Xvfb is not installed";
    }

    private static DisplayServer? Start(bool allowShared)
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (allowShared && IsReachable(current)) return new DisplayServer(current!, null);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return null;
        for (var n = 140; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1440x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            if (p is null) return null;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new DisplayServer($":{n}", p);
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        return null;
    }

    // A local display ":N" answers when its socket exists; anything else (a remote or Wayland host) is trusted.
    private static bool IsReachable(string? display)
    {
        if (string.IsNullOrEmpty(display)) return false;
        if (!display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        return File.Exists($"/tmp/.X11-unix/X{number}");
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try { if (!_xvfb.HasExited) _xvfb.Kill(); } catch (InvalidOperationException) { }
    }
}

/// <summary>
/// A test that needs a display. Skipped with the reason when none can be had, except under CI, where that
/// is a failure (the CI script provides one).
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = DisplayServer.WhyUnavailable();
        if (why is not null && Environment.GetEnvironmentVariable("CI") != "true") Skip = why;
    }
}

/// <summary>A theory that needs a display; skipped or failed as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = DisplayServer.WhyUnavailable();
        if (why is not null && Environment.GetEnvironmentVariable("CI") != "true") Skip = why;
    }
}

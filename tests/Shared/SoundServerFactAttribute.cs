using System.Diagnostics;

namespace Rondu.TestSupport;

/// <summary>
/// A test that needs a running sound server. Skipped with a reason when there is none, except under CI,
/// where a missing server is a failure (the CI script starts one).
/// </summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!SoundServer.IsAvailable && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "no sound server: `pactl info` failed (start PulseAudio with a null sink to run it)";
    }
}

internal static class SoundServer
{
    private static readonly Lazy<bool> Available = new(Probe);
    public static bool IsAvailable => Available.Value;

    private static bool Probe()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", "info") { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p is null) return false;
            if (!p.WaitForExit(5000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

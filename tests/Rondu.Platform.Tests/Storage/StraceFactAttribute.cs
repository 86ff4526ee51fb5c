using System.Diagnostics;

namespace Rondu.Platform.Tests.Storage;

/// <summary>
/// A test that kills a process at a chosen system call through strace. Skipped where there is no strace
/// (or no Linux), except under CI, which installs it, so there a missing strace is a failure.
/// </summary>
public sealed class StraceFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Available = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("strace", "-V") { RedirectStandardOutput = true, RedirectStandardError = true });
            return p is not null && p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    public StraceFactAttribute()
    {
        if (!Available.Value && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "needs strace on Linux";
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rondu.Desktop.Tests;

/// <summary>
/// The running game asked to end by the system: it must leave its loop and shut down in order (exit 0,
/// save flushed), although the embedded server's web host listens to the same signals.
/// </summary>
public sealed partial class QuitSignalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("rondu-signal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void A_termination_signal_ends_the_loop_and_shuts_down_in_order(string name, int number)
    {
        using var game = RunningGame.StartUntilTitle(_data);
        var p = game.Process;
        var sent = Stopwatch.StartNew();
        Assert.Equal(0, SendSignal(p.Id, number));
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(20)), $"the game ignored {name}:\n" + game.Log);
        p.WaitForExit(); // drains the output
        string log = game.Log;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode} {sent.Elapsed.TotalSeconds:0.0} s after {name}:\n{log}");
        Assert.Contains($"signal {name}: quitting", log);
        Assert.Contains("Engine stopped.", log); // the shutdown steps, the save's flush among them, ran
    }
}

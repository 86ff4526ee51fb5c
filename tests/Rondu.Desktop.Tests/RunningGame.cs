using System.Collections.Concurrent;
using System.Diagnostics;

namespace Rondu.Desktop.Tests;

/// <summary>
/// The built game started headless and left running, its output collected line by line, for tests that act
/// on it from outside while it runs. Disposing kills it if it is still running.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ManualResetEventSlim _titleUp = new();

    public Process Process { get; }

    private RunningGame(string dataDir)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { DesktopProcess.ExecutablePath, "--headless", "--frames", "1000000", "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        Process = new Process { StartInfo = info };
        Process.OutputDataReceived += (_, e) => OnLine(e.Data);
        Process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    /// <summary>Starts the game on <paramref name="dataDir"/> and waits until its title screen is up.</summary>
    public static RunningGame StartUntilTitle(string dataDir)
    {
        var game = new RunningGame(dataDir);
        if (!game._titleUp.Wait(TimeSpan.FromSeconds(90)))
        {
            string log = game.Log;
            game.Dispose();
            Assert.Fail("the game did not open its title screen:\n" + log);
        }
        return game;
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public string Log => string.Join('\n', _lines);

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
        _titleUp.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null) return;
        _lines.Enqueue(line);
        if (line.Contains("Title is up", StringComparison.Ordinal)) _titleUp.Set();
    }
}

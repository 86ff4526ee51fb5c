using System.Diagnostics;

namespace Rondu.Platform.Tests.Storage;

/// <summary>Starts the store's helper process (built beside the tests) and reads its output lines.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Collections.Concurrent.BlockingCollection<(string Line, long ArrivedAt)> _lines = new();

    public ChildProcess(params string[] args) : this([], args) { }

    /// <summary>The helper started through a wrapper command (the wrapper's program and its arguments first).</summary>
    public ChildProcess(IReadOnlyList<string> wrapper, params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var appHost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Rondu.SaveCrashChild.exe" : "Rondu.SaveCrashChild");
        var command = File.Exists(appHost)
            ? new List<string> { appHost }
            : [Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", "exec", Path.Combine(dir, "Rondu.SaveCrashChild.dll")];
        command.InsertRange(0, wrapper);
        var info = new ProcessStartInfo(command[0]);
        foreach (var arg in command.Skip(1).Concat(args)) info.ArgumentList.Add(arg);
        info.RedirectStandardOutput = true;
        info.RedirectStandardInput = true;
        info.UseShellExecute = false;
        _process = Process.Start(info) ?? throw new InvalidOperationException("helper process did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _lines.CompleteAdding();
            else _lines.Add((e.Data, Stopwatch.GetTimestamp()));
        };
        _process.BeginOutputReadLine();
    }

    public Process Process => _process;

    /// <summary>The next line, or null when the output ended or nothing came in time.</summary>
    public string? ReadLine(TimeSpan timeout) => ReadLine(timeout, out _);

    /// <summary>The next line and the <see cref="Stopwatch"/> timestamp at which it came in.</summary>
    public string? ReadLine(TimeSpan timeout, out long arrivedAt)
    {
        arrivedAt = 0;
        try
        {
            if (!_lines.TryTake(out var item, timeout)) return null;
            arrivedAt = item.ArrivedAt;
            return item.Line;
        }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Kills the process (SIGKILL on Unix) and returns every line it printed that was not read yet.</summary>
    public List<string> KillAndDrain()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit();
        var rest = new List<string>();
        foreach (var item in _lines.GetConsumingEnumerable()) rest.Add(item.Line);
        return rest;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(); } catch (InvalidOperationException) { }
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

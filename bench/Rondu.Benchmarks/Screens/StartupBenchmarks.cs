using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Rondu.Benchmarks.Screens;

/// <summary>
/// A start of the real executable with its content already installed, from process start until the title is up
/// (the run ends there with --exit-at Title): five runs, the figure to keep under 1.5 s. Headless, so it needs
/// no display; the executable is the built Rondu.Desktop (RONDU_DESKTOP names another).
/// </summary>
[InvocationCount(1)]
[IterationCount(5)]
[WarmupCount(1)]
public class StartupBenchmarks
{
    private string _desktop = "";
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        _desktop = Locate() ?? throw new InvalidOperationException("Rondu.Desktop.dll not found: build src/Rondu.Desktop or set RONDU_DESKTOP");
        _data = Directory.CreateTempSubdirectory("rondu-start-bench-").FullName;
        Start(); // installs the content and registers the player
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_data, recursive: true);

    [Benchmark]
    public int StartToTitle() => Start();

    private int Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { _desktop, "--headless", "--exit-at", "Title", "--data-dir", _data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}");
        return p.ExitCode;
    }

    private static string? Locate()
    {
        if (Environment.GetEnvironmentVariable("RONDU_DESKTOP") is { Length: > 0 } given) return given;
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                foreach (var configuration in new[] { "Release", "Debug" })
                {
                    var dll = Path.Combine(dir.FullName, "src", "Rondu.Desktop", "bin", configuration, "net10.0", "Rondu.Desktop.dll");
                    if (File.Exists(dll)) return dll;
                }
        return null;
    }
}

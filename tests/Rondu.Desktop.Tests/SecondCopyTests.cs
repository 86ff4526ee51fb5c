namespace Rondu.Desktop.Tests;

/// <summary>
/// A second copy of the game started on a data directory the first one is using: it plays on without
/// touching what the first owns there, its embedded server's store among them.
/// </summary>
public sealed class SecondCopyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("rondu-second-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_on_a_directory_in_use_starts_no_server_and_installs_nothing()
    {
        using var first = RunningGame.StartUntilTitle(_data);
        Assert.Contains(first.Lines, l => l.Contains("embedded server: https://127.0.0.1:", StringComparison.Ordinal));

        var second = DesktopProcess.Run(["--headless", "--frames", "300", "--data-dir", _data],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        var log = second.Output + second.Error;
        Assert.True(second.ExitCode == 0, log);
        Assert.Contains("server: none (another copy of the game runs on this data directory", log);
        Assert.DoesNotContain("server: embedded", log);
        Assert.DoesNotContain("embedded server", log);
        Assert.DoesNotContain("ObbShifter", log);
        Assert.False(first.Process.HasExited, "the first copy ended while the second ran:\n" + first.Log);
        // The first copy's log stays where it writes it, not moved aside as an old one.
        var logs = Path.Combine(_data, "logs");
        Assert.False(File.Exists(Path.Combine(logs, "rondu.log.old")), "the second copy moved the running copy's log aside");
        using var firstLog = new StreamReader(new FileStream(Path.Combine(logs, "rondu.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Contains("Title is up", firstLog.ReadToEnd());
    }
}

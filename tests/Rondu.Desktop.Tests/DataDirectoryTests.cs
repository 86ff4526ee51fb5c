namespace Rondu.Desktop.Tests;

/// <summary>Where the game keeps a player's progress: refused in one line when unusable, private when it is.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("rondu-datadir-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_data_directory_that_is_a_file_ends_the_start_with_one_line_and_code_73()
    {
        var file = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(file, "x");
        var r = DesktopProcess.Run(["--headless", "--frames", "3", "--data-dir", file]);
        Assert.Equal(73, r.ExitCode);
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be used: it is a file", line);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void The_saves_logs_and_server_store_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(_root, "data");
        // Until the title is up: by then the server has answered (its store exists) and the save has been written.
        var r = DesktopProcess.Run(["--headless", "--exit-at", "Title", "--frames", "100000", "--data-dir", data]);
        Assert.Equal(0, r.ExitCode);
        string[] folders = [data, Path.Combine(data, "logs"), Path.Combine(data, "server")];
        string[] files =
        [
            Path.Combine(data, "preferences.dat"), Path.Combine(data, "logs", "rondu.log"),
            Path.Combine(data, "server", "rondu-server.db"), Path.Combine(data, "server", "server-certificate.pfx"),
        ];
        foreach (var folder in folders) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        foreach (var file in files) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }
}

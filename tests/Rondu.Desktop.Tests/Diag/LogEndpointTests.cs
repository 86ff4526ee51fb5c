using System.Text.Json;
using Rondu.Desktop.Commands;
using Rondu.Tests.Shared;

namespace Rondu.Desktop.Tests.Diag;

/// <summary>
/// <c>--log-endpoint</c> against a real HTTP server on this machine: the autoplay bot plays the 23-second
/// calibration chart headless, and the song's batch must arrive when the song ends; without the option nothing
/// reaches the server.
/// </summary>
public sealed class LogEndpointTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("rondu-logend-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private DesktopProcess.Result PlayCalibration(string name, params string[] extra) =>
        DesktopProcess.Run(["--headless", "--play", "99", "--difficulty", "Normal", "--autoplay", "--exit-at-result",
                "--data-dir", Path.Combine(_dir, name), "--stats", Path.Combine(_dir, name + ".json"), .. extra],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 300);

    [Fact]
    public void The_song_batch_arrives_when_the_song_ends_and_nothing_goes_out_without_the_option()
    {
        using var server = new BulkListener();

        var quiet = PlayCalibration("quiet");
        Assert.True(quiet.ExitCode == 0, $"exit {quiet.ExitCode}\n{quiet.Output}{quiet.Error}");
        Assert.Empty(server.Requests);

        var run = PlayCalibration("sent", "--log-endpoint", server.BaseAddress);
        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{log}");
        var request = Assert.Single(server.Requests);
        Assert.Equal("/_bulk", request.Path);
        Assert.Equal("application/json", request.ContentType);

        var lines = request.Body.Split('\n');
        Assert.Equal("", lines[^1]); // every line ends with a newline
        var pairs = lines[..^1];
        Assert.Equal(0, pairs.Length % 2);
        string? session = null;
        var documents = new List<JsonElement>();
        for (var i = 0; i < pairs.Length; i += 2)
        {
            using var action = JsonDocument.Parse(pairs[i]);
            Assert.Equal("lumo", action.RootElement.GetProperty("index").GetProperty("_index").GetString());
            var doc = JsonDocument.Parse(pairs[i + 1]).RootElement.Clone();
            Assert.Equal(["device", "os", "sessionId", "tag", "@timestamp"], doc.EnumerateObject().Take(5).Select(p => p.Name));
            Assert.Equal("default", doc.GetProperty("tag").GetString());
            Assert.EndsWith("+09:00", doc.GetProperty("@timestamp").GetString());
            session ??= doc.GetProperty("sessionId").GetString();
            Assert.Equal(session, doc.GetProperty("sessionId").GetString());
            documents.Add(doc);
        }
        Assert.Matches("^[0-9a-f]{40}$", session);
        Assert.Contains($"remote log: batches go to {server.BaseAddress}_bulk (session {session})", log);

        // The song's frames as the probes summed them: counted, and not one byte allocated.
        var bytes = documents.Single(d => d.TryGetProperty("name", out var n) && n.GetString() == "song-frame-bytes");
        Assert.True(bytes.GetProperty("cnt").GetInt32() > 600, bytes.ToString());
        Assert.Equal(0, bytes.GetProperty("total").GetDouble());
        var time = documents.Single(d => d.TryGetProperty("name", out var n) && n.GetString() == "song-frame-us");
        Assert.True(time.GetProperty("avg").GetDouble() > 0, time.ToString());
        Assert.Contains(documents, d => d.TryGetProperty("msg", out var m) && m.GetString() == "song ended");

        // The stats file lists the same probes.
        using var stats = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "sent.json")));
        var probes = stats.RootElement.GetProperty("probes").EnumerateArray().ToList();
        Assert.Contains(probes, p => p.GetProperty("name").GetString() == "song-frame-bytes" && p.GetProperty("total").GetDouble() == 0);
        Assert.Contains(probes, p => p.GetProperty("type").GetString() == "time" && p.GetProperty("name").GetString() == "frame");
    }

    [Theory]
    [InlineData("http://127.0.0.1:9200", "http://127.0.0.1:9200/")]
    [InlineData("https://search.example/logs/", "https://search.example/logs/")]
    [InlineData("http://localhost:9200/a", "http://localhost:9200/a/")]
    public void Good_addresses_are_taken_with_a_closing_slash(string given, string taken)
    {
        Assert.Equal(taken, LogEndpointOption.Check(given));
        Assert.Equal(taken, CommandLine.Parse(["--log-endpoint", given]).Values[LogEndpointOption.Key]);
    }

    [Theory]
    [InlineData("file:///tmp/log")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("http://search.example:9200/")]
    [InlineData("https://user:secret@search.example/")]
    [InlineData("https://search.example/?x=1")]
    [InlineData("not a url")]
    public void Other_addresses_are_refused(string given)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(["--log-endpoint", given]));
        Assert.DoesNotContain("secret", e.Message);
    }
}

using BenchmarkDotNet.Attributes;

namespace Rondu.Benchmarks.Screens;

/// <summary>The result card: painted off screen at 506 × 253, encoded as PNG and written to a file (at most 20 ms).</summary>
[MemoryDiagnoser]
public class CardCaptureBenchmarks
{
    private string _dir = "";
    private PostCard.Content _card = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("rondu-card-bench-").FullName;
        _card = new PostCard.Content("", 12, 40, 368, 230, 96, 812345, 5, 8200, MusicDifficulty.Hard, false, 3, "Paper Lantern Waltz");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public long CaptureCard()
    {
        var path = Path.Combine(_dir, "cap_83500.png");
        var png = PostCard.Paint(_card);
        File.WriteAllBytes(path, png);
        return png.Length;
    }
}

using BenchmarkDotNet.Attributes;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.Time;

namespace Rondu.Benchmarks.Shell;

/// <summary>An eight-digit read-out (a score) redrawn with a new number, digits hidden by scale and by disabling.</summary>
[MemoryDiagnoser]
public class SetNumberBenchmarks
{
    private Engine _engine = null!;
    private readonly List<SpriteRenderer> _digits = [];
    private readonly List<Transform> _transforms = [];
    private readonly List<Sprite> _sprites = [];
    private int _num;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource(), new SeededRandomSource(1));
        for (var d = 0; d < 10; d++) _sprites.Add(new Sprite("n" + d, Texture2D.Solid("n" + d, 2, 2, Color.White)));
        for (var i = 0; i < 8; i++)
        {
            var r = _engine.CreateObject("digit" + i).AddComponent<SpriteRenderer>();
            _digits.Add(r);
            _transforms.Add(r.Transform);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    // Walks through eight-digit and shorter numbers so both showing and hiding paths run.
    private int Next() => _num = (_num + 1234567) % 100_000_000;

    [Benchmark]
    public void EightDigitsByScale() => GameUtility.SetNumber(Next(), _digits, _sprites, _transforms, true);

    [Benchmark]
    public void EightDigitsByDisabling() => GameUtility.SetNumber(Next(), _digits, _sprites, _transforms, false);
}

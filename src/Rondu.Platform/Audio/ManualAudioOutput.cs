namespace Rondu.Platform.Audio;

/// <summary>An output that renders only when stepped: tests drive the mixer block by block.</summary>
public sealed class ManualAudioOutput(int blockFrames = MixerFormat.BlockFrames) : IAudioOutput
{
    private AudioEngine? _engine;
    private readonly float[] _block = new float[blockFrames * MixerFormat.Channels];

    public string Name => "manual";
    public bool IsRunning => _engine is not null;
    public int BlockFrames => blockFrames;

    /// <summary>The latest block, interleaved stereo.</summary>
    public ReadOnlySpan<float> LastBlock => _block;

    /// <summary>Every block rendered since the last <see cref="ClearRecording"/>, when recording.</summary>
    public List<float>? Recording { get; set; }

    public void Start(AudioEngine engine) => _engine = engine;
    public void Stop() => _engine = null;

    /// <summary>Renders one block (or <paramref name="blocks"/> in a row) and returns the last.</summary>
    public ReadOnlySpan<float> Step(int blocks = 1)
    {
        var engine = _engine ?? throw new InvalidOperationException("the output is not started");
        for (var i = 0; i < blocks; i++)
        {
            engine.Render(_block);
            Recording?.AddRange(_block);
        }
        return _block;
    }

    public void ClearRecording() => Recording?.Clear();
}

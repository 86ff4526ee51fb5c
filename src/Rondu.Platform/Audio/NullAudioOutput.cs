using System.Diagnostics;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// An output with no device: a thread renders one block every block period of real time and drops it, so
/// playback times advance as they would on a device.
/// </summary>
public sealed class NullAudioOutput(int blockFrames = MixerFormat.BlockFrames) : IAudioOutput
{
    private Thread? _thread;
    private volatile bool _running;

    public string Name => "null";
    public bool IsRunning => _running;

    public void Start(AudioEngine engine)
    {
        if (_running) return;
        _running = true;
        _thread = new Thread(() => Run(engine)) { IsBackground = true, Name = "audio null output", Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    private void Run(AudioEngine engine)
    {
        var block = new float[blockFrames * MixerFormat.Channels];
        var period = (double)blockFrames / MixerFormat.SampleRate;
        var sw = Stopwatch.StartNew();
        long rendered = 0;
        try
        {
            while (_running)
            {
                var due = rendered * period;
                var wait = due - sw.Elapsed.TotalSeconds;
                if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                else if (wait > 0) Thread.SpinWait(50);
                else
                {
                    engine.Render(block);
                    rendered++;
                    // After a long stall (debugger, suspended machine) resume from now instead of catching up.
                    if (-wait > 0.5) rendered = (long)(sw.Elapsed.TotalSeconds / period);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"audio: null output stopped: {e.Message}");
        }
    }

    public void Stop()
    {
        _running = false;
        if (_thread is { } t && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(1));
        _thread = null;
    }
}

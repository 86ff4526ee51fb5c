using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// The real device: a Raylib audio stream (48 kHz, 32-bit float, stereo) whose callback asks the mixer
/// for each buffer the device wants. Only one can be open per process.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private static AudioEngine? s_engine;
    private static int s_open;
    private AudioStream _stream;
    private bool _ownsDevice;
    private bool _running;

    public string Name => "raylib";
    public bool IsRunning => _running;

    /// <summary>Opens the device; false (nothing left open) when there is no device.</summary>
    public static bool TryOpen(int blockFrames, out RaylibAudioOutput? output)
    {
        output = null;
        if (Interlocked.CompareExchange(ref s_open, 1, 0) != 0)
        {
            Log.Warning("audio: the Raylib output is already open");
            return false;
        }
        try
        {
            var o = new RaylibAudioOutput();
            if (!RL.IsAudioDeviceReady())
            {
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
                RL.InitAudioDevice();
                o._ownsDevice = true;
            }
            if (!RL.IsAudioDeviceReady())
            {
                Interlocked.Exchange(ref s_open, 0);
                return false;
            }
            RL.SetAudioStreamBufferSizeDefault(blockFrames);
            o._stream = RL.LoadAudioStream(MixerFormat.SampleRate, 32, MixerFormat.Channels);
            if (!RL.IsAudioStreamValid(o._stream))
            {
                if (o._ownsDevice) RL.CloseAudioDevice();
                Interlocked.Exchange(ref s_open, 0);
                return false;
            }
            output = o;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio: the Raylib audio library is unavailable: {e.Message}");
            Interlocked.Exchange(ref s_open, 0);
            return false;
        }
    }

    public void Start(AudioEngine engine)
    {
        if (_running) return;
        Volatile.Write(ref s_engine, engine);
        RL.SetAudioStreamCallback(_stream, &Callback);
        RL.PlayAudioStream(_stream);
        _running = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * MixerFormat.Channels);
        var engine = Volatile.Read(ref s_engine);
        if (engine is null) { span.Clear(); return; }
        engine.Render(span); // never throws
    }

    public void Stop()
    {
        if (Interlocked.CompareExchange(ref s_open, 0, 0) == 0) return;
        if (_running)
        {
            RL.StopAudioStream(_stream);
            _running = false;
        }
        RL.UnloadAudioStream(_stream);
        Volatile.Write(ref s_engine, null);
        if (_ownsDevice) RL.CloseAudioDevice();
        Interlocked.Exchange(ref s_open, 0);
    }
}

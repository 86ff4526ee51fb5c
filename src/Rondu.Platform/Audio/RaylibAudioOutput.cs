using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rondu.Platform.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Rondu.Platform.Audio;

/// <summary>
/// The real device: a Raylib audio stream (48 kHz, 32-bit float, stereo) whose callback asks the mixer
/// for each buffer the device wants. Only one can be open per process.
/// </summary>
public sealed unsafe partial class RaylibAudioOutput : IAudioOutput
{
    private static AudioEngine? _engine;
    private static int _open;
    private AudioStream _stream;
    private bool _ownsDevice;
    private bool _running;

    public string Name => "raylib";
    public bool IsRunning => _running;

    /// <summary>Opens the device; false (nothing left open) when there is no device.</summary>
    public static bool TryOpen(int blockFrames, out RaylibAudioOutput? output)
    {
        output = null;
        if (Interlocked.CompareExchange(ref _open, 1, 0) != 0)
        {
            Log.Warning("audio: the Raylib output is already open");
            return false;
        }
        try
        {
            var o = new RaylibAudioOutput();
            if (!RL.IsAudioDeviceReady())
            {
                RequestServerLatency(blockFrames);
                RL.SetTraceLogLevel(TraceLogLevel.Warning);
                RL.InitAudioDevice();
                o._ownsDevice = true;
            }
            if (!RL.IsAudioDeviceReady())
            {
                Interlocked.Exchange(ref _open, 0);
                return false;
            }
            RL.SetAudioStreamBufferSizeDefault(blockFrames);
            o._stream = RL.LoadAudioStream(MixerFormat.SampleRate, 32, MixerFormat.Channels);
            if (!RL.IsAudioStreamValid(o._stream))
            {
                if (o._ownsDevice) RL.CloseAudioDevice();
                Interlocked.Exchange(ref _open, 0);
                return false;
            }
            output = o;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio: the Raylib audio library is unavailable: {e.Message}");
            Interlocked.Exchange(ref _open, 0);
            return false;
        }
    }

    /// <summary>
    /// A sound server left to its default pulls about 20 ms per request, so a drum hit could wait two
    /// blocks before it is mixed. Asking the server for a block's latency makes it pull every block or
    /// sooner. A latency the user set in the environment stands.
    /// </summary>
    private static void RequestServerLatency(int blockFrames)
    {
        if (!OperatingSystem.IsLinux()) return;
        const string name = "PULSE_LATENCY_MSEC";
        var ms = Math.Max(1, (int)Math.Round(blockFrames * 1000.0 / MixerFormat.SampleRate));
        try
        {
            // The server client reads the process environment natively; the managed copy is not enough.
            if (NativeEnv.getenv(name) != IntPtr.Zero) return;
            if (NativeEnv.setenv(name, ms.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0)
                Log.Info($"audio: asking the sound server for {ms} ms of output latency");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio: could not ask the sound server for a low latency: {e.Message}");
        }
    }

    private static partial class NativeEnv
    {
        [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
        public static partial IntPtr getenv(string name);

        [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
        public static partial int setenv(string name, string value, int overwrite);
    }

    public void Start(AudioEngine engine)
    {
        if (_running) return;
        Volatile.Write(ref _engine, engine);
        RL.SetAudioStreamCallback(_stream, &Callback);
        RL.PlayAudioStream(_stream);
        _running = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Callback(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * MixerFormat.Channels);
        var engine = Volatile.Read(ref _engine);
        if (engine is null) { span.Clear(); return; }
        engine.Render(span); // never throws
    }

    public void Stop()
    {
        if (Interlocked.CompareExchange(ref _open, 0, 0) == 0) return;
        if (_running)
        {
            RL.StopAudioStream(_stream);
            _running = false;
        }
        RL.UnloadAudioStream(_stream);
        Volatile.Write(ref _engine, null);
        if (_ownsDevice) RL.CloseAudioDevice();
        Interlocked.Exchange(ref _open, 0);
    }
}

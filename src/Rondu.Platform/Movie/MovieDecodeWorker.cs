using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Movie;

/// <summary>
/// A player's background thread: reads the next frames of its file and decodes them into the ring until the
/// ring is full, then sleeps until the main thread takes a picture, seeks or changes the file.
/// </summary>
internal sealed class MovieDecodeWorker : IDisposable
{
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _sourceGate = new();
    private MovieFileReader? _reader;
    private MovieFrameRing? _ring;
    private byte[] _encoded = [];
    private volatile bool _stop;

    public MovieDecodeWorker(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Points the worker at a file and its ring (or at nothing); waits for a picture in progress to finish.</summary>
    public void Attach(MovieFileReader? reader, MovieFrameRing? ring)
    {
        lock (_sourceGate)
        {
            _reader = reader;
            _ring = ring;
            if (reader is not null && _encoded.Length < reader.LargestFrameBytes) _encoded = new byte[reader.LargestFrameBytes];
        }
        _wake.Set();
    }

    public void Wake() => _wake.Set();

    private void Run()
    {
        while (!_stop)
        {
            var worked = false;
            lock (_sourceGate)
            {
                if (_reader is { } reader && _ring is { } ring && ring.TryReserve(out var slot, out var sequence, out var generation))
                {
                    var info = reader.Info;
                    var frame = (int)(sequence % info.TotalFrames);
                    bool ok;
                    try
                    {
                        var len = reader.ReadFrame(frame, _encoded);
                        ok = MovieFrameCodec.Decode(_encoded.AsSpan(0, len), info.Width, info.Height, ring.Pixels(slot));
                        if (!ok) Log.Error($"movie: frame {frame} is not a {info.Width}x{info.Height} picture");
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
                    {
                        Log.Error($"movie: frame {frame} could not be read: {e.Message}");
                        ok = false;
                    }
                    ring.Commit(generation, sequence, ok);
                    worked = true;
                }
            }
            if (!worked) _wake.WaitOne();
        }
    }

    public void Dispose()
    {
        _stop = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }
}

using Rondu.Platform.Diagnostics;
using Rondu.Platform.Rendering;

namespace Rondu.Platform.Movie;

/// <summary>
/// Plays one ".mvf" file into a texture. Pictures are decoded ahead on the player's worker into a small ring;
/// <see cref="Update"/> (main thread, once a frame) moves the play position by the advance of its clock, takes
/// the picture for that position and hands it to the texture, which the renderer uploads when it next draws.
/// Status, pause, loop, speed and a seek position for the next start behave like a movie middleware's
/// player. After the file is open, nothing here allocates per frame.
/// </summary>
public sealed class MoviePlayer : IDisposable
{
    private const int RingCapacity = 4;

    private readonly string _name;
    private MovieDecodeWorker? _worker;
    private MovieFileReader? _reader;
    private string _openedPath = "";
    private MovieFrameRing? _ring;
    private Texture2D? _texture;
    private bool _paused;
    private bool _loop;
    private bool _startWhenReady;
    private int _pendingSeekFrame = -1;
    private long _startSequence;
    private long _shownSequence = -1;
    private double _positionSeconds;
    private double _lastClockMs;
    private bool _disposed;

    public MoviePlayer(string name, IMovieClock? clock = null)
    {
        _name = name;
        Clock = clock ?? RealTimeMovieClock.Instance;
    }

    /// <summary>The time the movie follows; the game sets its song clock here.</summary>
    public IMovieClock Clock { get; set; }

    public MovieStatus Status { get; private set; }

    /// <summary>The file set for the next prepare or start; kept after a stop.</summary>
    public string FilePath { get; private set; } = "";

    public bool IsPaused => _paused;

    public float Speed { get; set; } = 1f;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_reader is { } r) _ring?.SetEnd(value ? long.MaxValue : r.Info.TotalFrames);
        }
    }

    /// <summary>The picture; made when a file is first opened and reused for files of the same size.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>A picture of the current play has reached the texture.</summary>
    public bool HasPicture { get; private set; }

    public bool TryGetMovieInfo(out MovieInfo info)
    {
        info = _reader?.Info ?? default;
        return _reader is not null;
    }

    public bool TryGetFrameInfo(out MovieFrameInfo frame)
    {
        frame = default;
        if (_reader is not { } r || _shownSequence < 0 || !HasPicture) return false;
        var total = r.Info.TotalFrames;
        frame = new MovieFrameInfo((int)(_shownSequence % total), (int)(_shownSequence / total), r.Info.FrameRateNumerator, r.Info.FrameRateDenominator);
        return true;
    }

    /// <summary>Sets the file to play (stops a play in progress); it is opened at the next prepare or start.</summary>
    public void SetFile(string path)
    {
        Stop();
        FilePath = path ?? "";
        if (!string.Equals(FilePath, _openedPath, StringComparison.Ordinal)) CloseFile();
    }

    /// <summary>The frame the next start begins at (the position it had is dropped).</summary>
    public void SetSeekPosition(int frame) => _pendingSeekFrame = Math.Max(0, frame);

    /// <summary>Opens the file and decodes the first picture; the status turns ready once it is there.</summary>
    public void Prepare()
    {
        if (Status is MovieStatus.Preparing or MovieStatus.Ready or MovieStatus.Playing) return;
        if (!EnsureOpen()) return;
        var total = _reader!.Info.TotalFrames;
        var start = _pendingSeekFrame >= 0 ? Math.Min(_pendingSeekFrame, total - 1) : 0;
        _startSequence = start;
        _shownSequence = -1;
        HasPicture = false;
        _ring!.SetEnd(_loop ? long.MaxValue : total);
        _ring.Restart(start);
        _worker!.Wake();
        Status = MovieStatus.Preparing;
    }

    /// <summary>Starts (preparing first when needed); playing begins once the first picture is decoded.</summary>
    public void Start()
    {
        if (Status == MovieStatus.Playing) return;
        if (Status is MovieStatus.Stopped or MovieStatus.PlayEnd or MovieStatus.Error)
        {
            Status = MovieStatus.Stopped;
            Prepare();
            if (Status == MovieStatus.Error) return;
        }
        _pendingSeekFrame = -1;
        _startWhenReady = true;
        if (Status == MovieStatus.Ready) BeginPlaying();
    }

    /// <summary>Stops and hides the picture; the file stays set and open for the next start.</summary>
    public void Stop()
    {
        _ring?.Halt();
        _startWhenReady = false;
        _paused = false;
        HasPicture = false;
        _shownSequence = -1;
        Status = MovieStatus.Stopped;
    }

    public void Pause(bool pause)
    {
        if (_paused == pause) return;
        _paused = pause;
        if (!pause) _lastClockMs = Clock.NowMs; // the paused span does not count
    }

    /// <summary>Main thread, once a frame.</summary>
    public void Update()
    {
        switch (Status)
        {
            case MovieStatus.Preparing:
                if (CheckFailed()) return;
                if (Show(_startSequence))
                {
                    Status = MovieStatus.Ready;
                    if (_startWhenReady) BeginPlaying();
                }
                break;
            case MovieStatus.Playing:
                if (CheckFailed()) return;
                var wanted = Advance(out var ended);
                Show(wanted);
                if (ended) Status = MovieStatus.PlayEnd;
                break;
            case MovieStatus.PlayEnd:
                if (_reader is { } r && _shownSequence != r.Info.TotalFrames - 1 && !CheckFailed()) Show(r.Info.TotalFrames - 1);
                break;
        }
    }

    private void BeginPlaying()
    {
        Status = MovieStatus.Playing;
        _startWhenReady = false;
        var info = _reader!.Info;
        _positionSeconds = _startSequence * (double)info.FrameRateDenominator / info.FrameRateNumerator;
        _lastClockMs = Clock.NowMs;
    }

    private long Advance(out bool ended)
    {
        var info = _reader!.Info;
        if (!_paused)
        {
            var now = Clock.NowMs;
            var delta = now - _lastClockMs;
            _lastClockMs = now;
            if (delta > 0) _positionSeconds += delta / 1000.0 * Speed;
        }
        // A hair of slack keeps a position that lands exactly on a frame from rounding down to the one before.
        var wanted = (long)Math.Floor(_positionSeconds * info.FrameRateNumerator / info.FrameRateDenominator + 1e-6);
        ended = !_loop && wanted >= info.TotalFrames;
        return ended ? info.TotalFrames - 1 : wanted;
    }

    /// <summary>Puts the newest decoded picture at or before <paramref name="wanted"/> in the texture; true when one is on show.</summary>
    private bool Show(long wanted)
    {
        var ring = _ring!;
        if (wanted < _shownSequence || wanted - ring.Next >= ring.Capacity)
        {
            // Backwards, or far ahead of the worker (a jump of the clock): start decoding at the new place.
            ring.Restart(wanted);
            _worker!.Wake();
        }
        var slot = ring.PeekUpTo(wanted, out var sequence);
        if (slot >= 0)
        {
            if (sequence > _shownSequence)
            {
                Buffer.BlockCopy(ring.Pixels(slot), 0, _texture!.Pixels, 0, ring.FrameBytes);
                _texture.MarkChanged();
                _shownSequence = sequence;
                HasPicture = true;
            }
            ring.PopHead();
            _worker!.Wake();
        }
        return HasPicture && _shownSequence >= 0;
    }

    private bool CheckFailed()
    {
        if (_ring is not { Failed: true }) return false;
        Log.Error($"movie {_name}: '{FilePath}' has a picture that cannot be decoded; stopped");
        _ring.Halt();
        Status = MovieStatus.Error;
        return true;
    }

    private bool EnsureOpen()
    {
        if (FilePath.Length == 0)
        {
            Log.Warning($"movie {_name}: started with no file set; nothing plays");
            Status = MovieStatus.Error;
            return false;
        }
        if (_reader is not null) return true;
        try
        {
            var reader = MovieFileReader.Open(FilePath);
            if (reader.Info.TotalFrames == 0)
            {
                reader.Dispose();
                throw new InvalidDataException("the movie has no frames");
            }
            _reader = reader;
            _openedPath = FilePath;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"movie {_name}: '{FilePath}' cannot be played: {e.Message}");
            Status = MovieStatus.Error;
            return false;
        }
        var info = _reader.Info;
        var bytes = info.Width * info.Height * 4;
        if (_ring is null || _ring.FrameBytes != bytes) _ring = new MovieFrameRing(RingCapacity, bytes);
        if (_texture is null || _texture.Width != info.Width || _texture.Height != info.Height)
        {
            _texture?.Unload();
            _texture = new Texture2D($"movie:{_name}", info.Width, info.Height, new byte[bytes]);
        }
        _worker ??= new MovieDecodeWorker($"movie decode {_name}");
        _worker.Attach(_reader, _ring);
        return true;
    }

    private void CloseFile()
    {
        _worker?.Attach(null, null);
        _reader?.Dispose();
        _reader = null;
        _openedPath = "";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        CloseFile();
        _worker?.Dispose();
        _worker = null;
        _texture?.Unload();
    }
}

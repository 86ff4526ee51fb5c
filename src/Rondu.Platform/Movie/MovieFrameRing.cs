namespace Rondu.Platform.Movie;

/// <summary>
/// A few decoded pictures waiting to be shown, filled in order by the decoder's worker and taken by the main
/// thread. Frames are numbered by their place in the whole play (a looping movie goes on counting past its
/// end), so the order never wraps. The buffers are made once; nothing is allocated while a movie plays.
/// A restart (seek, stop) bumps the generation, so a picture the worker finishes for the old position is dropped.
/// </summary>
internal sealed class MovieFrameRing
{
    private readonly object _gate = new();
    private readonly byte[][] _pixels;
    private readonly long[] _sequence;
    private int _head;
    private int _count;
    private long _next;
    private long _end = long.MaxValue;
    private int _generation;
    private bool _failed;
    private bool _idle = true;

    public MovieFrameRing(int capacity, int frameBytes)
    {
        _pixels = new byte[capacity][];
        for (var i = 0; i < capacity; i++) _pixels[i] = new byte[frameBytes];
        _sequence = new long[capacity];
        FrameBytes = frameBytes;
    }

    public int Capacity => _pixels.Length;
    public int FrameBytes { get; }

    public byte[] Pixels(int slot) => _pixels[slot];

    /// <summary>Drops every picture and has the worker go on from <paramref name="sequence"/>.</summary>
    public void Restart(long sequence)
    {
        lock (_gate)
        {
            _generation++;
            _head = 0;
            _count = 0;
            _next = sequence;
            _failed = false;
            _idle = false;
        }
    }

    /// <summary>Drops every picture; the worker makes nothing until the next <see cref="Restart"/>.</summary>
    public void Halt()
    {
        lock (_gate)
        {
            _generation++;
            _count = 0;
            _idle = true;
        }
    }

    /// <summary>The first place not to decode (the frame count when not looping).</summary>
    public void SetEnd(long end)
    {
        lock (_gate) _end = end;
    }

    /// <summary>A picture failed to decode; the player turns to its error status.</summary>
    public bool Failed
    {
        get { lock (_gate) return _failed; }
    }

    /// <summary>The next place the worker will decode.</summary>
    public long Next
    {
        get { lock (_gate) return _next; }
    }

    // ---- worker side

    public bool TryReserve(out int slot, out long sequence, out int generation)
    {
        lock (_gate)
        {
            slot = (_head + _count) % _pixels.Length;
            sequence = _next;
            generation = _generation;
            return !_idle && !_failed && _count < _pixels.Length && _next < _end;
        }
    }

    public void Commit(int generation, long sequence, bool decoded)
    {
        lock (_gate)
        {
            if (generation != _generation) return;
            if (!decoded)
            {
                _failed = true;
                return;
            }
            _sequence[(_head + _count) % _pixels.Length] = sequence;
            _count++;
            _next = sequence + 1;
        }
    }

    // ---- main-thread side

    /// <summary>
    /// The newest picture at or before <paramref name="wanted"/>: older ones are dropped, and it stays at the
    /// head until <see cref="PopHead"/>, so the worker does not write over it while it is copied. -1 when none.
    /// </summary>
    public int PeekUpTo(long wanted, out long sequence)
    {
        lock (_gate)
        {
            sequence = -1;
            if (_count == 0 || _sequence[_head] > wanted) return -1;
            while (_count > 1 && _sequence[(_head + 1) % _pixels.Length] <= wanted)
            {
                _head = (_head + 1) % _pixels.Length;
                _count--;
            }
            sequence = _sequence[_head];
            return _head;
        }
    }

    public void PopHead()
    {
        lock (_gate)
        {
            if (_count == 0) return;
            _head = (_head + 1) % _pixels.Length;
            _count--;
        }
    }

    public int Count
    {
        get { lock (_gate) return _count; }
    }
}

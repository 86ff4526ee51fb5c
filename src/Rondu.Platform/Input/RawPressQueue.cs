namespace Rondu.Platform.Input;

/// <summary>
/// Raw presses from the press thread to the frame thread: one writer, one reader, no lock and nothing allocated.
/// When the reader falls far behind (no frame for a long while) the newest presses are dropped and counted; the
/// window's own report of them is then stamped the way it was before.
/// </summary>
internal sealed class RawPressQueue
{
    private readonly RawPress[] _items;
    private readonly int _mask;
    private long _written; // the writer's
    private long _read;    // the reader's
    private long _dropped;

    public RawPressQueue(int capacity = 256)
    {
        if (capacity <= 0 || (capacity & (capacity - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(capacity), "a power of two");
        _items = new RawPress[capacity];
        _mask = capacity - 1;
    }

    public long Dropped => Volatile.Read(ref _dropped);

    /// <summary>Writer side.</summary>
    public bool TryWrite(in RawPress press)
    {
        var written = _written;
        if (written - Volatile.Read(ref _read) == _items.Length)
        {
            Interlocked.Increment(ref _dropped);
            return false;
        }
        _items[written & _mask] = press;
        Volatile.Write(ref _written, written + 1);
        return true;
    }

    /// <summary>Reader side.</summary>
    public bool TryRead(out RawPress press)
    {
        var read = _read;
        if (read == Volatile.Read(ref _written))
        {
            press = default;
            return false;
        }
        press = _items[read & _mask];
        Volatile.Write(ref _read, read + 1);
        return true;
    }
}

namespace Rondu.Platform.Input;

/// <summary>
/// Gives a press the window reported the time its raw twin was read by the press thread. The window system sends
/// both at once, the press thread reads its copy at once, the window's copy waits for the frame thread's next read;
/// so the raw copy's stamp is when the press really came.
///
/// Per read of the window's events (<see cref="BeginDrain"/>, then <see cref="StampFor"/> for each press it gave, in
/// order): a press takes the oldest unmatched raw press of the same key or button stamped between
/// <c>floor</c> (the start of the read before the one that got the press: anything older would have come with that
/// read) and the read, and never one older than <see cref="MaxAgeSeconds"/>. Raw presses no read claims (pressed in
/// another window) fall below the floor and are forgotten. A press with no raw twin yet keeps the read's time; its
/// twin, when the press thread is late, arrives a little after that read and is discarded rather than given to
/// the next press of that key.
/// </summary>
internal sealed class PressStampMatcher
{
    public const double MaxAgeSeconds = 0.5;
    /// <summary>How much earlier than the floor a raw press may be stamped (the two copies reach us separately).</summary>
    public const double SkewSeconds = 0.002;
    /// <summary>How late after the window's read a late raw twin may still come.</summary>
    public const double LateTwinSeconds = 0.03;

    private const int Capacity = 64;
    private const int OwedCapacity = 16;

    private readonly long _maxAge;
    private readonly long _skew;
    private readonly long _lateTwin;
    private readonly RawPress[] _raw = new RawPress[Capacity]; // unmatched, oldest first
    private int _rawCount;
    private readonly RawPress[] _owed = new RawPress[OwedCapacity]; // presses stamped by the read: their twins are still due
    private int _owedCount;
    private long _floor;

    public PressStampMatcher(long frequency)
    {
        _maxAge = (long)(MaxAgeSeconds * frequency);
        _skew = (long)(SkewSeconds * frequency);
        _lateTwin = (long)(LateTwinSeconds * frequency);
    }

    /// <summary>Presses stamped by their raw twin, and presses that kept the read's time.</summary>
    public long Matched { get; private set; }
    public long Unmatched { get; private set; }

    /// <summary>A press the press thread read (in the order read).</summary>
    public void Add(in RawPress press)
    {
        for (int i = 0; i < _owedCount; i++)
        {
            ref readonly var owed = ref _owed[i];
            if (owed.Device != press.Device || owed.Code != press.Code) continue;
            RemoveAt(_owed, ref _owedCount, i);
            // The twin of a press already stamped: not a press of its own.
            if (press.Timestamp <= owed.Timestamp + _lateTwin) return;
            break;
        }
        if (_rawCount == Capacity) RemoveAt(_raw, ref _rawCount, 0);
        _raw[_rawCount++] = press;
    }

    /// <summary>
    /// A read of the window's events at <paramref name="at"/>; <paramref name="floor"/> is when the read before it
    /// started (0: none known).
    /// </summary>
    public void BeginDrain(long floor, long at)
    {
        _floor = Math.Max(floor - _skew, at - _maxAge);
        int kept = 0;
        for (int i = 0; i < _rawCount; i++)
            if (_raw[i].Timestamp >= _floor) _raw[kept++] = _raw[i];
        _rawCount = kept;
        kept = 0;
        for (int i = 0; i < _owedCount; i++)
            if (at - _owed[i].Timestamp <= _maxAge) _owed[kept++] = _owed[i];
        _owedCount = kept;
    }

    /// <summary>The stamp for a press the read at <paramref name="at"/> gave.</summary>
    public long StampFor(RawPressDevice device, int code, long at)
    {
        for (int i = 0; i < _rawCount; i++)
        {
            ref readonly var raw = ref _raw[i];
            if (raw.Device != device || raw.Code != code || raw.Timestamp < _floor || raw.Timestamp > at) continue;
            long stamp = raw.Timestamp;
            RemoveAt(_raw, ref _rawCount, i);
            Matched++;
            return stamp;
        }
        if (_owedCount == OwedCapacity) RemoveAt(_owed, ref _owedCount, 0);
        _owed[_owedCount++] = new RawPress(device, code, at);
        Unmatched++;
        return at;
    }

    private static void RemoveAt(RawPress[] list, ref int count, int index)
    {
        Array.Copy(list, index + 1, list, index, count - index - 1);
        count--;
    }
}

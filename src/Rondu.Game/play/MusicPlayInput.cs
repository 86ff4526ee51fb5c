namespace Rondu;

/// <summary>
/// The play's hit queue: drum hits arrive from touches, keys, pads or the autoplay bot, up to five per fixed
/// step, each with the song time at which it was struck, and are handed to the screen's hit operation once per
/// frame in the order they were struck. A touch on the face in a frame drops that frame's rim touches (a finger
/// on the face grazes the rim); keys and buttons are never dropped.
/// </summary>
public sealed class MusicPlayInput
{
    public const int ReserveHitMax = 5;

    /// <summary>A queued hit's handler: the area, the song time it was struck at (ms), and whether its drum sound already started.</summary>
    public delegate void HitAction(HitAreaType type, long songTimeMs, bool soundPlayed);

    public bool _isPause;
    public int _reserveHitIndex;
    public readonly HitAreaType[] _reserveHitTypes = new HitAreaType[ReserveHitMax];
    /// <summary>The song time each queued hit was struck at, ms, in the order of <see cref="_reserveHitTypes"/>.</summary>
    public readonly long[] _reserveHitTimes = new long[ReserveHitMax];
    private readonly bool[] _reserveHitTouch = new bool[ReserveHitMax];
    private readonly bool[] _reserveHitSounded = new bool[ReserveHitMax];

    private HitAction? _hitDrumAction;
    private MusicNoteController? _noteController;
    private long _lastDispatchedTime = long.MinValue;

    /// <summary>Where dispatched hits go, and the controller whose song must have started for hits to count.</summary>
    public void Initialize(HitAction hitDrumAction, MusicNoteController? noteController)
    {
        _hitDrumAction = hitDrumAction;
        _noteController = noteController;
        _reserveHitIndex = 0;
        _isPause = false;
        _lastDispatchedTime = long.MinValue;
    }

    /// <summary>As above, for a handler that takes the area only (judged at the frame's time).</summary>
    public void Initialize(Action<HitAreaType> hitDrumAction, MusicNoteController? noteController) =>
        Initialize((type, _, _) => hitDrumAction(type), noteController);

    public void Pause() => _isPause = true;
    public void Resume() => _isPause = false;

    /// <summary>Queues a hit struck now: at the frame's song time.</summary>
    public bool ReserveHit(HitAreaType type) => ReserveHit(type, _noteController?._musicTime ?? 0, false, false);

    /// <summary>
    /// Queues a hit on one of the four drum areas, struck at song time <paramref name="songTimeMs"/>.
    /// <paramref name="touch"/>: it came from a touch (face touches drop the frame's rim touches);
    /// <paramref name="soundPlayed"/>: its drum sound already started. Ignored while paused, before the song has
    /// started, and beyond five hits in one fixed step. True when queued.
    /// </summary>
    public bool ReserveHit(HitAreaType type, long songTimeMs, bool touch, bool soundPlayed)
    {
        if (_isPause) return false;
        if (_noteController is { _startMusic: false }) return false;
        if (type is < HitAreaType.L_Don or > HitAreaType.R_Ka) return false;
        if (_reserveHitIndex >= ReserveHitMax) return false;
        // Kept in the order struck; equal times keep their arrival order.
        int i = _reserveHitIndex++;
        while (i > 0 && _reserveHitTimes[i - 1] > songTimeMs)
        {
            _reserveHitTypes[i] = _reserveHitTypes[i - 1];
            _reserveHitTimes[i] = _reserveHitTimes[i - 1];
            _reserveHitTouch[i] = _reserveHitTouch[i - 1];
            _reserveHitSounded[i] = _reserveHitSounded[i - 1];
            i--;
        }
        _reserveHitTypes[i] = type;
        _reserveHitTimes[i] = songTimeMs;
        _reserveHitTouch[i] = touch;
        _reserveHitSounded[i] = soundPlayed;
        return true;
    }

    /// <summary>Fixed-step work: empties the queue.</summary>
    public void FixedUpdate() => _reserveHitIndex = 0;

    /// <summary>
    /// Per-frame work: hands the queued hits over in the order struck, rim touches dropped when the face was
    /// touched. A hit's time is never later than the frame's song time (nothing is judged ahead of the clock)
    /// and never earlier than the hit handed over before it.
    /// </summary>
    public void Update()
    {
        int count = _reserveHitIndex;
        if (count == 0 || _hitDrumAction is null) return;
        bool faceTouch = false;
        for (int i = 0; i < count; i++)
            if (_reserveHitTouch[i] && _reserveHitTypes[i] is HitAreaType.L_Don or HitAreaType.R_Don) faceTouch = true;
        long now = _noteController?._musicTime ?? long.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var type = _reserveHitTypes[i];
            if (faceTouch && _reserveHitTouch[i] && type is HitAreaType.L_Ka or HitAreaType.R_Ka) continue;
            long time = Math.Min(_reserveHitTimes[i], now);
            // (After a restart the clock is behind the last hit: that hit belongs to the previous run.)
            if (time < _lastDispatchedTime && _lastDispatchedTime <= now) time = _lastDispatchedTime;
            _lastDispatchedTime = time;
            _hitDrumAction(type, time, _reserveHitSounded[i]);
        }
    }
}

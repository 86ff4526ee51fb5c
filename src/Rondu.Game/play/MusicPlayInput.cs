namespace Rondu;

/// <summary>
/// The play's hit queue: drum hits arrive from touches, keys or the autoplay bot, up to five per fixed
/// step, and are handed to the screen's hit operation once per frame. A face hit in a frame drops the
/// rim hits of that frame (two fingers on the face always also graze the rim).
/// </summary>
public sealed class MusicPlayInput
{
    public const int ReserveHitMax = 5;

    public bool _isPause;
    public int _reserveHitIndex;
    public readonly HitAreaType[] _reserveHitTypes = new HitAreaType[ReserveHitMax];

    private Action<HitAreaType>? _hitDrumAction;
    private MusicNoteController? _noteController;

    /// <summary>Where dispatched hits go, and the controller whose song must have started for hits to count.</summary>
    public void Initialize(Action<HitAreaType> hitDrumAction, MusicNoteController? noteController)
    {
        _hitDrumAction = hitDrumAction;
        _noteController = noteController;
        _reserveHitIndex = 0;
        _isPause = false;
    }

    public void Pause() => _isPause = true;
    public void Resume() => _isPause = false;

    /// <summary>
    /// Queues a hit on one of the four drum areas. Ignored while paused, before the song has started, and
    /// beyond five hits in one fixed step. True when queued.
    /// </summary>
    public bool ReserveHit(HitAreaType type)
    {
        if (_isPause) return false;
        if (_noteController is { _startMusic: false }) return false;
        if (type is < HitAreaType.L_Don or > HitAreaType.R_Ka) return false;
        if (_reserveHitIndex >= ReserveHitMax) return false;
        _reserveHitTypes[_reserveHitIndex++] = type;
        return true;
    }

    /// <summary>Fixed-step work: empties the queue.</summary>
    public void FixedUpdate() => _reserveHitIndex = 0;

    /// <summary>Per-frame work: hands the queued hits over in arrival order, rim hits dropped when the face was hit.</summary>
    public void Update()
    {
        int count = _reserveHitIndex;
        if (count == 0 || _hitDrumAction is null) return;
        bool face = false;
        for (int i = 0; i < count; i++)
            if (_reserveHitTypes[i] is HitAreaType.L_Don or HitAreaType.R_Don) face = true;
        for (int i = 0; i < count; i++)
        {
            var type = _reserveHitTypes[i];
            if (face && type is HitAreaType.L_Ka or HitAreaType.R_Ka) continue;
            _hitDrumAction(type);
        }
    }
}

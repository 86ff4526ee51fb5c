using System.Numerics;

namespace Rondu;

/// <summary>
/// The play screen's drum input: touches on the drum and drum keys become hits in the play's hit queue, through
/// one set of checks. Nothing is struck during a screen fade, while paused, with the system popup open or before
/// the song has started; the raw touches still reach the presentation first.
/// </summary>
public sealed class DrumStrikeInput : TouchEventReciever
{
    public MusicPlayInput? _queue;
    public MusicNoteController? _noteController;
    /// <summary>The calibration screen's controller, when the drum is the calibration screen's.</summary>
    public TimingSettingNoteController? _noteControllerTiming;
    public IRawTouchListener? _ui;
    /// <summary>Centre of the drum face: x from the left edge, y from the top edge, 640-wide units.</summary>
    public Vector2 _drumCenter;
    /// <summary>The face's hit width and height.</summary>
    public Vector2 _drumScale;
    /// <summary>Sounds presses as the input pump reads them; null when there is no pump.</summary>
    public DrumPressSound? _pressSound;

    /// <summary>Whether a screen fade is showing; the screen that owns the drum says how to tell.</summary>
    public required Func<bool> IsFadePlay { get; init; }

    /// <summary>Whether the system popup is showing; the screen that owns the drum says how to tell.</summary>
    public required Func<bool> IsPopupShowing { get; init; }

    /// <summary>Stores where hits go and the drum's placement, then turns multi-touch on and subscribes.</summary>
    public void Initialize(MusicPlayInput queue, MusicNoteController? noteController, IRawTouchListener? ui,
        Vector2 drumCenter, Vector2 drumScale)
    {
        _queue = queue;
        _noteController = noteController;
        _ui = ui;
        _drumCenter = drumCenter;
        _drumScale = drumScale;
        (Manager ?? TouchManager.Instance)?.SetMultiTouchEnable(true, true, false);
        AddTouchEvent();
    }

    /// <summary>The same for the calibration screen: strikes count while its run is on and are placed on its clock.</summary>
    public void Initialize(MusicPlayInput queue, TimingSettingNoteController noteController, IRawTouchListener? ui,
        Vector2 drumCenter, Vector2 drumScale)
    {
        _noteControllerTiming = noteController;
        Initialize(queue, (MusicNoteController?)null, ui, drumCenter, drumScale);
    }

    /// <summary>Unsubscribes; the screen calls it when it ends.</summary>
    public void EndView() => RemoveTouchEvent();

    /// <summary>Whether a hit may be queued now, leaving the fade aside (the hit test checks it for touches).</summary>
    private bool MayStrike()
    {
        if (_queue is null || _queue._isPause) return false;
        if (IsPopupShowing()) return false;
        return _noteController is not { _startMusic: false } && _noteControllerTiming is not { _startMusic: false };
    }

    /// <summary>Whether a key or button press would strike now (a touch also needs to be on the drum).</summary>
    public bool CanStrikeNow() => MayStrike() && !IsFadePlay();

    /// <summary>Whether a contact at <paramref name="pixels"/> (screen pixels, bottom-left origin) is on the drum, and where.</summary>
    public bool IsHitAt(Vector2 pixels, out HitAreaType type)
    {
        type = HitAreaType.L_Ka;
        var manager = Manager ?? TouchManager.Instance;
        if (manager is null) return false;
        return DrumHitArea.IsHit(pixels, manager.ScreenPixels, manager.GetGameScreenPos(pixels).X, _drumCenter, _drumScale, out type);
    }

    /// <summary>A drum key or button struck at the frame: queued when a touch on that area would be.</summary>
    public bool Strike(HitAreaType type) => Strike(type, 0);

    /// <summary>
    /// A drum key or button read at <paramref name="timestamp"/> (ticks of the input source's clock, the one the
    /// song clock runs on; 0: at the frame): queued at that song time when a touch on that area would be.
    /// </summary>
    public bool Strike(HitAreaType type, long timestamp)
    {
        if (!MayStrike() || IsFadePlay()) return false;
        return _queue!.ReserveHit(type, SongTimeOf(timestamp), false, Sounded(timestamp, type));
    }

    public override void OnTouchDown(TouchParam param)
    {
        _ui?.OnTouchDown(param.fingerId, param.position);
        if (!MayStrike()) return;
        if (IsHitCheck(param, out var type)) _queue!.ReserveHit(type, SongTimeOf(param.timestamp), true, Sounded(param.timestamp, type));
    }

    private bool Sounded(long timestamp, HitAreaType type) => _pressSound?.TakeSounded(timestamp, type) ?? false;

    /// <summary>The song time of a press read at <paramref name="timestamp"/>; the frame's song time when it has none.</summary>
    private long SongTimeOf(long timestamp)
    {
        if (_noteControllerTiming is { } timing) return timestamp == 0 ? timing._musicTime : timing.SongTimeAt(timestamp);
        var controller = _noteController;
        if (controller is null) return 0;
        return timestamp == 0 ? controller._musicTime : controller.SongTimeAt(timestamp);
    }

    public override void OnTouch(TouchParam param) => _ui?.OnTouch(param.fingerId, param.position);

    public override void OnTouchUp(TouchParam param) => _ui?.OnTouchUp(param.fingerId, param.position);

    /// <summary>Whether the touch struck the drum, and where; never during a fade.</summary>
    public bool IsHitCheck(TouchParam param, out HitAreaType type)
    {
        type = HitAreaType.L_Ka;
        if (IsFadePlay()) return false;
        var screen = (Manager ?? TouchManager.Instance)?.ScreenPixels ?? new Vector2(TouchManager.ScreenWidth, TouchManager.ScreenHeight);
        return DrumHitArea.IsHit(param.originalPosition, screen, param.position.X, _drumCenter, _drumScale, out type);
    }
}

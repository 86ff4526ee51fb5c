using System.Collections;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The timing calibration screen: the player hits the big drum along with the calibration track; when the chart
/// ends the measured offset is proposed, adjusted and either saved as the note position offset or measured again.
/// It always leads back to music select.
/// </summary>
public sealed class TimingSettingView : ViewBase
{
    /// <summary>The calibration screen that is running, if any (tools and tests look at it).</summary>
    public static TimingSettingView? Active { get; private set; }

    /// <summary>Runs the calibration with the autoplay bot striking this many ms late (a demonstration); null for none.</summary>
    public static int? Autoplay { get; set; }

    public TimingSettingUI _ui;
    public readonly MusicPlayInput _input = new();
    public readonly DrumStrikeInput _drum = new() { IsFadePlay = IsFadeShowing, IsPopupShowing = IsSystemPopupShowing };
    public TimingSettingNoteController? _noteController;
    /// <summary>The screen never pauses; the note controller reads it.</summary>
    public bool _isPause;

    private DataManager? _data;
    private DrumKeyInput? _keys;
    private TimingSettingBot? _bot;

    public TimingSettingView() => _ui = new TimingSettingUI(this);

    public override IEnumerator InitView()
    {
        var engine = SceneObject.Engine;
        Active = this;
        _data = DataManager.Instance;
        if (_data is null)
        {
            RonduLog.LogError("TimingSettingView: no data manager; the calibration cannot run");
            yield break;
        }
        _noteController = new TimingSettingNoteController(MusicPlayView.Sound(), engine.Time, _data._userData, _data._option,
            engine.Random, MasterDataManager.Instance, engine.Input.Clock);
        _noteController.SetInstance(this, _ui);

        _ui.Initialize(engine.Resources);
        _input.Initialize((type, time, _) => HitDrum(type, time), null);
        _drum.Initialize(_input, _noteController, _ui, _ui.GetBigDrumCenter(), _ui.GetBigDrumHitScale());
        _keys = new DrumKeyInput(MusicPlayView.DrumKeys);
        if (Autoplay is { } late) _bot = new TimingSettingBot(late);
        _noteController.Initialize();
        // The lane clock takes the output latency off; measured here too when no play has measured it yet, or the
        // latency would end up inside the proposal and be taken off twice in the next play.
        if (GameManager.Instance is { } root) yield return root.LatancyCheck();
        ReStart();
        yield return null;
    }

    public override void FixedUpdateView() => _input.FixedUpdate();

    public override void UpdateView()
    {
        if (_noteController is null) return;
        _keys?.Poll(SceneObject.Engine.InputState, MusicPlayView.Pads, _drum);
        _noteController.UpdateMusicTime();
        _bot?.Step(this, SceneObject.Engine.Time.RealtimeSinceStartup);
        _input.Update();
        _noteController.Update();
    }

    public override void OnBackButton() => _ui.OnBackButton();

    public override IEnumerator EndView()
    {
        _ui.EndView();
        _drum.EndView();
        if (Active == this) Active = null;
        if (_noteController is not null) yield return _noteController.EndView();
    }

    /// <summary>The run is on: the track and chart start from the beginning.</summary>
    public bool IsTestRunning => _noteController is { _startMusic: true };

    public void StartTest()
    {
        SetMultiTouch(true);
        _noteController?.StartMusic(0);
    }

    public void ReStart()
    {
        SetMultiTouch(false);
        _ui.OpenStartPopup();
    }

    public void Cancel() => ViewManager.Instance?.ChangeView(ViewId.MusicSelect, true, null);

    /// <summary>Saves the shown offset (after any adjustment) and goes back to music select.</summary>
    public void Decide(long tempNotePosition)
    {
        if (_data is not null)
        {
            _data._option._notePosition = (int)Math.Clamp(tempNotePosition, -UI_TimingSettingPopup.NotePositionMax, UI_TimingSettingPopup.NotePositionMax);
            _data.Save(_data._option);
        }
        ViewManager.Instance?.ChangeView(ViewId.MusicSelect, true, null);
    }

    /// <summary>The chart's end marker reached the judge point: the track stops and the proposal shows.</summary>
    public void EndMusic()
    {
        if (_noteController is null) return;
        _noteController.StopMusic(null);
        long time = _noteController.GetTimingTime();
        SetMultiTouch(false);
        RonduLog.Log($"TimingSettingView: run ended; proposal {time} ms");
        _ui.OpenResultPopup(time);
    }

    /// <summary>One dispatched hit, struck at song time <paramref name="songTimeMs"/>: only while the run is on, the drum dips and the hit is measured.</summary>
    public void HitDrum(HitAreaType type, long songTimeMs)
    {
        if (!IsTestRunning) return;
        _ui.HitDrum(type);
        _noteController!.HitDrum(type, songTimeMs);
    }

    private static void SetMultiTouch(bool enable) => TouchManager.Instance?.SetMultiTouchEnable(enable, true, false);
}

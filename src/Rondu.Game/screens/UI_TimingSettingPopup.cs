/*
 * Shows either the start panel or the result panel of the calibration screen and passes the
 * player's choice to the TimingSettingUI given to SetInstance. The offset being edited lives in
 * _tempNotePosition: OpenResultPopup sets it, the slider and the two adjust buttons change it, and
 * the text and slider are redrawn from it. Nothing here stores it; OnButtonDecide hands it to the
 * screen. Initialize connects the buttons and slider to their handlers, so it must run before the
 * panels can respond.
 */
using System.Collections;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The calibration screen's panels: the start panel (start, back) and the result panel with the proposed offset,
/// which the player adjusts (a tap on − or + moves it by 1, holding repeats by 5 from the first second on, or the
/// slider) within −999..999, then accepts or tries again.
/// </summary>
public sealed class UI_TimingSettingPopup : UI_Base
{
    public const string TemplatePath = "Prefab/TimingSetting/TimingSettingPopup";
    public const float LongPushTime = 1.0f;
    public const float RepeatInterval = 0.25f;
    public const int NotePositionMax = MusicPlayOption.NotePositionMax;

    public TimingSettingUI? _ui;
    public SceneObject? _startPopup;
    public SceneObject? _resultPopup;
    public Text? _notePositionText;
    public Slider? _notePositionSlider;
    /// <summary>
    /// Real time of the latest press; release and the repeat routine both measure the hold from it.
    /// </summary>
    public double _buttonDownTime;
    public RoutineHandle? _repeatRoutine;
    public long _tempNotePosition;

    // Bound by the template.
    public Button? _startButton;
    public Button? _cancelButton;
    public Button? _leftButton;
    public Button? _rightButton;
    public Button? _reStartButton;
    public Button? _decideButton;

    private static readonly WaitForSecondsRealtime RepeatWait = new(RepeatInterval);
    /// <summary>
    /// Listeners add up, so a second Initialize without this guard would run each handler twice,
    /// and one tap on the left button would move the offset by 2.
    /// </summary>
    private bool _wired;

    private double RealTime => SceneObject.Engine.Time.RealtimeSinceStartup;

    public void SetInstance(TimingSettingUI ui) => _ui = ui;

    public override void Initialize()
    {
        base.Initialize();
        if (_wired) return;
        _wired = true;
        _startButton?.OnClick.AddListener(OnButtonStart);
        _cancelButton?.OnClick.AddListener(OnButtonCancel);
        _leftButton?.OnDown.AddListener(OnButtonLNotePositionDown);
        _leftButton?.OnUp.AddListener(OnButtonLNotePositionUp);
        _rightButton?.OnDown.AddListener(OnButtonRNotePositionDown);
        _rightButton?.OnUp.AddListener(OnButtonRNotePositionUp);
        _notePositionSlider?.OnValueChanged.AddListener(OnSliderNotePosition);
        _reStartButton?.OnClick.AddListener(OnButtonReStart);
        _decideButton?.OnClick.AddListener(OnButtonDecide);
    }

    /// <summary>
    /// The popup's own object is tested too, because ClosePopup switches off only that object and
    /// leaves the panels' own active flags as they were.
    /// </summary>
    public bool IsStartShowing => _startPopup is { ActiveInHierarchy: true } && SceneObject.ActiveInHierarchy;
    public bool IsResultShowing => _resultPopup is { ActiveInHierarchy: true } && SceneObject.ActiveInHierarchy;

    public void OpenStartPopup()
    {
        SceneObject.SetActive(true);
        _resultPopup?.SetActive(false);
        _startPopup?.SetActive(true);
    }

    public void OpenResultPopup(long time)
    {
        SceneObject.SetActive(true);
        _tempNotePosition = time;
        SetNotePosition();
        _startPopup?.SetActive(false);
        _resultPopup?.SetActive(true);
    }

    public void ClosePopup() => SceneObject.SetActive(false);

    // ---- the offset ----

    /// <summary>The player moved the slider (the code moves it without notifying).</summary>
    public void OnSliderNotePosition(float value)
    {
        _tempNotePosition = MusicPlayOption.NotePositionFromSlider(value);
        SetNotePositionText();
    }

    public void OnButtonLNotePositionDown() => ButtonDown(-5);
    public void OnButtonRNotePositionDown() => ButtonDown(5);
    public void OnButtonLNotePositionUp() => ButtonUp(-1);
    public void OnButtonRNotePositionUp() => ButtonUp(1);

    /// <summary>
    /// The routine starts at once but adds nothing until the hold reaches LongPushTime. Stopping
    /// the previous one first keeps a single routine running when the second button is pressed
    /// while the first is held.
    /// </summary>
    private void ButtonDown(int step)
    {
        _buttonDownTime = RealTime;
        StopRepeat();
        _repeatRoutine = StartRoutine(Repeat(step));
        ShellSound.Current.PlayKaSound();
    }

    private void ButtonUp(int tap)
    {
        StopRepeat();
        // A short press has had no step from the routine yet, so its change of 1 is applied here
        // on release; after a longer hold the release only ends the repeat.
        if (RealTime - _buttonDownTime <= LongPushTime) AddNotePosition(tap);
    }

    private IEnumerator Repeat(int step)
    {
        while (true)
        {
            // Checked every 0.25 s from the press, so the first step of 5 comes about 1 s in and
            // the following ones about four times a second.
            if (RealTime - _buttonDownTime >= LongPushTime) AddNotePosition(step);
            yield return RepeatWait;
        }
    }

    public void StopRepeat()
    {
        if (_repeatRoutine is null) return;
        StopRoutine(_repeatRoutine);
        _repeatRoutine = null;
    }

    public void AddNotePosition(int add)
    {
        // Clamped after adding, so with a limit of 999 a step of 5 from 997 stops at 999.
        _tempNotePosition = Math.Clamp(_tempNotePosition + add, -NotePositionMax, NotePositionMax);
        SetNotePosition();
    }

    public void SetNotePosition()
    {
        SetNotePositionText();
        SetNotePositionSlider();
    }

    public void SetNotePositionText()
    {
        if (_notePositionText is not null) _notePositionText.Value = MusicPlayOption.FormatNotePosition((int)_tempNotePosition);
    }

    /// <summary>
    /// Notifying would call OnSliderNotePosition, which would overwrite the exact offset with one
    /// converted back from the slider.
    /// </summary>
    public void SetNotePositionSlider() =>
        _notePositionSlider?.SetValueWithoutNotify(MusicPlayOption.SliderValue((int)_tempNotePosition));

    // ---- buttons ----

    public void OnButtonStart()
    {
        ShellSound.Current.PlayDonSound();
        _ui?.OnButtonStart();
        ClosePopup();
    }

    public void OnButtonCancel()
    {
        ShellSound.Current.PlayKaSound();
        _ui?.OnButtonCancel();
    }

    public void OnButtonReStart()
    {
        StopRepeat();
        ShellSound.Current.PlayKaSound();
        _ui?.OnButtonReStart();
    }

    public void OnButtonDecide()
    {
        // Ends any hold still running, so the offset can't move after it has been handed over.
        StopRepeat();
        ShellSound.Current.PlayDonSound();
        _ui?.OnButtonDecide(_tempNotePosition);
    }

    /// <summary>The back key: as back on the start panel, as retry on the result panel.</summary>
    public void OnBackButton()
    {
        if (IsStartShowing) OnButtonCancel();
        else if (IsResultShowing) OnButtonReStart();
    }

    protected override void OnDestroy() => StopRepeat();
}

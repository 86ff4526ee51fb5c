using System.Collections;
using System.Globalization;
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The pause menu over the play: the pause button while playing; while paused the note-timing adjustment
/// (buttons: a tap moves it by 1, holding repeats by 5 from the first second on; and a slider), restart with the
/// new timing, restart, and leave. Timing changes stay in memory until "restart with the new timing" saves them.
/// </summary>
public sealed class MusicPlayOption : Component, IMusicPlayMenu
{
    public const float LongPushTime = 1.0f;
    public const float RepeatInterval = 0.25f;
    public const int NotePositionMax = OptionData.NotePositionLimit;
    public const string LeaveTutorialText = "チュートリアルをスキップ";
    public const string LeaveEndingText = "エンディングをスキップ";
    public const string LeaveText = "曲選択へ";

    public IMusicPlayMenuHost? _ui;
    public RectTransform? _rectTransform;
    public SceneObject? _off;
    public SceneObject? _on;
    public RectTransform? _dummy;
    public Text? _notePositionText;
    public Slider? _notePositionSlider;
    public Text? _gotoMusicSelectButtonText;
    /// <summary>Kept for the slider handler's contract; the code moves the slider without notifying, so it stays false.</summary>
    public bool _isManualNotePosition;
    public double _buttonDownTime;
    public bool _isOpen;
    public RoutineHandle? _repeatRoutine;

    // Set by the template.
    public Button? _pauseButton;
    public Button? _closeButton;
    public Button? _leftButton;
    public Button? _rightButton;
    public Button? _restartWithSettingButton;
    public Button? _restartButton;
    public Button? _retireButton;

    private static readonly WaitForSecondsRealtime RepeatWait = new(RepeatInterval);
    private Action<float>? _sliderListener;
    private bool _listening;
    private bool _wired;

    public void SetInstance(IMusicPlayMenuHost ui) => _ui = ui;

    public void SetInstance(MusicPlayUI ui) => _ui = new MusicPlayUIMenuHost(ui);

    public bool IsOpen => _isOpen;

    private static DataManager? Data => DataManager.Instance;
    private double RealTime => SceneObject.Engine.Time.RealtimeSinceStartup;

    public void Initialize()
    {
        _rectTransform ??= RectTransform;
        if (_dummy is not null)
        {
            var height = GameManager.Instance?._canvasRectTransform?.Size.Y ?? SceneObject.Engine.Layout.CanvasHeight;
            _dummy.SizeDelta = new Vector2(_dummy.SizeDelta.X, height);
            _dummy.AnchoredPosition = Vector2.Zero;
        }
        if (_gotoMusicSelectButtonText is not null) _gotoMusicSelectButtonText.Value = LeaveLabel(Data);
        Wire();
        _isOpen = false;
        _on?.SetActive(false);
        _off?.SetActive(true);
    }

    /// <summary>The leave button's label: the tutorial, the ending or the way back to music select.</summary>
    public static string LeaveLabel(DataManager? data)
    {
        if (data is null) return LeaveText;
        if (data._userData._tutorial == 0) return LeaveTutorialText;
        return data._tempData._selectMusicId == MusicPlayView.EndingMusicId ? LeaveEndingText : LeaveText;
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        _sliderListener = OnSliderNotePosition;
        _pauseButton?.OnClick.AddListener(OnButtonOption);
        _closeButton?.OnClick.AddListener(OnButtonCancel);
        _leftButton?.OnDown.AddListener(OnButtonLNotePositionDown);
        _leftButton?.OnUp.AddListener(OnButtonLNotePositionUp);
        _rightButton?.OnDown.AddListener(OnButtonRNotePositionDown);
        _rightButton?.OnUp.AddListener(OnButtonRNotePositionUp);
        _restartWithSettingButton?.OnClick.AddListener(OnButtonRestartWithSetting);
        _restartButton?.OnClick.AddListener(OnButtonRestart);
        _retireButton?.OnClick.AddListener(OnButtonRetire);
    }

    // ---- open and close ----

    /// <summary>The pause button.</summary>
    public void OnButtonOption()
    {
        ListenToSlider(true);
        _ui?.OnButtonPause();
        SetNotePositionText();
        SetNotePositionSlider();
    }

    /// <summary>The close button: unsaved timing changes are dropped and the play counts down to resume.</summary>
    public void OnButtonCancel()
    {
        ListenToSlider(false);
        StopRepeat();
        ReloadOptions();
        _ui?.OnButtonResume();
    }

    /// <summary>
    /// The play paused, whichever way (the pause button, the back key, focus loss): the menu shows and its slider
    /// listens, so what it shows is what "restart with this setting" saves.
    /// </summary>
    public void Pause()
    {
        ListenToSlider(true);
        _isOpen = true;
        _on?.SetActive(true);
        _off?.SetActive(false);
        SetNotePositionText();
        SetNotePositionSlider();
    }

    /// <summary>The play resumes (or will after the countdown): the pause button shows.</summary>
    public void Resume()
    {
        _isOpen = false;
        _on?.SetActive(false);
        _off?.SetActive(true);
    }

    private void ListenToSlider(bool on)
    {
        if (_notePositionSlider is null || _sliderListener is null || on == _listening) return;
        _listening = on;
        if (on) _notePositionSlider.OnValueChanged.AddListener(_sliderListener);
        else _notePositionSlider.OnValueChanged.RemoveListener(_sliderListener);
    }

    // ---- timing adjustment ----

    public void OnSliderNotePosition(float value)
    {
        if (_isManualNotePosition)
        {
            _isManualNotePosition = false;
            return;
        }
        if (Data is not { } data) return;
        data._option._notePosition = NotePositionFromSlider(value);
        SetNotePositionText();
    }

    public void OnButtonLNotePositionDown() => ButtonDown(-5);
    public void OnButtonRNotePositionDown() => ButtonDown(5);
    public void OnButtonLNotePositionUp() => ButtonUp(-1);
    public void OnButtonRNotePositionUp() => ButtonUp(1);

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
        if (RealTime - _buttonDownTime <= LongPushTime) AddNotePosition(tap);
    }

    private IEnumerator Repeat(int step)
    {
        while (true)
        {
            yield return RepeatWait;
            if (RealTime - _buttonDownTime >= LongPushTime) AddNotePosition(step);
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
        if (Data is not { } data) return;
        data._option._notePosition = Math.Clamp(data._option._notePosition + add, -NotePositionMax, NotePositionMax);
        SetNotePositionText();
        SetNotePositionSlider();
    }

    public void SetNotePosition() => SetNotePositionText();

    public void SetNotePositionText()
    {
        if (_notePositionText is not null && Data is { } data) _notePositionText.Value = FormatNotePosition(data._option._notePosition);
    }

    /// <summary>"+012" for 12, "000" for 0, "-005" for −5.</summary>
    public static string FormatNotePosition(int value) =>
        string.Format(CultureInfo.InvariantCulture, value >= 1 ? "+{0:D3}" : "{0:D3}", value);

    /// <summary>Moves the slider to the offset without raising its change event, so the player's next drag counts.</summary>
    public void SetNotePositionSlider()
    {
        if (_notePositionSlider is null || Data is not { } data) return;
        _notePositionSlider.SetValueWithoutNotify(SliderValue(data._option._notePosition));
    }

    public static float SliderValue(int notePosition) => notePosition / (float)NotePositionMax * 0.5f + 0.5f;

    /// <summary>The offset a slider position stands for; every panel with the offset slider reads it so.</summary>
    public static int NotePositionFromSlider(float value) =>
        Math.Clamp((int)((value - 0.5f) * 2f * NotePositionMax), -NotePositionMax, NotePositionMax);

    // ---- menu actions ----

    public void OnButtonRestartWithSetting()
    {
        StopRepeat();
        if (Data is { } data) data.Save(data._option);
        _ui?.Restart();
        ShellSound.Current.PlayDonSound();
    }

    public void OnButtonRestart()
    {
        StopRepeat();
        ReloadOptions();
        _ui?.Restart();
        ShellSound.Current.PlayDonSound();
    }

    public void OnButtonRetire()
    {
        StopRepeat();
        ReloadOptions();
        ShellSound.Current.PlayDonSound();
        if (NetworkManager.Instance is not { } network)
        {
            RonduLog.LogError("MusicPlayOption: no API client to ask whether the event is open; staying on the play");
            return;
        }
        network.PlayableApp((code, _) => OnRetireAnswer(code));
    }

    /// <summary>The event-status answer to a leave request: only a success leaves the play.</summary>
    public static void OnRetireAnswer(ResponseCode code)
    {
        if (code is not (ResponseCode.Success or ResponseCode.SuccessPut)) return;
        if (Data is not { } data) return;
        var user = data._userData;
        var temp = data._tempData;
        var views = ViewManager.Instance;
        if (user._tutorial <= 0)
        {
            if (user._tutorial == 0)
            {
                user._tutorial = 1;
                data.Save(user);
            }
            temp._hitRatio = 0;
            temp._score = 0;
            temp._norma = 0;
            temp._maxComboPlayer = 0;
            temp._updateScore = false;
            temp._skipPlay = true;
            for (int i = 0; i < temp._judgeCountList.Count; i++) temp._judgeCountList[i] = 0;
            views?.ChangeView(ViewId.Result, true, null);
        }
        else if (temp._selectMusicId == MusicPlayView.EndingMusicId)
        {
            TempData.SetConnectState(ConectServer.Retry);
            views?.ChangeView(ViewId.Title, true, null);
        }
        else
        {
            views?.ChangeView(ViewId.MusicSelect, true, null);
        }
    }

    /// <summary>
    /// Back to the saved options. Defaults first: a store that holds no options would otherwise leave the
    /// unsaved change in place.
    /// </summary>
    private static void ReloadOptions()
    {
        if (Data is not { } data) return;
        data._option.Init();
        data._option.Load();
    }

    protected override void OnDestroy()
    {
        StopRepeat();
        ListenToSlider(false);
    }
}

/*
 * Turns the taps and drags on the play options panel into changes of the shared options record.
 * Initialize must run first: it stores the owner, attaches the listeners, builds the how-to-play
 * pages and leaves the panel hidden. From then on a handler usually edits the record, redraws its
 * own display and plays a tap sound, while RefreshAll goes the other way, from the record to the
 * displays and the volume groups. The two offset arrows share one press time and one repeat
 * routine, and the sub-panels share one dimming background whose place among the siblings MoveDim
 * controls.
 */
using System.Collections;
using System.Globalization;
using Lumo;
using Rondu.Platform.Components;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The play options panel over music select. Page A: note speed, swapped notes, randomised notes, the timing
/// offset (a tap moves it by 1, holding repeats by 5 from the first second on, and a slider), the calibration
/// screen and the how-to-play pages. Page B: the drum sound set (through the chooser), the drum size, the
/// three volumes (heard at once) and the post sub-panel. Every change goes into the options record at once;
/// the record is saved when the panel closes.
/// </summary>
public sealed class UI_MusicSelectOption : Component
{
    /// <summary>
    /// Seconds that part a tap from a hold. ButtonUp and Repeat test the same limit from opposite
    /// sides, so one press never counts as both.
    /// </summary>
    public const float LongPushTime = 1.0f;
    /// <summary>
    /// Seconds between wake-ups of the repeat. Four of them reach LongPushTime, so a held arrow
    /// starts to move at about 1 s and then goes on by about 20 a second (4 steps of 5).
    /// </summary>
    public const float RepeatInterval = 0.25f;
    public const int NotePositionMax = MusicPlayOption.NotePositionMax;

    /// <summary>
    /// The record stores an index into this list, and its length sets where OnButtonDrumScale
    /// wraps, so a new entry adds a new state to the option.
    /// </summary>
    public static readonly string[] DrumScaleTexts = ["小", "中", "大"];
    public static readonly string[] RandomTexts = ["なし", "きまぐれ", "でたらめ"];
    /// <summary>
    /// Needs an entry for each one in RandomTexts: SetRandomText limits the index by that list's
    /// length and then reads both.
    /// </summary>
    public static readonly string[] RandomInfos = ["演奏オプションなしであそびます", "音符のドン／カッがちょっとだけ入れかわります", "音符のドン／カッがかなり入れかわります"];
    public const string AbekobeOnText = "あべこべ";
    public const string AbekobeOnInfo = "音符のドンとカッを逆にしてあそびます";
    public const string OptionOffText = "なし";
    public const string OptionOffInfo = "演奏オプションなしであそびます";
    /// <summary>
    /// The two trigger names OpenPage fires; they have to match the triggers of the panel's
    /// animator.
    /// </summary>
    public const string OpenATrigger = "OpenA";
    public const string OpenBTrigger = "OpenB";

    public MusicSelectUI? _ui;
    /// <summary>
    /// One-shot: while true, the next slider change event is dropped and the flag is cleared, so
    /// that event does not reach the record.
    /// </summary>
    public bool _isManualNotePosition;
    /// <summary>
    /// Real time of the latest press on either offset arrow, read on release and at each wake-up of
    /// the repeat.
    /// </summary>
    public double _buttonDownTime;
    public RoutineHandle? _repeatRoutine;
    public AudioPlayback _voicePlayBack;
    /// <summary>
    /// True once a sample voice has been played, so _voicePlayBack is not asked about before it
    /// holds a real playback. It stays true after the voice ends; IsPlaying tells the rest.
    /// </summary>
    public bool _hasVoice;
    public UI_Tutorial? _tutorial;

    // Set by the template.
    public Rondu.Platform.Animation.Animator? _animator;
    public SceneObject? _pageA;
    public SceneObject? _pageB;
    public Button? _pageAButton;
    public Button? _pageBButton;
    public Button? _closeButton;
    public Button? _lowerCloseButton;
    public Button? _noteSpeedDownButton;
    public Button? _noteSpeedUpButton;
    public Text? _noteSpeedText;
    public Button? _abekobeButton;
    public Text? _abekobeText;
    public Text? _abekobeInfoText;
    public Button? _randomButton;
    public Text? _randomText;
    public Text? _randomInfoText;
    public Button? _notePositionLeftButton;
    public Button? _notePositionRightButton;
    public Text? _notePositionText;
    public Slider? _notePositionSlider;
    public Button? _timingSettingButton;
    public Button? _howToPlayButton;
    public Button? _resetAButton;
    public Button? _drumSoundButton;
    public Text? _drumSoundText;
    public Button? _drumScaleButton;
    public Text? _drumScaleText;
    public Slider? _bgmSlider;
    public Slider? _seSlider;
    public Slider? _voiceSlider;
    public Button? _resetBButton;
    public Button? _twitterButton;
    public SceneObject? _twitterPanel;
    public Text? _twitterStateText;
    public Button? _twitterConnectButton;
    public Button? _twitterCloseButton;
    public SceneObject? _dimBackground;
    public UI_DrumSound? _uiDrumSound;

    /// <summary>
    /// Waits in real time, the same clock as the press time that the repeat is compared with.
    /// </summary>
    private static readonly WaitForSecondsRealtime RepeatWait = new(RepeatInterval);
    private bool _wired;

    /// <summary>
    /// The view's data when the panel has an owner with a view, else the global instance. It can be
    /// null, and the handlers that edit the options record then leave without changing anything.
    /// </summary>
    private DataManager? Data => _ui?._view?.Data ?? DataManager.Instance;
    private IMusicSelectSound Sound => _ui?.Sound ?? SoundManagerMusicSelectSound.Instance;
    private double RealTime => SceneObject.Engine.Time.RealtimeSinceStartup;

    public bool IsShown => SceneObject.ActiveSelf;
    public bool IsPageAShown => _pageA?.ActiveSelf ?? false;
    public bool IsPageBShown => _pageB?.ActiveSelf ?? false;
    public bool IsTwitterShown => _twitterPanel?.ActiveSelf ?? false;
    public bool IsTutorialShown => _tutorial is { IsActive: true };

    public void Initialize(MusicSelectUI ui)
    {
        // Set before all else, because Data and Sound look through the owner first and the steps
        // below use them.
        _ui = ui;
        Wire();
        _uiDrumSound?.Initialize(this);
        CreateHowToPlay();
        _twitterPanel?.SetActive(false);
        _pageA?.SetActive(false);
        _pageB?.SetActive(false);
        SceneObject.SetActive(false);
        // Fills the displays while the panel is still hidden, and also applies the stored volumes
        // to the sound groups, so they take effect without the panel being opened.
        RefreshAll();
    }

    private void Wire()
    {
        // Listeners add up, so wiring twice would run each handler twice: one tap on the swap
        // button would then flip the option and flip it straight back.
        if (_wired) return;
        _wired = true;
        _pageAButton?.OnClick.AddListener(OpenOptionA);
        _pageBButton?.OnClick.AddListener(OpenOptionB);
        _closeButton?.OnClick.AddListener(OnButtonClose);
        _lowerCloseButton?.OnClick.AddListener(OnButtonClose);
        _noteSpeedDownButton?.OnClick.AddListener(() => OnButtonNoteSpeed(false));
        _noteSpeedUpButton?.OnClick.AddListener(() => OnButtonNoteSpeed(true));
        _abekobeButton?.OnClick.AddListener(OnButtonNoteAbekobe);
        _randomButton?.OnClick.AddListener(OnButtonNoteRandom);
        _notePositionSlider?.OnValueChanged.AddListener(OnSliderNotePosition);
        // The arrows listen to press and release instead of click, because only the time between
        // the two tells a tap from a hold.
        _notePositionLeftButton?.OnDown.AddListener(OnButtonLNotePositionDown);
        _notePositionLeftButton?.OnUp.AddListener(OnButtonLNotePositionUp);
        _notePositionRightButton?.OnDown.AddListener(OnButtonRNotePositionDown);
        _notePositionRightButton?.OnUp.AddListener(OnButtonRNotePositionUp);
        _timingSettingButton?.OnClick.AddListener(OnButtonTimingSetting);
        _howToPlayButton?.OnClick.AddListener(OnButtonHowToPlay);
        _resetAButton?.OnClick.AddListener(() => OnButtonReset(0));
        _resetBButton?.OnClick.AddListener(() => OnButtonReset(1));
        _drumSoundButton?.OnClick.AddListener(OnButtonDrumSound);
        _drumScaleButton?.OnClick.AddListener(OnButtonDrumScale);
        _bgmSlider?.OnValueChanged.AddListener(OnSliderBgm);
        _seSlider?.OnValueChanged.AddListener(OnSliderSe);
        _voiceSlider?.OnValueChanged.AddListener(OnSliderVoice);
        // Samples play on release, not on each change, so a drag does not set off a row of them.
        _seSlider?.OnRelease.AddListener(_ => Sound.PlayDonSound());
        _voiceSlider?.OnRelease.AddListener(_ => PlaySampleVoice());
        _twitterButton?.OnClick.AddListener(OnButtonTwitter);
        _twitterCloseButton?.OnClick.AddListener(OnButtonTwitter);
        _twitterConnectButton?.OnClick.AddListener(OnButtonTwitterConnect);
    }

    /// <summary>
    /// Switches only the panel itself. Initialize leaves both pages off, so one of the OpenOption
    /// methods has to pick a page before there is anything to see on it.
    /// </summary>
    public void Show(bool show) => SceneObject.SetActive(show);

    // ---- pages ----

    public void OpenOptionA() => OpenPage(true);

    public void OpenOptionB() => OpenPage(false);

    private void OpenPage(bool a)
    {
        // The current page's tab cannot be tapped, so the opening animation and its sound are not
        // replayed for a page already open.
        if (_pageAButton is not null) _pageAButton.Interactable = !a;
        if (_pageBButton is not null) _pageBButton.Interactable = a;
        SetTab(_pageAButton, a);
        SetTab(_pageBButton, !a);
        _pageA?.SetActive(a);
        _pageB?.SetActive(!a);
        _animator?.SetTrigger(a ? OpenATrigger : OpenBTrigger);
        Sound.PlayDonSound();
    }

    private static void SetTab(Button? tab, bool current)
    {
        // The pattern covers both a missing tab and a tab without an Image; either way nothing is
        // coloured.
        if (tab?.SceneObject.GetComponent<Image>() is { } face)
            face.Color = current ? new Rondu.Platform.Rendering.Color(0.86f, 0.22f, 0.16f) : new Rondu.Platform.Rendering.Color(0.62f, 0.55f, 0.50f);
    }

    /// <summary>The back key inside the panel: closes what is open on top of it; false when only the panel is left.</summary>
    public bool OnBackButton()
    {
        // One press closes one layer, tested in the order chooser, post panel, how-to-play pages.
        if (_uiDrumSound is { IsShown: true })
        {
            _uiDrumSound.OnButtonCancel();
            return true;
        }
        if (IsTwitterShown)
        {
            // The handler is a toggle; it closes here because the panel has just been found open.
            OnButtonTwitter();
            return true;
        }
        if (IsTutorialShown)
        {
            CloseHowToPlay();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The owner does the closing; the panel does not hide itself here.
    /// </summary>
    public void OnButtonClose() => _ui?.CloseOption();

    // ---- page A ----

    public void OnButtonNoteSpeed(bool isUp)
    {
        if (Data is not { } data) return;
        var o = data._option;
        // The stored speed counts from 0 while the display counts from 1. At either end the value
        // stays put but the tap still sounds: 0 with the down button gives -1, limited back to 0
        // and shown as 1.
        o._noteSpeed = Math.Clamp(o._noteSpeed + (isUp ? 1 : -1), 0, GameUtility.NoteSpeedLvMax - 1);
        SetNoteSpeedText();
        Sound.PlayDonSound();
    }

    public void OnButtonNoteAbekobe()
    {
        if (Data is not { } data) return;
        data._option._abekobe = !data._option._abekobe;
        SetAbekobeText();
        Sound.PlayDonSound();
    }

    public void OnButtonNoteRandom()
    {
        if (Data is not { } data) return;
        // Steps through the three states and wraps: 0, 1, 2, then 0 again.
        data._option._noteRandom = (data._option._noteRandom + 1) % RandomTexts.Length;
        SetRandomText();
        Sound.PlayDonSound();
    }

    public void OnSliderNotePosition(float value)
    {
        if (_isManualNotePosition)
        {
            _isManualNotePosition = false;
            return;
        }
        if (Data is not { } data) return;
        data._option._notePosition = MusicPlayOption.NotePositionFromSlider(value);
        // Only the text is redrawn, since the slider already stands where the player dragged it.
        SetNotePositionText();
    }

    public void OnButtonLNotePositionDown() => ButtonDown(-5);
    public void OnButtonRNotePositionDown() => ButtonDown(5);
    public void OnButtonLNotePositionUp() => ButtonUp(-1);
    public void OnButtonRNotePositionUp() => ButtonUp(1);

    /// <summary>
    /// A press only starts the clock and the repeat; the offset does not move until a release or a
    /// long enough hold.
    /// </summary>
    private void ButtonDown(int step)
    {
        _buttonDownTime = RealTime;
        // Ends a repeat left from the other arrow before the handle is overwritten; otherwise it
        // could no longer be stopped.
        StopRepeat();
        _repeatRoutine = StartRoutine(Repeat(step));
        Sound.PlayKaSound();
    }

    private void ButtonUp(int tap)
    {
        StopRepeat();
        // Let go after 0.4 s, the offset moves by 1. Let go after 1.1 s, nothing is added here,
        // because the repeat has already moved it by 5 at about 1 s.
        if (RealTime - _buttonDownTime < LongPushTime) AddNotePosition(tap);
    }

    /// <summary>
    /// Has no end of its own; it runs until StopRepeat stops it through the stored handle.
    /// </summary>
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
        // Null means no repeat is running, so this can be called at any time, also twice in a row.
        if (_repeatRoutine is null) return;
        StopRoutine(_repeatRoutine);
        _repeatRoutine = null;
    }

    public void AddNotePosition(int add)
    {
        if (Data is not { } data) return;
        // A step that would overshoot lands on the limit: from NotePositionMax - 2, a held step of
        // 5 gives NotePositionMax.
        data._option._notePosition = Math.Clamp(data._option._notePosition + add, -NotePositionMax, NotePositionMax);
        SetNotePositionText();
        // The change came from a button, so the slider has to be moved to follow it.
        SetNotePositionSlider();
    }

    /// <summary>Leaves for the calibration screen; the panel's changes are not saved on the way (the calibration saves its own).</summary>
    public void OnButtonTimingSetting()
    {
        // Keeps an arrow that is still held from changing the offset after the player has left for
        // calibration.
        StopRepeat();
        Sound.PlayDonSound();
        _ui?._view?.PlayTimingSetting();
    }

    // The how-to-play pages live inside the panel, hidden until asked for.
    private void CreateHowToPlay()
    {
        var resources = SceneObject.Engine.Resources;
        // Registered before Instantiate, which looks the template up by its path.
        TutorialTemplate.Register(resources, MusicPlayView.DrumKeys);
        var obj = resources.Instantiate(UI_Tutorial.TemplatePath, Transform);
        _tutorial = obj?.GetComponent<UI_Tutorial>();
        if (_tutorial is null)
        {
            // The panel works on without the pages: _tutorial stays null and the how-to-play
            // button then only makes its sound.
            RonduLog.LogError("UI_MusicSelectOption: no how-to-play pages template");
            return;
        }
        _tutorial.Initialize();
        if (obj!.RectTransform is { } rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void OnButtonHowToPlay()
    {
        Sound.PlayDonSound();
        if (_tutorial is null) return;
        MoveDim(front: true);
        // The callback puts the dim back behind the page, which is why CloseHowToPlay does not
        // touch the dim itself.
        _tutorial.StartTutorial(UI_Tutorial.Mode.HowToPlay, () => MoveDim(front: false));
        _tutorial.Transform.SetAsLastSibling();
    }

    public void CloseHowToPlay() => _tutorial?.OnBackButton();

    // ---- page B ----

    public void OnButtonDrumSound()
    {
        Sound.PlayDonSound();
        MoveDim(front: true);
        _uiDrumSound?.OpenPopup();
    }

    public void OnButtonDrumScale()
    {
        if (Data is not { } data) return;
        data._option._drumScale = (data._option._drumScale + 1) % DrumScaleTexts.Length;
        SetDrumScaleText();
        Sound.PlayDonSound();
    }

    public void OnSliderBgm(float value) => SetVolume(SoundGroup.Bgm, value);
    public void OnSliderSe(float value) => SetVolume(SoundGroup.Se, value);
    public void OnSliderVoice(float value) => SetVolume(SoundGroup.Voice, value);

    /// <summary>A volume slider moved: the record keeps whole percent and the group is heard at the new level at once.</summary>
    public void SetVolume(SoundGroup group, float value)
    {
        if (Data is not { } data) return;
        // The fraction is cut off, not rounded: 0.999 is stored as 99. The group below still gets
        // the exact slider value, so the next RefreshAll may set a slightly lower level.
        var percent = Math.Clamp((int)(value * 100f), 0, 100);
        switch (group)
        {
            case SoundGroup.Bgm: data._option._bgmVolume = percent; break;
            case SoundGroup.Se: data._option._seVolume = percent; break;
            case SoundGroup.Voice: data._option._voiceVolume = percent; break;
        }
        Sound.SetCategoryVolume(group, value);
    }

    private void PlaySampleVoice()
    {
        // Cuts off the previous sample, so quick releases of the slider do not stack voices.
        if (_hasVoice && Sound.IsPlaying(_voicePlayBack)) Sound.Stop(_voicePlayBack, 0f);
        _voicePlayBack = Sound.Play(SoundGroup.Voice, voice_common.SheetName, 0);
        _hasVoice = true;
    }

    /// <summary>
    /// Page 0 resets the play settings of page A; any other number resets the drum and sound
    /// settings of page B.
    /// </summary>
    public void OnButtonReset(int page)
    {
        if (Data is not { } data) return;
        if (page == 0) data._option.InitGameSetting();
        else
        {
            data._option.InitDrumAndSound();
            Sound.SetDonKaSound(-1);
        }
        // The resets work on the record, so the displays are redrawn from it and the stored
        // volumes are applied again.
        RefreshAll();
        Sound.PlayDonSound();
    }

    public void OnButtonTwitter()
    {
        // Read before the panel is switched, so the open button, the close button and the back key
        // can share this one toggle, and the dim follows the same value.
        var show = !IsTwitterShown;
        _twitterPanel?.SetActive(show);
        MoveDim(front: show);
        SetTwitterText();
        Sound.PlayDonSound();
    }

    /// <summary>Log-out first when logged in; the post client itself is not part of this build, so the log-in only logs.</summary>
    public void OnButtonTwitterConnect()
    {
        Sound.PlayDonSound();
        if (Data is not { } data) return;
        if (data._userData._twitterLogin)
        {
            data._userData._twitterLogin = false;
            // The login flag lives in the user data, not in the options record, so it is saved
            // here at once and does not wait for the panel to close.
            data.Save(data._userData);
        }
        RonduLog.LogWarning("UI_MusicSelectOption: no post client is set up; the log-in cannot start");
        SetTwitterText();
    }

    // ---- displays ----

    /// <summary>Every display from the options record; the stored volumes are applied to the groups as well.</summary>
    public void RefreshAll()
    {
        SetNoteSpeedText();
        SetAbekobeText();
        SetRandomText();
        SetNotePositionText();
        SetNotePositionSlider();
        SetDrumSoundText();
        SetDrumScaleText();
        // The text and offset methods above check for missing data themselves; the volume sliders
        // and groups keep their levels without it.
        if (Data is not { } data) return;
        SetVolumeSlider(_bgmSlider, SoundGroup.Bgm, data._option._bgmVolume);
        SetVolumeSlider(_seSlider, SoundGroup.Se, data._option._seVolume);
        SetVolumeSlider(_voiceSlider, SoundGroup.Voice, data._option._voiceVolume);
        SetTwitterText();
    }

    private void SetVolumeSlider(Slider? slider, SoundGroup group, int stored)
    {
        var level = stored <= 0 ? 0f : stored / 100f;
        // Set without the change event, which would run SetVolume and write a percent back into
        // the record during the refresh. A stored 75 becomes 0.75 on the slider and the group.
        slider?.SetValueWithoutNotify(level);
        Sound.SetCategoryVolume(group, level);
    }

    public void SetNoteSpeedText()
    {
        if (_noteSpeedText is not null && Data is { } data)
            _noteSpeedText.Value = (data._option._noteSpeed + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetAbekobeText()
    {
        if (Data is not { } data) return;
        var on = data._option._abekobe;
        if (_abekobeText is not null) _abekobeText.Value = on ? AbekobeOnText : OptionOffText;
        if (_abekobeInfoText is not null) _abekobeInfoText.Value = on ? AbekobeOnInfo : OptionOffInfo;
    }

    public void SetRandomText()
    {
        if (Data is not { } data) return;
        // Limits only what is shown; the record keeps its value. A stored 5 shows the last entry,
        // and the next tap brings it into range: (5 + 1) % 3 = 0.
        var r = Math.Clamp(data._option._noteRandom, 0, RandomTexts.Length - 1);
        if (_randomText is not null) _randomText.Value = RandomTexts[r];
        if (_randomInfoText is not null) _randomInfoText.Value = RandomInfos[r];
    }

    public void SetNotePositionText()
    {
        if (_notePositionText is not null && Data is { } data)
            _notePositionText.Value = MusicPlayOption.FormatNotePosition(data._option._notePosition);
    }

    /// <summary>Moves the slider to the offset without raising its change event, so the value cannot drift.</summary>
    public void SetNotePositionSlider()
    {
        if (_notePositionSlider is null || Data is not { } data) return;
        _notePositionSlider.SetValueWithoutNotify(MusicPlayOption.SliderValue(data._option._notePosition));
    }

    public void SetDrumSoundText()
    {
        if (_drumSoundText is not null && Data is { } data)
            _drumSoundText.Value = GameUtility.DrumSeShortName(data._option._drumSound);
    }

    public void SetDrumScaleText()
    {
        // An index out of range shows the nearest entry and is left as it is in the record.
        if (_drumScaleText is not null && Data is { } data)
            _drumScaleText.Value = DrumScaleTexts[Math.Clamp(data._option._drumScale, 0, DrumScaleTexts.Length - 1)];
    }

    private void SetTwitterText()
    {
        if (_twitterStateText is not null && Data is { } data)
            _twitterStateText.Value = data._userData._twitterLogin ? "連携しています" : "連携していません";
    }

    /// <summary>The dimming background in front of the page (under a sub-panel) or back behind everything.</summary>
    public void MoveDim(bool front)
    {
        if (_dimBackground is null) return;
        _dimBackground.SetActive(front);
        if (front)
        {
            // Later siblings are drawn over earlier ones, so last place puts the dim over the
            // page.
            _dimBackground.Transform.SetAsLastSibling();
            // Whatever opened goes above the dim.
            _uiDrumSound?.Transform.SetAsLastSibling();
            // Each call takes the last place in turn, leaving the order dim, chooser, post panel,
            // how-to-play pages. Hidden ones draw nothing, so there is no need to know which one
            // was opened.
            _twitterPanel?.Transform.SetAsLastSibling();
            _tutorial?.Transform.SetAsLastSibling();
        }
        else _dimBackground.Transform.SetSiblingIndex(0);
    }

    /// <summary>
    /// Covers a panel destroyed while an arrow is held, when the release that would stop the repeat
    /// may not come.
    /// </summary>
    protected override void OnDestroy() => StopRepeat();
}

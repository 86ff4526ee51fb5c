/*
 * Shows the drum sound sets twelve to a page and applies a tapped set straight away to the options
 * and the drum. Initialize wires the buttons and hides the panel, so it runs after the template
 * has filled the arrays and before OpenPopup. OpenPopup loads the saved set, draws its page and
 * lowers the music; Close puts the volume back. DrawPage repaints the buttons from the open and
 * listed counts, so DrawSelection has to follow it to restore the highlight. Taps end in PlaySet,
 * which replaces a running test routine.
 */
using System.Collections;
using Lumo;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;
using Rondu.Platform.Routines;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The drum sound chooser: the 36 sets on three pages of twelve, each audible when tapped. Choosing a set
/// makes it the drum's sound and saves the options at once. The music plays at half volume while it is open.
/// </summary>
public sealed class UI_DrumSound : Component
{
    public const int ButtonMax = 12;
    public const int PageCount = 3;
    public const float RimDelay = 1f;

    /// <summary>Button pictures: normal, selected, hidden chart (not open).</summary>
    public static readonly Color[] ButtonColours = [new(1f, 0.96f, 0.86f), new(1f, 0.80f, 0.30f), new(0.30f, 0.22f, 0.36f)];

    public UI_MusicSelectOption? _option;
    public int _currentSelectSound;
    public int _page;
    public RoutineHandle? _testRoutine;
    public AudioPlayback _playBack;
    public bool _hasPlayBack;
    public float _originalBgmVolume;

    // Set by the template.
    public Button[] _buttons = [];
    public Image[] _buttonFaces = [];
    public Image[] _icons = [];
    public Button[] _pageButtons = [];
    public Image[] _pageFaces = [];
    public Image? _selectIcon;
    public Text? _selectNameText;
    public Text? _selectInfoText;
    public Button? _testButton;
    public Text? _testButtonText;
    public Button? _decideButton;
    public Button? _cancelButton;

    private static readonly WaitForSeconds RimWait = new(RimDelay);
    private bool _wired;

    private static DataManager? Data => DataManager.Instance;
    private IMusicSelectSound Sound => _option?._ui?.Sound ?? SoundManagerMusicSelectSound.Instance;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>Per button: whether it works (an open set).</summary>
    public bool IsButtonEnabled(int button) => (uint)button < (uint)_buttons.Length && _buttons[button].Interactable && _buttons[button].SceneObject.ActiveSelf;

    public void Initialize(UI_MusicSelectOption option)
    {
        _option = option;
        // Listeners are added on the first call only, since a second pass would make one tap run
        // its handler twice. Later calls still replace _option and hide the chooser.
        if (!_wired)
        {
            _wired = true;
            for (var i = 0; i < _buttons.Length; i++)
            {
                // A for loop shares one variable between its passes, so the lambda needs this
                // copy; without it every button would report _buttons.Length.
                var b = i;
                _buttons[i].OnClick.AddListener(() => OnButtonSound(b));
            }
            for (var p = 0; p < _pageButtons.Length; p++)
            {
                var page = p;
                _pageButtons[p].OnClick.AddListener(() => OnButtonPage(page));
            }
            _testButton?.OnClick.AddListener(OnButtonSound);
            _decideButton?.OnClick.AddListener(OnButtonDecide);
            _cancelButton?.OnClick.AddListener(OnButtonCancel);
        }
        SceneObject.SetActive(false);
    }

    public void OpenPopup()
    {
        if (Data is not { } data) return;
        _currentSelectSound = Math.Clamp(data._option._drumSound, 0, DataManager.DrumSoundSetCount - 1);
        // Integer division finds the page of the saved set: set 17 gives page 17 / 12 = 1, where
        // it is button 17 % 12 = 5. A saved number out of range is clamped for display and not
        // written back here.
        _page = _currentSelectSound / ButtonMax;
        SetTestState(false);
        DrawPage();
        DrawSelection();
        SceneObject.SetActive(true);
        // The volume is read before it is halved and kept for Close, so opens and closes must
        // alternate: a second open in a row would record the halved value as the original.
        _originalBgmVolume = Sound.GetCategoryVolume(SoundGroup.Bgm);
        Sound.SetCategoryVolume(SoundGroup.Bgm, _originalBgmVolume * 0.5f);
    }

    /// <summary>The open and the listed sets: two per counted song; 36 listed once the hidden chart is open, all open after its clear.</summary>
    public static (int Open, int Listed) Counts(DataManager data) => (data.GetOpenDrumSoundCount(), data.GetListedDrumSoundCount());

    public void DrawPage()
    {
        if (Data is not { } data) return;
        for (var p = 0; p < _pageFaces.Length; p++)
            _pageFaces[p].Color = p == _page ? ButtonColours[1] : ButtonColours[0];
        var (open, listed) = Counts(data);
        for (var b = 0; b < _buttons.Length; b++)
        {
            // The set behind the button: button 3 on page 2 is 3 + 12 * 2 = 27. Sets from the
            // listed count up are hidden; the others are open, locked with a lock picture, or dark
            // without an icon.
            var s = b + ButtonMax * _page;
            _buttonFaces[b].Color = ButtonColours[0];
            if (s >= listed)
            {
                // Interactable keeps its earlier value here, which is why IsButtonEnabled also
                // asks whether the button is active.
                _buttons[b].SceneObject.SetActive(false);
                continue;
            }
            _buttons[b].SceneObject.SetActive(true);
            if (s < open)
            {
                _icons[b].SceneObject.SetActive(true);
                _icons[b].Sprite = MusicSelectArt.DrumSetIcon(s);
                _buttons[b].Interactable = true;
            }
            else if (s < DataManager.ListedDrumSoundSets)
            {
                _icons[b].SceneObject.SetActive(true);
                _icons[b].Sprite = MusicSelectArt.Lock;
                _buttons[b].Interactable = false;
            }
            else
            {
                _icons[b].SceneObject.SetActive(false);
                _buttonFaces[b].Color = ButtonColours[2];
                _buttons[b].Interactable = false;
            }
        }
    }

    public void DrawSelection()
    {
        var s = _currentSelectSound;
        // The highlight is painted only when the selected set is on the shown page; the icon, name
        // and info follow the selection on any page.
        if (s / ButtonMax == _page && s % ButtonMax < _buttonFaces.Length) _buttonFaces[s % ButtonMax].Color = ButtonColours[1];
        if (_selectIcon is not null) _selectIcon.Sprite = MusicSelectArt.DrumSetIcon(s);
        if (_selectNameText is not null) _selectNameText.Value = GameUtility.DrumSeNames[s];
        if (_selectInfoText is not null) _selectInfoText.Value = GameUtility.DrumSeInfos[s];
    }

    /// <summary>A set button: that set becomes the drum's sound, is saved at once and is played.</summary>
    public void OnButtonSound(int button)
    {
        if (Data is not { } data || !IsButtonEnabled(button)) return;
        var previous = _currentSelectSound;
        if (previous / ButtonMax == _page) _buttonFaces[previous % ButtonMax].Color = ButtonColours[0];
        _currentSelectSound = button + ButtonMax * _page;
        data._option._drumSound = _currentSelectSound;
        Sound.SetDonKaSound(_currentSelectSound);
        data.Save(data._option);
        _option?.SetDrumSoundText();
        DrawSelection();
        _buttonFaces[button].Color = ButtonColours[1];
        PlaySet();
    }

    /// <summary>The test button: the selected set again.</summary>
    public void OnButtonSound() => PlaySet();

    private void PlaySet()
    {
        // Stopping the old routine first keeps a quick second tap from leaving two routines that
        // both play hits and reset the label.
        StopTest();
        _testRoutine = StartRoutine(TestRoutine(_currentSelectSound));
    }

    private IEnumerator TestRoutine(int set)
    {
        SetTestState(true);
        // Cue 1 of the set plays now, cue 2 a second later, and the label resets after one more
        // second. Only the newest playback is kept, so that is the one Close can stop.
        _playBack = Sound.Play(SoundGroup.Se, se_common.SheetName, CommonCueTable.DrumCueName(set, 1));
        _hasPlayBack = true;
        yield return RimWait;
        _playBack = Sound.Play(SoundGroup.Se, se_common.SheetName, CommonCueTable.DrumCueName(set, 2));
        yield return RimWait;
        SetTestState(false);
        _testRoutine = null;
    }

    private void SetTestState(bool on)
    {
        if (_testButtonText is not null) _testButtonText.Value = on ? "♪ 再生中" : "♪ もう一度きく";
    }

    private void StopTest()
    {
        if (_testRoutine is not null) StopRoutine(_testRoutine);
        _testRoutine = null;
        SetTestState(false);
    }

    public void OnButtonPage(int page)
    {
        Sound.PlayKaSound();
        _page = Math.Clamp(page, 0, PageCount - 1);
        DrawPage();
        DrawSelection();
    }

    public void OnButtonDecide() => Close();

    /// <summary>
    /// Cancelling does not bring back the earlier set: OnButtonSound has already stored and saved
    /// the choice, so both buttons just close.
    /// </summary>
    public void OnButtonCancel() => Close();

    private void Close()
    {
        Sound.PlayDonSound();
        // The routine is stopped before the playback, or it could still start its second hit.
        // _hasPlayBack keeps an unset handle from being queried when nothing was tested.
        StopTest();
        if (_hasPlayBack && Sound.IsPlaying(_playBack)) Sound.Stop(_playBack, 0f);
        _option?.MoveDim(front: false);
        SceneObject.SetActive(false);
        Sound.SetCategoryVolume(SoundGroup.Bgm, _originalBgmVolume);
    }
}

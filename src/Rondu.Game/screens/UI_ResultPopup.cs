/*
 * Announces what a result opened, in up to two parts that share one animator and one _state.
 * StartPopup begins with the song, or goes straight to the sound sets when there is none. From
 * there control is split: PushNext answers taps and starts the closing animations, while Tick
 * watches for animations to end, then starts the sound part, the demo or the final close.
 * Initialize must run first, as it picks the panel for two or four sets and hides the popup until
 * StartPopup shows it.
 */
using System.Globalization;
using Rondu.Platform.Animation;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The reward announcement: the song a first clear opened (title, jacket, release voice), then the drum sound
/// sets it opened, with a demo of each. A tap closes each part; the last close hands back to the screen.
/// </summary>
public sealed class UI_ResultPopup : UI_Base
{
    public enum State
    {
        NewMusicIn = 0,
        NewMusicOut = 1,
        OpenSeIn = 2,
        OpenSeOut = 3,
    }

    // The stray "l" is part of the animation names the templates carry.
    public const string NewMusicInState = "MusicResult_PopupNewMusiclIn";
    public const string NewMusicOutState = "MusicResult_PopupNewMusiclOut";
    public const string NewMusicInTrigger = "NewMusicIn";
    public const string NewMusicOutTrigger = "NewMusicOut";
    public const float ReleaseVoiceDelay = 0.5f;

    public ResultUI? _ui;
    public State _state = State.NewMusicIn;
    public int _nextMusicId = -1;
    public int _openSeCount = 2;
    public List<UI_ResultPopupSound> _soundPopupList = [];
    public UI_ResultPopupSound? _selectSoundPopup;
    public Text? _titleText;
    public Image? _jacketImage;
    public Animator? _animator;

    /// <summary>
    /// Lets Tick start the demo once per announcement, since _state stays at OpenSeIn while the
    /// demo plays.
    /// </summary>
    private bool _demoStarted;
    private bool _open;

    public static string SoundInState(int count) => string.Format(CultureInfo.InvariantCulture, "MusicResult_PopupSound{0}In", count);
    public static string SoundOutState(int count) => string.Format(CultureInfo.InvariantCulture, "MusicResult_PopupSound{0}Out", count);
    public static string SoundInTrigger(int count) => string.Format(CultureInfo.InvariantCulture, "Sound{0}In", count);
    public static string SoundOutTrigger(int count) => string.Format(CultureInfo.InvariantCulture, "Sound{0}Out", count);
    /// <summary>
    /// Song ids count from 0 and cue names from 1, so id 7 gives "v_music08_release".
    /// </summary>
    public static string ReleaseVoice(int musicId) => string.Format(CultureInfo.InvariantCulture, "v_music{0:D2}_release", musicId + 1);

    private static IScreenSound Sound => ScreenSound.Current;

    public bool IsOpen => _open;

    public void SetInstance(ResultUI ui) => _ui = ui;

    public override void Initialize()
    {
        base.Initialize();
        var temp = DataManager.Instance?._tempData ?? new TempData();
        bool four = temp._selectMusicId == (int)MusicId.Music01 && temp._selectDifficulty == MusicDifficulty.Maniac;
        _openSeCount = four ? 4 : 2;
        // Matches on the panel's own _setCount. Without a match this is null and no demo plays,
        // but the animations still run by _openSeCount.
        _selectSoundPopup = _soundPopupList.FirstOrDefault(p => p._setCount == _openSeCount);
        foreach (var panel in _soundPopupList) panel.SceneObject.SetActive(false); // its "In" animation shows it
        _selectSoundPopup?.Initialize(temp._selectMusicId, temp._selectDifficulty);
        SceneObject.SetActive(false);
    }

    public void StartPopup(int nextMusicId)
    {
        _nextMusicId = nextMusicId;
        _open = true;
        SceneObject.SetActive(true);
        // An id of 0 or less means no song was opened, so the song part is left out.
        if (nextMusicId <= 0) StartSoundAnnouncement();
        else StartSongAnnouncement(nextMusicId);
    }

    private void StartSongAnnouncement(int musicId)
    {
        Sound.PlaySe(se_common.SE_RELEASEBGM);
        // The voice follows the release sound by half a second. It is queued before the song
        // lookup, so it does not depend on the table having an entry.
        GameManager.Instance?.Timer(ReleaseVoiceDelay, () => Sound.PlayVoice(ReleaseVoice(musicId)));
        var song = DataManager.Instance?.GetMusicData(musicId);
        if (song is null)
        {
            // Nothing to show, and the popup waits: logged so the missing entry is found.
            RonduLog.LogError($"UI_ResultPopup: the song table has no entry for song {musicId}");
            return;
        }
        _state = State.NewMusicIn;
        if (_titleText is not null)
        {
            _titleText.Value = song._title;
            // Song 8 alone gets a smaller, tighter title; other songs keep the text's own
            // settings.
            if (musicId == 8)
            {
                _titleText.FontSize = 28;
                _titleText.LineSpacing = 0.5f;
            }
        }
        if (_jacketImage is not null && MusicPictures.Jacket(SceneObject.Engine.Resources, song) is { } jacket) _jacketImage.Sprite = jacket;
        _animator?.SetTrigger(NewMusicInTrigger);
    }

    private void StartSoundAnnouncement()
    {
        _state = State.OpenSeIn;
        _demoStarted = false;
        _animator?.SetTrigger(SoundInTrigger(_openSeCount));
    }

    /// <summary>A tap on the popup.</summary>
    public void PushNext()
    {
        // The first tap during an opening animation jumps to its end, and a tap after that closes
        // the part. The IsIn guards ignore taps until the animator has entered the state, and
        // NewMusicOut has no case, so taps do nothing there.
        switch (_state)
        {
            case State.NewMusicIn when IsIn(NewMusicInState):
                if (IsFinished(NewMusicInState))
                {
                    Sound.PlayDonSound();
                    _state = State.NewMusicOut;
                    _animator?.SetTrigger(NewMusicOutTrigger);
                }
                else _animator?.Play(NewMusicInState, 0, 1f);
                break;
            case State.OpenSeIn when IsIn(SoundInState(_openSeCount)):
                if (IsFinished(SoundInState(_openSeCount)))
                {
                    Sound.PlayDonSound();
                    // The demo repeats until told to stop, so it has to end here or it would go on
                    // sounding through the closing animation.
                    _selectSoundPopup?.StopDemo();
                    _state = State.OpenSeOut;
                    _animator?.SetTrigger(SoundOutTrigger(_openSeCount));
                }
                else _animator?.Play(SoundInState(_openSeCount), 0, 1f);
                break;
            case State.OpenSeOut:
                // Hurries the closing animation to its end; Tick sets the speed back to 1 when it
                // closes the popup.
                if (_animator is not null) _animator.Speed = 999f;
                break;
        }
    }

    protected override void Tick()
    {
        if (!_open || _animator is null) return;
        switch (_state)
        {
            case State.NewMusicOut when IsFinished(NewMusicOutState):
                StartSoundAnnouncement();
                break;
            // Waits for the panel to be fully in. A tap that jumps the animation to its end
            // therefore also brings the demo forward.
            case State.OpenSeIn when !_demoStarted && IsFinished(SoundInState(_openSeCount)):
                _demoStarted = true;
                _selectSoundPopup?.StartDemo();
                break;
            case State.OpenSeOut when IsFinished(SoundOutState(_openSeCount)):
                // Cleared first, so Tick does no more work for this popup. The owner is told last,
                // when the speed is restored and the popup is hidden.
                _open = false;
                _animator.Speed = 1f;
                SceneObject.SetActive(false);
                _ui?.ClosePopup();
                break;
        }
    }

    private bool IsIn(string state) => _animator?.GetCurrentStateInfo(0).IsName(state) ?? false;

    /// <summary>
    /// True once the named state is current and has played through; NormalizedTime is 1 at the end
    /// of the first pass. With no animator it answers true, where IsIn answers false.
    /// </summary>
    private bool IsFinished(string state)
    {
        if (_animator is null) return true;
        var info = _animator.GetCurrentStateInfo(0);
        return info.IsName(state) && info.NormalizedTime >= 1f;
    }
}

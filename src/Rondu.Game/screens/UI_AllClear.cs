using System.Collections;
using Lumo;
using Rondu.Platform.Animation;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The one-time announcement that the hidden chart has opened, over the whole music select screen. It pops up,
/// the effects fade out and the voice announces it; once the voice has had its say the screen fades, the
/// overlay goes, the user record is saved and the preview starts as the screen fades back in.
/// </summary>
public sealed class UI_AllClear : UI_Base
{
    public const string Headline = "MANIAC 出現！";
    public const string InTrigger = "In";
    public const float SeFadeOutSeconds = 0.5f;
    /// <summary>A voice that never ends (a stuck output) must not hold the screen for ever.</summary>
    public const double VoiceWaitLimit = 15.0;

    public MusicSelectView? _view;
    public AudioPlayback _voicePlayback;
    public Text? _messageText;
    public Animator? _animator;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>From <see cref="Appear"/> until the preview has been handed on.</summary>
    public bool IsAppearing { get; private set; }

    public void SetInstance(MusicSelectView view) => _view = view;

    public void Show(bool show, string? songTitle)
    {
        if (show && _messageText is not null)
            _messageText.Value = $"「{songTitle}」に\nMANIAC の譜面が\nあらわれました！";
        SceneObject.SetActive(show);
    }

    public void Appear()
    {
        var sound = _view?.Sound;
        sound?.StopAll(SoundGroup.Se, SeFadeOutSeconds);
        Show(true, _view?.Data?.GetMusicData((int)MusicId.Music01)?._title);
        _animator?.SetTrigger(InTrigger);
        _voicePlayback = sound?.Play(SoundGroup.Voice, voice_common.SheetName, voice_common.V_RELEASE_MUSIC01_MANIAC) ?? default;
        IsAppearing = true;
        StartRoutine(WaitForVoice());
    }

    private IEnumerator WaitForVoice()
    {
        var time = SceneObject.Engine.Time;
        var started = time.RealtimeSinceStartup;
        while (_view?.Sound is { } sound && sound.IsPlaying(_voicePlayback) && time.RealtimeSinceStartup - started < VoiceWaitLimit)
            yield return null;
        if (ViewManager.Instance is { } views) views.FadeIn(HandOn);
        else HandOn();
    }

    private void HandOn()
    {
        Show(false, null);
        if (_view?.Data is { } data) data.Save(data._userData);
        _view?.PlayMusic();
        ViewManager.Instance?.FadeOut(null);
        IsAppearing = false;
    }
}

/*
 * Runs the banner as a small state machine: Play fires the trigger and the sounds and stores the
 * callback, then Tick polls the animator until the effect has been seen and has finished. The
 * callback runs once per Play.
 */
using Rondu.Platform.Animation;

namespace Rondu;

/// <summary>The full-combo banner at the end of a play with no break in the combo; the result follows when it ends.</summary>
public sealed class UI_FullCombo : UI_MusicPlayBase
{
    public const string EffectState = "MusicPlay_FullComboEffect";
    public const int SeFullCombo = 94;
    public const int VoiceFullCombo = 91;

    public Animator? _animator;
    /// <summary>
    /// 0 idle, 1 triggered but effect not yet seen, 2 effect running, 3 finished.
    /// </summary>
    public int _playState;
    public Action? _endAction;

    public override void Initialize()
    {
        base.Initialize();
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _playState = 0;
        _animator?.SetTrigger("Idle");
    }

    public void Play(Action? endAction)
    {
        // Drops an Idle trigger still pending from ResetUI, which could otherwise compete with the
        // banner's own.
        _animator?.ResetTrigger("Idle");
        _animator?.SetTrigger("Fullcombo");
        _playState = 1;
        _endAction = endAction;
        var sound = _ui?._sound ?? NullPlayUiSound.Instance;
        sound.PlaySe("se_common", SeFullCombo);
        var difficulty = _noteController?._tempData._selectDifficulty ?? MusicDifficulty.Normal;
        if (difficulty != MusicDifficulty.Maniac) sound.PlayVoice("voice_common", VoiceFullCombo);
    }

    public override void Pause()
    {
        base.Pause();
        if (_animator is not null) _animator.Speed = 0f;
    }

    public override void Resume()
    {
        base.Resume();
        if (_animator is not null) _animator.Speed = 1f;
    }

    protected override void Tick()
    {
        if (_animator is null) return;
        if (_playState == 1)
        {
            // A trigger takes effect only when the animator advances, so the end test waits until
            // the effect state is really current.
            if (_animator.GetCurrentStateInfo(0).IsName(EffectState)) _playState = 2;
        }
        else if (_playState == 2)
        {
            var info = _animator.GetCurrentStateInfo(0);
            if (info.IsName(EffectState) && info.NormalizedTime >= 1f)
            {
                // The callback is cleared and the state advanced before the call, so a callback
                // that resets or replays the banner does not have its changes overwritten.
                var action = _endAction;
                _endAction = null;
                _playState = 3;
                action?.Invoke();
            }
        }
    }
}

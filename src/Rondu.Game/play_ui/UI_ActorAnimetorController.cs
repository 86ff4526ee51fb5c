using Lumo;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;

namespace Rondu;

/// <summary>
/// An actor of the boss and ending stages: it runs on wall time, driven by triggers, and calls its end action
/// when the triggered state has played once. Its clips speak and sound through animation events
/// ("PlayVoice:CUE" and "PlaySe:CUE", cue names of the resident sheets).
/// </summary>
public class UI_ActorAnimetorController : Component, IAnimationEventReceiver
{
    public const string PlayVoiceEvent = "PlayVoice";
    public const string PlaySeEvent = "PlaySe";

    public Animator? _animator;
    public Dictionary<string, AnimationClip> _animatorClipDict = new(StringComparer.Ordinal);
    public string _currentState = "";
    public Action? _endAction;
    public float _lastPlaySound = -100f;

    /// <summary>Where voices and effects go; the sound facade unless a test replaces it.</summary>
    public IStageSound _sound = SoundManagerStageSound.Instance;

    private readonly Dictionary<string, (bool Voice, string Cue)> _events = new(StringComparer.Ordinal);

    public virtual void Initialize()
    {
        _animator ??= GetComponent<Animator>();
        CheckAnimationClip();
    }

    public void CheckAnimationClip()
    {
        _animatorClipDict.Clear();
        if (_animator is null) return;
        foreach (var clip in _animator.Clips)
        {
            _animatorClipDict.TryAdd(clip.Name, clip);
            // Events are read now, so a clip that sounds during the song reads nothing then.
            foreach (var e in clip.Events) Parsed(e.Name);
        }
    }

    public virtual void ResetUI()
    {
        _lastPlaySound = -100f;
        Trigger(UI_ActorController.TriggerAppear, null);
    }

    public virtual void Trigger(string trigger, Action? endAction)
    {
        _currentState = trigger;
        _endAction = endAction;
        _animator?.SetTrigger(trigger);
    }

    public bool IsState(string stateName) => string.Equals(_currentState, stateName, StringComparison.Ordinal);

    public virtual bool HasAnimatorState(string stateName) => _animatorClipDict.ContainsKey(stateName);

    public void Pause()
    {
        if (_animator is not null) _animator.Speed = 0f;
    }

    public void Resume()
    {
        if (_animator is not null) _animator.Speed = 1f;
    }

    protected override void Tick()
    {
        if (_endAction is null || _animator is null) return;
        // A trigger fires in the animator's next step; until then the old state is still showing.
        if (_animator.IsTriggerSet(_currentState)) return;
        var info = _animator.GetCurrentStateInfo(0);
        if (!info.IsName(_currentState) || info.NormalizedTime < 1f) return;
        var action = _endAction;
        _endAction = null;
        action();
    }

    public void PlayVoice(string voiceName)
    {
        float now = (float)SceneObject.Engine.Time.RealtimeSinceStartup;
        if (now - _lastPlaySound <= 0.1f) return;
        _lastPlaySound = now;
        _sound.PlayVoice(voiceName);
    }

    public void PlaySe(string seName) => _sound.PlaySe(seName);

    public void OnAnimationEvent(string name)
    {
        var e = Parsed(name);
        if (e.Cue.Length == 0) return;
        if (e.Voice) PlayVoice(e.Cue);
        else PlaySe(e.Cue);
    }

    /// <summary>"PlayVoice:CUE" or "PlaySe:CUE" as (voice, cue); anything else has no cue.</summary>
    private (bool Voice, string Cue) Parsed(string name)
    {
        if (_events.TryGetValue(name, out var e)) return e;
        int colon = name.IndexOf(':');
        e = (false, "");
        if (colon > 0 && colon < name.Length - 1)
        {
            var op = name.AsSpan(0, colon);
            if (op.SequenceEqual(PlayVoiceEvent)) e = (true, name[(colon + 1)..]);
            else if (op.SequenceEqual(PlaySeEvent)) e = (false, name[(colon + 1)..]);
        }
        _events[name] = e;
        return e;
    }
}

/// <summary>Voices and effects of the stage's animations, by cue name.</summary>
public interface IStageSound
{
    void PlayVoice(string cueName);
    void PlaySe(string cueName);
}

/// <summary>The stage's sounds through the sound facade ("voice_common" and "se_common").</summary>
public sealed class SoundManagerStageSound : IStageSound
{
    public static readonly SoundManagerStageSound Instance = new();

    public void PlayVoice(string cueName) => SoundManager.Instance?.Play(SoundGroup.Voice, voice_common.SheetName, cueName, 0f);
    public void PlaySe(string cueName) => SoundManager.Instance?.Play(SoundGroup.Se, se_common.SheetName, cueName, 0f);
}

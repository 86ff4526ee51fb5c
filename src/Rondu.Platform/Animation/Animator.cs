using Rondu.Platform.Components;

namespace Rondu.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: plays the current state's clip, follows transitions
/// on triggers and exit times, and raises the clips' named events (to <see cref="EventRaised"/> and to
/// <see cref="IAnimationEventReceiver"/> components on the same object). Animators advance once per frame after
/// the routines and before the late tick. Each time the object becomes active the animator starts over in the
/// default state; triggers set before that are kept, so "activate, then trigger" works in the same frame.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxTransitionsPerFrame = 8;

    private AnimatorController? _controller;
    private AnimatorState? _current;
    private float _stateTime;
    private bool _fresh;
    private readonly List<string> _triggers = new(4);
    private readonly Dictionary<AnimationClip, TrackBinding[]> _bindings = [];

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bindings.Clear();
            if (IsLive) EnterState(value?.DefaultState, 0f);
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Run on real time rather than scaled game time.</summary>
    public bool UseUnscaledTime { get; set; }

    public event Action<string>? EventRaised;

    /// <summary>The clips this animator can play, with their lengths.</summary>
    public IReadOnlyList<AnimationClip> Clips => _controller?.Clips ?? [];

    public AnimatorState? CurrentState => _current;

    public void SetTrigger(string name)
    {
        if (!IsTriggerSet(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        for (var i = _triggers.Count - 1; i >= 0; i--)
            if (string.Equals(_triggers[i], name, StringComparison.Ordinal)) _triggers.RemoveAt(i);
    }

    public bool IsTriggerSet(string name)
    {
        for (var i = 0; i < _triggers.Count; i++)
            if (string.Equals(_triggers[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool HasState(string name) => _controller?.GetState(name) is not null;

    /// <summary>
    /// Jumps to a state at a normalised time (0 = its start, 1 = its end) and shows that pose now.
    /// <paramref name="layer"/> is accepted for familiarity; there is one layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            Diagnostics.Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        EnterState(state, normalizedTime * state.Length);
    }

    /// <summary>The current state of the first (only) layer.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (_current is null) return new AnimatorStateInfo("", 0f, 0f, false);
        return new AnimatorStateInfo(_current.Name, _stateTime / _current.Length, _current.Length, _current.Loop);
    }

    protected internal override void OnEnable()
    {
        Engine.Animators.Add(this);
        _bindings.Clear(); // the tree may have changed while inactive
        EnterState(_controller?.DefaultState, 0f);
    }

    protected internal override void OnDisable()
    {
        Engine.Animators.Remove(this);
        _triggers.Clear();
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_current is null) return;
        var dt = (UseUnscaledTime ? unscaledDelta : scaledDelta) * Speed * _current.Speed;
        var before = _stateTime;
        _stateTime += dt;
        RaiseEvents(before, _stateTime);
        if (!IsLive || _current is null) return; // an event handler may have turned us off
        ApplyPose();

        for (var n = 0; n < MaxTransitionsPerFrame && _current is not null; n++)
        {
            var next = FindTransition();
            if (next is null) break;
            EnterState(next, 0f);
            RaiseEvents(-1f, 0f);
            if (!IsLive) return;
        }
    }

    private AnimatorState? FindTransition()
    {
        var any = _controller!.AnyState;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Trigger is not null && IsTriggerSet(t.Trigger)) { ResetTrigger(t.Trigger); return t.To; }
        }
        var list = _current!.Transitions;
        var normalized = _stateTime / _current.Length;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Trigger is null && t.ExitTime is null) continue;
            if (t.ExitTime is { } exit && normalized < exit) continue;
            if (t.Trigger is not null)
            {
                if (!IsTriggerSet(t.Trigger)) continue;
                ResetTrigger(t.Trigger);
            }
            return t.To;
        }
        return null;
    }

    private void EnterState(AnimatorState? state, float time)
    {
        _current = state;
        _stateTime = time;
        _fresh = true;
        if (state is not null) ApplyPose();
    }

    private float ClipTime()
    {
        var len = _current!.Length;
        if (!_current.Loop) return Math.Min(_stateTime, len);
        var t = _stateTime % len;
        return t < 0 ? t + len : t;
    }

    private void ApplyPose()
    {
        var clip = _current!.Clip;
        if (clip is null) return;
        var bindings = BindingsFor(clip);
        var time = ClipTime();
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++) tracks[i].Apply(ref bindings[i], time);
    }

    private TrackBinding[] BindingsFor(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b)) return b;
        b = new TrackBinding[clip.Tracks.Count];
        for (var i = 0; i < b.Length; i++) AnimationTrack.Resolve(ref b[i], SceneObject, clip.Tracks[i].Path);
        _bindings[clip] = b;
        return b;
    }

    // Raises events with times in (from, to] of the clip's own time, across loop wraps; a fresh state includes 0.
    private void RaiseEvents(float from, float to)
    {
        var clip = _current?.Clip;
        if (clip is null || clip.Events.Count == 0 || to < from) { _fresh = false; return; }
        var len = _current!.Length;
        var inclusiveStart = _fresh;
        _fresh = false;
        if (!clip.Loop)
        {
            RaiseRange(clip, from, Math.Min(to, len), inclusiveStart);
            return;
        }
        // Walk pass by pass through the loop.
        var passStart = MathF.Floor(Math.Max(from, 0f) / len) * len;
        var guard = 0;
        while (passStart <= to && guard++ < 16)
        {
            var a = Math.Max(from, passStart) - passStart;
            var b = Math.Min(to, passStart + len) - passStart;
            RaiseRange(clip, a, b, inclusiveStart || (from < passStart && a == 0f));
            inclusiveStart = false;
            passStart += len;
        }
    }

    private void RaiseRange(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if ((t > from || (includeFrom && t >= from)) && t <= to) Raise(events[i].Name);
        }
    }

    private void Raise(string name)
    {
        try { EventRaised?.Invoke(name); }
        catch (Exception e) { Diagnostics.Log.Exception($"Animation event '{name}' on '{Name}' threw", e); }
        var comps = SceneObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimationEventReceiver r || !comps[i].IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(name); }
            catch (Exception e) { Diagnostics.Log.Exception($"Animation event '{name}' on '{Name}' threw", e); }
        }
    }
}

namespace Rondu.Platform.Animation;

/// <summary>A state of an animator: a clip played at a speed.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    internal readonly List<AnimatorTransition> Transitions = [];

    public string Name { get; } = name;
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds the state takes once through; an empty state counts as one second.</summary>
    public float Length => Clip is { Length: > 0 } c ? c.Length : 1f;

    public bool Loop => Clip?.Loop ?? false;
}

/// <summary>
/// A way out of a state: when its trigger is set (if it has one) and, if it has an exit time, once the state's
/// normalised time reaches it. A transition with neither never fires.
/// </summary>
public sealed class AnimatorTransition(AnimatorState? from, AnimatorState to, string? trigger, float? exitTime)
{
    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; } = from;
    public AnimatorState To { get; } = to;
    public string? Trigger { get; } = trigger;
    public float? ExitTime { get; } = exitTime;
}

/// <summary>
/// The state machine an animator runs: named states (one is the default), transitions on triggers and exit
/// times, and transitions from any state. One controller can drive many animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _order = [];
    internal readonly List<AnimatorTransition> AnyState = [];
    private readonly List<AnimationClip> _clips = [];

    public AnimatorState? DefaultState { get; private set; }

    public IReadOnlyList<AnimatorState> States => _order;

    /// <summary>The clips of all states, each once.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Adds a state; the first one added is the default unless another is marked.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, bool isDefault = false, float speed = 1f)
    {
        if (_states.ContainsKey(name)) throw new ArgumentException($"State '{name}' exists already.", nameof(name));
        var s = new AnimatorState(name, clip) { Speed = speed };
        _states[name] = s;
        _order.Add(s);
        if (clip is not null && !_clips.Contains(clip)) _clips.Add(clip);
        if (isDefault || DefaultState is null) DefaultState = s;
        return s;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    public AnimatorController AddTransition(string from, string to, string? trigger = null, float? exitTime = null)
    {
        var f = Require(from);
        f.Transitions.Add(new AnimatorTransition(f, Require(to), trigger, exitTime));
        return this;
    }

    public AnimatorController AddAnyStateTransition(string to, string trigger)
    {
        AnyState.Add(new AnimatorTransition(null, Require(to), trigger, null));
        return this;
    }

    private AnimatorState Require(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No state '{name}'.", nameof(name));
}

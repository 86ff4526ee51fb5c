using System.Collections;
using Rondu.Platform.Loop;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;

namespace Rondu.Platform.Components;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order over its life:
/// <see cref="Awake"/> once when its object first becomes active in the hierarchy, <see cref="OnEnable"/> each
/// time it becomes active and enabled, <see cref="Start"/> once before its first tick, then each frame
/// <see cref="FixedTick"/>, <see cref="Tick"/> and <see cref="LateTick"/>; <see cref="OnDisable"/> when it stops
/// being active and enabled, and <see cref="OnDestroy"/> when it is destroyed (only if it woke).
/// Only overridden ticks cost anything: the engine lists a component for a tick only if its class overrides it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal SceneObject? Owner;
    internal bool Awoken;
    internal bool Started;
    internal bool IsLive;           // OnEnable ran and OnDisable has not
    internal bool StartQueued;
    internal bool DestroyRequested;
    internal int RoutineCount;
    internal ComponentHooks Hooks = null!;
    internal readonly int[] ListSlots = [-1, -1, -1, -1, -1, -1, -1, -1, -1];

    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's rectangle transform, or null when it has a plain transform.</summary>
    public RectTransform? RectTransform => SceneObject.Transform as RectTransform;

    public string Name => Owner?.Name ?? "";

    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Engine.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner is { ActiveInHierarchy: true };

    protected Engine Engine => SceneObject.Engine;

    /// <summary>Right after the component joins its object (before it wakes).</summary>
    internal virtual void Attached() { }

    /// <summary>When the component is marked destroyed, whether or not it ever woke.</summary>
    internal virtual void Destroyed() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedTick() { }
    protected internal virtual void Tick() { }
    protected internal virtual void LateTick() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The application gained (true) or lost (false) the focus. True is reported once at start.</summary>
    protected internal virtual void OnFocus(bool hasFocus) { }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    protected internal virtual void OnPause(bool paused) { }

    // ---- routines ----

    /// <summary>
    /// Starts a routine hosted by this component. Its first step runs now, inside this call. It stops when it
    /// ends, when stopped through the handle, or when this component is destroyed or its object deactivated.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => SceneObject.Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && ReferenceEquals(handle.Host, this)) handle.Stop();
    }

    public void StopAllRoutines() => Owner?.Engine.Routines.StopAll(this);

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

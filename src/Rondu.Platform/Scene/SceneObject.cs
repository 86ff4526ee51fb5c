using Rondu.Platform.Components;
using Rondu.Platform.Loop;

namespace Rondu.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a drawing layer, an own active flag, a transform (a rectangle transform for UI
/// objects) and components. An object is active in the hierarchy when it and all its ancestors are active.
/// A new object belongs to <see cref="Engine.Current"/> and starts at the scene root.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;

    public SceneObject(string name = "SceneObject", bool isRect = false)
        : this(Engine.Current ?? throw new InvalidOperationException("No engine is running; create an Engine first."), name, isRect) { }

    internal SceneObject(Engine engine, string name, bool isRect)
    {
        Engine = engine;
        Name = name;
        Transform = isRect ? new RectTransform(this) : new Transform(this);
        engine.Scene.AddRoot(Transform);
        _activeInHierarchy = true;
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    /// <summary>Drawing layer (0..31); cameras draw the layers in their mask.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once destroyed (directly or with an ancestor). Safe to ask at any time.</summary>
    public bool IsDestroyed => _destroyed;

    internal bool DestroyRequested { get; set; }

    internal List<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    /// <summary>False for null and for destroyed objects: what a pool or a stale reference should ask.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj._destroyed;

    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    public void SetActive(bool active)
    {
        if (_destroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Owner = this;
        c.Hooks = ComponentHooks.For(c.GetType());
        _components.Add(c);
        c.Attached();
        Engine.Lifecycle.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of this type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        obj.Engine.Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component?.Owner is null || component.IsDestroyed) return;
        component.Owner.Engine.Lifecycle.RequestDestroy(component);
    }

    /// <summary>Destroys now. Meant for tools and tests; game code uses <see cref="Destroy(SceneObject?)"/>.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        obj.Engine.Lifecycle.DestroyObjectNow(obj);
    }

    internal void RefreshActiveInHierarchy()
    {
        if (_destroyed) return;
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var lifecycle = Engine.Lifecycle;
        if (!now) Engine.Routines.StopAllOnObject(this);
        for (var i = 0; i < _components.Count; i++)
        {
            if (now) lifecycle.Activate(_components[i]);
            else lifecycle.Refresh(_components[i]);
        }
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        OnActivationChanged?.Invoke(this, now);
    }

    /// <summary>Raised after the object became active or inactive in the hierarchy (animators reset on it).</summary>
    internal event Action<SceneObject, bool>? OnActivationChanged;

    internal void BeginDestroy()
    {
        // From here on the subtree counts as inactive, so nothing it does reaches the lifecycle again.
        DestroyRequested = true;
    }

    internal void MarkDestroyed()
    {
        _destroyed = true;
        _activeInHierarchy = false;
    }

    internal void Detach()
    {
        var parent = Transform.Parent;
        if (parent is null) Engine.Scene.RemoveRoot(Transform);
        else parent.ChildList.Remove(Transform);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}

using Rondu.Platform.Loop;
using Rondu.Platform.Scene;

namespace Rondu.Platform.Resources;

/// <summary>
/// A template: a builder that makes a scene tree with its components and wires their fields. While it builds,
/// no component wakes; they all wake together (in creation order) once the tree is complete and placed,
/// so Awake sees wired fields. Instances are named "&lt;name&gt;(Clone)".
/// </summary>
public sealed class Prefab(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>
    /// Builds a new instance under <paramref name="parent"/> (the scene root when null), keeping the local placement
    /// the builder gave it. Returns null (and logs) when the builder fails.
    /// </summary>
    public SceneObject? Instantiate(Transform? parent = null)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        return Instantiate(engine, parent);
    }

    public SceneObject? Instantiate(Engine engine, Transform? parent)
    {
        SceneObject? root = null;
        engine.Lifecycle.SuspendActivation();
        try
        {
            root = build();
            root.Name = Name + "(Clone)";
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: false);
        }
        catch (Exception e)
        {
            Diagnostics.Log.Error($"Template '{Name}' failed to build: {e}");
            root = null;
        }
        finally
        {
            engine.Lifecycle.ResumeActivation();
        }
        return root;
    }

    public override string ToString() => Name;
}

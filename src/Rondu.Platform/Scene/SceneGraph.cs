namespace Rondu.Platform.Scene;

/// <summary>The engine's list of root-level objects, in order.</summary>
public sealed class SceneGraph
{
    private readonly List<Transform> _roots = [];

    public int RootCount => _roots.Count;

    public Transform GetRoot(int index) => _roots[index];

    internal List<Transform> RootList => _roots;

    internal void AddRoot(Transform t) => _roots.Add(t);

    internal void RemoveRoot(Transform t) => _roots.Remove(t);

    internal int RootIndexOf(Transform t) => _roots.IndexOf(t);

    /// <summary>The first object with this name anywhere in the scene, depth first; null when none.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.SceneObject.Name == name) return root.SceneObject;
            var found = root.FindDeep(name);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }
}

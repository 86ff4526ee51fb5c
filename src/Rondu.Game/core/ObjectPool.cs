using Rondu;
using Rondu.Platform.Components;
using Rondu.Platform.Loop;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Lumo.Core;

/// <summary>
/// Named pools of template copies: an idle copy is kept inactive under the pool's object and handed out again
/// instead of building a new one. Made on first use on the object "_ObjectPool".
/// </summary>
public sealed class ObjectPool : Component
{
    public const string ObjectName = "_ObjectPool";

    /// <summary>The copies made from one template.</summary>
    public sealed class Pool(Prefab template, Func<Prefab, SceneObject?>? instantiateFunc)
    {
        public readonly Prefab template = template;
        public readonly List<SceneObject> lists = [];
        public readonly Func<Prefab, SceneObject?>? instantiateFunc = instantiateFunc;

        public SceneObject? Make(Transform? parent)
        {
            if (instantiateFunc is null) return template.Instantiate(parent);
            var made = instantiateFunc(template);
            // A function-made copy lands wherever the function put it; idle copies live under the pool.
            if (made is not null && parent is not null) made.Transform.SetParent(parent, keepWorldPlacement: false);
            return made;
        }
    }

    private static ObjectPool? _instance;

    public readonly Dictionary<Prefab, Pool> dict = [];

    /// <summary>Whether the current engine's scene has a pool (one left in an ended engine does not count).</summary>
    public static bool HasInstance => _instance is { IsDestroyed: false } pool && ReferenceEquals(pool.SceneObject.Engine, Engine.Current);

    public static ObjectPool Instance
    {
        get
        {
            if (!HasInstance) _instance = new SceneObject(ObjectName).AddComponent<ObjectPool>();
            return _instance!;
        }
    }

    /// <summary>The pool's own transform: the parent of every idle copy.</summary>
    public Transform cachedTransform => Transform;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>An idle copy of the template, activated; or a new copy when none is idle.</summary>
    public SceneObject? GetInstance(Prefab template, Func<Prefab, SceneObject?>? instantiateFunc = null)
    {
        var pool = FindOrCreate(template, instantiateFunc);
        var list = pool.lists;
        for (var i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (obj.IsDestroyed)
            {
                // Destroyed by someone else: it can never be handed out again.
                list.RemoveAt(i--);
                continue;
            }
            if (obj.ActiveSelf) continue;
            obj.SetActive(true);
            return obj;
        }
        var made = pool.Make(null);
        if (made is null)
        {
            RonduLog.LogError($"ObjectPool: could not make a copy of {template.Name}");
            return null;
        }
        list.Add(made);
        return made;
    }

    /// <summary>Makes idle copies until the template's pool holds <paramref name="amount"/>.</summary>
    public void PreLoad(Prefab template, int amount, Func<Prefab, SceneObject?>? instantiateFunc = null)
    {
        var pool = FindOrCreate(template, instantiateFunc);
        pool.lists.RemoveAll(static o => o.IsDestroyed);
        while (pool.lists.Count < amount)
        {
            var made = pool.Make(cachedTransform);
            if (made is null)
            {
                RonduLog.LogError($"ObjectPool: could not make a copy of {template.Name}");
                return;
            }
            made.SetActive(false);
            pool.lists.Add(made);
        }
    }

    /// <summary>The number of live copies made for the template; 0 when it has no pool.</summary>
    public int GetPoolCount(Prefab template)
    {
        if (!dict.TryGetValue(template, out var pool)) return 0;
        pool.lists.RemoveAll(static o => o.IsDestroyed);
        return pool.lists.Count;
    }

    /// <summary>Deactivates a copy and parks it under the pool.</summary>
    public void Release(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        obj.Transform.SetParent(cachedTransform, keepWorldPlacement: false);
    }

    private Pool FindOrCreate(Prefab template, Func<Prefab, SceneObject?>? instantiateFunc)
    {
        if (!dict.TryGetValue(template, out var pool)) dict[template] = pool = new Pool(template, instantiateFunc);
        return pool;
    }
}

using Rondu.Platform.Diagnostics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;

namespace Rondu.Platform.Resources;

/// <summary>
/// Everything loadable by resource path ("Prefab/System/FadeUI", "Master/MusicScore01_01",
/// "Image/MusicBg/utx_bg_normal01"): templates, data and pictures. Entries may be given ready-made or as a
/// factory that runs on first load (the result is kept). Loading a missing path, or one of another kind, logs an
/// error and yields null; it never throws.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);

    public int Count => _entries.Count + _factories.Count;

    /// <summary>Every registered path, in no particular order.</summary>
    public IEnumerable<string> Paths => _entries.Keys.Concat(_factories.Keys).Distinct();

    /// <summary>Registers a template; its instances are named after the path's last part.</summary>
    public Prefab RegisterPrefab(string path, Func<SceneObject> build)
    {
        var prefab = new Prefab(LastPart(path), build);
        Set(path, prefab);
        return prefab;
    }

    public void RegisterText(string path, string text) => Set(path, new TextAsset(LastPart(path), text));

    public void RegisterBytes(string path, byte[] bytes) => Set(path, new TextAsset(LastPart(path), bytes));

    public void RegisterSprite(string path, Sprite sprite) => Set(path, sprite);

    public void RegisterTexture(string path, Texture2D texture) => Set(path, texture);

    /// <summary>Registers any object.</summary>
    public void Register(string path, object asset) => Set(path, asset);

    /// <summary>Registers a factory that makes the asset on first load (pictures drawn in code, big tables).</summary>
    public void RegisterLazy<T>(string path, Func<T> make) where T : class
    {
        _entries.Remove(path);
        _factories[path] = make;
    }

    public bool Contains(string path) => _entries.ContainsKey(path) || _factories.ContainsKey(path);

    /// <summary>The asset at a path, or null with a logged error when there is none of that kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        var asset = LoadAny(path);
        if (asset is null) return null;
        if (asset is T t) return t;
        // A picture asked for as a sprite: give the whole texture.
        if (typeof(T) == typeof(Sprite) && asset is Texture2D tex) return (T)(object)Sprite.FromTexture(tex);
        if (typeof(T) == typeof(Texture2D) && asset is Sprite sp) return (T)(object)sp.Texture;
        Log.Error($"Resource '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    public object? LoadAny(string path)
    {
        if (path is null) { Log.Error("Resource path is null."); return null; }
        if (_entries.TryGetValue(path, out var asset)) return asset;
        if (_factories.TryGetValue(path, out var make))
        {
            try { asset = make(); }
            catch (Exception e)
            {
                Log.Error($"Resource '{path}' failed to load: {e}");
                return null;
            }
            if (asset is null) { Log.Error($"Resource '{path}' loaded as nothing."); return null; }
            _entries[path] = asset;
            _factories.Remove(path);
            return asset;
        }
        Log.Error($"Resource not found: '{path}'.");
        return null;
    }

    /// <summary>Loads a template and builds an instance under <paramref name="parent"/>; null when missing.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null) => Load<Prefab>(path)?.Instantiate(parent);

    /// <summary>Lets go of assets nothing uses. Pictures drawn in code are cheap to keep, so this finishes at once.</summary>
    public IAsyncOperation ReleaseUnusedAssets()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    /// <summary>Paths whose entry is (or would load as) a template.</summary>
    public List<string> TemplatePaths()
    {
        var list = new List<string>();
        foreach (var (path, asset) in _entries)
            if (asset is Prefab) list.Add(path);
        foreach (var (path, make) in _factories)
            if (make.Method.ReturnType == typeof(Prefab)) list.Add(path);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private void Set(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _factories.Remove(path);
        _entries[path] = asset;
    }

    private static string LastPart(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }
}

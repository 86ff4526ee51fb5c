using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu.Platform.Animation;

/// <summary>What a track animates on its target object.</summary>
public enum AnimatedProperty
{
    Position = 0,   // local position
    Scale = 1,      // local scale
    Rotation = 2,   // local rotation about z, degrees
    Color = 3,      // colour of the object's image, text, raw image or sprite renderer
    Alpha = 4,      // alpha alone of the same
    Sprite = 5,     // sprite of the image or sprite renderer
    Active = 6,     // the object's own active flag
}

/// <summary>A key: the value at a time, and how the tween leaves it towards the next key.</summary>
public readonly record struct Key<T>(float Time, T Value, Ease Ease = Ease.Linear);

/// <summary>The resolved target of one track on one animator.</summary>
internal struct TrackBinding
{
    public SceneObject? Object;
    public Graphic? Graphic;
    public Image? Image;
    public SpriteRenderer? Renderer;
    public bool Resolved;
}

/// <summary>One animated property of one object (found by a child path from the animator's object; "" is itself).</summary>
public abstract class AnimationTrack(string path, AnimatedProperty property)
{
    public string Path { get; } = path;
    public AnimatedProperty Property { get; } = property;

    public abstract float EndTime { get; }

    internal abstract void Apply(ref TrackBinding target, float time);

    internal static void Resolve(ref TrackBinding b, SceneObject root, string path)
    {
        b.Resolved = true;
        var t = path.Length == 0 ? root.Transform : FindPath(root.Transform, path);
        if (t is null)
        {
            Diagnostics.Log.Warning($"Animation target '{path}' not found under '{root.Name}'.");
            return;
        }
        b.Object = t.SceneObject;
        b.Graphic = b.Object.GetComponent<Graphic>();
        b.Image = b.Graphic as Image;
        b.Renderer = b.Object.GetComponent<SpriteRenderer>();
    }

    private static Transform? FindPath(Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }
}

/// <summary>A track over keys of one value type.</summary>
public sealed class AnimationTrack<T> : AnimationTrack
{
    private readonly Key<T>[] _keys;
    private readonly Func<T, T, float, T> _lerp;

    internal AnimationTrack(string path, AnimatedProperty property, Key<T>[] keys, Func<T, T, float, T> lerp) : base(path, property)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        _lerp = lerp;
    }

    public IReadOnlyList<Key<T>> Keys => _keys;

    public override float EndTime => _keys[^1].Time;

    public T Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 0; i < keys.Length - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time >= b.Time) continue;
            if (a.Ease == Ease.Step) return a.Value;
            var span = b.Time - a.Time;
            var f = span <= 0 ? 1f : (time - a.Time) / span;
            return _lerp(a.Value, b.Value, Easing.Apply(a.Ease, f));
        }
        return keys[^1].Value;
    }

    internal override void Apply(ref TrackBinding target, float time)
    {
        var obj = target.Object;
        if (obj is null || obj.IsDestroyed) return;
        var v = Evaluate(time);
        switch (Property)
        {
            case AnimatedProperty.Position when v is Vector3 p: obj.Transform.LocalPosition = p; break;
            case AnimatedProperty.Scale when v is Vector3 s: obj.Transform.LocalScale = s; break;
            case AnimatedProperty.Rotation when v is float deg: obj.Transform.LocalAngle = deg; break;
            case AnimatedProperty.Color when v is Color c:
                if (target.Graphic is not null) target.Graphic.Color = c;
                if (target.Renderer is not null) target.Renderer.Color = c;
                break;
            case AnimatedProperty.Alpha when v is float a:
                if (target.Graphic is not null) target.Graphic.Alpha = a;
                if (target.Renderer is not null) target.Renderer.Alpha = a;
                break;
            case AnimatedProperty.Sprite when v is Sprite sp:
                if (target.Image is not null) target.Image.Sprite = sp;
                if (target.Renderer is not null) target.Renderer.Sprite = sp;
                break;
            case AnimatedProperty.Active when v is bool on: obj.SetActive(on); break;
        }
    }
}

using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu.Platform.Animation;

/// <summary>A named event at a time in a clip; the animator raises it when its playback passes that time.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A clip: tracks of tweens over position, scale, rotation, colour, alpha, sprite and active, and named events,
/// over <see cref="Length"/> seconds; <see cref="Loop"/> clips start over when they reach the end.
/// Built fluently: <c>new AnimationClip("In", 0.3f).Scale("", new(0, Vector3.Zero), new(0.3f, Vector3.One, Ease.OutBack))</c>.
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop = false)
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip Position(string path, params Key<Vector3>[] keys) => Add(new AnimationTrack<Vector3>(path, AnimatedProperty.Position, keys, Vector3.Lerp));
    public AnimationClip Scale(string path, params Key<Vector3>[] keys) => Add(new AnimationTrack<Vector3>(path, AnimatedProperty.Scale, keys, Vector3.Lerp));
    public AnimationClip Rotation(string path, params Key<float>[] keys) => Add(new AnimationTrack<float>(path, AnimatedProperty.Rotation, keys, LerpFloat));
    public AnimationClip Color(string path, params Key<Color>[] keys) => Add(new AnimationTrack<Color>(path, AnimatedProperty.Color, keys, Rendering.Color.Lerp));
    public AnimationClip Alpha(string path, params Key<float>[] keys) => Add(new AnimationTrack<float>(path, AnimatedProperty.Alpha, keys, LerpFloat));
    public AnimationClip Sprite(string path, params Key<Sprite>[] keys) => Add(new AnimationTrack<Sprite>(path, AnimatedProperty.Sprite, keys, static (a, b, t) => t < 1f ? a : b));
    public AnimationClip Active(string path, params Key<bool>[] keys) => Add(new AnimationTrack<bool>(path, AnimatedProperty.Active, keys, static (a, b, t) => t < 1f ? a : b));

    public AnimationClip Event(float time, string name)
    {
        _events.Add(new AnimationEvent(time, name));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    private static float LerpFloat(float a, float b, float t) => a + (b - a) * t;

    public override string ToString() => $"{Name} ({Length}s{(Loop ? ", loop" : "")})";
}

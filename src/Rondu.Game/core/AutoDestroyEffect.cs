using Rondu.Platform.Scene;

namespace Lumo.Core;

/// <summary>Destroys its effect object once none of its particle systems is playing any more.</summary>
public sealed class AutoDestroyEffect : FastUpdateComponent
{
    public readonly List<IParticleSystem> particles = [];

    protected override void Awake() => SceneObject.GetComponentsInChildren(particles, includeInactive: true);

    public override void FastUpdate()
    {
        if (EffectParticles.AnyPlaying(particles)) return;
        SceneObject.Destroy(SceneObject);
    }
}

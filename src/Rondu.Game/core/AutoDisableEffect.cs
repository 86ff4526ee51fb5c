namespace Lumo.Core;

/// <summary>
/// A pooled effect: starts its particle systems whenever it is enabled and hands its object back to the
/// object pool (which deactivates it, and so stops this component's ticks) once none of them plays.
/// </summary>
public sealed class AutoDisableEffect : FastUpdateComponent
{
    public readonly List<IParticleSystem> particles = [];

    protected override void Awake() => SceneObject.GetComponentsInChildren(particles, includeInactive: true);

    protected override void OnEnable()
    {
        base.OnEnable();
        foreach (var p in particles) p.Play();
    }

    public override void FastUpdate()
    {
        if (EffectParticles.AnyPlaying(particles)) return;
        ObjectPool.Instance.Release(SceneObject);
    }
}

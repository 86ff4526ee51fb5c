namespace Lumo.Core;

/// <summary>Whether any of an effect's particle systems still plays (an effect without any has finished).</summary>
internal static class EffectParticles
{
    public static bool AnyPlaying(List<IParticleSystem> particles)
    {
        foreach (var p in particles)
            if (p.IsPlaying) return true;
        return false;
    }
}

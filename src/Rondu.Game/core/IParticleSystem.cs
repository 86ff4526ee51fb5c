namespace Lumo.Core;

/// <summary>
/// A particle emitter as the effect components see it: whether any of its particles is still alive, and a way
/// to start it again. Effect templates put their emitters on the effect object or its children.
/// </summary>
public interface IParticleSystem
{
    bool IsPlaying { get; }

    void Play();
}

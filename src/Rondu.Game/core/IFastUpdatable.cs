namespace Lumo;

/// <summary>An object an update dispatcher calls once per frame.</summary>
public interface IFastUpdatable
{
    void FastUpdate();
}

namespace Lumo;

/// <summary>Where a movie player draws: on a quad in the scene, or on a raw image of the interface.</summary>
public enum MoviePlayerType
{
    ForObj = 0,
    ForUI = 1,
}

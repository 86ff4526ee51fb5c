namespace Lumo;

/// <summary>What a source reads of a cue's record: name, id and the authored 3D distances.</summary>
public sealed class MinimumCueInfo
{
    public string Name = "";
    public int Id = -1;
    public float MinDistance;
    public float MaxDistance;
}

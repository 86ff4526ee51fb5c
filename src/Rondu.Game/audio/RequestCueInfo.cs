namespace Lumo;

/// <summary>Which cue to play: a cue sheet and a cue name (id -1) or a cue id (empty name).</summary>
public readonly record struct RequestCueInfo
{
    public string CueSheetName { get; init; }
    public string CueName { get; init; }
    public int CueId { get; init; }

    public RequestCueInfo(string cueSheetName, string cueName)
    {
        CueSheetName = cueSheetName ?? "";
        CueName = cueName ?? "";
        CueId = -1;
    }

    public RequestCueInfo(string cueSheetName, int cueId)
    {
        CueSheetName = cueSheetName ?? "";
        CueName = "";
        CueId = cueId;
    }
}

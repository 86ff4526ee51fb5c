namespace Rondu;

/// <summary>
/// The files that ship in the read-only asset area and are read by the sound and movie layers from the
/// data directory: the middleware's settings, the pre-installed banks and the two movies. Each path is
/// relative to both roots and begins with "/". The content build writes exactly these files.
/// </summary>
public static class ExpansionAssets
{
    public const string AuthFile = "/auth";
    public const string SoundSettingsFile = "/sound.scf";

    /// <summary>The directories the copy needs under the data directory, parents first.</summary>
    public static readonly IReadOnlyList<string> Directories =
    [
        "/PreinResource", "/PreinResource/Sound", "/PreinResource/Movie",
        "/PreinResource/Sound/b", "/PreinResource/Sound/s", "/PreinResource/Sound/v", "/PreinResource/Movie/m",
    ];

    public static readonly IReadOnlyList<string> Files = BuildList();

    public static string BankPath(string subFolder, string sheet, string extension) => $"/PreinResource/Sound/{subFolder}{sheet}{extension}";

    private static string[] BuildList()
    {
        var list = new List<string>
        {
            AuthFile,
            SoundSettingsFile,
            BankPath("b/", "bgm_common", ".cbk"),
            BankPath("b/", "bgm_common", ".wbk"),
        };
        for (int song = 1; song <= 16; song++) list.Add(BankPath("b/", $"bgm_music{song:D2}_play", ".cbk"));
        list.Add(BankPath("b/", "bgm_music99_play", ".cbk"));
        list.Add(BankPath("s/", se_common.SheetName, ".cbk"));
        list.Add(BankPath("v/", voice_common.SheetName, ".cbk"));
        list.Add("/PreinResource/Movie/m/op.mvf");
        list.Add("/PreinResource/Movie/m/ed.mvf");
        return [.. list];
    }
}

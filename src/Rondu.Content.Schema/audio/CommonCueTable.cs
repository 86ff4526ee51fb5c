using System.Reflection;

namespace Rondu;

/// <summary>One cue of a resident sheet: the sheet, its group, the constant's name, the cue name and id.</summary>
public readonly record struct CommonCue(string SheetName, Lumo.SoundGroup Group, string ConstantName, string CueName, int Id);

/// <summary>
/// The resident sheets' cues as rows, in declaration order, read from <see cref="se_common"/> and
/// <see cref="voice_common"/>; the content build writes the banks from these rows.
/// </summary>
public static class CommonCueTable
{
    public static IReadOnlyList<CommonCue> Se { get; } = Read(typeof(se_common), se_common.SheetName, Lumo.SoundGroup.Se);
    public static IReadOnlyList<CommonCue> Voice { get; } = Read(typeof(voice_common), voice_common.SheetName, Lumo.SoundGroup.Voice);
    public static IEnumerable<CommonCue> All => Se.Concat(Voice);

    /// <summary>The drum hit cue of a set (0-based) and hit (1 centre, 2 rim).</summary>
    public static string DrumCueName(int drumSet, int hit) => $"se_play{drumSet + 1:D2}_drum_{hit}";

    private static CommonCue[] Read(Type type, string sheet, Lumo.SoundGroup group) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .OrderBy(f => f.MetadataToken) // declaration order
            .Select(f => new CommonCue(sheet, group, f.Name, f.Name.ToLowerInvariant(), (int)f.GetRawConstantValue()!))
            .ToArray();
}

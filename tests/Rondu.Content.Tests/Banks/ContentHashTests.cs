/*
 * Runs AssetBuild.InputHash over a small made-up source tree in a temporary folder. Each case
 * writes every file of Tree, takes the hash, appends to one file and checks whether the hash moved
 * as its row in Edits says. Tree and Edits name the same paths, so a file added to one belongs in
 * the other too.
 */
using Rondu.Content.Expansion;

namespace Rondu.Content.Tests.Banks;

/// <summary>The build regenerates the content when, and only when, a file its output depends on changes.</summary>
public class ContentHashTests
{
    /// <summary>
    /// An edited path has to be listed here: AppendAllText creates a missing file, and the case
    /// would then test an addition, or throw if the folder is missing too.
    /// </summary>
    private static readonly string[] Tree =
    [
        "src/Rondu.Content/Expansion/AssetBuild.cs",
        "src/Rondu.Content/Rondu.Content.csproj",
        "src/Rondu.Content/obj/Generated.cs",
        "src/Rondu.Content.Schema/play/NoteType.cs",
        "src/Rondu.Content.Schema/Rondu.Content.Schema.csproj",
        "src/Rondu.Platform/Audio/CueBankWriter.cs",
        "src/Rondu.Platform/Movie/MovieFileWriter.cs",
        "src/Rondu.Platform/Input/Key.cs",
        "src/Rondu.Game/play/MusicNoteController.cs",
        "src/Rondu.Game/audio/SoundManager.cs",
        "src/Rondu.Game/data/DataManager.cs",
        "src/Rondu.Game/install/ObbShifter.cs",
        "src/Rondu.Desktop/Program.cs",
        "Directory.Build.props",
        "README.md",
    ];

    /// <summary>
    /// The line runs through projects, not just between them: the two writers in Rondu.Platform
    /// count but Key.cs does not, and obj/Generated.cs is ignored inside Rondu.Content.
    /// </summary>
    public static TheoryData<string, bool> Edits => new()
    {
        { "src/Rondu.Content/Expansion/AssetBuild.cs", true },
        { "src/Rondu.Content/Rondu.Content.csproj", true },
        { "src/Rondu.Content.Schema/play/NoteType.cs", true },
        { "src/Rondu.Content.Schema/Rondu.Content.Schema.csproj", true },
        { "src/Rondu.Platform/Audio/CueBankWriter.cs", true },
        { "src/Rondu.Platform/Movie/MovieFileWriter.cs", true },
        { "Directory.Build.props", true },
        { "src/Rondu.Game/play/MusicNoteController.cs", false },
        { "src/Rondu.Game/audio/SoundManager.cs", false },
        { "src/Rondu.Game/data/DataManager.cs", false },
        { "src/Rondu.Game/install/ObbShifter.cs", false },
        { "src/Rondu.Platform/Input/Key.cs", false },
        { "src/Rondu.Content/obj/Generated.cs", false },
        { "src/Rondu.Desktop/Program.cs", false },
        { "README.md", false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditChangesTheHashOnlyWhereTheGeneratorReads(string edited, bool regenerates)
    {
        string root = Path.Combine(Path.GetTempPath(), "rondu-content-hash-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var rel in Tree) Write(root, rel, "// " + rel + "\n");
            string before = AssetBuild.InputHash(root);
            // An unchanged tree must hash the same twice; otherwise the rows marked true could
            // pass without the edit being noticed.
            Assert.Equal(before, AssetBuild.InputHash(root));
            File.AppendAllText(Path.Combine(root, edited), "// a comment\n");
            Assert.Equal(regenerates, AssetBuild.InputHash(root) != before);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

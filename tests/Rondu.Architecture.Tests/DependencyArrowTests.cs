/*
 * Holds the project files to the dependency arrows in docs/ARCHITECTURE.md. The first test reads
 * both sides from the repository, with ProjectReferences.Read and DocumentedArrows.Parse, and
 * expects DependencyCheck.Differences to find nothing. The others try the same pieces on small
 * inputs: Doc and Parse build the two sides of a comparison in memory, and Write lays out project
 * files in a temporary folder.
 */
using System.Xml.Linq;
using Rondu.TestSupport;

namespace Rondu.Architecture.Tests;

public class DependencyArrowTests
{
    [Fact]
    public void TheProjectReferencesAreTheArrowsOfTheArchitectureDocument()
    {
        string root = RepositoryRoot.Find();
        var actual = ProjectReferences.Read(root);
        var documented = DocumentedArrows.Parse(File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md")));
        // Differences also passes on the problems found while parsing, so a badly written line in
        // the document fails here even if the references agree.
        var problems = DependencyCheck.Differences(documented, actual);
        Assert.True(problems.Count == 0, "docs/ARCHITECTURE.md and the project files part:\n" + string.Join("\n", problems));
        // The arrows that keep the content apart from the game and the server apart from both.
        Assert.DoesNotContain("Rondu.Game", actual["Rondu.Content"]);
        // Compares the whole set: a second reference from the server fails here even when the
        // document shows it.
        Assert.Equal(["Rondu.Wire"], actual["Rondu.Server"]);
        // The executable has the generator built first so it can run it, but links none of it.
        var desktop = XDocument.Load(Path.Combine(root, "src", "Rondu.Desktop", "Rondu.Desktop.csproj"));
        // Single throws unless exactly one reference names Rondu.Content, so dropping the
        // reference fails the test as well.
        var generator = desktop.Descendants("ProjectReference")
            .Single(e => ProjectReferences.ProjectName(e.Attribute("Include")!.Value) == "Rondu.Content");
        Assert.Equal("false", generator.Attribute("ReferenceOutputAssembly")?.Value);
    }

    /// <summary>A document's dependency block, its project references ("A: B C; B:"), and the problems expected.</summary>
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        { "the same arrows, with commentary and nothing", Doc("A → B, C (build order only)", "B → C", "C → nothing"), "A: B C; B: C; C:", [] },
        { "a reference the document lacks", Doc("A → B", "B → nothing"), "A: B; B: A", ["B → A is a project reference the document does not show"] },
        { "an arrow no reference makes", Doc("A → B, C", "B → nothing", "C → nothing"), "A: B; B:; C:", ["the document shows A → C, which no project reference makes"] },
        { "a project with no line", Doc("A → nothing"), "A:; B:", ["B has no line in the document"] },
        { "a line for a project that is gone", Doc("A → nothing", "Gone → nothing"), "A:", ["the document shows Gone, which is no project"] },
        { "an arrow typed another way", Doc("A -> nothing"), "A:", ["not an arrow: \"A -> nothing\"", "A has no line in the document"] },
        { "no section at all", "# Architecture\n\nDesktop → Game → Platform\n", "", ["no \"## Dependencies\" section"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DifferencesBetweenTheDocumentAndTheReferencesAreEachReported(string because, string markdown, string references, string[] expected)
    {
        // The rows of Cases never touch the disk: both sides are parsed from strings.
        var problems = DependencyCheck.Differences(DocumentedArrows.Parse(markdown), Parse(references));
        // The count is checked first, so that an unexpected extra problem fails too; the loop
        // below looks only for the expected ones.
        Assert.True(expected.Length == problems.Count, $"{because}: expected {expected.Length} problem(s), got:\n{string.Join("\n", problems)}");
        // Expected texts are fragments: "the document shows Gone, which is no project" matches a
        // message that goes on with "of the repository".
        foreach (var e in expected)
            Assert.True(problems.Any(p => p.Contains(e, StringComparison.Ordinal)), $"{because}: no problem says \"{e}\" in:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void ProjectFilesAreReadWithEveryKindOfReferenceAndWithoutBuildOutput()
    {
        string root = Path.Combine(Path.GetTempPath(), "rondu-arrows-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A reference counts whatever its slashes, condition or metadata, while a
            // PackageReference does not. C has no project file here but is still expected among
            // A's references, because names are taken from the Include path alone.
            Write(root, "src/A/A.csproj", """
                <Project Sdk="Microsoft.NET.Sdk">
                  <ItemGroup Condition="'$(Configuration)' == 'Debug'">
                    <ProjectReference Include="..\B\B.csproj" />
                  </ItemGroup>
                  <ItemGroup>
                    <ProjectReference Include="../C/C.csproj" ReferenceOutputAssembly="false" Private="false" />
                    <PackageReference Include="NotAProject" />
                  </ItemGroup>
                </Project>
                """);
            Write(root, "tests/B/B.csproj", "<Project />");
            // Were the obj folder searched, "Stale" would turn up among the keys below; "Hidden"
            // does the same job for folders that start with a dot.
            Write(root, "tests/B/obj/Stale.csproj", "<Project><ItemGroup><ProjectReference Include=\"A.csproj\" /></ItemGroup></Project>");
            Write(root, ".hidden/Hidden.csproj", "<Project />");
            var read = ProjectReferences.Read(root);
            Assert.Equal(["A", "B"], read.Keys);
            Assert.Equal(["B", "C"], read["A"]);
            Assert.Empty(read["B"]);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Surrounds the given lines with two decoys: an arrow in prose before the section, and a
    /// fenced arrow under a later heading. If the parser read either, the cases would report
    /// problems they do not expect.
    /// </summary>
    private static string Doc(params string[] lines) =>
        "# Architecture\n\nDesktop → Game → Platform in prose is not read.\n\n## Dependencies\n\n```text\n"
        + string.Join("\n", lines)
        + "\n```\n\n## Later\n\n```text\nLater → Elsewhere\n```\n";

    /// <summary>
    /// Turns "A: B C; B:" into A with {B, C} and B with an empty set; an empty string gives no
    /// projects. Each entry needs its colon, since p[1] is read unconditionally, and a project
    /// named twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, SortedSet<string>> Parse(string references) =>
        references.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p.Split(':'))
            .ToDictionary(p => p[0].Trim(), p => new SortedSet<string>(p[1].Split(' ', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal));

    private static void Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        // WriteAllText does not create folders, so the missing parents are made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

namespace Rondu.Architecture.Tests;

/// <summary>Where the project references and the documented arrows part.</summary>
public static class DependencyCheck
{
    /// <summary>
    /// Every difference, one line each: a project or a reference the document does not show, and an arrow or a
    /// project the document shows that no project file has.
    /// </summary>
    public static List<string> Differences(DocumentedArrows documented, IReadOnlyDictionary<string, SortedSet<string>> actual)
    {
        var problems = new List<string>(documented.Problems);
        foreach (var (project, references) in actual)
        {
            if (!documented.Arrows.TryGetValue(project, out var shown))
            {
                problems.Add($"{project} has no line in the document");
                shown = [];
            }
            foreach (var reference in references.Where(r => !shown.Contains(r)))
                problems.Add($"{project} {DocumentedArrows.Arrow} {reference} is a project reference the document does not show");
        }
        foreach (var (project, shown) in documented.Arrows)
        {
            if (!actual.TryGetValue(project, out var references))
            {
                problems.Add($"the document shows {project}, which is no project of the repository");
                continue;
            }
            foreach (var target in shown.Where(t => !references.Contains(t)))
                problems.Add($"the document shows {project} {DocumentedArrows.Arrow} {target}, which no project reference makes");
        }
        return problems;
    }
}

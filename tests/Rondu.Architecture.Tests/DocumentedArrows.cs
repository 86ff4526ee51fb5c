/*
 * Reads the documented arrows into a map from each project to its targets. Parse tracks whether it
 * is inside the section and inside a fence, and hands each non-blank line within both to Read. Bad
 * lines do not throw: they collect in Problems, which DependencyCheck.Differences puts at the head
 * of its own list.
 */
namespace Rondu.Architecture.Tests;

/// <summary>
/// The dependency arrows written in the architecture document: inside the fenced blocks of its
/// "## Dependencies" section, one line per project, <c>Name → Other, Another (why)</c>; text in parentheses is
/// commentary and "nothing" names no project.
/// </summary>
public sealed class DocumentedArrows
{
    public const string SectionHeading = "## Dependencies";
    public const string Arrow = "→";

    /// <summary>
    /// A project documented with "nothing" has an empty set here; one with no line has no key.
    /// </summary>
    public SortedDictionary<string, SortedSet<string>> Arrows { get; } = new(StringComparer.Ordinal);

    /// <summary>Lines that look like neither an arrow nor a blank line, and the section gone missing.</summary>
    public List<string> Problems { get; } = [];

    public static DocumentedArrows Parse(string markdown)
    {
        var result = new DocumentedArrows();
        bool inSection = false, inFence = false, sawSection = false;
        foreach (var raw in markdown.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            // Inside a fence "## " is plain content. A "### " heading does not match either, so
            // subsections stay in the section.
            if (!inFence && line.StartsWith("## ", StringComparison.Ordinal))
            {
                inSection = line.Trim() == SectionHeading;
                sawSection |= inSection;
                continue;
            }
            if (line.TrimStart().StartsWith("```", StringComparison.Ordinal))
            {
                inFence = !inFence;
                continue;
            }
            if (inSection && inFence && line.Trim().Length > 0) result.Read(line);
        }
        if (!sawSection) result.Problems.Add($"the document has no \"{SectionHeading}\" section");
        return result;
    }

    private void Read(string line)
    {
        // Splits at the first arrow: "A → B → C" leaves "B → C" as a target, which IsName rejects.
        int arrow = line.IndexOf(Arrow, StringComparison.Ordinal);
        if (arrow < 0)
        {
            Problems.Add($"not an arrow: \"{line.Trim()}\"");
            return;
        }
        string from = line[..arrow].Trim();
        if (!IsName(from))
        {
            Problems.Add($"not a project name before the arrow: \"{line.Trim()}\"");
            return;
        }
        if (!Arrows.TryGetValue(from, out var targets)) Arrows[from] = targets = new SortedSet<string>(StringComparer.Ordinal);
        // Commentary goes before the split, as it may hold commas: "B (x, y), C" gives B and C.
        foreach (var part in WithoutCommentary(line[(arrow + Arrow.Length)..]).Split(','))
        {
            string to = part.Trim();
            if (to == "nothing") continue;
            if (IsName(to)) targets.Add(to);
            else Problems.Add($"not a project name after the arrow: \"{to}\" in \"{line.Trim()}\"");
        }
    }

    private static string WithoutCommentary(string text)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        int depth = 0;
        foreach (char c in text)
        {
            // Counting depth allows nested parentheses; a stray closing one is dropped without
            // going below zero.
            if (c == '(') depth++;
            else if (c == ')') depth = Math.Max(0, depth - 1);
            else if (depth == 0) kept.Append(c);
        }
        return kept.ToString();
    }

    private static bool IsName(string text) =>
        text.Length > 0 && char.IsLetter(text[0]) && text.All(c => char.IsLetterOrDigit(c) || c is '.' or '_' or '-');
}

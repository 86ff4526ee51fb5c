using System.Xml.Linq;

namespace Rondu.Architecture.Tests;

/// <summary>Which project each project file of a source tree references, by project name.</summary>
public static class ProjectReferences
{
    /// <summary>
    /// Every <c>.csproj</c> under <paramref name="root"/> (build output and hidden folders left out), with the
    /// names of the projects its <c>ProjectReference</c> items point at, whatever their conditions or metadata.
    /// </summary>
    public static SortedDictionary<string, SortedSet<string>> Read(string root)
    {
        var projects = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var file in ProjectFiles(root))
        {
            var references = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var item in XDocument.Load(file).Descendants().Where(e => e.Name.LocalName == "ProjectReference"))
            {
                string? include = item.Attribute("Include")?.Value;
                if (!string.IsNullOrWhiteSpace(include)) references.Add(ProjectName(include));
            }
            string name = ProjectName(file);
            if (!projects.TryAdd(name, references))
                throw new InvalidOperationException($"two project files are named {name}.csproj");
        }
        return projects;
    }

    /// <summary>A project's name from its file's path, written with either kind of separator.</summary>
    public static string ProjectName(string path) =>
        Path.GetFileNameWithoutExtension(path.Replace('\\', '/').Split('/')[^1]);

    private static IEnumerable<string> ProjectFiles(string dir)
    {
        foreach (var file in Directory.EnumerateFiles(dir, "*.csproj")) yield return file;
        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            string name = Path.GetFileName(sub);
            if (name.StartsWith('.') || name is "bin" or "obj") continue;
            foreach (var file in ProjectFiles(sub)) yield return file;
        }
    }
}

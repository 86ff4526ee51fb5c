namespace Rondu.TestSupport;

/// <summary>The checkout the tests run from, for tests that read the repository's own files.</summary>
internal static class RepositoryRoot
{
    /// <summary>The folder holding Rondu.sln, found upward from the test's own output folder.</summary>
    public static string Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rondu.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"no Rondu.sln above {AppContext.BaseDirectory}");
    }
}

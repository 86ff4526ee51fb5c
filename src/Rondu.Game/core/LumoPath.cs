namespace Lumo.Util;

/// <summary>File-name helpers of the library.</summary>
public static class Path
{
    /// <summary>The text before the last "." anywhere in the string (a dot in a folder name counts too); unchanged without one.</summary>
    public static string GetPathWithoutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[..dot];
    }
}

namespace Rondu;

/// <summary>Spirit animation numbers: a run of variants per song, then three miss spirits.</summary>
public static class TamasiiRange
{
    private static readonly int[] VariantCounts = [6, 7, 5, 5, 4, 8, 5, 7, 6, 4, 4, 5, 5, 1, 1];
    private static readonly int[] Starts = BuildStarts();

    public const int FailStart = 73;
    public const int FailEnd = 76;

    /// <summary>First spirit number of song <paramref name="musicId"/> (0-based).</summary>
    public static int Start(int musicId) => musicId >= 0 && musicId < VariantCounts.Length ? Starts[musicId] : 0;

    /// <summary>One past the last spirit number of song <paramref name="musicId"/>; songs without spirits have an empty range.</summary>
    public static int End(int musicId) => musicId >= 0 && musicId < VariantCounts.Length ? Starts[musicId + 1] : 0;

    private static int[] BuildStarts()
    {
        var starts = new int[VariantCounts.Length + 1];
        for (int i = 0; i < VariantCounts.Length; i++) starts[i + 1] = starts[i] + VariantCounts[i];
        return starts;
    }
}

namespace Rondu.Platform.Text;

/// <summary>A font file to draw text with: the file, the face inside it (collections hold several) and how it was found.</summary>
public sealed record FontSource(string Path, int FaceIndex, string FoundBy)
{
    public bool IsCollection => Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
                                || Path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    public override string ToString() => FaceIndex == 0 ? $"{Path} ({FoundBy})" : $"{Path} face {FaceIndex} ({FoundBy})";
}

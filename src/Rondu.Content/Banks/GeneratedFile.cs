namespace Rondu.Content.Banks;

/// <summary>A generated file and its path relative to the asset root, beginning with "/".</summary>
public sealed record GeneratedFile(string RelativePath, byte[] Bytes);

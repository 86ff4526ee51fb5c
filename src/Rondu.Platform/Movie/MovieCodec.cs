namespace Rondu.Platform.Movie;

/// <summary>How the pictures of a movie file are compressed; each frame is one still image.</summary>
public enum MovieCodec : ushort
{
    WebP = 1,
    Jpeg = 2,
}

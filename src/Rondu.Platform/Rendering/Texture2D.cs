namespace Rondu.Platform.Rendering;

/// <summary>
/// A picture made from RGBA pixels (4 bytes per pixel, first row on top). The pixels stay on this side so the
/// texture can be uploaded to whichever backend draws it, when it is first drawn.
/// </summary>
public sealed class Texture2D
{
    private IRenderBackend? _uploadedTo;
    private TextureHandle _handle;
    private bool _dirty;

    public Texture2D(string name, int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height}, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Filter = filter;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(string name, int width, int height, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture2D(name, width, height, px);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; }

    /// <summary>The pixels. After changing them call <see cref="MarkChanged"/> so the next draw re-uploads.</summary>
    public byte[] Pixels { get; }

    public void MarkChanged() => _dirty = true;

    /// <summary>The backend's handle, uploading first if needed.</summary>
    public TextureHandle GetHandle(IRenderBackend backend)
    {
        if (!ReferenceEquals(_uploadedTo, backend))
        {
            _handle = backend.CreateTexture(Width, Height, Pixels, Filter);
            _uploadedTo = backend;
            _dirty = false;
        }
        else if (_dirty)
        {
            backend.UpdateTexture(_handle, Pixels);
            _dirty = false;
        }
        return _handle;
    }

    /// <summary>Frees the backend's copy; the next draw uploads again.</summary>
    public void Unload()
    {
        if (_uploadedTo is not null && _handle.IsValid) _uploadedTo.DestroyTexture(_handle);
        _uploadedTo = null;
        _handle = default;
    }

    public override string ToString() => Name;
}

namespace Rondu.Platform.Rendering;

/// <summary>An off-screen picture a camera or an effect draws into; made in the backend on first use.</summary>
public sealed class RenderTexture(int width, int height, TextureFilter filter = TextureFilter.Bilinear)
{
    private IRenderBackend? _createdIn;
    private RenderTargetHandle _handle;

    public int Width { get; } = width;
    public int Height { get; } = height;
    public TextureFilter Filter { get; } = filter;

    public RenderTargetHandle GetHandle(IRenderBackend backend)
    {
        if (!ReferenceEquals(_createdIn, backend))
        {
            _handle = backend.CreateRenderTarget(Width, Height, Filter);
            _createdIn = backend;
        }
        return _handle;
    }

    public void Release()
    {
        if (_createdIn is not null && _handle.Id != 0) _createdIn.DestroyRenderTarget(_handle);
        _createdIn = null;
        _handle = default;
    }
}

/*
 * Lends render targets to image effects from a pool, so that later requests of the same size and
 * filter reuse them. GetTemporary marks a pool entry as taken and ReleaseTemporary gives it back.
 * ReleaseAll frees whatever effects still hold, while DestroyAll removes the targets from the
 * backend and empties the pool.
 */
namespace Rondu.Platform.Rendering;

/// <summary>Temporary targets and blits for image effects; targets are pooled across frames.</summary>
public sealed class ImageEffectContext
{
    private struct Pooled
    {
        public RenderTargetHandle Handle;
        public TextureFilter Filter;
        public bool InUse;
    }

    private readonly List<Pooled> _pool = [];

    internal ImageEffectContext(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }

    /// <summary>Pixel size of the picture being processed.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    public RenderTargetHandle GetTemporary(int width, int height, TextureFilter filter = TextureFilter.Bilinear)
    {
        // A halved size can reach zero: 1 / 2 is 0, and becomes 1 here.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        for (var i = 0; i < _pool.Count; i++)
        {
            // Pooled is a struct, so p is a copy; without writing it back to the list the entry
            // would stay marked free.
            var p = _pool[i];
            if (p.InUse || p.Handle.Width != width || p.Handle.Height != height || p.Filter != filter) continue;
            p.InUse = true;
            _pool[i] = p;
            return p.Handle;
        }
        var handle = Backend.CreateRenderTarget(width, height, filter);
        _pool.Add(new Pooled { Handle = handle, Filter = filter, InUse = true });
        return handle;
    }

    /// <summary>
    /// A handle that is not in the pool, such as the screen, matches no entry and is ignored.
    /// </summary>
    public void ReleaseTemporary(RenderTargetHandle target)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            if (_pool[i].Handle.Id != target.Id) continue;
            var p = _pool[i];
            p.InUse = false;
            _pool[i] = p;
            return;
        }
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/>, through a material pass when given.</summary>
    public void Blit(RenderTargetHandle source, RenderTargetHandle destination, Material? material = null, int pass = 0)
    {
        // Apply sets the material's parameters on the backend, so it has to run before the draw.
        var shader = material is null ? ShaderHandle.Default : material.Apply(Backend, pass);
        Backend.Blit(source.Texture, destination, shader);
    }

    internal void ReleaseAll()
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var p = _pool[i];
            p.InUse = false;
            _pool[i] = p;
        }
    }

    internal void DestroyAll()
    {
        foreach (var p in _pool) Backend.DestroyRenderTarget(p.Handle);
        _pool.Clear();
    }
}

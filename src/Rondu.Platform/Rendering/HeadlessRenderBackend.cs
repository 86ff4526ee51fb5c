using System.Numerics;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Rendering;

/// <summary>
/// A backend without a window: it keeps what each frame would draw (<see cref="Records"/>) so that tests can
/// ask what is on screen, where, how large, how transparent and in which order. Textures, targets and shaders
/// are counted but hold no pixels; text is measured with a fixed-advance model (half the size for narrow
/// characters, the full size for wide ones such as Japanese). A capture gives the viewport filled with the colour
/// the screen was last cleared to. Nothing here allocates per frame once its buffers have grown.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    // A plain array written in place: a list's Add copies each record twice more, and the records carry
    // references, so every copy goes through the collector's write barrier.
    private DrawRecord[] _records = new DrawRecord[1024];
    private int _recordCount;
    private readonly RecordList _recordView;
    private int _recordHighWater;
    private readonly Dictionary<int, (int W, int H)> _textures = [];
    private readonly Dictionary<int, RenderTargetHandle> _targets = [];
    private readonly Dictionary<int, string> _shaders = [];
    private int _nextId = 1;
    private RenderTargetHandle _pass;
    private bool _inPass;
    private FrameView _view;
    private Color _screenClear = Color.Black;
    private Color _lastScreenClear = Color.Black;
    private bool _frameOpen;

    public string Name => "headless";

    /// <summary>This (or, between frames, the last) frame's draws in call order.</summary>
    public IReadOnlyList<DrawRecord> Records => _recordView;

    public HeadlessRenderBackend() => _recordView = new RecordList(this);

    private sealed class RecordList(HeadlessRenderBackend owner) : IReadOnlyList<DrawRecord>
    {
        public int Count => owner._recordCount;

        public DrawRecord this[int index] =>
            (uint)index < (uint)owner._recordCount ? owner._records[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<DrawRecord> GetEnumerator()
        {
            for (var i = 0; i < owner._recordCount; i++) yield return owner._records[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private ref DrawRecord NextRecord(out int index)
    {
        if (_recordCount == _records.Length) Array.Resize(ref _records, _records.Length * 2);
        index = _recordCount++;
        return ref _records[index];
    }

    public long FramesEnded { get; private set; }
    public FrameView LastView => _view;
    public int TextureCount => _textures.Count;
    public int RenderTargetCount => _targets.Count;
    public int ShaderCount => _shaders.Count;

    /// <summary>Uniform values last set, by shader and location, for assertions on materials.</summary>
    public Dictionary<(int Shader, int Location), Vector4> ShaderValues { get; } = [];

    /// <summary>A shader's fragment source, for tests that check which program an effect used.</summary>
    public string? GetShaderSource(ShaderHandle shader) => _shaders.GetValueOrDefault(shader.Id);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter)
    {
        if (rgba.Length < width * height * 4) Log.Error($"Texture {width}×{height} given {rgba.Length} bytes.");
        var id = _nextId++;
        _textures[id] = (width, height);
        return new TextureHandle(id, width, height);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba) { }

    public void DestroyTexture(TextureHandle texture) => _textures.Remove(texture.Id);

    public RenderTargetHandle CreateRenderTarget(int width, int height, TextureFilter filter)
    {
        var tex = new TextureHandle(_nextId++, width, height);
        _textures[tex.Id] = (width, height);
        var rt = new RenderTargetHandle(_nextId++, tex, width, height);
        _targets[rt.Id] = rt;
        return rt;
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        _targets.Remove(target.Id);
        _textures.Remove(target.Texture.Id);
    }

    public ShaderHandle CreateShader(string? vertexSource, string fragmentSource)
    {
        var id = _nextId++;
        _shaders[id] = fragmentSource;
        return new ShaderHandle(id);
    }

    public void DestroyShader(ShaderHandle shader) => _shaders.Remove(shader.Id);

    // Locations are found by name in the source, so a misspelt parameter reads as absent, as on a real device.
    public int GetShaderParameter(ShaderHandle shader, string name)
    {
        if (!_shaders.TryGetValue(shader.Id, out var src)) return -1;
        var at = src.IndexOf(name, StringComparison.Ordinal);
        return at < 0 ? -1 : at;
    }

    public void SetShaderFloat(ShaderHandle shader, int parameter, float value) =>
        ShaderValues[(shader.Id, parameter)] = new Vector4(value, 0, 0, 0);

    public void SetShaderVector(ShaderHandle shader, int parameter, Vector4 value) =>
        ShaderValues[(shader.Id, parameter)] = value;

    public void BeginFrame(in FrameView view)
    {
        if (_frameOpen) Log.Warning("BeginFrame while a frame is open.");
        _frameOpen = true;
        _view = view;
        _recordCount = 0; // overwritten as the frame draws; EndFrame lets go of what lies beyond
    }

    public void BeginPass(RenderTargetHandle target, Vector2 viewSize)
    {
        if (_inPass) Log.Warning("BeginPass inside a pass.");
        _inPass = true;
        _pass = target;
    }

    public void Clear(Color color)
    {
        if (_pass.IsScreen) _screenClear = color;
        NextRecord(out var index) = new DrawRecord(DrawKind.Clear, index, _pass.Id, null, 0, Matrix3x2.Identity, default, default, color, 0, null, 0, false);
    }

    public void DrawSprite(in SpriteDraw draw) =>
        NextRecord(out var index) = new DrawRecord(DrawKind.Sprite, index, _pass.Id, draw.Owner, draw.Texture.Id, draw.Transform, draw.Local.Center,
            draw.Local.Size, draw.Color, draw.SortOrder, null, draw.Shader.Id, draw.IsSliced);

    public void DrawText(in TextDraw draw) =>
        NextRecord(out var index) = new DrawRecord(DrawKind.Text, index, _pass.Id, draw.Owner, 0, draw.Transform, draw.Box.Center,
            draw.Box.Size, draw.Color, draw.SortOrder, draw.Text, 0, false);

    public void EndPass() => _inPass = false;

    public void Blit(TextureHandle source, RenderTargetHandle destination, ShaderHandle shader)
    {
        if (destination.IsScreen) _screenClear = _lastScreenClear; // the effect's output covers the screen
        NextRecord(out var index) = new DrawRecord(DrawKind.Blit, index, destination.Id, null, source.Id, Matrix3x2.Identity, default,
            new Vector2(source.Width, source.Height), Color.White, 0, null, shader.Id, false);
    }

    public void EndFrame()
    {
        // Slots past this frame's draws still hold an earlier frame's owners and texts.
        if (_recordHighWater > _recordCount) Array.Clear(_records, _recordCount, _recordHighWater - _recordCount);
        _recordHighWater = _recordCount;
        _frameOpen = false;
        _lastScreenClear = _screenClear;
        FramesEnded++;
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, float lineSpacing)
    {
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { widest = Math.Max(widest, line); line = 0; lines++; continue; }
            line += IsWide(ch) ? fontSize : fontSize * 0.5f;
        }
        widest = Math.Max(widest, line);
        return new Vector2(widest, fontSize * (1 + (lines - 1) * lineSpacing));
    }

    private static bool IsWide(char ch) => ch >= 0x1100 && !(ch >= 0xFF61 && ch <= 0xFFDC);

    public bool TryCaptureScreen(out CapturedImage? image)
    {
        var w = (int)_view.Viewport.Width;
        var h = (int)_view.Viewport.Height;
        if (FramesEnded == 0 || w <= 0 || h <= 0) { image = null; return false; }
        image = Filled(w, h, _lastScreenClear);
        return true;
    }

    public bool TryReadRenderTarget(RenderTargetHandle target, out CapturedImage? image)
    {
        if (!_targets.ContainsKey(target.Id)) { image = null; return false; }
        image = Filled(target.Width, target.Height, Color.Black);
        return true;
    }

    /// <summary>Draw records of one owner (a renderer or UI component) in this frame.</summary>
    public List<DrawRecord> DrawsOf(object owner)
    {
        var list = new List<DrawRecord>();
        for (var i = 0; i < _recordCount; i++)
            if (ReferenceEquals(_records[i].Owner, owner)) list.Add(_records[i]);
        return list;
    }

    /// <summary>Whether the owner drew anything visible (alpha above zero) this frame.</summary>
    public bool IsVisible(object owner)
    {
        for (var i = 0; i < _recordCount; i++)
            if (ReferenceEquals(_records[i].Owner, owner) && _records[i].Color.A > 0f) return true;
        return false;
    }

    private static CapturedImage Filled(int w, int h, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new CapturedImage(w, h, px);
    }

    public void Dispose()
    {
        _textures.Clear();
        _targets.Clear();
        _shaders.Clear();
    }
}

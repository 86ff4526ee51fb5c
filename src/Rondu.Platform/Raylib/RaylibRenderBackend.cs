/*
 * Turns sprite, text and blit requests into textured quads for Raylib's batcher and shows the
 * finished picture in the window. A frame runs BeginFrame, then passes (BeginPass, drawing,
 * EndPass) and blits, then EndFrame; drawing outside a pass is ignored. DrawSprite, DrawText and
 * Blit all end in EmitQuad, which transforms corners on the CPU and counts the batches that Flush
 * later submits. Callers hold integer ids, looked up in the texture, target and shader tables.
 * UpdateTexture, the destroy methods and the shader setters call Flush first, so quads already
 * queued are drawn with the old state.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rondu.Platform.Diagnostics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Text;
using Color = Rondu.Platform.Rendering.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;
using Shader = Raylib_cs.Shader;
using TextureFilter = Rondu.Platform.Rendering.TextureFilter;

namespace Rondu.Platform.Raylib;

/// <summary>
/// Draws through Raylib's OpenGL batcher. Each frame is drawn into an off-screen target the size of the
/// letterboxed viewport, then put into the window between black bars; the last frame can therefore be read
/// back at any time for a screenshot. Passes use a y-up projection centred on the origin, so game units go to
/// the GPU as they are and quads that share a texture and shader are batched into one draw call.
/// Render targets are stored bottom row first (as OpenGL does); sampling accounts for that.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    /// <summary>
    /// OpenGL's own enum values, because rlgl takes blend factors and equations as raw GL integers.
    /// </summary>
    private const int GlOne = 1, GlZero = 0, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly struct TextureEntry(RlTexture texture, bool bottomUp)
    {
        public readonly RlTexture Texture = texture;
        /// <summary>
        /// True for the colour texture of a render target. EmitQuad then flips v, and
        /// DestroyTexture and Dispose leave the texture to the target that owns it.
        /// </summary>
        public readonly bool BottomUp = bottomUp;
    }

    private readonly Dictionary<int, TextureEntry> _textures = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private readonly Dictionary<int, Shader> _shaders = new();
    /// <summary>
    /// One counter serves all three tables. It starts at 1 because id 0 is taken: it selects the
    /// white texture in DrawSprite and the plain shader in UseShader.
    /// </summary>
    private int _nextId = 1;

    /// <summary>
    /// A single white pixel. Multiplied by the vertex colour it gives a solid fill, and it also
    /// stands in for a texture id that is not in the table.
    /// </summary>
    private readonly RlTexture _white;
    private RenderTexture2D _frame;
    private bool _hasFrame;
    /// <summary>
    /// Set once a pass or blit to the screen has ended and cleared when the frame target is
    /// recreated, so a capture never reads a target nothing was drawn into.
    /// </summary>
    private bool _frameDrawn;
    private FrameView _view;
    private bool _inFrame;
    private bool _inPass;
    private bool _passIsFrame;
    private RenderTargetHandle _passTarget;
    /// <summary>
    /// Target pixels per view unit of the pass begun last. It keeps its value after EndPass, and
    /// PrepareGlyphs uses it between passes.
    /// </summary>
    private float _passPixelsPerUnit = 1f;
    /// <summary>
    /// The id from our shader table, not the GL program id; 0 means the plain shader.
    /// </summary>
    private int _activeShader;

    private readonly GlyphAtlas? _atlas;
    /// <summary>
    /// GL copies of the atlas pages, where index i here is page i of the atlas. UploadAtlas keeps
    /// the two in step.
    /// </summary>
    private readonly List<RlTexture> _atlasPages = new();
    /// <summary>
    /// Reused from one layout to the next and passed by ref, so the layout can put a larger array
    /// in its place. Read the field after the call, not a copy taken before it.
    /// </summary>
    private PlacedGlyph[] _placed = new PlacedGlyph[256];

    private readonly RaylibWindow? _window;

    /// <param name="atlas">Glyphs for text; without one, text is measured as empty and not drawn.</param>
    /// <param name="window">The window frames go to, asked before each present whether it is still there.</param>
    public RaylibRenderBackend(GlyphAtlas? atlas, RaylibWindow? window = null)
    {
        _atlas = atlas;
        _window = window;
        Span<byte> white = [255, 255, 255, 255];
        // This uploads to the GPU, so the window with its GL context must be open before the
        // backend is constructed.
        _white = LoadTexture(1, 1, white);
    }

    public string Name => "raylib";

    /// <summary>Quads sent to the batcher in the last frame (sprites, slices and glyphs).</summary>
    public int QuadsLastFrame { get; private set; }
    private int _quads;

    /// <summary>Draw calls the batcher made of those quads in the last frame (a texture change or a flush ends one).</summary>
    public int DrawCallsLastFrame { get; private set; }
    private int _drawCalls;
    /// <summary>
    /// Quads queued since the last counted draw call. Above zero means a draw call is still owed,
    /// which EmitQuad or Flush adds to the count.
    /// </summary>
    private int _pendingQuads;
    private uint _batchTexture;

    /// <summary>
    /// Time the last frame spent inside the GL driver: handing batches over, clearing, switching targets and
    /// presenting. With a software driver this is where the rasterising happens; the rest of a frame is ours.
    /// </summary>
    public TimeSpan DriverTimeLastFrame { get; private set; }
    /// <summary>
    /// Raw Stopwatch ticks summed over the frame. Flush times itself, so callers start their own
    /// timer after calling it and no span is counted twice.
    /// </summary>
    private long _driverTicks;

    // ---- resources ----

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter)
    {
        // Four bytes a pixel, so 2x2 needs at least 16 bytes. Extra bytes are accepted and not
        // read.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            Log.Error($"raylib: texture {width}x{height} with {rgba.Length} bytes refused");
            return default;
        }
        var t = LoadTexture(width, height, rgba);
        RL.SetTextureFilter(t, ToRaylib(filter));
        var id = _nextId++;
        _textures[id] = new TextureEntry(t, bottomUp: false);
        return new TextureHandle(id, width, height);
    }

    public unsafe void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        // A render target's texture can't be overwritten from here. That case, an unknown id and a
        // buffer too short for the size given at creation all return without a log line.
        if (!_textures.TryGetValue(texture.Id, out var e) || e.BottomUp) return;
        if (rgba.Length < e.Texture.Width * e.Texture.Height * 4) return;
        // Queued quads may still sample the old pixels, so they are drawn before the upload.
        Flush();
        fixed (byte* p = rgba) RL.UpdateTexture(e.Texture, p);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!_textures.Remove(texture.Id, out var e)) return;
        // Removing first saves a second lookup; a target's texture goes straight back in, since
        // DestroyRenderTarget frees it together with the target.
        if (e.BottomUp) { _textures[texture.Id] = e; return; } // belongs to a render target
        Flush();
        RL.UnloadTexture(e.Texture);
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height, TextureFilter filter)
    {
        // Sizes below 1 are raised to 1, and the returned handle carries the raised size.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var rt = RL.LoadRenderTexture(width, height);
        if (rt.Id == 0)
        {
            Log.Error($"raylib: could not create a {width}x{height} render target");
            return default;
        }
        RL.SetTextureFilter(rt.Texture, ToRaylib(filter));
        // Without clamping, filtering at an edge would blend in pixels from the opposite edge.
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        // A target takes two ids: one for its texture, so it can be drawn like any sprite, and one
        // for the target as a place to draw into.
        var texId = _nextId++;
        _textures[texId] = new TextureEntry(rt.Texture, bottomUp: true);
        var id = _nextId++;
        _targets[id] = rt;
        return new RenderTargetHandle(id, new TextureHandle(texId, width, height), width, height);
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (!_targets.Remove(target.Id, out var rt)) return;
        Flush();
        // The texture entry goes too, as unloading the target frees its colour texture. A sprite
        // that still names the id is then drawn white.
        _textures.Remove(target.Texture.Id);
        RL.UnloadRenderTexture(rt);
    }

    public ShaderHandle CreateShader(string? vertexSource, string fragmentSource)
    {
        var shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        // On failure Raylib can return the default shader's id rather than 0, so both are checked.
        // The caller gets a handle that still draws.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("raylib: shader did not compile (see the lines above); drawing with the plain shader instead");
            return ShaderHandle.Default;
        }
        var id = _nextId++;
        _shaders[id] = shader;
        return new ShaderHandle(id);
    }

    public void DestroyShader(ShaderHandle shader)
    {
        if (!_shaders.Remove(shader.Id, out var s)) return;
        Flush();
        // The shader has already left the table but may still be bound, so the plain one is put
        // back before the program is freed.
        if (_activeShader == shader.Id) UseShader(0);
        RL.UnloadShader(s);
    }

    /// <summary>
    /// Gives -1 for an unknown shader, as Raylib does for an unknown uniform. The setters ignore
    /// negative locations, so callers may pass the result on unchecked.
    /// </summary>
    public int GetShaderParameter(ShaderHandle shader, string name) =>
        _shaders.TryGetValue(shader.Id, out var s) ? RL.GetShaderLocation(s, name) : -1;

    public unsafe void SetShaderFloat(ShaderHandle shader, int parameter, float value)
    {
        if (parameter < 0 || !_shaders.TryGetValue(shader.Id, out var s)) return;
        // A uniform holds for the whole batch, so quads queued under the old value must be drawn
        // before it changes.
        Flush();
        RL.SetShaderValue(s, parameter, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Vector parameters are vec4 uniforms in the shader.</summary>
    public unsafe void SetShaderVector(ShaderHandle shader, int parameter, Vector4 value)
    {
        if (parameter < 0 || !_shaders.TryGetValue(shader.Id, out var s)) return;
        Flush();
        RL.SetShaderValue(s, parameter, &value, ShaderUniformDataType.Vec4);
    }

    // ---- frame ----

    public void BeginFrame(in FrameView view)
    {
        _view = view;
        _quads = 0;
        _drawCalls = 0;
        _driverTicks = 0;
        var w = Math.Max(1, (int)MathF.Round(view.Viewport.Width));
        var h = Math.Max(1, (int)MathF.Round(view.Viewport.Height));
        // The target is kept while the rounded viewport size stays the same, for example 639.6 and
        // 640.2 both give 640. A new size frees the old picture, and captures fail until something
        // is drawn to the screen target.
        if (!_hasFrame || _frame.Texture.Width != w || _frame.Texture.Height != h)
        {
            if (_hasFrame) RL.UnloadRenderTexture(_frame);
            _frame = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_frame.Texture, RlTextureFilter.Bilinear);
            _hasFrame = true;
            _frameDrawn = false;
        }
        var driverStart = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
        Rlgl.DisableBackfaceCulling();
        _inFrame = true;
    }

    public void BeginPass(RenderTargetHandle target, Vector2 viewSize)
    {
        // An open pass is closed even when the new target turns out to be unknown. In that case no
        // pass is open afterwards and drawing is dropped until the next successful BeginPass.
        if (_inPass) EndPass();
        RenderTexture2D rt;
        if (target.IsScreen) rt = _frame;
        else if (!_targets.TryGetValue(target.Id, out rt)) return;
        _passIsFrame = target.IsScreen;
        _passTarget = target;
        var driverStart = Stopwatch.GetTimestamp();
        RL.BeginTextureMode(rt);
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
        // A transform that mirrors a quad reverses its winding, and with culling on it would
        // vanish.
        Rlgl.DisableBackfaceCulling();
        // Must follow BeginTextureMode, which loads a projection of its own.
        SetProjection(viewSize.X, viewSize.Y);
        // Straight-alpha blending for colour, and alpha that accumulates, so targets keep a usable alpha.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // With these factors, alpha 0.5 drawn over alpha 0.5 gives 0.5 + 0.5 * 0.5 = 0.75; using
        // the colour factors for alpha too would leave it at 0.5.
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        // A target 1280 pixels wide showing 640 units gives 2, so text is laid out for twice the
        // pixels. A view width of zero or less falls back to 1.
        _passPixelsPerUnit = viewSize.X > 0 ? rt.Texture.Width / viewSize.X : 1f;
        _inPass = true;
    }

    public void Clear(Color color)
    {
        if (!_inPass) return;
        // Quads queued before the clear must reach the target first, or they would be drawn on top
        // of it.
        Flush();
        var driverStart = Stopwatch.GetTimestamp();
        RL.ClearBackground(ToRaylib(color));
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        if (!_inPass) return;
        UseShader(draw.Shader.Id);

        RlTexture tex;
        var bottomUp = false;
        if (draw.Texture.Id == 0) tex = _white;
        else if (_textures.TryGetValue(draw.Texture.Id, out var e)) { tex = e.Texture; bottomUp = e.BottomUp; }
        else tex = _white;

        var src = draw.Source;
        // An empty source rectangle stands for the whole texture.
        if (src.Width == 0 || src.Height == 0) src = new RectF(0, 0, tex.Width, tex.Height);
        var c = ToRaylib(draw.Color);
        var m = draw.Transform;
        var local = draw.Local;

        if (!draw.IsSliced)
        {
            EmitQuad(tex, bottomUp, m, local.X, local.Y, local.XMax, local.YMax,
                src.X, src.YMax, src.XMax, src.Y, c);
            return;
        }

        // 9-slice: Border is (left, bottom, right, top) in texture pixels; corners keep BorderScale units per pixel.
        var b = draw.Border;
        var s = draw.BorderScale > 0 ? draw.BorderScale : 1f;
        // Four cut positions an axis make three columns and three rows. For x from 0 to 100,
        // borders of 8 pixels and scale 0.5, the cuts are 0, 4, 96, 100; on a source 32 pixels
        // wide, us is 0, 8, 24, 32.
        Span<float> xs = [local.X, local.X + b.X * s, local.XMax - b.Z * s, local.XMax];
        Span<float> ys = [local.Y, local.Y + b.Y * s, local.YMax - b.W * s, local.YMax];
        // When the quad is smaller than its borders, shrink the corners evenly rather than fold them over.
        FitBorders(xs);
        FitBorders(ys);
        Span<float> us = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        Span<float> vs = [src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y]; // texture rows counted from the top
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                // Skips cells without area, such as the middle column after FitBorders or a side
                // whose border is 0.
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                EmitQuad(tex, bottomUp, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
            }
    }

    private static void FitBorders(Span<float> p)
    {
        // Cuts in order mean the borders fit. Otherwise both shrink by the same factor and meet:
        // borders of 12 and 4 in a width of 12 give cuts 0, 12, 8, 12, k = 12 / 16 = 0.75, and the
        // result 0, 9, 9, 12.
        if (p[1] <= p[2]) return;
        var total = (p[1] - p[0]) + (p[3] - p[2]);
        var size = p[3] - p[0];
        var k = total > 0 ? size / total : 0;
        var first = (p[1] - p[0]) * k;
        p[1] = p[0] + first;
        p[2] = p[1];
    }

    public void DrawText(in TextDraw draw)
    {
        if (!_inPass || _atlas is null || string.IsNullOrEmpty(draw.Text)) return;
        UseShader(0);
        var m = draw.Transform;
        // The length of the transformed x axis, so rotation does not affect it: a quarter turn at
        // scale 2 has M11 = 0 and M12 = 2, which gives 2.
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var align = (int)draw.Alignment;
        // The alignment number is split by three into remainder and quotient: 5 becomes 2 and 1.
        var count = TextLayout.Layout(_atlas, draw.Text, draw.Box.Min, draw.Box.Size, draw.FontSize, draw.LineSpacing,
            align % 3, align / 3, _passPixelsPerUnit * scale, ref _placed);
        // Runs after the layout and before the quads, so that the pages the glyphs refer to have
        // textures in _atlasPages.
        UploadAtlas();
        var c = ToRaylib(draw.Color);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref _placed[i];
            var g = p.Glyph;
            var page = _atlasPages[g.Page];
            EmitQuad(page, false, m, p.Min.X, p.Min.Y, p.Min.X + p.Size.X, p.Min.Y + p.Size.Y,
                g.X, g.Y + g.Height, g.X + g.Width, g.Y, c);
        }
    }

    /// <summary>
    /// Does the layout and upload of DrawText without emitting quads, and needs no open pass. The
    /// pixel scale is that of the pass begun last, or 1 before the first.
    /// </summary>
    public void PrepareGlyphs(in TextDraw draw)
    {
        if (_atlas is null || string.IsNullOrEmpty(draw.Text)) return;
        var m = draw.Transform;
        var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var align = (int)draw.Alignment;
        TextLayout.Layout(_atlas, draw.Text, draw.Box.Min, draw.Box.Size, draw.FontSize, draw.LineSpacing,
            align % 3, align / 3, _passPixelsPerUnit * scale, ref _placed);
        UploadAtlas();
    }

    public void EndPass()
    {
        if (!_inPass) return;
        // Flushed here so the pass's last batch is counted and timed before blend mode and target
        // change.
        Flush();
        RL.EndBlendMode();
        var driverStart = Stopwatch.GetTimestamp();
        RL.EndTextureMode();
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
        if (_passIsFrame) _frameDrawn = true;
        _inPass = false;
    }

    /// <summary>
    /// Stretches the whole source over the whole destination. It ends an open pass and leaves none
    /// open, so drawing needs a new BeginPass afterwards. Unlike DrawSprite, an unknown source
    /// draws nothing; an unknown shader falls back to the plain one.
    /// </summary>
    public void Blit(TextureHandle source, RenderTargetHandle destination, ShaderHandle shader)
    {
        if (_inPass) EndPass();
        RenderTexture2D rt;
        if (destination.IsScreen) rt = _frame;
        else if (!_targets.TryGetValue(destination.Id, out rt)) return;
        if (!_textures.TryGetValue(source.Id, out var e)) return;

        var driverStart = Stopwatch.GetTimestamp();
        RL.BeginTextureMode(rt);
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
        Rlgl.DisableBackfaceCulling();
        var w = rt.Texture.Width;
        var h = rt.Texture.Height;
        SetProjection(w, h);
        // A blit replaces what is there, alpha included.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        UseShader(shader.Id);
        var tw = e.Texture.Width;
        var th = e.Texture.Height;
        // The corners match the projection set above, so the quad covers the target exactly.
        EmitQuad(e.Texture, e.BottomUp, Matrix3x2.Identity, -w * 0.5f, -h * 0.5f, w * 0.5f, h * 0.5f,
            0, th, tw, 0, RlColor.White);
        UseShader(0);
        Flush();
        RL.EndBlendMode();
        driverStart = Stopwatch.GetTimestamp();
        RL.EndTextureMode();
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
        if (destination.IsScreen) _frameDrawn = true;
    }

    public void EndFrame()
    {
        if (_inPass) EndPass();
        if (!_inFrame) return;
        UseShader(0);
        var driverStart = Stopwatch.GetTimestamp();
        // Asked before the first call that touches the window's own surface. When it agrees,
        // EndPresent must follow EndDrawing.
        if (_window is { } window && !window.BeginPresent())
        {
            // The window is gone: the frame stays in its target (a screenshot can still read it), and
            // nothing touches the window, whose size the renderer could no longer ask.
            _inFrame = false;
            // The LastFrame figures keep the values of the last frame that was presented.
            return;
        }
        RL.ClearBackground(RlColor.Black);
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
        var vp = _view.Viewport;
        // The negative height flips the picture, as the target holds its bottom row first while
        // the window's coordinates run from the top.
        var src = new Rectangle(0, 0, _frame.Texture.Width, -_frame.Texture.Height);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        // Bypasses EmitQuad, so this quad is in neither the quad count nor the draw call count.
        RL.DrawTexturePro(_frame.Texture, src, new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0, RlColor.White);
        Flush();
        RL.EndBlendMode();
        driverStart = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        _window?.EndPresent();
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
        _inFrame = false;
        QuadsLastFrame = _quads;
        DrawCallsLastFrame = _drawCalls;
        // The summed ticks are passed as an end time measured from 0, which converts them to a
        // TimeSpan.
        DriverTimeLastFrame = Stopwatch.GetElapsedTime(0, _driverTicks);
    }

    // ---- text and read-back ----

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, float lineSpacing) =>
        _atlas is null ? Vector2.Zero : TextLayout.Measure(_atlas, text, fontSize, lineSpacing);

    /// <summary>
    /// Works between frames as well, since the frame target outlives EndFrame. False until
    /// something has been drawn to the screen target at its present size.
    /// </summary>
    public bool TryCaptureScreen(out CapturedImage? image)
    {
        image = null;
        if (!_hasFrame || !_frameDrawn) return false;
        image = ReadBack(_frame.Texture, opaque: true);
        return image is not null;
    }

    public bool TryReadRenderTarget(RenderTargetHandle target, out CapturedImage? image)
    {
        image = null;
        if (!_targets.TryGetValue(target.Id, out var rt)) return false;
        image = ReadBack(rt.Texture, opaque: false);
        return image is not null;
    }

    private unsafe CapturedImage? ReadBack(RlTexture texture, bool opaque)
    {
        // Draws what is still queued, so the copy includes it.
        Flush();
        var img = RL.LoadImageFromTexture(texture);
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var w = img.Width;
            var h = img.Height;
            var stride = w * 4;
            var pixels = new byte[stride * h];
            var src = new ReadOnlySpan<byte>(img.Data, stride * h);
            // Stored bottom row first: flip so the first row is the top of the picture.
            for (var y = 0; y < h; y++)
                src.Slice((h - 1 - y) * stride, stride).CopyTo(pixels.AsSpan(y * stride, stride));
            // Every fourth byte is alpha. Presenting ignores the frame's alpha, so a capture is
            // made opaque to look like the window.
            if (opaque)
                for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new CapturedImage(w, h, pixels);
        }
        finally
        {
            // The image is native memory, so it is freed on the early return and on an exception
            // too.
            RL.UnloadImage(img);
        }
    }

    // ---- helpers ----

    private void EmitQuad(RlTexture tex, bool bottomUp, in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0Px, float vBottomPx, float u1Px, float vTopPx, RlColor c)
    {
        // (x0, y0) is the bottom-left corner in local units; texture coordinates come in pixels from the top.
        var iw = 1f / tex.Width;
        var ih = 1f / tex.Height;
        var u0 = u0Px * iw;
        var u1 = u1Px * iw;
        float vb, vt;
        // In a target 100 pixels high, the top 25 rows have vTopPx 0 and vBottomPx 25, which
        // become v = 1 and 0.75, the end where OpenGL keeps the top of the picture.
        if (bottomUp) { vb = 1f - vBottomPx * ih; vt = 1f - vTopPx * ih; }
        else { vb = vBottomPx * ih; vt = vTopPx * ih; }

        var p00 = Vector2.Transform(new Vector2(x0, y0), m);
        var p10 = Vector2.Transform(new Vector2(x1, y0), m);
        var p11 = Vector2.Transform(new Vector2(x1, y1), m);
        var p01 = Vector2.Transform(new Vector2(x0, y1), m);

        // The batcher starts a new draw call when the texture changes.
        if (tex.Id != _batchTexture && _pendingQuads > 0) { _drawCalls++; _pendingQuads = 0; }
        _batchTexture = tex.Id;
        _pendingQuads++;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Top left, bottom left, bottom right, top right: counter-clockwise in the y-up view.
        Rlgl.TexCoord2f(u0, vt); Rlgl.Vertex2f(p01.X, p01.Y);
        Rlgl.TexCoord2f(u0, vb); Rlgl.Vertex2f(p00.X, p00.Y);
        Rlgl.TexCoord2f(u1, vb); Rlgl.Vertex2f(p10.X, p10.Y);
        Rlgl.TexCoord2f(u1, vt); Rlgl.Vertex2f(p11.X, p11.Y);
        Rlgl.End();
        _quads++;
    }

    private static void SetProjection(float width, float height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // A width of 640 runs from -320 to 320. The model matrix stays identity because EmitQuad
        // has already transformed the corners, which lets quads with different transforms share a
        // batch.
        Rlgl.Ortho(-width * 0.5, width * 0.5, -height * 0.5, height * 0.5, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void UseShader(int id)
    {
        // An unknown or destroyed shader id draws with the plain shader.
        if (id != 0 && !_shaders.ContainsKey(id)) id = 0;
        // Returning before the flush keeps consecutive quads with the same shader in one batch.
        if (id == _activeShader) return;
        Flush();
        if (_activeShader != 0) RL.EndShaderMode();
        if (id != 0) RL.BeginShaderMode(_shaders[id]);
        _activeShader = id;
    }

    private void Flush()
    {
        // Counts at most one call, because EmitQuad has already counted the batches closed by a
        // texture change.
        if (_pendingQuads > 0) _drawCalls++;
        _pendingQuads = 0;
        var driverStart = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _driverTicks += Stopwatch.GetTimestamp() - driverStart;
    }

    /// <summary>
    /// Brings the GL pages up to date with the atlas: new pages are uploaded whole, known ones just
    /// in their changed rows. Needs an atlas, which both callers check for.
    /// </summary>
    private unsafe void UploadAtlas()
    {
        var pages = _atlas!.Pages;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (i >= _atlasPages.Count)
            {
                var t = LoadTexture(page.Size, page.Size, page.Rgba);
                RL.SetTextureFilter(t, RlTextureFilter.Bilinear);
                _atlasPages.Add(t);
                page.ClearDirty();
                continue;
            }
            if (!page.IsDirty) continue;
            var top = page.DirtyTop;
            // DirtyBottom is inclusive: rows 10 to 14 are 5 rows. Full-width rows are sent because
            // those bytes lie together in Rgba, starting at top * Size * 4.
            var rows = page.DirtyBottom - top + 1;
            fixed (byte* p = &page.Rgba[top * page.Size * 4])
                RL.UpdateTextureRec(_atlasPages[i], new Rectangle(0, top, page.Size, rows), p);
            page.ClearDirty();
        }
    }

    /// <summary>
    /// Reads width * height * 4 bytes through a raw pointer without checking the length, so callers
    /// must make sure the span is long enough.
    /// </summary>
    private static unsafe RlTexture LoadTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            var id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    private static RlTextureFilter ToRaylib(TextureFilter f) => f switch
    {
        TextureFilter.Point => RlTextureFilter.Point,
        TextureFilter.Trilinear => RlTextureFilter.Trilinear,
        _ => RlTextureFilter.Bilinear,
    };

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Needs the GL context, so call it before disposing the RaylibWindow; once the window is
    /// closed it returns without freeing anything.
    /// </summary>
    public void Dispose()
    {
        // With the window gone the process is about to end; the driver is left alone rather than tidied.
        if (!RL.IsWindowReady() || _window is { IsLost: true }) return;
        foreach (var s in _shaders.Values) RL.UnloadShader(s);
        foreach (var rt in _targets.Values) RL.UnloadRenderTexture(rt);
        // Bottom-up entries were freed with their targets in the loop above, and unloading them
        // here would free them twice.
        foreach (var e in _textures.Values) if (!e.BottomUp) RL.UnloadTexture(e.Texture);
        foreach (var t in _atlasPages) RL.UnloadTexture(t);
        if (_hasFrame) RL.UnloadRenderTexture(_frame);
        RL.UnloadTexture(_white);
        _shaders.Clear();
        _targets.Clear();
        _textures.Clear();
        _atlasPages.Clear();
        _hasFrame = false;
    }
}

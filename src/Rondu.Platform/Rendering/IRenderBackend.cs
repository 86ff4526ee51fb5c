using System.Numerics;

namespace Rondu.Platform.Rendering;

/// <summary>
/// What the engine needs from a drawing device. The engine calls, each frame:
/// <c>BeginFrame</c>, then one or more passes (<c>BeginPass</c> … draws … <c>EndPass</c>) and <c>Blit</c>s
/// between targets, then <c>EndFrame</c>. Draws land in call order; the engine has already sorted them.
/// Coordinates are game units, y up, origin at the centre of the pass's view; the backend maps them to pixels
/// (for the screen: into the frame's letterboxed viewport; for a render target: over the whole target).
/// Resource calls may come at any time on the main thread, also outside a frame.
/// </summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>Short name for logs ("raylib", "headless").</summary>
    string Name { get; }

    // ---- resources ----

    /// <summary>Uploads a texture from RGBA bytes (4 per pixel, first row is the top of the picture).</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, TextureFilter filter);

    /// <summary>Replaces a texture's pixels (same size).</summary>
    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba);

    void DestroyTexture(TextureHandle texture);

    RenderTargetHandle CreateRenderTarget(int width, int height, TextureFilter filter);

    void DestroyRenderTarget(RenderTargetHandle target);

    /// <summary>
    /// Compiles a GLSL program (version 330 sources). A null vertex source uses the backend's default one,
    /// which feeds the fragment stage <c>fragTexCoord</c> and <c>fragColor</c> and binds the source texture as
    /// <c>texture0</c>. On a compile error the backend logs it and returns <see cref="ShaderHandle.Default"/>.
    /// </summary>
    ShaderHandle CreateShader(string? vertexSource, string fragmentSource);

    void DestroyShader(ShaderHandle shader);

    /// <summary>The location of a named uniform, or -1 when the program has none.</summary>
    int GetShaderParameter(ShaderHandle shader, string name);

    void SetShaderFloat(ShaderHandle shader, int parameter, float value);

    void SetShaderVector(ShaderHandle shader, int parameter, Vector4 value);

    // ---- frame ----

    /// <summary>Starts a frame for a window of the given size and letterboxed viewport; clears the bars.</summary>
    void BeginFrame(in FrameView view);

    /// <summary>
    /// Directs the following draws to a target (<see cref="RenderTargetHandle.Screen"/> for the viewport).
    /// <paramref name="viewSize"/> is the size in game units that the whole target shows, centred on the origin.
    /// </summary>
    void BeginPass(RenderTargetHandle target, Vector2 viewSize);

    /// <summary>Fills the current pass's target (for the screen: the viewport) with a colour.</summary>
    void Clear(Color color);

    void DrawSprite(in SpriteDraw draw);

    void DrawText(in TextDraw draw);

    /// <summary>
    /// Makes the glyphs of a text ready as <see cref="DrawText"/> would, without drawing it, so that a read-out
    /// that will change later finds every character it can show already made.
    /// </summary>
    void PrepareGlyphs(in TextDraw draw) { }

    void EndPass();

    /// <summary>
    /// Copies a texture over the whole of a target through a shader (Default: a plain copy). Called outside
    /// a pass. Shader parameters set before the call apply.
    /// </summary>
    void Blit(TextureHandle source, RenderTargetHandle destination, ShaderHandle shader);

    /// <summary>Finishes the frame and presents it.</summary>
    void EndFrame();

    // ---- text and read-back ----

    /// <summary>Size in units of text drawn at <paramref name="fontSize"/> units per line; '\n' starts a line.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, float lineSpacing);

    /// <summary>The last finished frame's viewport as upright RGBA pixels; false when there is none.</summary>
    bool TryCaptureScreen(out CapturedImage? image);

    /// <summary>A render target's pixels as upright RGBA.</summary>
    bool TryReadRenderTarget(RenderTargetHandle target, out CapturedImage? image);
}

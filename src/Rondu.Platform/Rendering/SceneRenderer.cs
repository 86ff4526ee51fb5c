/*
 * Draws the scene through the render backend from lists of enabled sprite renderers, cameras and
 * canvases. Render runs the frame: it brings the sprite order up to date, sorts the cameras, lets
 * RenderCamera draw world, canvases and image effects, and finishes with the overlay canvases.
 * RenderCameraNow uses the same path for a single camera outside the frame. The sort buffers are
 * shared fields that hold a result just until the next sort, so a caller has to consume one before
 * asking for another. Raycast targets are collected with the same canvas sort and tree order as
 * drawing, so hit order matches what is seen.
 */
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Loop;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu.Platform.Rendering;

/// <summary>
/// Turns the scene into draw calls each frame: every camera in depth order (world sprites, then its camera-mode
/// canvases, then its image effects), then the overlay canvases. Works from lists kept up to date as components
/// enable and disable, and sorts into reused buffers, so a frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Holds copies of the sort keys next to the renderer, so comparisons need not go back to the
    /// component; UpdateDrawOrder has to refresh them.
    /// </summary>
    private struct SortEntry
    {
        public int Layer;
        public int Order;
        public long Sequence;
        public SpriteRenderer Renderer;
    }

    private readonly Engine _engine;
    private readonly ComponentList _renderers = new(ComponentHooks.RendererSlot, compactWhenFull: true);
    private readonly ComponentList _cameras = new(ComponentHooks.CameraSlot);
    private readonly ComponentList _canvases = new(ComponentHooks.CanvasSlot);
    private SortEntry[] _sorted = new SortEntry[256];
    /// <summary>
    /// Entries below this count are the current draw order; the rest of _sorted is spare room.
    /// </summary>
    private int _sortedCount;
    // Every sprite renderer that exists, enabled or not. The draw lists are sized for all of them when they are
    // made, so renderers that show up later (a burst, an actor walking on) never grow a list mid-play.
    private int _rendererPopulation;
    /// <summary>
    /// The _renderers.Version that _sorted was built from; a mismatch means renderers joined or
    /// left, and forces a rebuild.
    /// </summary>
    private int _sortedVersion = -1;
    private Camera[] _cameraOrder = new Camera[8];
    private Canvas[] _canvasOrder = new Canvas[8];
    private IImageEffect[] _effects = new IImageEffect[4];
    /// <summary>
    /// One counter numbers renderers, cameras and canvases. It is incremented before use, so the
    /// first number is 1 and 0 can mean "not numbered yet".
    /// </summary>
    private long _sequence;
    private ImageEffectContext? _effectContext;

    internal SceneRenderer(Engine engine) => _engine = engine;

    /// <summary>Colour of the screen where no camera draws, and of the bars.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public int LastFrameDrawCount { get; private set; }

    private IRenderBackend Backend => _engine.Backend;

    internal void RendererCreated()
    {
        // Counts existing renderers rather than enabled ones. The 257th outgrows the initial 256
        // entries, so the sort buffer and the renderer list both go to 512 at creation, before the
        // renderer has to be drawn.
        _rendererPopulation++;
        if (_rendererPopulation <= _sorted.Length) return;
        var size = _sorted.Length;
        while (size < _rendererPopulation) size *= 2;
        Array.Resize(ref _sorted, size);
        _renderers.EnsureCapacity(size);
    }

    internal void RendererDestroyed() => _rendererPopulation--;

    /// <summary>How many renderers the draw lists hold without growing.</summary>
    public int DrawListCapacity => _sorted.Length;

    /// <summary>
    /// The number is given once and survives disabling, so a renderer that comes back keeps its
    /// place among equals.
    /// </summary>
    internal void AddRenderer(SpriteRenderer r) { if (r.Sequence == 0) r.Sequence = ++_sequence; _renderers.Add(r); }
    internal void RemoveRenderer(SpriteRenderer r) => _renderers.Remove(r);
    /// <summary>
    /// Unlike renderers and canvases, a camera gets a new number at each registration, so one that
    /// is enabled again draws after the others of its depth.
    /// </summary>
    internal void AddCamera(Camera c) { c.LastRegistrationOrder = ++_sequence; _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddCanvas(Canvas c) { if (c.Sequence == 0) c.Sequence = ++_sequence; _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Keeps every overlay canvas sized to the window's layout; called after each poll.</summary>
    internal void FitCanvases(ScreenLayout layout)
    {
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i] is Canvas c) c.FitTo(layout);
    }

    internal void Render()
    {
        // The lists are compacted before anything is sorted or drawn from them in this frame.
        _renderers.Compact();
        _cameras.Compact();
        _canvases.Compact();
        var backend = Backend;
        var layout = _engine.Layout;
        var s = layout.Screen;
        backend.BeginFrame(new FrameView(layout.WindowWidth, layout.WindowHeight, new RectF(s.X, s.Y, s.Width, s.Height),
            ScreenLayout.CanvasWidth, layout.CanvasHeight));
        _draws = 0;

        UpdateDrawOrder();
        var cameraCount = SortCameras();
        var screenDrawn = false;
        for (var i = 0; i < cameraCount; i++)
        {
            var cam = _cameraOrder[i];
            if (cam.TargetTexture is null && !screenDrawn)
            {
                screenDrawn = true;
            }
            RenderCamera(cam, clearScreen: cam.TargetTexture is null && i == FirstScreenCamera(cameraCount));
            _cameraOrder[i] = null!;
        }
        // With no camera drawing to the screen, nothing else would clear it before the overlay
        // canvases are drawn.
        if (!screenDrawn)
        {
            backend.BeginPass(RenderTargetHandle.Screen, new Vector2(ScreenLayout.CanvasWidth, layout.CanvasHeight));
            backend.Clear(ClearColor);
            backend.EndPass();
        }

        var canvasCount = SortCanvases(CanvasRenderMode.ScreenOverlay, null);
        if (canvasCount > 0)
        {
            // Overlay canvases share one pass in canvas units and come after the cameras, so
            // camera image effects do not touch them.
            backend.BeginPass(RenderTargetHandle.Screen, new Vector2(ScreenLayout.CanvasWidth, layout.CanvasHeight));
            for (var i = 0; i < canvasCount; i++) { DrawCanvas(_canvasOrder[i]); _canvasOrder[i] = null!; }
            backend.EndPass();
        }
        backend.EndFrame();
        // Takes back temporaries that effects did not release; otherwise they would stay marked in
        // use and later frames would have to create more.
        _effectContext?.ReleaseAll();
        LastFrameDrawCount = _draws;
    }

    /// <summary>
    /// Counts sprites and canvas graphics handed over for drawing. Render resets it at the start of
    /// a frame and publishes it at the end; DrawTree also passes the running value to each graphic.
    /// </summary>
    private int _draws;

    /// <summary>Draws one camera outside the frame loop, into its target texture (captures).</summary>
    internal void RenderCameraNow(Camera cam)
    {
        if (cam.TargetTexture is null)
        {
            Diagnostics.Log.Warning($"Camera '{cam.Name}' has no target texture; nothing to render into.");
            return;
        }
        // Enabled renderers may have changed since the last frame, so the draw order is refreshed
        // here too. Nothing is cleared on this path unless the camera clears each frame or has
        // active effects.
        _renderers.Compact();
        UpdateDrawOrder();
        RenderCamera(cam, clearScreen: false);
        _effectContext?.ReleaseAll();
    }

    private int FirstScreenCamera(int count)
    {
        for (var i = 0; i < count; i++)
            if (_cameraOrder[i].TargetTexture is null) return i;
        return -1;
    }

    private void RenderCamera(Camera cam, bool clearScreen)
    {
        var backend = Backend;
        var layout = _engine.Layout;
        RenderTargetHandle target;
        float aspect;
        int pixelW, pixelH;
        if (cam.TargetTexture is { } rt)
        {
            target = rt.GetHandle(backend);
            pixelW = rt.Width;
            pixelH = rt.Height;
        }
        else
        {
            target = RenderTargetHandle.Screen;
            // A window without area still yields a size of at least 1x1, which the effect targets
            // below are created with.
            pixelW = Math.Max(1, layout.Screen.Width);
            pixelH = Math.Max(1, layout.Screen.Height);
        }
        // The screen's aspect comes from canvas units, a texture's from its pixels. A 400x200
        // texture has aspect 2; with OrthographicSize 100 the view is 200 units high and 400 wide.
        aspect = target.IsScreen ? ScreenLayout.CanvasWidth / layout.CanvasHeight : (float)pixelW / pixelH;
        var viewH = cam.MatchCanvas && target.IsScreen ? layout.CanvasHeight : cam.OrthographicSize * 2f;
        var view = new Vector2(viewH * aspect, viewH);

        var effectCount = CollectEffects(cam);
        var ctx = effectCount > 0 ? (_effectContext ??= new ImageEffectContext(backend)) : null;
        // Without effects the camera draws straight into its target. With effects it draws into a
        // temporary first, and the last effect writes the target.
        var pass = target;
        if (ctx is not null)
        {
            ctx.Width = pixelW;
            ctx.Height = pixelH;
            pass = ctx.GetTemporary(pixelW, pixelH);
        }

        backend.BeginPass(pass, view);
        // A pooled temporary may still hold an earlier picture, so it is cleared even if the
        // camera does not clear each frame.
        if (cam.ClearEachFrame || clearScreen || ctx is not null) backend.Clear(cam.BackgroundColor);
        DrawWorld(cam);
        // These canvases are drawn in the same pass as the world, so the camera's image effects
        // apply to them as well.
        var n = SortCanvases(CanvasRenderMode.Camera, cam);
        for (var i = 0; i < n; i++) { DrawCanvas(_canvasOrder[i]); _canvasOrder[i] = null!; }
        backend.EndPass();

        if (ctx is null) return;
        var source = pass;
        for (var i = 0; i < effectCount; i++)
        {
            // Each effect reads what the one before wrote, and the last writes the target. With
            // three effects that hold no temporaries themselves, the picture goes from A to B,
            // back to A, then to the target: A is released after the first effect, so the second
            // gets it again.
            var dest = i == effectCount - 1 ? target : ctx.GetTemporary(pixelW, pixelH);
            try { _effects[i].RenderImage(ctx, source, dest); }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"Image effect {_effects[i].GetType().Name} threw: {e}");
                // A failed effect is replaced by a plain copy, so the next effect, or the target,
                // still receives the picture.
                ctx.Blit(source, dest);
            }
            // Released only after the effect has run; earlier, a request for a temporary could
            // return the very target being read.
            ctx.ReleaseTemporary(source);
            source = dest;
            _effects[i] = null!;
        }
    }

    /// <summary>
    /// Effects run in the order of the components on the camera's object. Inactive ones are left
    /// out here, so the count tells RenderCamera whether a temporary is needed and which effect is
    /// last.
    /// </summary>
    private int CollectEffects(Camera cam)
    {
        var comps = cam.SceneObject.ComponentList;
        var n = 0;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IImageEffect fx || !comps[i].IsActiveAndEnabled || !fx.IsEffectActive) continue;
            if (n == _effects.Length) Array.Resize(ref _effects, n * 2);
            _effects[n++] = fx;
        }
        return n;
    }

    // All enabled renderers in draw order, kept from frame to frame: when nobody joined or left, the keys are
    // refreshed in place and an insertion sort puts back the few that moved, which costs about one pass.
    private void UpdateDrawOrder()
    {
        // Unless the list's version has changed, the entries from the last call are kept and just
        // their keys are refreshed.
        var count = _sortedCount;
        if (_sortedVersion != _renderers.Version)
        {
            count = 0;
            for (var i = 0; i < _renderers.Count; i++)
            {
                if (_renderers[i] is not SpriteRenderer r) continue;
                if (count == _sorted.Length) Array.Resize(ref _sorted, count * 2);
                _sorted[count++] = new SortEntry { Layer = r.SortingLayer, Order = r.SortingOrder, Sequence = r.Sequence, Renderer = r };
            }
            // Clears the entries left over from a longer list, so the buffer does not keep removed
            // renderers alive.
            if (count < _sortedCount) Array.Clear(_sorted, count, _sortedCount - count);
            _sortedCount = count;
            _sortedVersion = _renderers.Version;
            // The sequence number breaks ties, so the order is total and an unstable sort gives the stable result.
            // A cached delegate: the comparer overloads box the comparer and wrap it on every call.
            _sorted.AsSpan(0, count).Sort(SortEntryComparison);
            return;
        }
        // Layer and order can change while a renderer stays in the list, which the version check
        // does not notice, so they are read again.
        for (var i = 0; i < count; i++)
        {
            ref var e = ref _sorted[i];
            e.Layer = e.Renderer.SortingLayer;
            e.Order = e.Renderer.SortingOrder;
        }
        for (var i = 1; i < count; i++)
        {
            // Moves an entry down past those that sort after it. Keys 1, 3, 2 need one shift; an
            // order that is already right costs one comparison per entry.
            var e = _sorted[i];
            var j = i - 1;
            while (j >= 0 && CompareEntries(e, _sorted[j]) < 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = e;
        }
    }

    private void DrawWorld(Camera cam)
    {
        var backend = Backend;
        var camPos = cam.Transform.Position;
        // Only the camera's x and y shift the sprites; its z plays no part here.
        var offset = new Vector2(camPos.X, camPos.Y);
        var mask = cam.CullingMask;
        for (var i = 0; i < _sortedCount; i++)
        {
            var r = _sorted[i].Renderer;
            // Each layer is one bit of the mask: layer 3 is bit value 8, so a mask of 7 hides it
            // and 15 shows it. Masking with 31 keeps the shift within the 32 bits.
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            // A renderer that returns false has nothing to draw, and is not counted.
            if (r.Prepare(backend, offset, out var draw))
            {
                backend.DrawSprite(in draw);
                _draws++;
            }
        }
    }

    /// <summary>
    /// Layer decides first, then order, then sequence: layer 0 with order 5 draws before layer 1
    /// with order -3. CompareTo is used because subtracting extreme values could overflow.
    /// </summary>
    private static int CompareEntries(in SortEntry a, in SortEntry b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private static readonly Comparison<SortEntry> SortEntryComparison = static (a, b) => CompareEntries(a, b);

    /// <summary>
    /// Puts the cameras into the start of _cameraOrder and returns how many there are. Lower depth
    /// comes first, and equal depths follow registration order.
    /// </summary>
    private int SortCameras()
    {
        var n = 0;
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i] is not Camera c) continue;
            if (n == _cameraOrder.Length) Array.Resize(ref _cameraOrder, n * 2);
            _cameraOrder[n++] = c;
        }
        for (var i = 1; i < n; i++)
        {
            var c = _cameraOrder[i];
            var j = i - 1;
            while (j >= 0 && (_cameraOrder[j].Depth > c.Depth || (_cameraOrder[j].Depth == c.Depth && _cameraOrder[j].LastRegistrationOrder > c.LastRegistrationOrder)))
            {
                _cameraOrder[j + 1] = _cameraOrder[j];
                j--;
            }
            _cameraOrder[j + 1] = c;
        }
        return n;
    }

    /// <summary>
    /// Fills the start of the shared _canvasOrder with the outermost canvases of one mode and
    /// returns their count; in camera mode they must also belong to the given camera. Lower
    /// SortOrder comes first and so lies underneath, with ties going to the lower sequence. Callers
    /// null the slots as they go, so the buffer does not hold on to canvases.
    /// </summary>
    private int SortCanvases(CanvasRenderMode mode, Camera? cam)
    {
        var n = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i] is not Canvas c || c.RenderMode != mode) continue;
            if (mode == CanvasRenderMode.Camera && !ReferenceEquals(c.WorldCamera, cam)) continue;
            // DrawTree reaches a nested canvas through the outer one, so listing it as well would
            // draw it twice.
            if (NestedInCanvas(c)) continue;
            if (n == _canvasOrder.Length) Array.Resize(ref _canvasOrder, n * 2);
            _canvasOrder[n++] = c;
        }
        for (var i = 1; i < n; i++)
        {
            var c = _canvasOrder[i];
            var j = i - 1;
            while (j >= 0 && (_canvasOrder[j].SortOrder > c.SortOrder || (_canvasOrder[j].SortOrder == c.SortOrder && _canvasOrder[j].Sequence > c.Sequence)))
            {
                _canvasOrder[j + 1] = _canvasOrder[j];
                j--;
            }
            _canvasOrder[j + 1] = c;
        }
        return n;
    }

    // A canvas inside another canvas draws as part of the outer one's tree.
    private static bool NestedInCanvas(Canvas c)
    {
        // The search goes up through all ancestors, whatever render mode their canvases have. A
        // disabled canvas does not count, so a canvas below it is treated as outermost.
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private void DrawCanvas(Canvas canvas) => DrawTree(canvas.Transform);

    /// <summary>
    /// Draws an object's graphics, then its children in list order, so children cover their parent
    /// and later siblings cover earlier ones. An inactive object ends the walk for its whole
    /// subtree.
    /// </summary>
    private void DrawTree(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        var backend = Backend;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsLive)
            {
                // An exception is reported against its graphic and the walk goes on, so one
                // failing element does not cost the rest of the canvas.
                try { g.Draw(backend, _draws); } catch (Exception e) { Lifecycle.Report(g, "Draw", e); }
                _draws++;
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i]);
    }

    /// <summary>The raycast-target graphics of the overlay canvases, in draw order (last is topmost).</summary>
    internal void CollectRaycastTargets(List<Graphic> into)
    {
        _canvases.Compact();
        var n = SortCanvases(CanvasRenderMode.ScreenOverlay, null);
        for (var i = 0; i < n; i++) { CollectTree(_canvasOrder[i].Transform, into); _canvasOrder[i] = null!; }
    }

    /// <summary>
    /// Walks in the same order as DrawTree, and the two must stay in step: otherwise the last entry
    /// would no longer be the topmost graphic. Results are appended; the list is not emptied first.
    /// </summary>
    private static void CollectTree(Transform t, List<Graphic> into)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsLive: true, RaycastTarget: true } g) into.Add(g);
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) CollectTree(children[i], into);
    }

    public void Dispose() => _effectContext?.DestroyAll();
}

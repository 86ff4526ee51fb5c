using Rondu.Platform.Diagnostics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Tests.Loop;

namespace Rondu.Platform.Tests.Render;

/// <summary>
/// World sprites draw by sorting layer, then order, then creation. The renderer keeps last frame's order, so
/// these check that it follows changes made between frames: a new order, a renderer leaving and coming back.
/// </summary>
[Collection(EngineCollection.Name)]
public class SpriteOrderTests
{
    private static string Drawn(TestEngine t) =>
        string.Join(",", t.Backend.Records.Where(r => r.Kind == DrawKind.Sprite).Select(r => ((SpriteRenderer)r.Owner!).Name));

    [Fact]
    public void DrawOrderFollowsLayerOrderAndCreationAcrossFrames()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateRootObject("root");
        t.Object("cam", root.Transform).AddComponent<Camera>();
        var sprite = Sprite.FromTexture(new Texture2D("px", 1, 1, [255, 255, 255, 255]));
        SpriteRenderer Make(string name, int layer, int order)
        {
            var r = t.Object(name, root.Transform).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayer = layer;
            r.SortingOrder = order;
            return r;
        }
        var a = Make("a", 0, 2);
        var b = Make("b", 0, 1);
        var c = Make("c", 0, 1);
        var d = Make("d", 1, -5);

        t.Step();
        Assert.Equal("b,c,a,d", Drawn(t));

        a.SortingOrder = 0;
        d.SortingLayer = -1;
        t.Step();
        Assert.Equal("d,a,b,c", Drawn(t));

        b.Enabled = false;
        t.Step();
        Assert.Equal("d,a,c", Drawn(t));

        // Back in the list it keeps its creation place among equals.
        b.Enabled = true;
        c.SortingOrder = 0;
        t.Step();
        Assert.Equal("d,a,c,b", Drawn(t));
    }

    [Fact]
    public void Renderers_made_disabled_and_enabled_later_all_at_once_fit_the_draw_lists_made_for_them()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateRootObject("root");
        t.Object("cam", root.Transform).AddComponent<Camera>();
        var sprite = Sprite.FromTexture(new Texture2D("px", 1, 1, [255, 255, 255, 255]));
        // Many more than the lists start with, most of them made disabled.
        var renderers = Enumerable.Range(0, 700).Select(i =>
        {
            var r = t.Object("s" + i, root.Transform).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Enabled = i % 2 == 1;
            return r;
        }).ToArray();
        Assert.True(t.Engine.Renderer.DrawListCapacity >= 700);
        t.Step();

        ThreadAllocations.Settle();
        var before = ThreadAllocations.Bytes;
        // All of them show up in one frame, some leaving and coming back within it.
        foreach (var r in renderers) r.Enabled = true;
        foreach (var r in renderers) { r.Enabled = false; r.Enabled = true; }
        t.Step();
        Assert.Equal(0, ThreadAllocations.Bytes - before);
        Assert.Equal(700, t.Engine.Renderer.LastFrameDrawCount);
    }

    [Fact]
    public void A_renderer_joining_or_leaving_costs_no_allocation()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateRootObject("root");
        t.Object("cam", root.Transform).AddComponent<Camera>();
        var sprite = Sprite.FromTexture(new Texture2D("px", 1, 1, [255, 255, 255, 255]));
        var renderers = Enumerable.Range(0, 40).Select(i =>
        {
            var r = t.Object("s" + i, root.Transform).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 3;
            return r;
        }).ToArray();
        // Every frame one renderer leaves or comes back.
        void Toggle(int frame) => renderers[frame / 2 % renderers.Length].Enabled = frame % 2 == 1;
        for (var f = 0; f < 200; f++) { Toggle(f); t.Step(); }

        ThreadAllocations.Settle();
        var before = ThreadAllocations.Bytes;
        for (var f = 0; f < 200; f++) { Toggle(f); t.Step(); }
        Assert.Equal(0, ThreadAllocations.Bytes - before);
    }
}

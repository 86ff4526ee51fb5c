/*
 * Builds a synthetic scene with a fixed, repeatable load for timing engine frames. Build makes a
 * root, camera and small canvas, then fills up to the asked object count with groups of sprites,
 * handing out Spinner, Pulser and Animator components as it goes. The engine then drives them:
 * Spinner turns its transform on each tick, and Pulser starts an endless routine. Checker makes
 * the pixels for the shared sprite and can be called on its own for other textures.
 */
using System.Collections;
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu.Benchmarks.Platform;

/// <summary>A component with a frame tick, as most game components have.</summary>
public sealed class Spinner : Component
{
    public float Speed { get; set; } = 30f;
    /// <summary>
    /// Scaling by the frame's delta time keeps the turning rate independent of frame rate: at speed
    /// 30, a 0.016 s frame adds 0.48 to the angle.
    /// </summary>
    protected internal override void Tick() => Transform.LocalAngle += Speed * Engine.Time.DeltaTime;
}

/// <summary>Hosts a routine that waits frames and seconds in turn, the way game routines do.</summary>
public sealed class Pulser : Component
{
    /// <summary>
    /// One wait object is yielded on each pass, so the endless loop creates none per step.
    /// </summary>
    private readonly WaitForSeconds _wait = new(0.05f);
    public int Steps { get; set; }

    protected internal override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            Steps++;
            yield return null;
            yield return _wait;
        }
    }
}

/// <summary>Scenes built for the frame benchmarks.</summary>
public static class BenchScene
{
    public static Texture2D Checker(string name, int size)
    {
        var px = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            // Cells are 8 pixels wide, and the parity of column plus row picks the colour. With
            // size 64, pixel 8 is in column 1, row 0: the sum is odd, so it takes the "off"
            // colour.
            var on = ((i % size) / 8 + (i / size) / 8) % 2 == 0;
            px[i * 4] = on ? (byte)255 : (byte)40;
            px[i * 4 + 1] = 200;
            px[i * 4 + 2] = on ? (byte)80 : (byte)220;
            px[i * 4 + 3] = 255;
        }
        return new Texture2D(name, size, size, px);
    }

    /// <summary>
    /// A camera and <paramref name="objects"/> scene objects in all: groups of sprites under parents (some
    /// spinning), <paramref name="routines"/> routine hosts, <paramref name="animators"/> animators playing looping
    /// tweens, and a small canvas with images and a text.
    /// </summary>
    public static void Build(Engine engine, int objects, int routines, int animators)
    {
        var root = engine.CreateRootObject("BenchRoot");
        // Counts scene objects, not components, and includes the root; every creation below must
        // raise it or the total drifts from the requested count.
        var made = 1;
        var cam = engine.CreateObject("Camera");
        cam.Transform.SetParent(root.Transform, false);
        cam.AddComponent<Camera>();
        made++;

        var canvas = engine.CreateObject("Canvas", isRect: true);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.AddComponent<Canvas>();
        made++;
        for (var i = 0; i < 20; i++, made++)
        {
            var img = engine.CreateObject($"Image{i}", isRect: true);
            img.Transform.SetParent(canvas.Transform, false);
            img.RectTransform!.SizeDelta = new Vector2(40, 40);
            img.RectTransform.AnchoredPosition = new Vector2(-300 + i * 30, 500);
            img.AddComponent<Image>();
        }
        var label = engine.CreateObject("Label", isRect: true);
        label.Transform.SetParent(canvas.Transform, false);
        label.RectTransform!.SizeDelta = new Vector2(600, 60);
        label.AddComponent<Text>().Value = "スコア 0012345";
        made++;

        var tex = Checker("bench", 64);
        var sprite = Sprite.FromTexture(tex);
        var controller = LoopController();
        var routinesLeft = routines;
        var animatorsLeft = animators;
        var group = 0;
        Transform? parent = null;
        while (made < objects)
        {
            // The fixed part leaves the count at 24, so the first pass makes a group, and so does
            // each 20th object after it (44, 64), leaving 19 sprites per full group. Asking for
            // fewer than 24 objects still gives 24.
            if (made % 20 == 4 || parent is null)
            {
                var p = engine.CreateObject($"Group{group++}");
                p.Transform.SetParent(root.Transform, false);
                // The counter was already raised for the name, so Group0 is placed with 1, at
                // (-120, -480).
                p.Transform.LocalPosition = new Vector3((group % 5 - 2) * 120, (group / 5 % 8 - 4) * 120, 0);
                if (group % 2 == 0) p.AddComponent<Spinner>();
                // Animators left over once the groups run out go on the root after the loop.
                if (animatorsLeft-- > 0) p.AddComponent<Animator>().Controller = controller;
                parent = p.Transform;
                made++;
                continue;
            }
            var o = engine.CreateObject($"Sprite{made}");
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = new Vector3(made % 7 * 10, made % 5 * 10, 0);
            o.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = made % 3;
            // One routine per sprite until the count is spent; routines beyond the number of
            // sprites are not created.
            if (routinesLeft-- > 0) o.AddComponent<Pulser>();
            made++;
        }
        while (animatorsLeft-- > 0) root.AddComponent<Animator>().Controller = controller;
    }

    private static AnimatorController LoopController()
    {
        // The last scale key equals the first, so the loop restarts without a jump.
        var clip = new AnimationClip("Bob", 1f, loop: true)
            .Scale("", new Key<Vector3>(0f, Vector3.One, Ease.InOutQuad), new Key<Vector3>(0.5f, new Vector3(1.1f, 1.1f, 1), Ease.InOutQuad),
                new Key<Vector3>(1f, Vector3.One))
            .Event(0.5f, "half");
        var c = new AnimatorController();
        c.AddState("Bob", clip);
        return c;
    }
}

/*
 * Builds the all-clear overlay as a tree of widgets, together with the animator that moves it.
 * Build places the parts, gives the UI_AllClear component its message label and animator, and
 * returns it with the root inactive. Animation makes an entrance clip and a loop whose tracks find
 * the parts by object path, so the names in Build and the paths in the clips must agree. SparkAt
 * sets the number of sparkles for both. The rays picture is painted on first use and then shared
 * by later builds.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using SkiaSharp;

namespace Rondu;

/// <summary>
/// The all-clear overlay of the music select screen, drawn in code: a dim backing, a window that pops up with a
/// golden star spinning in over turning rays, the headline bouncing in, and sparkles that keep twinkling while
/// the voice speaks.
/// </summary>
public static class AllClearTemplate
{
    public const string IdleState = "Idle";
    public const string InState = "AllClearIn";
    public const string LoopState = "AllClearLoop";
    public const float InSeconds = 0.6f;
    public const float LoopSeconds = 2.4f;
    /// <summary>
    /// Used for the backing's colour and for the last key of the entrance fade, so both agree on
    /// the final darkness.
    /// </summary>
    private const float DimAlpha = 0.75f;
    /// <summary>
    /// Centre of both the star and the rays, which keeps the rays turning around the star.
    /// </summary>
    private static readonly Vector2 StarAt = new(0, 150);
    /// <summary>
    /// One sparkle per entry. Build, both clips and the spacing of the flashes take their count
    /// from this array, so adding a position is enough to add a sparkle.
    /// </summary>
    private static readonly Vector2[] SparkAt = [new(-230, 250), new(215, 235), new(-250, -150), new(240, -175), new(-120, 290), new(130, -235)];

    private static Sprite? _rays;
    /// <summary>
    /// Guards _rays, so that two callers at once cannot both paint the picture.
    /// </summary>
    private static readonly object Gate = new();

    public static UI_AllClear Build(Transform parent)
    {
        var root = MenuWidgets.Rect("AllClear", parent);
        root.RectTransform!.StretchToParent();
        MenuWidgets.DimBacking(root.Transform).Color = new Color(0f, 0f, 0f, DimAlpha);
        var allClear = root.AddComponent<UI_AllClear>();

        // The rays, window, star and texts hang under Pop, so one scale track pops them up
        // together.
        var pop = MenuWidgets.Rect("Pop", root.Transform);
        pop.RectTransform!.StretchToParent();
        MenuWidgets.Picture(pop.Transform, "Rays", Rays, new Vector2(620, 620), StarAt);
        MenuWidgets.Panel(pop.Transform, "Window", new Vector2(560, 420), Vector2.Zero);
        MenuWidgets.Picture(pop.Transform, "Star", MusicSelectArt.ClearMark(1), new Vector2(110, 110), StarAt);
        MenuWidgets.Label(pop.Transform, "Headline", UI_AllClear.Headline, new Vector2(0, 60), 44f, colour: new Color(0.80f, 0.16f, 0.12f));
        allClear._messageText = MenuWidgets.Label(pop.Transform, "Message", "", new Vector2(0, -80), 32f, new Vector2(500, 180));
        allClear._messageText.LineSpacing = 1.25f;
        // Sparkles are children of the root, not of Pop, so the pop's scaling does not touch them
        // and their track paths have no "Pop/" prefix.
        for (var i = 0; i < SparkAt.Length; i++)
            MenuWidgets.Picture(root.Transform, "Spark" + i, MusicSelectArt.Star(false), new Vector2(30, 30), SparkAt[i]);

        var animator = root.AddComponent<Animator>();
        animator.Controller = Animation();
        allClear._animator = animator;
        root.SetActive(false);
        return allClear;
    }

    private static Vector3 S(float s) => new(s, s, 1f);

    /// <summary>"In" pops the overlay up, then it stays alive in a loop until it is hidden.</summary>
    private static AnimatorController Animation()
    {
        // The parts come in staggered: the star stays at zero scale until 0.15 s, the rays stay
        // clear until 0.2 s and the headline waits until 0.3 s. The clip ends with the rays at 0°
        // and the star at scale 1, the values the loop starts from, so nothing jumps at the
        // change.
        var appear = new AnimationClip(InState, InSeconds)
            .Alpha("Dim", new Key<float>(0f, 0f, Ease.OutQuad), new Key<float>(0.25f, DimAlpha))
            .Scale("Pop", new Key<Vector3>(0f, S(0.3f), Ease.OutBack), new Key<Vector3>(0.35f, S(1f)))
            .Alpha("Pop/Rays", new Key<float>(0f, 0f), new Key<float>(0.2f, 0f, Ease.OutQuad), new Key<float>(InSeconds, 1f))
            .Rotation("Pop/Rays", new Key<float>(0f, -40f, Ease.OutQuad), new Key<float>(InSeconds, 0f))
            .Scale("Pop/Star", new Key<Vector3>(0f, S(0f)), new Key<Vector3>(0.15f, S(0f), Ease.OutBack), new Key<Vector3>(0.5f, S(1.25f), Ease.InOutQuad), new Key<Vector3>(InSeconds, S(1f)))
            .Rotation("Pop/Star", new Key<float>(0.15f, -200f, Ease.OutQuad), new Key<float>(0.5f, 0f))
            .Scale("Pop/Headline", new Key<Vector3>(0f, S(0f)), new Key<Vector3>(0.3f, S(0f), Ease.OutBack), new Key<Vector3>(InSeconds, S(1f)));
        // Keeps the sparkles invisible during the entrance; their first flash belongs to the loop.
        for (var i = 0; i < SparkAt.Length; i++) appear.Alpha("Spark" + i, new Key<float>(0f, 0f));

        var loop = new AnimationClip(LoopState, LoopSeconds, loop: true)
            .Rotation("Pop/Rays", new Key<float>(0f, 0f), new Key<float>(LoopSeconds, -30f)) // 30° is one ray to the next: seamless
            .Scale("Pop/Star", new Key<Vector3>(0f, S(1f), Ease.InOutQuad), new Key<Vector3>(LoopSeconds / 2, S(1.1f), Ease.InOutQuad), new Key<Vector3>(LoopSeconds, S(1f)));
        for (var i = 0; i < SparkAt.Length; i++)
        {
            // each sparkle flashes once a round, at its own moment
            var at = LoopSeconds * i / SparkAt.Length;
            // Starts are 0.4 s apart with six sparkles. The last begins at 2.0 s, peaks at 2.3 s
            // and would end at 2.7 s, so its end is held to 2.4 s and no key falls outside the
            // clip.
            var peak = Math.Min(at + 0.3f, LoopSeconds);
            var end = Math.Min(at + 0.7f, LoopSeconds);
            loop.Alpha("Spark" + i, new Key<float>(0f, 0f), new Key<float>(at, 0f, Ease.OutQuad), new Key<float>(peak, 1f, Ease.InQuad), new Key<float>(end, 0f));
            // Starts and ends at 0.4, so the size matches where the loop wraps.
            loop.Scale("Spark" + i, new Key<Vector3>(0f, S(0.4f)), new Key<Vector3>(at, S(0.4f), Ease.OutBack), new Key<Vector3>(peak, S(1.2f)), new Key<Vector3>(end, S(0.4f)));
            // The angle drops from 90° back to 0° at the wrap, but each sparkle has alpha 0 at
            // both ends of the loop, so the jump is not seen.
            loop.Rotation("Spark" + i, new Key<float>(0f, 0f), new Key<float>(LoopSeconds, 90f));
        }

        var c = new AnimatorController();
        // The default state has no clip, so the entrance waits for InTrigger.
        c.AddState(IdleState, null, isDefault: true);
        c.AddState(InState, appear);
        c.AddState(LoopState, loop);
        // As a transition from any state, the trigger can also start the entrance again while the
        // loop is running.
        c.AddAnyStateTransition(InState, UI_AllClear.InTrigger);
        c.AddTransition(InState, LoopState, exitTime: 1f);
        return c;
    }

    /// <summary>Twelve golden rays around a warm glow; twelve, so a turn of 30° looks the same.</summary>
    public static Sprite Rays
    {
        get
        {
            lock (Gate) return _rays ??= PaintRays();
        }
    }

    private static Sprite PaintRays()
    {
        const int size = 320;
        // Half the canvas, 160, serves as the centre and as the radius of the glow and the rays.
        const float c = size / 2f;
        using var a = new ArtCanvas(size, size);
        // The glow fades to alpha 0 at the radius, so no hard rim shows. It is drawn before the
        // rays, which lie over it.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(c, c), c, [new SKColor(255, 236, 150, 200), new SKColor(255, 200, 80, 0)], null, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = glow })
            a.Canvas.DrawCircle(c, c, c, p);
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.PI / 6f;
            // Half a ray's width in radians, about 6.3°. Each ray is thus about 12.6° wide, with
            // some 17° of gap before the next one 30° on.
            var spread = 0.11f;
            using var path = new SKPath();
            path.MoveTo(c, c);
            // The two outer corners lie on the circle, either side of the ray's angle. For i = 3
            // (90°) they are near (178, 319) and (142, 319), a wedge pointing down because y grows
            // downwards.
            path.LineTo(c + MathF.Cos(angle - spread) * c, c + MathF.Sin(angle - spread) * c);
            path.LineTo(c + MathF.Cos(angle + spread) * c, c + MathF.Sin(angle + spread) * c);
            path.Close();
            using var shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c, [new SKColor(255, 246, 190, 230), new SKColor(255, 210, 90, 0)], null, SKShaderTileMode.Clamp);
            using var ray = new SKPaint { IsAntialias = true, Shader = shader };
            a.Canvas.DrawPath(path, ray);
        }
        return a.ToSprite("AllClear_Rays");
    }
}

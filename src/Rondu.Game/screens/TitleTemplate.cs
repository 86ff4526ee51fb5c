/*
 * Assembles the title screen as one object tree from the sprites of TitleArt and registers its
 * builder under a template path. Build creates the groups from the sky forward and adds the
 * full-screen button last. Moving groups get a looping clip, some of which address children by
 * name, so the names given to the pictures and the paths in the clips have to stay equal. Swing,
 * FireworksClip and SparkClip compute their keys from a length and a count, with Pulse supplying
 * the sparks' values. The UI_Title component receives the sign and the button.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;
using static Rondu.ScreenParts;

namespace Rondu;

/// <summary>
/// "Prefab/Title/Title": the festival night with the drum tower, swinging lanterns, fireworks, the game's name,
/// the blinking tap-to-start sign and a full-screen button. Ground pieces hang from the bottom edge and the name
/// from the top, so a taller window shows more sky between them.
/// </summary>
public static class TitleTemplate
{
    public const string Path = "Prefab/Title/Title";

    /// <summary>
    /// The check allows repeated calls without registering the path twice.
    /// </summary>
    public static void Register(ResourceRegistry resources)
    {
        if (!resources.Contains(Path)) resources.RegisterPrefab(Path, Build);
    }

    public static SceneObject Build()
    {
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var root = ShellTemplates.Rect("Title", null);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var ui = root.AddComponent<UI_Title>();

        // The zero size is a filler, since stretching to the parent sets the extent on the next
        // line.
        var sky = Picture("Sky", root.Transform, TitleArt.Sky, Vector2.Zero, Vector2.Zero);
        sky.RectTransform!.StretchToParent();

        // Fireworks: three bursts opening one after another over the tower.
        var fireworks = Rect("Fireworks", root.Transform, new Vector2(640, 500), new Vector2(0, -520), top);
        (float x, float y, float size)[] bursts = [(-170, 60, 240), (160, 130, 200), (20, -40, 170)];
        for (int i = 0; i < bursts.Length; i++)
            Picture($"Burst{i}", fireworks.Transform, TitleArt.Burst(i), new Vector2(bursts[i].size, bursts[i].size), new Vector2(bursts[i].x, bursts[i].y));
        // The clip looks for Burst0 up to the given count, so the count comes from the array that
        // created the pictures.
        Loop(fireworks, FireworksClip(bursts.Length));

        var lanternsBack = Rect("LanternsBack", root.Transform, new Vector2(700, 150), new Vector2(0, 10), top);
        // With the pivot at the top centre, the swing turns the string about the side it hangs
        // from and not about its middle.
        lanternsBack.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        Picture("String", lanternsBack.Transform, TitleArt.Lanterns, new Vector2(700, 150), Vector2.Zero).Color = new Color(1f, 1f, 1f, 0.75f);
        Loop(lanternsBack, Swing("LanternsBackSwing", 3.2f, 2.2f));

        var logo = Rect("Logo", root.Transform, new Vector2(600, 260), new Vector2(0, -370), top);
        Picture("Name", logo.Transform, TitleArt.Logo, new Vector2(600, 260), Vector2.Zero);
        // The jump from 1 back to 1.04 when the loop restarts is the beat itself; the name settles
        // within 0.25 s and rests until the next second.
        Loop(logo, new AnimationClip("TitleLogoBeat", 1f, loop: true)
            .Scale("", new Key<Vector3>(0f, S(1.04f), Ease.OutQuad), new Key<Vector3>(0.25f, S(1f)), new Key<Vector3>(1f, S(1f))));

        var tower = Rect("Tower", root.Transform, new Vector2(520, 520), new Vector2(0, 40), bottom);
        tower.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        Picture("Frame", tower.Transform, TitleArt.Tower, new Vector2(520, 520), Vector2.Zero);
        var drum = Rect("Drum", tower.Transform, new Vector2(220, 200), new Vector2(0, 98));
        Picture("Body", drum.Transform, TitleArt.Drum, new Vector2(220, 200), Vector2.Zero);
        // The same kind of beat at half the logo's length, so the drum strikes twice for each
        // pulse of the name. It is squashed, wider and lower, instead of simply enlarged.
        Loop(drum, new AnimationClip("TitleDrumBeat", 0.5f, loop: true)
            .Scale("", new Key<Vector3>(0f, new Vector3(1.08f, 0.94f, 1f), Ease.OutQuad), new Key<Vector3>(0.18f, S(1f)), new Key<Vector3>(0.5f, S(1f))));

        var sparks = Rect("Sparks", root.Transform, new Vector2(640, 600), new Vector2(0, 300), bottom);
        // The sparks stand 100 apart from -250 to 250. The remainder scatters their heights
        // without random numbers: 0, 97, 14, 111, 28 and 125 above -260. The count of 6 must match
        // the one passed to SparkClip.
        for (int i = 0; i < 6; i++)
            Picture($"Spark{i}", sparks.Transform, TitleArt.Spark, new Vector2(24, 24), new Vector2(-250 + i * 100, -260 + (i * 97 % 180)));
        Loop(sparks, SparkClip(6));

        var lanternsFront = Rect("LanternsFront", root.Transform, new Vector2(700, 150), new Vector2(0, -50), top);
        lanternsFront.RectTransform!.Pivot = new Vector2(0.5f, 1f);
        lanternsFront.RectTransform.LocalScale = S(1.15f);
        Picture("String", lanternsFront.Transform, TitleArt.Lanterns, new Vector2(700, 150), Vector2.Zero);
        // The negative angle starts this string on the opposite side, and 2.6 s against 3.2 s
        // keeps the two strings from swinging in step.
        Loop(lanternsFront, Swing("LanternsFrontSwing", 2.6f, -2.8f));

        var tap = Rect("TapStart", root.Transform, new Vector2(440, 130), new Vector2(0, 120), bottom);
        Picture("Sign", tap.Transform, TitleArt.TapStart, new Vector2(440, 130), Vector2.Zero);
        // The fade acts on the child Sign and the growth is a separate track. The sign stays
        // opaque for 0.7 s so it can be read, dips to 0.25 at 0.95 s and is back at 1.2 s, where
        // the loop closes without a jump.
        Loop(tap, new AnimationClip("TitleTapStartBlink", 1.2f, loop: true)
            .Alpha("Sign", new Key<float>(0f, 1f), new Key<float>(0.7f, 1f, Ease.InOutQuad), new Key<float>(0.95f, 0.25f, Ease.InOutQuad), new Key<float>(1.2f, 1f))
            .Scale("", new Key<Vector3>(0f, S(1f)), new Key<Vector3>(0.7f, S(1.05f), Ease.InOutQuad), new Key<Vector3>(1.2f, S(1f))));
        ui._tapStart = tap;

        var buttonObject = ShellTemplates.Rect("Button", root.Transform);
        buttonObject.RectTransform!.StretchToParent();
        // An alpha of 0.004 is about 1 in 255: the image is not fully transparent, yet the picture
        // behind it looks unchanged.
        buttonObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.004f);
        var button = buttonObject.AddComponent<Button>();
        button.OnClick.AddListener(ui.OnButtonDown);
        ui._button = button;
        return root;
    }

    /// <summary>
    /// The first and last keys are equal, so the loop has no jump. With 3.2 s and 2.2 degrees it
    /// goes from -2.2 to 2.2 at 1.6 s and back.
    /// </summary>
    private static AnimationClip Swing(string name, float length, float degrees) =>
        new AnimationClip(name, length, loop: true)
            .Rotation("", new Key<float>(0f, -degrees, Ease.InOutQuad), new Key<float>(length / 2, degrees, Ease.InOutQuad), new Key<float>(length, -degrees));

    private static AnimationClip FireworksClip(int count)
    {
        const float length = 3f;
        var clip = new AnimationClip("TitleFireworks", length, loop: true);
        for (int i = 0; i < count; i++)
        {
            // Spreads the openings evenly over the loop: with three bursts they start at 0, 1 and
            // 2 s and take 0.9 s to grow.
            float t0 = i * length / count, t1 = t0 + 0.9f;
            string path = $"Burst{i}";
            // The size is held at 0.1 until the burst's turn. Burst1, for example, grows from 1 s
            // to 1.9 s, and its alpha has reached zero at 2.2 s, so its return to 0.1 at the
            // loop's start is not seen.
            clip.Scale(path, new Key<Vector3>(0f, S(0.1f)), new Key<Vector3>(t0, S(0.1f), Ease.OutCubic), new Key<Vector3>(t1, S(1.1f)), new Key<Vector3>(length, S(1.1f)));
            clip.Alpha(path, new Key<float>(0f, 0f), new Key<float>(t0, 0f), new Key<float>(t0 + 0.05f, 1f), new Key<float>(t1 - 0.2f, 0.9f), new Key<float>(t1 + 0.3f, 0f), new Key<float>(length, 0f));
        }
        return clip;
    }

    /// <summary>
    /// Makes the sparks twinkle in turn by alpha and scale; their positions are not animated.
    /// </summary>
    private static AnimationClip SparkClip(int count)
    {
        const float length = 2f;
        var clip = new AnimationClip("TitleSparks", length, loop: true);
        for (int i = 0; i < count; i++)
        {
            // Delay in seconds: with six sparks over 2 s, neighbours are a third of a second
            // apart.
            float phase = i * length / count;
            string path = $"Spark{i}";
            // Samples the cosine at every quarter of the loop. The last key repeats the value at
            // 0, so the loop closes smoothly. Spark3, with a phase of 1 s, goes 0, 0.5, 1, 0.5, 0.
            clip.Alpha(path, new Key<float>(0f, Pulse(0f, phase, length)), new Key<float>(length * 0.25f, Pulse(0.25f, phase, length)),
                new Key<float>(length * 0.5f, Pulse(0.5f, phase, length)), new Key<float>(length * 0.75f, Pulse(0.75f, phase, length)), new Key<float>(length, Pulse(0f, phase, length)));
            // Maps the pulse to a scale between 0.6 and 1.2, so a spark is largest when it is
            // brightest.
            clip.Scale(path, new Key<Vector3>(0f, S(0.6f + 0.6f * Pulse(0f, phase, length))), new Key<Vector3>(length * 0.5f, S(0.6f + 0.6f * Pulse(0.5f, phase, length))),
                new Key<Vector3>(length, S(0.6f + 0.6f * Pulse(0f, phase, length))));
        }
        return clip;
    }

    /// <summary>
    /// Here at is a fraction of the loop, while phase and length are in seconds. The result runs
    /// from 0 to 1 and peaks where at * length equals phase; half a loop away from that it is 0.
    /// </summary>
    private static float Pulse(float at, float phase, float length) => 0.5f + 0.5f * MathF.Cos((at * length - phase) / length * MathF.Tau);
}

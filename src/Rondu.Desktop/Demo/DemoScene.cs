/*
 * Builds the demonstration scene in code, as a start action that runs once before the frame loop.
 * Build hangs everything under one root: the camera with its blur, the background, the swaying
 * drum group and a canvas with title, state label, button and hint. The small helpers create and
 * parent the objects, and the two controller methods supply the animations. At the end a
 * DemoController receives the blur, the big drum's animator and the label, and from then on it
 * drives the scene each frame.
 */
using System.Numerics;
using Rondu.Desktop.Commands;
using Rondu.Platform.Animation;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu.Desktop.Demo;

/// <summary>
/// A small scene that shows the engine's pieces working together: a hierarchy of sprites swaying on a looping
/// tween, a drum whose animator switches to a hit state on a trigger (the metronome, the button, F/J/D/K),
/// Japanese text, a 9-sliced button and the camera blur (B toggles it).
/// </summary>
public static class DemoScene
{
    public const string Title = "ロンドゥ ドラム — ドン！カッ！";
    /// <summary>
    /// Names both the trigger that DemoController.Hit sets and the animator state it leads to. The
    /// label prints the current state's name, so changing this text also changes what is shown on
    /// screen.
    /// </summary>
    public const string HitTrigger = "Hit1";

    public static void Build(HostContext context)
    {
        var engine = context.Engine;
        var root = engine.CreateRootObject("DemoRoot");

        var cameraObject = Child(engine, root.Transform, "Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.10f, 0.08f, 0.16f);
        var blur = cameraObject.AddComponent<GaussianBlurEffect>();
        // The blur starts switched off; DemoController flips this flag when B is pressed.
        blur.Enabled = false;

        var background = Child(engine, root.Transform, "Background");
        var bg = background.AddComponent<SpriteRenderer>();
        bg.Sprite = Sprite.FromTexture(DemoTextures.Gradient("bg", new Color(0.95f, 0.55f, 0.20f), new Color(0.25f, 0.10f, 0.35f)));
        bg.DrawMode = SpriteDrawMode.Sliced; // no border: the 1-pixel-wide gradient stretches over the screen
        bg.Size = new Vector2(640, 1400);
        bg.SortingOrder = -10;

        // A drum with two smaller drums beside it; the group sways on a looping tween and carries the children.
        var group = Child(engine, root.Transform, "DrumGroup");
        // The same point as the first, middle and last position keys in SwayController. The clip
        // writes absolute positions, so moving the group means changing those keys as well.
        group.Transform.LocalPosition = new Vector3(0, 60, 0);
        var sway = group.AddComponent<Animator>();
        sway.Controller = SwayController();

        var bigDrum = AddSprite(engine, group.Transform, "BigDrum",
            DemoTextures.Drum("drum", 256, new Color(0.98f, 0.93f, 0.80f), new Color(0.80f, 0.20f, 0.15f)), Vector3.Zero, 1.0f, 0);
        // This animator scales and tints only the big drum, while the sway animator moves and
        // turns the group above it, so the two never write the same value. The side drums have no
        // animator and only follow the group.
        var drumAnimator = bigDrum.SceneObject.AddComponent<Animator>();
        drumAnimator.Controller = DrumController();
        AddSprite(engine, group.Transform, "DonDrum",
            DemoTextures.Drum("don", 128, new Color(0.93f, 0.27f, 0.20f), new Color(0.60f, 0.10f, 0.10f)), new Vector3(-200, -40, 0), 0.8f, 1);
        AddSprite(engine, group.Transform, "KaDrum",
            DemoTextures.Drum("ka", 128, new Color(0.25f, 0.65f, 0.90f), new Color(0.10f, 0.30f, 0.60f)), new Vector3(200, -40, 0), 0.8f, 1);

        var canvasObject = Child(engine, root.Transform, "Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();

        var panel = Child(engine, canvasObject.Transform, "TitlePanel", rect: true);
        var panelRect = panel.RectTransform!;
        // Both anchors are set to the same point on the canvas edge, so the panel keeps its
        // 110-unit offset from that edge whatever the canvas height.
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 1f);
        panelRect.SizeDelta = new Vector2(600, 120);
        panelRect.AnchoredPosition = new Vector2(0, -110);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = PanelSprite("panel", new Color(1f, 0.85f, 0.3f), new Color(0.15f, 0.10f, 0.25f));
        panelImage.Type = ImageType.Sliced;
        // The panel is decoration and takes no pointer hits; the button's image further down keeps
        // the default.
        panelImage.RaycastTarget = false;
        AddText(engine, panel.Transform, "Title", Title, 40, Color.White, new Vector2(580, 110), Vector2.Zero);

        // Created empty: DemoController writes the first text in its LateTick, because its
        // remembered hit count starts at -1 and so differs from the real count of 0.
        var state = AddText(engine, canvasObject.Transform, "StateLabel", "", 30,
            new Color(1f, 0.95f, 0.75f), new Vector2(600, 50), new Vector2(0, -250));

        var button = Child(engine, canvasObject.Transform, "HitButton", rect: true);
        var buttonRect = button.RectTransform!;
        buttonRect.SizeDelta = new Vector2(320, 96);
        buttonRect.AnchoredPosition = new Vector2(0, -360);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = PanelSprite("button", new Color(0.98f, 0.93f, 0.80f), new Color(0.80f, 0.20f, 0.15f));
        buttonImage.Type = ImageType.Sliced;
        var hitButton = button.AddComponent<Button>();
        AddText(engine, button.Transform, "Label", "たたく！", 40, Color.White, new Vector2(300, 90), Vector2.Zero);

        AddText(engine, canvasObject.Transform, "Hint", "F/J/D/K・ボタンでたたく　B キーでぼかし", 26,
            new Color(1f, 1f, 1f, 0.9f), new Vector2(620, 50), new Vector2(0, -480));

        // Added last because it needs the blur, the animator and the label made above. If the drum
        // or the label were left null, its LateTick would return early and the label would stay
        // empty.
        var controller = root.AddComponent<DemoController>();
        controller.Blur = blur;
        controller.Drum = drumAnimator;
        controller.StateLabel = state;
        // The button calls the same method as the metronome and the keys, so every source raises
        // the count and fires the trigger alike.
        hitButton.OnClick.AddListener(controller.Hit);
    }

    /// <summary>One looping state: the group sways left and right and bobs, eased at the turns.</summary>
    private static AnimatorController SwayController()
    {
        // The keys span the full 4 seconds and the last equals the first, so the loop closes
        // without a jump. At 1 s the group is 60 to the left, 30 higher and turned by 6; at 2 s it
        // passes the middle; at 3 s it is the mirror image. Position and rotation share the same
        // key times, so the tilt stays in step with the movement.
        var clip = new AnimationClip("Sway", 4f, loop: true)
            .Position("",
                new Key<Vector3>(0f, new Vector3(0, 60, 0), Ease.InOutQuad),
                new Key<Vector3>(1f, new Vector3(-60, 90, 0), Ease.InOutQuad),
                new Key<Vector3>(2f, new Vector3(0, 60, 0), Ease.InOutQuad),
                new Key<Vector3>(3f, new Vector3(60, 90, 0), Ease.InOutQuad),
                new Key<Vector3>(4f, new Vector3(0, 60, 0)))
            .Rotation("",
                new Key<float>(0f, 0f, Ease.InOutQuad),
                new Key<float>(1f, 6f, Ease.InOutQuad),
                new Key<float>(2f, 0f, Ease.InOutQuad),
                new Key<float>(3f, -6f, Ease.InOutQuad),
                new Key<float>(4f, 0f));
        var c = new AnimatorController();
        c.AddState("Sway", clip);
        return c;
    }

    /// <summary>"Idle" breathes; the "Hit1" trigger punches the drum and flashes it, then it returns on exit time.</summary>
    private static AnimatorController DrumController()
    {
        // The constant white key gives the tint a defined value in this state too, next to the hit
        // clip, which changes it.
        var idle = new AnimationClip("Idle", 2f, loop: true)
            .Scale("",
                new Key<Vector3>(0f, Vector3.One, Ease.InOutQuad),
                new Key<Vector3>(1f, new Vector3(1.04f, 1.04f, 1), Ease.InOutQuad),
                new Key<Vector3>(2f, Vector3.One))
            .Color("", new Key<Color>(0f, Color.White));
        // Starts at once at 1.25 times the size, with no ramp up, and settles within 0.4 s. Its
        // last keys, scale 1 and white, match the first keys of Idle, so the return shows no jump.
        // At one metronome beat per second the clip is over well before the next beat.
        var hit = new AnimationClip("Hit", 0.4f)
            .Scale("",
                new Key<Vector3>(0f, new Vector3(1.25f, 1.25f, 1), Ease.OutBack),
                new Key<Vector3>(0.4f, Vector3.One))
            .Color("",
                new Key<Color>(0f, new Color(1f, 0.75f, 0.35f), Ease.OutQuad),
                new Key<Color>(0.4f, Color.White))
            .Event(0f, "Don");
        var c = new AnimatorController();
        c.AddState("Idle", idle, isDefault: true);
        c.AddState(HitTrigger, hit);
        // The first name is the state and the second the trigger; both are the same constant.
        // Coming from any state, a hit needs no separate transition out of Idle.
        c.AddAnyStateTransition(HitTrigger, HitTrigger);
        // The way back takes no trigger, only the exit time, so nothing has to reset the drum
        // after a hit.
        c.AddTransition(HitTrigger, "Idle", exitTime: 1f);
        return c;
    }

    /// <summary>
    /// The 8-pixel slice border is wider than the 6-pixel drawn edge, so the edge and the cut-out
    /// corners lie wholly in the unstretched parts. Of the 32 pixels, the middle 16 are plain fill
    /// and can stretch to any size.
    /// </summary>
    private static Sprite PanelSprite(string name, Color edge, Color fill) =>
        new(name, DemoTextures.Panel(name, 32, 6, edge, fill), border: new Vector4(8, 8, 8, 8), pixelsPerUnit: 0.5f);

    /// <summary>
    /// Pass rect: true for anything on the canvas: callers read RectTransform with a null-forgiving
    /// operator and rely on it being there.
    /// </summary>
    private static SceneObject Child(Engine engine, Transform parent, string name, bool rect = false)
    {
        var obj = engine.CreateObject(name, isRect: rect);
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>
    /// The order decides what covers what: the background uses -10, the big drum 0 and the side
    /// drums 1.
    /// </summary>
    private static SpriteRenderer AddSprite(Engine engine, Transform parent, string name, Texture2D texture,
        Vector3 position, float scale, int order)
    {
        var obj = Child(engine, parent, name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(texture);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Centres the text in a box of the given size and returns the component, so that Build can
    /// hand the state label to the controller; the other callers ignore the result.
    /// </summary>
    private static Text AddText(Engine engine, Transform parent, string name, string value, float size,
        Color color, Vector2 boxSize, Vector2 position)
    {
        var obj = Child(engine, parent, name, rect: true);
        var rt = obj.RectTransform!;
        rt.SizeDelta = boxSize;
        rt.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }
}

/*
 * Builds the shell's prefabs in code instead of loading them from assets. Register hands the
 * builder methods for the fade cover and the popup to the resource registry under the path
 * constants of their users, while GameScene calls BuildTouchBlock directly. Each builder makes a
 * tree with the Rect helpers, sets the component's fields and, where it moves, adds an Animator.
 * The clips find their targets by child name, so object names, clip paths, state names and trigger
 * names must change together.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The shell's templates: the fade cover, the system popup and the touch block.</summary>
public static class ShellTemplates
{
    /// <summary>
    /// Shared with MenuParts.Label, so a change here also recolours the menu labels.
    /// </summary>
    public static readonly Color TextColour = new(0.24f, 0.10f, 0.06f);

    public static void Register(ResourceRegistry resources)
    {
        // The methods themselves are passed, not finished objects, and the keys must be the
        // constants that ViewManager and SimplePopup expose.
        resources.RegisterPrefab(ViewManager.FadeUIPath, BuildFadeUI);
        resources.RegisterPrefab(SimplePopup.TemplatePath, BuildSimplePopup);
        MeshSpriteShader.Register(resources);
    }

    /// <summary>
    /// Returns a root without a parent; whoever creates it has to attach it before the stretched
    /// rects have anything to fill.
    /// </summary>
    public static SceneObject BuildFadeUI()
    {
        var root = Rect("FadeUI", null);
        root.RectTransform!.StretchToParent();
        var fade = root.AddComponent<FadeUI>();
        var imageObject = Rect("Image", root.Transform);
        imageObject.RectTransform!.StretchToParent();
        var image = imageObject.AddComponent<RawImage>();
        image.Color = Color.Black;
        // FadeUI reaches the picture through this field, as it sits on a child and not on the
        // root.
        fade._image = image;
        return root;
    }

    /// <summary>
    /// Builds the buttons for all three kinds of box at once; SimplePopup.Open later shows the set
    /// it needs. The listeners and the initial hiding come from SimplePopup.Initialize, not from
    /// here.
    /// </summary>
    public static SceneObject BuildSimplePopup()
    {
        var root = Rect("SimplePopup", null);
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var popup = root.AddComponent<SimplePopup>();

        // The dim backdrop also catches every touch aimed at the screen beneath.
        var dim = Rect("Dim", root.Transform);
        dim.RectTransform!.StretchToParent();
        // The alpha 0.55 matches the last "Dim" key of the opening clip; change both together.
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);

        var window = Rect("Window", root.Transform);
        window.RectTransform!.SizeDelta = new Vector2(560, 360);
        var panel = window.AddComponent<Image>();
        panel.Sprite = ShellArt.Panel;
        panel.Type = ImageType.Sliced;

        var textObject = Rect("Text", window.Transform);
        textObject.RectTransform!.SizeDelta = new Vector2(500, 210);
        // The text spans -50 to 160 around the window's centre, which leaves 13 units above the
        // buttons, whose top edge is at -105 + 42 = -63.
        textObject.RectTransform.AnchoredPosition = new Vector2(0, 55);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 34;
        text.LineSpacing = 1.25f;
        text.Color = TextColour;
        popup._text = text;

        var red = new Color(0.86f, 0.22f, 0.16f);
        var blue = new Color(0.22f, 0.52f, 0.86f);
        // Yes and timing-yes share one place, as do no and close, because Open never shows both
        // pairs together. With a width of 210, buttons at -120 and 120 leave a gap of 30 between
        // them.
        popup._yesButton = Button(window.Transform, "YesButton", "はい", red, new Vector2(-120, -105));
        popup._noButton = Button(window.Transform, "NoButton", "いいえ", blue, new Vector2(120, -105));
        popup._okButton = Button(window.Transform, "OkButton", "OK", red, new Vector2(0, -105));
        popup._timingYesButton = Button(window.Transform, "TimingYesButton", "調整する", red, new Vector2(-120, -105));
        popup._closeButton = Button(window.Transform, "CloseButton", "閉じる", blue, new Vector2(120, -105));

        var animator = root.AddComponent<Animator>();
        animator.Controller = PopupAnimation();
        // Set here, so the GetComponent fallback in SimplePopup.Initialize has nothing to look up.
        popup._animator = animator;
        return root;
    }

    /// <summary>Hidden → "In" pops the window up → waits; "Out" shrinks it away.</summary>
    private static AnimatorController PopupAnimation()
    {
        // The OutBack ease carries the window slightly past full size before it settles, while the
        // dim layer fades in over the same 0.18 seconds.
        var open = new AnimationClip("System_SimplePopupIn", 0.18f)
            .Scale("Window", new Key<Vector3>(0f, new Vector3(0.7f, 0.7f, 1f), Ease.OutBack), new Key<Vector3>(0.18f, Vector3.One))
            .Alpha("Dim", new Key<float>(0f, 0f), new Key<float>(0.18f, 0.55f));
        // Has no tracks: it only gives the open box a state to rest in.
        var wait = new AnimationClip("System_SimplePopupWait", 1f, loop: true);
        var close = new AnimationClip("System_SimplePopupOut", 0.15f)
            .Scale("Window", new Key<Vector3>(0f, Vector3.One), new Key<Vector3>(0.15f, new Vector3(0.7f, 0.7f, 1f)));
        var c = new AnimatorController();
        // Without a clip, the default state moves nothing until the In trigger fires.
        c.AddState("Idle", null, isDefault: true);
        c.AddState("System_SimplePopupIn", open);
        c.AddState("System_SimplePopupWait", wait);
        // This name must equal SimplePopup.OutState, since IsClosing compares the current state
        // with it and Press ignores presses while they match.
        c.AddState("System_SimplePopupOut", close);
        c.AddAnyStateTransition("System_SimplePopupIn", SimplePopup.InTrigger);
        c.AddAnyStateTransition("System_SimplePopupOut", "Out");
        // An exit time of 1 lets the opening clip play to its end before the wait state takes
        // over.
        c.AddTransition("System_SimplePopupIn", "System_SimplePopupWait", exitTime: 1f);
        return c;
    }

    /// <summary>
    /// Unlike MenuParts.Button, the size and font are fixed and the position is given, which suits
    /// the popup's single row.
    /// </summary>
    private static Button Button(Transform parent, string name, string label, Color colour, Vector2 position)
    {
        var obj = Rect(name, parent);
        obj.RectTransform!.SizeDelta = new Vector2(210, 84);
        obj.RectTransform.AnchoredPosition = position;
        var face = obj.AddComponent<Image>();
        face.Sprite = ShellArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = colour;
        var button = obj.AddComponent<Button>();
        var textObject = Rect("Label", obj.Transform);
        textObject.RectTransform!.StretchToParent();
        var text = textObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 32;
        text.Color = Color.White;
        return button;
    }

    /// <summary>The touch block: a clear full-screen catcher with a turning ring and a word for each animation.</summary>
    public static TouchBlock BuildTouchBlock(Transform parent)
    {
        var root = Rect("TouchBlock", parent);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        // Clear but not invisible to touches: a tiny alpha keeps the catcher drawn and hit-tested.
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.01f);
        var block = root.AddComponent<TouchBlock>();

        var corner = Rect("Corner", root.Transform);
        var crt = corner.RectTransform!;
        // Anchored to the bottom right corner: with a centred pivot, the 260 by 90 box ends 10
        // units from the right edge and 25 above the bottom.
        crt.AnchorMin = crt.AnchorMax = new Vector2(1f, 0f);
        crt.SizeDelta = new Vector2(260, 90);
        crt.AnchoredPosition = new Vector2(-140, 70);

        var spinner = Rect("Spinner", corner.Transform);
        spinner.RectTransform!.SizeDelta = new Vector2(56, 56);
        spinner.RectTransform.AnchoredPosition = new Vector2(-90, 0);
        var ring = spinner.AddComponent<Image>();
        ring.Sprite = ShellArt.Ring;
        // The ring lets touches through to the full-size Image on the root, which is there to
        // catch them.
        ring.RaycastTarget = false;

        // Both words lie on the same spot; the running clip switches one on and the other off.
        Label(corner.Transform, "LoadingLabel", "Loading");
        Label(corner.Transform, "NetworkLabel", "通信中");

        var animator = root.AddComponent<Animator>();
        animator.Controller = BlockAnimation();
        block._animator = animator;
        block._rectTransform = root.RectTransform;
        return block;
    }

    /// <summary>
    /// The rect spans -55 to 115 inside the corner box, just right of the spinner, which ends at
    /// -62.
    /// </summary>
    private static void Label(Transform parent, string name, string value)
    {
        var obj = Rect(name, parent);
        obj.RectTransform!.SizeDelta = new Vector2(170, 60);
        obj.RectTransform.AnchoredPosition = new Vector2(30, 0);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 30;
        text.Alignment = TextAlignment.MiddleLeft;
        text.Color = Color.White;
    }

    private static AnimatorController BlockAnimation()
    {
        // One full turn per one-second loop, so the end meets the start without a jump. With
        // network true, "LoadingLabel" goes off and "NetworkLabel" on.
        AnimationClip Spin(string name, bool network) => new AnimationClip(name, 1f, loop: true)
            .Rotation("Corner/Spinner", new Key<float>(0f, 0f), new Key<float>(1f, -360f))
            .Active("Corner/LoadingLabel", new Key<bool>(0f, !network))
            .Active("Corner/NetworkLabel", new Key<bool>(0f, network));
        var c = new AnimatorController();
        c.AddState("Loading", Spin("Loading", network: false), isDefault: true);
        // Despite its name, the "Play" state is the one that shows the network word.
        c.AddState("Play", Spin("Play", network: true));
        c.AddAnyStateTransition("Loading", TouchBlock.LoadingTrigger);
        c.AddAnyStateTransition("Play", TouchBlock.NetworkTrigger);
        return c;
    }

    /// <summary>
    /// Because isRect is true, callers may use RectTransform with "!". A null parent leaves the
    /// object free, as the template roots need; otherwise its local placement is read relative to
    /// the parent.
    /// </summary>
    public static SceneObject Rect(string name, Transform? parent)
    {
        var obj = new SceneObject(name, isRect: true);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }

    /// <summary>A rectangle of a size at a position; with an anchor, both anchors sit on that point of the parent.</summary>
    public static SceneObject Rect(string name, Transform? parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var obj = Rect(name, parent);
        var rt = obj.RectTransform!;
        // With both anchors on one point, SizeDelta is the plain size; without an anchor argument
        // the rect keeps its default anchors.
        if (anchor is { } a) rt.AnchorMin = rt.AnchorMax = a;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return obj;
    }
}

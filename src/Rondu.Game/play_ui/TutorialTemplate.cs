/*
 * Builds the guide's object tree and wires it into a UI_Tutorial component. Register stores a
 * factory under the template path, and the factory runs Build, which adds the backing, picture,
 * dots and buttons under one root and fills the component's fields. The pages come from
 * TutorialArt and are painted anew in each Build, while the two dot sprites are painted once and
 * shared.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The guide's template ("Prefab/System/Tutorial"), drawn in code: dim backing, page picture, arrows, close button and page dots.</summary>
public static class TutorialTemplate
{
    /// <summary>
    /// Centre heights within the root. The 720 px picture spans 450 down to -270, which leaves room
    /// for the dots at -320 and then the 96 px buttons at -400.
    /// </summary>
    public const float PictureY = 90f;
    public const float ButtonY = -400f;
    public const float DotY = -320f;

    /// <summary>Registers the guide once per registry; its pages show <paramref name="keys"/> as the drum keys.</summary>
    public static void Register(ResourceRegistry resources, DrumKeySettings keys)
    {
        // A later call with other settings changes nothing, because the first factory keeps the
        // settings object it was given. Key names are read from that object when Build runs.
        if (!resources.Contains(UI_Tutorial.TemplatePath)) resources.RegisterPrefab(UI_Tutorial.TemplatePath, () => Build(keys));
    }

    /// <summary>
    /// Index 0 is the plain dot and index 1 the current page's dot; Build relies on that order.
    /// </summary>
    private static readonly Lazy<Sprite[]> Dots = new(() => [Dot("tutorial_dot", 0xC8B8A0), Dot("tutorial_dot_current", PlayArt.DonRed)]);

    private static Sprite Dot(string name, uint rgb)
    {
        using var a = new ArtCanvas(28, 28);
        a.Circle(14, 14, 12, ArtCanvas.Rgb(PlayArt.Ink));
        a.Circle(14, 14, 9, ArtCanvas.Rgb(rgb));
        return a.ToSprite(name);
    }

    public static SceneObject Build(DrumKeySettings keys)
    {
        var root = ShellTemplates.Rect("Tutorial", null);
        root.RectTransform!.SizeDelta = new Vector2(640, UI_Base.BaseHeight);
        var tutorial = root.AddComponent<UI_Tutorial>();

        // The backing takes every touch aimed at the screen beneath.
        var back = ShellTemplates.Rect("Back", root.Transform);
        back.RectTransform!.StretchToParent();
        tutorial._backImage = back.AddComponent<Image>();
        tutorial._backImage.Color = new Color(0f, 0f, 0f, UI_Tutorial.TutorialBackAlpha);

        var picture = ShellTemplates.Rect("Picture", root.Transform);
        picture.RectTransform!.SizeDelta = new Vector2(TutorialArt.Width, TutorialArt.Height);
        picture.RectTransform.AnchoredPosition = new Vector2(0, PictureY);
        tutorial._picture = picture.AddComponent<Image>();
        tutorial._picture.RaycastTarget = false;
        // Only the list is filled here; the picture gets no sprite in Build.
        tutorial._pictureSpriteList = TutorialArt.Pages(keys);

        // The spread makes a new collection, so the shared array itself is not handed to the
        // component.
        tutorial._pageSpriteList = [.. Dots.Value];
        for (int i = 0; i < UI_Tutorial.PageCount; i++)
        {
            var dot = ShellTemplates.Rect($"Dot{i}", root.Transform);
            dot.RectTransform!.SizeDelta = new Vector2(28, 28);
            // Centres the row: with five pages, i - 2 gives x = -80, -40, 0, 40 and 80.
            dot.RectTransform.AnchoredPosition = new Vector2((i - (UI_Tutorial.PageCount - 1) / 2f) * 40f, DotY);
            var image = dot.AddComponent<Image>();
            image.Sprite = Dots.Value[0];
            image.RaycastTarget = false;
            tutorial._pageImage.Add(image);
        }

        tutorial._leftButton = MenuParts.Button(root.Transform, "LeftButton", "◀", MenuParts.Blue, new Vector2(110, 96), 40f);
        tutorial._leftButton.RectTransform!.AnchoredPosition = new Vector2(-220, ButtonY);
        // Two fields differ by one letter: _leftButton is the button, _leftButon the Image on the
        // same object. The right button follows the same pattern.
        tutorial._leftButon = tutorial._leftButton.SceneObject.GetComponent<Image>();
        tutorial._rightButton = MenuParts.Button(root.Transform, "RightButton", "▶", MenuParts.Blue, new Vector2(110, 96), 40f);
        tutorial._rightButton.RectTransform!.AnchoredPosition = new Vector2(220, ButtonY);
        tutorial._rightButon = tutorial._rightButton.SceneObject.GetComponent<Image>();
        tutorial._closeButton = MenuParts.Button(root.Transform, "CloseButton", "とじる", MenuParts.Red, new Vector2(220, 96), 36f);
        tutorial._closeButton.RectTransform!.AnchoredPosition = new Vector2(0, ButtonY);
        tutorial._closeButonImage = tutorial._closeButton.SceneObject.GetComponent<Image>();
        return root;
    }
}

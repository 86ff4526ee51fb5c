using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The pieces the menu panels are built from, all in the pause menu's style: cream panels, tinted rounded
/// buttons with white lettering, dark text, and sliders with an orange fill.
/// </summary>
public static class MenuWidgets
{
    public static readonly Color Red = new(0.86f, 0.22f, 0.16f);
    public static readonly Color Blue = new(0.22f, 0.52f, 0.86f);
    public static readonly Color Green = new(0.25f, 0.62f, 0.30f);
    public static readonly Color Grey = new(0.55f, 0.50f, 0.46f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    public static SceneObject Rect(string name, Transform? parent) => ShellTemplates.Rect(name, parent);

    public static SceneObject Rect(string name, Transform? parent, Vector2 size, Vector2 position)
    {
        var obj = Rect(name, parent);
        obj.RectTransform!.SizeDelta = size;
        obj.RectTransform.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A cream window with a dark red rim.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var obj = Rect(name, parent, size, position);
        var panel = obj.AddComponent<Image>();
        panel.Sprite = ShellArt.Panel;
        panel.Type = ImageType.Sliced;
        panel.Color = Cream;
        return panel;
    }

    /// <summary>A full-size dim backing that also catches every touch aimed beneath it.</summary>
    public static Image DimBacking(Transform parent, string name = "Dim")
    {
        var obj = Rect(name, parent);
        obj.RectTransform!.StretchToParent();
        var image = obj.AddComponent<Image>();
        image.Color = Dim;
        return image;
    }

    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 position, bool raycast = false)
    {
        var obj = Rect(name, parent, size, position);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Button Button(Transform parent, string name, string label, Color colour, Vector2 size, Vector2 position, float fontSize = 30f)
    {
        var obj = Rect(name, parent, size, position);
        var face = obj.AddComponent<Image>();
        face.Sprite = ShellArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = colour;
        var button = obj.AddComponent<Button>();
        var text = Rect("Label", obj.Transform);
        text.RectTransform!.StretchToParent();
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Color = Color.White;
        return button;
    }

    /// <summary>A button whose face is a picture of its own (no label).</summary>
    public static Button PictureButton(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position)
    {
        var obj = Rect(name, parent, size, position);
        var face = obj.AddComponent<Image>();
        face.Sprite = sprite;
        return obj.AddComponent<Button>();
    }

    /// <summary>The label text of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(Button button) => SceneObjectUtility.FindChild("Label", button.Transform)?.SceneObject.GetComponent<Text>();

    public static Text Label(Transform parent, string name, string value, Vector2 position, float fontSize,
        Vector2? size = null, TextAlignment alignment = TextAlignment.MiddleCenter, Color? colour = null)
    {
        var obj = Rect(name, parent, size ?? new Vector2(500, 70), position);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = colour ?? ShellTemplates.TextColour;
        return text;
    }

    public static Slider Slider(Transform parent, string name, Vector2 position, float width = 440f)
    {
        var track = Rect(name, parent, new Vector2(width, 36), position);
        var back = track.AddComponent<Image>();
        back.Sprite = ShellArt.Button;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.55f, 0.45f, 0.40f);
        var fill = Rect("Fill", track.Transform);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = ShellArt.Button;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = new Color(0.98f, 0.66f, 0.20f);
        fillImage.RaycastTarget = false;
        var handle = Rect("Handle", track.Transform);
        handle.RectTransform!.SizeDelta = new Vector2(44, 56);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = ShellArt.Button;
        handleImage.Type = ImageType.Sliced;
        handleImage.Color = Color.White;
        handleImage.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }

    /// <summary>Anchors a rectangle to a point of its parent (0..1 on each axis) with its pivot there too.</summary>
    public static void Anchor(RectTransform rect, Vector2 anchor)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
    }
}

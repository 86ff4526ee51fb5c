using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// Music select's panel pieces on top of <see cref="MenuParts"/>: placed buttons and labels, picture buttons,
/// pictures, dim backings and sliders of any width, in the pause menu's style.
/// </summary>
public static class MenuWidgets
{
    public static readonly Color Red = MenuParts.Red;
    public static readonly Color Blue = MenuParts.Blue;
    public static readonly Color Green = new(0.25f, 0.62f, 0.30f);
    public static readonly Color Grey = new(0.55f, 0.50f, 0.46f);
    public static readonly Color Cream = MenuParts.Cream;
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    public static SceneObject Rect(string name, Transform? parent) => ShellTemplates.Rect(name, parent);

    public static SceneObject Rect(string name, Transform? parent, Vector2 size, Vector2 position) =>
        ShellTemplates.Rect(name, parent, size, position);

    /// <summary>A cream window with a dark red rim.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var window = MenuParts.Window(parent, name, size);
        window.RectTransform!.AnchoredPosition = position;
        return window.GetComponent<Image>()!;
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

    /// <summary>A rounded button with a white label, at a position.</summary>
    public static Button Button(Transform parent, string name, string label, Color colour, Vector2 size, Vector2 position, float fontSize = 30f)
    {
        var button = MenuParts.Button(parent, name, label, colour, size, fontSize);
        button.RectTransform!.AnchoredPosition = position;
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
        var box = size ?? new Vector2(500, 70);
        var text = MenuParts.Label(parent, name, value, position, fontSize, box.X, box.Y);
        text.Alignment = alignment;
        if (colour is { } c) text.Color = c;
        return text;
    }

    /// <summary>The menus' slider (0..1) with a fill and a handle, of a width.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, float width = 440f)
    {
        var slider = MenuParts.Slider(parent, name, position);
        slider.RectTransform!.SizeDelta = new Vector2(width, slider.RectTransform.SizeDelta.Y);
        return slider;
    }

    /// <summary>Anchors a rectangle to a point of its parent (0..1 on each axis) with its pivot there too.</summary>
    public static void Anchor(RectTransform rect, Vector2 anchor)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
    }
}

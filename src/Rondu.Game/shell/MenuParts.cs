/*
 * Builds menu widgets from code, so that a screen only supplies parent, name, text and measures.
 * Each method creates a rect through ShellTemplates.Rect, adds sliced ShellArt pictures or text,
 * and returns the component or object the caller goes on with. Nothing is kept between calls, and
 * no listeners are attached here, so the caller connects the returned Button or Slider itself.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The pieces the code-drawn menus are made of: rounded buttons with a label, labels and the offset slider.</summary>
public static class MenuParts
{
    /// <summary>
    /// Red and Blue equal the local colours in ShellTemplates.BuildSimplePopup, which holds its own
    /// copies; change both places to keep menus and popup alike.
    /// </summary>
    public static readonly Color Red = new(0.86f, 0.22f, 0.16f);
    public static readonly Color Blue = new(0.22f, 0.52f, 0.86f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f);

    /// <summary>A rounded button with a white label (a child named "Label").</summary>
    public static Button Button(Transform parent, string name, string label, Color colour, Vector2 size, float fontSize)
    {
        var obj = ShellTemplates.Rect(name, parent);
        // Only the size is set; the caller places the button through its RectTransform.
        obj.RectTransform!.SizeDelta = size;
        var face = obj.AddComponent<Image>();
        face.Sprite = ShellArt.Button;
        // The button sprite is 48 pixels wide with a border of 18 + 2 = 20, so slicing stretches
        // just the middle 8 and keeps the corners round at other sizes.
        face.Type = ImageType.Sliced;
        face.Color = colour;
        var button = obj.AddComponent<Button>();
        var text = ShellTemplates.Rect("Label", obj.Transform);
        text.RectTransform!.StretchToParent();
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Color = Color.White;
        return button;
    }

    /// <summary>
    /// Uses the dark text colour meant for light panels, and returns the Text so the caller can
    /// change its value or alignment later.
    /// </summary>
    public static Text Label(Transform parent, string name, string value, Vector2 position, float fontSize, float width = 500f, float height = 70f)
    {
        var text = ShellTemplates.Rect(name, parent, new Vector2(width, height), position).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = ShellTemplates.TextColour;
        return text;
    }

    /// <summary>A cream window panel of the given size.</summary>
    public static SceneObject Window(Transform parent, string name, Vector2 size)
    {
        var window = ShellTemplates.Rect(name, parent);
        window.RectTransform!.SizeDelta = size;
        var panel = window.AddComponent<Image>();
        panel.Sprite = ShellArt.Panel;
        panel.Type = ImageType.Sliced;
        panel.Color = Cream;
        // The object is returned rather than its Image, since callers need its Transform as parent
        // for the contents.
        return window;
    }

    /// <summary>The timing offset slider (0..1, 0.5 in the middle), with a fill and a handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position)
    {
        var track = ShellTemplates.Rect(name, parent);
        track.RectTransform!.SizeDelta = new Vector2(440, 36);
        track.RectTransform.AnchoredPosition = position;
        var back = track.AddComponent<Image>();
        back.Sprite = ShellArt.Button;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.55f, 0.45f, 0.40f);
        var fill = ShellTemplates.Rect("Fill", track.Transform);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = ShellArt.Button;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = new Color(0.98f, 0.66f, 0.20f);
        // Fill and handle let touches through, so a drag lands on the track, the object that
        // carries the Slider.
        fillImage.RaycastTarget = false;
        var handle = ShellTemplates.Rect("Handle", track.Transform);
        // At 56 units against the track's 36, the handle stands out 10 above and 10 below.
        handle.RectTransform!.SizeDelta = new Vector2(44, 56);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = ShellArt.Button;
        handleImage.Type = ImageType.Sliced;
        handleImage.Color = Color.White;
        handleImage.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // Starts in the middle without raising a change event.
        slider.SetValueWithoutNotify(0.5f);
        return slider;
    }
}

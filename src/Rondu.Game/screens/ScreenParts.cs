/*
 * Builds UI objects in code, each visual helper adding components to a rectangle from
 * ShellTemplates.Rect. Picture and Label return the component they add, while Button combines a
 * sliced face with a Label child of the same size. An omitted anchor is passed on as null, leaving
 * the choice to ShellTemplates.Rect.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>Small builders the title, result and end-of-event templates share: pictures, texts, buttons and loops.</summary>
public static class ScreenParts
{
    public static SceneObject Rect(string name, Transform? parent, Vector2 size, Vector2 position, Vector2? anchor = null) =>
        ShellTemplates.Rect(name, parent, size, position, anchor);

    public static Image Picture(string name, Transform parent, Sprite sprite, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var image = Rect(name, parent, size, position, anchor).AddComponent<Image>();
        image.Sprite = sprite;
        // Keeps the picture out of pointer hit testing, so one laid over a button does not swallow
        // its presses.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Color colour, Vector2 size, Vector2 position,
        Vector2? anchor = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Rect(name, parent, size, position, anchor).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded, tinted button with a white label.</summary>
    public static Button Button(string name, Transform parent, string label, Color colour, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var obj = Rect(name, parent, size, position, anchor);
        var face = obj.AddComponent<Image>();
        face.Sprite = ShellArt.Button;
        face.Type = ImageType.Sliced;
        face.Color = colour;
        var button = obj.AddComponent<Button>();
        // The font is 42% of the button's height, capped at 34: a height of 50 gives 21, while 100
        // would give 42 and is held to 34.
        var text = Label("Label", obj.Transform, label, Math.Min(34f, size.Y * 0.42f), Color.White, size, Vector2.Zero);
        // The label covers the whole face, so it must let presses through to it.
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>Gives <paramref name="target"/> an animator that loops one clip for ever.</summary>
    public static Animator Loop(SceneObject target, AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState(clip.Name, clip, isDefault: true);
        var animator = target.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Scales x and y alike and leaves z at 1: S(1.2f) gives (1.2, 1.2, 1).
    /// </summary>
    public static Vector3 S(float s) => new(s, s, 1f);
}

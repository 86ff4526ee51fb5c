using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>Constants many screens share, the digit read-out and the fit of a screen tree to the reference height.</summary>
public static partial class GameUtility
{
    public static readonly Vector2 ZeroVector2 = Vector2.Zero;
    public static readonly Vector3 ZeroVector3 = Vector3.Zero;
    public static readonly Vector3 OneVector3 = Vector3.One;
    public static readonly Vector4 ZeroVector4 = Vector4.Zero;
    public static readonly Quaternion ZeroQuaternion = new(0f, 0f, 0f, 0f);
    public static readonly Vector2 OutOfScreen2D = new(9999f, 9999f);
    public static readonly Vector3 OutOfScreen3D = new(9999f, 9999f, 9999f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public const int NoteSpeedLvMax = 7;
    public const int MusicCount = 15;

    public const float ReferenceHeight = 1136f;
    public const string NegativeNumberError = "Cant Disp -1";

    /// <summary>
    /// Shows <paramref name="num"/> on sprite digits, ones first: leading zeros hidden, inner zeros shown, digits
    /// beyond the row cut off. Hidden is scale 0 (or the renderer off when <paramref name="scaleChange"/> is false).
    /// </summary>
    public static void SetNumber(int num, IReadOnlyList<SpriteRenderer> numberList, IReadOnlyList<Sprite> numberSpriteList,
        IReadOnlyList<Transform> numberTransformList, bool scaleChange)
    {
        if (num < 0)
        {
            RonduLog.LogError(NegativeNumberError);
            num = 0;
        }
        var remaining = num;
        var place = 1;
        for (var i = 0; i < numberList.Count; i++)
        {
            var show = i == 0 || remaining > 0;
            if (show)
            {
                var digit = remaining / place % 10;
                numberList[i].Sprite = numberSpriteList[digit];
                remaining -= place * digit;
                place = NextPlace(place);
            }
            if (scaleChange) numberTransformList[i].LocalScale = show ? Vector3.One : Vector3.Zero;
            else numberList[i].Enabled = show;
        }
    }

    /// <summary>The same on interface images, scaled through their own rectangles.</summary>
    public static void SetNumber(int num, IReadOnlyList<Image> numberList, IReadOnlyList<Sprite> numberSpriteList, bool scaleChange)
    {
        if (num < 0)
        {
            RonduLog.LogError(NegativeNumberError);
            num = 0;
        }
        var remaining = num;
        var place = 1;
        for (var i = 0; i < numberList.Count; i++)
        {
            var show = i == 0 || remaining > 0;
            var image = numberList[i];
            if (show)
            {
                var digit = remaining / place % 10;
                image.Sprite = numberSpriteList[digit];
                remaining -= place * digit;
                place = NextPlace(place);
            }
            if (scaleChange) image.Transform.LocalScale = show ? Vector3.One : Vector3.Zero;
            else image.Enabled = show;
        }
    }

    // Past the tenth digit the place value would overflow; nothing is left to show there anyway.
    private static int NextPlace(int place) => place > int.MaxValue / 10 ? int.MaxValue : place * 10;

    /// <summary>
    /// Fits a screen tree to the canvas height of the engine it is in: the root canvas is fitted to that same
    /// height, so the tree needs to be told nothing else.
    /// </summary>
    public static void InitScreen(Transform changeTransform) =>
        InitScreen(changeTransform, changeTransform.SceneObject.Engine.Layout.CanvasHeight);

    /// <summary>Scale 1136/h (z kept), and x moved by (s − 1) × −320 so the left edge stays put.</summary>
    public static void InitScreen(Transform changeTransform, float canvasHeight)
    {
        if (canvasHeight <= 0f) return;
        var s = ReferenceHeight / canvasHeight;
        var scale = changeTransform.LocalScale;
        changeTransform.LocalScale = new Vector3(s, s, scale.Z);
        var p = changeTransform.LocalPosition;
        changeTransform.LocalPosition = new Vector3(p.X + (s - 1f) * -320f, p.Y, p.Z);
    }

    /// <summary>Whether the screen has a notch; never on the desktop.</summary>
    public static bool IsiPhoneX() => false;
}

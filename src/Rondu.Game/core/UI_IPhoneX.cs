using System.Numerics;
using Rondu.Platform.Components;

namespace Rondu;

/// <summary>Moves its object clear of a screen notch when it starts: down from the top edge, up from the bottom.</summary>
public sealed class UI_IPhoneX : Component
{
    public const float TopShift = -78f;
    public const float BottomShift = 60f;
    public const float BottomEdgeY = -600f;

    protected override void Start()
    {
        if (!GameUtility.IsiPhoneX()) return;
        Shift(Transform);
    }

    /// <summary>Objects above y = −600 belong to the top edge; the rest to the bottom.</summary>
    public static void Shift(Platform.Scene.Transform t)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y + (p.Y > BottomEdgeY ? TopShift : BottomShift), p.Z);
    }
}

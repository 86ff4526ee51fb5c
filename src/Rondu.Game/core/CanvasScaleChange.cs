using Rondu.Platform.Components;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Gives its rectangle the size of a canvas, for panels that must cover exactly what the canvas shows.</summary>
public sealed class CanvasScaleChange : Component
{
    public void Initialize(RectTransform? canvasRt)
    {
        if (RectTransform is not { } own || canvasRt is null) return;
        own.Size = canvasRt.Size;
    }
}

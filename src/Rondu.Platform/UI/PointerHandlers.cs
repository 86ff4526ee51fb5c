using System.Numerics;

namespace Rondu.Platform.UI;

/// <summary>A finger as the UI sees it: canvas units (origin centre, y up) and screen pixels (origin bottom-left).</summary>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 ScreenPosition);

/// <summary>The finger went down on this element (or on a graphic below it in the hierarchy).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(in PointerEvent e);
}

/// <summary>The finger that went down on this element lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(in PointerEvent e);
}

/// <summary>The finger went down and up on this same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(in PointerEvent e);
}

/// <summary>The finger that went down on this element moved.</summary>
public interface IDragHandler
{
    void OnDrag(in PointerEvent e);
}

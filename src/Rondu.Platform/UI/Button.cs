using Rondu.Platform.Components;

namespace Rondu.Platform.UI;

/// <summary>
/// A pressable element: put it on an object with a raycast-target graphic (or above one). Raises
/// <see cref="OnDown"/> when a finger goes down on it, <see cref="OnUp"/> when that finger lifts and
/// <see cref="OnClick"/> when it lifts over the button. A button that is not interactable still catches the
/// finger (nothing beneath it reacts) but raises nothing.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();
    public UIEvent OnDown { get; } = new();
    public UIEvent OnUp { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True while a finger that went down on it is held.</summary>
    public bool IsPressed { get; private set; }

    public void OnPointerDown(in PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
        OnDown.Invoke();
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        OnUp.Invoke();
    }

    public void OnPointerClick(in PointerEvent e)
    {
        if (Interactable) OnClick.Invoke();
    }

    protected internal override void OnDisable() => IsPressed = false;
}

using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Scene;

namespace Rondu.Platform.UI;

/// <summary>
/// A horizontal value from 0 to 1 set by pressing and dragging across its rectangle. Changes raise
/// <see cref="OnValueChanged"/>; lifting the finger raises <see cref="OnRelease"/> with the final value.
/// <see cref="SetValueWithoutNotify"/> moves it silently (for showing a saved setting). The fill rectangle is
/// anchored from the left edge to the value, the handle at the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _value;

    public UIEvent<float> OnValueChanged { get; } = new();
    public UIEvent<float> OnRelease { get; } = new();

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Snap to whole steps of this size (0: continuous).</summary>
    public float Step { get; set; }

    public bool IsDragging { get; private set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void Awake() => UpdateVisuals();

    public void OnPointerDown(in PointerEvent e)
    {
        if (!Interactable) return;
        IsDragging = true;
        Set(ValueAt(e.Position), notify: true);
    }

    public void OnDrag(in PointerEvent e)
    {
        if (IsDragging) Set(ValueAt(e.Position), notify: true);
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        OnRelease.Invoke(_value);
    }

    private float ValueAt(Vector2 canvasPoint)
    {
        if (RectTransform is not { } rt) return _value;
        var local = rt.InverseTransformPoint(new Vector3(canvasPoint, 0));
        var r = rt.Rect;
        return r.Width <= 0 ? _value : (local.X - r.X) / r.Width;
    }

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        if (Step > 0) value = Math.Clamp(MathF.Round(value / Step) * Step, 0f, 1f);
        if (value == _value) { UpdateVisuals(); return; }
        _value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (FillRect is { } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(_value, 1f);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(_value, 0.5f);
            handle.AnchorMax = new Vector2(_value, 0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }
}

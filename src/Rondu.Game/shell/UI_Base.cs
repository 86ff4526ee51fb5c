using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>A full-height menu panel: keeps its width and takes the height of the root canvas.</summary>
public class UI_Base : Component
{
    public const float BaseHeight = 1136f;
    public const float MinimumHeight = 853f;

    public RectTransform? _baseRectTransform;

    public virtual void Initialize()
    {
        _baseRectTransform = RectTransform;
        SetScreenSize();
    }

    public virtual void SetScreenSize()
    {
        if (_baseRectTransform is null) return;
        var canvas = GameManager.Instance?._canvasRectTransform;
        var height = canvas?.Size.Y ?? BaseHeight;
        _baseRectTransform.SizeDelta = new Vector2(_baseRectTransform.SizeDelta.X, height);
    }
}

using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The full-screen overlay that swallows every touch while a screen changes or a server request is out.
/// "Loading" plays for screen changes and start-up, "Play" for server requests.
/// </summary>
public sealed class TouchBlock : Component
{
    public const string LoadingTrigger = "Loading";
    public const string NetworkTrigger = "Play";

    public Animator? _animator;
    public RectTransform? _rectTransform;

    public bool IsActive => SceneObject.ActiveSelf;

    public void Initialize()
    {
        _rectTransform ??= RectTransform;
        var canvas = GameManager.Instance?._canvasRectTransform;
        if (_rectTransform is not null && canvas is not null) _rectTransform.SizeDelta = canvas.Size;
        SetActiveBlock(false, true);
    }

    /// <summary>Sizes the overlay to a canvas of the given size.</summary>
    public void Initialize(Vector2 canvasSize)
    {
        _rectTransform ??= RectTransform;
        if (_rectTransform is not null) _rectTransform.SizeDelta = canvasSize;
        SetActiveBlock(false, true);
    }

    public void SetActiveBlock(bool active, bool network)
    {
        SceneObject.SetActive(active);
        if (active) _animator?.SetTrigger(network ? NetworkTrigger : LoadingTrigger);
    }
}

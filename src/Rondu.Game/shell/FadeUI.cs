using System.Collections;
using Rondu.Platform.Components;
using Rondu.Platform.Rendering;
using Rondu.Platform.Routines;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The black cover of screen switches: a full-screen image faded in (cover) and out (uncover).</summary>
public sealed class FadeUI : Component
{
    public const float FadeTime = 0.25f;

    public RawImage? _image;
    public Color _imageColor = Color.Black.WithAlpha(0f);

    private RoutineHandle? _fade;

    /// <summary>Whether the cover is showing: during a fade and while held black between a cover and an uncover.</summary>
    public bool IsShowing => _image is not null && _image.SceneObject.ActiveSelf;

    public void Initialize()
    {
        if (_image is null)
        {
            RonduLog.LogError("FadeUI:Initialize: no image", this);
            return;
        }
        _image.SceneObject.SetActive(false);
    }

    public void FadeIn(Action? endAction) => Begin(true, endAction);

    public void FadeOut(Action? endAction) => Begin(false, endAction);

    private void Begin(bool isIn, Action? endAction)
    {
        if (_image is null)
        {
            endAction?.Invoke();
            return;
        }
        // A new fade takes over from one still running, so two never fight over the alpha.
        if (_fade is { IsRunning: true }) _fade.Stop();
        SetAlpha(isIn ? 0f : 1f);
        _image.SceneObject.SetActive(true);
        _fade = StartRoutine(Fade(isIn, FadeTime, endAction));
    }

    /// <summary>The fade: alpha follows elapsed/time (or its complement), always kept within 0..1.</summary>
    public IEnumerator Fade(bool isIn, float time, Action? endAction)
    {
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Engine.Time.DeltaTime;
            var t = Math.Clamp(elapsed / time, 0f, 1f);
            SetAlpha(isIn ? t : 1f - t);
            yield return null;
        }
        SetAlpha(isIn ? 1f : 0f);
        if (!isIn) _image?.SceneObject.SetActive(false);
        endAction?.Invoke();
    }

    /// <summary>Whether a cover or uncover is still under way (a finished cover holds black without one).</summary>
    public bool IsFading => _fade is { IsRunning: true };

    /// <summary>The alpha last applied.</summary>
    public float Alpha => _imageColor.A;

    private void SetAlpha(float alpha)
    {
        _imageColor = Color.Black.WithAlpha(alpha);
        if (_image is not null) _image.Color = _imageColor;
    }
}

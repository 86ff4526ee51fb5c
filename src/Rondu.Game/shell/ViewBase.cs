using System.Collections;
using Rondu.Platform.Components;

namespace Rondu;

/// <summary>
/// A screen. Only <see cref="ViewManager"/> creates and destroys screens; ticks reach a screen only between
/// the end of its <see cref="InitView"/> and the cover of the switch away from it.
/// </summary>
public abstract class ViewBase : Component
{
    /// <summary>Starts the screen (loads and registers its UI). Runs on the root object's routine host.</summary>
    public virtual IEnumerator InitView()
    {
        yield return null;
    }

    /// <summary>Whether the screen switcher's fade covers the screen.</summary>
    protected static bool IsFadeShowing() => ViewManager.Instance?.IsFadePlay() ?? false;

    /// <summary>Whether the system popup is up over the screen.</summary>
    protected static bool IsSystemPopupShowing() => GameManager.Instance?._popup is { IsShowing: true };

    public virtual void FixedUpdateView() { }

    public virtual void UpdateView() { }

    public virtual void LateUpdateView() { }

    public virtual void OnBackButton() { }

    /// <summary>Ends the screen (stops its sounds, releases what it holds) before it is destroyed.</summary>
    public virtual IEnumerator EndView()
    {
        yield break;
    }
}

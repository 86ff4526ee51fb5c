using System.Collections;
using System.Numerics;
using Rondu.Platform.Resources;

namespace Rondu;

/// <summary>The play presentation as the play screen drives it, besides the note controller's notifications.</summary>
public interface IPlayPresentation : IRawTouchListener
{
    /// <summary>Where the note controller's notifications go.</summary>
    IMusicPlayUI Events { get; }

    /// <summary>Builds the presentation tree and the pause menu.</summary>
    void Initialize(ResourceRegistry resources);

    /// <summary>The presentation's preparation; the screen waits for it before the song can start.</summary>
    IEnumerator PreStart();

    /// <summary>The first-play tutorial overlay is showing; the song then starts when it closes.</summary>
    bool HasTutorial { get; }

    /// <summary>The first-play guide while it is up; null otherwise.</summary>
    UI_Tutorial? Tutorial { get; }

    void StartMusic();
    void Pause();
    void Resume();
    /// <summary>The menu closes; the play resumes after the countdown.</summary>
    void ReserveResume();
    /// <summary>Back to the state after Initialize; <paramref name="endAction"/> once done.</summary>
    void Reset(Action? endAction);
    /// <summary>The drum's strike animation.</summary>
    void HitDrum(HitAreaType type);
    /// <summary>The full-combo presentation; <paramref name="endAction"/> when it ends.</summary>
    void FullCombo(Action? endAction);
    void EndView();
    void OnBackButton();

    /// <summary>Centre of the big drum's face: x from the left edge, y from the top edge, 640-wide units.</summary>
    Vector2 GetBigDrumCenter();

    /// <summary>The face's hit width (x) and height (y) in the same units.</summary>
    Vector2 GetBigDrumHitScale();
}

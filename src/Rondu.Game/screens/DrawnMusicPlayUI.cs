/*
 * Adapts a MusicPlayUI to the interface the play screen drives. The constructor gives it its
 * sound, layers, routine host and drum keys; Initialize then binds it to the view and its note
 * controller and passes on the resources. After that, calls are forwarded unchanged, and Events
 * hands out the same object, so the screen's calls and the note notifications act on one shared
 * state.
 */
using System.Collections;
using System.Numerics;
using Rondu.Platform.Resources;

namespace Rondu;

/// <summary>The play screen's drawn presentation: the lane, notes, drums and feedback of <see cref="MusicPlayUI"/>.</summary>
public sealed class DrawnMusicPlayUI : IPlayPresentation
{
    public readonly MusicPlayUI UI = new();
    private readonly MusicPlayView _view;

    /// <summary>
    /// The layers are looked up once, here, so uGuiManager must already exist; without it both stay
    /// null and are not looked up again by this class.
    /// </summary>
    public DrawnMusicPlayUI(MusicPlayView view)
    {
        _view = view;
        UI._sound = SoundManagerPlayUiSound.Instance;
        UI._gameLayer = uGuiManager.Instance?.GetLayerObject(uGuiLayer.Game);
        UI._popupLayer = uGuiManager.Instance?.GetLayerObject(uGuiLayer.Popup);
        UI._routineHost = view;
        UI._drumKeys = MusicPlayView.DrumKeys;
    }

    public IMusicPlayUI Events => UI;

    public void Initialize(ResourceRegistry resources)
    {
        // The note controller is read from the view at this point, not in the constructor, so the
        // view must have it by the time Initialize is called.
        UI.SetInstance(_view, _view._noteController);
        UI.Initialize(resources);
    }

    public IEnumerator PreStart() => UI.PreStart();
    public bool HasTutorial => UI.HasTutorial;
    public UI_Tutorial? Tutorial => UI._ui_tutorial;
    public void StartMusic() => UI.StartMusic();
    public void Pause() => UI.Pause();
    public void Resume() => UI.Resume();
    public void ReserveResume() => UI.ReserveResume();
    public void Reset(Action? endAction) => UI.Reset(endAction);
    public void HitDrum(HitAreaType type) => UI.HitDrum(type);
    public void FullCombo(Action? endAction) => UI.FullCombo(endAction);
    public void EndView() => UI.EndView();
    public void OnBackButton() => UI.OnBackButton();
    public Vector2 GetBigDrumCenter() => UI.GetBigDrumCenter();
    public Vector2 GetBigDrumHitScale() => UI.GetBigDrumHitScale();
    public void OnTouchDown(int fingerId, Vector2 position) => UI.OnTouchDown(fingerId, position);
    public void OnTouch(int fingerId, Vector2 position) => UI.OnTouch(fingerId, position);
    public void OnTouchUp(int fingerId, Vector2 position) => UI.OnTouchUp(fingerId, position);
}

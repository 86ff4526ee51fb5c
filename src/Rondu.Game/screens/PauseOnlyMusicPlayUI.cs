using System.Collections;
using System.Numerics;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// A play presentation with the pause menu and nothing drawn for the lane: the drum sits where the smallest drum
/// of the drawn presentation does. Used where the play runs without the lane (tests, tools).
/// </summary>
public sealed class PauseOnlyMusicPlayUI : IPlayPresentation, IMusicPlayMenuHost
{
    /// <summary>The smallest drum's face, centred 336 units below the top of a drum placed 624 units down.</summary>
    public static readonly Vector2 DefaultDrumCenter = new(320f, 960f);
    public static readonly Vector2 DefaultDrumHitScale = new(370f, 370f);

    public MusicPlayView? _view;
    public MusicPlayOption? _option;
    public int HitCount { get; private set; }
    public int FullComboCount { get; private set; }

    public PauseOnlyMusicPlayUI(MusicPlayView? view = null) => _view = view;

    public void Initialize(ResourceRegistry resources)
    {
        PauseMenuTemplate.Register(resources);
        var panel = resources.Instantiate(PauseMenuTemplate.Path);
        _option = panel?.GetComponent<MusicPlayOption>();
        if (_option is null) return;
        if (panel!.RectTransform is { } rect) uGuiManager.Instance?.AdduGuiObject(rect, ViewId.MusicPlay, uGuiLayer.Game);
        _option.SetInstance(this);
        _option.Initialize();
    }

    public IEnumerator PreStart()
    {
        yield break;
    }

    public bool HasTutorial => false;
    public UI_Tutorial? Tutorial => null;
    public void StartMusic() { }
    public void Pause() => _option?.Pause();
    public void Resume() => _option?.Resume();
    public void ReserveResume() => _option?.Resume();

    public void Reset(Action? endAction) => endAction?.Invoke();
    public void HitDrum(HitAreaType type) => HitCount++;

    public void FullCombo(Action? endAction)
    {
        FullComboCount++;
        endAction?.Invoke();
    }

    public void EndView()
    {
        if (_option is not null && !_option.IsDestroyed) SceneObject.Destroy(_option.SceneObject);
        _option = null;
    }

    public void OnBackButton()
    {
        if (_view?._noteController is not { _startMusic: true } || _option is null) return;
        if (_option._isOpen) _option.OnButtonCancel();
        else _option.OnButtonOption();
    }

    public Vector2 GetBigDrumCenter() => DefaultDrumCenter;
    public Vector2 GetBigDrumHitScale() => DefaultDrumHitScale;

    // ---- menu host ----

    public void OnButtonPause()
    {
        _view?.Pause();
        ShellSound.Current.PlayDonSound();
    }

    public void OnButtonResume()
    {
        _view?.ReserveResume();
        ShellSound.Current.PlayDonSound();
    }

    public void Restart() => _view?.Restart(0);

    // ---- raw touches and the note controller's notifications: nothing to show ----

    public IMusicPlayUI Events => NullMusicPlayUI.Instance;
    public void OnTouchDown(int fingerId, Vector2 position) { }
    public void OnTouch(int fingerId, Vector2 position) { }
    public void OnTouchUp(int fingerId, Vector2 position) { }
}

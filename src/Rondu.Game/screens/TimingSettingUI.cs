/*
 * Stands between the calibration view and its two templates: calls from the view go on to the lane
 * or the panels, and button presses on the panels come back to the view. Initialize has to run
 * first, as it fills the two component fields the forwarding methods work through. Those methods
 * use null-conditional access, so a template that could not be built turns them into no-ops or
 * default values instead of exceptions.
 */
using System.Numerics;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Builds the calibration screen's lane and panels and passes their buttons to the screen.</summary>
public sealed class TimingSettingUI : IRawTouchListener
{
    public readonly TimingSettingView _view;
    public UI_TimingSetting? _uiTimingSetting;
    public UI_TimingSettingPopup? _uiPopup;

    public TimingSettingUI(TimingSettingView view) => _view = view;

    /// <summary>
    /// A missing lane is logged and the panels are still built, while missing panels end the method
    /// early.
    /// </summary>
    public void Initialize(ResourceRegistry resources)
    {
        TimingSettingTemplates.Register(resources);
        _uiTimingSetting = resources.Instantiate(UI_TimingSetting.TemplatePath)?.GetComponent<UI_TimingSetting>();
        if (_uiTimingSetting is null) RonduLog.LogError("The calibration lane could not be built");
        else
        {
            _uiTimingSetting.SetInstance(this);
            _uiTimingSetting.Initialize();
        }

        var panel = resources.Instantiate(UI_TimingSettingPopup.TemplatePath);
        _uiPopup = panel?.GetComponent<UI_TimingSettingPopup>();
        if (_uiPopup is null)
        {
            RonduLog.LogError("The calibration panels could not be built");
            return;
        }
        _uiPopup.SetInstance(this);
        _uiPopup.Initialize();
        if (panel!.RectTransform is { } rect) uGuiManager.Instance?.AdduGuiObject(rect, ViewId.TimingSetting, uGuiLayer.Game);
        // The panels start closed; the view opens the start panel from ReStart, once its latency
        // check is over.
        _uiPopup.ClosePopup();
    }

    public void OpenStartPopup() => _uiPopup?.OpenStartPopup();
    public void OpenResultPopup(long time) => _uiPopup?.OpenResultPopup(time);

    public void OnButtonStart() => _view.StartTest();
    public void OnButtonReStart() => _view.ReStart();
    public void OnButtonCancel() => _view.Cancel();
    public void OnButtonDecide(long tempNotePosition) => _view.Decide(tempNotePosition);

    /// <summary>
    /// The view reads this and the centre right after Initialize to set up the drum input, so the
    /// defaults give it an area even without a lane.
    /// </summary>
    public Vector2 GetBigDrumHitScale() => _uiTimingSetting?.GetBigDrumHitScale() ?? PauseOnlyMusicPlayUI.DefaultDrumHitScale;
    public Vector2 GetBigDrumCenter() => _uiTimingSetting?.GetBigDrumCenter() ?? PauseOnlyMusicPlayUI.DefaultDrumCenter;

    public void HitDrum(HitAreaType type) => _uiTimingSetting?.HitDrum(type);
    public UI_Note? GetFreeNote() => _uiTimingSetting?.GetFreeNote();
    public void HitNote() => _uiTimingSetting?.HitNote();
    public void ResetNotes() => _uiTimingSetting?.ResetUI();

    public void EndView()
    {
        // The field is cleared too, so lane calls that arrive after the end do nothing.
        if (_uiTimingSetting is not null) SceneObject.Destroy(_uiTimingSetting.SceneObject);
        _uiTimingSetting = null;
    }

    /// <summary>The back key goes to the panels while one shows; during the run it does nothing.</summary>
    public void OnBackButton()
    {
        // The field keeps its reference after the panels are destroyed, hence the check before
        // SceneObject is read.
        if (_uiPopup is { IsDestroyed: false } popup && popup.SceneObject.ActiveInHierarchy) popup.OnBackButton();
    }

    // The drum input hands raw touches on first; the calibration screen has nothing to do with them.
    public void OnTouchDown(int fingerId, Vector2 position) { }
    public void OnTouch(int fingerId, Vector2 position) { }
    public void OnTouchUp(int fingerId, Vector2 position) { }
}

using Rondu.Platform.Animation;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The one system message box: OK, yes/no, and the yes/close box that offers the timing calibration. A press
/// runs its action, closes the box and then plays the Don (yes, OK) or Ka (no, back) sound.
/// </summary>
public sealed class SimplePopup : UI_Base
{
    public const string TemplatePath = "Prefab/System/SimplePopup";
    public const string InTrigger = "In";
    public const string OutState = "System_SimplePopupOut";

    public Text? _text;
    public Animator? _animator;
    public Button? _yesButton;
    public Button? _noButton;
    public Button? _okButton;
    public Button? _timingYesButton;
    public Button? _closeButton;
    public Action? _yesAction;
    public Action? _noAction;
    public Action? _okAction;
    public Action? _backAction;

    public bool IsShowing => SceneObject.ActiveSelf;

    public override void Initialize()
    {
        base.Initialize();
        _animator ??= GetComponent<Animator>();
        _yesButton?.OnClick.AddListener(OnButtonYes);
        _noButton?.OnClick.AddListener(OnButtonNo);
        _okButton?.OnClick.AddListener(OnButtonOk);
        _timingYesButton?.OnClick.AddListener(OnButtonYes);
        _closeButton?.OnClick.AddListener(OnButtonNo);
        SceneObject.SetActive(false);
    }

    public void OpenPopupOk(string text, Action? okAction)
    {
        _okAction = okAction;
        _backAction = okAction;
        _yesAction = null;
        _noAction = null;
        Open(text, ok: true, yesNo: false, timing: false);
    }

    public void OpenPopupYesNo(string text, Action? yesAction, Action? noAction)
    {
        _yesAction = yesAction;
        _noAction = noAction;
        _backAction = noAction;
        _okAction = null;
        Open(text, ok: false, yesNo: true, timing: false);
    }

    public void OpenPopupTimingYesNo(string text, Action? yesAction, Action? noAction)
    {
        _yesAction = yesAction;
        _noAction = noAction;
        _backAction = noAction;
        _okAction = null;
        Open(text, ok: false, yesNo: false, timing: true);
    }

    private void Open(string text, bool ok, bool yesNo, bool timing)
    {
        _openSerial++;
        if (_text is not null) _text.Value = text;
        _okButton?.SceneObject.SetActive(ok);
        _yesButton?.SceneObject.SetActive(yesNo);
        _noButton?.SceneObject.SetActive(yesNo);
        _timingYesButton?.SceneObject.SetActive(timing);
        _closeButton?.SceneObject.SetActive(timing);
        SceneObject.SetActive(true);
        _animator?.SetTrigger(InTrigger);
    }

    public void OnButtonYes() => Press(_yesAction, don: true);

    public void OnButtonNo() => Press(_noAction, don: false);

    public void OnButtonOk() => Press(_okAction, don: true);

    public void OnBackButton() => Press(_backAction, don: false);

    /// <summary>Whether the closing animation is playing, during which presses are ignored.</summary>
    public bool IsClosing => _animator is not null && _animator.GetCurrentStateInfo(0).IsName(OutState);

    private void Press(Action? action, bool don)
    {
        if (IsClosing) return;
        // The action may open the next box; closing first would hide that one, so close only a box it left alone.
        var before = _openSerial;
        try { action?.Invoke(); }
        catch (Exception e) { RonduLog.LogError($"SimplePopup: button action failed: {e}", this); }
        if (before == _openSerial) ClosePopup();
        if (don) ShellSound.Current.PlayDonSound();
        else ShellSound.Current.PlayKaSound();
    }

    private int _openSerial;

    public void ClosePopup() => SceneObject.SetActive(false);
}

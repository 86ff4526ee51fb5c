using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// The five-page picture guide. As the first-play tutorial it dims the play and can be closed only from the last
/// page (the back key turns back a page); as the how-to-play pages of the options it closes with the back key from
/// any page. Pages turn with the arrow buttons or a swipe of the first finger.
/// </summary>
public sealed class UI_Tutorial : UI_Base
{
    public enum Mode
    {
        Tutorial = 0,
        HowToPlay = 1,
    }

    public const string TemplatePath = "Prefab/System/Tutorial";
    public const int PageCount = 5;
    public const int LastPage = PageCount - 1;
    /// <summary>Horizontal travel, in game units, that turns a page.</summary>
    public const float SwipeLength = 128f;
    /// <summary>A touch held longer than this is no swipe.</summary>
    public const float SwipeMaxSeconds = 1f;
    public const float TutorialBackAlpha = 0.78125f;
    private const float NoTouch = -999f;

    public Image? _backImage;
    public Image? _picture;
    public List<Sprite> _pictureSpriteList = new();
    public Image? _leftButon;
    public Image? _rightButon;
    public Image? _closeButonImage;
    public List<Image> _pageImage = new();
    public List<Sprite> _pageSpriteList = new();
    public int _page;
    public Action? _endAction;
    public Mode _selectMode;
    public Vector2 _touchStart;
    public float _touchTime = NoTouch;

    // Bound by the template.
    public Button? _leftButton;
    public Button? _rightButton;
    public Button? _closeButton;

    private bool _wired;

    /// <summary>The guide is showing.</summary>
    public bool IsActive => SceneObject.ActiveInHierarchy;

    /// <summary>Whether the close button can be pressed now.</summary>
    public bool CanClose => IsActive && _closeButonImage is { } close && close.SceneObject.ActiveInHierarchy;

    private float RealTime => (float)SceneObject.Engine.Time.RealtimeSinceStartup;

    public override void Initialize()
    {
        base.Initialize();
        Wire();
        SceneObject.SetActive(false);
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        _leftButton?.OnClick.AddListener(OnLeftButton);
        _rightButton?.OnClick.AddListener(OnRightButton);
        _closeButton?.OnClick.AddListener(OnCloseButton);
    }

    public void StartTutorial(Mode mode, Action? endAction)
    {
        SceneObject.SetActive(true);
        _endAction = endAction;
        _selectMode = mode;
        if (_backImage is not null)
        {
            var c = _backImage.Color;
            _backImage.Color = new Color(c.R, c.G, c.B, mode == Mode.Tutorial ? TutorialBackAlpha : 0f);
        }
        _page = 0;
        _touchTime = NoTouch;
        SetPage();
    }

    public void SetPage()
    {
        // A page button with nowhere to go is hidden with its label.
        _leftButon?.SceneObject.SetActive(_page != 0);
        _rightButon?.SceneObject.SetActive(_page != LastPage);
        if (_selectMode == Mode.Tutorial) _closeButonImage?.SceneObject.SetActive(_page == LastPage);
        if (_picture is not null && _page >= 0 && _page < _pictureSpriteList.Count) _picture.Sprite = _pictureSpriteList[_page];
        for (int i = 0; i < _pageImage.Count; i++)
        {
            int sprite = i == _page ? 1 : 0;
            if (sprite < _pageSpriteList.Count) _pageImage[i].Sprite = _pageSpriteList[sprite];
        }
    }

    public void OnLeftButton()
    {
        _page = Math.Max(0, _page - 1);
        SetPage();
        ShellSound.Current.PlayKaSound();
    }

    public void OnRightButton()
    {
        _page = Math.Min(LastPage, _page + 1);
        SetPage();
        ShellSound.Current.PlayKaSound();
    }

    public void OnCloseButton()
    {
        SceneObject.SetActive(false);
        var action = _endAction;
        _endAction = null;
        action?.Invoke();
        ShellSound.Current.PlayDonSound();
    }

    public void OnBackButton()
    {
        if (_selectMode == Mode.HowToPlay) OnCloseButton();
        else if (_page != 0) OnLeftButton();
    }

    public void OnTouchDown(int fingerId, Vector2 position)
    {
        if (!IsActive || fingerId != 0) return;
        _touchStart = position;
        _touchTime = RealTime;
    }

    public void OnTouch(int fingerId, Vector2 position) { }

    public void OnTouchUp(int fingerId, Vector2 position)
    {
        if (!IsActive || fingerId != 0) return;
        if (RealTime - _touchTime <= SwipeMaxSeconds)
        {
            float dx = _touchStart.X - position.X;
            if (dx < -SwipeLength) OnLeftButton();
            else if (dx > SwipeLength) OnRightButton();
        }
        _touchTime = NoTouch;
    }
}

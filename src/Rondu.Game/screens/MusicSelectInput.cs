using System.Numerics;

namespace Rondu;

/// <summary>What the carousel's input moves: the jackets' layout at a position, settled or not.</summary>
public interface IMusicSelectPager
{
    /// <summary>
    /// Lays the jackets out with song <paramref name="page"/> in the leftmost jacket, slid on by
    /// <paramref name="animationPage"/> songs; a fixed layout makes its centre song the chosen one.
    /// </summary>
    void SetPage(float animationPage, int page, bool fix, bool forceChange = false);
}

/// <summary>
/// The carousel's position and its drags, arrow scrolls, keys and wheel. <see cref="_page"/> counts whole
/// songs (kept inside the ring), <see cref="_animationPage"/> the fraction slid beyond it. A drag of
/// <see cref="PageLength"/> units moves one song; dragging right brings lower song numbers in from the left.
/// </summary>
public sealed class MusicSelectInput : TouchEventReciever
{
    public const float PageLength = 128f;
    public const float ArrowScrollSpeed = 4f;
    private const int MaxArrowScrolls = 16;

    public float _page;
    public float _animationPage;
    public Vector2 _lastTouch;
    public float _top;
    public float _bottom;
    public bool _touchStart;
    public int _autoPageScroll;
    public int _musicIdMax;

    private IMusicSelectPager? _pager;
    private Func<Vector2, bool>? _isOverUI;
    private Func<float>? _canvasHeight;
    private readonly ArrowScroll[] _scrolls = new ArrowScroll[MaxArrowScrolls];

    private struct ArrowScroll
    {
        public bool Active;
        public float Sign;
        public float Total;
        public float LastStep;
    }

    /// <summary>The how-to-play pages; while they show, touches go to them (their swipes turn pages).</summary>
    public UI_Tutorial? HowToPlay { get; set; }

    /// <summary>While true the carousel ignores touches and keys (a panel or an announcement covers it).</summary>
    public Func<bool>? IsBlocked { get; set; }

    /// <param name="isOverUI">Whether a touch (device pixels) lands on an interface element.</param>
    public void Initialize(IMusicSelectPager pager, int musicIdMax, int selectMusicId, float top, float bottom,
        Func<Vector2, bool>? isOverUI, Func<float>? canvasHeight)
    {
        _pager = pager;
        _musicIdMax = musicIdMax;
        _top = top;
        _bottom = bottom;
        _isOverUI = isOverUI;
        _canvasHeight = canvasHeight;
        _page = Ring(2 - selectMusicId);
        _animationPage = 0f;
        _touchStart = false;
        _autoPageScroll = 0;
        Array.Clear(_scrolls);
    }

    private bool Usable => _musicIdMax >= 2 && _pager is not null;
    private bool Blocked => IsBlocked?.Invoke() ?? false;

    /// <summary>The carousel is moving: a drag or an arrow scroll runs.</summary>
    public bool IsMoving => _touchStart || _autoPageScroll > 0;

    // ---- touches ----

    public override void OnTouchDown(TouchParam param)
    {
        if (HowToPlay is { IsActive: true } pages)
        {
            pages.OnTouchDown(param.fingerId, param.position);
            return;
        }
        if (!Usable || Blocked) return;
        var fromTop = (_canvasHeight?.Invoke() ?? UI_Base.BaseHeight) * 0.5f - param.position.Y;
        if (fromTop < _top || fromTop > _bottom) return;
        if (_autoPageScroll > 0 || (_isOverUI?.Invoke(param.originalPosition) ?? false)) return;
        _touchStart = true;
        _lastTouch = param.position;
    }

    public override void OnTouch(TouchParam param)
    {
        if (HowToPlay is { IsActive: true } pages) pages.OnTouch(param.fingerId, param.position);
        if (!_touchStart) return;
        AddScroll((param.position.X - _lastTouch.X) * (1f / PageLength));
        _lastTouch = param.position;
    }

    public override void OnTouchUp(TouchParam param)
    {
        if (HowToPlay is { IsActive: true } pages) pages.OnTouchUp(param.fingerId, param.position);
        if (_touchStart) FixPage();
    }

    // ---- position ----

    /// <summary>Slides the carousel by <paramref name="dx"/> songs; every whole song passed moves the page.</summary>
    public void AddScroll(float dx)
    {
        if (dx == 0f || !Usable) return;
        _animationPage += dx;
        // Whole songs passed (more than one in a fast frame) move the page; the fraction keeps its sign.
        var whole = MathF.Truncate(_animationPage);
        if (whole != 0f)
        {
            _page = Ring(_page + whole);
            _animationPage -= whole;
        }
        _pager!.SetPage(_animationPage, (int)-_page, fix: false);
    }

    /// <summary>Settles on the nearest song (half a song rounds away from zero).</summary>
    public void FixPage()
    {
        _touchStart = false;
        if (!Usable) return;
        _page = Ring(_page + MathF.Round(_animationPage, MidpointRounding.AwayFromZero));
        _animationPage = 0f;
        _pager!.SetPage(0f, (int)-_page, fix: true);
    }

    private float Ring(float page) => _musicIdMax > 0 ? MusicSelectRules.Wrap((int)page, _musicIdMax) : page;

    /// <summary>The song in the centre once settled.</summary>
    public int CentreMusicId => MusicSelectRules.Wrap((int)-_page + 2, Math.Max(1, _musicIdMax));

    // ---- arrow buttons ----

    /// <summary>Shows the previous song over a quarter of a second.</summary>
    public void LeftPage(float deltaTime) => StartArrowScroll(+1f, deltaTime);

    /// <summary>Shows the next song over a quarter of a second.</summary>
    public void RightPage(float deltaTime) => StartArrowScroll(-1f, deltaTime);

    private void StartArrowScroll(float sign, float deltaTime)
    {
        if (_touchStart || !Usable) return;
        for (var i = 0; i < _scrolls.Length; i++)
        {
            if (_scrolls[i].Active) continue;
            _scrolls[i] = new ArrowScroll { Active = true, Sign = sign };
            _autoPageScroll++;
            Advance(ref _scrolls[i], deltaTime);
            return;
        }
    }

    /// <summary>One frame of every running arrow scroll.</summary>
    public void UpdateArrowScrolls(float deltaTime)
    {
        if (_autoPageScroll == 0) return;
        for (var i = 0; i < _scrolls.Length; i++)
            if (_scrolls[i].Active) Advance(ref _scrolls[i], deltaTime);
    }

    // The step of the previous frame is applied first; the last frame applies exactly what makes one song.
    private void Advance(ref ArrowScroll s, float deltaTime)
    {
        AddScroll(s.Sign * s.LastStep);
        var step = deltaTime * ArrowScrollSpeed;
        s.Total += step;
        if (s.Total >= 1f)
        {
            s.Active = false;
            _autoPageScroll--;
            if (_autoPageScroll > 0) AddScroll(s.Sign * (1f - (s.Total - step)));
            else FixPage();
            return;
        }
        s.LastStep = step;
    }

    public void Stop()
    {
        _touchStart = false;
        _autoPageScroll = 0;
        Array.Clear(_scrolls);
    }
}

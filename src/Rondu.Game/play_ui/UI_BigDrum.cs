using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// The big drum the player strikes: sized by the drum-size option, moved down on tall screens, dipping on
/// every hit, with a flash over the part that was struck. The play input hit-tests against its centre and
/// hit size.
/// </summary>
public sealed class UI_BigDrum : UI_MusicPlayBase
{
    public const int DrumSize_Big = 630;
    public const int DrumSize_Middle = 500;
    public const int DrumSize_Small = 410;
    public const int DrumHitSize_Big = 568;
    public const int DrumHitSize_Middle = 451;
    public const int DrumHitSize_Small = 370;

    /// <summary>Distance in picture pixels from the drum picture's top edge to the drum's centre.</summary>
    public const float CenterFromTop = 336f;
    public const float TopFromScreenTop = 624f;

    public SpriteRenderer? _image;
    /// <summary>Flashes over the face halves and rim halves, in hit-area order.</summary>
    public List<SpriteRenderer> _paneList = new();
    public Vector2 _originalScale;
    public Vector2 _fixScale;
    public Vector2 _fixHitScale;
    public Vector2 _drumCenter = new(320f, 960f);
    public float _animationAng;
    public float _defaultY;
    public int _state;
    public float _addY;
    private float _templateY;
    private bool _templateRead;
    private readonly float[] _paneTime = new float[4];

    /// <summary>The play screen's drum: sized by the player's drum-size option.</summary>
    public override void Initialize()
    {
        var option = _noteController?._optionData ?? DataManager.Instance?._option;
        Initialize(option?._drumScale ?? 0);
    }

    /// <summary>A drum of a given size option (the calibration screen always asks for 0, the small drum).</summary>
    public void Initialize(int drumScale)
    {
        base.Initialize();
        Initialize(drumScale, SceneObject.Engine.Layout.CanvasHeight);
    }

    /// <summary>Sizes and places the drum for a drum-size option and a canvas height.</summary>
    public void Initialize(int drumScale, float canvasHeight)
    {
        if (!_templateRead)
        {
            _templateY = Transform.LocalPosition.Y;
            _templateRead = true;
        }
        var (width, hitWidth) = Sizes(drumScale);
        var sprite = _image?.Sprite;
        _originalScale = sprite?.Size ?? new Vector2(PlayArt.BigDrumWidth, PlayArt.BigDrumHeight);
        float f = width / _originalScale.X;
        if (_image is not null)
        {
            var s = _image.Transform.LocalScale;
            _image.Transform.LocalScale = new Vector3(f, f, s.Z);
        }
        _fixScale = f * _originalScale;
        _fixHitScale = new Vector2(hitWidth, f * _originalScale.Y);
        _addY = TallScreenShift(canvasHeight);
        _drumCenter = new Vector2(320f, f * CenterFromTop + TopFromScreenTop - _addY);
        _defaultY = _templateY + _addY;
        for (int i = 0; i < _paneList.Count; i++) _paneList[i].Alpha = 0f;
        ResetUI();
    }

    /// <summary>Displayed and hit width of a drum-size option; an unknown value is the small drum.</summary>
    public static (int Width, int HitWidth) Sizes(int drumScale) => drumScale switch
    {
        1 => (DrumSize_Middle, DrumHitSize_Middle),
        2 => (DrumSize_Big, DrumHitSize_Big),
        _ => (DrumSize_Small, DrumHitSize_Small),
    };

    /// <summary>How far the drum moves (negative: down) on a canvas this tall.</summary>
    public static float TallScreenShift(float canvasHeight)
    {
        float h = canvasHeight - TopFromScreenTop;
        return h > 350f ? -MathF.Min(h - 350f, 182f) : 0f;
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _state = 0;
        _animationAng = 0f;
        SetY(_defaultY);
    }

    public void HitDrum()
    {
        _state = 1;
        _animationAng = 60f;
    }

    /// <summary>The dip plus a flash over the struck part.</summary>
    public void HitDrum(HitAreaType type)
    {
        HitDrum();
        int index = (int)type;
        if (index >= 0 && index < _paneTime.Length) _paneTime[index] = 1f;
    }

    private void SetY(float y)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    protected override void Tick()
    {
        if (_state == 1)
        {
            if (_animationAng < 180f)
            {
                SetY(_defaultY - 24f * MathF.Sin(_animationAng * MathF.PI / 180f));
                _animationAng += 24f;
            }
            else
            {
                SetY(_defaultY);
                _state = 0;
            }
        }
        float dt = DeltaTime;
        for (int i = 0; i < _paneList.Count && i < _paneTime.Length; i++)
        {
            float t = _paneTime[i];
            _paneList[i].Alpha = t > 0f ? t : 0f;
            if (t > 0f) _paneTime[i] = t - GameSpeed(dt * 6f);
        }
    }
}

using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// The lane's scrolling background: it moves in step with the tempo, turns to a dark look on a miss and back
/// (brighter past the clear line) on the next good hit. The two renderers each carry a material with `_U` (the
/// scroll, 0..1) and `_Param` (0 normal, 0.25 clear, 0.5 miss); the pictures follow both.
/// </summary>
public sealed class UI_BgUvScroll : UI_MusicPlayBase, IPlayBgScroll
{
    public const float ScrollLength = 2.397f;
    public const float ScrollCross = 0.4171875f;

    public enum State { Default = 0, Miss = 1, NormaClear = 2 }

    public const string PropertyU = "_U";
    public const string PropertyParam = "_Param";

    public SpriteRenderer? _bgUvScrollSprite;
    public SpriteRenderer? _bgUvScrollMissSprite;
    /// <summary>Second tile of each background, drawn one picture width to the right so the scroll never shows a gap.</summary>
    public SpriteRenderer? _bgUvScrollSpriteTile;
    public SpriteRenderer? _bgUvScrollMissSpriteTile;
    public Material? _bgUvScrollMaterial;
    public Material? _bgUvScrollMissMaterial;
    public float _bgUvScrollU;
    public float _Add;
    public float _AddNext;
    public float _AddStart;
    public float _colorAnime = -1f;
    public State _state = State.Default;
    public float _addParam = 0.25f;
    public float _subParam = 0.5f;

    /// <summary>Width of one picture of the pattern, in units.</summary>
    public float _tileWidth = 640f;

    private TempData? Temp => _noteController?._tempData;

    public override void Initialize()
    {
        base.Initialize();
        _bgUvScrollMaterial = new Material(MeshSpriteShader.Shader);
        _bgUvScrollMissMaterial = new Material(MeshSpriteShader.Shader);
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _bgUvScrollU = 0f;
        _Add = _AddNext = _AddStart = 0f;
        _colorAnime = -1f;
        _state = State.Default;
        ShowMiss(false);
        SetParam(_bgUvScrollMaterial, 0f);
        SetParam(_bgUvScrollMissMaterial, _subParam);
        Place(0f);
    }

    public void Miss()
    {
        if (_state == State.Miss) return;
        _AddStart = _Add;
        _AddNext = 0f;
        _colorAnime = -1f;
        ShowMiss(true);
        SetParam(_bgUvScrollMissMaterial, _subParam);
        _state = State.Miss;
    }

    public void Default()
    {
        bool cleared = Temp?.IsClearGame() ?? false;
        if (cleared)
        {
            if (_state == State.NormaClear) return;
            _AddStart = 0f;
            _AddNext = _addParam;
            _state = State.NormaClear;
        }
        else
        {
            if (_state == State.Default) return;
            _AddStart = 0f;
            _AddNext = 0f;
            _state = State.Default;
        }
        // Only a branch that changes the look restarts the colour animation.
        _colorAnime = 1f;
        ShowMiss(false);
        SetParam(_bgUvScrollMaterial, _Add);
    }

    public void SetNormaGauge(int norma, NormaState normaState)
    {
        if (normaState is NormaState.NormaClear or NormaState.NormaFail) Default();
    }

    public void Gogo() { }

    protected override void Tick()
    {
        float past = _noteController?._pastMillSec ?? 0;
        float speed = _noteController?.GetBPMCross(ScrollCross) ?? ScrollCross;
        _bgUvScrollU += speed * 0.0005f * past;
        if (_bgUvScrollU > 1000f) _bgUvScrollU -= MathF.Floor(_bgUvScrollU);
        float u = _bgUvScrollU - MathF.Floor(_bgUvScrollU);
        _bgUvScrollMaterial?.SetFloat(PropertyU, u);
        _bgUvScrollMissMaterial?.SetFloat(PropertyU, u);
        Place(u);
        if (_colorAnime > 0f)
        {
            _Add = _AddStart + (1f - _colorAnime) * (_AddNext - _AddStart);
            _colorAnime -= GameSpeed(DeltaTime) * 4f;
            if (_colorAnime < 0f) _Add = _AddNext;
            SetParam(_bgUvScrollMaterial, _Add);
        }
    }

    private void ShowMiss(bool miss)
    {
        SetEnabled(_bgUvScrollSprite, !miss);
        SetEnabled(_bgUvScrollSpriteTile, !miss);
        SetEnabled(_bgUvScrollMissSprite, miss);
        SetEnabled(_bgUvScrollMissSpriteTile, miss);
    }

    private static void SetEnabled(SpriteRenderer? r, bool on)
    {
        if (r is not null && r.Enabled != on) r.Enabled = on;
    }

    /// <summary>Slides the tiles left by the scroll's share of a picture.</summary>
    private void Place(float u)
    {
        float x = -u * _tileWidth;
        Move(_bgUvScrollSprite, x);
        Move(_bgUvScrollMissSprite, x);
        Move(_bgUvScrollSpriteTile, x + _tileWidth);
        Move(_bgUvScrollMissSpriteTile, x + _tileWidth);
    }

    private static void Move(SpriteRenderer? r, float x)
    {
        if (r is null) return;
        var p = r.Transform.LocalPosition;
        r.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>`_Param` on the material, and the look it stands for on the pictures: brighter towards the clear look.</summary>
    private void SetParam(Material? material, float value)
    {
        material?.SetFloat(PropertyParam, value);
        if (ReferenceEquals(material, _bgUvScrollMaterial))
        {
            float lift = Math.Clamp(value / _addParam, 0f, 1f);
            var c = new Color(1f, 1f - 0.1f * lift, 1f - 0.45f * lift, 1f);
            Tint(_bgUvScrollSprite, c);
            Tint(_bgUvScrollSpriteTile, c);
        }
    }

    private static void Tint(SpriteRenderer? r, Color c)
    {
        if (r is not null) r.Color = c;
    }
}

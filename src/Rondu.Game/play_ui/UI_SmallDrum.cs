/*
 * Two displays share this class and run independently. ShowHitDrumArea only arms a timer, and Tick
 * turns the timers into the hit marks' alpha. SetCombo draws at once: it picks a sprite set and a
 * digit layout by the size of the combo, and hides things by moving them to OffScreen instead of
 * disabling them. Initialize must come first, because it adds the timers and works out the layouts
 * from the digits' scene positions.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>The small drum at the lane's end: marks where each hit landed, and the combo number on its skin.</summary>
public sealed class UI_SmallDrum : UI_MusicPlayBase
{
    private static readonly Vector3 OffScreen = new(9999f, 9999f, 0f);

    public List<SpriteRenderer> _hitMarkList = new();
    public Animator? _comboAnimetor;
    public List<SpriteRenderer> _comboNumberList = new();
    public List<Sprite> _comboNumSpriteList = new();
    public List<Sprite> _hundredComboNumSpriteList = new();
    public SceneObject? _hundredComboEffect;
    public List<SpriteRenderer> _hundredComboEffectSpriteRendererList = new();
    /// <summary>
    /// One timer per hit mark, at the same index, which is also the HitAreaType value. Above 0 the
    /// mark is lit; -1 means idle from the start.
    /// </summary>
    public List<float> _animationTimeList = new();
    public Vector3[] _tenComboPosList = new Vector3[4];
    public Vector3[] _hundredComboPosList = new Vector3[4];
    public Vector3[] _thousandComboPosList = new Vector3[4];
    public Vector3 _hundredEffectPos;
    public Vector3 _thousandEffectPos;
    /// <summary>
    /// 0 while the number is hidden, otherwise the last combo of 10 or more, so that repeated low
    /// combos don't move the digits again.
    /// </summary>
    public int _lastCombo;

    public override void Initialize()
    {
        base.Initialize();
        _animationTimeList.Clear();
        foreach (var mark in _hitMarkList)
        {
            mark.Color = new Color(1f, 1f, 1f, 0f);
            _animationTimeList.Add(-1f);
        }
        if (_comboNumberList.Count >= 4)
        {
            var h0 = _comboNumberList[0].Transform.LocalPosition;
            var h1 = _comboNumberList[1].Transform.LocalPosition;
            var h2 = _comboNumberList[2].Transform.LocalPosition;
            // Digit 0 is the ones place, and s is half the spacing between digits. With h0, h1 and
            // h2 at X 20, 0 and -20, s is 10: two digits sit at 10 and -10, three at their scene
            // positions, and four at 30, 10, -10 and -30, so each layout stays centred on h1.
            float s = (h0.X - h1.X) / 2f, y = h0.Y;
            _tenComboPosList = [new(h1.X + s, y, 0), new(h1.X - s, y, 0), OffScreen, OffScreen];
            _hundredComboPosList = [h0, h1, h2, OffScreen];
            _thousandComboPosList = [new(h0.X + s, y, 0), new(h0.X - s, y, 0), new(h2.X + s, y, 0), new(h2.X - s, y, 0)];
            // The digits move away only after their positions are read above. It is done here
            // because _lastCombo starts at 0, so the SetCombo(0) in ResetUI would skip them.
            foreach (var digit in _comboNumberList) digit.Transform.LocalPosition = OffScreen;
            if (_hundredComboEffect is not null)
            {
                _hundredEffectPos = _hundredComboEffect.Transform.LocalPosition;
                _thousandEffectPos = _hundredEffectPos + new Vector3(s, 0f, 0f);
                _hundredComboEffect.Transform.LocalPosition = OffScreen;
            }
        }
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        SetCombo(0);
    }

    public void ShowHitDrumArea(HitAreaType type)
    {
        // An area without a timer is ignored, as is any call before Initialize has filled the
        // list.
        int index = (int)type;
        if (index >= 0 && index < _animationTimeList.Count) _animationTimeList[index] = 1f;
    }

    public void SetCombo(int combo)
    {
        if (combo < 10)
        {
            if (_lastCombo != 0)
                foreach (var digit in _comboNumberList) digit.Transform.LocalPosition = OffScreen;
            _lastCombo = 0;
            if (_hundredComboEffect is not null) _hundredComboEffect.Transform.LocalPosition = OffScreen;
            return;
        }
        _lastCombo = combo;
        List<Sprite> sprites;
        if (combo >= 1000)
        {
            sprites = _hundredComboNumSpriteList;
            PlaceEffect(_thousandEffectPos, true);
        }
        else if (combo >= 100)
        {
            sprites = _hundredComboNumSpriteList;
            PlaceEffect(_hundredEffectPos, false);
        }
        else
        {
            sprites = _comboNumSpriteList;
            if (_hundredComboEffect is not null) _hundredComboEffect.Transform.LocalPosition = OffScreen;
        }
        // With fewer than four digit renderers no layout was built; the effect has been placed by
        // now, but no number is drawn and "On" is not fired.
        if (_comboNumberList.Count < 4) return;
        // For 123 the digits 3 to 0 get 0, 1, 2 and 3; the leading 0 is then hidden by the
        // layout's OffScreen slot. Only the last four figures show, so 12345 reads 2345.
        SetDigit(3, combo / 1000 % 10, sprites);
        SetDigit(2, combo % 1000 / 100, sprites);
        SetDigit(1, combo % 100 / 10, sprites);
        SetDigit(0, combo % 10, sprites);
        var layout = combo >= 1000 ? _thousandComboPosList : combo >= 100 ? _hundredComboPosList : _tenComboPosList;
        for (int i = 0; i < 4; i++) _comboNumberList[i].Transform.LocalPosition = layout[i];
        _comboAnimetor?.SetTrigger("On");
    }

    private void PlaceEffect(Vector3 position, bool shown)
    {
        // The effect object moves into place from 100 up, but its listed renderers are enabled
        // only from 1000.
        if (_hundredComboEffect is null) return;
        _hundredComboEffect.Transform.LocalPosition = position;
        foreach (var r in _hundredComboEffectSpriteRendererList) r.Enabled = shown;
    }

    private void SetDigit(int index, int digit, List<Sprite> sprites)
    {
        if (digit >= 0 && digit < sprites.Count) _comboNumberList[index].Sprite = sprites[digit];
    }

    protected override void Tick()
    {
        float dt = DeltaTime;
        // Before the play screen's set-up the timers are not there yet: nothing is lit.
        int count = Math.Min(_hitMarkList.Count, _animationTimeList.Count);
        for (int i = 0; i < count; i++)
        {
            float t = _animationTimeList[i];
            // The alpha is drawn before the timer drops, so a new hit shows at full strength for
            // one tick. If GameSpeed returns 0.16 each tick, the alphas run 1, 0.84, 0.68 and so
            // on, and a timer below 0 draws as 0.
            _hitMarkList[i].Color = new Color(1f, 1f, 1f, t > 0f ? t : 0f);
            if (t > 0f) _animationTimeList[i] = t - GameSpeed(dt * 10f);
        }
    }
}

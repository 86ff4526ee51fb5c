/*
 * Shows how many hits a balloon still needs. The play root calls SetAppear and then HitDrum on
 * each balloon hit, so SetAppear binds a note only while the bubble is closed, and HitDrum does
 * the counting. Initialize must run first, because it records the resting position and digit
 * columns they use.
 */
using System.Numerics;

namespace Rondu;

/// <summary>
/// The balloon bubble: counts down the hits the balloon still needs, and closes a quarter second after the
/// hit that bursts it.
/// </summary>
public sealed class UI_HukidashiHusenRenda : RollCountBubble, IBalloonBubble
{
    public const float EndingY = -450f;
    private const float Hidden = 99999f;

    public float[] _doublePosX = new float[2];
    public float[] _singlePosX = new float[2];

    public UI_HukidashiHusenRenda() : base(Hidden) { }

    private bool IsEnding => (_noteController?._tempData?._selectMusicId ?? DataManager.Instance?._tempData?._selectMusicId) == MusicNoteController.EndingMusicId;

    public override void Initialize()
    {
        base.Initialize();
        // Read before the move off screen below; otherwise SetAppear would put the bubble back at
        // the hidden spot.
        _defaultPos = Transform.LocalPosition;
        if (IsEnding) _defaultPos = new Vector3(_defaultPos.X, EndingY, _defaultPos.Z);
        Transform.LocalPosition = GameUtility.OutOfScreen3D;
        if (_numberTransformList.Count >= 2)
        {
            float x0 = _numberTransformList[0].LocalPosition.X, x1 = _numberTransformList[1].LocalPosition.X;
            _doublePosX = [x0, x1];
            // Digits at x 10 and 40 put a lone digit at 25, with the second column parked at
            // Hidden.
            _singlePosX = [(x0 + x1) / 2f, Hidden];
            _defaultY = _numberTransformList[0].LocalPosition.Y;
        }
        SceneObject.SetActive(true);
        ResetUI();
    }

    public void SetAppear(MusicNoteData noteData)
    {
        if (_appear) return;
        _hitCount = 0;
        _noteData = noteData;
        Transform.LocalPosition = _defaultPos;
        _appear = true;
        _state = 1;
    }

    public void HitDrum()
    {
        _hitCount++;
        // With _lifeMax 10 the third hit leaves 7; a missing note counts as 0, so its first hit
        // takes the burst branch.
        int remaining = Math.Max(0, (_noteData?._lifeMax ?? 0) - _hitCount);
        _animator?.SetTrigger("Start");
        if (remaining == 0)
        {
            _state = 2;
            _checkTime = 0.25f;
            Place(_singlePosX);
            GameUtility.SetNumber(0, _numberList, _numberSpriteList, _numberTransformList, true);
            return;
        }
        // 10 takes two columns and 9 takes one.
        Place(remaining > 9 ? _doublePosX : _singlePosX);
        GameUtility.SetNumber(Math.Min(remaining, 99), _numberList, _numberSpriteList, _numberTransformList, true);
    }

    public void Fail()
    {
        if (!_appear) return;
        Transform.LocalPosition = GameUtility.OutOfScreen3D;
        _appear = false;
    }
}

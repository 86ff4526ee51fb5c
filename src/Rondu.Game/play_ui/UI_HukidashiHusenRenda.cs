using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The balloon bubble: counts down the hits the balloon still needs, and closes a quarter second after the
/// hit that bursts it.
/// </summary>
public sealed class UI_HukidashiHusenRenda : UI_MusicPlayBase, IBalloonBubble
{
    public const float EndingY = -450f;
    private const float Hidden = 99999f;

    public Animator? _animator;
    public List<SpriteRenderer> _numberList = new();
    public List<Sprite> _numberSpriteList = new();
    public List<Transform> _numberTransformList = new();
    public float[] _doublePosX = new float[2];
    public float[] _singlePosX = new float[2];
    public float _defaultY;
    public Vector3 _defaultPos;
    public bool _appear;
    public int _hitCount;
    public MusicNoteData? _noteData;
    /// <summary>0 hidden, 1 counting, 2 closing.</summary>
    public int _state;
    public float _checkTime;

    private bool IsEnding => (_noteController?._tempData?._selectMusicId ?? DataManager.Instance?._tempData?._selectMusicId) == MusicNoteController.EndingMusicId;

    public override void Initialize()
    {
        base.Initialize();
        _defaultPos = Transform.LocalPosition;
        if (IsEnding) _defaultPos = new Vector3(_defaultPos.X, EndingY, _defaultPos.Z);
        Transform.LocalPosition = GameUtility.OutOfScreen3D;
        if (_numberTransformList.Count >= 2)
        {
            float x0 = _numberTransformList[0].LocalPosition.X, x1 = _numberTransformList[1].LocalPosition.X;
            _doublePosX = [x0, x1];
            _singlePosX = [(x0 + x1) / 2f, Hidden];
            _defaultY = _numberTransformList[0].LocalPosition.Y;
        }
        SceneObject.SetActive(true);
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        Transform.LocalPosition = GameUtility.OutOfScreen3D;
        _appear = false;
        _noteData = null;
        _hitCount = 0;
        _state = 0;
        _checkTime = 0f;
        _animator?.SetTrigger("None");
    }

    public override void Pause()
    {
        base.Pause();
        if (_animator is not null) _animator.Speed = 0f;
    }

    public override void Resume()
    {
        base.Resume();
        if (_animator is not null) _animator.Speed = 1f;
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
        Place(remaining > 9 ? _doublePosX : _singlePosX);
        GameUtility.SetNumber(Math.Min(remaining, 99), _numberList, _numberSpriteList, _numberTransformList, true);
    }

    private void Place(float[] layout)
    {
        for (int i = 0; i < _numberTransformList.Count && i < layout.Length; i++)
            _numberTransformList[i].LocalPosition = new Vector3(layout[i], layout[i] >= Hidden ? Hidden : _defaultY, 0f);
    }

    public void Fail()
    {
        if (!_appear) return;
        Transform.LocalPosition = GameUtility.OutOfScreen3D;
        _appear = false;
    }

    protected override void Tick()
    {
        if (_state != 2) return;
        _checkTime -= GameSpeed(DeltaTime);
        if (_checkTime <= 0f) ResetUI();
    }
}

using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The drumroll bubble: counts the hits of the drumroll now being played, with the digits centred for one, two
/// or three places, and closes half a second after the roll has left the lane.
/// </summary>
public sealed class UI_HukidashiRenda : UI_MusicPlayBase, IRendaBubble
{
    public const int NumberCount = 3;
    private const float Hidden = 9999f;

    public List<SpriteRenderer> _numberList = new();
    public List<Sprite> _numberSpriteList = new();
    public List<Transform> _numberTransformList = new();
    public MusicNoteData? _noteData;
    public bool _appear;
    public Vector3 _defaultPos;
    public int _hitCount;
    public float[] _singlePosX = new float[NumberCount];
    public float[] _doublePosX = new float[NumberCount];
    public float[] _triplePosX = new float[NumberCount];
    public float _defaultY;
    /// <summary>0 hidden, 1 counting, 2 closing.</summary>
    public int _state;
    public float _checkTime;

    /// <summary>The bubble's pop in, its bump on each hit and its pop out; only the look.</summary>
    public Animator? _animator;

    public override void Initialize()
    {
        base.Initialize();
        _defaultPos = Transform.LocalPosition;
        if (_numberTransformList.Count >= NumberCount)
        {
            float t0 = _numberTransformList[0].LocalPosition.X, t1 = _numberTransformList[1].LocalPosition.X, t2 = _numberTransformList[2].LocalPosition.X;
            _triplePosX = [t0, t1, t2];
            _doublePosX = [(t0 + t1) / 2f, (t1 + t2) / 2f, Hidden];
            _singlePosX = [t1, Hidden, Hidden];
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

    public bool IsShowing(MusicNoteData noteData) => _appear && ReferenceEquals(_noteData, noteData);

    public void SetAppear(MusicNoteData noteData)
    {
        if (_appear && ReferenceEquals(_noteData, noteData)) return;
        _state = 1;
        _hitCount = 0;
        _noteData = noteData;
        _appear = true;
        Transform.LocalPosition = _defaultPos;
        _animator?.SetTrigger("Appear");
    }

    public void HitDrum()
    {
        _hitCount++;
        var layout = _hitCount < 10 ? _singlePosX : _hitCount < 100 ? _doublePosX : _triplePosX;
        for (int i = 0; i < _numberTransformList.Count && i < layout.Length; i++)
        {
            var t = _numberTransformList[i];
            t.LocalPosition = new Vector3(layout[i], layout[i] >= Hidden ? Hidden : _defaultY, 0f);
        }
        GameUtility.SetNumber(Math.Min(_hitCount, 999), _numberList, _numberSpriteList, _numberTransformList, true);
        _animator?.SetTrigger("Hit");
    }

    public void FinishRenda(MusicNoteData noteData)
    {
        if (IsShowing(noteData)) Close(0.5f);
    }

    public void Close(float checkTime)
    {
        _state = 2;
        _checkTime = checkTime;
        _animator?.SetTrigger("Close");
    }

    protected override void Tick()
    {
        if (_state != 2) return;
        _checkTime -= GameSpeed(DeltaTime);
        if (_checkTime <= 0f) ResetUI();
    }
}

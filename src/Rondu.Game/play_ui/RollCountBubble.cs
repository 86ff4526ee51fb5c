using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// A speech bubble over the lane that shows the hits of one roll note in digit pictures and closes after a
/// delay: the drumroll bubble counts up, the balloon bubble counts down. Hidden until a roll makes it appear.
/// </summary>
public abstract class RollCountBubble : UI_MusicPlayBase
{
    private readonly float _hidden;

    /// <summary>The bubble's pop in, its bump on each hit and its pop out; only the look.</summary>
    public Animator? _animator;
    public List<SpriteRenderer> _numberList = new();
    public List<Sprite> _numberSpriteList = new();
    public List<Transform> _numberTransformList = new();
    public MusicNoteData? _noteData;
    public bool _appear;
    public Vector3 _defaultPos;
    public int _hitCount;
    public float _defaultY;
    /// <summary>0 hidden, 1 counting, 2 closing.</summary>
    public int _state;
    public float _checkTime;

    /// <param name="hidden">The x in a digit layout that parks the digit out of sight (its y goes there too).</param>
    private protected RollCountBubble(float hidden) => _hidden = hidden;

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

    /// <summary>Puts the digits at a layout's x positions, ones first, on the digits' row.</summary>
    protected void Place(float[] layout)
    {
        for (int i = 0; i < _numberTransformList.Count && i < layout.Length; i++)
            _numberTransformList[i].LocalPosition = new Vector3(layout[i], layout[i] >= _hidden ? _hidden : _defaultY, 0f);
    }

    /// <summary>While closing, the delay runs with the play's speed; at its end the bubble is hidden again.</summary>
    protected override void Tick()
    {
        if (_state != 2) return;
        _checkTime -= GameSpeed(DeltaTime);
        if (_checkTime <= 0f) ResetUI();
    }
}

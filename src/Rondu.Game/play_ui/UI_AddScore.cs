using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// A score pop-up. Its amount reaches the read-out when the pop-up's animation ends, or at once when a newer
/// amount overtakes it on the same pop-up, so the read-out never loses an amount.
/// </summary>
public sealed class UI_AddScore : UI_MusicPlayBase
{
    public const int NumberCount = 7;
    public const string PlayingState = "AddScore";

    public Animator? _animator;
    public UI_Score? _ui_score;
    public List<SpriteRenderer> _numberList = new();
    public List<Sprite> _numberSpriteList = new();
    public List<Transform> _numberTransformList = new();
    /// <summary>The plus sign, kept just left of the amount's highest digit.</summary>
    public Transform? _plus;
    public int _addScore;
    public int _state;
    // The state machine takes a trigger when it next advances; until then it still reports the previous run.
    private long _playFrame = -1;

    public void SetInstance(MusicPlayUI? ui, MusicNoteController? noteController, UI_Score? uiScore)
    {
        SetInstance(ui, noteController);
        _ui_score = uiScore;
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _state = 0;
        _addScore = 0;
        _animator?.SetTrigger("Idle");
    }

    public void AddScore(int add)
    {
        if (add <= 0) return;
        if (_state == 1) Land();
        _addScore = add;
        GameUtility.SetNumber(add, _numberList, _numberSpriteList, _numberTransformList, true);
        PlacePlus(add);
        if (_animator is not null)
        {
            _animator.ResetTrigger("Idle");
            _animator.SetTrigger("Play");
        }
        _state = 1;
        _playFrame = SceneObject.Engine.Time.FrameCount;
    }

    private void PlacePlus(int add)
    {
        if (_plus is null || _numberTransformList.Count < 2) return;
        int digits = 1;
        for (int rest = add / 10; rest > 0 && digits < _numberTransformList.Count; rest /= 10) digits++;
        var top = _numberTransformList[digits - 1].LocalPosition;
        float step = _numberTransformList[0].LocalPosition.X - _numberTransformList[1].LocalPosition.X;
        _plus.LocalPosition = new System.Numerics.Vector3(top.X - step, top.Y, top.Z);
    }

    private void Land()
    {
        if (_ui_score is null) return;
        _ui_score._score += _addScore;
        _ui_score.SetScore(_ui_score._score);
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

    protected override void Tick()
    {
        if (_state != 1 || _animator is null || _playFrame == SceneObject.Engine.Time.FrameCount) return;
        var info = _animator.GetCurrentStateInfo(0);
        if (!info.IsName(PlayingState) || info.NormalizedTime < 1f) return;
        Land();
        _addScore = 0;
        _animator.SetTrigger("Idle");
        _state = 0;
    }
}

using Rondu.Platform.Animation;

namespace Rondu;

/// <summary>A judgement word over the judge point; one of a ring of five so quick hits do not cut each other off.</summary>
public sealed class UI_JudgeText : UI_MusicPlayBase
{
    public Animator? _animator;

    public override void ResetUI()
    {
        base.ResetUI();
        _animator?.SetTrigger("Idle");
    }

    public void Appear(JudgeType judgeType)
    {
        string? trigger = judgeType switch
        {
            JudgeType.Bad => "Hit1",
            JudgeType.Ok or JudgeType.W_Ok => "Hit2",
            JudgeType.Good or JudgeType.W_Good => "Hit3",
            _ => null,
        };
        if (trigger is not null) _animator?.SetTrigger(trigger);
    }

    // Wall-time animation: it has no children to pass the pause to.
    public override void Pause()
    {
        if (_animator is not null) _animator.Speed = 0f;
    }

    public override void Resume()
    {
        if (_animator is not null) _animator.Speed = 1f;
    }
}

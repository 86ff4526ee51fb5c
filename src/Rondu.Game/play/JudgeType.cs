namespace Rondu;

/// <summary>Judgement of a hit; also the index of the judgement counters.</summary>
public enum JudgeType
{
    Miss = 0,
    Bad = 1,
    Ok = 2,
    Good = 3,
    /// <summary>Two-hand Ok on a big note.</summary>
    W_Ok = 4,
    /// <summary>Two-hand Good on a big note.</summary>
    W_Good = 5,
    Max = 6,
}

namespace Rondu.Platform.Routines;

/// <summary>
/// Waits this many seconds of scaled game time. The deadline is kept by the routine, not here, so one
/// instance can be kept in a field and yielded again and again.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits this many seconds of real time (runs on while the game's time is scaled or paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes in the first frame in which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Work that completes later (loading, a request); a routine yielding it resumes once it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>An operation finished by whoever owns it; handy for tests and simple hand-offs.</summary>
public sealed class AsyncOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public void Complete() => IsDone = true;
}

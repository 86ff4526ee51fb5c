namespace Rondu.Server;

public enum EventPhase
{
    BeforeOpen,
    Open,
    Ended,
}

/// <summary>When the event opens, ends and when its final tally is done; answers the remaining time.</summary>
public sealed class EventClock(DateTimeOffset open, DateTimeOffset end, DateTimeOffset finalTallyDone, TimeProvider time)
{
    public DateTimeOffset Open { get; } = open;
    public DateTimeOffset End { get; } = end;
    public DateTimeOffset FinalTallyDone { get; } = finalTallyDone;

    public DateTimeOffset Now => time.GetUtcNow();

    public EventPhase Phase
    {
        get
        {
            var now = Now;
            if (now < Open) return EventPhase.BeforeOpen;
            return now < End ? EventPhase.Open : EventPhase.Ended;
        }
    }

    public bool IsFinalTallyDone => Now >= FinalTallyDone;

    /// <summary>Whole hours and the minutes beyond them until the end; zero once it has ended.</summary>
    public (long Hours, int Minutes) Remaining
    {
        get
        {
            var left = End - Now;
            if (left <= TimeSpan.Zero) return (0, 0);
            var totalMinutes = (long)left.TotalMinutes;
            return (totalMinutes / 60, (int)(totalMinutes % 60));
        }
    }
}

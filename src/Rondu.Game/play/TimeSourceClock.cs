using Rondu.Platform.Audio;
using Rondu.Platform.Time;

namespace Rondu;

/// <summary>A time source's time since start-up as a high-resolution clock (microsecond ticks): simulated plays run the song clock on their frames.</summary>
public sealed class TimeSourceClock(ITimeSource time) : IHighResolutionClock
{
    public long Timestamp => (long)Math.Round(time.RealtimeSinceStartup * 1_000_000.0);
    public long Frequency => 1_000_000;
}

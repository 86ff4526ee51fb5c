using System.Diagnostics;
using Rondu.Platform.Input;

namespace Rondu.Platform.Loop;

/// <summary>
/// Waiting for the next frame. With an input pump the wait reads the window's events every
/// <see cref="PumpIntervalSeconds"/> or sooner; without one it sleeps and then spins to the deadline.
/// </summary>
public static class FrameWait
{
    public const double PumpIntervalSeconds = 0.0009;

    /// <summary>Waits until <paramref name="clock"/> reads <paramref name="targetSeconds"/>.</summary>
    public static void Until(Stopwatch clock, double targetSeconds, IInputPump? pump)
    {
        if (pump is null)
        {
            var remaining = targetSeconds - clock.Elapsed.TotalSeconds;
            if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
            while (clock.Elapsed.TotalSeconds < targetSeconds) Thread.SpinWait(50);
            return;
        }
        while (true)
        {
            pump.Pump();
            var now = clock.Elapsed.TotalSeconds;
            var remaining = targetSeconds - now;
            if (remaining <= 0) return;
            // The system's sleep overshoots by tens of microseconds: sleep only when a whole interval is left.
            if (remaining > PumpIntervalSeconds + 0.0002)
            {
                Thread.Sleep(TimeSpan.FromSeconds(PumpIntervalSeconds - 0.0001));
                continue;
            }
            var until = Math.Min(targetSeconds, now + PumpIntervalSeconds);
            while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(20);
        }
    }
}

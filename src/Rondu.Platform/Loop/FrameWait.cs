using System.Diagnostics;
using Rondu.Platform.Input;

namespace Rondu.Platform.Loop;

/// <summary>
/// Waiting for the next frame. With an input pump the wait reads the window's events every
/// <see cref="PumpIntervalSeconds"/> or sooner; without one it sleeps and then spins to the deadline.
/// </summary>
public static partial class FrameWait
{
    public const double PumpIntervalSeconds = 0.0009;

    // Thread.Sleep counts whole milliseconds (a shorter span only yields), so the pump's sleeps go to the system.
    private static void SleepBriefly(double seconds)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) _ = usleep((uint)(seconds * 1_000_000));
        else Thread.Sleep(1);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "usleep")]
    private static partial int usleep(uint microseconds);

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
                SleepBriefly(PumpIntervalSeconds - 0.0001);
                continue;
            }
            var until = Math.Min(targetSeconds, now + PumpIntervalSeconds);
            while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(20);
        }
    }
}

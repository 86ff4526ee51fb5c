using System.Collections;
using Rondu.Platform.Components;

namespace Rondu.Platform.Routines;

/// <summary>A started routine. Yield it from another routine to wait for it; call <see cref="Stop"/> to end it.</summary>
public sealed class RoutineHandle
{
    internal readonly List<IEnumerator> Stack = new(4);
    internal WaitKind Wait;
    internal double Deadline;
    internal long ReadyFrame;
    internal object? WaitTarget;
    internal Scheduler? Owner;

    internal RoutineHandle(Component host) => Host = host;

    public Component Host { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;

    internal enum WaitKind { Frame, ScaledTime, RealTime, Routine, Task, Operation, Until, While }
}

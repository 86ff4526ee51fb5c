namespace Lumo.Core;

/// <summary>One action for the worker pool; runs once, on a worker or on the caller through <see cref="Run"/>.</summary>
public sealed class ParallelJob
{
    private Action? _action;
    private volatile bool _isDone;

    public ParallelJob(Action action) => _action = action;

    public bool IsDone => _isDone;

    /// <summary>Creates a job and hands it to the pool.</summary>
    public static ParallelJob Dispatch(Action action) => Dispatch(action, LeanThreadPool.Instance);

    internal static ParallelJob Dispatch(Action action, LeanThreadPool pool)
    {
        var job = new ParallelJob(action);
        pool.AddJob(job);
        return job;
    }

    /// <summary>Runs the action on the calling thread unless it already ran.</summary>
    public void Run()
    {
        if (_isDone) return;
        var action = _action;
        _action = null;
        try { action?.Invoke(); }
        finally { _isDone = true; }
    }
}

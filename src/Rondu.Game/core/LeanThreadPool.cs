using System.Collections;
using Rondu;

namespace Lumo.Core;

/// <summary>
/// One worker thread per processor taking jobs first in, first out. The threads are background threads,
/// so a pool that was never killed does not keep the process alive. Disposing stops the workers, waits for a
/// job still running to end, and frees their semaphore.
/// </summary>
public sealed class LeanThreadPool : IDisposable
{
    private static LeanThreadPool? _instance;
    private static readonly object InstanceGate = new();

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _semaphore = new(0, int.MaxValue);
    private readonly object _jobsLock = new();
    private readonly object _convergeLock = new();
    private readonly LinkedList<ParallelJob> _jobs = new();
    private volatile bool _quit;
    private bool _disposed;
    private int _convergeCount;

    public static LeanThreadPool Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            lock (InstanceGate) return _instance ??= new LeanThreadPool(Environment.ProcessorCount);
        }
    }

    internal LeanThreadPool(int threadCount)
    {
        _threads = new Thread[Math.Max(1, threadCount)];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"LeanThreadPool-{i}" };
            _threads[i].Start();
        }
    }

    public int ThreadCount => _threads.Length;

    internal int ConvergeCount
    {
        get { lock (_convergeLock) return _convergeCount; }
    }

    public void AddJob(ParallelJob job)
    {
        lock (_jobsLock) _jobs.AddLast(job);
        _semaphore.Release();
    }

    /// <summary>Stops every worker; the routine ends, a frame at a time, once all of them have seen the quit flag.</summary>
    public IEnumerator KillAll()
    {
        lock (_convergeLock) _convergeCount = 0;
        _quit = true;
        lock (_jobsLock) _jobs.Clear();
        _semaphore.Release(_threads.Length);
        while (ConvergeCount < _threads.Length) yield return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _quit = true;
        lock (_jobsLock) _jobs.Clear();
        _semaphore.Release(_threads.Length);
        foreach (var thread in _threads) thread.Join();
        _semaphore.Dispose();
    }

    private void WorkerLoop()
    {
        while (!_quit)
        {
            _semaphore.Wait();
            ParallelJob? job = null;
            lock (_jobsLock)
            {
                if (_jobs.First is { } first)
                {
                    job = first.Value;
                    _jobs.RemoveFirst();
                }
            }
            if (job is null || job.IsDone) continue;
            try { job.Run(); }
            catch (Exception e) { RonduLog.LogError($"LeanThreadPool:{e}"); }
        }
        lock (_convergeLock) _convergeCount++;
    }
}

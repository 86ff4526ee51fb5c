using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Audio;

/// <summary>
/// A few named worker threads that decode every Opus cue of the process. A sheet with dozens of cues queues
/// them all at once; one thread per cue would start that many threads at the moment the sheet loads.
/// Cues take turns of <see cref="PacketsPerTurn"/> packets in the order they were queued: a cue that is
/// not finished after its turn goes to the back, so a long song never keeps the short cues behind it waiting,
/// and a song queued after many short cues starts filling after at most one turn of each. The queue holds
/// only cues whose wave is already allocated, so it asks for no memory of its own beyond them; whoever queues
/// never waits. Workers start on the first cue and stay for the process's life (background threads).
/// </summary>
internal sealed class OpusDecoderPool
{
    /// <summary>About a second of music per turn (20 ms packets).</summary>
    public const int PacketsPerTurn = 50;

    private static readonly Lazy<OpusDecoderPool> SharedPool = new(() => new OpusDecoderPool(DefaultWorkerCount()));

    private readonly object _lock = new();
    private readonly Queue<OpusWaveDecoder> _queue = new();
    private readonly Thread[] _workers;
    private readonly int _packetsPerTurn;
    private int _started;
    private int _busy;

    /// <param name="workers">Worker threads; 0 runs nothing until the caller steps turns with <see cref="RunTurn"/> (tests).</param>
    /// <param name="name">The workers' thread name, numbered; kept within the 15 characters a Linux thread name holds.</param>
    public OpusDecoderPool(int workers, int packetsPerTurn = PacketsPerTurn, string name = "opus decoder")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        ArgumentOutOfRangeException.ThrowIfLessThan(packetsPerTurn, 1);
        _packetsPerTurn = packetsPerTurn;
        _workers = new Thread[workers];
        for (var i = 0; i < workers; i++)
            _workers[i] = new Thread(Run) { IsBackground = true, Name = $"{name} {i + 1}", Priority = ThreadPriority.BelowNormal };
    }

    public static OpusDecoderPool Shared => SharedPool.Value;

    public int WorkerCount => _workers.Length;

    /// <summary>Cues waiting for a turn or in one (tests).</summary>
    public int Pending { get { lock (_lock) return _queue.Count + _busy; } }

    /// <summary>Half the cores but at least one and at most three: the game's own threads keep the rest.</summary>
    private static int DefaultWorkerCount() => Math.Clamp(Environment.ProcessorCount / 2, 1, 3);

    public void Enqueue(OpusWaveDecoder decoder)
    {
        lock (_lock)
        {
            _queue.Enqueue(decoder);
            Monitor.Pulse(_lock);
        }
        if (Interlocked.Exchange(ref _started, 1) == 0)
            foreach (var w in _workers) w.Start();
    }

    /// <summary>Gives the cue at the head of the queue one turn on the calling thread; false when none waits.</summary>
    internal bool RunTurn()
    {
        OpusWaveDecoder? job;
        lock (_lock)
        {
            if (!_queue.TryDequeue(out job)) return false;
            _busy++;
        }
        Turn(job);
        return true;
    }

    private void Run()
    {
        while (true)
        {
            OpusWaveDecoder job;
            lock (_lock)
            {
                while (_queue.Count == 0) Monitor.Wait(_lock);
                job = _queue.Dequeue();
                _busy++;
            }
            Turn(job);
        }
    }

    private void Turn(OpusWaveDecoder job)
    {
        var finished = true;
        try
        {
            finished = job.DecodeSome(_packetsPerTurn);
        }
        catch (Exception e)
        {
            // DecodeSome logs a damaged cue itself; anything else must not end the worker.
            Log.Error($"audio: the Opus decoder stopped on cue {job.CueName}: {e.Message}");
            job.Wave.Publish(job.Wave.Frames);
        }
        lock (_lock)
        {
            _busy--;
            if (!finished)
            {
                _queue.Enqueue(job);
                Monitor.Pulse(_lock);
            }
        }
    }
}

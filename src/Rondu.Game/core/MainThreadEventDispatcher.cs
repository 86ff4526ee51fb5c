using Rondu;

namespace Lumo.Core;

/// <summary>
/// Hands actions from any thread to the main thread: queued under a lock, run in enqueue order on the
/// core dispatcher's next tick. An action that throws is logged; it and the rest of the batch are done
/// with either way, so nothing is run twice.
/// </summary>
public sealed class MainThreadEventDispatcher : IUpdatable
{
    private static readonly MainThreadEventDispatcher _instance = new();

    private readonly object _lockObject = new();
    private List<Action> _threadQueue = new(16);
    private List<Action> _mainQueue = new(16);
    private bool _isInitialized;

    public static MainThreadEventDispatcher Instance => _instance;

    internal MainThreadEventDispatcher() { }

    /// <summary>Registers with the core dispatcher; once only.</summary>
    public void Initialize() => Initialize(UpdateDispatcher.Instance);

    internal void Initialize(UpdateDispatcher dispatcher)
    {
        if (_isInitialized) return;
        _isInitialized = dispatcher.AddItem(this);
    }

    /// <summary>Any thread: queue an action for the main thread.</summary>
    public void EnqueEvent(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_lockObject) _threadQueue.Add(callback);
    }

    public void FastUpdate()
    {
        lock (_lockObject)
        {
            if (_threadQueue.Count == 0) return;
            // Swap rather than copy: the main queue is empty here, so the two lists just trade places.
            (_threadQueue, _mainQueue) = (_mainQueue, _threadQueue);
        }
        try
        {
            for (var i = 0; i < _mainQueue.Count; i++)
            {
                try { _mainQueue[i](); }
                catch (Exception e) { RonduLog.LogError($"MainThreadEventDispatcher:{e}"); }
            }
        }
        finally
        {
            _mainQueue.Clear();
        }
    }
}

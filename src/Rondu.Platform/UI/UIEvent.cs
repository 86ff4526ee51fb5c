/*
 * Runs registered actions in the order they were added, with or without a value passed along. A
 * listener that throws is logged and the next one still runs. Adding the same action twice makes
 * it run twice, and one removal takes out one of them.
 */
namespace Rondu.Platform.UI;

/// <summary>A list of listeners for a UI happening (a click, a release). Invoking allocates nothing.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // The count is taken first, so a listener that adds listeners can't keep the loop going.
        // The second test guards against removals: if the first of three clears the list, the loop
        // ends at i = 1.
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { Diagnostics.Log.Exception("UI listener threw", e); }
        }
    }
}

/// <summary>A list of listeners that receive a value (a slider's new value).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var n = _listeners.Count;
        for (var i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e) { Diagnostics.Log.Exception("UI listener threw", e); }
        }
    }
}

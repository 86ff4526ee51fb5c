namespace Rondu;

/// <summary>
/// Subscribers of one touch event. Subscribing replaces the array, so an event being raised keeps calling the
/// handlers that were subscribed when it started, and raising allocates nothing.
/// </summary>
public sealed class TouchHandlerList<T> where T : Delegate
{
    private T[] _handlers = [];

    /// <summary>The handlers as they are now; the array is never changed afterwards.</summary>
    public T[] Snapshot => _handlers;

    public int Count => _handlers.Length;

    public void Add(T handler)
    {
        var next = new T[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last subscription equal to <paramref name="handler"/>; false when there is none.</summary>
    public bool Remove(T handler)
    {
        int index = Array.LastIndexOf(_handlers, handler);
        if (index < 0) return false;
        var next = new T[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, index);
        Array.Copy(_handlers, index + 1, next, index, _handlers.Length - index - 1);
        _handlers = next;
        return true;
    }
}

namespace Kelvaro.Engine.InputSystem;

/// <summary>
/// Subscribers of one event. Raising walks a snapshot, so handlers may subscribe and unsubscribe freely;
/// a handler removed during a raise is not called any more, one added during it waits for the next raise.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private readonly List<T> handlers = new();
    private T[] snapshot = [];
    private bool changed;

    public int Count => handlers.Count;

    public void Add(T? handler)
    {
        if (handler is null) return;
        handlers.Add(handler);
        changed = true;
    }

    /// <summary>Removes the last subscription equal to <paramref name="handler"/>, like a C# event does.</summary>
    public void Remove(T? handler)
    {
        if (handler is null) return;
        int i = handlers.LastIndexOf(handler);
        if (i < 0) return;
        handlers.RemoveAt(i);
        changed = true;
    }

    public void Clear()
    {
        handlers.Clear();
        changed = true;
    }

    /// <summary>Calls every handler; <paramref name="invoke"/> does the call and deals with its failures.</summary>
    public void Raise(Action<T> invoke)
    {
        if (handlers.Count == 0) return;
        if (changed)
        {
            snapshot = handlers.ToArray();
            changed = false;
        }
        var current = snapshot;
        foreach (var h in current)
        {
            if (changed && !handlers.Contains(h)) continue; // unsubscribed by an earlier handler of this raise
            invoke(h);
        }
    }
}

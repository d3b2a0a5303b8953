namespace Stillshot.Platform;

/// <summary>
/// A list of handlers run in the order they were added. Handlers may add or remove handlers while it runs;
/// the change takes effect from the next invocation. Invoking allocates nothing unless the list changed.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> handlers = new();
    Action[]? snapshot;

    /// <summary>Handlers registered now.</summary>
    public int Count => handlers.Count;
    /// <summary>Adds a handler; the same one added twice runs twice.</summary>
    public void Add(Action handler) { handlers.Add(handler); snapshot = null; }
    /// <summary>Removes the last registration of the handler; false when it was not registered.</summary>
    public bool Remove(Action handler)
    {
        int i = handlers.LastIndexOf(handler);
        if (i < 0) return false;
        handlers.RemoveAt(i);
        snapshot = null;
        return true;
    }
    /// <summary>Removes every handler.</summary>
    public void Clear() { handlers.Clear(); snapshot = null; }

    /// <summary>Runs every handler; an exception from one goes to <paramref name="onError"/> (or escapes when null) and the rest still run.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        var list = snapshot ??= handlers.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            if (onError == null) { list[i](); continue; }
            try { list[i](); }
            catch (Exception e) { onError(e); }
        }
    }
}

/// <summary>A handler list with one argument; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> handlers = new();
    Action<T>[]? snapshot;

    /// <summary>Handlers registered now.</summary>
    public int Count => handlers.Count;
    /// <summary>Adds a handler; the same one added twice runs twice.</summary>
    public void Add(Action<T> handler) { handlers.Add(handler); snapshot = null; }
    /// <summary>Removes the last registration of the handler; false when it was not registered.</summary>
    public bool Remove(Action<T> handler)
    {
        int i = handlers.LastIndexOf(handler);
        if (i < 0) return false;
        handlers.RemoveAt(i);
        snapshot = null;
        return true;
    }
    /// <summary>Removes every handler.</summary>
    public void Clear() { handlers.Clear(); snapshot = null; }

    /// <summary>Runs every handler with <paramref name="value"/>; an exception from one goes to <paramref name="onError"/> (or escapes when null) and the rest still run.</summary>
    public void Invoke(T value, Action<Exception>? onError = null)
    {
        var list = snapshot ??= handlers.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            if (onError == null) { list[i](value); continue; }
            try { list[i](value); }
            catch (Exception e) { onError(e); }
        }
    }
}

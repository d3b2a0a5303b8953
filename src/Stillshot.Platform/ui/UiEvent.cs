namespace Stillshot.Platform;

/// <summary>
/// A list of handlers run in the order they were added. Handlers may add or remove handlers while it runs;
/// the change takes effect from the next invocation. Invoking allocates nothing unless the list changed.
/// </summary>
public abstract class HandlerList<THandler> where THandler : Delegate
{
    readonly List<THandler> handlers = new();
    THandler[]? snapshot;

    /// <summary>Handlers registered now.</summary>
    public int Count => handlers.Count;
    /// <summary>Adds a handler; the same one added twice runs twice.</summary>
    public void Add(THandler handler) { handlers.Add(handler); snapshot = null; }
    /// <summary>Removes the last registration of the handler; false when it was not registered.</summary>
    public bool Remove(THandler handler)
    {
        int i = handlers.LastIndexOf(handler);
        if (i < 0) return false;
        handlers.RemoveAt(i);
        snapshot = null;
        return true;
    }
    /// <summary>Removes every handler.</summary>
    public void Clear() { handlers.Clear(); snapshot = null; }

    /// <summary>The handlers as of now, kept until the list changes.</summary>
    protected THandler[] Snapshot => snapshot ??= handlers.ToArray();
}

/// <summary>A handler list without arguments; see <see cref="HandlerList{THandler}"/>.</summary>
public sealed class UiEvent : HandlerList<Action>
{
    /// <summary>Runs every handler; an exception from one goes to <paramref name="onError"/> (or escapes when null) and the rest still run.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            if (onError == null) { list[i](); continue; }
            try { list[i](); }
            catch (Exception e) { onError(e); }
        }
    }
}

/// <summary>A handler list with one argument; see <see cref="HandlerList{THandler}"/>.</summary>
public sealed class UiEvent<T> : HandlerList<Action<T>>
{
    /// <summary>Runs every handler with <paramref name="value"/>; an exception from one goes to <paramref name="onError"/> (or escapes when null) and the rest still run.</summary>
    public void Invoke(T value, Action<Exception>? onError = null)
    {
        var list = Snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            if (onError == null) { list[i](value); continue; }
            try { list[i](value); }
            catch (Exception e) { onError(e); }
        }
    }
}

namespace Stillshot.Platform;

/// <summary>
/// Delayed calls by method name, due in game time. They survive deactivation of their object (as callers expect:
/// a component cancels its own calls where it must) and end when the component is destroyed.
/// </summary>
public sealed class DelayedCalls
{
    struct Entry
    {
        public Behaviour? Owner;
        public string Name;
        public Action Call;
        public double Due;
        public int Pass;
    }

    Entry[] entries = new Entry[64];
    int count;
    int pass;
    bool runningDue;
    readonly GameTime time;

    internal DelayedCalls(GameTime time) => this.time = time;

    /// <summary>Delayed calls not yet run or cancelled.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (entries[i].Owner != null) n++;
            return n;
        }
    }

    /// <summary>The engine whose exception handler receives what a call throws; without one it escapes.</summary>
    internal Engine? Guard;

    internal void Schedule(Behaviour owner, string name, Action call, float delay)
    {
        // Compacting while the due calls run would move entries under the running loop.
        if (count == entries.Length && !runningDue) Compact();
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[count++] = new Entry { Owner = owner, Name = name, Call = call, Due = time.GameSeconds + MathF.Max(0, delay), Pass = pass };
    }

    internal void Cancel(Behaviour owner, string name)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Owner == owner && entries[i].Name == name) entries[i].Owner = null;
    }

    internal void CancelAll(Behaviour owner)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Owner == owner) entries[i].Owner = null;
    }

    internal bool IsPending(Behaviour owner, string name)
    {
        for (int i = 0; i < count; i++)
            if (entries[i].Owner == owner && entries[i].Name == name) return true;
        return false;
    }

    /// <summary>Runs every call that is due, in the order they were scheduled; calls scheduled meanwhile wait for the next pass.</summary>
    internal void RunDue()
    {
        pass++;
        runningDue = true;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            if (e.Owner == null || e.Pass == pass || time.GameSeconds < e.Due) continue;
            var call = e.Call;
            e.Owner = null;
            try { call(); }
            catch (Exception ex) when (Guard?.ExceptionHandler != null) { Guard.ExceptionHandler(ex); }
        }
        runningDue = false;
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
            if (entries[r].Owner != null) entries[w++] = entries[r];
        for (int i = w; i < count; i++) entries[i] = default;
        count = w;
    }
}

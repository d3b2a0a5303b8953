namespace Stillshot.Platform;

internal sealed class Sequence
{
    public int Generation;
    public Behaviour? Owner;
    public IEnumerator<Wait>? Routine;
    public WaitKind Kind;
    public double ResumeAt;
    public int YieldPass;
    public int YieldFrame;
    public bool YieldedInStep;
}

/// <summary>Runs timed sequences. Sequence records are pooled, so a start costs only the caller's iterator.</summary>
public sealed class SequenceRunner
{
    // Made for a full match up front: a record number of sequences running at once must not allocate in play. A crowd
    // of 64 soldiers with their guns, blood and blasts ran past 256 at once.
    const int Prepared = 1024;
    readonly List<Sequence> running = new(Prepared);
    readonly Stack<Sequence> free = new(Prepared);
    readonly GameTime time;
    int pass;

    internal SequenceRunner(GameTime time)
    {
        this.time = time;
        for (int i = 0; i < Prepared; i++) free.Push(new Sequence());
    }

    /// <summary>The engine whose exception handler receives what a sequence throws; without one it escapes.</summary>
    internal Engine? Guard;

    /// <summary>Sequences started and not yet ended or stopped.</summary>
    public int RunningCount => running.Count;

    internal SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var s = free.Count > 0 ? free.Pop() : new Sequence();
        s.Generation++;
        s.Owner = owner;
        s.Routine = routine;
        running.Add(s);
        var handle = new SequenceHandle(s);
        Advance(s);
        return handle;
    }

    internal void Stop(SequenceHandle h)
    {
        if (h.Sequence != null && h.Sequence.Generation == h.Generation) End(h.Sequence);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in running)
            if (s.Owner == owner) End(s);
    }

    /// <summary>Resumes sequences whose waits are over. <paramref name="physicsOnly"/> resumes only those waiting for a step.</summary>
    internal void Resume(bool physicsOnly)
    {
        pass++;
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var s = running[i];
            if (s.Routine == null || s.YieldPass == pass) continue; // yielded during this very pass
            bool due = s.Kind switch
            {
                WaitKind.PhysicsStep => physicsOnly,
                WaitKind.Frame => !physicsOnly && (s.YieldedInStep || time.FrameCount > s.YieldFrame),
                WaitKind.GameSeconds => !physicsOnly && time.GameSeconds >= s.ResumeAt,
                _ => !physicsOnly && time.RealSeconds >= s.ResumeAt,
            };
            if (due) Advance(s);
        }
        Compact();
    }

    void Advance(Sequence s)
    {
        var routine = s.Routine!;
        int gen = s.Generation;
        bool more;
        try { more = routine.MoveNext(); }
        catch (Exception e) when (Guard?.ExceptionHandler != null)
        {
            // A sequence that threw is over; the rest of the frame goes on.
            if (s.Generation == gen) End(s);
            Guard.ExceptionHandler(e);
            return;
        }
        if (s.Generation != gen || s.Routine == null) return; // stopped from inside its own step
        if (!more) { End(s); return; }
        var w = routine.Current;
        s.Kind = w.Kind;
        s.YieldPass = pass;
        s.YieldFrame = time.FrameCount;
        s.YieldedInStep = time.InPhysicsStep;
        s.ResumeAt = w.Kind switch
        {
            WaitKind.GameSeconds => time.GameSeconds + w.Seconds,
            WaitKind.RealSeconds => time.RealSeconds + w.Seconds,
            _ => 0,
        };
    }

    void End(Sequence s)
    {
        if (s.Routine == null) return;
        s.Routine = null;
        s.Owner = null;
        s.Generation++;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var s = running[r];
            if (s.Routine != null) running[w++] = s;
            else free.Push(s);
        }
        running.RemoveRange(w, running.Count - w);
    }
}

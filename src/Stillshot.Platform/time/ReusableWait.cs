using System.Collections;

namespace Stillshot.Platform;

/// <summary>
/// A sequence routine of one wait that can be started again and again without allocating: on start it runs
/// <c>begin</c>, waits, then runs <c>end</c>. Stop its last run before starting it again; one instance never runs
/// twice at once.
/// </summary>
public sealed class ReusableWait(Action begin, Wait wait, Action end) : IEnumerator<Wait>
{
    int step;

    /// <summary>Rewinds the routine; pass the result to <see cref="Behaviour.StartSequence"/>.</summary>
    public ReusableWait Restart()
    {
        step = 0;
        return this;
    }

    /// <summary>The wait the routine is at.</summary>
    public Wait Current { get; private set; }
    object IEnumerator.Current => Current;

    /// <summary>Runs <c>begin</c> and yields the wait, then runs <c>end</c> and finishes.</summary>
    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                begin();
                Current = wait;
                return true;
            case 1:
                step = 2;
                end();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Rewinds the routine, as <see cref="Restart"/> does.</summary>
    public void Reset() => step = 0;
    /// <summary>Nothing to free.</summary>
    public void Dispose() { }
}

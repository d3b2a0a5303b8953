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

    public Wait Current { get; private set; }
    object IEnumerator.Current => Current;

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

    public void Reset() => step = 0;
    public void Dispose() { }
}

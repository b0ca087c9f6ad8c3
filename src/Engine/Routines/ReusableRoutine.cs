namespace Emberfist.Engine;

/// <summary>
/// A routine written as steps that its owner keeps and runs again once it has ended or been stopped, so a routine
/// started on every hit or cast costs one object for the whole battle instead of a new iterator per start.
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    private int _step;
    private bool _ended;

    /// <summary>Not running: the next start may take it. A routine still running when asked again needs a second object.</summary>
    public bool Idle { get; private set; } = true;

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    /// <summary>This routine from its first step, handed out to one start.</summary>
    protected ReusableRoutine Restart()
    {
        if (!Idle) throw new InvalidOperationException("The routine is still running; a second start needs a second object.");
        Idle = false;
        _ended = false;
        _step = 0;
        return this;
    }

    /// <summary>Runs step <paramref name="step"/> (0 first) and returns the wait before the next one, or null to end.</summary>
    protected abstract Wait? Step(int step);

    public bool MoveNext()
    {
        if (Idle || _ended) return false;
        if (Step(_step++) is { } wait)
        {
            Current = wait;
            return true;
        }
        _ended = true;
        return false;
    }

    // The scheduler disposes a routine when it ends or is stopped; only then may it be handed out again.
    public void Dispose()
    {
        Idle = true;
        GC.SuppressFinalize(this);
    }

    public void Reset() => throw new NotSupportedException("Start it again through its owner.");
}

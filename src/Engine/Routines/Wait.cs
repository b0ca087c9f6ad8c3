namespace Emberfist.Engine;

public enum WaitKind : byte
{
    Frame,
    Seconds,
    Realtime,
    Routine,
    Until,
}

/// <summary>
/// What a routine waits for. A struct, so yielding one does not allocate; <c>yield return default</c> waits one frame.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float duration, IEnumerator<Wait>? nested, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Nested = nested;
        Condition = condition;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public IEnumerator<Wait>? Nested { get; }
    public Func<bool>? Condition { get; }

    public static Wait Frame => default;

    /// <summary>Game time: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Real time on the world's clock, whatever the time scale.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds, null, null);

    /// <summary>Runs a nested routine at once and resumes when it ends; stopping the outer one stops it too.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Routine, 0f, routine, null);

    /// <summary>Tests once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, null, condition);
}

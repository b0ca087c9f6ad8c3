
/*
 * Runs each started routine as a stack of enumerators held by a Runner, with nested routines on
 * top. Start takes a Runner from the pool or makes one, adds it to the active list and advances it
 * to its first wait; Tick later resumes those whose wait is over. Ending or stopping a routine
 * only marks its Runner dead and raises its version, which makes old handles stale. Dead Runners
 * stay in the list until Compact, run after the loops, moves them to the pool.
 */
namespace Emberfist.Engine;

/// <summary>Handle to a running routine. Versioned, so a handle kept after its routine ended can never stop a newer one.</summary>
public readonly struct RoutineHandle
{
    internal RoutineHandle(RoutineScheduler.Runner runner, int version)
    {
        Runner = runner;
        Version = version;
    }

    internal RoutineScheduler.Runner? Runner { get; }
    internal int Version { get; }

    /// <summary>
    /// A default handle has no runner and reads as not running. A reused runner can be alive again
    /// for another routine, so the version must match too.
    /// </summary>
    public bool IsRunning => Runner is { } r && r.Version == Version && r.Alive;
}

/// <summary>
/// Runs routines owned by components. A routine runs inside the call that starts it up to its first wait,
/// is resumed at most once per frame and never in the frame it yielded, and ends with its owner's object.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Runner> _active = new(128);
    private readonly Stack<Runner> _pool = new();
    private bool _needsCompaction;

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _active) if (r.Alive) n++;
            return n;
        }
    }

    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.GameObject is null || owner.GameObject.IsDestroyed)
            throw new InvalidOperationException("A routine needs a live owner.");
        var runner = _pool.Count > 0 ? _pool.Pop() : new Runner();
        runner.Owner = owner;
        runner.Alive = true;
        runner.Stack.Push(routine);
        // Taken before Advance, which raises the version if the routine ends without waiting: a
        // handle holding version 3 then meets version 4 and reads as stopped.
        var handle = new RoutineHandle(runner, runner.Version);
        _active.Add(runner);
        Advance(runner);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.Runner is { } r && r.Version == handle.Version && r.Alive) Kill(r);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _active)
            if (r.Alive && r.Owner == owner) Kill(r);
    }

    internal void Tick()
    {
        var frame = _world.Time.FrameCount;
        // Routines started during the loop land past this count; Start has already run them to
        // their first wait.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Alive || r.YieldFrame >= frame || !IsReady(r, frame)) continue;
            Advance(r);
        }
        Compact();
    }

    internal void StopOwnedByDestroyed()
    {
        foreach (var r in _active)
            if (r.Alive && r.Owner!.GameObject.IsDestroyed) Kill(r);
        Compact();
    }

    /// <summary>
    /// The small tolerance lets a timed wait end when rounding leaves the clock a hair below
    /// ResumeAt.
    /// </summary>
    private bool IsReady(Runner r, long frame) => r.Kind switch
    {
        WaitKind.Frame => true,
        WaitKind.Seconds => _world.Time.Time + 1e-9 >= r.ResumeAt,
        WaitKind.Realtime => _world.Time.RealTime + 1e-9 >= r.ResumeAt,
        WaitKind.Until => r.Condition!(),
        _ => false,
    };

    private void Advance(Runner r)
    {
        while (r.Alive)
        {
            var top = r.Stack.Peek();
            var moved = top.MoveNext();
            // The routine may have been stopped from inside its own MoveNext; its stack is then
            // already empty and the Pop below would throw.
            if (!r.Alive) return;
            if (!moved)
            {
                r.Stack.Pop();
                top.Dispose();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }

            var wait = top.Current;
            if (wait.Kind == WaitKind.Routine)
            {
                r.Stack.Push(wait.Nested ?? throw new InvalidOperationException("Wait.For needs a routine."));
                continue;
            }

            r.Kind = wait.Kind;
            // Makes even a zero-second wait last into a later frame: yielded in frame 10, it is
            // skipped by Tick until frame 11.
            r.YieldFrame = _world.Time.FrameCount;
            r.Condition = wait.Condition;
            r.ResumeAt = wait.Kind switch
            {
                WaitKind.Seconds => _world.Time.Time + wait.Duration,
                WaitKind.Realtime => _world.Time.RealTime + wait.Duration,
                _ => 0,
            };
            return;
        }
    }

    /// <summary>
    /// Disposes from the innermost routine outwards, so nested cleanup runs before that of the
    /// routine waiting on it.
    /// </summary>
    private void Kill(Runner r)
    {
        while (r.Stack.Count > 0) r.Stack.Pop().Dispose();
        Finish(r);
    }

    private void Finish(Runner r)
    {
        r.Alive = false;
        r.Version++;
        r.Owner = null;
        r.Condition = null;
        _needsCompaction = true;
    }

    /// <summary>
    /// Slides live runners forward in order: with A and C dead, A B C D becomes B D, write ends at
    /// 2 and the last two slots are cut.
    /// </summary>
    private void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (r.Alive) _active[write++] = r;
            else _pool.Push(r);
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    internal sealed class Runner
    {
        public readonly Stack<IEnumerator<Wait>> Stack = new(2);
        public Component? Owner;
        public bool Alive;
        public int Version;
        public WaitKind Kind;
        public long YieldFrame;
        public double ResumeAt;
        public Func<bool>? Condition;
    }
}

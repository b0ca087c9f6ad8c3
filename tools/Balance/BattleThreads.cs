using Emberfist.Boot;
using Emberfist.Content;

namespace Emberfist.Balance;

/// <summary>
/// Battles on threads of this process: each battle gets a fresh world of its own on the thread that plays it,
/// and every thread reads the one content loaded at the start.
/// </summary>
internal sealed class BattleThreads : IDisposable
{
    private readonly GameContent _content;
    private readonly object _gate = new();
    // Urgent battles by level, lowest first: the economy player furthest behind goes first, so the chains, which
    // wait on each result and make up most of the run, end together instead of one trailing alone.
    private readonly PriorityQueue<Job, (int Level, long Order)> _urgent = new();
    private readonly Queue<Job> _rest = new();
    private readonly Thread[] _threads;
    private long _order;
    private bool _closed;
    private int _played;
    private long _frames;

    public BattleThreads(int count, GameContent content)
    {
        _content = content;
        _threads = [.. Enumerable.Range(0, count).Select(i => new Thread(Loop) { IsBackground = true, Name = "battle " + i })];
        foreach (var t in _threads) t.Start();
    }

    public int Played => Volatile.Read(ref _played);
    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>Urgent battles (the economy chains, which wait on each result) go ahead of the rest.</summary>
    public Task<BotOutcome> Play(BotSetup setup, bool urgent = false)
    {
        var job = new Job(setup);
        lock (_gate)
        {
            if (urgent) _urgent.Enqueue(job, (setup.Level, _order++));
            else _rest.Enqueue(job);
            Monitor.Pulse(_gate);
        }
        return job.Done.Task;
    }

    // The first battles run on one thread alone. Fresh code runs in the JIT's slow tiers first, which count calls and
    // sample types in tables all threads share: fifteen threads writing them at once cost a fifth of the run's CPU.
    // Code compiled once from a recorded profile has no such tiers, and the threads share out its compiling.
    private static readonly int AloneFirst = StaticProfile.Reading ? 0 : 6;

    private void Loop()
    {
        var first = ReferenceEquals(Thread.CurrentThread, _threads[0]);
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (!first && _played < AloneFirst && !_closed) Monitor.Wait(_gate);
                while (_urgent.Count == 0 && _rest.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (!_urgent.TryDequeue(out job!, out _) && !_rest.TryDequeue(out job!)) return; // closed and drained
            }
            try
            {
                var outcome = BotBattle.Play(_content, job.Setup);
                if (Interlocked.Increment(ref _played) == AloneFirst)
                    lock (_gate) Monitor.PulseAll(_gate);
                Interlocked.Add(ref _frames, outcome.Frames);
                job.Done.SetResult(outcome);
            }
            catch (Exception e)
            {
                job.Done.SetException(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        foreach (var t in _threads) t.Join();
    }

    private sealed record Job(BotSetup Setup)
    {
        public TaskCompletionSource<BotOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

using System.Collections.Concurrent;
using Emberfist.Bot;
using Emberfist.Shared;

namespace Emberfist.Balance;

/// <summary>
/// Battles on threads of this process: each battle gets a fresh world of its own on the thread that plays it,
/// and every thread reads the one content loaded at the start.
/// </summary>
internal sealed class BattleThreads : IDisposable
{
    private readonly GameContent _content;
    private readonly BlockingCollection<Job> _urgent = new();
    private readonly BlockingCollection<Job> _rest = new();
    private readonly Thread[] _threads;
    private int _played;

    public BattleThreads(int count, GameContent content)
    {
        _content = content;
        _threads = [.. Enumerable.Range(0, count).Select(i => new Thread(Loop) { IsBackground = true, Name = "battle " + i })];
        foreach (var t in _threads) t.Start();
    }

    public int Played => Volatile.Read(ref _played);

    /// <summary>Urgent battles (the economy chains, which wait on each result) go ahead of the rest.</summary>
    public Task<BotOutcome> Play(BotSetup setup, bool urgent = false)
    {
        var job = new Job(setup);
        (urgent ? _urgent : _rest).Add(job);
        return job.Done.Task;
    }

    private void Loop()
    {
        BlockingCollection<Job>[] queues = [_urgent, _rest];
        while (true)
        {
            Job? job;
            try
            {
                // Takes from the first queue that has a battle, so urgent ones come first.
                BlockingCollection<Job>.TakeFromAny(queues, out job);
            }
            catch (ArgumentException)
            {
                return; // both queues closed
            }
            try
            {
                job!.Done.SetResult(BotBattle.Play(_content, job.Setup));
                Interlocked.Increment(ref _played);
            }
            catch (Exception e)
            {
                job!.Done.SetException(e);
            }
        }
    }

    public void Dispose()
    {
        _urgent.CompleteAdding();
        _rest.CompleteAdding();
        foreach (var t in _threads) t.Join();
    }

    private sealed record Job(BotSetup Setup)
    {
        public TaskCompletionSource<BotOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

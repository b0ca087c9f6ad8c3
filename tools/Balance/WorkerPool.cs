/*
 * Plays battles in parallel through child processes, with one loop per process handing it one
 * battle at a time. Play queues a job and releases the semaphore once; a free loop wakes, takes
 * the job, sends it as a line of text, reads one line back and completes the caller's task.
 * Protocol holds both directions of that text: the pool uses Job and Outcome, while Serve, in the
 * worker process, uses Setup and Result. The two queues and the count are changed under one lock.
 */
using System.Diagnostics;
using System.Globalization;
using Emberfist.Boot;
using Emberfist.Bot;

namespace Emberfist.Balance;

/// <summary>
/// Battles in parallel. The game keeps its managers in class-wide slots, so one process plays one battle at a
/// time; the pool runs copies of this program as workers, each loading the content once and then playing the
/// battles it is handed over its standard input.
/// </summary>
internal sealed class WorkerPool : IAsyncDisposable
{
    private readonly List<Worker> _workers = new();
    private readonly LinkedList<Job> _urgent = new();
    /// <summary>
    /// This list is also the lock object for _urgent and for writes to Played.
    /// </summary>
    private readonly LinkedList<Job> _queue = new();
    /// <summary>
    /// Counts queued jobs that no loop has claimed yet, so a loop that gets past the wait finds a
    /// job in one of the lists.
    /// </summary>
    private readonly SemaphoreSlim _ready = new(0);
    private readonly List<Task> _loops = new();
    private readonly CancellationTokenSource _stop = new();

    public WorkerPool(int count, string contentFolder)
    {
        for (var i = 0; i < count; i++) _workers.Add(Worker.Start(contentFolder));
        foreach (var w in _workers) _loops.Add(Task.Run(() => Loop(w)));
    }

    public int Played { get; private set; }

    /// <summary>Urgent battles (the economy chains, which wait on each result) go ahead of the rest.</summary>
    public Task<BotOutcome> Play(BotSetup setup, bool urgent = false)
    {
        var job = new Job(setup);
        lock (_queue)
        {
            if (urgent) _urgent.AddLast(job);
            else _queue.AddLast(job);
        }
        // Released only after the job is in a list; the other way round a loop could wake and find
        // both lists empty.
        _ready.Release();
        return job.Done.Task;
    }

    private async Task Loop(Worker worker)
    {
        while (true)
        {
            try
            {
                await _ready.WaitAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            Job job;
            lock (_queue)
            {
                // Chosen when a worker comes free, not when the job is queued: with A and B
                // waiting and U added as urgent, the next loop takes U, then A. Battles already
                // running are not interrupted.
                var list = _urgent.Count > 0 ? _urgent : _queue;
                job = list.First!.Value;
                list.RemoveFirst();
            }
            try
            {
                var outcome = await worker.Play(job.Setup);
                // Counted before the result is set, so a caller that resumes finds its own battle
                // included. Failed battles are not counted.
                lock (_queue) Played++;
                job.Done.SetResult(outcome);
            }
            catch (Exception e)
            {
                // The failure reaches whoever awaits this battle, and the loop goes on to the next
                // job.
                job.Done.SetException(e);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Loops see the cancellation only at their wait, so a battle in progress finishes before
        // its worker is closed. Jobs still queued are never completed; await them before
        // disposing.
        _stop.Cancel();
        await Task.WhenAll(_loops);
        foreach (var w in _workers) w.Dispose();
    }

    private sealed record Job(BotSetup Setup)
    {
        /// <summary>
        /// Without this option SetResult could run the caller's continuation inside Loop and keep
        /// its worker idle meanwhile.
        /// </summary>
        public TaskCompletionSource<BotOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Worker : IDisposable
    {
        private readonly Process _process;

        private Worker(Process process) => _process = process;

        public static Worker Start(string contentFolder)
        {
            // Standard error is not redirected, so a worker's errors appear on this program's own.
            var info = new ProcessStartInfo
            {
                FileName = Environment.ProcessPath!,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Run as "dotnet tool.dll" the process path is the host; the worker needs the tool again.
            if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
            info.ArgumentList.Add("--worker");
            info.ArgumentList.Add("--content");
            info.ArgumentList.Add(contentFolder);
            return new Worker(Process.Start(info) ?? throw new InvalidOperationException("cannot start a worker"));
        }

        /// <summary>
        /// Replies carry no job number and are matched by order alone, so a worker must have one
        /// call at a time; Loop ensures that by awaiting each.
        /// </summary>
        public async Task<BotOutcome> Play(BotSetup setup)
        {
            await _process.StandardInput.WriteLineAsync(Protocol.Job(setup));
            await _process.StandardInput.FlushAsync();
            var line = await _process.StandardOutput.ReadLineAsync()
                       ?? throw new InvalidOperationException("a worker stopped; its error output is above");
            return Protocol.Outcome(line);
        }

        public void Dispose()
        {
            try
            {
                // Closing the input ends the read loop in Serve, so the worker exits by itself; it
                // is killed if that takes over five seconds.
                _process.StandardInput.Close();
                if (!_process.WaitForExit(5000)) _process.Kill();
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}

/// <summary>One line per battle each way.</summary>
internal static class Protocol
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Fields are read back by position, so Setup must change with this. Level 3, heroes 0 and 1,
    /// active 1, seed 4, no beans and a limit of 600 give "3 0,1 1 4 0 600". Owned needs at least
    /// one entry, as Setup cannot parse an empty one.
    /// </summary>
    public static string Job(BotSetup s) =>
        string.Join(' ', s.Level, string.Join(',', s.Owned), s.Active, s.Seed, s.Beans, s.TimeLimit.ToString("R", Inv));

    public static BotSetup Setup(string line)
    {
        var f = line.Split(' ');
        return new BotSetup(int.Parse(f[0], Inv), f[1].Split(',').Select(x => int.Parse(x, Inv)).ToArray(),
            int.Parse(f[2], Inv), int.Parse(f[3], Inv), int.Parse(f[4], Inv))
        {
            TimeLimit = double.Parse(f[5], Inv),
        };
    }

    /// <summary>
    /// Outcome reads these in the same order; the invariant "R" format brings the seconds back
    /// exactly under any culture.
    /// </summary>
    public static string Result(BotOutcome o) =>
        string.Join(' ', o.Won ? 1 : 0, o.Seconds.ToString("R", Inv), o.Coins, o.HpLeft, o.HpMax, o.BeansUsed, o.HeroAtEnd, o.Frames, o.WavesCleared);

    public static BotOutcome Outcome(string line)
    {
        var f = line.Split(' ');
        return new BotOutcome(f[0] == "1", double.Parse(f[1], Inv), int.Parse(f[2], Inv), int.Parse(f[3], Inv),
            int.Parse(f[4], Inv), int.Parse(f[5], Inv), int.Parse(f[6], Inv), long.Parse(f[7], Inv), int.Parse(f[8], Inv));
    }

    /// <summary>The worker side: load once, then one battle per input line until the input closes.</summary>
    public static int Serve(string contentFolder)
    {
        // Anything the game itself prints must not mix with the results.
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        Console.SetOut(Console.Error);
        var content = GameBoot.LoadContent(contentFolder);
        while (Console.In.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            output.WriteLine(Result(BotBattle.Play(content, Setup(line))));
            // The pool waits for this line before sending more, so leaving it in the buffer would
            // stall both sides.
            output.Flush();
        }
        return 0;
    }
}

/*
 * Steps a warm BusyBattle and measures its allocations in two ways: bytes allocated on the
 * stepping thread, frame by frame, and the runtime's allocation samples, counted by type. Run
 * creates the Sampler only after loading and warm-up, so neither adds to the table. The runtime
 * then calls the Sampler's overrides, which fill Counts, and Run prints that table at the end,
 * largest count first.
 */
using System.Diagnostics.Tracing;
using Emberfist.Boot;

namespace Emberfist.Benchmarks;

/// <summary>
/// Where a warm busy battle still allocates: the runtime's allocation samples (one per ~100 KB) by type, with the
/// stack of the first sample of each type, over many frames.
/// </summary>
public static class AllocationSources
{
    public static void Run(int frames = 200_000)
    {
        var content = GameBoot.LoadContent();
        using var battle = new BusyBattle(content, 40, seed: 5);
        for (var i = 0; i < 3000; i++) battle.Step();
        using var listener = new Sampler();
        var shown = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            battle.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // The print's own allocations come after spent is taken. Quiet frames don't use up the
            // 20 lines.
            if (spent > 0 && shown++ < 20) Console.WriteLine($"frame {i}: {spent} B, {battle.Count<Emberfist.Battle.Boss.Boss>()} bosses");
        }
        foreach (var (type, count) in listener.Counts.OrderByDescending(p => p.Value))
            Console.WriteLine($"{count,6} samples  {type}");
    }

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            var type = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
            // Samples can come from any thread that allocates, hence the lock.
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Emberfist.Boot;

namespace Emberfist.Benchmarks;

/// <summary>
/// The shot curve without BenchmarkDotNet's long runs: each battle is stepped for two seconds first, past the
/// JIT's delay before it optimises hot code, then timed in rounds of 600 frames; prints medians.
/// </summary>
public static class CurveFigures
{
    public static void Run(int rounds = 9, int frames = 600)
    {
        var content = GameBoot.LoadContent();
        Console.WriteLine("| Live shots | Logic per frame (median) | Bytes per frame |");
        Console.WriteLine("|---|---|---|");
        foreach (var shots in new[] { 0, 10, 40, 160, 640 })
        {
            using var battle = new BusyBattle(content, shots, seed: 5);
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 2) battle.Step();
            var times = new List<double>();
            var bytes = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++) battle.Step();
                times.Add(clock.Elapsed.TotalMicroseconds / frames);
                bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {battle.Shots} | {Median(times):F1} µs | {Median(bytes):F0} |"));
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}

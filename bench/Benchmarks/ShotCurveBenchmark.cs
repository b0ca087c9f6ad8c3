using BenchmarkDotNet.Attributes;
using Emberfist.Boot;
using Emberfist.Content;

namespace Emberfist.Benchmarks;

/// <summary>Logic of one busy battle frame (4 bosses, 5 pickups) by the number of live shots, on warmed, optimised code.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShotCurveBenchmark
{
    private static readonly Lazy<GameContent> Content = new(() => GameBoot.LoadContent());
    private BusyBattle _battle = null!;

    [Params(0, 10, 40, 160, 640)]
    public int Shots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle = new BusyBattle(Content.Value, Shots, seed: 5);
        for (var i = 0; i < 600; i++) _battle.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark]
    public void Frame() => _battle.Step();
}

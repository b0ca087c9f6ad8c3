using BenchmarkDotNet.Running;

namespace Emberfist.Benchmarks;

public static class Program
{
    /// <summary>"battle" prints the busy-battle figures, "curve" the logic time by live shots, "allocs" what a warm battle still allocates, "memory" the heap after start-up painting, "startup" the start-up ones; anything else goes to BenchmarkDotNet (e.g. --filter '*').</summary>
    public static void Main(string[] args)
    {
        if (args is ["battle", ..])
        {
            BattleFigures.Run();
            return;
        }
        if (args is ["curve", ..])
        {
            CurveFigures.Run();
            return;
        }
        if (args is ["allocs", ..])
        {
            AllocationSources.Run();
            return;
        }
        if (args is ["memory", ..])
        {
            MemoryFigures.Run();
            return;
        }
        if (args is ["startup", ..])
        {
            StartupFigures.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

/*
 * Measures World.Step on a synthetic scene with no game content. BenchmarkDotNet calls Setup
 * before the measured runs and Cleanup after them; Frame steps the same world each time, so its
 * state carries on from one call to the next.
 */
using BenchmarkDotNet.Attributes;
using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Benchmarks;

/// <summary>One engine frame with 1,000 live objects, each with one every-frame component, and 100 running routines.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmark
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldServices { Random = new SeededRandom(1), Log = new MemoryLog() });
        for (var i = 0; i < 1000; i++)
        {
            var go = _world.CreateObject($"mover{i}");
            var mover = go.AddComponent(new Mover());
            // Objects 0 to 99 get a routine, with kinds dealt in turn: 34 wait a frame, 33 game
            // seconds and 33 real seconds.
            if (i < 100) mover.StartRoutine(mover.Pulse(i % 3));
        }
        for (var i = 0; i < 120; i++) _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step();

    internal sealed class Mover : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.DeltaTime;
            // The position is changed in a local copy; only the assignment back moves the object.
            var p = Transform.Position;
            p.X = MathF.Sin(_phase);
            Transform.Position = p;
        }

        // Each kind of wait a game routine uses: a frame, game seconds, real seconds.
        public IEnumerator<Wait> Pulse(int kind)
        {
            // Never ends, so the number of running routines does not fall during a measurement.
            while (true)
            {
                yield return kind switch
                {
                    0 => Wait.Frame,
                    1 => Wait.Seconds(0.25f),
                    _ => Wait.Realtime(0.1f),
                };
            }
        }
    }
}

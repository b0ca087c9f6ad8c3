/*
 * Builds a World from services a test can steer or read back: a fake clock, seeded randomness, an
 * in-memory store and log, and a recording audio device. Step drives the frames and StepSeconds
 * goes through it, so the clock and the world advance together unless RealClockFollowsFrames is
 * off. Probe writes its hooks to a list the caller owns; probes given the same list show the order
 * in which their hooks ran.
 */
using Emberfist.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Emberfist.Engine.Tests;

/// <summary>A world on a fake clock that moves 1/60 s with every frame, as the real host does.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1)
    {
        Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 5, 10, 20, 30, TimeSpan.Zero));
        Log = new MemoryLog();
        Audio = new RecordingAudioDevice();
        World = new World(new WorldServices
        {
            Clock = Clock,
            Random = new SeededRandom(seed),
            Store = new MemoryKeyValueStore(),
            Log = Log,
            Audio = Audio,
        });
    }

    public World World { get; }
    public FakeTimeProvider Clock { get; }
    public MemoryLog Log { get; }
    public RecordingAudioDevice Audio { get; }
    public bool RealClockFollowsFrames { get; set; } = true;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first, so the frame already sees the new time. The division drops a
            // fraction: 10,000,000 / 60 gives 166,666 ticks, so 60 frames fall 40 ticks short of a
            // second.
            if (RealClockFollowsFrames) Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
            World.Step();
        }
    }

    /// <summary>
    /// Rounds to whole frames: 4.1 seconds become 246 steps.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public GameObject Spawn(string name, params Component[] components)
    {
        var go = World.CreateObject(name);
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every hook it gets into a shared journal.</summary>
internal class Probe : Component
{
    private readonly List<string> _journal;

    public Probe(List<string> journal, string name)
    {
        _journal = journal;
        ProbeName = name;
    }

    public string ProbeName { get; }

    protected override void Awake() => _journal.Add($"{ProbeName}.Awake");
    protected override void Start() => _journal.Add($"{ProbeName}.Start");
    protected override void Update() => _journal.Add($"{ProbeName}.Update");
    protected override void OnDestroy() => _journal.Add($"{ProbeName}.OnDestroy");
    protected override void OnTriggerEnter(Collider2D other) => _journal.Add($"{ProbeName}.Trigger:{other.GameObject.Tag}");
}

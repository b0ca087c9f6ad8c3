using Emberfist.Audio;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Kit;
using Microsoft.Extensions.Time.Testing;

namespace Emberfist.Tests;

/// <summary>
/// A headless game world, the base of every game test fixture: fake clock moving 1/60 s per frame, seeded random,
/// in-memory profile, recorded sound. It is the current world of the thread that made it, so the profile, the
/// managers' slots and the services the test sets are this world's.
/// </summary>
internal class GameTestWorld : IDisposable
{
    public static readonly DateTimeOffset DefaultNow = new(2026, 3, 5, 10, 20, 30, TimeSpan.Zero);

    /// <param name="zone">The local time zone of the clock (UTC when not given).</param>
    /// <param name="random">Numbers the test scripts; a source seeded with <paramref name="seed"/> when not given.</param>
    public GameTestWorld(int seed = 1, DateTimeOffset? localNow = null, TimeZoneInfo? zone = null, IRandomSource? random = null, MemoryKeyValueStore? store = null,
        IFrameCapture? frameCapture = null)
    {
        Clock = new FakeTimeProvider(localNow ?? DefaultNow);
        Clock.SetLocalTimeZone(zone ?? TimeZoneInfo.Utc);
        Store = store ?? new MemoryKeyValueStore();
        Log = new MemoryLog();
        Audio = new RecordingAudioDevice();
        World = new World(new WorldServices
        {
            Clock = Clock,
            Random = random ?? new SeededRandom(seed),
            Store = Store,
            Log = Log,
            Audio = Audio,
            FrameCapture = frameCapture ?? new NullFrameCapture(),
        });
    }

    public World World { get; }
    public FakeTimeProvider Clock { get; }
    public MemoryKeyValueStore Store { get; }
    public MemoryLog Log { get; }
    public RecordingAudioDevice Audio { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
            World.Step();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    /// <summary>An audio manager with one silent clip per music and sound value, named after the value.</summary>
    public AudioManager AddAudioManager()
    {
        var go = World.CreateObject("AudioManager");
        var manager = go.AddComponent(new AudioManager());
        manager.Music = go.AddComponent(new AudioSource { Loop = true });
        manager.MusicBackground = Enum.GetNames<AudioMusic>().Select(n => new AudioClip(n, new float[8])).ToArray();
        manager.Sound = Enum.GetNames<AudioSound>().Select(n =>
        {
            var source = World.CreateObject(n, go.Transform).AddComponent(new AudioSource());
            source.Clip = new AudioClip(n, new float[8]);
            return source;
        }).ToArray();
        return manager;
    }

    public virtual void Dispose() => World.Dispose();
}

/// <summary>
/// The shipped content, made once per test run and only read by the tests that share it. The art and sound come
/// through the game's own cache beside the test build: painted by the first run of a build, read by every later one
/// (a mutation run starts the tests once per change).
/// </summary>
internal static class ShippedContent
{
    private static readonly Lazy<GameContent> Lazy = new(() =>
        GameBoot.LoadContent(cache: new ArtCache(Path.Combine(AppContext.BaseDirectory, "art-cache"), ArtCache.BuildKey())));

    public static GameContent Value => Lazy.Value;
}

internal static class BalanceBars
{
    /// <summary>A bar of three bare labels, for a screen built without its art.</summary>
    public static BalanceBar Bare(GameObject parent, string name = "Balances")
    {
        var world = parent.World;
        var root = world.CreateObject(name, parent.Transform);
        Label L(string kind) => world.CreateObject(kind, root.Transform).AddComponent(new Label());
        return root.AddComponent(new BalanceBar { Coin = L("Coin"), Gem = L("Gem"), Bean = L("Bean") });
    }
}

using System.Numerics;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;
using Microsoft.Extensions.Time.Testing;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Tests.Battle;

/// <summary>A warm battle allocates nothing per frame: spawned shots, effects and pickups come from pools.</summary>
public class BattleAllocationTests
{
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    [Fact]
    public void A_warm_busy_battle_allocates_nothing_per_frame()
    {
        // The seeded battle replays frame for frame, so an allocation of ours comes back in every replay. Under heavy
        // load the runtime now and then charges this thread a few kilobytes it never asked for, in a single frame and
        // even in code that allocates nothing; such a charge does not come back, so a clean replay settles it.
        var replays = new List<(long Bytes, int Frames)>();
        for (var replay = 0; replay < 3; replay++)
        {
            var (bytes, frames, sounds) = MeasureWarmBattle();
            // It was busy while measured: bosses cast, bolts flew and landed.
            Assert.True(sounds > 5, $"{sounds} sounds");
            if (bytes == 0) return;
            replays.Add((bytes, frames));
        }
        Assert.Fail("Every replay allocated: " + string.Join("; ", replays.Select(r => $"{r.Bytes} B in {r.Frames} of 300 frames")));
    }

    /// <summary>Bytes this thread allocated over 300 frames of a warm busy battle, the frames that allocated, the sounds played.</summary>
    private static (long Bytes, int Frames, int Sounds) MeasureWarmBattle()
    {
        var audio = new QuietAudioDevice();
        using var world = new World(new WorldServices
        {
            Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 5, 10, 20, 30, TimeSpan.Zero)),
            Random = new SeededRandom(5),
            Store = new MemoryKeyValueStore(),
            Log = new MemoryLog(),
            Audio = audio,
        });
        GameScenes.Register(world, Content.Value);
        GameManager.LevelSelect = 4;
        world.Scenes.Open(SceneIndex.Battle);
        for (var i = 0; i < 30; i++) world.Step();
        var director = BossController.instance!;
        for (var i = 0; i < 4; i++)
        {
            var boss = world.Instantiate(director.Boss[i % director.Boss.Length], new Vector3(6, -1, 0), 0, director.Transform).GetComponent<Emberfist.Battle.Boss.Boss>()!;
            boss.HP = boss.HPLive = 1_000_000;
            boss.Power = 10;
        }
        var catalog = Content.Value.Catalog;
        for (var i = 0; i < 40; i++)
        {
            var hero = i % 2 == 0;
            var shot = world.Instantiate(catalog.Template(hero ? "hero.skill0" : "boss0.skill0"), new Vector3(hero ? -9f : 9f, -3.5f + i * 0.18f, 0));
            if (shot.GetComponent<SkillSingleHero>() is { } h) (h.TimeLive, h.Speed) = (1e9f, 0f);
            if (shot.GetComponent<SkillSingleBoss>() is { } s) (s.TimeLive, s.Speed) = (1e9f, 0f);
        }

        // Warm: every pool has grown to what this battle needs at once, every text and routine seen.
        for (var i = 0; i < 3000; i++) Frame(world);
        var playsBefore = audio.Plays;
        var start = GC.GetAllocatedBytesForCurrentThread();
        var last = start;
        var frames = 0;
        for (var i = 0; i < 300; i++)
        {
            Frame(world);
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last) frames++;
            last = now;
        }
        return (last - start, frames, audio.Plays - playsBefore);
    }

    [Fact]
    public void A_warm_battle_the_bot_plays_and_draws_allocates_nothing_per_frame()
    {
        // The hero acts here: its own shots and skills land, pickups are taken, every hit throws sparks and numbers,
        // and the draw list is built each frame as the window would.
        var replays = new List<string>();
        for (var replay = 0; replay < 3; replay++)
        {
            var run = MeasureBotBattle();
            Assert.True(run.HeroHits > 5, $"{run.HeroHits} hero hits");
            Assert.True(run.Pickups > 0, $"{run.Pickups} pickups");
            if (run.Bytes == 0) return;
            replays.Add($"{run.Bytes} B in {run.Frames.Count} of 600 frames ({string.Join(", ", run.Frames.Take(6))})");
        }
        Assert.Fail("Every replay allocated: " + string.Join("; ", replays));
    }

    private sealed record BotRun(long Bytes, List<string> Frames, int HeroHits, int Pickups);

    /// <summary>600 frames of a warm battle the bot plays, each stepped and drawn: bytes, the frames that allocated, what the hero did.</summary>
    private static BotRun MeasureBotBattle()
    {
        var audio = new SoundCounter();
        using var world = new World(new WorldServices
        {
            Clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 5, 10, 20, 30, TimeSpan.Zero)),
            Random = new SeededRandom(11),
            Store = new MemoryKeyValueStore(),
            Log = new MemoryLog(),
            Audio = audio,
        });
        BotBattle.Prepare(new BotSetup(Level: 2, Owned: [0, 1, 2], Active: 0, Seed: 11, Beans: 3));
        GameScenes.Register(world, Content.Value);
        BattleBot.Autoplay = true;
        world.Scenes.Open(SceneIndex.Battle);

        var list = new DrawList();
        var frames = new List<string>();
        // Neither side may end it: the hero is healed and no boss stays below half its HP.
        (long Step, long Draw) Play()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            var stepped = GC.GetAllocatedBytesForCurrentThread();
            var ui = GameUI.instance!;
            ui.HPLive = ui.HP;
            var bosses = BossController.instance!.Transform;
            for (var i = 0; i < bosses.ChildCount; i++)
                if (bosses.GetChild(i).GameObject.GetComponent<BossFighter>() is { } boss && boss.HPLive < boss.HP / 2)
                    boss.HPLive = boss.HP;
            var healed = GC.GetAllocatedBytesForCurrentThread();
            world.BuildDrawList(list);
            return (stepped - before, GC.GetAllocatedBytesForCurrentThread() - healed);
        }

        // Warm: every pool and list has grown to what this battle needs at once, every text seen.
        for (var i = 0; i < 7200; i++) Play();
        var sounds = AudioManager.instance!.Sound;
        var hits = audio.Count(sounds[(int)AudioSound.Explosion]);
        var pickups = audio.Count(sounds[(int)AudioSound.ItemPickUp]) + audio.Count(sounds[(int)AudioSound.CoinPickUp]);
        var spent = new (long Frame, long Step, long Draw)[600];
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < spent.Length; i++)
        {
            var (step, draw) = Play();
            spent[i] = (world.Time.FrameCount, step, draw);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        foreach (var (frame, step, draw) in spent)
            if (step + draw > 0) frames.Add($"frame {frame}: step {step} B, draw {draw} B");
        return new BotRun(
            bytes,
            frames,
            audio.Count(sounds[(int)AudioSound.Explosion]) - hits,
            audio.Count(sounds[(int)AudioSound.ItemPickUp]) + audio.Count(sounds[(int)AudioSound.CoinPickUp]) - pickups);
    }

    /// <summary>Counts plays per source, in a table sized up front so counting allocates nothing.</summary>
    private sealed class SoundCounter : IAudioDevice
    {
        private readonly Dictionary<AudioSource, int> _plays = new(64, ReferenceEqualityComparer.Instance);
        private readonly HashSet<AudioSource> _playing = new(64, ReferenceEqualityComparer.Instance);

        public int Count(AudioSource source) => _plays.GetValueOrDefault(source);

        public void Play(AudioSource source)
        {
            _plays[source] = Count(source) + 1;
            _playing.Add(source);
        }

        public void Stop(AudioSource source) => _playing.Remove(source);

        public void ApplyVolume(AudioSource source) { }

        public bool IsPlaying(AudioSource source) => _playing.Contains(source);

        public void Update() { }
    }

    private static void Frame(World world)
    {
        world.Step();
        GameUI.instance!.HPLive = GameUI.instance.HP;
    }

}

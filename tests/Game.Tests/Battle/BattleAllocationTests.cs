using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;
using Microsoft.Extensions.Time.Testing;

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

    private static void Frame(World world)
    {
        world.Step();
        GameUI.instance!.HPLive = GameUI.instance.HP;
    }

}

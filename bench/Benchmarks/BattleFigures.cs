using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine.Core;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Rendering;
using Emberfist.Profile;
using Emberfist.Shared;

namespace Emberfist.Benchmarks;

/// <summary>
/// A busy battle held steady: 4 bosses, 40 projectiles and 5 pickups alive. Measures logic time and bytes allocated
/// per frame over several fresh battles and prints the medians.
/// </summary>
public static class BattleFigures
{
    public static void Run(int rounds = 7, int frames = 600)
    {
        var content = GameBoot.LoadContent();
        var stepTimes = new List<double>();
        var drawTimes = new List<double>();
        var bytes = new List<double>();
        var alive = "";
        for (var r = 0; r < rounds; r++)
        {
            using var world = Busy(content, r);
            var list = new DrawList();
            for (var i = 0; i < 120; i++) { world.Step(); Hold(world); }

            var clock = Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) { world.Step(); Hold(world); }
            var after = GC.GetAllocatedBytesForCurrentThread();
            stepTimes.Add(clock.Elapsed.TotalMicroseconds / frames);
            bytes.Add((after - before) / (double)frames);

            clock.Restart();
            for (var i = 0; i < frames; i++) world.BuildDrawList(list);
            drawTimes.Add(clock.Elapsed.TotalMicroseconds / frames);
            alive = $"{Count<Boss>(world)} bosses, {CountProjectiles(world)} projectiles, {Count<Item>(world)} pickups, {list.Count} draw commands";
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Battle frame ({alive}): logic {Median(stepTimes):F1} µs, draw list {Median(drawTimes):F1} µs, {Median(bytes):F0} bytes allocated per frame (median of {rounds})"));
    }

    private static World Busy(GameContent content, int seed)
    {
        var world = new World(new WorldServices { Random = new SeededRandom(seed), Log = new MemoryLog() });
        GameScenes.Register(world, content);
        GameManager.LevelSelect = 4;
        world.Scenes.Open(SceneIndex.Battle);
        for (var i = 0; i < 30; i++) world.Step();

        var director = BossController.instance!;
        while (Count<Boss>(world) < 4)
        {
            var boss = world.Instantiate(director.Boss[Count<Boss>(world) % director.Boss.Length], new Vector3(6, -1, 0), 0, director.Transform);
            var b = boss.GetComponent<Boss>()!;
            b.HP = b.HPLive = 1_000_000;
            b.Power = 10;
        }
        var catalog = content.Catalog;
        for (var i = 0; i < 40; i++)
        {
            // Hero shots stacked behind the hero, boss shots beyond the bosses: alive, but touching nothing.
            var hero = i % 2 == 0;
            var shot = world.Instantiate(catalog.Template(hero ? "hero.skill0" : "boss0.skill0"),
                new Vector3(hero ? -8.6f : 8.6f, -3.5f + (i / 2) * 0.4f, 0));
            if (shot.GetComponent<SkillSingleHero>() is { } h) { h.TimeLive = 1e9f; h.Speed = 0.01f; }
            if (shot.GetComponent<SkillSingleBoss>() is { } s) { s.TimeLive = 1e9f; s.Speed = 0.01f; }
        }
        var items = ItemManager.instance!;
        for (var i = 0; i < 5; i++)
        {
            var item = world.Instantiate(items.Item[i], new Vector3(8, -3 + i * 1.5f, 0));
            var it = item.GetComponent<Item>()!;
            it.timeLife = 1e9f;
            it.movementSpeed = 0.01f;
        }
        return world;
    }

    // Keeps the hero alive and the bosses standing so the battle stays this busy.
    private static void Hold(World world)
    {
        if (Battle.Hud.GameUI.instance is { } ui) ui.HPLive = ui.HP;
    }

    private static int Count<T>(World world) where T : class
    {
        var n = 0;
        foreach (var root in world.Roots) n += CountIn<T>(root);
        return n;
    }

    private static int CountIn<T>(GameObject go) where T : class
    {
        var n = go.GetComponent<T>() != null && !go.IsDestroying ? 1 : 0;
        foreach (var child in go.Transform.Children) n += CountIn<T>(child.GameObject);
        return n;
    }

    private static int CountProjectiles(World world) =>
        Count<SkillSingleHero>(world) + Count<SkillSingleBoss>(world) + Count<SkillLaser>(world) + Count<SkillLaserBoss>(world)
        + Count<SkillTargetHero>(world) + Count<SkillSingleTargetHero>(world);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}

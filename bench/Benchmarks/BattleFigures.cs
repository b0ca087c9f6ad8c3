/*
 * Times whole game frames and counts the managed bytes they allocate, then prints the figures to
 * the console. Run loads the content once and shares it between rounds; each round builds its own
 * BusyBattle, seeded with the round number, and adds one sample to each of three lists that Median
 * reduces at the end. The idle scenes take a separate path through SceneBytes, which steps a plain
 * World and measures bytes only. ReplayFigures also uses Median.
 */
using System.Diagnostics;
using System.Globalization;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Benchmarks;

/// <summary>
/// A busy battle held steady (4 bosses, 40 shots, 5 pickups), warmed for a second, then logic time, draw-list time
/// and bytes allocated per frame over several fresh battles, as medians; then the bytes per frame of home and map.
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
            using var battle = new BusyBattle(content, 40, seed: r);
            var world = battle.World;
            var list = new DrawList();
            // Both calls run here because both are measured below, on this same world and list.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1) { battle.Step(); world.BuildDrawList(list); }

            var clock = Stopwatch.StartNew();
            // This counter covers the current thread only, so bytes allocated on other threads are
            // not in the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) battle.Step();
            var after = GC.GetAllocatedBytesForCurrentThread();
            stepTimes.Add(clock.Elapsed.TotalMicroseconds / frames);
            // The cast keeps the fraction: 900 bytes over 600 frames gives 1.5, not 1.
            bytes.Add((after - before) / (double)frames);

            clock.Restart();
            // The world is not stepped here, so each pass lists the state the last step left. Its
            // bytes stay out of the battle figure, as the counter was read before.
            for (var i = 0; i < frames; i++) world.BuildDrawList(list);
            drawTimes.Add(clock.Elapsed.TotalMicroseconds / frames);
            // Overwritten each round, so the printed counts are those of the last battle.
            alive = $"{battle.Count<Boss>()} bosses, {CountProjectiles(battle)} projectiles, {battle.Count<Item>()} pickups, {list.Count} draw commands";
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Battle frame ({alive}): logic {Median(stepTimes):F1} µs, draw list {Median(drawTimes):F1} µs, {Median(bytes):F0} bytes allocated per frame (median of {rounds})"));
        foreach (var (name, scene) in new[] { ("Home", SceneIndex.Home), ("Map", SceneIndex.Map) })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} frame: {SceneBytes(content, scene, frames):F1} bytes allocated per frame, draw list included"));
    }

    /// <summary>A scene left idle, warmed past the JIT's delay, then stepped and listed for drawing.</summary>
    private static double SceneBytes(GameContent content, int scene, int frames)
    {
        using var world = new World(new WorldServices { Random = new SeededRandom(1), Log = new MemoryLog(), Audio = new QuietAudioDevice() });
        GameScenes.Register(world, content);
        world.Scenes.Open(scene);
        var list = new DrawList();
        var warm = Stopwatch.StartNew();
        // Both limits must be passed: a fast machine is held by the second, a slow one by the 600
        // frames.
        while (warm.Elapsed.TotalSeconds < 1 || world.Time.FrameCount < 600)
        {
            world.Step();
            world.BuildDrawList(list);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Five times the frames asked for, so 600 becomes 3,000 and a rare allocation is averaged
        // over a longer run.
        for (var i = 0; i < frames * 5; i++)
        {
            world.Step();
            world.BuildDrawList(list);
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(frames * 5);
    }

    private static int CountProjectiles(BusyBattle b) =>
        b.Count<SkillSingleHero>() + b.Count<SkillSingleBoss>() + b.Count<SkillLaser>() + b.Count<SkillLaserBoss>()
        + b.Count<SkillTargetHero>() + b.Count<SkillSingleTargetHero>();

    internal static double Median(List<double> values)
    {
        // Sorts the caller's own list in place. Seven values give index 3, the true middle; four
        // give index 2, the upper of the middle pair. An empty list throws.
        values.Sort();
        return values[values.Count / 2];
    }
}

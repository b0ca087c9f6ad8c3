using System.Diagnostics;
using System.Globalization;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;
using Emberfist.Replay;

namespace Emberfist.Benchmarks;

/// <summary>
/// What recording costs a battle frame (the tape's part only: a move order every frame and the checksum every
/// 60th, taken over the busy battle), and how long a seek to the end of a three-minute battle takes: the battle
/// played again headless from its start, as the viewer does.
/// </summary>
public static class ReplayFigures
{
    public static void Run(int rounds = 7)
    {
        var content = GameBoot.LoadContent();
        Recording(content, rounds);
        Seeking(content, rounds);
    }

    private static void Recording(GameContent content, int rounds)
    {
        const int frames = 180 * 60;
        using var battle = new BusyBattle(content, 40, seed: 1, before: world => ReplayTape.Install(world, content.Data));
        var world = battle.World;
        var tape = ReplayTape.Of(world)!;
        var orders = new HeroOrders();
        var times = new List<double>();
        var bytes = new List<double>();
        for (var r = 0; r < rounds + 1; r++)
        {
            using var scope = world.Enter();
            tape.Begin(world);
            var clock = Stopwatch.StartNew();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                orders.Clear();
                orders.Move(-4f + f % 97 * 0.03f, f % 89 * 0.05f - 2f);
                tape.Frame(world, f, orders);
            }
            var after = GC.GetAllocatedBytesForCurrentThread();
            // The first round warms the code up.
            if (r == 0) continue;
            times.Add(clock.Elapsed.TotalNanoseconds / frames);
            bytes.Add((after - before) / (double)frames);
        }
        var size = ReplayFile.Write(tape.Snapshot()!).Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Recording: {BattleFigures.Median(times):F0} ns and {BattleFigures.Median(bytes):F2} bytes allocated per frame, checksum every 60 frames over {world.Roots.Count} root objects included; three minutes of a move every frame: {size / 1024.0:F1} KB (median of {rounds})"));
    }

    private static void Seeking(GameContent content, int rounds)
    {
        var replay = ThreeMinutes(content);
        var times = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            var clock = Stopwatch.StartNew();
            var outcome = ReplayRun.Play(content, replay);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (outcome.DivergedAt != null) throw new InvalidOperationException($"The replay left its checksums at frame {outcome.DivergedAt}.");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Seek to the end of a {replay.Seconds:F0} s battle ({replay.Frames} frames, {ReplayFile.Write(replay).Length / 1024.0:F1} KB): {BattleFigures.Median(times):F0} ms, from its start, headless (median of {rounds})"));
    }

    // A hard level for the first hero, revived on every defeat: the bot keeps fighting for the whole three minutes.
    private static BattleReplay ThreeMinutes(GameContent content)
    {
        using var world = new World(new WorldServices { Random = new SeededRandom(8), Store = new MemoryKeyValueStore(), Audio = new QuietAudioDevice(), Log = new NullLog() });
        var tape = ReplayTape.Install(world, content.Data);
        BotBattle.Prepare(new BotSetup(40, [0], 0, 8, Beans: 3));
        BattleBot.Autoplay = true;
        GameScenes.Register(world, content);
        world.Scenes.Open(SceneIndex.Battle);
        var ui = GameUI.instance!;
        for (var f = 0; f < 180 * 60 && !ui.Win.ActiveSelf; f++)
        {
            if (ui.Lose.ActiveSelf)
            {
                GameManager.Gem = 1000;
                ui.UseGemButton();
            }
            world.Step();
        }
        return tape.Snapshot()!;
    }
}

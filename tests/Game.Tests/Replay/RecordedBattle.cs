using Emberfist.Battle.Arena;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Profile;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

/// <summary>
/// A bot battle recorded as the game records one, with the state of every frame kept beside it. The test's own
/// hand pauses and resumes it where told and buys a revive on each defeat while it has revives to spend.
/// </summary>
internal sealed record RecordedBattle(BattleReplay Replay, List<string> States)
{
    public static RecordedBattle Play(BotSetup setup, int pauseAt = -1, int revives = 0, double seconds = 90)
    {
        using var t = new GameTestWorld(setup.Seed);
        var tape = ReplayTape.Install(t.World, ShippedContent.Value.Data);
        BotBattle.Prepare(setup);
        GameManager.Gem = revives * 10;
        BattleBot.Autoplay = true;
        GameScenes.Register(t.World, ShippedContent.Value);
        t.World.Scenes.Open(SceneIndex.Battle);
        var ui = GameUI.instance!;
        var states = new List<string>();
        var endedFor = 0;
        while (states.Count < seconds * 60 && endedFor <= 60)
        {
            if (states.Count == pauseAt) HeroOrders.Of(t.World)!.Add(new Order(OrderKind.Pause));
            if (states.Count == pauseAt + 45) HeroOrders.Of(t.World)!.Add(new Order(OrderKind.Resume));
            if (ui.Lose.ActiveSelf && revives > 0 && endedFor == 20)
            {
                revives--;
                ui.UseGemButton();
            }
            t.Step();
            states.Add(BattleState.Describe(t.World));
            endedFor = ui.Win.ActiveSelf || ui.Lose.ActiveSelf ? endedFor + 1 : 0;
        }
        var replay = tape.Snapshot()!;
        return new RecordedBattle(replay, states);
    }

    /// <summary>The first frame whose state the replay does not reproduce, with both states, or null when all match.</summary>
    public string? FirstDifference(Func<BattleReplay, Action<Emberfist.Engine.World, int>, int> play)
    {
        string? difference = null;
        var frames = play(Replay, (world, played) =>
        {
            if (difference != null) return;
            var state = BattleState.Describe(world);
            if (state != States[played - 1]) difference = $"frame {played - 1}:\n recorded {States[played - 1]}\n replayed {state}";
        });
        return difference ?? (frames == Replay.Frames ? null : $"played {frames} of {Replay.Frames} frames");
    }
}

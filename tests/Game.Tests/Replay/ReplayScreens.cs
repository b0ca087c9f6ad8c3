using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

/// <summary>
/// The replay screens filled as a player sees them at their widest, for the label checks: a page of kept battles
/// (the longest hero name, a starred row, a file that cannot be read) and the viewer over one of them.
/// </summary>
internal static class ReplayScreens
{
    // Recorded before any test world is made: the recording's own world would take the thread's place.
    public static readonly Lazy<BattleReplay> Widest = new(() =>
    {
        var replay = RecordedBattle.Play(new(0, [0], 0, 4), seconds: 3).Replay;
        var heroes = ShippedContent.Value.Data.Heroes.Hero;
        var longest = Array.IndexOf(heroes, heroes.MaxBy(h => h.NameHero.Length));
        return ReplayFileTests.With(replay, start: replay.Start with { Level = ShippedContent.Value.Data.Levels.BossLevel.Length - 1, Hero = longest, Owned = [longest] });
    });

    /// <summary>Before the Replays scene opens: its page over a shelf kept in <paramref name="folder"/>.</summary>
    public static Action<World> Page(string folder) => world =>
    {
        var shelf = new ReplayShelf(Path.Combine(folder, "replays"), ShippedContent.Value.Data, new MemoryLog());
        for (var i = 0; i < 3; i++) _ = shelf.Put(ReplayFileTests.With(Widest.Value, recordedAt: GameTestWorld.DefaultNow.AddMinutes(i)));
        while (!shelf.Writing.IsCompleted) Thread.Sleep(1);
        shelf.Star(shelf.List()[0], true);
        File.WriteAllBytes(Path.Combine(folder, "replays", "replay-20000101-000000-000" + ReplayFile.Extension), [1, 2, 3]);
        world.Services.Set(shelf);
        ReplayScene.Ask(world, null, SceneIndex.Home);
    };

    /// <summary>Before the Replays scene opens: the viewer over the widest battle.</summary>
    public static readonly Action<World> Viewer = world =>
    {
        ReplayTape.Install(world, ShippedContent.Value.Data);
        ReplayScene.Ask(world, Widest.Value, SceneIndex.Home);
    };
}

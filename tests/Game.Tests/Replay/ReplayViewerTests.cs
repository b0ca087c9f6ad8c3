/*
 * Drives ReplayViewer inside a test world: seeking, speeds, pausing, watching to the end, and
 * opening it from the victory panel. Watch sets up a world and opens the Replays scene on a given
 * replay; the viewer then plays the battle in a world of its own, reached through viewer.Battle.
 * Seeks are checked against the states recorded with the battle, and the outer world is checked to
 * show that watching changes neither the player's balances nor the stored keys.
 */
using Emberfist.Ads;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Profile;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

public class ReplayViewerTests
{
    /// <summary>
    /// Recording makes and disposes its own world, so Value has to be read before Watch makes the
    /// viewer's; as an argument to Watch it is.
    /// </summary>
    private static readonly Lazy<RecordedBattle> Won = new(() => RecordedBattle.Play(new BotSetup(0, [0, 1], 0, 3, Beans: 2), pauseAt: 200));

    private static (GameTestWorld Game, ReplayViewer Viewer) Watch(BattleReplay replay)
    {
        var game = new GameTestWorld(seed: 2);
        GameScenes.Register(game.World, ShippedContent.Value);
        ReplayTape.Install(game.World, ShippedContent.Value.Data);
        // The request has to be in place before the scene opens, since it decides what the scene
        // shows. The world's seed of 2 differs from the recording's 3, so the battle cannot lean
        // on it.
        ReplayScene.Ask(game.World, replay, SceneIndex.Home);
        game.World.Scenes.Open(SceneIndex.Replays);
        game.Step();
        return (game, game.World.FindComponent<ReplayViewer>()!);
    }

    [Fact]
    public void A_seek_forward_or_back_shows_the_frame_as_playing_up_to_it_did()
    {
        var battle = Won.Value;
        var (game, viewer) = Watch(battle.Replay);
        using var _ = game;

        viewer.Seek(700);
        // Frame n means n frames have been played, so its state is at index n - 1: after 700
        // frames that is States[699].
        Assert.Equal(battle.States[699], BattleState.Describe(viewer.Battle!));
        viewer.Seek(150);
        Assert.Equal(battle.States[149], BattleState.Describe(viewer.Battle!));
        viewer.StepOne();
        Assert.Equal(battle.States[150], BattleState.Describe(viewer.Battle!));
        Assert.True(viewer.Paused);
        // A target past the end stops at the last frame.
        viewer.Seek(int.MaxValue);
        Assert.Equal(battle.Replay.Frames, viewer.Frame);
        Assert.Equal(battle.States[battle.Replay.Frames - 1], BattleState.Describe(viewer.Battle!));
    }

    [Theory]
    [InlineData(0, 12, 3)]
    [InlineData(1, 12, 6)]
    [InlineData(2, 12, 12)]
    [InlineData(3, 12, 24)]
    [InlineData(4, 12, 48)]
    public void Each_speed_plays_its_share_of_frames_and_a_pause_holds_the_battle(int speed, int steps, int frames)
    {
        var (game, viewer) = Watch(Won.Value.Replay);
        using var _ = game;
        // Opening the scene has already taken a step, so frames are counted from here and not from
        // zero.
        var start = viewer.Frame;
        while (viewer.SpeedIndex > speed) viewer.Slower();
        while (viewer.SpeedIndex < speed) viewer.Faster();

        // Twelve steps divide evenly at a quarter speed, giving 3 whole frames; the fastest
        // setting gives 48, four a step.
        game.Step(steps);
        Assert.Equal(start + frames, viewer.Frame);

        viewer.TogglePause();
        game.Step(30);
        Assert.Equal(start + frames, viewer.Frame);
    }

    [Fact]
    public void Watching_a_won_battle_to_its_end_pays_nothing_writes_nothing_and_holds_the_ads()
    {
        var (game, viewer) = Watch(Won.Value.Replay);
        using var _ = game;
        var before = (GameManager.Coin, GameManager.Gem, GameManager.Bean, GameManager.LevelUnlock, GameManager.NumberHeroUnlock);
        var keys = game.Store.Keys.ToList();

        viewer.Faster();
        viewer.Faster();
        // The bound ends the loop if the viewer stalls, and the assert after it then reports the
        // shortfall.
        for (var i = 0; i < 2000 && viewer.Frame < viewer.Frames; i++) game.Step();

        Assert.Equal(viewer.Frames, viewer.Frame);
        // The panel is looked up in the battle's own world, because the outer world is showing the
        // Replays scene.
        Assert.True(viewer.Battle!.Services.Slot<GameUI>()!.Win.ActiveSelf);
        Assert.Equal(before, (GameManager.Coin, GameManager.Gem, GameManager.Bean, GameManager.LevelUnlock, GameManager.NumberHeroUnlock));
        Assert.Equal(keys, game.Store.Keys.ToList());
        Assert.True(AdPacing.IsHeld(game.World));
    }

    [Fact]
    public void Watch_replay_on_the_victory_panel_opens_the_viewer_on_the_battle_just_won_and_keeps_it()
    {
        using var game = new GameTestWorld(seed: 3);
        var tape = ReplayTape.Install(game.World, ShippedContent.Value.Data);
        var kept = new List<BattleReplay>();
        // Subscribed before the battle opens, so the finished recording is caught when the tape
        // hands it over.
        tape.Recorded += kept.Add;
        BotBattle.Prepare(new BotSetup(0, [0], 0, 3));
        BattleBot.Autoplay = true;
        GameScenes.Register(game.World, ShippedContent.Value);
        game.World.Scenes.Open(SceneIndex.Battle);
        var ui = GameUI.instance!;
        for (var i = 0; i < 60 * 120 && !ui.Win.ActiveSelf; i++) game.Step();
        // Half a second past the panel is inside the extra second the tape records, so the press
        // comes before the kept battle is complete.
        game.Step(30);

        ui.WatchReplayButton();
        for (var i = 0; i < 600 && game.World.Scenes.ActiveIndex != SceneIndex.Replays; i++) game.Step();
        game.Step();

        var viewer = game.World.FindComponent<ReplayViewer>()!;
        Assert.Equal(ReplayResult.Won, viewer.Replay.Result);
        // The kept battle runs on to a second past its panel; the one watched stopped at the press.
        Assert.Equal(viewer.Replay.Start, Assert.Single(kept).Start);
        Assert.InRange(viewer.Replay.Frames, kept[0].Frames - 60, kept[0].Frames);
        Assert.Null(ReplayRun.Play(ShippedContent.Value, viewer.Replay).DivergedAt);
    }
}

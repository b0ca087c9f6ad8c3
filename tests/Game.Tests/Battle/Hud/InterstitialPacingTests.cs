/*
 * Checks when a full-screen ad may appear around a battle and what its closing sets off. Each test
 * puts a fake ad service into the fixture's world, triggers the UI, then steps frames by hand
 * while switching the fake's readiness. A request that can't be served at once leaves a routine
 * polling the service, and the tests follow that routine through a frozen clock, an open result
 * panel and a scene change. The callbacks collected in Shown stand for the player closing the ad.
 */
using Emberfist.Ads;
using Emberfist.Battle.Hud;
using Emberfist.Tests.Ads;

namespace Emberfist.Tests.Battle.Hud;

public sealed class InterstitialPacingTests
{
    [Fact]
    public void The_routine_waits_frame_by_frame_on_a_frozen_battle_and_shows_one_interstitial_when_ready()
    {
        using var f = new BattleUIFixture();
        var ads = new FakeAdService();
        f.World.Services.Set<IAdService>(ads);
        f.World.Time.TimeScale = 0f;

        f.UI.Showinterstial();
        Assert.Equal(1, ads.AvailabilityChecks);
        f.Game.Step(3);
        // One check is made inside the call itself and one in each of the three frames, so 1 + 3 =
        // 4, even at time scale 0.
        Assert.Equal(4, ads.AvailabilityChecks);
        Assert.Empty(ads.Shown);

        ads.Ready = true;
        f.Game.Step();
        Assert.Single(ads.Shown);

        // Ready again, so a routine that kept polling after its first ad would show a second one
        // here.
        ads.Ready = true;
        f.Game.Step(5);
        Assert.Single(ads.Shown);
        Assert.Equal(0, f.World.Routines.RunningCount);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ad_due_under_the_victory_panel_shows_at_the_press_of_next_and_the_level_loads_when_it_closes(bool failing)
    {
        using var f = new BattleUIFixture();
        var ads = new FakeAdService { Ready = true, Fails = failing };
        f.World.Services.Set<IAdService>(ads);
        var loads = new List<int>();
        f.World.Services.Set(new ResultSceneLoader(loads.Add));
        f.World.Time.TimeScale = 0f;
        f.UI.Victoria();
        f.UI.Showinterstial();
        // The ad is ready for all 600 frames, so only the open victory panel can be holding it
        // back.
        f.Game.Step(600);
        Assert.Empty(ads.Shown);

        f.UI.NextButton();
        if (failing)
        {
            // A service that breaks while showing must not keep the player on the panel.
            Assert.Single(loads);
            return;
        }
        var closed = Assert.Single(ads.Shown);
        // The load hangs on the close callback: nothing is loaded until closed is called.
        Assert.Empty(loads);
        closed("X");
        Assert.Single(loads);
        // The routine that waited was served by the break: it shows nothing more.
        ads.Ready = true;
        f.Game.Step(5);
        Assert.Single(ads.Shown);
    }

    [Fact]
    public void A_ready_interstitial_is_shown_at_once_and_its_close_writes_the_one_log_line()
    {
        using var f = new BattleUIFixture();
        var ads = new FakeAdService { Ready = true };
        f.World.Services.Set<IAdService>(ads);

        f.UI.RewardX2Button();

        Assert.Single(f.Clicks);
        var closed = Assert.Single(ads.Shown);
        closed("X");
        Assert.Equal(["Interstitial closed from: X -> Resume Game "], f.Game.Log.Lines);
    }

    [Fact]
    public void The_double_reward_asks_for_a_video_and_repeated_confirmations_run_one_routine()
    {
        using var f = new BattleUIFixture();
        var ads = new FakeAdService();
        f.World.Services.Set<IAdService>(ads);
        f.World.Services.Set(new ResultSceneLoader(_ => { }));
        f.UI.LevelCount = 60;

        f.UI.RewardX2();
        Assert.Single(ads.Videos);
        Assert.Equal(0, f.World.Routines.RunningCount);
        ads.FinishVideo();
        f.UI.ConfirmRewardX2();
        // The second confirmation comes while the first routine still waits, and must join it
        // rather than add another.
        f.UI.ConfirmRewardX2();
        Assert.Equal(1, f.World.Routines.RunningCount);

        ads.Ready = true;
        f.Game.Step();
        ads.Ready = true;
        f.Game.Step();
        Assert.Single(ads.Shown);
    }

    [Fact]
    public void A_waiting_routine_ends_with_the_battle_scene()
    {
        using var f = new BattleUIFixture();
        var ads = new FakeAdService();
        f.World.Services.Set<IAdService>(ads);

        f.UI.RewardX2Button();
        f.UI.HomeButton();
        // The scene change needs a frame to take effect, so the ad becomes ready only after the
        // waiting routine's scene has gone.
        f.Game.Step();
        ads.Ready = true;
        f.Game.Step(3);

        Assert.Empty(ads.Shown);
    }
}

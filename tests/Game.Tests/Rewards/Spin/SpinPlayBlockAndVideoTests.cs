/*
 * Checks when the play button is blocked and how video mode starts, pays and ends. Spending the
 * last spin while a video chance is left sets status to 1; from then on a release asks for a
 * reward video instead of turning the wheel. A video watched to the end or spins won as a prize
 * bring status back to 0, but only won spins give the video chance back. FakeAdService decides how
 * a video ends, and ScriptedRandom fixes the prizes where they matter.
 */
using Emberfist.Ads;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;

namespace Emberfist.Tests.Rewards.Spin;

public sealed class SpinPlayBlockAndVideoTests
{
    [Fact]
    public void The_play_button_ignores_presses_while_the_wheel_turns_and_while_the_prize_waits()
    {
        var random = new ScriptedRandom();
        using var w = new RewardsWorld(random: random);
        var spin = w.Spin;
        spin.OpenSpin();
        // Two more spins make three, so one remains for each later press that might wrongly get
        // through, and the panel stays out of video mode.
        spin.AddSpin(2);
        random.Queue(3, 150);
        w.HoldPlay(0);
        var limit = spin.limitCornor;
        w.Step(30);
        var corner = spin.corner;

        // Accepted, this hold would light three segments and start a new turn on release. The
        // count, prize and target below show that it did neither, and the larger corner that the
        // first turn went on.
        w.HoldPlay(40);
        w.World.Input.KeyDown(Key.Space);
        w.Step(20);
        w.World.Input.KeyUp(Key.Space);
        w.Step();

        Assert.Equal(2, spin.numberSpin);
        Assert.Equal(3, spin.idGift);
        Assert.Equal(limit, spin.limitCornor);
        Assert.True(spin.corner > corner);
        Assert.All(spin.Power, s => Assert.False(s.ActiveSelf));

        w.RunWheel();
        w.HoldPlay(40);
        // The direct calls go past the input, so they show that SpinManager itself refuses the
        // press while the prize waits.
        spin.MouseDownPlay();
        w.Step(40);
        spin.MouseUpPlay();
        Assert.Equal(2, spin.numberSpin);
        Assert.Equal(0, spin.cout);
        Assert.True(spin.Reward.ActiveSelf);
        // The wheel was to rest at 150 and may coast less than 3 degrees beyond it.
        Assert.InRange(spin.WheelAngle, 150f, 153f);

        spin.ConfirmButton();
        Assert.False(spin.IsBusy);
        // Confirming the prize frees the button again, and this press takes the count from 2 to 1.
        w.HoldPlay(40);
        Assert.Equal(1, spin.numberSpin);
        Assert.True(spin.IsBusy);
    }

    [Fact]
    public void The_last_spin_turns_on_video_mode_and_a_release_there_plays_a_reward_video_at_once()
    {
        using var w = new RewardsWorld();
        var spin = w.Spin;
        spin.OpenSpin();
        w.HoldPlay(0);
        // Video mode begins at the release that spends the last spin, before the wheel has
        // stopped, and takes the video chance with it.
        Assert.Equal(1, spin.status);
        Assert.Equal("", spin.NumberSpinText.Text);
        Assert.True(spin.VideoImage.ActiveSelf);
        Assert.Equal(1, w.Store.GetInt("StatusSpin"));
        Assert.Equal(0, w.Store.GetInt("NumberVideo"));
        w.RunWheel();
        spin.ConfirmButton();

        // Counted before the press, so an equal number afterwards shows that holding the button in
        // video mode leaves no charge running.
        var waiting = w.World.Routines.RunningCount;
        w.HoldPlay(10);
        Assert.Equal(waiting, w.World.Routines.RunningCount);
        Assert.Single(w.Ads.Videos);
        Assert.Equal(0, spin.cout);
        Assert.False(spin.IsBusy);
        Assert.Empty(w.Ads.Shown);
    }

    [Fact]
    public void A_video_mode_release_grants_one_spin_for_a_video_watched_to_the_end_and_nothing_for_one_closed_early()
    {
        using var w = new RewardsWorld();
        var spin = w.Spin;
        spin.OpenSpin();
        w.HoldPlay(0);
        w.RunWheel();
        spin.ConfirmButton();

        w.HoldPlay(0);
        // A video closed early changes nothing: status stays 1, so the next release can ask for
        // another video.
        w.Ads.FinishVideo(watched: false);
        Assert.Equal((1, 0), (spin.status, spin.numberSpin));

        w.HoldPlay(0);
        Assert.Equal(2, w.Ads.Videos.Count);
        w.Ads.FinishVideo(watched: true);
        // Finishing a second time must not grant a second spin; the count below is still 1.
        w.Ads.FinishVideo(watched: true);
        Assert.Equal(0, spin.status);
        Assert.Equal(1, spin.numberSpin);
        Assert.Equal("x 1", spin.NumberSpinText.Text);
        Assert.False(spin.VideoImage.ActiveSelf);
        Assert.Equal(0, w.Store.GetInt("StatusSpin"));
        Assert.Equal(1, w.Store.GetInt("NumberSpin"));
        Assert.Equal(0, w.Store.GetInt("NumberVideo"));

        // With no video to show the release says so at once.
        w.Ads.RewardReady = false;
        // Set by hand to send the release down the video path while the granted spin is kept. It
        // is put back to 0 afterwards so that the next release spends that spin.
        spin.status = 1;
        w.HoldPlay(0);
        Assert.Equal(Emberfist.Ads.AdPacing.NoVideoText, w.Toasts.Belowtext.Text);
        spin.status = 0;

        // The granted spin is the last one: afterwards the label reads x 0 and a release only tells the player.
        w.HoldPlay(0);
        w.RunWheel();
        spin.ConfirmButton();
        Assert.Equal("x 0", spin.NumberSpinText.Text);
        w.HoldPlay(0);
        Assert.Equal(Emberfist.Rewards.Spin.SpinManager.NoTurnsLeft, w.Toasts.Belowtext.Text);
    }

    [Fact]
    public void Extra_spins_won_in_video_mode_end_it_and_give_the_video_chance_back()
    {
        var random = new ScriptedRandom();
        using var w = new RewardsWorld(random: random);
        var spin = w.Spin;
        // Sector 4 pays spins. The amount is set to 2 so the count to expect is known.
        spin.AmountReward[4] = 2;
        spin.OpenSpin();
        random.Queue(4, 200);
        w.HoldPlay(0);
        // The prize is confirmed while video mode is already on, which is the case under test: 0
        // spins plus 2 won must end it.
        Assert.Equal(1, spin.status);
        w.RunWheel();

        spin.ConfirmButton();

        Assert.Equal("x 2", spin.NumberSpinText.Text);
        Assert.Equal(0, spin.status);
        Assert.Equal(1, spin.numberVideo);
        Assert.False(spin.VideoImage.ActiveSelf);
        Assert.Equal(2, w.Store.GetInt("NumberSpin"));
        Assert.Equal(1, w.Store.GetInt("NumberVideo"));

        // Two numbers for each of the two spins. Both land in sector 0, which pays coins, so no
        // further spins are won and the second release uses up the last one.
        random.Queue(0, 10, 0, 10);
        w.HoldPlay(0);
        w.RunWheel();
        spin.ConfirmButton();
        w.HoldPlay(0);
        // Video mode can start again only because the won spins gave the chance back.
        Assert.Equal(1, spin.status);
        Assert.True(spin.VideoImage.ActiveSelf);
    }

    [Fact]
    public void Spins_won_in_video_mode_are_still_spins_after_a_restart_the_same_day()
    {
        var store = new MemoryKeyValueStore();
        var random = new ScriptedRandom();
        using (var w = new RewardsWorld(store: store, random: random))
        {
            w.Spin.AmountReward[4] = 2;
            w.Spin.OpenSpin();
            random.Queue(4, 200);
            w.HoldPlay(0);
            w.RunWheel();
            w.Spin.ConfirmButton();
            Assert.Equal(0, w.Spin.status);
        }

        // Both the spins and the end of video mode have to be saved at the confirmation. If status
        // were still stored as 1, the two spins would be hidden behind the video button.
        using var again = new RewardsWorld(RewardsWorld.DefaultNow.AddHours(2), store);
        Assert.Equal((0, 2), (again.Spin.status, again.Spin.numberSpin));
        Assert.Equal("x 2", again.Spin.NumberSpinText.Text);
        Assert.False(again.Spin.VideoImage.ActiveSelf);
    }

    [Fact]
    public void No_pushed_ad_while_the_gauge_charges_or_the_wheel_turns()
    {
        using var w = new RewardsWorld();
        var spin = w.Spin;
        spin.OpenSpin();
        Assert.False(AdPacing.IsHeld(w.World));

        // Pressed and let go by calls, so no hand on the input holds the ads: only the wheel does.
        spin.MouseDownPlay();
        w.Step(10);
        Assert.True(AdPacing.IsHeld(w.World));
        spin.MouseUpPlay();
        w.Step();
        Assert.True(AdPacing.IsHeld(w.World));
        w.Step(60);
        Assert.True(AdPacing.IsHeld(w.World));

        w.RunWheel();
        spin.ConfirmButton();
        // The prize is gone and a frame has passed, so neither charge, wheel nor prize holds the
        // ads any more.
        w.Step();
        Assert.False(AdPacing.IsHeld(w.World));
    }

    [Fact]
    public void A_video_spin_does_not_give_the_video_chance_back()
    {
        using var w = new RewardsWorld();
        var spin = w.Spin;
        spin.OpenSpin();
        w.HoldPlay(0);
        w.RunWheel();
        spin.ConfirmButton();

        // The granted spin is spent with numberVideo at 0, so status stays 0. Were the chance
        // given back here, as it is for won spins, one video could follow another all day.
        spin.RewardVideo();
        w.HoldPlay(0);

        Assert.Equal(0, spin.status);
        Assert.Equal(0, spin.numberVideo);
        Assert.False(spin.VideoImage.ActiveSelf);
    }
}

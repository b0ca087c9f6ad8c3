/*
 * Tests the way from pressing a free slot to the paid reward. A press only asks for a video;
 * watching it to the end takes the slot and opens the popup, and ConfirmButton then pays. The ad
 * stub keeps reward videos in Videos and the other ads in Shown, so a test can finish either kind
 * by hand. When a slot is cooling or no video is ready, the press shows a message and starts an ad
 * of the second kind, which pays nothing.
 */
using Emberfist.Audio;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;

namespace Emberfist.Tests.Rewards.Free;

public sealed class FreeRewardTests
{
    [Theory]
    [InlineData(0, "Coin", 200, 300, "300")]
    [InlineData(1, "Gem", 15, 2, "2")]
    [InlineData(2, "Bean", 10, 2, "2")]
    public void The_slot_is_taken_when_its_reward_video_was_watched_and_confirming_pays_once(int slot, string key, int before, int amount, string shown)
    {
        using var w = new RewardsWorld();
        w.Free.OpenFree();

        w.Free.FreeButton(slot);
        // Some steps pass with the video still open, to show that neither slot nor popup moves
        // before it is finished.
        w.Step(5);
        Assert.False(w.Free.Reward.ActiveSelf);
        Assert.False(w.Free.status[slot]);
        Assert.Empty(w.Ads.Shown);

        w.Ads.FinishVideo(watched: true);
        Assert.True(w.Free.status[slot]);
        Assert.Equal(1, w.Store.GetInt("Status" + slot));
        Assert.True(w.Free.Reward.ActiveSelf);
        Assert.Equal(shown, w.Free.RewardText.Text);
        Assert.Same(w.Free.IconReward[slot], w.Free.RewardImage.Sprite);
        Assert.Equal(before, w.Store.GetInt(key));

        w.Free.ConfirmButton();
        // The second press must find nothing left to pay; otherwise slot 0 would end at 800 coins
        // instead of 500.
        w.Free.ConfirmButton();

        Assert.Equal(before + amount, w.Store.GetInt(key));
        Assert.False(w.Free.Reward.ActiveSelf);
        Assert.Equal(2, w.Played(AudioSound.Success));
        var label = key switch { "Coin" => w.Free.Balances.Coin, "Gem" => w.Free.Balances.Gem, _ => w.Free.Balances.Bean };
        Assert.Equal((before + amount).ToString(), label.Text);
    }

    [Fact]
    public void A_video_closed_early_takes_no_slot_and_pays_nothing()
    {
        using var w = new RewardsWorld();
        var coins = w.Store.GetInt("Coin");
        w.Free.FreeButton(0);
        w.Ads.FinishVideo(watched: false);
        w.Step();

        Assert.False(w.Free.status[0]);
        Assert.Equal(0, w.Store.GetInt("Status0"));
        Assert.False(w.Free.Reward.ActiveSelf);
        // Confirming without a pending reward must do nothing, even though the slot was pressed
        // before.
        w.Free.ConfirmButton();
        Assert.Equal(coins, w.Store.GetInt("Coin"));
    }

    [Fact]
    public void A_slot_pressed_by_its_key_asks_for_its_video()
    {
        using var w = new RewardsWorld();
        w.Free.OpenFree();
        w.Step();

        // Keys count from 1 and slots from 0, so Digit3 stands for slot 2.
        w.World.Input.TapKey(Key.Digit3);
        w.Step();
        Assert.Single(w.Ads.Videos);
        w.Ads.FinishVideo();

        Assert.True(w.Free.status[2]);
    }

    [Fact]
    public void Pressing_a_cooling_slot_says_when_it_is_free_starts_one_pacing_routine_however_often_and_pays_nothing()
    {
        using var w = new RewardsWorld();
        w.Free.FreeButton(0);
        w.Ads.FinishVideo();
        w.Free.ConfirmButton();
        var coins = w.Store.GetInt("Coin");
        w.StepSeconds(5f);
        // Remembered before the presses, to show that pressing a cooling slot does not restart or
        // shorten its time.
        var left = w.Free.TimeLive[0];

        for (var press = 0; press < 5; press++)
        {
            w.Free.FreeButton(0);
            w.Step();
        }
        // The one video is that of the first press; the five refused presses asked for none.
        Assert.Single(w.Ads.Videos);
        Assert.StartsWith("Not ready yet: free again in 19:", w.Toasts.Belowtext.Text);
        Assert.True(w.Toasts.NotificationBelow.ActiveSelf);

        w.Ads.Ready = true;
        w.Step();
        // Made ready a second time so that a second waiting routine would have an ad to show; the
        // single entry in Shown proves that only one was started.
        w.Ads.Ready = true;
        w.Step(3);
        var pushed = Assert.Single(w.Ads.Shown);
        pushed("House");

        Assert.False(w.Free.Reward.ActiveSelf);
        Assert.Equal(coins, w.Store.GetInt("Coin"));
        // The presses and waits after the reading take only a few frames, so at most one tick can
        // fall between.
        Assert.InRange(w.Free.TimeLive[0], left - 1, left);
        Assert.Equal(0, w.Free.idFree);
    }

    [Fact]
    public void With_no_reward_video_the_slot_is_not_taken_and_the_player_is_told()
    {
        using var w = new RewardsWorld();
        w.Ads.RewardReady = false;
        w.Free.FreeButton(1);
        // Pressed twice, so that one entry in Shown below also covers repeated presses.
        w.Free.FreeButton(1);
        w.Step();

        Assert.False(w.Free.status[1]);
        Assert.Equal(0, w.Store.GetInt("Status1"));
        // The dot stays lit, as a press that found no video does not count as having looked.
        Assert.True(w.Free.RedNotiFree.ActiveSelf);
        Assert.Empty(w.Ads.Videos);
        Assert.Equal(Emberfist.Ads.AdPacing.NoVideoText, w.Toasts.Belowtext.Text);

        w.Ads.Ready = true;
        w.Step();
        w.Ads.Ready = true;
        w.Step();
        // Closing this ad must not be mistaken for a watched reward video: no popup opens and the
        // slot stays free.
        w.Ads.Shown.Single()("House");
        Assert.False(w.Free.Reward.ActiveSelf);
        Assert.False(w.Free.status[1]);
    }

    [Fact]
    public void The_red_dot_hides_once_looked_at_and_shows_again_when_a_cooldown_ends()
    {
        var store = new MemoryKeyValueStore();
        using (var w = new RewardsWorld(store: store))
        {
            w.Free.OpenFree();
            Assert.False(w.Free.RedNotiFree.ActiveSelf);
            Assert.Equal(1, store.GetInt("RedNotiFree"));
        }
        // Same store, new world: the dot stays hidden because the stored 1 is read at the start.
        using var again = new RewardsWorld(store: store);
        Assert.False(again.Free.RedNotiFree.ActiveSelf);

        again.Free.FreeButton(0);
        again.Ads.FinishVideo();
        // Half a second short of the full 1200 s; the next second ends the cooldown, which lights
        // the dot and stores 0.
        again.StepSeconds(1199.5f);
        Assert.False(again.Free.RedNotiFree.ActiveSelf);
        again.StepSeconds(1f);
        Assert.True(again.Free.RedNotiFree.ActiveSelf);
        Assert.Equal(0, store.GetInt("RedNotiFree"));
    }

    [Fact]
    public void Taking_a_reward_counts_as_having_looked()
    {
        using var w = new RewardsWorld();
        // The press alone is enough: the panel was never opened and the video is not finished.
        w.Free.FreeButton(2);

        Assert.False(w.Free.RedNotiFree.ActiveSelf);
        Assert.Equal(1, w.Store.GetInt("RedNotiFree"));
    }

    [Fact]
    public void The_spin_button_closes_this_panel_and_opens_the_wheel()
    {
        using var w = new RewardsWorld();
        w.Free.OpenFree();
        w.Step();

        // The key works while the free panel is open, and opening the wheel this way also hides
        // the wheel's own red dot.
        w.World.Input.TapKey(Key.S);
        w.Step();

        Assert.False(w.Free.Free.ActiveSelf);
        Assert.True(w.Spin.SpinObject.ActiveSelf);
        Assert.False(w.Spin.RedNotiSpin.ActiveSelf);
    }
}

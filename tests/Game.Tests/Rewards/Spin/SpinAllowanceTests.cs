/*
 * Checks how the wheel's daily allowance is granted, spent, saved and paid out. The tests that
 * spend a spin open the panel, play with HoldPlay, wait in RunWheel and finish with ConfirmButton,
 * in that order, because RunWheel waits for the prize that ConfirmButton then takes away. A
 * restart is a second RewardsWorld on the same MemoryKeyValueStore with another clock, so what
 * carries over is what the first one saved. Most checks therefore compare the live SpinManager
 * with the stored keys.
 */
using Emberfist.Audio;
using Emberfist.Engine.Platform;
using Emberfist.Rewards.Spin;

namespace Emberfist.Tests.Rewards.Spin;

public sealed class SpinAllowanceTests
{
    [Fact]
    public void The_first_run_grants_one_spin_and_one_video_and_shows_the_red_dot()
    {
        using var w = new RewardsWorld();

        Assert.Equal("x 1", w.Spin.NumberSpinText.Text);
        Assert.True(w.Spin.RedNotiSpin.ActiveSelf);
        Assert.False(w.Spin.VideoImage.ActiveSelf);
        Assert.False(w.Spin.SpinObject.ActiveSelf);
        // The grant is written to the store as soon as the home screen has started, before the
        // panel is opened, so quitting without a spin loses nothing.
        Assert.Equal(0, w.Store.GetInt("StatusSpin"));
        Assert.Equal(1, w.Store.GetInt("NumberSpin"));
        Assert.Equal(1, w.Store.GetInt("NumberVideo"));
        Assert.Equal(0, w.Store.GetInt("RedNotiSpin"));
        Assert.Equal(5, w.Store.GetInt("DayGotSpinLast"));
        Assert.Same(w.SpinEntry.Transform, w.Spin.RedNotiSpin.Transform.Parent);
    }

    /// <summary>
    /// Spending the only spin switches status to 1, which is video mode. Five hours later it is
    /// still the same date, so the restart must read the spent state back and not grant again.
    /// </summary>
    [Fact]
    public void Coming_back_the_same_day_restores_spins_videos_and_video_mode()
    {
        var store = new MemoryKeyValueStore();
        using (var w = new RewardsWorld(store: store))
        {
            w.Spin.OpenSpin();
            w.HoldPlay(0);
            w.RunWheel();
            w.Spin.ConfirmButton();
            Assert.Equal(1, w.Spin.status);
        }

        using var again = new RewardsWorld(RewardsWorld.DefaultNow.AddHours(5), store);
        Assert.Equal(1, again.Spin.status);
        Assert.Equal(0, again.Spin.numberSpin);
        // The one video chance is used up by entering video mode, not by watching a video, so 0
        // here goes together with status 1.
        Assert.Equal(0, again.Spin.numberVideo);
        Assert.Equal("", again.Spin.NumberSpinText.Text);
        Assert.True(again.Spin.VideoImage.ActiveSelf);
        Assert.False(again.Spin.RedNotiSpin.ActiveSelf);
    }

    // A profile kept before full dates were stored: the day of the month decides once.
    [Theory]
    [InlineData(4, true)]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void Without_a_full_date_another_day_of_the_month_brings_a_new_allowance(int lastDay, bool renewed)
    {
        // DateGotSpinLast is left out on purpose, so the start has to fall back on DayGotSpinLast.
        // All the other keys describe a fully spent day whose red dot was already seen.
        var store = new MemoryKeyValueStore();
        store.SetInt("StatusSpin", 1);
        store.SetInt("NumberSpin", 0);
        store.SetInt("NumberVideo", 0);
        store.SetInt("RedNotiSpin", 1);
        store.SetInt("DayGotSpinLast", lastDay);

        // The 5th of the following month: a month later the day of the month alone decides.
        using var w = new RewardsWorld(new DateTimeOffset(2026, 4, 5, 9, 0, 0, TimeSpan.Zero), store);

        // With a stored day of 4 or 6 against the 5th, the whole allowance is reset: status, spin,
        // video and red dot. With a stored 5 the days match and everything stays spent, although a
        // month may have passed.
        Assert.Equal(renewed ? 0 : 1, w.Spin.status);
        Assert.Equal(renewed ? 1 : 0, w.Spin.numberSpin);
        Assert.Equal(renewed ? 1 : 0, w.Spin.numberVideo);
        Assert.Equal(renewed ? "x 1" : "", w.Spin.NumberSpinText.Text);
        Assert.Equal(renewed, w.Spin.RedNotiSpin.ActiveSelf);
        Assert.Equal(renewed ? 0 : 1, store.GetInt("RedNotiSpin"));
        Assert.Equal(5, store.GetInt("DayGotSpinLast"));
    }

    [Fact]
    public void Opening_hides_the_red_dot_for_the_rest_of_the_day()
    {
        // The stored RedNotiSpin of 1 means the dot was seen. It keeps the dot hidden three hours
        // later, and the next day's grant shows it again.
        var store = new MemoryKeyValueStore();
        using (var w = new RewardsWorld(store: store))
        {
            w.Spin.OpenSpin();
            Assert.False(w.Spin.RedNotiSpin.ActiveSelf);
            Assert.Equal(1, store.GetInt("RedNotiSpin"));
            Assert.Equal(1, w.Played(AudioSound.ClickButton));
        }
        using (var later = new RewardsWorld(RewardsWorld.DefaultNow.AddHours(3), store))
            Assert.False(later.Spin.RedNotiSpin.ActiveSelf);
        using var tomorrow = new RewardsWorld(RewardsWorld.DefaultNow.AddDays(1), store);
        Assert.True(tomorrow.Spin.RedNotiSpin.ActiveSelf);
    }

    [Fact]
    public void With_spin_and_video_spent_a_release_only_tells_the_player()
    {
        using var w = new RewardsWorld();
        w.Spin.OpenSpin();
        w.HoldPlay(0);
        w.RunWheel();
        w.Spin.ConfirmButton();
        // Called directly, RewardVideo grants the video's spin without an ad being played. That
        // brings status back to 0 with one spin, which the next release spends.
        w.Spin.RewardVideo();
        w.HoldPlay(0);
        w.RunWheel();
        w.Spin.ConfirmButton();
        // The label reads "x 0" here and not blank, because no video chance is left and the panel
        // stays out of video mode.
        Assert.Equal("x 0", w.Spin.NumberSpinText.Text);
        Assert.Equal(0, w.Spin.status);

        w.HoldPlay(20);

        Assert.True(w.Toasts.NotificationBelow.ActiveSelf);
        Assert.Equal(SpinManager.NoTurnsLeft, w.Toasts.Belowtext.Text);
        Assert.Equal("You have used up all your turns to spin today", SpinManager.NoTurnsLeft);
        Assert.False(w.Spin.IsBusy);
        Assert.Equal(0, w.Store.GetInt("NumberSpin"));
        Assert.All(w.Spin.Power, s => Assert.False(s.ActiveSelf));
    }

    [Theory]
    [InlineData(0, "Coin", 200, 100)]
    [InlineData(1, "Gem", 15, 1)]
    [InlineData(2, "Bean", 10, 2)]
    [InlineData(7, "Coin", 200, 500)]
    public void Confirming_a_prize_pays_it_once_and_refreshes_the_panel_balance(int sector, string key, int before, int amount)
    {
        var random = new ScriptedRandom();
        using var w = new RewardsWorld(random: random);
        w.Spin.OpenSpin();
        // StartSpin draws the sector first and the resting angle second, so they are queued in
        // that order. The sector's lowest angle lies within the range ScriptedRandom accepts for
        // it.
        random.Queue(sector, w.Spin.minCornor[sector]);
        w.HoldPlay(0);
        w.RunWheel();
        // The balance has not moved although the prize is already on show: payment waits for the
        // confirmation.
        Assert.Equal(before, w.Store.GetInt(key));
        Assert.Equal(1, w.Played(AudioSound.Success));
        Assert.Equal(amount.ToString(), w.Spin.RewardText.Text);
        Assert.Same(w.Spin.RewardSprite[sector], w.Spin.RewardImage.Sprite);

        w.Spin.ConfirmButton();
        // The second press must pay nothing. For sector 0 the coins go from 200 to 300 and stay
        // there, where a double payment would give 400.
        w.Spin.ConfirmButton();

        Assert.Equal(before + amount, w.Store.GetInt(key));
        Assert.False(w.Spin.Reward.ActiveSelf);
        var label = key switch { "Coin" => w.Spin.Balances.Coin, "Gem" => w.Spin.Balances.Gem, _ => w.Spin.Balances.Bean };
        Assert.Equal((before + amount).ToString(), label.Text);
    }

    // The grant's full date decides: only a later date refills, so a clock set back gives nothing.
    [Theory]
    [InlineData(2026, 3, 4, false)]
    [InlineData(2026, 2, 28, false)]
    [InlineData(2025, 3, 6, false)]
    [InlineData(2026, 3, 5, false)]
    [InlineData(2026, 3, 6, true)]
    [InlineData(2026, 4, 5, true)]
    public void Spent_spins_come_back_only_on_a_later_date(int year, int month, int day, bool renewed)
    {
        var store = new MemoryKeyValueStore();
        using (var w = new RewardsWorld(store: store))
        {
            // The date is stored as one number, year then month then day, so a later date is also
            // a larger number.
            Assert.Equal(20260305, store.GetInt("DateGotSpinLast"));
            w.Spin.OpenSpin();
            w.HoldPlay(0);
            w.RunWheel();
            w.Spin.ConfirmButton();
        }

        using var again = new RewardsWorld(new DateTimeOffset(year, month, day, 9, 0, 0, TimeSpan.Zero), store);

        // 6 March 2025 gives 20250306, which is below 20260305, so nothing comes back even though
        // its day of the month is higher. 5 April 2026 gives 20260405 and renews, even though the
        // day of the month is the same.
        Assert.Equal(renewed ? 1 : 0, again.Spin.numberSpin);
        // Without a renewal the stored date keeps its later value, so setting the clock back does
        // not move the mark either.
        Assert.Equal(renewed ? 20000000 + (year - 2000) * 10000 + month * 100 + day : 20260305, store.GetInt("DateGotSpinLast"));
    }
}

/*
 * Tests which day of the weekly calendar is offered, what a claim pays and when the red dot shows.
 * Through DailyFixture a test starts the home scene on a date, confirms the popup and starts again
 * on a later or earlier date. GameManager and the store hold the lasting result, while popup,
 * calendar, ticks and dot are what the start derives from it. Expected totals build on the
 * starting profile of 200 coins, 15 gems and 10 beans.
 */
using Emberfist.Audio;
using Emberfist.Profile;
using static Emberfist.Tests.Rewards.Daily.DailyFixture;

namespace Emberfist.Tests.Rewards.Daily;

public sealed class DailyClaimTests
{
    [Fact]
    public void Fresh_profile_opens_the_popup_for_day_one_and_confirming_pays_stamps_and_ticks_it()
    {
        using var f = new DailyFixture(On(2026, 3, 5));

        Assert.True(f.CalendarShown);
        Assert.True(f.PopupShown);
        Assert.Equal("DAY 1", f.Daily.AmountDayRewardText.Text);
        Assert.Equal("100", f.Daily.AmountRewardText.Text);
        Assert.Same(f.RewardSprites[0], f.Daily.IconRewardImage.Sprite);
        Assert.Same(f.DaySprites[0], f.Daily.IconDayRewardImage.Sprite);
        // The success sound belongs to the popup opening, as nothing has been confirmed yet.
        Assert.Equal(1, f.Played(AudioSound.Success));
        Assert.Equal(TicksUpTo(0), f.Ticks);

        f.Daily.ButtonComfirm();

        // 200 coins at the start plus 100 for day one.
        Assert.Equal(300, GameManager.Coin);
        Assert.All(new[] { f.Home.CoinFreeText, f.Home.CoinSpinText, f.Home.CoinRewardDailyText }, l => Assert.Equal("300", l.Text));
        Assert.Equal(1, GameManager.AmountGotDaily);
        // Holds only the day of the month, here the 5 of 5 March; the full date is kept under a
        // key of its own.
        Assert.Equal(5, GameManager.DayGotDailyLast);
        Assert.False(f.PopupShown);
        Assert.True(f.CalendarShown);
        Assert.Equal(TicksUpTo(1), f.Ticks);
        Assert.Equal(1, f.Played(AudioSound.ClickButton));
    }

    [Theory]
    [InlineData(0, ProfileKeys.Coin, 200 + 100)]
    [InlineData(2, ProfileKeys.Gem, 15 + 5)]
    [InlineData(4, ProfileKeys.Bean, 10 + 5)]
    public void Each_kind_pays_its_own_currency_and_refreshes_only_its_own_labels(int got, string paidKey, int expected)
    {
        // The number of claims already made is also the index of the next day: with got 2 the
        // third day is offered, which has kind 1 and amount 5, so gems go from 15 to 20.
        using var f = new DailyFixture(On(2026, 3, 5), g => GameManager.AmountGotDaily = got);
        var before = new Dictionary<string, int> { [ProfileKeys.Coin] = GameManager.Coin, [ProfileKeys.Gem] = GameManager.Gem, [ProfileKeys.Bean] = GameManager.Bean };
        // Stale text shows which labels the claim rewrote.
        foreach (var l in new[] { f.Home.CoinRewardDailyText, f.Home.GemRewardDailyText, f.Home.BeanRewardDailyText }) l.Text = "stale";

        f.Daily.ButtonComfirm();

        foreach (var (key, label) in new[] { (ProfileKeys.Coin, f.Home.CoinRewardDailyText), (ProfileKeys.Gem, f.Home.GemRewardDailyText), (ProfileKeys.Bean, f.Home.BeanRewardDailyText) })
        {
            var paid = key == paidKey;
            Assert.Equal(paid ? expected : before[key], f.Game.Store.GetInt(key));
            Assert.Equal(paid ? expected.ToString() : "stale", label.Text);
        }
        Assert.Equal(got + 1, GameManager.AmountGotDaily);
    }

    [Fact]
    public void A_day_of_an_unknown_kind_pays_nothing_yet_advances_and_stamps()
    {
        // Kind 7 matches no currency. The claim must still be counted and dated, or the player
        // would be offered the same empty day again and never get past it.
        using var f = new DailyFixture(On(2026, 3, 5), kinds: [7, 0, 0, 0, 0, 0, 0]);
        f.Daily.ButtonComfirm();

        Assert.Equal((200, 15, 10), (GameManager.Coin, GameManager.Gem, GameManager.Bean));
        Assert.Equal(1, GameManager.AmountGotDaily);
        Assert.Equal(5, GameManager.DayGotDailyLast);
        Assert.Equal(TicksUpTo(1), f.Ticks);
    }

    [Fact]
    public void Missed_days_do_not_count_and_a_claimed_day_offers_nothing_more()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        f.Daily.ButtonComfirm();

        // Four dates later the offer is day 2 and not day 5, because the day number comes from the
        // claims made and not from the dates gone by.
        f.StartOn(On(2026, 3, 9));
        Assert.True(f.PopupShown);
        Assert.Equal("DAY 2", f.Daily.AmountDayRewardText.Text);
        Assert.Equal("200", f.Daily.AmountRewardText.Text);
        Assert.Same(f.RewardSprites[1], f.Daily.IconRewardImage.Sprite);
        Assert.Equal(TicksUpTo(1), f.Ticks);
        f.Daily.ButtonComfirm();

        // Still 9 March, at 14:00, so the claim made that morning closes the day.
        f.StartOn(On(2026, 3, 9).AddHours(5));
        Assert.False(f.PopupShown);
        Assert.False(f.CalendarShown);
        Assert.Equal(TicksUpTo(2), f.Ticks);
        // Two popups in three starts; the last start opened none and so played nothing.
        Assert.Equal(2, f.Played(AudioSound.Success));
    }

    [Fact]
    public void An_unconfirmed_popup_comes_back_at_the_next_start_of_the_same_day()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        // Showing the popup stores no claim, so a second start on the same date, two hours later,
        // offers day 1 again.
        f.StartOn(On(2026, 3, 5).AddHours(2));

        Assert.True(f.PopupShown);
        Assert.Equal("DAY 1", f.Daily.AmountDayRewardText.Text);
    }

    // The full date of the last claim decides: a new month's same day pays, a clock set back does not.
    [Theory]
    [InlineData(2026, 3, 5, 2026, 4, 5, true)]
    [InlineData(2026, 3, 5, 2026, 4, 6, true)]
    [InlineData(2026, 1, 31, 2026, 2, 1, true)]
    [InlineData(2025, 12, 31, 2026, 1, 31, true)]
    [InlineData(2025, 12, 24, 2026, 1, 24, true)]
    [InlineData(2026, 3, 5, 2026, 3, 5, false)]
    [InlineData(2026, 3, 5, 2026, 3, 4, false)]
    [InlineData(2026, 3, 5, 2026, 2, 6, false)]
    [InlineData(2026, 3, 5, 2025, 3, 6, false)]
    public void A_claim_is_offered_only_on_a_date_after_the_last_claim(int y0, int m0, int d0, int y1, int m1, int d1, bool claimable)
    {
        using var f = new DailyFixture(On(y0, m0, d0));
        f.Daily.ButtonComfirm();

        // Comparing single parts of the date would go wrong here: 6 February has a higher day than
        // 5 March and 6 March 2025 a higher day in the same month, yet both lie before the last
        // claim.
        f.StartOn(On(y1, m1, d1));

        Assert.Equal(claimable, f.PopupShown);
        Assert.Equal(claimable, f.CalendarShown);
    }

    [Fact]
    public void Setting_the_clock_back_and_forth_pays_each_calendar_day_once()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        var claims = 0;
        void StartAndClaim(DateTimeOffset when)
        {
            f.StartOn(when);
            // Only an offered claim is confirmed and counted, so claims equals the number of
            // popups.
            if (!f.PopupShown) return;
            f.Daily.ButtonComfirm();
            claims++;
        }

        f.Daily.ButtonComfirm();
        claims++;
        // Of these starts only the first 6 and the first 7 lie after the last claimed date. With
        // the claim on the 5th that makes three; going back to 5 or 4 must not lower the stored
        // date, or the next 6 would pay again.
        foreach (var day in (int[])[6, 5, 6, 5, 6, 4, 6, 7, 6, 7])
            StartAndClaim(On(2026, 3, day));

        Assert.Equal(3, claims);
        Assert.Equal(3, GameManager.AmountGotDaily);
        // The date is stored as one number, year * 10000 + month * 100 + day, so a later date is a
        // larger number.
        Assert.Equal(20260307, f.World.Store.GetInt(ProfileKeys.DateGotDailyLast));
        Assert.Equal(7, GameManager.DayGotDailyLast);
    }

    [Fact]
    public void A_second_confirmation_the_same_day_pays_nothing()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        f.Daily.ButtonComfirm();
        // The popup is already closed here, so the button's own check of the date must refuse the
        // payment.
        f.Daily.ButtonComfirm();

        Assert.Equal(300, GameManager.Coin);
        Assert.Equal(1, GameManager.AmountGotDaily);
    }

    // A profile kept before full dates were stored has only the day of the month; it decides that once.
    [Theory]
    [InlineData(5, false)]
    [InlineData(4, true)]
    public void Without_a_full_date_the_day_of_the_month_decides(int lastDay, bool claimable)
    {
        // Only the day of the month is seeded and no full date. On 5 April a stored 5 counts as
        // claimed today, while a 4 leaves the day open.
        using var f = new DailyFixture(On(2026, 4, 5), g => GameManager.DayGotDailyLast = lastDay);

        Assert.Equal(claimable, f.PopupShown);
    }

    // The sixth claim leads on to the seventh day; only the seventh starts the week again.
    [Theory]
    [InlineData(5, ProfileKeys.Coin, 200 + 800, 6)]
    [InlineData(6, ProfileKeys.Gem, 15 + 20, 0)]
    public void The_last_claims_of_the_week_lead_to_the_right_next_day(int got, string paidKey, int paidTotal, int next)
    {
        using var f = new DailyFixture(On(2026, 3, 5), g =>
        {
            GameManager.AmountGotDaily = got;
            // A last claim on the 4th keeps the 5th claimable, so the popup is open when the
            // confirmation comes.
            GameManager.DayGotDailyLast = 4;
        });
        Assert.Equal($"DAY {got + 1}", f.Daily.AmountDayRewardText.Text);
        Assert.Equal(TicksUpTo(got), f.Ticks);

        f.Daily.ButtonComfirm();
        Assert.Equal(paidTotal, f.Game.Store.GetInt(paidKey));
        Assert.Equal(next, GameManager.AmountGotDaily);
        // After the seventh claim the counter is already back at 0, yet all seven ticks stay
        // visible for the rest of this visit; the next start derives them from the counter and
        // clears them.
        Assert.Equal(TicksUpTo(got + 1), f.Ticks);

        f.StartOn(On(2026, 3, 6));
        Assert.Equal(TicksUpTo(next), f.Ticks);
        Assert.Equal($"DAY {next + 1}", f.Daily.AmountDayRewardText.Text);
        Assert.Same(f.DaySprites[next], f.Daily.IconDayRewardImage.Sprite);
    }

    [Fact]
    public void A_confirmation_after_the_clock_went_back_pays_nothing_and_closes_the_popup()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        f.Daily.ButtonComfirm();
        f.StartOn(On(2026, 3, 6));
        Assert.True(f.PopupShown);
        var coins = GameManager.Coin;

        // Moves only the clock, without a new start: the popup opened on the 6th stays up while
        // the date falls back to the 5th, which is already claimed. The confirmation must
        // therefore read the date again and not rely on the popup being open.
        f.Game.Clock.AdjustTime(On(2026, 3, 5).AddHours(3));
        f.Daily.ButtonComfirm();

        Assert.False(f.PopupShown);
        Assert.Equal(coins, GameManager.Coin);
        Assert.Equal(1, GameManager.AmountGotDaily);
    }

    [Fact]
    public void Back_closes_the_calendar()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        f.Daily.ButtonComfirm();
        f.Daily.BackButton();

        Assert.False(f.CalendarShown);
        // One click for the confirmation and one for going back.
        Assert.Equal(2, f.Played(AudioSound.ClickButton));
    }
}

/// <summary>
/// The dot follows a stored flag: 0 keeps it lit, 1 means the calendar was opened by its button. A
/// start on a newly claimable day sets the flag back to 0.
/// </summary>
public sealed class DailyRedDotTests
{
    [Fact]
    public void Claiming_through_the_popup_alone_keeps_the_red_dot()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Game.Store.GetInt(ProfileKeys.RedNotiDaily, -1));
        f.Daily.ButtonComfirm();

        f.StartOn(On(2026, 3, 5).AddHours(1));
        Assert.True(f.DotShown);
    }

    [Fact]
    public void Opening_the_calendar_hides_the_dot_for_that_day_and_the_next_claimable_day_brings_it_back()
    {
        using var f = new DailyFixture(On(2026, 3, 5));
        f.Daily.ButtonComfirm();
        f.Daily.BackButton();
        f.Daily.RewardDailyButton();

        Assert.True(f.CalendarShown);
        // Confirm, back and open make three clicks.
        Assert.Equal(3, f.Played(AudioSound.ClickButton));
        Assert.False(f.DotShown);
        Assert.Equal(1, f.Game.Store.GetInt(ProfileKeys.RedNotiDaily));
        var writes = f.Game.Store.WriteCount;
        f.Daily.RewardDailyButton();
        // Opening the calendar again finds the flag already at 1 and must not write to the store a
        // second time.
        Assert.Equal(writes, f.Game.Store.WriteCount);

        f.StartOn(On(2026, 3, 5).AddHours(1));
        Assert.False(f.DotShown);

        f.StartOn(On(2026, 3, 6));
        Assert.True(f.DotShown);
        Assert.Equal(0, f.Game.Store.GetInt(ProfileKeys.RedNotiDaily));
    }

    [Fact]
    public void A_start_with_no_stored_dot_key_writes_zero_even_on_a_claimed_day()
    {
        // Day 5 is seeded as claimed on the 5th, so no popup opens, and the missing flag alone
        // makes the start write 0 and leave the dot lit.
        using var f = new DailyFixture(On(2026, 3, 5), g => GameManager.DayGotDailyLast = 5);

        Assert.False(f.PopupShown);
        Assert.True(f.DotShown);
        Assert.Equal(0, f.Game.Store.GetInt(ProfileKeys.RedNotiDaily, -1));
        Assert.True(f.Game.Store.HasKey(ProfileKeys.RedNotiDaily));
    }
}

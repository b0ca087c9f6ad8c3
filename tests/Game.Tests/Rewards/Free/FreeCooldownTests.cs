/*
 * Tests the 1200-second cooldown of the three free reward slots: counting down while the home
 * scene runs, and catching up after a scene change or a restart. A slot's state lives in the store
 * under keys ending in its index, so two RewardsWorld instances over one store act as the same
 * profile closed and opened again. Taking a slot needs both the press and the end of its video.
 * Time moves through the world's steps and its clock, and a freshly taken or resumed cooldown
 * loses its first second at once, which explains many of the expected values.
 */
using Emberfist.Engine.Platform;

namespace Emberfist.Tests.Rewards.Free;

public sealed class FreeCooldownTests
{
    [Fact]
    public void A_fresh_profile_starts_with_every_slot_available()
    {
        using var w = new RewardsWorld();

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0, w.Store.GetInt("Status" + i));
            // The time keys are written by the start itself, even for slots that were never used.
            Assert.True(w.Store.HasKey("TimeLive" + i));
            Assert.True(w.Store.HasKey("TimeNow" + i));
            Assert.False(w.Free.status[i]);
            Assert.Equal("FREE", w.Free.TimeText[i].Text);
        }
        Assert.Equal(0, w.Store.GetInt("RedNotiFree"));
        Assert.True(w.Free.RedNotiFree.ActiveSelf);
        // The dot hangs on the button that leads to the panel, so it can be seen while the panel
        // is closed.
        Assert.Same(w.FreeEntry.Transform, w.Free.RedNotiFree.Transform.Parent);
    }

    [Fact]
    public void A_taken_slot_counts_down_by_the_second_and_comes_back_after_1200_seconds()
    {
        using var w = new RewardsWorld();
        w.Free.OpenFree();
        w.Free.FreeButton(1);

        w.Ads.FinishVideo();
        Assert.Equal(1, w.Store.GetInt("Status1"));
        // 1200 less the first second, which is counted off at once; 1199 s read as 19:59.
        Assert.Equal(1199, w.Store.GetInt("TimeLive1"));
        Assert.Equal(Emberfist.Profile.GameManager.ConvertTime(), w.Store.GetInt("TimeNow1"));
        w.Step();
        Assert.Equal("19:59", w.Free.TimeText[1].Text);
        Assert.Equal("FREE", w.Free.TimeText[0].Text);

        w.StepSeconds(10f);
        Assert.Equal(1189, w.Store.GetInt("TimeLive1"));
        Assert.Equal("19:49", w.Free.TimeText[1].Text);

        w.StepSeconds(1189.5f);
        // The count has reached its end here but the slot is still taken: it is released by the
        // following tick, within the next second.
        Assert.True(w.Free.status[1]);
        w.StepSeconds(1f);
        Assert.False(w.Free.status[1]);
        Assert.Equal(0, w.Store.GetInt("Status1"));
        Assert.Equal("FREE", w.Free.TimeText[1].Text);
    }

    [Theory]
    [InlineData(956, "04:04")]
    [InlineData(24, "19:36")]
    [InlineData(1141, "00:59")]
    public void The_slot_caption_and_the_refusal_read_minutes_and_seconds_of_two_digits(int waited, string shown)
    {
        using var w = new RewardsWorld();
        w.Free.OpenFree();
        w.Free.FreeButton(2);
        w.Ads.FinishVideo();
        // The caption equals 1200 less the seconds waited: 1200 - 956 = 244 s, which is 4 minutes
        // and 4 seconds.
        w.StepSeconds(waited);

        Assert.Equal(shown, w.Free.TimeText[2].Text);
        w.Free.FreeButton(2);
        // The minutes must match exactly, while the seconds may be any two digits, as the refusal
        // need not show the same second as the caption.
        Assert.Matches("^Not ready yet: free again in " + shown[..3] + "[0-9]{2}$", w.Toasts.Belowtext.Text);
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(86_640, "24:04:00")]
    public void A_countdown_past_an_hour_puts_the_hours_in_front(int seconds, string shown) =>
        Assert.Equal(shown, Emberfist.Rewards.Free.FreeManager.Countdown(seconds));

    [Fact]
    public void The_cooldown_goes_on_across_a_scene_change_by_the_clock()
    {
        using var w = new RewardsWorld();
        w.Free.FreeButton(0);
        w.Ads.FinishVideo();
        w.StepSeconds(199.5f);
        // One second at once and 199 more ticks leave 1200 - 200 = 1000.
        Assert.Equal(1000, w.Store.GetInt("TimeLive0"));

        w.AwayFromHome(TimeSpan.FromSeconds(300));

        Assert.True(w.Free.status[0]);
        // 1000 - 300 = 700, and the first second after the return is counted off at once, so 699
        // or 11:39 is on show.
        Assert.InRange(w.Free.TimeLive[0], 698, 700);
        Assert.Equal("11:39", w.Free.TimeText[0].Text[..5]);
    }

    [Fact]
    public void The_cooldown_goes_on_across_a_restart_and_ends_at_once_when_it_ran_out_meanwhile()
    {
        var store = new MemoryKeyValueStore();
        var closedAt = RewardsWorld.DefaultNow;
        using (var w = new RewardsWorld(store: store))
        {
            w.Free.FreeButton(2);
            w.Ads.FinishVideo();
            w.StepSeconds(199.5f);
            // Read before the using block ends, as the clock belongs to this world and the next
            // one must start from the same moment.
            closedAt = w.Clock.GetUtcNow();
        }

        using (var again = new RewardsWorld(closedAt.AddSeconds(300), store))
        {
            Assert.True(again.Free.status[2]);
            Assert.InRange(again.Free.TimeLive[2], 698, 700);
            Assert.False(again.Free.RedNotiFree.ActiveSelf);
        }

        // Two hours are longer than any cooldown, so the start itself frees the slot and lights
        // the dot, without waiting for a tick.
        using var late = new RewardsWorld(closedAt.AddHours(2), store);
        Assert.False(late.Free.status[2]);
        Assert.Equal(0, store.GetInt("Status2"));
        Assert.True(late.Free.RedNotiFree.ActiveSelf);
        Assert.Equal(0, store.GetInt("RedNotiFree"));
    }

    // The month-and-day clock value falls at a month's end and a new year; the full stamp beside it does not.
    // A clock set back counts no time as passed, so it neither frees a slot nor locks it for longer.
    [Theory]
    [InlineData(2026, 1, 31, 23, 59, 0, 2026, 2, 1, 0, 5, 0, 240)]
    [InlineData(2026, 12, 31, 23, 59, 0, 2027, 1, 1, 0, 5, 0, 240)]
    [InlineData(2026, 2, 28, 23, 58, 0, 2026, 3, 1, 0, 4, 20, 220)]
    [InlineData(2026, 3, 5, 10, 0, 0, 2026, 3, 5, 9, 0, 0, 600)]
    [InlineData(2026, 3, 5, 10, 0, 0, 2026, 2, 5, 10, 0, 0, 600)]
    [InlineData(2026, 3, 5, 10, 0, 0, 2026, 3, 5, 10, 30, 0, 0)]
    public void The_cooldown_left_is_measured_from_the_full_stamp(
        int y0, int mo0, int d0, int h0, int mi0, int s0, int y1, int mo1, int d1, int h1, int mi1, int s1, int left)
    {
        var store = new MemoryKeyValueStore();
        var closed = new DateTimeOffset(y0, mo0, d0, h0, mi0, s0, TimeSpan.Zero);
        // Starting 600.5 s early and running 599.5 s leaves 600 s on the slot about one second
        // before the closing time. From 23:59:00 to 00:05:00 another 360 s pass, which gives the
        // 240 of the first row.
        using (var w = new RewardsWorld(closed.AddSeconds(-600.5), store))
        {
            w.Free.FreeButton(0);
            w.Ads.FinishVideo();
            w.StepSeconds(599.5f);
            Assert.Equal(600, store.GetInt("TimeLive0"));
        }

        using var again = new RewardsWorld(new DateTimeOffset(y1, mo1, d1, h1, mi1, s1, TimeSpan.Zero), store);

        Assert.Equal(left > 0, again.Free.status[0]);
        // The last stamp before closing was up to two seconds before it; the first second is counted off at once.
        Assert.InRange(again.Free.TimeLive[0], Math.Max(left - 4, 0), Math.Max(left - 1, 0));
    }

    // Profiles from before the full stamp was kept: a stamp ahead of now says nothing, so the slot is free.
    [Theory]
    [InlineData(2026, 1, 31, 23, 59, 0, 2026, 2, 1, 0, 5, 0)]
    [InlineData(2026, 3, 5, 10, 0, 0, 2026, 3, 5, 9, 0, 0)]
    public void Without_a_full_stamp_a_stamp_ahead_of_the_clock_frees_the_slot(
        int y0, int mo0, int d0, int h0, int mi0, int s0, int y1, int mo1, int d1, int h1, int mi1, int s1)
    {
        var store = new MemoryKeyValueStore();
        var closed = new DateTimeOffset(y0, mo0, d0, h0, mi0, s0, TimeSpan.Zero);
        using (var w = new RewardsWorld(closed.AddSeconds(-600.5), store))
        {
            w.Ads.Ready = true;
            w.Free.FreeButton(0);
            w.StepSeconds(599.5f);
        }
        store.SetInt("TimeStamp0", 0);

        using var again = new RewardsWorld(new DateTimeOffset(y1, mo1, d1, h1, mi1, s1, TimeSpan.Zero), store);

        Assert.False(again.Free.status[0]);
        Assert.Equal("FREE", again.Free.TimeText[0].Text);
    }

    [Theory]
    [InlineData(5000, 0, 1200)]
    [InlineData(1200, 0, 1200)]
    [InlineData(600, 100, 500)]
    [InlineData(600, 700, 0)]
    [InlineData(-40, 0, 0)]
    public void What_is_left_of_a_stored_cooldown_stays_within_one_full_cooldown(int storedLeft, int secondsSince, int left)
    {
        // Opened without its scene, so the stored values below are in place before the free panel
        // first reads them.
        using var w = new RewardsWorld(start: false);
        var now = Emberfist.Profile.GameManager.ConvertTime();
        w.Store.SetInt("Status1", 1);
        w.Store.SetInt("TimeLive1", storedLeft);
        // No full stamp is stored, so the time passed comes from this older value. A row of 600
        // left and 100 s since gives 500; 5000 is cut to 1200, and anything below zero becomes 0.
        w.Store.SetInt("TimeNow1", now - secondsSince);

        w.World.Scenes.Open(RewardsWorld.HomeScene);
        w.World.Step();

        // The first second of what is left is counted off at once.
        Assert.Equal(left > 0, w.Free.status[1]);
        Assert.Equal(Math.Max(left - 1, 0), w.Free.TimeLive[1]);
    }
}

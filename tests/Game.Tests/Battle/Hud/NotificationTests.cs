/*
 * Checks the two toast slots of the battle HUD, Between and Below, each showing one message for
 * one and a half seconds of real time. A test calls a slot, moves the fake clock to just before or
 * just after the expected end, and reads the slot's object, text and running flag. Each slot has
 * its own routine, which a newer message in that slot restarts, so the number of running routines
 * shows whether an old one was left behind.
 */
using Emberfist.Kit;


namespace Emberfist.Tests.Battle.Hud;

public sealed class NotificationTests
{
    // The fake clock moves a whole number of ticks per frame, a hair under 1/60 s, so allow a frame or two.
    private const int FramesPerToast = 90;

    [Fact]
    public void A_second_message_replaces_the_first_at_once_and_shows_for_a_fresh_one_and_a_half_seconds()
    {
        using var f = new BattleUIFixture();
        var toasts = f.Toasts;

        toasts.Between("first");
        Assert.True(toasts.NotificationBetween.ActiveSelf);
        Assert.Equal("first", toasts.Betweentext.Text);

        f.Game.StepSeconds(1f);
        toasts.Between("second");
        Assert.Equal("second", toasts.Betweentext.Text);
        Assert.True(toasts.isIEBetween);

        // Past the first message's end: the stopped routine must not hide the newer toast.
        f.Game.StepSeconds(1.4f);
        Assert.True(toasts.NotificationBetween.ActiveSelf);
        Assert.True(toasts.isIEBetween);

        f.Game.StepSeconds(0.15f);
        Assert.False(toasts.NotificationBetween.ActiveSelf);
        Assert.False(toasts.isIEBetween);
        Assert.Equal(0, f.World.Routines.RunningCount);
    }

    [Fact]
    public void Repeating_the_same_message_restarts_its_time()
    {
        using var f = new BattleUIFixture();
        var toasts = f.Toasts;

        toasts.Below("again");
        f.Game.StepSeconds(1.2f);
        toasts.Below("again");
        Assert.True(toasts.NotificationBelow.ActiveSelf);
        Assert.Equal(1, f.World.Routines.RunningCount);

        // Now 2.4 s in, past the first end at 1.5 s but short of the restarted one at 2.7 s; the
        // next 0.35 s crosses it.
        f.Game.StepSeconds(1.2f);
        Assert.True(toasts.NotificationBelow.ActiveSelf);
        f.Game.StepSeconds(0.35f);
        Assert.False(toasts.NotificationBelow.ActiveSelf);
    }

    [Fact]
    public void The_two_slots_show_together_and_end_independently()
    {
        using var f = new BattleUIFixture();
        var toasts = f.Toasts;

        toasts.Between("top");
        f.Game.StepSeconds(1f);
        toasts.Below("bottom");
        Assert.True(toasts.NotificationBetween.ActiveSelf);
        Assert.True(toasts.NotificationBelow.ActiveSelf);

        // At 1.55 s the top toast is over, but the bottom one has used only 0.55 s of its time.
        f.Game.StepSeconds(0.55f);
        Assert.False(toasts.NotificationBetween.ActiveSelf);
        Assert.True(toasts.NotificationBelow.ActiveSelf);
        Assert.Equal("bottom", toasts.Belowtext.Text);

        f.Game.StepSeconds(1f);
        Assert.False(toasts.NotificationBelow.ActiveSelf);
        Assert.Equal((false, false), (toasts.isIEBetween, toasts.isIEBelow));
    }

    // The defeat panel freezes the game and shows its toasts below: a slot on game time would never hide.
    [Theory]
    [InlineData("Between")]
    [InlineData("Below")]
    public void Toasts_count_real_time_while_the_game_is_frozen(string slot)
    {
        using var f = new BattleUIFixture();
        f.World.Time.TimeScale = 0f;
        var gameTime = f.World.Time.Time;
        var shown = slot == "Between" ? f.Toasts.NotificationBetween : f.Toasts.NotificationBelow;

        if (slot == "Between") f.Toasts.Between("frozen");
        else f.Toasts.Below("frozen");
        // 85 frames are about 1.42 s, so the toast still shows; 7 more make 92, about 1.53 s,
        // which leaves room for the clock's rounding.
        f.Game.Step(FramesPerToast - 5);
        Assert.True(shown.ActiveSelf);
        f.Game.Step(7);

        Assert.False(shown.ActiveSelf);
        // Game time has not moved at all, so the toast can only have been timed by the real clock.
        Assert.Equal(gameTime, f.World.Time.Time);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Fact]
    public void A_second_toast_object_in_the_scene_removes_itself()
    {
        using var f = new BattleUIFixture();
        var copy = f.World.CreateObject("Notification 2");
        copy.AddComponent(new Notification());
        f.Game.Step();

        Assert.True(copy.IsDestroyed);
        Assert.Same(f.Toasts, Notification.instance);
    }
}

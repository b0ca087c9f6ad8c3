/*
 * Checks how holding the play button, by pointer, Space or direct calls, becomes the power of a
 * spin. A press starts a charge that lights segments and counts them in cout; a release turns the
 * count into power, clears the gauge and starts the wheel. Closing the panel between the two must
 * cancel both the charge and its release. Times are counted in frames at 60 a second, so one
 * segment takes 18 frames.
 */
using Emberfist.Engine.Input;

namespace Emberfist.Tests.Rewards.Spin;

public sealed class SpinGaugeTests
{
    // Segments light at 0, 0.3, 0.6 ... 1.8 s of the hold; level 1 never comes up.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(27, 2)]
    [InlineData(45, 3)]
    [InlineData(63, 4)]
    [InlineData(81, 5)]
    [InlineData(99, 6)]
    [InlineData(117, 7)]
    [InlineData(300, 7)]
    public void A_held_pointer_charges_the_power_the_hold_reached(int heldFrames, int power)
    {
        // The longer holds end halfway between two segments, so a frame more or less does not
        // change the result: 45 frames are 2.5 intervals, which light three segments and give
        // power 3. A single lit segment gives power 0.
        using var w = new RewardsWorld();
        w.Spin.OpenSpin();
        w.Step();

        w.HoldPlay(heldFrames);

        Assert.Equal(power, w.Spin.power);
        Assert.Equal(0, w.Spin.cout);
        Assert.All(w.Spin.Power, s => Assert.False(s.ActiveSelf));
        Assert.True(w.Spin.IsBusy);
        // The spin is paid for at the release, while the wheel is still turning.
        Assert.Equal(0, w.Store.GetInt("NumberSpin"));
    }

    [Fact]
    public void The_gauge_lights_one_segment_at_the_press_and_one_more_every_three_tenths()
    {
        using var w = new RewardsWorld();
        w.Spin.OpenSpin();
        w.Step();
        w.World.Input.PointerDown(w.Play.Face.Center);
        w.Step();
        Assert.Equal(1, w.Spin.cout);
        Assert.True(w.Spin.Power[0].ActiveSelf);

        // Seventeen frames after the press the second segment is still dark, and the eighteenth
        // lights it.
        w.Step(17);
        Assert.Equal(1, w.Spin.cout);
        w.Step();
        Assert.Equal(2, w.Spin.cout);

        // Three seconds is well past the 1.8 s a full gauge needs, so this also shows that the
        // count stops at 7.
        w.StepSeconds(3f);
        Assert.Equal(7, w.Spin.cout);
        Assert.All(w.Spin.Power, s => Assert.True(s.ActiveSelf));
    }

    [Fact]
    public void A_second_press_stops_the_running_charge_so_the_gauge_never_runs_twice_as_fast()
    {
        using var w = new RewardsWorld();
        w.Spin.OpenSpin();
        w.Step();
        w.Spin.MouseDownPlay();
        w.Step(9);
        w.Spin.MouseDownPlay();

        // Two charges side by side would light two segments every 0.3 s; one lights one.
        w.StepSeconds(0.9f);
        // 0.9 s is 54 frames, or three intervals. The range accepts a second press that starts the
        // count over as well as one that carries it on, but two charges together would add about
        // six segments and reach the last one.
        Assert.InRange(w.Spin.cout, 3, 5);
        Assert.False(w.Spin.Power[6].ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(45, 3)]
    [InlineData(200, 7)]
    public void Space_held_and_let_go_is_the_same_press(int heldFrames, int power)
    {
        using var w = new RewardsWorld();
        w.Spin.OpenSpin();
        w.Step();

        w.World.Input.KeyDown(Key.Space);
        w.Step();
        Assert.True(w.Play.IsHeld);
        w.Step(heldFrames);
        w.World.Input.KeyUp(Key.Space);
        w.Step();

        Assert.False(w.Play.IsHeld);
        Assert.Equal(power, w.Spin.power);
        Assert.True(w.Spin.IsBusy);
        Assert.Equal(0, w.Spin.numberSpin);
    }

    /// <summary>
    /// The allowance is untouched after half a second of holding, so neither the press nor the
    /// release got through.
    /// </summary>
    [Fact]
    public void Space_does_nothing_while_the_panel_is_closed()
    {
        using var w = new RewardsWorld();
        w.World.Input.KeyDown(Key.Space);
        w.Step(30);
        w.World.Input.KeyUp(Key.Space);
        w.Step();

        Assert.Equal(1, w.Spin.numberSpin);
        Assert.False(w.Spin.IsBusy);
    }

    // Mid-charge, and with the gauge full, where the charge has ended but its segments are still lit.
    [Theory]
    [InlineData(40, 3)]
    [InlineData(200, 7)]
    public void Closing_the_panel_during_a_charge_drops_the_charge_and_its_release(int heldFrames, int lit)
    {
        using var w = new RewardsWorld();
        w.Spin.OpenSpin();
        w.Step();
        var at = w.Play.Face.Center;
        w.World.Input.PointerDown(at);
        // HoldPlay can't be used here because the panel has to close between press and release.
        // The press frame counts in these 40, so segments light on frames 1, 19 and 37.
        w.Step(heldFrames);
        Assert.Equal(lit, w.Spin.cout);

        w.World.Input.TapKey(Key.Escape);
        w.Step();
        Assert.False(w.Spin.SpinObject.ActiveSelf);
        // One click for opening the panel and one for closing it.
        Assert.Equal(2, w.Played(Emberfist.Audio.AudioSound.ClickButton));
        w.World.Input.PointerUp(at);
        w.Step();

        Assert.Equal(0, w.Spin.cout);
        Assert.All(w.Spin.Power, s => Assert.False(s.ActiveSelf));
        Assert.Equal(1, w.Spin.numberSpin);
        Assert.False(w.Spin.IsBusy);

        // The charge is over, not only hidden: it lights nothing more behind the closed panel.
        w.StepSeconds(1f);
        Assert.Equal(0, w.Spin.cout);
        Assert.All(w.Spin.Power, s => Assert.False(s.ActiveSelf));
    }
}

/*
 * Checks how raw device state becomes what the game reads, in two stages: InputPump.Feed carries
 * one poll of a fake device into InputState, and InputState.BeginFrame opens a logic step on what
 * has gathered since. Tests set up the fake, poll once per drawn frame, call BeginFrame once per
 * logic step and then read the input state. Polling and stepping a different number of times plays
 * out a display that runs faster than the logic. xUnit builds a new instance of the class for each
 * test, so the fake, the pump and the state start fresh.
 */
using System.Numerics;
using Emberfist.Engine.Host;
using Emberfist.Engine.Input;

namespace Emberfist.Host.Tests;

public class InputPumpTests
{
    private readonly FakeRawInput _raw = new();
    private readonly InputPump _pump = new();
    private readonly InputState _input = new();
    /// <summary>
    /// Window and design size are equal, so the scale is 1 and there are no bars: positions set on
    /// the fake come out unchanged.
    /// </summary>
    private readonly Letterbox _box = Letterbox.Fit(1280, 720, 1280, 720);

    /// <summary>
    /// Polls once as a drawn frame would. NextFrame comes after the poll, so what a test sets
    /// before calling is still there for the pump to read.
    /// </summary>
    private HostCommand Feed()
    {
        var c = _pump.Feed(_raw, _box, _input);
        _raw.NextFrame();
        return c;
    }

    [Fact]
    public void F11_goes_to_the_window_not_the_game()
    {
        _raw.Press(Key.F11);

        Assert.Equal(HostCommand.ToggleFullscreen, Feed());
        Assert.False(_input.WasKeyPressed(Key.F11));
        Assert.False(_input.IsKeyDown(Key.F11));
    }

    [Fact]
    public void Alt_Enter_toggles_and_the_game_sees_no_Enter()
    {
        // Alt gets a poll of its own, so when Enter arrives Alt is only held, with no new press
        // beside it.
        _raw.Press(Key.LeftAlt);
        Feed();
        _raw.Press(Key.Enter);

        Assert.Equal(HostCommand.ToggleFullscreen, Feed());
        Assert.False(_input.WasKeyPressed(Key.Enter));
        // Only Enter is swallowed by the shortcut; Alt still reaches the game.
        Assert.True(_input.IsKeyDown(Key.LeftAlt));
    }

    [Fact]
    public void Alt_Enter_in_one_burst_before_the_poll_still_toggles()
    {
        // Alt down, Enter down and up, Alt up: all between two polls, so Alt is up by the time the pump looks.
        _raw.Press(Key.LeftAlt);
        // The next test taps the same two keys and also ends with both up, yet expects no command.
        // Only the order of events inside the poll tells the two apart.
        _raw.Tap(Key.Enter);
        _raw.Release(Key.LeftAlt);

        Assert.Equal(HostCommand.ToggleFullscreen, Feed());
        // Opens a step first, so an Enter still waiting for one would show up in the check.
        _input.BeginFrame();
        Assert.False(_input.WasKeyPressed(Key.Enter));
    }

    [Fact]
    public void Enter_after_Alt_was_let_go_goes_to_the_game()
    {
        _raw.Tap(Key.LeftAlt);
        _raw.Tap(Key.Enter);

        Assert.Equal(HostCommand.None, Feed());
        _input.BeginFrame();
        Assert.True(_input.WasKeyPressed(Key.Enter));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Every_press_of_a_key_within_one_poll_reaches_a_step_of_its_own(int presses)
    {
        // All taps fall before a single poll, so a plain pressed flag would fold them into one;
        // they have to be counted.
        for (var i = 0; i < presses; i++) _raw.Tap(Key.Down);
        Feed();

        var seen = 0;
        // Runs two steps more than there are presses. With 2 presses, 4 steps must still see 2: a
        // lost press gives fewer, a repeated one gives more.
        for (var step = 0; step < presses + 2; step++)
        {
            _input.BeginFrame();
            if (_input.WasKeyPressed(Key.Down)) seen++;
        }
        Assert.Equal(presses, seen);
    }

    [Fact]
    public void Presses_spread_over_frames_without_steps_all_count()
    {
        // A 144 Hz display: three drawn frames, one press each, then one logic step... and the next two.
        for (var i = 0; i < 3; i++)
        {
            // No step runs between these polls, so a later poll must add to the waiting presses
            // and not replace them.
            _raw.Tap(Key.Down);
            Feed();
        }
        var seen = 0;
        // Exactly as many steps as presses, so each step has to deliver one.
        for (var step = 0; step < 3; step++)
        {
            _input.BeginFrame();
            if (_input.WasKeyPressed(Key.Down)) seen++;
        }
        Assert.Equal(3, seen);
    }

    [Fact]
    public void Enter_alone_goes_to_the_game()
    {
        _raw.Press(Key.Enter);

        Assert.Equal(HostCommand.None, Feed());
        _input.BeginFrame();
        Assert.True(_input.WasKeyPressed(Key.Enter));
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_still_seen_as_pressed()
    {
        _raw.Tap(Key.Space);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.WasKeyPressed(Key.Space));
        // The press is an edge kept for the step, while IsKeyDown tells the state after the tap,
        // which is up.
        Assert.False(_input.IsKeyDown(Key.Space));
    }

    [Fact]
    public void A_pointer_click_is_in_design_pixels_through_the_letterbox()
    {
        var box = Letterbox.Fit(2560, 1600, 1280, 720); // scale 2, bars of 80 above and below
        // From window to design: (1280 - 0) / 2 = 640 and (880 - 80) / 2 = 400.
        _raw.PointerPosition = new Vector2(1280, 880);
        _raw.Buttons.Add(PointerButton.Left);
        // Calls the pump directly because the Feed helper would pass the unscaled box.
        _pump.Feed(_raw, box, _input);
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.Equal(new Vector2(640, 400), _input.PointerDownPosition);
    }

    [Fact]
    public void A_click_between_two_steps_is_latched_until_a_step_sees_it()
    {
        // Two drawn frames with no logic step between them (a 120 Hz display): down, then up.
        _raw.PointerPosition = new Vector2(100, 200);
        _raw.Buttons.Add(PointerButton.Left);
        Feed();
        // The pointer moves before the button goes up, so the down and up positions must each be
        // stored at the poll of their own edge.
        _raw.PointerPosition = new Vector2(110, 205);
        _raw.Buttons.Remove(PointerButton.Left);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.True(_input.PointerReleased);
        // Held follows the latest poll, while the two edges are kept until the step. That is why a
        // click can be down and released but not held.
        Assert.False(_input.PointerHeld);
        Assert.Equal(new Vector2(100, 200), _input.PointerDownPosition);
        Assert.Equal(new Vector2(110, 205), _input.PointerUpPosition);
    }

    [Fact]
    public void The_pointer_moves_every_frame_while_held_or_not()
    {
        _raw.PointerPosition = new Vector2(10, 20);
        Feed();
        // Read without BeginFrame: the position follows each poll and does not wait for a logic
        // step.
        Assert.Equal(new Vector2(10, 20), _input.PointerPosition);
        Assert.False(_input.PointerWentDown);

        _raw.Buttons.Add(PointerButton.Left);
        Feed();
        _raw.PointerPosition = new Vector2(300, 40);
        Feed();

        Assert.Equal(new Vector2(300, 40), _input.PointerPosition);
        Assert.True(_input.PointerHeld);
    }

    [Fact]
    public void Touch_drives_the_pointer_at_the_touch_position()
    {
        // The mouse rests somewhere else, so the checked position shows which source drove the
        // pointer.
        _raw.PointerPosition = new Vector2(5, 5);
        _raw.TouchCount = 1;
        _raw.TouchPosition = new Vector2(700, 500);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.Equal(new Vector2(700, 500), _input.PointerDownPosition);

        _raw.TouchPosition = new Vector2(720, 510);
        Feed();
        _raw.TouchCount = 0;
        // With the finger lifted the touch position falls back to (0, 0). The release must
        // therefore use the last position seen while touching, (720, 510).
        _raw.TouchPosition = default;
        Feed();
        _input.BeginFrame();
        Assert.True(_input.PointerReleased);
        Assert.Equal(new Vector2(720, 510), _input.PointerUpPosition);
    }

    [Fact]
    public void The_wheel_adds_up_across_frames_until_consumed()
    {
        _raw.Wheel = 1f;
        Feed();
        // 1 + -0.5 = 0.5; keeping only the latest value would give -0.5.
        _raw.Wheel = -0.5f;
        Feed();
        _input.BeginFrame();

        Assert.Equal(0.5f, _input.Wheel);
    }

    [Fact]
    public void A_click_within_one_poll_still_goes_down_and_up()
    {
        // A backend that latches button edges reports a click that never showed as down.
        _raw.PointerPosition = new Vector2(300, 100);
        // Buttons stays empty, so the pump has to make both the down and the up from this press
        // edge alone.
        _raw.ButtonPresses.Add(PointerButton.Left);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.True(_input.PointerReleased);
        Assert.False(_input.PointerHeld);
        Assert.Equal(new Vector2(300, 100), _input.PointerUpPosition);
    }

    [Fact]
    public void The_press_edge_of_a_held_button_is_one_press_not_two()
    {
        // The same press arrives twice in one poll, as a held state and as an edge. Treating the
        // edge as a whole click would add a release, which the checks below rule out.
        _raw.Buttons.Add(PointerButton.Left);
        _raw.ButtonPresses.Add(PointerButton.Left);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.False(_input.PointerReleased);
        Assert.True(_input.PointerHeld);
    }

    [Fact]
    public void An_ignored_pointer_leaves_the_game_pointer_alone()
    {
        _pump.IgnorePointer = true;
        _raw.PointerPosition = new Vector2(50, 60);
        _raw.Buttons.Add(PointerButton.Left);
        Feed();
        _input.BeginFrame();

        Assert.False(_input.PointerWentDown);
        // The position too stays at its starting value, not just the button.
        Assert.Equal(Vector2.Zero, _input.PointerPosition);
    }

    [Fact]
    public void A_pad_plugged_in_mid_game_feeds_at_once_and_one_pulled_out_lets_go()
    {
        // Polls once with no pad, so a pad list read only at the first poll would miss the one
        // added next.
        Feed();
        _input.BeginFrame();
        Assert.False(_input.AnyGamepadConnected);

        // Uses slot 2, not the first. The button and axis queries below name no pad, so they have
        // to find it by themselves.
        _raw.Pads.Add(2);
        _raw.PadDown.Add((2, GamepadButton.A));
        _raw.PadPressed.Add((2, GamepadButton.A));
        _raw.Axes[(2, GamepadAxis.LeftX)] = -0.8f;
        Feed();
        _input.BeginFrame();
        Assert.True(_input.IsGamepadConnected(2));
        Assert.True(_input.WasGamepadPressed(GamepadButton.A));
        Assert.Equal(-0.8f, _input.GamepadAxisValue(GamepadAxis.LeftX));
        Assert.Equal(InputDevice.Gamepad, _input.LastDevice);

        // The test lifts neither the button nor the stick. Losing the pad must by itself release A
        // and bring the axis back to 0.
        _raw.Pads.Clear();
        Feed();
        _input.BeginFrame();
        Assert.False(_input.IsGamepadDown(GamepadButton.A));
        Assert.True(_input.WasGamepadReleased(GamepadButton.A));
        Assert.Equal(0f, _input.GamepadAxisValue(GamepadAxis.LeftX));
    }

    [Fact]
    public void A_pad_press_shorter_than_a_frame_is_still_a_press_and_a_release()
    {
        _raw.Pads.Add(0);
        // Only the press edge is set, without an entry in PadDown, so the release has to be made
        // up from it as well.
        _raw.PadPressed.Add((0, GamepadButton.Start));
        Feed();
        _input.BeginFrame();
        Assert.True(_input.WasGamepadPressed(GamepadButton.Start));
        Assert.True(_input.WasGamepadReleased(GamepadButton.Start));
        Assert.False(_input.IsGamepadDown(GamepadButton.Start));
    }
}

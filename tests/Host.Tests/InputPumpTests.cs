/*
 * Checks how InputPump carries raw input from the backend into the game's InputState and which
 * keys it keeps for the window. Each test sets up the fake raw input, calls Feed once per drawn
 * frame, and calls BeginFrame where a logic step would start. Drawn frames and steps need not
 * match, so presses, releases and wheel movement have to wait in the state until a step begins.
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
    /// Window and design size are equal, so raw and design positions are the same in the tests that
    /// use this box.
    /// </summary>
    private readonly Letterbox _box = Letterbox.Fit(1280, 720, 1280, 720);

    /// <summary>
    /// Feeds one drawn frame and then clears the raw edges, so a press is reported once, while held
    /// keys stay down for the next call.
    /// </summary>
    private HostCommand Feed()
    {
        var c = _pump.Feed(_raw, _box, _input);
        _raw.NextFrame();
        return c;
    }

    [Fact]
    public void F11IsTheWindowsNotTheGames()
    {
        _raw.Press(Key.F11);

        Assert.Equal(HostCommand.ToggleFullscreen, Feed());
        Assert.False(_input.WasKeyPressed(Key.F11));
        Assert.False(_input.IsKeyDown(Key.F11));
    }

    [Fact]
    public void AltEnterTogglesWithoutPressingEnter()
    {
        _raw.Press(Key.LeftAlt);
        // A frame of its own, so that Alt is already held, and no longer newly pressed, when Enter
        // arrives.
        Feed();
        _raw.Press(Key.Enter);

        Assert.Equal(HostCommand.ToggleFullscreen, Feed());
        Assert.False(_input.WasKeyPressed(Key.Enter));
        // Enter is held back but Alt is not, since it had reached the game a frame earlier.
        Assert.True(_input.IsKeyDown(Key.LeftAlt));
    }

    [Fact]
    public void EnterAloneGoesToTheGame()
    {
        _raw.Press(Key.Enter);

        Assert.Equal(HostCommand.None, Feed());
        _input.BeginFrame();
        Assert.True(_input.WasKeyPressed(Key.Enter));
    }

    [Fact]
    public void KeyTappedWithinOneFrameIsStillSeenAsPressed()
    {
        // Fills the edge set directly instead of calling Press, which would mark the key as held
        // too.
        _raw.Pressed.Add(Key.Space);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.WasKeyPressed(Key.Space));
        Assert.False(_input.IsKeyDown(Key.Space));
    }

    [Fact]
    public void PointerClickIsInDesignPixelsThroughTheLetterbox()
    {
        var box = Letterbox.Fit(2560, 1600, 1280, 720); // scale 2, bars of 80 above and below
        _raw.PointerPosition = new Vector2(1280, 880);
        _raw.Buttons.Add(PointerButton.Left);
        // Calls the pump itself because the Feed helper would use the one-to-one box.
        _pump.Feed(_raw, box, _input);
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        // The bars come off before scaling: x is 1280 / 2 = 640, and y is (880 - 80) / 2 = 400.
        Assert.Equal(new Vector2(640, 400), _input.PointerDownPosition);
    }

    [Fact]
    public void ClickBetweenTwoStepsIsLatchedUntilAStepSeesIt()
    {
        // Two drawn frames with no logic step between them (a 120 Hz display): down, then up.
        _raw.PointerPosition = new Vector2(100, 200);
        _raw.Buttons.Add(PointerButton.Left);
        Feed();
        _raw.PointerPosition = new Vector2(110, 205);
        _raw.Buttons.Remove(PointerButton.Left);
        Feed();
        // The first step after both frames, so it has to see the press and the release together,
        // each with the position from its own frame.
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.True(_input.PointerReleased);
        Assert.False(_input.PointerHeld);
        Assert.Equal(new Vector2(100, 200), _input.PointerDownPosition);
        Assert.Equal(new Vector2(110, 205), _input.PointerUpPosition);
    }

    [Fact]
    public void PointerMovesEveryFrameWhileHeldOrNot()
    {
        _raw.PointerPosition = new Vector2(10, 20);
        Feed();
        // Read without a BeginFrame: the position goes through at once and isn't held for a step
        // as clicks are.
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
    public void TouchDrivesThePointerAtTheTouchPosition()
    {
        // A mouse position far from the touch, so the test would notice if the pump used it while
        // a finger is down.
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
        // With the finger gone the backend reports no useful position. The release must therefore
        // use the last one seen while touching, (720, 510), and not (0, 0).
        _raw.TouchPosition = default;
        Feed();
        _input.BeginFrame();
        Assert.True(_input.PointerReleased);
        Assert.Equal(new Vector2(720, 510), _input.PointerUpPosition);
    }

    [Fact]
    public void WheelAddsUpAcrossFramesUntilConsumed()
    {
        _raw.Wheel = 1f;
        Feed();
        // Opposite turns are summed, 1 - 0.5 = 0.5, so neither frame overwrites the other before a
        // step reads the wheel.
        _raw.Wheel = -0.5f;
        Feed();
        _input.BeginFrame();

        Assert.Equal(0.5f, _input.Wheel);
    }

    [Fact]
    public void ClickWithinOnePollStillGoesDownAndUp()
    {
        // A backend that latches button edges reports a click that never showed as down.
        _raw.PointerPosition = new Vector2(300, 100);
        // The button is in the press edges but not among the held buttons, so the pump has to make
        // up the release itself.
        _raw.ButtonPresses.Add(PointerButton.Left);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.True(_input.PointerReleased);
        Assert.False(_input.PointerHeld);
        Assert.Equal(new Vector2(300, 100), _input.PointerUpPosition);
    }

    [Fact]
    public void PressEdgeOfAHeldButtonIsOnePressNotTwo()
    {
        // The opposite case: the button is held as well, so the edge and the held state describe
        // one press and no release may be made up.
        _raw.Buttons.Add(PointerButton.Left);
        _raw.ButtonPresses.Add(PointerButton.Left);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.False(_input.PointerReleased);
        Assert.True(_input.PointerHeld);
    }

    [Fact]
    public void IgnoredPointerLeavesTheGamesPointerAlone()
    {
        _pump.IgnorePointer = true;
        _raw.PointerPosition = new Vector2(50, 60);
        _raw.Buttons.Add(PointerButton.Left);
        Feed();
        _input.BeginFrame();

        Assert.False(_input.PointerWentDown);
        // The position isn't passed on either, so whatever else drives the pointer isn't
        // disturbed.
        Assert.Equal(Vector2.Zero, _input.PointerPosition);
    }
}

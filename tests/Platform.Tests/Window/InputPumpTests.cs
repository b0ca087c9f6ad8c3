/*
 * Feeds InputPump hand-made raw input, one drawn frame at a time, and checks what InputState then
 * tells the game. A test sets the fake's keys, mouse, touch or wheel and calls Feed for each drawn
 * frame. BeginFrame stands for a logic step, and the tests run it before they expect a press, a
 * release, a click or wheel movement. Held keys and the pointer position are in places read
 * straight after Feed. xUnit builds a new instance for each test case, so no held key or latched
 * click carries over.
 */
using System.Numerics;
using Emberfist.Engine.Input;
using Emberfist.Engine.Raylib;
using Raylib_cs;

namespace Emberfist.Platform.Tests.Window;

public class InputPumpTests
{
    /// <summary>
    /// Down and Pressed are separate sets, so a test can report a press for a key that is not held.
    /// </summary>
    private sealed class FakeRaw : IRawInput
    {
        public readonly HashSet<KeyboardKey> Down = new();
        public readonly HashSet<KeyboardKey> Pressed = new();
        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
        public bool IsKeyPressed(KeyboardKey key) => Pressed.Contains(key);
        public Vector2 MousePosition { get; set; }
        public bool MouseLeftDown { get; set; }
        public int TouchCount { get; set; }
        public Vector2 TouchPosition { get; set; }
        public float Wheel { get; set; }

        /// <summary>
        /// The press lasts until NextFrame, the hold until Release.
        /// </summary>
        public void Press(KeyboardKey k)
        {
            Pressed.Add(k);
            Down.Add(k);
        }

        public void Release(KeyboardKey k) => Down.Remove(k);

        /// <summary>
        /// Clears the presses alone: held keys, mouse, touch and wheel keep their values, so a
        /// wheel value left in place is read again by the next Feed.
        /// </summary>
        public void NextFrame() => Pressed.Clear();
    }

    private readonly FakeRaw _raw = new();
    private readonly InputPump _pump = new();
    private readonly InputState _input = new();
    /// <summary>
    /// Window and design size are equal, so the scale is 1 without bars and window positions equal
    /// design positions.
    /// </summary>
    private readonly Letterbox _box = Letterbox.Fit(1280, 720, 1280, 720);

    /// <summary>
    /// Clears the presses after the pump has read them, so one Press is seen as new by a single
    /// Feed, while the key stays down for later ones.
    /// </summary>
    private HostCommand Feed()
    {
        var c = _pump.Feed(_raw, _box, _input);
        _raw.NextFrame();
        return c;
    }

    /// <summary>
    /// Besides plain keys, the rows cover folding: keypad digits and Enter share the main keys'
    /// game key, and right-hand modifiers share the left-hand one.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Seven, Key.Digit7)]
    [InlineData(KeyboardKey.Kp7, Key.Digit7)]
    [InlineData(KeyboardKey.Kp0, Key.Digit0)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.RightShift, Key.LeftShift)]
    [InlineData(KeyboardKey.RightControl, Key.LeftControl)]
    [InlineData(KeyboardKey.RightAlt, Key.LeftAlt)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.PageDown, Key.PageDown)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    public void RaylibKeysReachTheirGameKeys(KeyboardKey raylib, Key key)
    {
        _raw.Press(raylib);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.WasKeyPressed(key));
        Assert.True(_input.IsKeyDown(key));
    }

    /// <summary>
    /// Walks the enum values between None and Count, so a key added there without a mapping fails
    /// here by name.
    /// </summary>
    [Fact]
    public void EveryGameKeyHasARaylibKey()
    {
        for (var k = Key.None + 1; k < Key.Count; k++) Assert.False(KeyMap.For(k).IsEmpty, $"{k} has no Raylib key");
    }

    [Fact]
    public void FoldedKeyStaysDownUntilBothSidesAreUp()
    {
        // Each Feed sees a different mix: left alone, both, right alone, none. The game key may
        // only go up at the last.
        _raw.Press(KeyboardKey.LeftShift);
        Feed();
        _raw.Press(KeyboardKey.RightShift);
        Feed();
        _raw.Release(KeyboardKey.LeftShift);
        Feed();
        Assert.True(_input.IsKeyDown(Key.LeftShift));

        _raw.Release(KeyboardKey.RightShift);
        Feed();
        Assert.False(_input.IsKeyDown(Key.LeftShift));
    }

    [Fact]
    public void F11IsTheWindowsNotTheGames()
    {
        _raw.Press(KeyboardKey.F11);

        // Feed runs inside this assertion, so the state checks have to come after it.
        Assert.Equal(HostCommand.ToggleFullscreen, Feed());
        Assert.False(_input.WasKeyPressed(Key.F11));
        Assert.False(_input.IsKeyDown(Key.F11));
    }

    [Fact]
    public void AltEnterTogglesWithoutPressingEnter()
    {
        // Alt gets a frame of its own, so it is already held when Enter arrives.
        _raw.Press(KeyboardKey.LeftAlt);
        Feed();
        _raw.Press(KeyboardKey.Enter);

        Assert.Equal(HostCommand.ToggleFullscreen, Feed());
        Assert.False(_input.WasKeyPressed(Key.Enter));
        // Only Enter is kept from the game; Alt still reaches it.
        Assert.True(_input.IsKeyDown(Key.LeftAlt));
    }

    [Fact]
    public void EnterAloneGoesToTheGame()
    {
        _raw.Press(KeyboardKey.Enter);

        Assert.Equal(HostCommand.None, Feed());
        _input.BeginFrame();
        Assert.True(_input.WasKeyPressed(Key.Enter));
    }

    [Fact]
    public void KeyTappedWithinOneFrameIsStillSeenAsPressed()
    {
        // Goes around Press so that Down never holds the key, as when it goes down and up between
        // two frames.
        _raw.Pressed.Add(KeyboardKey.Space);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.WasKeyPressed(Key.Space));
        Assert.False(_input.IsKeyDown(Key.Space));
    }

    [Fact]
    public void PointerClickIsInDesignPixelsThroughTheLetterbox()
    {
        var box = Letterbox.Fit(2560, 1600, 1280, 720); // scale 2, bars of 80 above and below
        _raw.MousePosition = new Vector2(1280, 880);
        _raw.MouseLeftDown = true;
        // Calls the pump directly because Feed would pass the unscaled _box.
        _pump.Feed(_raw, box, _input);
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        // x is 1280 / 2 = 640; y loses the top bar first, (880 - 80) / 2 = 400.
        Assert.Equal(new Vector2(640, 400), _input.PointerDownPosition);
    }

    [Fact]
    public void ClickBetweenTwoStepsIsLatchedUntilAStepSeesIt()
    {
        // Two drawn frames with no logic step between them (a 120 Hz display): down, then up.
        _raw.MousePosition = new Vector2(100, 200);
        _raw.MouseLeftDown = true;
        Feed();
        _raw.MousePosition = new Vector2(110, 205);
        _raw.MouseLeftDown = false;
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.True(_input.PointerReleased);
        Assert.False(_input.PointerHeld);
        // Each edge keeps the position of its own frame, so the later move to (110, 205) must not
        // shift the click.
        Assert.Equal(new Vector2(100, 200), _input.PointerDownPosition);
        Assert.Equal(new Vector2(110, 205), _input.PointerUpPosition);
    }

    [Fact]
    public void PointerMovesEveryFrameWhileHeldOrNot()
    {
        _raw.MousePosition = new Vector2(10, 20);
        Feed();
        // Read without BeginFrame: the position follows each drawn frame, not the logic step.
        Assert.Equal(new Vector2(10, 20), _input.PointerPosition);
        Assert.False(_input.PointerWentDown);

        _raw.MouseLeftDown = true;
        Feed();
        _raw.MousePosition = new Vector2(300, 40);
        Feed();

        Assert.Equal(new Vector2(300, 40), _input.PointerPosition);
        Assert.True(_input.PointerHeld);
    }

    [Fact]
    public void TouchDrivesThePointerAtTheTouchPosition()
    {
        // The mouse rests elsewhere, so a pump that preferred it over the touch would fail.
        _raw.MousePosition = new Vector2(5, 5);
        _raw.TouchCount = 1;
        _raw.TouchPosition = new Vector2(700, 500);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.PointerWentDown);
        Assert.Equal(new Vector2(700, 500), _input.PointerDownPosition);

        _raw.TouchPosition = new Vector2(720, 510);
        Feed();
        _raw.TouchCount = 0;
        // Once the finger lifts, the raw position falls to (0, 0) and the mouse is still at (5,
        // 5); the release must report the last touched point instead.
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
        _raw.Wheel = -0.5f;
        Feed();
        _input.BeginFrame();

        // The two frames add up to 1 - 0.5 = 0.5.
        Assert.Equal(0.5f, _input.Wheel);
    }
}

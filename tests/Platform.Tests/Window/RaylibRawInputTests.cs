/*
 * Drives RaylibRawInput with faked key calls and checks what the game sees after the pump. A test
 * puts keys in the sets or the queue, Feed polls them into key edges and pumps those into the
 * input state, and BeginFrame then makes the presses visible to WasKeyPressed. Held keys can be
 * read straight after Feed. Two tests only check that the key and pad tables have no gaps.
 */
using Emberfist.Engine.Host;
using Emberfist.Engine.Input;
using Emberfist.Engine.Raylib;
using Raylib_cs;
using PadButton = Emberfist.Engine.Input.GamepadButton;

namespace Emberfist.Platform.Tests.Window;

/// <summary>Raylib's keys through our raw input and the pump, with Raylib's key calls faked.</summary>
public class RaylibRawInputTests
{
    /// <summary>
    /// Keys held now. They stay until a test removes them, while _pressed lasts for a single Feed.
    /// </summary>
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly HashSet<KeyboardKey> _pressed = new();
    private readonly Queue<int> _queue = new();
    private readonly RaylibRawInput _raw;
    /// <summary>
    /// Only the key calls are faked, so the pump is told to leave the pointer out.
    /// </summary>
    private readonly InputPump _pump = new() { IgnorePointer = true };
    private readonly InputState _input = new();
    private readonly Letterbox _box = Letterbox.Fit(1280, 720, 1280, 720);

    /// <summary>
    /// The delegates read the live collections, so a change made by a test shows at the next Poll.
    /// An empty queue answers 0, as Raylib's GetKeyPressed does.
    /// </summary>
    public RaylibRawInputTests() =>
        _raw = new RaylibRawInput(_down.Contains, _pressed.Contains, () => _queue.TryDequeue(out var k) ? k : 0);

    /// <summary>
    /// Fills both sets, as Raylib reports a key in the frame it goes down. The queue is left alone,
    /// so tests of the queue add to it themselves.
    /// </summary>
    private void Press(KeyboardKey k)
    {
        _pressed.Add(k);
        _down.Add(k);
    }

    /// <summary>
    /// Poll has to come first, because the pump reads the edges it gathered. Clearing _pressed
    /// afterwards ends the faked Raylib frame.
    /// </summary>
    private void Feed()
    {
        _raw.Poll();
        _pump.Feed(_raw, _box, _input);
        _pressed.Clear();
    }

    /// <summary>
    /// Several Raylib keys fold into one game key: the keypad's digits and Enter join the main
    /// ones, and the right-hand modifiers join the left.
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
    public void Raylib_keys_reach_their_game_keys(KeyboardKey raylib, Key key)
    {
        Press(raylib);
        Feed();
        _input.BeginFrame();

        Assert.True(_input.WasKeyPressed(key));
        Assert.True(_input.IsKeyDown(key));
    }

    [Fact]
    public void Every_game_key_has_a_Raylib_key()
    {
        for (var k = Key.None + 1; k < Key.Count; k++) Assert.False(KeyMap.For(k).IsEmpty, $"{k} has no Raylib key");
    }

    [Fact]
    public void A_folded_key_stays_down_until_both_sides_are_up()
    {
        Press(KeyboardKey.LeftShift);
        Feed();
        Press(KeyboardKey.RightShift);
        Feed();
        // Left goes up while right is still held, so the shared game key must not be released yet.
        _down.Remove(KeyboardKey.LeftShift);
        Feed();
        Assert.True(_input.IsKeyDown(Key.LeftShift));

        _down.Remove(KeyboardKey.RightShift);
        Feed();
        Assert.False(_input.IsKeyDown(Key.LeftShift));
    }

    [Fact]
    public void A_key_only_in_the_Raylib_queue_counts_as_pressed_once()
    {
        // Pressed and released between two polls: never down, never "pressed" by Raylib's frame state.
        _queue.Enqueue((int)KeyboardKey.Space);
        Feed();
        _input.BeginFrame();
        Assert.True(_input.WasKeyPressed(Key.Space));
        Assert.False(_input.IsKeyDown(Key.Space));

        // The first poll emptied the queue, so a second one has nothing to report.
        Feed();
        _input.BeginFrame();
        Assert.False(_input.WasKeyPressed(Key.Space));
    }

    [Fact]
    public void A_key_in_the_queue_twice_is_pressed_twice()
    {
        _queue.Enqueue((int)KeyboardKey.Down);
        _queue.Enqueue((int)KeyboardKey.Down);
        Feed();

        // Neither entry is in the down set, so each becomes a press and a release of its own: two
        // entries, four edges.
        Assert.Equal([new KeyEdge(Key.Down, true), new KeyEdge(Key.Down, false), new KeyEdge(Key.Down, true), new KeyEdge(Key.Down, false)],
            _raw.KeyEdges.ToArray());
        _input.BeginFrame();
        Assert.True(_input.WasKeyPressed(Key.Down));
        // The second press waits for its own frame and is not merged into the first.
        _input.BeginFrame();
        Assert.True(_input.WasKeyPressed(Key.Down));
    }

    [Fact]
    public void Alt_pressed_before_Enter_in_one_poll_holds_for_Enter_though_both_are_up()
    {
        _queue.Enqueue((int)KeyboardKey.RightAlt);
        _queue.Enqueue((int)KeyboardKey.Enter);

        // Polls and feeds by hand, because Feed drops the command that the pump returns.
        _raw.Poll();
        Assert.Equal(HostCommand.ToggleFullscreen, _pump.Feed(_raw, _box, _input));
        Assert.Contains(new KeyEdge(Key.Enter, true, Alt: true), _raw.KeyEdges.ToArray());
    }

    [Fact]
    public void Every_pad_button_has_a_Raylib_button()
    {
        // Starts at 0, as the first pad button is a real one, whereas the key loop has to step
        // over Key.None.
        for (var b = (PadButton)0; b < PadButton.Count; b++)
            Assert.NotEqual(Raylib_cs.GamepadButton.Unknown, RaylibRawInput.Pad(b));
    }
}

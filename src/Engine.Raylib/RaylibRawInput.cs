using System.Numerics;
using System.Runtime.InteropServices;
using Emberfist.Engine.Host;
using Emberfist.Engine.Input;
using Raylib_cs;
using GamepadButton = Emberfist.Engine.Input.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Emberfist.Engine.Raylib;

/// <summary>Raylib's input in our keys and buttons: both shifts, alts and ctrls, and keypad digits, fold onto one key.</summary>
internal sealed class RaylibRawInput : IRawInput
{
    private readonly bool[] _held = new bool[512];
    private readonly Key[] _gameKey = GameKeys();
    private readonly List<KeyEdge> _edges = new();
    private readonly Func<KeyboardKey, bool> _isDown;
    private readonly Func<KeyboardKey, bool> _isPressed;
    private readonly Func<int> _nextQueued;

    public RaylibRawInput() : this(k => RL.IsKeyDown(k), k => RL.IsKeyPressed(k), RL.GetKeyPressed) { }

    /// <summary>For tests: the three key calls of Raylib.</summary>
    internal RaylibRawInput(Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> isPressed, Func<int> nextQueued)
    {
        _isDown = isDown;
        _isPressed = isPressed;
        _nextQueued = nextQueued;
    }

    /// <summary>
    /// Turns Raylib's queue of key presses, in order, into edges. A key pressed and released between two polls never
    /// shows as down, but it is in the queue; a key in it twice went up in between. Alt counts as held for a key
    /// pressed after it, whether or not it is still down by the poll. (The mouse has no such queue: Raylib keeps only
    /// the button's last state, so a click shorter than a frame is lost.)
    /// </summary>
    public void Poll()
    {
        Clicks?.Drain();
        _edges.Clear();
        int key;
        while ((key = _nextQueued()) != 0)
            if ((uint)key < (uint)_held.Length && _gameKey[key] != Key.None)
            {
                if (_held[key]) Edge(key, false);
                Edge(key, true);
            }
        foreach (var keys in KeyMap.All)
            foreach (var k in keys)
            {
                // Raylib's frame state catches a press the queue missed (it holds 16).
                if (!_held[(int)k] && _isPressed(k)) Edge((int)k, true);
                if (_held[(int)k] && !_isDown(k)) Edge((int)k, false);
            }
    }

    // Both sides of a folded key make one game key: it goes down with the first and up with the last.
    private void Edge(int key, bool down)
    {
        var game = _gameKey[key];
        var before = IsHeld(game);
        _held[key] = down;
        if (before != IsHeld(game)) _edges.Add(new KeyEdge(game, down, IsHeld(Key.LeftAlt)));
    }

    private bool IsHeld(Key key)
    {
        foreach (var k in KeyMap.For(key))
            if (_held[(int)k]) return true;
        return false;
    }

    private static Key[] GameKeys()
    {
        var keys = new Key[512];
        for (var k = Key.None + 1; k < Key.Count; k++)
            foreach (var r in KeyMap.For(k)) keys[(int)r] = k;
        return keys;
    }

    public ReadOnlySpan<KeyEdge> KeyEdges => CollectionsMarshal.AsSpan(_edges);

    public bool IsKeyDown(Key key)
    {
        foreach (var k in KeyMap.For(key))
            if (_isDown(k)) return true;
        return false;
    }

    /// <summary>The X server's own record of left clicks, when there is one; see <see cref="XRawClicks"/>.</summary>
    public XRawClicks? Clicks { get; set; }

    public Vector2 PointerPosition => RL.GetMousePosition();
    public bool IsPointerDown(PointerButton button) => RL.IsMouseButtonDown(Mouse(button));

    // A click the X server finished since the last poll (its press perhaps a poll earlier) counts even though Raylib's
    // state never showed it, as long as it was on our window; the pump takes it as a tap only while the button shows up
    // and showed up the poll before, so a click Raylib saw held is not counted twice.
    public bool WasPointerPressed(PointerButton button) =>
        RL.IsMouseButtonPressed(Mouse(button)) || (button == PointerButton.Left && Clicks is { Completed: > 0 } && PointerOnWindow());

    private static bool PointerOnWindow()
    {
        if (!RL.IsWindowFocused()) return false;
        var p = RL.GetMousePosition();
        return p.X >= 0 && p.Y >= 0 && p.X < RL.GetScreenWidth() && p.Y < RL.GetScreenHeight();
    }
    public bool WasPointerReleased(PointerButton button) => RL.IsMouseButtonReleased(Mouse(button));
    public int TouchCount => RL.GetTouchPointCount();
    public Vector2 TouchPosition => RL.GetTouchPosition(0);
    public float Wheel => RL.GetMouseWheelMove();

    public bool IsGamepadConnected(int pad) => (uint)pad < Gamepads.Max && RL.IsGamepadAvailable(pad);

    public bool IsGamepadDown(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && Pad(button) is var b && b != Raylib_cs.GamepadButton.Unknown && RL.IsGamepadButtonDown(pad, b);

    public bool WasGamepadPressed(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && Pad(button) is var b && b != Raylib_cs.GamepadButton.Unknown && RL.IsGamepadButtonPressed(pad, b);

    public float GamepadAxis(int pad, Input.GamepadAxis axis)
    {
        if (!IsGamepadConnected(pad)) return 0f;
        var v = RL.GetGamepadAxisMovement(pad, Axis(axis));
        // Raylib gives triggers from -1 (free) to 1 (fully in).
        return axis is Input.GamepadAxis.LeftTrigger or Input.GamepadAxis.RightTrigger ? (v + 1f) * 0.5f : v;
    }

    internal static MouseButton Mouse(PointerButton button) => button switch
    {
        PointerButton.Right => MouseButton.Right,
        PointerButton.Middle => MouseButton.Middle,
        _ => MouseButton.Left,
    };

    internal static Raylib_cs.GamepadButton Pad(GamepadButton button) => button switch
    {
        GamepadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        GamepadButton.X => Raylib_cs.GamepadButton.RightFaceLeft,
        GamepadButton.Y => Raylib_cs.GamepadButton.RightFaceUp,
        GamepadButton.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
        GamepadButton.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
        GamepadButton.LeftTrigger => Raylib_cs.GamepadButton.LeftTrigger2,
        GamepadButton.RightTrigger => Raylib_cs.GamepadButton.RightTrigger2,
        GamepadButton.Back => Raylib_cs.GamepadButton.MiddleLeft,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
        GamepadButton.RightStick => Raylib_cs.GamepadButton.RightThumb,
        GamepadButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        GamepadButton.DPadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        _ => Raylib_cs.GamepadButton.Unknown,
    };

    internal static Raylib_cs.GamepadAxis Axis(Input.GamepadAxis axis) => axis switch
    {
        Input.GamepadAxis.LeftY => Raylib_cs.GamepadAxis.LeftY,
        Input.GamepadAxis.RightX => Raylib_cs.GamepadAxis.RightX,
        Input.GamepadAxis.RightY => Raylib_cs.GamepadAxis.RightY,
        Input.GamepadAxis.LeftTrigger => Raylib_cs.GamepadAxis.LeftTrigger,
        Input.GamepadAxis.RightTrigger => Raylib_cs.GamepadAxis.RightTrigger,
        _ => Raylib_cs.GamepadAxis.LeftX,
    };
}

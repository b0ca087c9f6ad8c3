using System.Numerics;

namespace Emberfist.Engine.Input;

/// <summary>The kind of device the player last touched; prompts and the focus ring follow it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The pointer, keyboard and pads as one frame sees them. The platform, a test or a bot feeds it at any time;
/// edges (went down, released, key pressed) fed after a frame's start are kept for the next frame, so none is lost.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _keyReleased = new bool[(int)Key.Count];
    // Presses and releases waiting for a frame, counted: a key pressed twice before a frame runs is pressed on two frames.
    private readonly int[] _pendingPressed = new int[(int)Key.Count];
    private readonly int[] _keyPendingReleased = new int[(int)Key.Count];
    private const int Buttons = (int)GamepadButton.Count;
    private readonly bool[] _padDown = new bool[Gamepads.Max * Buttons];
    private readonly bool[] _padPressed = new bool[Gamepads.Max * Buttons];
    private readonly bool[] _padPendingPressed = new bool[Gamepads.Max * Buttons];
    private readonly bool[] _padReleased = new bool[Gamepads.Max * Buttons];
    private readonly bool[] _padPendingReleased = new bool[Gamepads.Max * Buttons];
    private readonly float[] _axes = new float[Gamepads.Max * (int)GamepadAxis.Count];
    private readonly bool[] _connected = new bool[Gamepads.Max];
    private bool _pendingWentDown;
    private bool _pendingReleased;
    private Vector2 _pendingDownPosition;
    private Vector2 _pendingUpPosition;
    private float _pendingWheel;

    /// <summary>Pointer position in design pixels, y down.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerDownPosition { get; private set; }
    public Vector2 PointerUpPosition { get; private set; }
    public float Wheel { get; private set; }

    public bool IsKeyDown(Key key) => _down[(int)key];
    public bool WasKeyPressed(Key key) => _pressed[(int)key];
    public bool WasKeyReleased(Key key) => _keyReleased[(int)key];

    /// <summary>Last device used; a pointer press or move, a key press or a pad button or stick push sets it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    // One player: every connected pad drives the game, so a pad plugged in mid-battle just works.
    public bool IsGamepadDown(GamepadButton b)
    {
        for (var p = 0; p < Gamepads.Max; p++)
            if (_padDown[p * Buttons + (int)b]) return true;
        return false;
    }

    public bool WasGamepadPressed(GamepadButton b)
    {
        for (var p = 0; p < Gamepads.Max; p++)
            if (_padPressed[p * Buttons + (int)b]) return true;
        return false;
    }

    public bool WasGamepadReleased(GamepadButton b)
    {
        for (var p = 0; p < Gamepads.Max; p++)
            if (_padReleased[p * Buttons + (int)b]) return true;
        return false;
    }

    /// <summary>The axis of the pad pushed furthest along it.</summary>
    public float GamepadAxisValue(GamepadAxis axis)
    {
        var best = 0f;
        for (var p = 0; p < Gamepads.Max; p++)
        {
            var v = _axes[p * (int)GamepadAxis.Count + (int)axis];
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    public bool IsGamepadConnected(int pad) => _connected[pad];

    public bool AnyGamepadConnected => Array.IndexOf(_connected, true) >= 0;

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        LastDevice = InputDevice.Pointer;
        PointerHeld = true;
        _pendingWentDown = true;
        _pendingDownPosition = position;
    }

    public void PointerMove(Vector2 position)
    {
        if (position != PointerPosition) LastDevice = InputDevice.Pointer;
        PointerPosition = position;
    }

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        _pendingReleased = true;
        _pendingUpPosition = position;
    }

    public void AddWheel(float delta) => _pendingWheel += delta;

    public void KeyDown(Key key)
    {
        if (!_down[(int)key]) _pendingPressed[(int)key]++;
        _down[(int)key] = true;
        LastDevice = InputDevice.Keyboard;
    }

    public void KeyUp(Key key)
    {
        if (_down[(int)key]) _keyPendingReleased[(int)key]++;
        _down[(int)key] = false;
    }

    /// <summary>A press and release between two frames, as a tap of a key.</summary>
    public void TapKey(Key key)
    {
        _pendingPressed[(int)key]++;
        _keyPendingReleased[(int)key]++;
        LastDevice = InputDevice.Keyboard;
    }

    public void GamepadDown(int pad, GamepadButton b)
    {
        var i = pad * Buttons + (int)b;
        if (!_padDown[i]) _padPendingPressed[i] = true;
        _padDown[i] = true;
        _connected[pad] = true;
        LastDevice = InputDevice.Gamepad;
    }

    public void GamepadUp(int pad, GamepadButton b)
    {
        var i = pad * Buttons + (int)b;
        if (_padDown[i]) _padPendingReleased[i] = true;
        _padDown[i] = false;
    }

    public void TapGamepad(int pad, GamepadButton b)
    {
        var i = pad * Buttons + (int)b;
        _padPendingPressed[i] = true;
        _padPendingReleased[i] = true;
        _connected[pad] = true;
        LastDevice = InputDevice.Gamepad;
    }

    /// <summary>Sticks past a small dead zone count as the pad being used.</summary>
    public void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        _axes[pad * (int)GamepadAxis.Count + (int)axis] = value;
        if (MathF.Abs(value) > 0.5f && axis <= GamepadAxis.RightY) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>A pad pulled out lets go of everything it held.</summary>
    public void SetGamepadConnected(int pad, bool connected)
    {
        if (_connected[pad] == connected) return;
        _connected[pad] = connected;
        if (connected) return;
        for (var b = 0; b < Buttons; b++) GamepadUp(pad, (GamepadButton)b);
        Array.Clear(_axes, pad * (int)GamepadAxis.Count, (int)GamepadAxis.Count);
    }

    /// <summary>Edges fed since the last frame began become this frame's. The world calls it at the start of each frame.</summary>
    public void BeginFrame()
    {
        PointerWentDown = _pendingWentDown;
        PointerReleased = _pendingReleased;
        if (_pendingWentDown) PointerDownPosition = _pendingDownPosition;
        if (_pendingReleased) PointerUpPosition = _pendingUpPosition;
        Wheel = _pendingWheel;
        for (var k = 0; k < _pressed.Length; k++)
        {
            // One press and the release after it per frame; the rest wait their turn.
            _pressed[k] = _pendingPressed[k] > 0;
            if (_pressed[k]) _pendingPressed[k]--;
            _keyReleased[k] = _keyPendingReleased[k] > 0;
            if (_keyReleased[k]) _keyPendingReleased[k]--;
        }
        Array.Copy(_padPendingPressed, _padPressed, _padPressed.Length);
        Array.Copy(_padPendingReleased, _padReleased, _padReleased.Length);
        Array.Clear(_padPendingPressed);
        Array.Clear(_padPendingReleased);
        _pendingWentDown = false;
        _pendingReleased = false;
        _pendingWheel = 0f;
    }
}

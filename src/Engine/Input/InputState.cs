using System.Numerics;

namespace Emberfist.Engine.Input;

/// <summary>
/// The pointer and keyboard as one frame sees them. The platform, a test or a bot feeds it at any time;
/// edges (went down, released, key pressed) fed after a frame's start are kept for the next frame, so none is lost.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _pendingPressed = new bool[(int)Key.Count];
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

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerHeld = true;
        _pendingWentDown = true;
        _pendingDownPosition = position;
    }

    public void PointerMove(Vector2 position) => PointerPosition = position;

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
        if (!_down[(int)key]) _pendingPressed[(int)key] = true;
        _down[(int)key] = true;
    }

    public void KeyUp(Key key) => _down[(int)key] = false;

    /// <summary>A press and release between two frames, as a tap of a key.</summary>
    public void TapKey(Key key)
    {
        _pendingPressed[(int)key] = true;
    }

    /// <summary>Edges fed since the last frame began become this frame's. The world calls it at the start of each frame.</summary>
    public void BeginFrame()
    {
        PointerWentDown = _pendingWentDown;
        PointerReleased = _pendingReleased;
        if (_pendingWentDown) PointerDownPosition = _pendingDownPosition;
        if (_pendingReleased) PointerUpPosition = _pendingUpPosition;
        Wheel = _pendingWheel;
        Array.Copy(_pendingPressed, _pressed, _pressed.Length);
        _pendingWentDown = false;
        _pendingReleased = false;
        _pendingWheel = 0f;
        Array.Clear(_pendingPressed);
    }
}

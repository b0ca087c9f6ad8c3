using System.Numerics;

namespace Emberfist.Engine.Input;

/// <summary>
/// The pointer and keyboard as one frame sees them. The platform (or a test) feeds it between frames;
/// edges (went down, released, key pressed) are latched until a frame has consumed them.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];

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
        PointerWentDown = true;
        PointerDownPosition = position;
    }

    public void PointerMove(Vector2 position) => PointerPosition = position;

    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerReleased = true;
        PointerUpPosition = position;
    }

    public void AddWheel(float delta) => Wheel += delta;

    public void KeyDown(Key key)
    {
        if (!_down[(int)key]) _pressed[(int)key] = true;
        _down[(int)key] = true;
    }

    public void KeyUp(Key key) => _down[(int)key] = false;

    /// <summary>A press and release between two frames, as a tap of a key.</summary>
    public void TapKey(Key key)
    {
        _pressed[(int)key] = true;
    }

    internal void EndFrame()
    {
        PointerWentDown = false;
        PointerReleased = false;
        Wheel = 0f;
        Array.Clear(_pressed);
    }
}

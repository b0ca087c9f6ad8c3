using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Emberfist.Engine.Raylib;

internal sealed class RaylibRawInput : IRawInput
{
    private readonly bool[] _queued = new bool[512];

    /// <summary>
    /// Drains Raylib's queue of key presses. A key pressed and released between two polls never shows as
    /// down, but it is in the queue. (The mouse has no such queue: a click shorter than a frame is lost.)
    /// </summary>
    public void Poll()
    {
        Array.Clear(_queued);
        int key;
        while ((key = RL.GetKeyPressed()) != 0)
            if ((uint)key < (uint)_queued.Length) _queued[key] = true;
    }

    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);
    public bool IsKeyPressed(KeyboardKey key) => ((uint)key < (uint)_queued.Length && _queued[(int)key]) || RL.IsKeyPressed(key);
    public Vector2 MousePosition => RL.GetMousePosition();
    public bool MouseLeftDown => RL.IsMouseButtonDown(MouseButton.Left);
    public int TouchCount => RL.GetTouchPointCount();
    public Vector2 TouchPosition => RL.GetTouchPosition(0);
    public float Wheel => RL.GetMouseWheelMove();
}

using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Engine.Host;

/// <summary>One key going down or up, and whether an Alt key was held at that moment.</summary>
public readonly record struct KeyEdge(Key Key, bool Down, bool Alt = false);

/// <summary>
/// What the platform reports once per drawn frame, after the backend has polled it, in our own keys and buttons.
/// "Pressed" and "released" are edges since the last poll; a backend that queues events reports a tap shorter than a
/// frame as pressed (and released) even though it never shows as down.
/// </summary>
public interface IRawInput
{
    bool IsKeyDown(Key key);

    /// <summary>Every key edge since the last poll, in the order they happened: two presses of one key are two presses.</summary>
    ReadOnlySpan<KeyEdge> KeyEdges { get; }

    /// <summary>The mouse, in window pixels.</summary>
    Vector2 PointerPosition { get; }
    bool IsPointerDown(PointerButton button);
    bool WasPointerPressed(PointerButton button);
    bool WasPointerReleased(PointerButton button);

    int TouchCount { get; }
    /// <summary>The first touch, in window pixels.</summary>
    Vector2 TouchPosition { get; }

    /// <summary>Wheel steps this frame; positive away from the player.</summary>
    float Wheel { get; }

    /// <summary>Pads 0 to <see cref="Gamepads.Max"/> - 1.</summary>
    bool IsGamepadConnected(int pad);
    bool IsGamepadDown(int pad, GamepadButton button);
    bool WasGamepadPressed(int pad, GamepadButton button);
    float GamepadAxis(int pad, GamepadAxis axis);
}

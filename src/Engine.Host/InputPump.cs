using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Engine.Host;

[Flags]
public enum HostCommand
{
    None = 0,
    ToggleFullscreen = 1,
}

/// <summary>
/// Feeds one drawn frame's input into the world's InputState. InputState latches the edges, so a press
/// seen on a frame that runs no logic step is still there for the next step.
/// </summary>
public sealed class InputPump
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private bool _pointerHeld;
    private bool _touching;
    private Vector2 _lastTouch;

    /// <summary>Pointer presses fed to the game since the start, taps shorter than a frame among them.</summary>
    public int PointerPresses { get; private set; }

    /// <summary>Presses, releases and wheel turns fed since the last logic step, and the drawn frame that fed the first of them (-1: none).</summary>
    internal int EdgesWaiting { get; set; }
    internal long FirstEdgeFrame { get; set; } = -1;

    /// <summary>Leave the pointer to something else (a bot playing through the same input).</summary>
    public bool IgnorePointer { get; set; }

    public HostCommand Feed(IRawInput raw, Letterbox box, InputState input)
    {
        var commands = HostCommand.None;
        if (!IgnorePointer) FeedPointer(raw, box, input);

        var wheel = raw.Wheel;
        if (wheel != 0f)
        {
            input.AddWheel(wheel);
            EdgesWaiting++;
        }

        FeedPads(raw, input);
        return FeedKeys(raw, input, commands);
    }

    private readonly bool[] _padDown = new bool[Gamepads.Max * (int)GamepadButton.Count];

    // Pads come and go at any time: one plugged in starts feeding on its first poll, one pulled lets go of its buttons.
    private void FeedPads(IRawInput raw, InputState input)
    {
        for (var pad = 0; pad < Gamepads.Max; pad++)
        {
            var connected = raw.IsGamepadConnected(pad);
            input.SetGamepadConnected(pad, connected);
            if (!connected)
            {
                Array.Clear(_padDown, pad * (int)GamepadButton.Count, (int)GamepadButton.Count);
                continue;
            }
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            {
                var i = pad * (int)GamepadButton.Count + (int)b;
                var pressed = raw.WasGamepadPressed(pad, b);
                var down = raw.IsGamepadDown(pad, b);
                if (pressed || (down && !_padDown[i]))
                {
                    input.GamepadDown(pad, b);
                    EdgesWaiting++;
                }
                if (!down && (_padDown[i] || pressed))
                {
                    input.GamepadUp(pad, b);
                    if (!pressed) EdgesWaiting++;
                }
                _padDown[i] = down;
            }
            for (var a = (GamepadAxis)0; a < GamepadAxis.Count; a++) input.SetGamepadAxis(pad, a, raw.GamepadAxis(pad, a));
        }
    }

    private void FeedPointer(IRawInput raw, Letterbox box, InputState input)
    {
        // The first touch and the left mouse button are the same pointer.
        var touching = raw.TouchCount > 0;
        if (touching) _lastTouch = raw.TouchPosition;
        var held = touching || raw.IsPointerDown(PointerButton.Left);
        // A click that began and ended between two polls shows only as edges: it still goes down and up.
        var tapped = !held && !_pointerHeld && raw.WasPointerPressed(PointerButton.Left);
        // A lifted finger has no position of its own: it comes up where it last was.
        var pos = box.WindowToDesign(touching || (_touching && !held) ? _lastTouch : raw.PointerPosition);
        _touching = touching;
        if (tapped || (held && !_pointerHeld))
        {
            PointerPresses++;
            EdgesWaiting++;
        }
        if (tapped)
        {
            input.PointerDown(pos);
            input.PointerUp(pos);
        }
        else if (held && !_pointerHeld) input.PointerDown(pos);
        else if (!held && _pointerHeld)
        {
            // A button acts when the click ends.
            input.PointerUp(pos);
            EdgesWaiting++;
        }
        else input.PointerMove(pos);
        _pointerHeld = held;
    }

    private HostCommand FeedKeys(IRawInput raw, InputState input, HostCommand commands)
    {
        // Edges in order, each with the Alt it had: a burst of Alt+Enter that is all up again by the poll is still Alt+Enter.
        foreach (var edge in raw.KeyEdges)
        {
            var k = edge.Key;
            if (edge.Down && (k == Key.F11 || (k == Key.Enter && edge.Alt)))
            {
                // The window's own keys; the game never sees them.
                commands |= HostCommand.ToggleFullscreen;
                continue;
            }
            if (edge.Down)
            {
                input.KeyDown(k);
                EdgesWaiting++;
            }
            else if (_down[(int)k])
            {
                input.KeyUp(k);
                EdgesWaiting++;
            }
            _down[(int)k] = edge.Down;
        }
        // A release that never came as an edge (the window lost the keyboard) still lets go; keys a bot holds are its own.
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (_down[(int)k] && !raw.IsKeyDown(k))
            {
                input.KeyUp(k);
                _down[(int)k] = false;
            }
        return commands;
    }
}

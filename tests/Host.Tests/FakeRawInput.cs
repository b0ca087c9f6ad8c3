/*
 * Serves a frame of input from sets, lists and properties that a test fills by hand. Press and
 * Release keep the held keys and queue an edge when a key really changes state; pointer and
 * gamepad presses are not derived from what is held, so a test fills those sets itself. NextFrame
 * drops edges but not held state, so it must run before a new frame's input is set, or that input
 * is lost.
 */
using System.Numerics;
using Emberfist.Engine.Host;
using Emberfist.Engine.Input;

namespace Emberfist.Host.Tests;

/// <summary>Input as a backend would report it for one frame; <see cref="NextFrame"/> clears the edges.</summary>
public sealed class FakeRawInput : IRawInput
{
    public HashSet<Key> Down { get; } = new();
    public List<KeyEdge> Edges { get; } = new();
    public HashSet<PointerButton> Buttons { get; } = new();
    public HashSet<PointerButton> ButtonPresses { get; } = new();
    public HashSet<PointerButton> ButtonReleases { get; } = new();

    public bool IsKeyDown(Key key) => Down.Contains(key);
    /// <summary>
    /// Copied on each read, so a span taken earlier keeps its edges after NextFrame clears the
    /// list.
    /// </summary>
    public ReadOnlySpan<KeyEdge> KeyEdges => Edges.ToArray();
    public Vector2 PointerPosition { get; set; }
    public bool IsPointerDown(PointerButton button) => Buttons.Contains(button);
    public bool WasPointerPressed(PointerButton button) => ButtonPresses.Contains(button);
    public bool WasPointerReleased(PointerButton button) => ButtonReleases.Contains(button);
    public int TouchCount { get; set; }
    public Vector2 TouchPosition { get; set; }
    public float Wheel { get; set; }
    public HashSet<int> Pads { get; } = new();
    public HashSet<(int, GamepadButton)> PadDown { get; } = new();
    public HashSet<(int, GamepadButton)> PadPressed { get; } = new();
    public Dictionary<(int, GamepadAxis), float> Axes { get; } = new();

    public bool IsGamepadConnected(int pad) => Pads.Contains(pad);
    public bool IsGamepadDown(int pad, GamepadButton button) => PadDown.Contains((pad, button));
    public bool WasGamepadPressed(int pad, GamepadButton button) => PadPressed.Contains((pad, button));
    public float GamepadAxis(int pad, GamepadAxis axis) => Axes.GetValueOrDefault((pad, axis));

    public void Press(Key k)
    {
        // A key already down adds no second edge. The set changes first, so pressing LeftAlt
        // itself reports Alt as held, and releasing it reports it as not held.
        if (Down.Add(k)) Edges.Add(new KeyEdge(k, true, Down.Contains(Key.LeftAlt)));
    }

    public void Release(Key k)
    {
        if (Down.Remove(k)) Edges.Add(new KeyEdge(k, false, Down.Contains(Key.LeftAlt)));
    }

    /// <summary>Down and up again before the poll.</summary>
    public void Tap(Key k)
    {
        Press(k);
        Release(k);
    }

    public void NextFrame()
    {
        Edges.Clear();
        PadPressed.Clear();
        ButtonPresses.Clear();
        ButtonReleases.Clear();
    }
}

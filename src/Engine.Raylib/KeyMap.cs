/*
 * Builds a table once, when the type is first used, with one row of Raylib keys per game key,
 * indexed by the key's integer value. Lookups then read that table without allocating.
 */
using Emberfist.Engine.Input;
using Raylib_cs;

namespace Emberfist.Engine.Raylib;

/// <summary>Raylib keys behind each of our keys. Both shifts, alts and ctrls, and keypad digits, fold onto one key.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[][] Map = Build();

    /// <summary>Every game key's Raylib keys, by game key.</summary>
    public static ReadOnlySpan<KeyboardKey[]> All => Map;

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison rejects both
    /// ends and gives an empty span.
    /// </summary>
    public static ReadOnlySpan<KeyboardKey> For(Key key) =>
        (uint)key < (uint)Map.Length ? Map[(int)key] : ReadOnlySpan<KeyboardKey>.Empty;

    private static KeyboardKey[][] Build()
    {
        var map = new KeyboardKey[(int)Key.Count][];
        // Rows start empty, not null, so a key left unassigned below still yields a span of length
        // 0.
        for (var i = 0; i < map.Length; i++) map[i] = [];

        // Relies on both enums numbering A to Z consecutively.
        for (var i = 0; i < 26; i++) map[(int)Key.A + i] = [KeyboardKey.A + i];
        // For i = 7, Digit7 gets Seven and Kp7.
        for (var i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = [KeyboardKey.Zero + i, KeyboardKey.Kp0 + i];

        map[(int)Key.Escape] = [KeyboardKey.Escape];
        map[(int)Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter];
        map[(int)Key.Space] = [KeyboardKey.Space];
        map[(int)Key.Tab] = [KeyboardKey.Tab];
        map[(int)Key.Backspace] = [KeyboardKey.Backspace];
        map[(int)Key.Left] = [KeyboardKey.Left];
        map[(int)Key.Right] = [KeyboardKey.Right];
        map[(int)Key.Up] = [KeyboardKey.Up];
        map[(int)Key.Down] = [KeyboardKey.Down];
        map[(int)Key.LeftShift] = [KeyboardKey.LeftShift, KeyboardKey.RightShift];
        map[(int)Key.LeftAlt] = [KeyboardKey.LeftAlt, KeyboardKey.RightAlt];
        map[(int)Key.LeftControl] = [KeyboardKey.LeftControl, KeyboardKey.RightControl];
        // F1 to F12 must likewise be consecutive in both enums.
        for (var i = 0; i < 12; i++) map[(int)Key.F1 + i] = [KeyboardKey.F1 + i];
        map[(int)Key.PageUp] = [KeyboardKey.PageUp];
        map[(int)Key.PageDown] = [KeyboardKey.PageDown];
        map[(int)Key.Home] = [KeyboardKey.Home];
        map[(int)Key.End] = [KeyboardKey.End];
        map[(int)Key.Minus] = [KeyboardKey.Minus, KeyboardKey.KpSubtract];
        map[(int)Key.Period] = [KeyboardKey.Period, KeyboardKey.KpDecimal];
        map[(int)Key.Delete] = [KeyboardKey.Delete];
        return map;
    }
}

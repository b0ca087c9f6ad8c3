using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Art.Font;

/// <summary>
/// Pad buttons as letters of the game's font, so a prompt is one label whatever the device: face buttons are a ring
/// round their letter, shoulders, triggers and the stick clicks a capsule round two letters, the d-pad a ring round
/// an arrow. They live in the private-use block, one per button in button order.
/// </summary>
public static class PadGlyphs
{
    public const char First = '\uE000';

    public static char For(GamepadButton b) => (char)(First + (int)b);

    public static string Text(GamepadButton b) => For(b).ToString();

    internal static readonly string Characters = new([.. Enumerable.Range(0, (int)GamepadButton.Count).Select(i => (char)(First + i))]);

    private const float Mid = 45f;
    private const float Inner = 0.5f;

    internal static GlyphShape Make(char c, Func<char, GlyphShape> letter)
    {
        var b = (GamepadButton)(c - First);
        var wide = b is GamepadButton.LeftShoulder or GamepadButton.RightShoulder or GamepadButton.LeftTrigger
            or GamepadButton.RightTrigger or GamepadButton.LeftStick or GamepadButton.RightStick or GamepadButton.Back or GamepadButton.Start;
        var shape = new GlyphShape(c, wide ? 112 : 92);
        var pen = new GlyphPen(shape, 5f);
        if (wide) pen.Line(30, 14, 82, 14).A(82, Mid, 31, 31, 90, -90).L(30, 76).A(30, Mid, 31, 31, 270, 90);
        else pen.A(46, Mid, 36, 36, 0, 360);

        switch (b)
        {
            case GamepadButton.A: Inset(pen, letter('A'), 46); break;
            case GamepadButton.B: Inset(pen, letter('B'), 46); break;
            case GamepadButton.X: Inset(pen, letter('X'), 46); break;
            case GamepadButton.Y: Inset(pen, letter('Y'), 46); break;
            case GamepadButton.LeftShoulder: Pair(pen, letter, 'L', 'B'); break;
            case GamepadButton.RightShoulder: Pair(pen, letter, 'R', 'B'); break;
            case GamepadButton.LeftTrigger: Pair(pen, letter, 'L', 'T'); break;
            case GamepadButton.RightTrigger: Pair(pen, letter, 'R', 'T'); break;
            case GamepadButton.LeftStick: Pair(pen, letter, 'L', '3'); break;
            case GamepadButton.RightStick: Pair(pen, letter, 'R', '3'); break;
            case GamepadButton.Start:
                // Three bars, the menu sign.
                pen.Radius = 4f;
                pen.Line(40, 33, 72, 33);
                pen.Line(40, 45, 72, 45);
                pen.Line(40, 57, 72, 57);
                break;
            case GamepadButton.Back:
                pen.Radius = 4f;
                pen.Line(66, 30, 46, 45, 66, 60);
                break;
            default:
                // The d-pad: an arrow pointing the way, in its ring.
                pen.Radius = 4.5f;
                var d = b switch
                {
                    GamepadButton.DPadUp => new Vector2(0, -1),
                    GamepadButton.DPadDown => new Vector2(0, 1),
                    GamepadButton.DPadLeft => new Vector2(-1, 0),
                    _ => new Vector2(1, 0),
                };
                var side = new Vector2(-d.Y, d.X);
                var tip = new Vector2(46, Mid) + d * 18f;
                var tail = new Vector2(46, Mid) - d * 18f;
                pen.Line(tail.X, tail.Y, tip.X, tip.Y);
                var w1 = tip - d * 11f + side * 11f;
                var w2 = tip - d * 11f - side * 11f;
                pen.Line(w1.X, w1.Y, tip.X, tip.Y, w2.X, w2.Y);
                break;
        }
        return shape;
    }

    private static void Pair(GlyphPen into, Func<char, GlyphShape> letter, char first, char second)
    {
        var a = letter(first);
        var b = letter(second);
        var width = (a.Advance + b.Advance) * Inner;
        var left = 56f - width / 2f;
        Inset(into, a, left + a.Advance * Inner / 2f);
        Inset(into, b, left + a.Advance * Inner + b.Advance * Inner / 2f);
    }

    // The letter at half size, its advance centred on x and its caps centred on the ring.
    private static void Inset(GlyphPen into, GlyphShape letter, float x) =>
        into.Copy(letter, Inner, x - letter.Advance * Inner / 2f, Mid - 45f * Inner, minRadius: 3.5f, weight: 0.7f);
}

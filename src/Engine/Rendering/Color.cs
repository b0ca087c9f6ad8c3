/*
 * Holds an 8-bit RGBA colour as an immutable value and derives new ones by parsing, blending,
 * tinting and scaling.
 */
using System.Globalization;

namespace Emberfist.Engine;

public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        // Reads the two hex digits at i, so "#ff8000" gives P(0) = 255, P(2) = 128 and P(4) = 0.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return s.Length switch
        {
            6 => new Color(P(0), P(2), P(4)),
            8 => new Color(P(0), P(2), P(4), P(6)),
            _ => throw new FormatException($"Bad colour '{hex}'."),
        };
    }

    public Color WithAlpha(byte a) => this with { A = a };

    public Color WithAlpha(float a) => this with { A = ToByte(a * 255f) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps L's result between its two channel values, so its cast to byte cannot overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }

    /// <summary>
    /// Tints per channel in int arithmetic, rounding down: 200 * 128 / 255 gives 100, and white
    /// changes nothing.
    /// </summary>
    public static Color operator *(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Alpha is kept; 200 scaled by 1.5 stops at 255.
    /// </summary>
    public Color Scale(float k) => new(ToByte(R * k), ToByte(G * k), ToByte(B * k), A);

    private static byte L(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}

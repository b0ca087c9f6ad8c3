/*
 * Gives the painter its colours: arithmetic on straight-alpha values, and paints that answer with
 * a colour for a point. The linear and radial paints here reduce the point to one number, 0 at the
 * start and 1 at the end, and let a Gradient look it up among its stops. CelStyle.Of derives a
 * part's shadow and rim from one base colour through Shade and Lit.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Emberfist.Engine;

namespace Emberfist.Art;

/// <summary>Colour as straight (not premultiplied) RGBA floats in 0..1, the painter's working unit.</summary>
public static class Rgba
{
    public static Vector4 Of(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static Vector4 Hex(string hex) => Of(Color.Hex(hex));

    /// <summary>
    /// Replaces the alpha rather than multiplying it, so any earlier transparency is lost.
    /// </summary>
    public static Vector4 A(this Vector4 c, float alpha) => c with { W = alpha };

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Darker and bluer: the dusk ambient that fills every shadow.</summary>
    public static Vector4 Shade(Vector4 c, float k = 1f)
    {
        // White becomes (0.61, 0.54, 0.75) and black (0.03, 0.02, 0.09). Mix clamps k, so 1.6
        // gives the same as 1.
        var s = new Vector4(c.X * 0.58f + 0.03f, c.Y * 0.52f + 0.02f, c.Z * 0.66f + 0.09f, c.W);
        return Mix(c, s, k);
    }

    /// <summary>Lighter and warmer: the ember key light.</summary>
    public static Vector4 Lit(Vector4 c, float k = 1f)
    {
        var l = new Vector4(c.X * 0.55f + 0.47f, c.Y * 0.55f + 0.42f, c.Z * 0.55f + 0.34f, c.W);
        return Mix(c, l, k);
    }

    /// <summary>
    /// Alpha stays as it is, and nothing is clamped: a k above 1 can push channels past 1.
    /// </summary>
    public static Vector4 Scale(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
}

public abstract class Paint
{
    public abstract Vector4 At(float x, float y);
}

public sealed class Solid(Vector4 color) : Paint
{
    private readonly Vector4 _c = color;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y) => _c;
}

/// <summary>Colour stops along 0..1.</summary>
public sealed class Gradient
{
    private readonly float[] _t;
    private readonly Vector4[] _c;

    /// <summary>
    /// Needs at least one stop, in rising T order: At scans them as given, and nothing here sorts
    /// or checks them.
    /// </summary>
    public Gradient(params (float T, Vector4 Color)[] stops)
    {
        _t = new float[stops.Length];
        _c = new Vector4[stops.Length];
        for (var i = 0; i < stops.Length; i++) (_t[i], _c[i]) = stops[i];
    }

    public Gradient(Vector4 from, Vector4 to) : this((0f, from), (1f, to)) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector4 At(float t)
    {
        var ts = _t;
        if (t <= ts[0]) return _c[0];
        for (var i = 1; i < ts.Length; i++)
        {
            if (t <= ts[i])
            {
                var span = ts[i] - ts[i - 1];
                // With stops at 0.65 and 1, t = 0.825 gives k = 0.5. A span near zero skips the
                // division and takes the later colour.
                var k = span > 1e-6f ? (t - ts[i - 1]) / span : 1f;
                return _c[i - 1] + (_c[i] - _c[i - 1]) * k;
            }
        }
        return _c[^1];
    }
}

public sealed class LinearGradient : Paint
{
    private readonly float _x0, _y0, _dx, _dy;
    private readonly Gradient _g;

    public LinearGradient(float x0, float y0, float x1, float y1, Gradient g)
    {
        _x0 = x0; _y0 = y0; _g = g;
        float ex = x1 - x0, ey = y1 - y0, ee = ex * ex + ey * ey;
        // Dividing by the squared length makes the dot product in At a fraction of the way: from y
        // 10 to 246, y = 128 gives 0.5. Coinciding ends give 0 everywhere.
        _dx = ee > 0 ? ex / ee : 0; _dy = ee > 0 ? ey / ee : 0;
    }

    public static LinearGradient Vertical(float y0, float y1, Gradient g) => new(0, y0, 0, y1, g);

    public override Vector4 At(float x, float y) => _g.At((x - _x0) * _dx + (y - _y0) * _dy);
}

public sealed class RadialGradient(float cx, float cy, float r, Gradient g) : Paint
{
    /// <summary>
    /// The floor on r keeps a zero radius from dividing by zero.
    /// </summary>
    private readonly float _cx = cx, _cy = cy, _inv = 1f / MathF.Max(r, 1e-3f);
    private readonly Gradient _g = g;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        return _g.At(MathF.Sqrt(dx * dx + dy * dy) * _inv);
    }
}

/// <summary>Cel look of one part: outline, base, one shadow band away from the light, one lit rim toward it.</summary>
public readonly record struct CelStyle(Vector4 Base, Vector4 Shadow, Vector4 Light, Vector4 Line, float LineWidth, float ShadowDepth, float LightDepth)
{
    public static readonly Vector4 Ink = Rgba.Hex("#150d24");

    public static CelStyle Of(Vector4 baseColor, float shadowDepth = 6f, float lineWidth = 3f, float lightDepth = 2.5f) =>
        new(baseColor, Rgba.Shade(baseColor), Rgba.Lit(baseColor, 0.55f), Ink, lineWidth, shadowDepth, lightDepth);

    public CelStyle WithLine(float w) => this with { LineWidth = w };
}

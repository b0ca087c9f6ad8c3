using System.Numerics;

namespace Emberfist.Art;

/// <summary>One picture to paint: its canvas, where its pivot sits on that canvas, and which atlas it joins.</summary>
internal sealed class ArtItem
{
    public ArtItem(string name, string? group, int width, int height, Action<Canvas> paint)
    {
        Name = name;
        Group = group;
        Width = width;
        Height = height;
        Paint = paint;
    }

    public string Name { get; }

    /// <summary>Atlas the picture joins; null for a picture that becomes its own image (screen-sized backdrops).</summary>
    public string? Group { get; }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Runs twice, a measuring dry run and then for real (once per band for screens), so it must paint the same
    /// every time: seeded randomness only.
    /// </summary>
    public Action<Canvas> Paint { get; }

    /// <summary>Normalised on the canvas, y from the bottom; trimming moves it with the content.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = ArtGroups.PixelsPerUnit;
    public Vector4 Border { get; init; }

    /// <summary>Cut away clear margins. Off for nine-slices, bars and anything whose size is part of its meaning.</summary>
    public bool Trim { get; init; } = true;

    /// <summary>
    /// Cut further, to the pixels that stay visible in 8 bits (a soft glow measures wider than it shows). Only for
    /// pictures drawn at their pivot whose size nothing reads: body boxes are sized from idle frames, and interface
    /// pictures are stretched into their rectangles.
    /// </summary>
    public bool CutToVisible { get; init; }

    /// <summary>Row bands of a screen painted on separate workers; the painter must then stay local (no outline passes).</summary>
    public int Bands { get; init; } = 1;

    /// <summary>The part of the canvas that goes into the atlas.</summary>
    internal PixelBox Box;
}

/// <summary>Maps figure space (x forward, y up, origin at the feet) to canvas pixels, with scale and mirroring.</summary>
public readonly struct Xf(float originX, float originY, float scale = 1f, bool mirror = false)
{
    public float Ox { get; } = originX;
    public float Oy { get; } = originY;
    public float S { get; } = scale;
    public bool Mirror { get; } = mirror;

    public Vector2 P(float x, float y) => new(Ox + (Mirror ? -x : x) * S, Oy - y * S);

    public Vector2 P(Vector2 v) => P(v.X, v.Y);

    public float L(float len) => len * S;

    /// <summary>An angle given counter-clockwise in figure space, as the clockwise screen angle shapes take.</summary>
    public float A(float angle) => Mirror ? angle : -angle;

    public Xf Scaled(float k) => new(Ox, Oy, S * k, Mirror);

    public Vector2[] Poly(params Vector2[] figurePoints)
    {
        var r = new Vector2[figurePoints.Length];
        for (var i = 0; i < r.Length; i++) r[i] = P(figurePoints[i]);
        return r;
    }

    public Circle Circle(float x, float y, float r) { var p = P(x, y); return new Circle(p.X, p.Y, r * S); }

    public Circle Circle(Vector2 c, float r) => Circle(c.X, c.Y, r);

    public Ellipse Ellipse(float x, float y, float rx, float ry, float angle = 0f)
    {
        var p = P(x, y);
        return new Ellipse(p.X, p.Y, rx * S, ry * S, A(angle));
    }

    public Ellipse Ellipse(Vector2 c, float rx, float ry, float angle = 0f) => Ellipse(c.X, c.Y, rx, ry, angle);

    public Capsule Capsule(Vector2 a, Vector2 b, float ra, float rb) => new(P(a), P(b), ra * S, rb * S);

    public Capsule Capsule(Vector2 a, Vector2 b, float r) => new(P(a), P(b), r * S, r * S);

    public RoundRect Box(Vector2 c, float halfW, float halfH, float radius, float angle = 0f)
    {
        var p = P(c);
        return new RoundRect(p.X, p.Y, halfW * S, halfH * S, radius * S, A(angle));
    }

    public Polygon Polygon(float round, params Vector2[] figurePoints) => new(Poly(figurePoints), round * S);
}

internal static class V
{
    public static Vector2 Of(float x, float y) => new(x, y);

    public static Vector2 Rot(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public static Vector2 Polar(float angle, float len) => new(MathF.Cos(angle) * len, MathF.Sin(angle) * len);

    public static float Deg(float d) => d * MathF.PI / 180f;

    /// <summary>Two-bone reach: the middle joint for a limb from a to c, bending to the given side (+1 or -1).</summary>
    public static Vector2 Joint(Vector2 a, Vector2 c, float l1, float l2, float bend)
    {
        var d = c - a;
        var dist = Math.Clamp(d.Length(), 1e-3f, l1 + l2 - 1e-3f);
        var dir = Vector2.Normalize(d);
        var x = (l1 * l1 - l2 * l2 + dist * dist) / (2 * dist);
        var h = MathF.Sqrt(MathF.Max(l1 * l1 - x * x, 0f));
        var perp = new Vector2(-dir.Y, dir.X) * bend;
        return a + dir * x + perp * h;
    }
}

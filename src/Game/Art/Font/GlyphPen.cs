using System.Numerics;


namespace Emberfist.Art.Font;

/// <summary>One straight piece of a stroke: a capsule from A to B with radius R, in font units (100 = font size).</summary>
internal readonly record struct StrokePiece(Vector2 A, Vector2 B, float R);

/// <summary>A letter drawn as round-capped strokes along centre lines; curves are flattened into short pieces.</summary>
internal sealed class GlyphShape(char character, float advance)
{
    public char Character { get; } = character;

    /// <summary>Pen advance in font units.</summary>
    public float Advance { get; } = advance;

    public List<StrokePiece> Pieces { get; } = new();

    /// <summary>Ink bounds including the stroke radius, in font units; empty for a space.</summary>
    public (float X0, float Y0, float X1, float Y1) Bounds()
    {
        if (Pieces.Count == 0) return (0, 0, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in Pieces)
        {
            x0 = MathF.Min(x0, MathF.Min(p.A.X, p.B.X) - p.R);
            y0 = MathF.Min(y0, MathF.Min(p.A.Y, p.B.Y) - p.R);
            x1 = MathF.Max(x1, MathF.Max(p.A.X, p.B.X) + p.R);
            y1 = MathF.Max(y1, MathF.Max(p.A.Y, p.B.Y) + p.R);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>Moves every piece by (dx, dy).</summary>
    public void Shift(float dx, float dy)
    {
        var by = new Vector2(dx, dy);
        for (var i = 0; i < Pieces.Count; i++) Pieces[i] = Pieces[i] with { A = Pieces[i].A + by, B = Pieces[i].B + by };
    }
}

/// <summary>
/// Draws centre lines into a glyph: polylines, elliptical arcs and cubic curves, all at the current stroke radius.
/// Angles are in degrees, 0 to the right and 90 straight up, so a rising angle turns counter-clockwise on screen.
/// </summary>
internal sealed class GlyphPen
{
    private readonly GlyphShape _shape;
    private Vector2 _at;

    public GlyphPen(GlyphShape shape, float radius)
    {
        _shape = shape;
        Radius = radius;
    }

    public float Radius { get; set; }

    public GlyphPen M(float x, float y)
    {
        _at = new Vector2(x, y);
        return this;
    }

    public GlyphPen L(float x, float y)
    {
        var to = new Vector2(x, y);
        Piece(_at, to);
        _at = to;
        return this;
    }

    /// <summary>An arc of the ellipse around (cx, cy). It starts a stroke of its own at its first point: chained after a line, that line ends there.</summary>
    public GlyphPen A(float cx, float cy, float rx, float ry, float fromDeg, float toDeg)
    {
        var sweep = MathF.Abs(toDeg - fromDeg);
        // About one piece per 6 degrees: the flat between two points stays far under a pixel at the largest size.
        var n = Math.Max(2, (int)MathF.Ceiling(sweep / 6f));
        for (var i = 0; i <= n; i++)
        {
            var t = (fromDeg + (toDeg - fromDeg) * i / n) * MathF.PI / 180f;
            var p = new Vector2(cx + rx * MathF.Cos(t), cy - ry * MathF.Sin(t));
            if (i > 0) Piece(_at, p);
            _at = p;
        }
        return this;
    }

    /// <summary>Cubic curve from the pen through two control points to (x, y).</summary>
    public GlyphPen C(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = _at;
        Vector2 p1 = new(c1x, c1y), p2 = new(c2x, c2y), p3 = new(x, y);
        var length = Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3);
        var n = Math.Max(4, (int)MathF.Ceiling(length / 3f));
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1f - t;
            var p = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
            Piece(_at, p);
            _at = p;
        }
        return this;
    }

    /// <summary>
    /// Another glyph's strokes, scaled about the origin and moved by (dx, dy); turned half round about its advance and
    /// cap middle first when <paramref name="turn"/> is set. Stroke radii scale by <paramref name="weight"/> (the scale
    /// when not given) and keep at least <paramref name="minRadius"/>.
    /// </summary>
    public GlyphPen Copy(GlyphShape from, float scale = 1f, float dx = 0f, float dy = 0f, bool turn = false, float minRadius = 0f, float? weight = null)
    {
        var w = weight ?? scale;
        var pivot = new Vector2(from.Advance, FontGlyphs.Mid * 2f);
        var by = new Vector2(dx, dy);
        foreach (var p in from.Pieces)
        {
            var a = turn ? pivot - p.A : p.A;
            var b = turn ? pivot - p.B : p.B;
            _shape.Pieces.Add(new StrokePiece(a * scale + by, b * scale + by, MathF.Max(minRadius, p.R * w)));
        }
        return this;
    }

    public GlyphPen Dot(float x, float y, float r)
    {
        var p = new Vector2(x, y);
        _shape.Pieces.Add(new StrokePiece(p, p, r));
        _at = p;
        return this;
    }

    /// <summary>A polyline through x0, y0, x1, y1, ...</summary>
    public GlyphPen Line(params float[] xy)
    {
        M(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2) L(xy[i], xy[i + 1]);
        return this;
    }

    private void Piece(Vector2 a, Vector2 b)
    {
        if (_shape.Pieces.Count > 0 && a == b) return;
        _shape.Pieces.Add(new StrokePiece(a, b, Radius));
    }
}

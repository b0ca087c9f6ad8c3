using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Emberfist.Art;

/// <summary>Integer pixel box, x1/y1 exclusive.</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public PixelBox Intersect(PixelBox o) =>
        new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public static PixelBox Around(float x0, float y0, float x1, float y1, float grow) =>
        new((int)MathF.Floor(x0 - grow), (int)MathF.Floor(y0 - grow), (int)MathF.Ceiling(x1 + grow) + 1, (int)MathF.Ceiling(y1 + grow) + 1);
}

/// <summary>
/// A shape by its signed distance in pixels (negative inside). Coverage comes straight from the distance,
/// so every edge is anti-aliased for free and outlines, glows and cel bands reuse the same function.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(float x, float y);

    public abstract PixelBox Bounds { get; }

    /// <summary>Called by each drawing call with how far from the edge it needs true distances.</summary>
    public virtual void Prepare(float reach) { }

    public Union Or(Shape b) => new(this, b);

    public Blend Melt(Shape b, float k) => new(this, b, k);

    public Cut Minus(Shape b) => new(this, b);

    public Intersect And(Shape b) => new(this, b);

    public Ring Hollow(float width) => new(this, width);

    public static Polygon Poly(params Vector2[] points) => new(points);

    public static Polygon Poly(float round, params Vector2[] points) => new(points, round);

    protected static PixelBox Join(PixelBox p, PixelBox q) =>
        new(Math.Min(p.X0, q.X0), Math.Min(p.Y0, q.Y0), Math.Max(p.X1, q.X1), Math.Max(p.Y1, q.Y1));
}

public sealed class Circle(float cx, float cy, float r) : Shape
{
    public float Cx { get; } = cx;
    public float Cy { get; } = cy;
    public float R { get; } = r;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - Cx, dy = y - Cy;
        return MathF.Sqrt(dx * dx + dy * dy) - R;
    }

    public override PixelBox Bounds => PixelBox.Around(Cx - R, Cy - R, Cx + R, Cy + R, 1);
}

/// <summary>Ellipse, optionally turned by an angle in radians (clockwise on screen).</summary>
public sealed class Ellipse : Shape
{
    private readonly float _cx, _cy, _rx, _ry, _cos, _sin;

    public Ellipse(float cx, float cy, float rx, float ry, float angle = 0f)
    {
        _cx = cx; _cy = cy; _rx = MathF.Max(rx, 0.01f); _ry = MathF.Max(ry, 0.01f);
        _cos = MathF.Cos(angle); _sin = MathF.Sin(angle);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        float px = dx * _cos + dy * _sin, py = -dx * _sin + dy * _cos;
        // Gradient-scaled implicit distance: close to exact near the edge, which is all coverage needs.
        float ux = px / _rx, uy = py / _ry;
        float k0 = MathF.Sqrt(ux * ux + uy * uy);
        float vx = px / (_rx * _rx), vy = py / (_ry * _ry);
        float k1 = MathF.Sqrt(vx * vx + vy * vy);
        if (k1 < 1e-6f) return -MathF.Min(_rx, _ry);
        return k0 * (k0 - 1f) / k1;
    }

    public override PixelBox Bounds
    {
        get
        {
            var r = MathF.Max(_rx, _ry);
            return PixelBox.Around(_cx - r, _cy - r, _cx + r, _cy + r, 1);
        }
    }
}

/// <summary>Thick line with round caps; the radius may taper from one end to the other (limbs, tails, beams).</summary>
public sealed class Capsule(float ax, float ay, float bx, float by, float ra, float rb) : Shape
{
    public float Ax { get; } = ax;
    public float Ay { get; } = ay;
    public float Bx { get; } = bx;
    public float By { get; } = by;
    public float Ra { get; } = ra;
    public float Rb { get; } = rb;

    public Capsule(Vector2 a, Vector2 b, float ra, float rb) : this(a.X, a.Y, b.X, b.Y, ra, rb) { }

    public Capsule(Vector2 a, Vector2 b, float r) : this(a.X, a.Y, b.X, b.Y, r, r) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float px = x - Ax, py = y - Ay, ex = Bx - Ax, ey = By - Ay;
        float ee = ex * ex + ey * ey;
        float h = ee > 1e-6f ? Math.Clamp((px * ex + py * ey) / ee, 0f, 1f) : 0f;
        float dx = px - ex * h, dy = py - ey * h;
        return MathF.Sqrt(dx * dx + dy * dy) - (Ra + (Rb - Ra) * h);
    }

    public override PixelBox Bounds
    {
        get
        {
            var r = MathF.Max(Ra, Rb);
            return PixelBox.Around(MathF.Min(Ax, Bx) - r, MathF.Min(Ay, By) - r, MathF.Max(Ax, Bx) + r, MathF.Max(Ay, By) + r, 1);
        }
    }
}

/// <summary>Rectangle with rounded corners, centre and half sizes, optionally turned.</summary>
public sealed class RoundRect : Shape
{
    private readonly float _cx, _cy, _hw, _hh, _r, _cos, _sin;

    public RoundRect(float cx, float cy, float halfW, float halfH, float radius, float angle = 0f)
    {
        _cx = cx; _cy = cy; _hw = halfW; _hh = halfH;
        _r = MathF.Min(radius, MathF.Min(halfW, halfH));
        _cos = MathF.Cos(angle); _sin = MathF.Sin(angle);
    }

    public static RoundRect FromEdges(float x0, float y0, float x1, float y1, float radius) =>
        new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (x1 - x0) * 0.5f, (y1 - y0) * 0.5f, radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        float px = MathF.Abs(dx * _cos + dy * _sin), py = MathF.Abs(-dx * _sin + dy * _cos);
        float qx = px - _hw + _r, qy = py - _hh + _r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - _r;
    }

    public override PixelBox Bounds
    {
        get
        {
            var e = MathF.Sqrt(_hw * _hw + _hh * _hh);
            if (_sin == 0f) return PixelBox.Around(_cx - _hw, _cy - _hh, _cx + _hw, _cy + _hh, 1);
            return PixelBox.Around(_cx - e, _cy - e, _cx + e, _cy + e, 1);
        }
    }
}

/// <summary>
/// Any simple polygon (convex or not) by exact distance to its edges; the sign comes from an even-odd crossing test.
/// A rounding radius grows it outward with round corners. A coarse grid keeps each lookup to the few edges near
/// the point; it is built for the reach the drawing call asks for (<see cref="Shape.Prepare"/>), and distances
/// beyond that reach come back clamped to it, which no fill, line, band or glow within the reach can tell apart.
/// </summary>
public sealed class Polygon : Shape
{
    private int _cell = 4;

    // Per edge: start x, start y, edge x, edge y, 1 / |edge|^2.
    private readonly float[] _e;
    private readonly float _round;
    private readonly PixelBox _bounds;
    private readonly float _tx0, _ty0, _tx1, _ty1;

    private float _reach = -1f, _x0, _y0;
    private int _cols, _rows;
    private int[] _cellStart = [], _rowStart = [];
    private float[] _cellData = [], _rowData = [];

    public Polygon(Vector2[] points, float round = 0f)
    {
        _round = round;
        var n = points.Length;
        _e = new float[n * 5];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var v = points[i];
            x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
            float ex = points[j].X - v.X, ey = points[j].Y - v.Y, ee = ex * ex + ey * ey;
            _e[i * 5] = v.X; _e[i * 5 + 1] = v.Y; _e[i * 5 + 2] = ex; _e[i * 5 + 3] = ey; _e[i * 5 + 4] = ee > 1e-9f ? 1f / ee : 0f;
        }
        _bounds = PixelBox.Around(x0, y0, x1, y1, round + 1);
        _tx0 = x0; _ty0 = y0; _tx1 = x1; _ty1 = y1;
    }

    public override void Prepare(float reach)
    {
        if (reach <= _reach) return;
        _reach = reach;
        var n = _e.Length / 5;
        var r = reach + _round;
        // Wider reach, coarser cells: the index stays small while lookups still skip most edges.
        _cell = r > 12f ? 8 : 4;
        _x0 = _tx0 - r - 1;
        _y0 = _ty0 - r - 1;
        _cols = Math.Max(1, (int)MathF.Ceiling((_tx1 + r + 1 - _x0) / _cell));
        _rows = Math.Max(1, (int)MathF.Ceiling((_ty1 + r + 1 - _y0) / _cell));
        // Buckets in two passes (count, then fill); each bucket holds copies of its edges, so a lookup walks
        // one contiguous run of floats.
        var cellStart = new int[_cols * _rows + 1];
        var rowStart = new int[_rows + 1];
        for (var i = 0; i < n; i++)
        {
            float ax = _e[i * 5], ay = _e[i * 5 + 1], bx = ax + _e[i * 5 + 2], by = ay + _e[i * 5 + 3];
            for (int row = RowOf(MathF.Min(ay, by)), r1 = RowOf(MathF.Max(ay, by)); row <= r1; row++) rowStart[row + 1]++;
            int cx0 = ColOf(MathF.Min(ax, bx) - r), cx1 = ColOf(MathF.Max(ax, bx) + r);
            int cy0 = RowOf(MathF.Min(ay, by) - r), cy1 = RowOf(MathF.Max(ay, by) + r);
            for (var cy = cy0; cy <= cy1; cy++)
                for (var cx = cx0; cx <= cx1; cx++) cellStart[cy * _cols + cx + 1]++;
        }
        for (var k = 0; k < cellStart.Length - 1; k++) cellStart[k + 1] += cellStart[k];
        for (var k = 0; k < rowStart.Length - 1; k++) rowStart[k + 1] += rowStart[k];
        var cellFill = (int[])cellStart.Clone();
        var rowFill = (int[])rowStart.Clone();
        var cellData = new float[cellStart[^1] * 5];
        var rowData = new float[rowStart[^1] * 4];
        for (var i = 0; i < n; i++)
        {
            float ax = _e[i * 5], ay = _e[i * 5 + 1], bx = ax + _e[i * 5 + 2], by = ay + _e[i * 5 + 3];
            for (int row = RowOf(MathF.Min(ay, by)), r1 = RowOf(MathF.Max(ay, by)); row <= r1; row++)
                Array.Copy(_e, i * 5, rowData, rowFill[row]++ * 4, 4);
            int cx0 = ColOf(MathF.Min(ax, bx) - r), cx1 = ColOf(MathF.Max(ax, bx) + r);
            int cy0 = RowOf(MathF.Min(ay, by) - r), cy1 = RowOf(MathF.Max(ay, by) + r);
            for (var cy = cy0; cy <= cy1; cy++)
                for (var cx = cx0; cx <= cx1; cx++)
                    Array.Copy(_e, i * 5, cellData, cellFill[cy * _cols + cx]++ * 5, 5);
        }
        _cellStart = cellStart; _rowStart = rowStart; _cellData = cellData; _rowData = rowData;
    }

    // Drawing walks rows, asking about the same few heights (the pixel row and its light and shadow
    // offsets) again and again: the crossings of each recent height are kept so a lookup only counts them.
    private const int CacheSlots = 32;
    private float[] _cacheY = [];
    private float[][] _cacheXs = [];
    private int[] _cacheN = [];

    private float[] Crossings(float y, int row, out int n)
    {
        // Direct-mapped by the height's bits; a clash just recomputes.
        if (_cacheXs.Length == 0)
        {
            _cacheY = new float[CacheSlots];
            _cacheXs = new float[CacheSlots][];
            _cacheN = new int[CacheSlots];
        }
        var slot = (int)((uint)(BitConverter.SingleToInt32Bits(y) * -1640531535) >> 27);
        var xs = _cacheXs[slot];
        if (xs != null && _cacheY[slot] == y)
        {
            n = _cacheN[slot];
            return xs;
        }
        xs ??= _cacheXs[slot] = new float[_e.Length / 5];
        n = 0;
        var rd = _rowData;
        for (int k = _rowStart[row] * 4, end = _rowStart[row + 1] * 4; k < end; k += 4)
        {
            float viy = rd[k + 1], ey = rd[k + 3];
            bool c1 = y >= viy, c2 = y < viy + ey;
            if (c1 != c2) continue;
            xs[n++] = rd[k] + (y - viy) / ey * rd[k + 2];
        }
        _cacheY[slot] = y;
        _cacheN[slot] = n;
        return xs;
    }

    private int ColOf(float x) => Math.Clamp((int)((x - _x0) / _cell), 0, _cols - 1);

    private int RowOf(float y) => Math.Clamp((int)((y - _y0) / _cell), 0, _rows - 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        if (_reach < 0f) Prepare(16f);
        float fx = (x - _x0) / _cell, fy = (y - _y0) / _cell;
        if (fx < 0 || fy < 0 || fx >= _cols || fy >= _rows)
        {
            float ox = MathF.Max(MathF.Max(_tx0 - x, x - _tx1), 0f), oy = MathF.Max(MathF.Max(_ty0 - y, y - _ty1), 0f);
            return MathF.Sqrt(ox * ox + oy * oy) - _round;
        }
        int col = (int)fx, row = (int)fy;
        var inside = false;
        if (y >= _ty0 && y <= _ty1)
        {
            var xs = Crossings(y, row, out var n);
            for (var k = 0; k < n; k++)
                if (xs[k] > x) inside = !inside;
        }
        var reach = _reach + _round;
        var d = reach * reach;
        var cell = row * _cols + col;
        ref var cd = ref MemoryMarshal.GetArrayDataReference(_cellData);
        for (int k = _cellStart[cell] * 5, end = _cellStart[cell + 1] * 5; k < end; k += 5)
        {
            float wx = x - Unsafe.Add(ref cd, k), wy = y - Unsafe.Add(ref cd, k + 1);
            float ex = Unsafe.Add(ref cd, k + 2), ey = Unsafe.Add(ref cd, k + 3);
            float h = Math.Clamp((wx * ex + wy * ey) * Unsafe.Add(ref cd, k + 4), 0f, 1f);
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
        }
        return (inside ? -MathF.Sqrt(d) : MathF.Sqrt(d)) - _round;
    }

    public override PixelBox Bounds => _bounds;
}

public sealed class Union(Shape a, Shape b) : Shape
{
    private readonly Shape _a = a;
    private readonly Shape _b = b;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Prepare(float reach)
    {
        _a.Prepare(reach);
        _b.Prepare(reach);
    }

    public override float Distance(float x, float y) => MathF.Min(_a.Distance(x, y), _b.Distance(x, y));

    public override PixelBox Bounds
    {
        get => Join(_a.Bounds, _b.Bounds);
    }
}

/// <summary>Union that melts the seam over k pixels: blobby bodies read as one mass with one outline.</summary>
public sealed class Blend(Shape a, Shape b, float k) : Shape
{
    private readonly Shape _a = a;
    private readonly Shape _b = b;
    private readonly float _k = k;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Prepare(float reach)
    {
        _a.Prepare(reach);
        _b.Prepare(reach);
    }

    public override float Distance(float x, float y)
    {
        float da = _a.Distance(x, y), db = _b.Distance(x, y);
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / _k, 0f, 1f);
        return db + (da - db) * h - _k * h * (1f - h);
    }

    public override PixelBox Bounds
    {
        get => Join(_a.Bounds, _b.Bounds);
    }
}

/// <summary>A minus B: bites, holes, crescents.</summary>
public sealed class Cut(Shape a, Shape b) : Shape
{
    private readonly Shape _a = a;
    private readonly Shape _b = b;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Prepare(float reach)
    {
        _a.Prepare(reach);
        _b.Prepare(reach);
    }

    public override float Distance(float x, float y) => MathF.Max(_a.Distance(x, y), -_b.Distance(x, y));

    public override PixelBox Bounds => _a.Bounds;
}

public sealed class Intersect(Shape a, Shape b) : Shape
{
    private readonly Shape _a = a;
    private readonly Shape _b = b;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Prepare(float reach)
    {
        _a.Prepare(reach);
        _b.Prepare(reach);
    }

    public override float Distance(float x, float y) => MathF.Max(_a.Distance(x, y), _b.Distance(x, y));

    public override PixelBox Bounds => _a.Bounds.Intersect(_b.Bounds);
}

/// <summary>Hollow band of a shape: rings, frames, bubble rims.</summary>
public sealed class Ring(Shape a, float width) : Shape
{
    private readonly Shape _a = a;
    private readonly float _half = width * 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Prepare(float reach) => _a.Prepare(reach + _half * 2);

    public override float Distance(float x, float y) => MathF.Abs(_a.Distance(x, y) + _half) - _half;

    public override PixelBox Bounds => _a.Bounds;
}

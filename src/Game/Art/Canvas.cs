using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Emberfist.Art;

/// <summary>
/// Float RGBA picture, premultiplied, rows from the top. Every drawing call blends source-over (or adds) with
/// anti-aliased coverage and stays inside <see cref="Clip"/>, so a picture can be painted region by region
/// on several threads at once.
/// </summary>
public sealed class Canvas : IDisposable
{
    private float[] _px;
    private float[]? _scratch;

    // The painter's pool this canvas rents from, or none: each array goes back where it came from.
    private readonly ArrayPool<float>? _floats;
    private readonly ArrayPool<int>? _ints;

    /// <param name="measure">
    /// Paint nothing, only track <see cref="Dirty"/>: a dry run that tells where a picture will land before any
    /// pixel is painted, so the atlas can be packed first and painted straight into.
    /// </param>
    public Canvas(int width, int height, bool measure = false) : this(width, height, new PixelBox(0, 0, width, height), measure) { }

    private Canvas(int width, int height, PixelBox stored, bool measure)
    {
        Width = width;
        Height = height;
        Measuring = measure;
        (_floats, _ints) = PainterPool.Current;
        stored = stored.Intersect(new PixelBox(0, 0, width, height));
        _ox = stored.X0;
        _oy = stored.Y0;
        _sw = Math.Max(stored.X1 - stored.X0, 0);
        _stored = Math.Max(stored.Y1 - stored.Y0, 0);
        if (!measure)
        {
            _px = RentFloats(Math.Max(_sw * _stored * 4, 4));
            Array.Clear(_px, 0, _sw * _stored * 4);
        }
        else _px = [];
        Clip = Stored;
    }

    /// <summary>
    /// A canvas of a width x height picture that stores only one region of it and clips to that region: a
    /// painter runs unchanged while only the pixels that matter are kept (a picture's measured box, or one
    /// row band of a big screen painted on its own worker). Outline passes need a whole canvas.
    /// </summary>
    public static Canvas Region(int width, int height, PixelBox region) => new(width, height, region, false);

    public static Canvas Rows(int width, int height, int y0, int y1) => Region(width, height, new PixelBox(0, y0, width, y1));

    // The stored region: its top-left corner, its width and its row count.
    private readonly int _ox, _oy, _sw, _stored;

    private PixelBox Stored => new(_ox, _oy, _ox + _sw, _oy + _stored);

    public bool Measuring { get; }

    /// <summary>Everything drawn so far lies inside this box (it may hold clear margins too).</summary>
    public PixelBox Dirty { get; private set; }

    /// <summary>A blank canvas of the same size, mode, clip and light, to paint a part on its own.</summary>
    public Canvas NewLayer() => new(Width, Height, Stored, Measuring) { Clip = Clip, LightDir = LightDir };

    private bool Mark(PixelBox b)
    {
        if (!b.IsEmpty) Dirty = Dirty.IsEmpty ? b : new PixelBox(Math.Min(Dirty.X0, b.X0), Math.Min(Dirty.Y0, b.Y0), Math.Max(Dirty.X1, b.X1), Math.Max(Dirty.Y1, b.Y1));
        return Measuring;
    }

    private void NeedWhole()
    {
        if (_ox != 0 || _oy != 0 || _sw != Width || _stored != Height) throw new InvalidOperationException("This pass needs a whole canvas, not a region.");
    }

    public int Width { get; }
    public int Height { get; }
    public PixelBox Full => new(0, 0, Width, Height);

    private PixelBox _clip;

    /// <summary>Drawing outside this box is dropped; it never reaches past the stored region.</summary>
    public PixelBox Clip
    {
        get => _clip;
        set => _clip = value.Intersect(Stored);
    }

    /// <summary>Premultiplied R, G, B, A per pixel.</summary>
    public Span<float> Pixels => Measuring ? Span<float>.Empty : _px.AsSpan(0, _sw * _stored * 4);

    public void Dispose()
    {
        if (_px.Length == 0) return;
        ReturnFloats(_px);
        if (_scratch != null) ReturnFloats(_scratch);
        _px = [];
        _scratch = null;
    }

    public Vector4 Get(int x, int y)
    {
        var i = ((y - _oy) * _sw + x - _ox) * 4;
        var a = _px[i + 3];
        return a <= 0f ? Vector4.Zero : new Vector4(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    public float AlphaAt(int x, int y) => _px[((y - _oy) * _sw + x - _ox) * 4 + 3];

    private PixelBox Area(PixelBox b) => b.Intersect(Clip);

    // Shapes are walked in 4x4 tiles: one distance at the tile centre tells whether the whole tile is clear
    // or solid, so only tiles on an edge pay for per-pixel distances.
    private const int Tile = 4;
    private const float TileReach = 2.13f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Over(int i, Vector4 c, float cover)
    {
        var a = c.W * cover;
        if (a <= 0f) return;
        var px = _px;
        var k = 1f - a;
        px[i] = c.X * a + px[i] * k;
        px[i + 1] = c.Y * a + px[i + 1] * k;
        px[i + 2] = c.Z * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    /// <summary>Light adds up: overlapping glows burn toward white, the way energy should.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(int i, Vector4 c, float cover)
    {
        var a = c.W * cover;
        if (a <= 0f) return;
        var px = _px;
        px[i] = MathF.Min(px[i] + c.X * a, 1f);
        px[i + 1] = MathF.Min(px[i + 1] + c.Y * a, 1f);
        px[i + 2] = MathF.Min(px[i + 2] + c.Z * a, 1f);
        var na = a + px[i + 3] * (1f - a);
        // Keep colour <= alpha so the premultiplied pixel stays valid.
        px[i + 3] = MathF.Max(na, MathF.Max(px[i], MathF.Max(px[i + 1], px[i + 2])));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Vector4 color)
    {
        var b = Area(shape.Bounds);
        if (Mark(b)) return;
        shape.Prepare(4f);
        for (var ty = b.Y0; ty < b.Y1; ty += Tile)
            for (var tx = b.X0; tx < b.X1; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, b.X1), y1 = Math.Min(ty + Tile, b.Y1);
                var dc = shape.Distance((tx + x1) * 0.5f, (ty + y1) * 0.5f);
                if (dc - TileReach >= 0.5f) continue;
                var solid = dc + TileReach <= -0.5f;
                for (var y = ty; y < y1; y++)
                {
                    var row = (y - _oy) * _sw - _ox;
                    for (var x = tx; x < x1; x++)
                    {
                        if (solid) { Over((row + x) * 4, color, 1f); continue; }
                        var d = shape.Distance(x + 0.5f, y + 0.5f);
                        if (d >= 0.5f) continue;
                        Over((row + x) * 4, color, d <= -0.5f ? 1f : 0.5f - d);
                    }
                }
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint)
    {
        var b = Area(shape.Bounds);
        if (Mark(b)) return;
        shape.Prepare(4f);
        for (var ty = b.Y0; ty < b.Y1; ty += Tile)
            for (var tx = b.X0; tx < b.X1; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, b.X1), y1 = Math.Min(ty + Tile, b.Y1);
                var dc = shape.Distance((tx + x1) * 0.5f, (ty + y1) * 0.5f);
                if (dc - TileReach >= 0.5f) continue;
                var solid = dc + TileReach <= -0.5f;
                for (var y = ty; y < y1; y++)
                {
                    var row = (y - _oy) * _sw - _ox;
                    for (var x = tx; x < x1; x++)
                    {
                        float fx = x + 0.5f, fy = y + 0.5f;
                        var cover = 1f;
                        if (!solid)
                        {
                            var d = shape.Distance(fx, fy);
                            if (d >= 0.5f) continue;
                            if (d > -0.5f) cover = 0.5f - d;
                        }
                        Over((row + x) * 4, paint.At(fx, fy), cover);
                    }
                }
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Paint paint)
    {
        var b = Clip;
        if (Mark(b)) return;
        for (var y = b.Y0; y < b.Y1; y++)
        {
            var row = (y - _oy) * _sw - _ox;
            for (var x = b.X0; x < b.X1; x++) Over((row + x) * 4, paint.At(x + 0.5f, y + 0.5f), 1f);
        }
    }

    /// <summary>Centred stroke along the shape's edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stroke(Shape shape, float width, Vector4 color)
    {
        var half = width * 0.5f;
        var g = shape.Bounds;
        var grow = (int)MathF.Ceiling(half) + 1;
        var b = Area(new PixelBox(g.X0 - grow, g.Y0 - grow, g.X1 + grow, g.Y1 + grow));
        if (Mark(b)) return;
        shape.Prepare(width * 0.5f + 4f);
        for (var ty = b.Y0; ty < b.Y1; ty += Tile)
            for (var tx = b.X0; tx < b.X1; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, b.X1), y1 = Math.Min(ty + Tile, b.Y1);
                var dc = MathF.Abs(shape.Distance((tx + x1) * 0.5f, (ty + y1) * 0.5f)) - half;
                if (dc - TileReach >= 0.5f) continue;
                for (var y = ty; y < y1; y++)
                {
                    var row = (y - _oy) * _sw - _ox;
                    for (var x = tx; x < x1; x++)
                    {
                        var d = MathF.Abs(shape.Distance(x + 0.5f, y + 0.5f)) - half;
                        if (d >= 0.5f) continue;
                        Over((row + x) * 4, color, d <= -0.5f ? 1f : 0.5f - d);
                    }
                }
            }
    }

    public static readonly Vector2 LightFromLeft = Vector2.Normalize(new Vector2(-0.45f, -0.9f));
    public static readonly Vector2 LightFromRight = Vector2.Normalize(new Vector2(0.45f, -0.9f));

    /// <summary>Toward the light, on screen. Characters take it from above their facing side so faces stay lit.</summary>
    public Vector2 LightDir { get; set; } = LightFromLeft;

    /// <summary>
    /// Cel-shaded part in one pass: dark outline outside the edge, base fill, a shadow band where the shape
    /// shifted away from the light no longer covers, and a lit rim where the shape shifted toward it ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Cel(Shape shape, in CelStyle st)
    {
        var lw = st.LineWidth;
        var g = shape.Bounds;
        var grow = (int)MathF.Ceiling(lw) + 1;
        var b = Area(new PixelBox(g.X0 - grow, g.Y0 - grow, g.X1 + grow, g.Y1 + grow));
        if (Mark(b)) return;
        shape.Prepare(MathF.Max(st.LineWidth, MathF.Max(st.ShadowDepth, st.LightDepth * 1.8f)) + 4f);
        float sx = LightDir.X * st.ShadowDepth, sy = LightDir.Y * st.ShadowDepth;
        float lx = LightDir.X * st.LightDepth, ly = LightDir.Y * st.LightDepth;
        // The lit rim starts just inside the ink so it reads as a shine, not as a gap in the line.
        const float inset = 0.6f;
        // Deeper than this inside, a pixel is plain base colour: no band can reach it.
        var deep = MathF.Max(st.ShadowDepth, st.LightDepth + inset) + 0.5f;
        for (var ty = b.Y0; ty < b.Y1; ty += Tile)
            for (var tx = b.X0; tx < b.X1; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, b.X1), y1 = Math.Min(ty + Tile, b.Y1);
                var dc = shape.Distance((tx + x1) * 0.5f, (ty + y1) * 0.5f);
                if (dc - TileReach >= lw + 0.5f) continue;
                if (dc + TileReach <= -deep)
                {
                    for (var y = ty; y < y1; y++)
                        for (var x = tx; x < x1; x++) Over(((y - _oy) * _sw - _ox + x) * 4, st.Base, 1f);
                    continue;
                }
                for (var y = ty; y < y1; y++)
                {
                    var row = (y - _oy) * _sw - _ox;
                    for (var x = tx; x < x1; x++)
                    {
                        float fx = x + 0.5f, fy = y + 0.5f;
                        var d = shape.Distance(fx, fy);
                        var outer = d - lw;
                        if (outer >= 0.5f) continue;
                        var outerCov = outer <= -0.5f ? 1f : 0.5f - outer;
                        var innerCov = Math.Clamp(0.5f - d, 0f, 1f);
                        Vector4 c;
                        if (innerCov > 0f)
                        {
                            c = st.Base;
                            // Distances are 1-Lipschitz: deeper inside than the offset, the shifted sample is inside too.
                            if (st.ShadowDepth > 0f && d > -st.ShadowDepth - 0.5f)
                            {
                                var sh = Math.Clamp(0.5f + shape.Distance(fx - sx, fy - sy), 0f, 1f);
                                if (sh > 0f) c += (st.Shadow - c) * sh;
                            }
                            if (st.LightDepth > 0f && d > -st.LightDepth - 0.5f && d < -0.5f - inset)
                            {
                                var hl = Math.Clamp(0.5f + shape.Distance(fx + lx, fy + ly), 0f, 1f) * Math.Clamp(-0.5f - d - inset, 0f, 1f);
                                if (hl > 0f) c += (st.Light - c) * hl;
                            }
                            if (lw > 0f && innerCov < 1f) c = st.Line + (c - st.Line) * innerCov;
                        }
                        else c = st.Line;
                        Over((row + x) * 4, c, outerCov);
                    }
                }
            }
    }

    /// <summary>Soft halo: full inside the shape, fading to nothing <paramref name="radius"/> px outside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(Shape shape, float radius, Vector4 color, float power = 2f, bool additive = false, bool hollow = false)
    {
        var g = shape.Bounds;
        var r = (int)MathF.Ceiling(radius) + 1;
        var b = Area(new PixelBox(g.X0 - r, g.Y0 - r, g.X1 + r, g.Y1 + r));
        if (Mark(b)) return;
        shape.Prepare(radius + 4f);
        var inv = 1f / MathF.Max(radius, 1e-3f);
        for (var ty = b.Y0; ty < b.Y1; ty += Tile)
            for (var tx = b.X0; tx < b.X1; tx += Tile)
            {
                int x1 = Math.Min(tx + Tile, b.X1), y1 = Math.Min(ty + Tile, b.Y1);
                var dc = shape.Distance((tx + x1) * 0.5f, (ty + y1) * 0.5f);
                if (dc - TileReach >= radius) continue;
                if (hollow && dc + TileReach <= 0f) continue;
                for (var y = ty; y < y1; y++)
                {
                    var row = (y - _oy) * _sw - _ox;
                    for (var x = tx; x < x1; x++)
                    {
                        var d = shape.Distance(x + 0.5f, y + 0.5f);
                        if (d >= radius) continue;
                        float t;
                        if (d <= 0f)
                        {
                            if (hollow) continue;
                            t = 1f;
                        }
                        else
                        {
                            t = 1f - d * inv;
                            t = power switch { 2f => t * t, 1f => t, 3f => t * t * t, 1.5f => t * MathF.Sqrt(t), _ => MathF.Pow(t, power) };
                        }
                        if (additive) Add((row + x) * 4, color, t);
                        else Over((row + x) * 4, color, t);
                    }
                }
            }
    }

    public void Glow(float cx, float cy, float radius, Vector4 color, float power = 2f, bool additive = false) =>
        Glow(new Circle(cx, cy, 0f), radius, color, power, additive);

    /// <summary>A ball of light: wide halo, hot body, white core.</summary>
    public void Energy(float cx, float cy, float radius, Vector4 outer, Vector4 mid, Vector4 core, bool additive = true)
    {
        Glow(cx, cy, radius * 2.1f, outer.A(outer.W * 0.55f), 2.2f, additive);
        Glow(new Circle(cx, cy, radius * 0.55f), radius * 0.75f, mid, 1.6f, additive);
        Fill(new Circle(cx, cy, radius * 0.55f), mid);
        Glow(new Circle(cx, cy, radius * 0.3f), radius * 0.35f, core, 1.5f);
        Fill(new Circle(cx, cy, radius * 0.34f), core);
    }

    /// <summary>Even-odd scanline fill of one or more closed contours, 4 sub-rows per pixel, exact coverage across x.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint) =>
        FillContours([points.ToArray()], paint);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Vector4 color) => FillContours([points.ToArray()], new Solid(color));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillContours(Vector2[][] contours, Paint paint)
    {
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        var edges = 0;
        foreach (var c in contours)
        {
            edges += c.Length;
            foreach (var v in c)
            {
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            }
        }
        var b = Area(PixelBox.Around(minX, minY, maxX, maxY, 0));
        if (Mark(b) || b.IsEmpty) return;
        var w = b.X1 - b.X0;
        var cov = RentFloats(w + 2);
        var run = RentFloats(w + 2);
        var xs = RentFloats(edges + 2);
        try
        {
            const int sub = 4;
            const float wsub = 1f / sub;
            Array.Clear(cov, 0, w + 2);
            Array.Clear(run, 0, w + 2);
            int lo = 0, hi = w + 2;
            for (var y = b.Y0; y < b.Y1; y++)
            {
                // Only the span the previous row touched needs clearing.
                if (hi > lo)
                {
                    Array.Clear(cov, lo, hi - lo);
                    Array.Clear(run, lo, hi - lo);
                }
                lo = w + 2;
                hi = 0;
                var any = false;
                for (var s = 0; s < sub; s++)
                {
                    var sy = y + (s + 0.5f) * wsub;
                    var n = 0;
                    foreach (var c in contours)
                    {
                        for (int i = 0, j = c.Length - 1; i < c.Length; j = i++)
                        {
                            Vector2 p = c[j], q = c[i];
                            if ((p.Y <= sy) == (q.Y <= sy)) continue;
                            xs[n++] = p.X + (sy - p.Y) / (q.Y - p.Y) * (q.X - p.X);
                        }
                    }
                    if (n < 2) continue;
                    Array.Sort(xs, 0, n);
                    for (var k = 0; k + 1 < n; k += 2)
                    {
                        var xa = Math.Clamp(xs[k] - b.X0, 0f, w);
                        var xb = Math.Clamp(xs[k + 1] - b.X0, 0f, w);
                        if (xb <= xa) continue;
                        any = true;
                        int ia = (int)xa, ib = (int)xb;
                        lo = Math.Min(lo, ia);
                        hi = Math.Max(hi, Math.Min(ib + 2, w + 2));
                        if (ia == ib) { cov[ia] += (xb - xa) * wsub; continue; }
                        cov[ia] += (ia + 1 - xa) * wsub;
                        run[ia + 1] += wsub;
                        run[ib] -= wsub;
                        if (ib < w) cov[ib] += (xb - ib) * wsub;
                    }
                }
                if (!any) continue;
                var acc = 0f;
                var rowBase = (y - _oy) * _sw - _ox;
                for (var x = lo; x < Math.Min(hi, w); x++)
                {
                    acc += run[x];
                    var a = MathF.Min(acc + cov[x], 1f);
                    if (a <= 1e-4f) continue;
                    var px = b.X0 + x;
                    Over((rowBase + px) * 4, paint.At(px + 0.5f, y + 0.5f), a);
                }
            }
        }
        finally
        {
            ReturnFloats(cov);
            ReturnFloats(run);
            ReturnFloats(xs);
        }
    }

    /// <summary>Multiplies everything by the shape's coverage: portraits clipped to a round frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void KeepInside(Shape shape)
    {
        var sb = shape.Bounds;
        // Everything painted so far is visited: what lies outside the shape's box must go too.
        var b = Dirty.Intersect(Clip);
        Dirty = Dirty.Intersect(new PixelBox(sb.X0 - 1, sb.Y0 - 1, sb.X1 + 1, sb.Y1 + 1));
        if (Dirty.IsEmpty) Dirty = default;
        if (Measuring || b.IsEmpty) return;
        shape.Prepare(4f);
        var px = _px;
        for (var y = b.Y0; y < b.Y1; y++)
        {
            for (var x = b.X0; x < b.X1; x++)
            {
                var d = shape.Distance(x + 0.5f, y + 0.5f);
                if (d <= -0.5f) continue;
                var k = d >= 0.5f ? 0f : 0.5f - d;
                var i = ((y - _oy) * _sw - _ox + x) * 4;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k; px[i + 3] *= k;
            }
        }
    }

    /// <summary>Draws another canvas over this one with its top-left at (ox, oy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas layer, int ox, int oy, float opacity = 1f)
    {
        var ld = layer.Dirty;
        var b = Area(new PixelBox(ld.X0 + ox, ld.Y0 + oy, ld.X1 + ox, ld.Y1 + oy)).Intersect(new PixelBox(ox, oy, ox + layer.Width, oy + layer.Height));
        if (Mark(b) || b.IsEmpty) return;
        var src = layer._px;
        var dst = _px;
        for (var y = b.Y0; y < b.Y1; y++)
        {
            var si = ((y - oy - layer._oy) * layer._sw + (b.X0 - ox - layer._ox)) * 4;
            var di = ((y - _oy) * _sw + b.X0 - _ox) * 4;
            for (var x = b.X0; x < b.X1; x++, si += 4, di += 4)
            {
                var a = src[si + 3] * opacity;
                if (a <= 0f) continue;
                var k = 1f - a;
                dst[di] = src[si] * opacity + dst[di] * k;
                dst[di + 1] = src[si + 1] * opacity + dst[di + 1] * k;
                dst[di + 2] = src[si + 2] * opacity + dst[di + 2] * k;
                dst[di + 3] = a + dst[di + 3] * k;
            }
        }
    }

    /// <summary>Paints everything opaque in a solid colour, keeping its alpha: silhouettes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tint(Vector4 color, float amount = 1f)
    {
        if (Measuring) return;
        var px = _px;
        var b = Dirty.Intersect(Clip);
        for (var y = b.Y0; y < b.Y1; y++)
        {
            for (int x = b.X0, i = ((y - _oy) * _sw + b.X0 - _ox) * 4; x < b.X1; x++, i += 4)
            {
                var a = px[i + 3];
                if (a <= 0f) continue;
                px[i] += (color.X * a - px[i]) * amount;
                px[i + 1] += (color.Y * a - px[i + 1]) * amount;
                px[i + 2] += (color.Z * a - px[i + 2]) * amount;
            }
        }
    }

    /// <summary>
    /// Dark border of <paramref name="radius"/> px around everything opaque, drawn under the picture so the
    /// whole silhouette reads against any backdrop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void OutlinePass(float radius, Vector4 color, float threshold = 0.35f)
    {
        NeedWhole();
        if (Measuring)
        {
            var g = (int)MathF.Ceiling(radius);
            Mark(new PixelBox(Dirty.X0 - g, Dirty.Y0 - g, Dirty.X1 + g, Dirty.Y1 + g).Intersect(Clip));
            return;
        }
        var w = Width;
        var h = Height;
        var alpha = Scratch(w * h);
        var px = _px;
        for (var i = 0; i < w * h; i++) alpha[i] = px[i * 4 + 3] >= threshold ? 1f : px[i * 4 + 3] / threshold;
        var r = (int)MathF.Ceiling(radius);
        Span<int> ox = stackalloc int[(2 * r + 1) * (2 * r + 1)];
        Span<int> oy = stackalloc int[ox.Length];
        Span<float> ow = stackalloc float[ox.Length];
        var n = 0;
        for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
            {
                var wgt = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (wgt <= 0f || (dx == 0 && dy == 0)) continue;
                ox[n] = dx; oy[n] = dy; ow[n] = wgt; n++;
            }
        var b = new PixelBox(Dirty.X0 - r, Dirty.Y0 - r, Dirty.X1 + r, Dirty.Y1 + r).Intersect(Clip);
        if (Mark(b)) return;
        for (var y = b.Y0; y < b.Y1; y++)
        {
            for (var x = b.X0; x < b.X1; x++)
            {
                var i = y * w + x;
                var own = alpha[i];
                if (own >= 1f) continue;
                var m = 0f;
                for (var k = 0; k < n && m < 1f; k++)
                {
                    int sx = x + ox[k], sy = y + oy[k];
                    if ((uint)sx >= (uint)w || (uint)sy >= (uint)h) continue;
                    var v = alpha[sy * w + sx] * ow[k];
                    if (v > m) m = v;
                }
                if (m <= own) continue;
                // Border goes under: dst = src + border * (1 - srcA).
                var j = i * 4;
                var ba = color.W * m * (1f - px[j + 3]);
                px[j] += color.X * ba;
                px[j + 1] += color.Y * ba;
                px[j + 2] += color.Z * ba;
                px[j + 3] += ba;
            }
        }
    }

    /// <summary>
    /// Glow behind a layer's silhouette: its alpha blurred, raised by <paramref name="strength"/> and painted in
    /// <paramref name="color"/> here, at the layer's offset. Call before drawing the layer itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HaloOf(Canvas layer, int ox, int oy, int radius, Vector4 color, float strength, bool additive = false)
    {
        // Only the content and the reach of the blur around it need the work.
        var content = layer.Dirty;
        if (content.IsEmpty) return;
        var m = radius * 2 + 1;
        var area = new PixelBox(content.X0 - m, content.Y0 - m, content.X1 + m, content.Y1 + m).Intersect(layer.Stored);
        if (Mark(new PixelBox(area.X0 + ox, area.Y0 + oy, area.X1 + ox, area.Y1 + oy).Intersect(Clip))) return;
        // A halo is soft, so it is blurred at half resolution and read back bilinearly.
        int w = area.X1 - area.X0, h = area.Y1 - area.Y0;
        int hw = (w + 1) / 2, hh = (h + 1) / 2, hr = Math.Max(1, radius / 2);
        var a = layer.Scratch(hw * hh);
        var tmp = RentFloats(hw * hh);
        try
        {
            var src = layer._px;
            for (var y = 0; y < hh; y++)
                for (var x = 0; x < hw; x++)
                {
                    float sum = 0f;
                    for (var dy = 0; dy < 2; dy++)
                        for (var dx = 0; dx < 2; dx++)
                        {
                            int sx = Math.Min(area.X0 + x * 2 + dx, area.X1 - 1), sy = Math.Min(area.Y0 + y * 2 + dy, area.Y1 - 1);
                            sum += src[((sy - layer._oy) * layer._sw + sx - layer._ox) * 4 + 3];
                        }
                    a[y * hw + x] = sum * 0.25f;
                }
            for (var pass = 0; pass < 2; pass++)
            {
                BoxBlur(a, tmp, hw, hh, hr, horizontal: true);
                BoxBlur(tmp, a, hw, hh, hr, horizontal: false);
            }
            ox += area.X0;
            oy += area.Y0;
            var b = Area(new PixelBox(ox, oy, ox + w, oy + h));
            var cols = b.X1 - b.X0;
            var ixs = RentInts(Math.Max(cols, 1));
            var txs = RentFloats(Math.Max(cols, 1));
            for (var x = b.X0; x < b.X1; x++)
            {
                var gx = Math.Clamp((x - ox - 0.5f) * 0.5f, 0f, hw - 1.001f);
                ixs[x - b.X0] = (int)gx;
                txs[x - b.X0] = gx - (int)gx;
            }
            var lpx = layer._px;
            for (var y = b.Y0; y < b.Y1; y++)
            {
                var gy = Math.Clamp((y - oy - 0.5f) * 0.5f, 0f, hh - 1.001f);
                int iy = (int)gy;
                var ty = gy - iy;
                int r0 = iy * hw, r1 = Math.Min(iy + 1, hh - 1) * hw;
                var lrow = (y - oy + area.Y0 - layer._oy) * layer._sw - layer._ox;
                for (var x = b.X0; x < b.X1; x++)
                {
                    // Hidden under the layer's own opaque pixels once it is drawn on top.
                    if (lpx[(lrow + x - ox + area.X0) * 4 + 3] >= 0.999f) continue;
                    int ix = ixs[x - b.X0], ix1 = Math.Min(ix + 1, hw - 1);
                    var tx = txs[x - b.X0];
                    float t0 = a[r0 + ix] + (a[r0 + ix1] - a[r0 + ix]) * tx;
                    float t1 = a[r1 + ix] + (a[r1 + ix1] - a[r1 + ix]) * tx;
                    var v = MathF.Min((t0 + (t1 - t0) * ty) * strength, 1f);
                    if (v <= 0.002f) continue;
                    if (additive) Add(((y - _oy) * _sw - _ox + x) * 4, color, v);
                    else Over(((y - _oy) * _sw - _ox + x) * 4, color, v);
                }
            }
            ReturnInts(ixs);
            ReturnFloats(txs);
        }
        finally
        {
            ReturnFloats(tmp);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        var inv = 1f / (2 * r + 1);
        int lines = horizontal ? h : w, len = horizontal ? w : h, step = horizontal ? 1 : w;
        for (var l = 0; l < lines; l++)
        {
            var start = horizontal ? l * w : l;
            var sum = 0f;
            for (var k = -r; k <= r; k++)
            {
                var idx = Math.Clamp(k, 0, len - 1);
                sum += k < 0 || k >= len ? 0f : src[start + idx * step];
            }
            for (var p = 0; p < len; p++)
            {
                dst[start + p * step] = sum * inv;
                int add = p + r + 1, sub = p - r;
                if (add < len) sum += src[start + add * step];
                if (sub >= 0) sum -= src[start + sub * step];
            }
        }
    }

    private float[] RentFloats(int n) => _floats?.Rent(n) ?? new float[n];

    private void ReturnFloats(float[] a) => _floats?.Return(a);

    private int[] RentInts(int n) => _ints?.Rent(n) ?? new int[n];

    private void ReturnInts(int[] a) => _ints?.Return(a);

    private float[] Scratch(int n)
    {
        if (_scratch == null || _scratch.Length < n)
        {
            if (_scratch != null) ReturnFloats(_scratch);
            _scratch = RentFloats(n);
        }
        return _scratch;
    }

    /// <summary>Smallest box holding every pixel with alpha above the threshold; empty when nothing is drawn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelBox ContentBounds(float threshold = 1f / 512f)
    {
        NeedWhole();
        int x0 = Width, y0 = Height, x1 = 0, y1 = 0;
        var px = _px;
        for (var y = 0; y < Height; y++)
        {
            var row = y * Width * 4;
            for (var x = 0; x < Width; x++)
            {
                if (px[row + x * 4 + 3] <= threshold) continue;
                if (x < x0) x0 = x;
                if (x >= x1) x1 = x + 1;
                if (y < y0) y0 = y;
                y1 = y + 1;
            }
        }
        return x1 <= x0 ? new PixelBox(0, 0, 0, 0) : new PixelBox(x0, y0, x1, y1);
    }

    /// <summary>
    /// Writes straight-alpha RGBA8 of <paramref name="box"/> into <paramref name="dst"/> (row pitch in bytes).
    /// Clear pixels take a neighbour's colour so bilinear filtering does not pull dark fringes in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(PixelBox box, byte[] dst, int dstOffset, int dstPitch)
    {
        var px = _px;
        for (var y = box.Y0; y < box.Y1; y++)
        {
            var o = dstOffset + (y - box.Y0) * dstPitch;
            var i = ((y - _oy) * _sw + box.X0 - _ox) * 4;
            for (var x = box.X0; x < box.X1; x++, o += 4, i += 4)
            {
                var a = px[i + 3];
                if (a < 0.5f / 255f)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 0;
                    continue;
                }
                var inv = 255f / a;
                dst[o] = (byte)MathF.Min(px[i] * inv + 0.5f, 255f);
                dst[o + 1] = (byte)MathF.Min(px[i + 1] * inv + 0.5f, 255f);
                dst[o + 2] = (byte)MathF.Min(px[i + 2] * inv + 0.5f, 255f);
                dst[o + 3] = (byte)(MathF.Min(a, 1f) * 255f + 0.5f);
            }
        }
    }

    /// <summary>
    /// Clear pixels next to colour take that colour (alpha stays 0), so bilinear filtering at a sprite's
    /// edge blends toward its own colour instead of pulling in black. Works on a w x h box of an RGBA8 picture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bleed(byte[] rgba, int pitchPx, int x0, int y0, int w, int h)
    {
        var pitch = pitchPx * 4;
        for (var y = 0; y < h; y++)
        {
            var row = (y0 + y) * pitch + x0 * 4;
            for (var x = 0; x < w; x++)
            {
                var o = row + x * 4;
                if (rgba[o + 3] != 0) continue;
                int n = -1;
                if (x > 0 && rgba[o - 1] != 0) n = o - 4;
                else if (x + 1 < w && rgba[o + 7] != 0) n = o + 4;
                else if (y > 0 && rgba[o - pitch + 3] != 0) n = o - pitch;
                else if (y + 1 < h && rgba[o + pitch + 3] != 0) n = o + pitch;
                if (n < 0) continue;
                rgba[o] = rgba[n]; rgba[o + 1] = rgba[n + 1]; rgba[o + 2] = rgba[n + 2];
            }
        }
    }

}

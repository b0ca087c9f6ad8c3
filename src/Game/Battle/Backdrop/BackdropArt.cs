/*
 * Paints the battle and home backdrops in code. Items pairs each name with a painter, and a
 * painter works on its Canvas from back to front, because later fills cover earlier ones: sky,
 * stars and clouds, mountain ranges, props, then the ground and what lies on it. The helpers keep
 * nothing between calls. Scatter comes from Random objects with fixed seeds, so the order and
 * number of draws from each are part of the picture.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Backdrop;

/// <summary>
/// Battle backdrops: one 1280x720 panel per look, with far, middle and ground layers. Everything repeats
/// exactly every 1280 px (wrapped noise, whole-period sine sums, objects drawn again one panel over), so
/// panels laid side by side scroll without a seam. Characters stand on y = 612 px (world y = -3.5).
/// </summary>
internal static class BackdropArt
{
    public const int W = 1280, H = 720;
    public const float Feet = 612f;
    private const int Bands = 12;

    private static readonly Vector4 White = new(1, 1, 1, 1);

    public static IEnumerable<ArtItem> Items()
    {
        // The order fixes which picture a name gets: bg0 is Plains and bg3 Volcano. With more than
        // four looks the modulo starts over, so bg4 would be Plains again.
        Action<Canvas>[] looks = [Plains, Cavern, Ruins, Volcano];
        for (var i = 0; i < ArtGroups.BackdropLooks; i++)
            yield return new ArtItem($"bg{i}", null, W, H, looks[i % looks.Length]) { Trim = false, Bands = Bands };
        yield return new ArtItem("bg.home", null, W, H, Home) { Trim = false, Bands = Bands };
    }

    // ---- shared pieces ----

    /// <summary>Height of a skyline at x: wrapped fractal noise, optionally ridged into peaks.</summary>
    private static float Line(float x, int seed, int period, float baseY, float amp, bool ridged, int octaves = 4)
    {
        // Across one panel the noise coordinate runs from 0 to period, the same period the noise
        // wraps at, so x = 0 and x = W give the same height. Period must therefore stay a whole
        // number.
        var n = Noise.Fbm(x / W * period, seed * 0.37f, octaves, seed, period);
        // Folds the noise around one half: n = 0.5 becomes 1, a crest, while n = 0 and n = 1 both
        // become 0, which gives sharp peaks instead of soft hills.
        if (ridged) n = 1f - MathF.Abs(2f * n - 1f);
        return baseY - amp * n;
    }

    /// <summary>
    /// Samples the height every 4 px from -8 to 1288, then closes the outline through two bottom
    /// corners. The 8 px overhang keeps the upright sides out of the picture, where they would show
    /// as a line at the seam. That makes 325 samples and 2 corners, within the reserved 328.
    /// </summary>
    private static Vector2[] Skyline(Func<float, float> height, float bottom = H + 2)
    {
        var pts = new List<Vector2>(W / 4 + 8);
        for (var x = -8; x <= W + 8; x += 4) pts.Add(new Vector2(x, height(x)));
        pts.Add(new Vector2(W + 8, bottom));
        pts.Add(new Vector2(-8, bottom));
        return [.. pts];
    }

    /// <summary>
    /// The colours belong to fixed panel heights, not to the skyline, so y0 has to follow a change
    /// of Line's baseY or amp. The first range in Plains peaks at 430 - 130 = 300, just where its
    /// gradient starts.
    /// </summary>
    private static void Layer(Canvas c, Func<float, float> height, Vector4 top, Vector4 bottom, float y0, float y1) =>
        c.FillContours([Skyline(height)], LinearGradient.Vertical(y0, y1, new Gradient(top, bottom)));

    /// <summary>Calls the painter at x and one panel to each side, so anything crossing an edge wraps.</summary>
    private static void Wrap(float x, float reach, Action<float> paint)
    {
        // With x = 10 and reach = 30 this paints at 10 and again at 1290, so the part cut off at
        // the left edge turns up at the right one. The painter may run more than once: draw random
        // numbers before calling Wrap, or the copies differ and later draws shift.
        paint(x);
        if (x - reach < 0) paint(x + W);
        if (x + reach > W) paint(x - W);
    }

    private static void Stars(Canvas c, int seed, int count, float maxY)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            var y = (float)rnd.NextDouble() * maxY;
            // Only every ninth star can grow to 2.4; the others stay below 1.5 and so never reach
            // the 1.6 above which a star also gets a glow.
            var s = 0.6f + (float)rnd.NextDouble() * (i % 9 == 0 ? 1.8f : 0.9f);
            // Stars fade out toward maxY, so the field has no visible lower border. Halfway down,
            // a middling draw gives 0.5 * 0.7 = 0.35.
            var a = (1f - y / maxY) * (0.4f + 0.6f * (float)rnd.NextDouble());
            Wrap(x, 8, px =>
            {
                c.Fill(new Circle(px, y, s), White.A(a));
                if (s > 1.6f) c.Glow(px, y, s * 5, Rgba.Hex("#c8b8ff").A(0.35f * a), 2f, additive: true);
            });
        }
    }

    private static void Clouds(Canvas c, int seed, float y0, float y1, Vector4 col, float amount, int period = 6)
    {
        // The cell is derived from the period so that a whole number of cells fills the panel: 6
        // cells of about 213 px. An independent cell size would break the seam.
        var cell = (float)W / period;
        var box = RoundRect.FromEdges(-10, y0, W + 10, y1, 0);
        c.Fill(box, new CloudPaint(col, cell, seed, period, amount, y0, y1));
    }

    private sealed class CloudPaint : Paint
    {
        private readonly Vector4 _col;
        private readonly float _amount, _y0, _y1;
        private readonly FieldCache _noise;

        public CloudPaint(Vector4 col, float cell, int seed, int period, float amount, float y0, float y1)
        {
            _col = col; _amount = amount; _y0 = y0; _y1 = y1;
            // The smaller vertical scale stretches the clouds sideways, to nearly three times as
            // wide as they are tall.
            _noise = new FieldCache(W, H, (x, y) => Noise.Fbm(x / cell, y / (cell * 0.35f), 4, seed, period));
        }

        public override Vector4 At(float x, float y)
        {
            var n = _noise.At(x, y);
            var mid = (_y0 + _y1) * 0.5f;
            // This is 1 on the band's middle line and 0 at y0 and y1. Scaled by 2.5 below, it
            // leaves the inner 60 % at full strength: a band from 300 to 420 is full between 324
            // and 396.
            var edge = 1f - MathF.Abs(y - mid) / ((_y1 - _y0) * 0.5f);
            // Amount sets how much noise becomes cloud. At 0.42 cloud begins where n passes 0.58
            // and is full from about 0.89.
            var a = Math.Clamp((n - (1f - _amount)) * 3.2f, 0f, 1f) * Math.Clamp(edge * 2.5f, 0f, 1f);
            return _col with { W = _col.W * a };
        }
    }

    /// <summary>Ground: a slab from the horizon edge down, a trodden strip where feet land, darker toward the viewer.</summary>
    private static void Ground(Canvas c, float top, Vector4 far, Vector4 near, Vector4? path, int seed, Func<float, float>? edge = null)
    {
        // Both sines make whole turns over the panel, 3 and 7, so the edge meets itself at the
        // seam. It swings at most 10 px around top; a caller that needs a straight horizon passes
        // its own edge.
        edge ??= x => top + 6f * MathF.Sin(x / W * MathF.Tau * 3 + seed) + 4f * MathF.Sin(x / W * MathF.Tau * 7);
        c.FillContours([Skyline(edge)], LinearGradient.Vertical(top, H, new Gradient((0f, far), (1f, near))));
        const int period = 40;
        // As in Clouds, scale times period must equal the panel width: 32 px * 40 = 1280.
        var tex = new NoisePaint(Rgba.Scale(far, 0.85f).A(0.35f), Rgba.Lit(far, 0.15f).A(0.35f), W / (float)period, 3, seed, 1.8f, period, 12, (W, H));
        c.Fill(RoundRect.FromEdges(-4, top + 8, W + 4, H + 4, 0), tex);
        if (path is { } p)
        {
            // Trodden strip the fighters stand on, with pebbles pressed into it.
            c.Fill(RoundRect.FromEdges(-20, Feet - 24, W + 20, Feet + 20, 0),
                LinearGradient.Vertical(Feet - 24, Feet + 20, new Gradient((0f, p.A(0f)), (0.15f, p.A(0.42f)), (0.8f, p.A(0.42f)), (1f, p.A(0f)))));
            var rnd = new Random(seed + 5);
            for (var i = 0; i < 90; i++)
            {
                var x = (float)rnd.NextDouble() * W;
                // Pebbles land between 594 and 628, inside the strip's 588 to 632, so none lies on
                // bare ground.
                var y = Feet - 18 + (float)rnd.NextDouble() * 34;
                var rx = 2f + (float)rnd.NextDouble() * 5f;
                // Drawn here and not in the painter, so that a pebble and its wrapped copy get the
                // same shade.
                var lit = rnd.NextDouble() < 0.5;
                Wrap(x, rx + 2, px =>
                {
                    c.Fill(new Ellipse(px, y + 1, rx, rx * 0.45f), CelStyle.Ink.A(0.25f));
                    c.Fill(new Ellipse(px, y, rx, rx * 0.42f), (lit ? Rgba.Lit(p, 0.3f) : Rgba.Shade(p, 0.3f)).A(0.7f));
                });
            }
        }
        // Rim light along the far edge, then darkening toward the bottom of the screen.
        c.FillContours([Skyline(x => edge(x), top + 40)], LinearGradient.Vertical(top - 10, top + 16, new Gradient((0f, Rgba.Lit(far, 0.5f).A(0.5f)), (1f, far.A(0f)))));
        c.Fill(RoundRect.FromEdges(-4, H - 70, W + 4, H + 4, 0), LinearGradient.Vertical(H - 70, H, new Gradient((0f, CelStyle.Ink.A(0f)), (1f, CelStyle.Ink.A(0.55f)))));
    }

    private static void Tufts(Canvas c, int seed, float y, Vector4 col, int count)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            var yy = y + (float)rnd.NextDouble() * 10;
            var h = 8 + (float)rnd.NextDouble() * 12;
            Wrap(x, 16, px =>
            {
                // Five blades fan out from the middle, the outer ones shorter: with h = 20 the
                // middle blade is 20 px tall and the outermost 12. The widest tip is 12 px from
                // px, within the reach of 16.
                for (var k = -2; k <= 2; k++)
                    c.Fill(new Capsule(px + k * 3, yy, px + k * 5 + 2, yy - h * (1 - MathF.Abs(k) * 0.2f), 1.8f, 0.3f), col);
            });
        }
    }

    private static void Glow(Canvas c, float x, float y, float r, Vector4 col, float power = 2f) =>
        Wrap(x, r, px => c.Glow(px, y, r, col, power, additive: true));

    // ---- looks ----

    private static void Plains(Canvas c)
    {
        var sky = new Gradient((0f, Rgba.Hex("#140e36")), (0.32f, Rgba.Hex("#2f1f66")), (0.55f, Rgba.Hex("#7a3a7e")), (0.68f, Rgba.Hex("#d0607a")), (0.78f, Rgba.Hex("#ffa466")));
        c.FillAll(LinearGradient.Vertical(0, 560, sky));
        Stars(c, 11, 140, 260);
        Glow(c, 880, 440, 340, Rgba.Hex("#ff9a5a").A(0.35f));
        Wrap(880, 70, x => c.Fill(new Circle(x, 430, 58), new RadialGradient(x, 420, 62, new Gradient((0f, Rgba.Hex("#fff4d0")), (1f, Rgba.Hex("#ffb870"))))));
        Clouds(c, 5, 300, 420, Rgba.Hex("#f08aa0").A(0.55f), 0.42f);
        Layer(c, x => Line(x, 3, 5, 430, 130, true), Rgba.Hex("#5a3a86"), Rgba.Hex("#7a4a8a"), 300, 470);
        Clouds(c, 9, 400, 470, Rgba.Hex("#ffb0a0").A(0.35f), 0.35f, 8);
        Layer(c, x => Line(x, 7, 7, 500, 110, true), Rgba.Hex("#34285e"), Rgba.Hex("#3e2e68"), 390, 520);
        Layer(c, x => Line(x, 13, 4, 548, 50, false, 3), Rgba.Hex("#1d3448"), Rgba.Hex("#1a2c40"), 490, 560);
        // Lone trees on the hills.
        var rnd = new Random(21);
        for (var i = 0; i < 9; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            // Repeats the arguments of the hill layer above, so each tree finds the height of the
            // hill under it; change both together. The extra 6 px sink the trunk into the slope.
            var baseY = Line(x, 13, 4, 548, 50, false, 3) + 6;
            var h = 40 + (float)rnd.NextDouble() * 40;
            // The widest tree, with h = 80, extends 2 + 25.6 px to the right, which the reach of
            // 30 covers.
            Wrap(x, 30, px =>
            {
                c.Fill(new Capsule(px, baseY, px + 2, baseY - h * 0.5f, 3, 2), Rgba.Hex("#142030"));
                c.Fill(new Ellipse(px + 2, baseY - h * 0.62f, h * 0.32f, h * 0.3f), Rgba.Hex("#142a3a"));
                c.Fill(new Ellipse(px - 6, baseY - h * 0.5f, h * 0.22f, h * 0.2f), Rgba.Hex("#142a3a"));
            });
        }
        Ground(c, 562, Rgba.Hex("#1f4a4c"), Rgba.Hex("#0f2228"), Rgba.Hex("#5a5a66"), 31);
        Tufts(c, 41, 560, Rgba.Hex("#2a6058"), 70);
        // Fireflies of ember light.
        var r2 = new Random(77);
        // These lights have their own generator, so changing the number of trees does not move
        // them.
        for (var i = 0; i < 24; i++)
        {
            var x = (float)r2.NextDouble() * W;
            var y = 480 + (float)r2.NextDouble() * 90;
            Glow(c, x, y, 6, Rgba.Hex("#ffcc66").A(0.6f));
        }
    }

    private static void Cavern(Canvas c)
    {
        c.FillAll(LinearGradient.Vertical(0, 600, new Gradient((0f, Rgba.Hex("#0c0820")), (0.6f, Rgba.Hex("#1c1440")), (1f, Rgba.Hex("#2a1c52")))));
        c.Fill(RoundRect.FromEdges(-4, -4, W + 4, 600, 0), new NoisePaint(Rgba.Hex("#241a4a").A(0.6f), Rgba.Hex("#0a0618").A(0.6f), W / 16f, 4, 5, 1.6f, 16, 60, (W, H)));
        // Far wall glow where light leaks in.
        Glow(c, 300, 380, 260, Rgba.Hex("#3cc8d0").A(0.16f));
        Glow(c, 940, 340, 300, Rgba.Hex("#8a50ff").A(0.16f));
        Layer(c, x => Line(x, 4, 6, 520, 180, true), Rgba.Hex("#1a1638"), Rgba.Hex("#241e4a"), 330, 540);
        // Stalactites from the ceiling.
        var rnd = new Random(8);
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            var len = 60 + (float)rnd.NextDouble() * 150;
            var w = 12 + (float)rnd.NextDouble() * 18;
            var col = i % 2 == 0 ? Rgba.Hex("#120c2a") : Rgba.Hex("#1a1236");
            // The base lies 4 px above the panel, so the rock seems to grow out of the ceiling.
            // The tip is only 2 px off centre, so w + 4 covers the whole shape.
            Wrap(x, w + 4, px => c.Fill(Shape.Poly(3, new Vector2(px - w, -4), new Vector2(px + w, -4), new Vector2(px + 2, len)), col));
        }
        // Crystal clusters: teal and violet, each lighting its patch.
        var r2 = new Random(15);
        for (var i = 0; i < 11; i++)
        {
            var x = (float)r2.NextDouble() * W;
            var baseY = 520 + (float)r2.NextDouble() * 40;
            var teal = i % 2 == 0;
            var col = teal ? Rgba.Hex("#4ae0d0") : Rgba.Hex("#9a5cff");
            var size = 0.6f + (float)r2.NextDouble() * 0.8f;
            // The seed depends on the cluster's index alone, so Crystals builds the same shards
            // for a cluster and its wrapped copy.
            var seed = i;
            Wrap(x, 90 * size, px => Crystals(c, px, baseY, size, col, seed));
        }
        Ground(c, 566, Rgba.Hex("#22284a"), Rgba.Hex("#0e0e22"), Rgba.Hex("#4a4a70"), 23);
        var r3 = new Random(99);
        for (var i = 0; i < 14; i++)
        {
            var x = (float)r3.NextDouble() * W;
            var y = 660 + (float)r3.NextDouble() * 50;
            var col = i % 2 == 0 ? Rgba.Hex("#4ae0d0") : Rgba.Hex("#9a5cff");
            // Starts at 40 to stay clear of seeds 0 to 10 used above; otherwise these small
            // clusters would be shrunken twins of the large ones.
            var seed = i + 40;
            Wrap(x, 40, px => Crystals(c, px, y, 0.35f, col, seed));
        }
        var r4 = new Random(5);
        for (var i = 0; i < 30; i++)
        {
            var x = (float)r4.NextDouble() * W;
            var y = 100 + (float)r4.NextDouble() * 450;
            Glow(c, x, y, 4 + (float)r4.NextDouble() * 4, Rgba.Hex("#8ff4ff").A(0.5f));
        }
    }

    private static void Crystals(Canvas c, float x, float baseY, float size, Vector4 col, int seed)
    {
        // A fresh generator on each call is what lets Wrap call this twice and get the same
        // cluster both times.
        var rnd = new Random(seed * 7 + 1);
        c.Glow(new Ellipse(x, baseY - 30 * size, 50 * size, 40 * size), 50 * size, col.A(0.22f), 2f, additive: true);
        for (var k = 0; k < 5; k++)
        {
            // The y axis points down, so -PI/2 is straight up; the random part tilts a shard by at
            // most 0.65 radians, about 37 degrees, to either side.
            var ang = -MathF.PI / 2 + ((float)rnd.NextDouble() - 0.5f) * 1.3f;
            var len = (40 + (float)rnd.NextDouble() * 60) * size;
            var w = (8 + (float)rnd.NextDouble() * 8) * size;
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var n = new Vector2(-d.Y, d.X);
            var b = new Vector2(x + ((float)rnd.NextDouble() - 0.5f) * 30 * size, baseY);
            // The shard keeps its full width of 2w for three quarters of its length, then narrows
            // to a point. Here n is d turned by a right angle, so the sides stay parallel at any
            // tilt.
            var shard = Shape.Poly(1, b - n * w, b + d * len * 0.75f - n * w, b + d * len, b + d * len * 0.75f + n * w, b + n * w);
            // The Max stops this value from shrinking with small clusters: at size 0.35 it is 1.2
            // instead of 0.7.
            c.Cel(shard, new CelStyle(Rgba.Mix(col, Rgba.Hex("#1a1040"), 0.25f), Rgba.Mix(col, Rgba.Hex("#1a1040"), 0.6f), Rgba.Mix(col, White, 0.6f), Rgba.Hex("#0c0820"), 2f * MathF.Max(size, 0.6f), w * 0.8f, 2f));
        }
    }

    private static void Ruins(Canvas c)
    {
        var sky = new Gradient((0f, Rgba.Hex("#1c1650")), (0.35f, Rgba.Hex("#44307c")), (0.6f, Rgba.Hex("#9a4a8e")), (0.78f, Rgba.Hex("#f2907e")));
        c.FillAll(LinearGradient.Vertical(0, 560, sky));
        Stars(c, 33, 70, 200);
        Clouds(c, 12, 120, 300, Rgba.Hex("#c880c0").A(0.45f), 0.4f, 5);
        Clouds(c, 17, 330, 470, Rgba.Hex("#ffc0b0").A(0.5f), 0.45f, 7);
        // Floating islands far off.
        var rnd = new Random(4);
        for (var i = 0; i < 6; i++)
        {
            var x = (float)rnd.NextDouble() * W;
            var y = 180 + (float)rnd.NextDouble() * 200;
            var s = 0.5f + (float)rnd.NextDouble() * 0.8f;
            Wrap(x, 90 * s, px => Island(c, px, y, s));
        }
        Layer(c, x => Line(x, 19, 6, 520, 60, false, 3), Rgba.Hex("#5a3e7e"), Rgba.Hex("#6a4a86"), 450, 540);
        // Broken colonnade in the middle distance.
        var r2 = new Random(6);
        for (var i = 0; i < 10; i++)
        {
            // Pillars stand 128 px apart with up to 40 px of jitter, so neighbours are between 88
            // and 168 px apart and cannot merge, as the widest part of a pillar is 44 px.
            var x = i * (W / 10f) + (float)r2.NextDouble() * 40;
            var h = 90 + (float)r2.NextDouble() * 120;
            var broken = r2.NextDouble() < 0.5;
            Wrap(x, 30, px => Pillar(c, px, 560, h, broken));
        }
        // A flat edge replaces the default waves, because the paving lines drawn next are
        // straight.
        Ground(c, 564, Rgba.Hex("#4a4866"), Rgba.Hex("#1c1a30"), Rgba.Hex("#8a86a8"), 27, x => 564);
        // Paving seams.
        for (var k = 0; k <= 32; k++)
        {
            // Each seam leans 30 px to the left on its way down. The first one leaves the panel at
            // once, and the 33rd, from 1280 to 1250, draws that same line at the right edge, so
            // the paving continues into the next panel.
            var x = k * 40f;
            c.Fill(new Capsule(x, 572, x - 30, 720, 1.2f, 2.2f), CelStyle.Ink.A(0.35f));
        }
        // The rows lie 28, 38 and 50 px apart, widening toward the viewer for depth; the second is
        // the line the fighters stand on.
        foreach (var y in new[] { 584f, 612f, 650f, 700f })
            c.Fill(new Capsule(-10, y, W + 10, y, 1.2f, 1.2f), CelStyle.Ink.A(0.3f));
    }

    private static void Island(Canvas c, float x, float y, float s)
    {
        // All sizes scale with s. The rock reaches 80 * s to each side and the grass 82 * s, so
        // the caller's reach of 90 * s covers both.
        var rock = Shape.Poly(4, new Vector2(x - 80 * s, y), new Vector2(x + 80 * s, y), new Vector2(x + 30 * s, y + 60 * s), new Vector2(x, y + 90 * s), new Vector2(x - 40 * s, y + 50 * s));
        c.Fill(rock, LinearGradient.Vertical(y, y + 90 * s, new Gradient(Rgba.Hex("#6a4a86"), Rgba.Hex("#3a2a5e"))));
        c.Fill(new Ellipse(x, y, 82 * s, 10 * s), Rgba.Hex("#4a8a7a"));
        c.Fill(new Ellipse(x, y - 3 * s, 70 * s, 6 * s), Rgba.Hex("#6aaa8a").A(0.7f));
        c.Fill(RoundRect.FromEdges(x - 20 * s, y - 60 * s, x - 8 * s, y, 2), Rgba.Hex("#8a7aa8"));
        c.Fill(RoundRect.FromEdges(x + 12 * s, y - 44 * s, x + 24 * s, y, 2), Rgba.Hex("#8a7aa8"));
    }

    private static void Pillar(Canvas c, float x, float baseY, float h, bool broken)
    {
        var stone = CelStyle.Of(Rgba.Hex("#7a6e9a"), 8, 3, 3) with { Line = Rgba.Hex("#22183a") };
        var top = baseY - h;
        // A broken pillar gets a jagged top and no capital; both kinds share the foot and the
        // flutes below.
        if (broken)
            c.Cel(Shape.Poly(1, new Vector2(x - 14, baseY), new Vector2(x + 14, baseY), new Vector2(x + 14, top + 12), new Vector2(x + 4, top), new Vector2(x - 6, top + 18), new Vector2(x - 14, top + 8)), stone);
        else
        {
            c.Cel(RoundRect.FromEdges(x - 14, top, x + 14, baseY, 2), stone);
            c.Cel(RoundRect.FromEdges(x - 22, top - 12, x + 22, top, 3), stone);
        }
        c.Cel(RoundRect.FromEdges(x - 20, baseY - 12, x + 20, baseY, 3), stone);
        for (var k = -1; k <= 1; k++) c.Fill(new Capsule(x + k * 7, top + 14, x + k * 7, baseY - 14, 1.1f, 1.1f), Rgba.Hex("#4a3e6a").A(0.6f));
    }

    private static void Volcano(Canvas c)
    {
        var sky = new Gradient((0f, Rgba.Hex("#120818")), (0.4f, Rgba.Hex("#3a0e2e")), (0.65f, Rgba.Hex("#7a1c34")), (0.8f, Rgba.Hex("#b8402e")));
        c.FillAll(LinearGradient.Vertical(0, 560, sky));
        Clouds(c, 3, 40, 260, Rgba.Hex("#2a1020").A(0.8f), 0.5f, 5);
        Clouds(c, 8, 240, 420, Rgba.Hex("#5a1a2a").A(0.6f), 0.45f, 6);
        Glow(c, 420, 500, 280, Rgba.Hex("#ff5a2a").A(0.3f));
        Layer(c, x => Line(x, 6, 5, 470, 200, true), Rgba.Hex("#2a1420"), Rgba.Hex("#3a1a24"), 260, 480);
        // Lava glows along the foot of the far range, and a few rivers wind across the plain before it.
        c.Fill(RoundRect.FromEdges(-4, 430, W + 4, 530, 0), LinearGradient.Vertical(430, 530, new Gradient((0f, Rgba.Hex("#ff5a2a").A(0f)), (0.75f, Rgba.Hex("#ff6a2a").A(0.5f)), (1f, Rgba.Hex("#ff8a3a").A(0.25f)))));
        var rnd = new Random(12);
        for (var i = 0; i < 3; i++)
        {
            // The three rivers lie 16 px apart, and each makes one more whole turn than the last,
            // so they differ in shape yet still close at the seam whatever their phase.
            var y0 = 492 + i * 16;
            var ph = (float)rnd.NextDouble() * MathF.Tau;
            var pts = new Vector2[67];
            for (var k = 0; k < pts.Length; k++)
            {
                // The 67 points run from x = -20 to 1300 in steps of 20, so the rounded ends of
                // each river fall outside the panel.
                var x = (k - 1) * (W / 64f);
                pts[k] = new Vector2(x, y0 + 6 * MathF.Sin(x / W * MathF.Tau * (2 + i) + ph));
            }
            for (var k = 0; k + 1 < pts.Length; k++)
            {
                c.Glow(new Capsule(pts[k], pts[k + 1], 1.5f), 9, Rgba.Hex("#ff6a2a").A(0.45f), 2f, additive: true);
                c.Fill(new Capsule(pts[k], pts[k + 1], 2f - i * 0.4f), Rgba.Hex("#ffb060"));
            }
        }
        // Painted after the rivers, so lava shows only where this nearer skyline dips below it.
        Layer(c, x => Line(x, 14, 8, 545, 120, true, 3), Rgba.Hex("#160c14"), Rgba.Hex("#1e1018"), 420, 560);
        Ground(c, 566, Rgba.Hex("#2a1e26"), Rgba.Hex("#0e080c"), Rgba.Hex("#5a4650"), 19);
        // Glowing cracks in the basalt.
        var r2 = new Random(40);
        for (var i = 0; i < 16; i++)
        {
            var x = (float)r2.NextDouble() * W;
            var y = 590 + (float)r2.NextDouble() * 120;
            var pts = new List<Vector2> { new(x, y) };
            // Each step goes 10 to 28 px right and at most 6 px up or down, so a crack runs
            // sideways and never doubles back.
            for (var k = 0; k < 4; k++) pts.Add(pts[^1] + new Vector2(10 + (float)r2.NextDouble() * 18, ((float)r2.NextDouble() - 0.5f) * 12));
            Wrap(x, 90, px =>
            {
                for (var k = 0; k + 1 < pts.Count; k++)
                {
                    // The points were fixed around x before wrapping, so a copy is the same crack
                    // moved by px - x.
                    var a = pts[k] + new Vector2(px - x, 0);
                    var b = pts[k + 1] + new Vector2(px - x, 0);
                    c.Glow(new Capsule(a, b, 1f), 6, Rgba.Hex("#ff5a2a").A(0.45f), 2f, additive: true);
                    c.Fill(new Capsule(a, b, 1.3f, 0.8f), Rgba.Hex("#ff9a50"));
                }
            });
        }
        var r3 = new Random(2);
        for (var i = 0; i < 40; i++)
        {
            var x = (float)r3.NextDouble() * W;
            var y = 80 + (float)r3.NextDouble() * 480;
            Glow(c, x, y, 3 + (float)r3.NextDouble() * 4, Rgba.Hex("#ffa050").A(0.7f));
        }
    }

    private static void Home(Canvas c)
    {
        var sky = new Gradient((0f, Rgba.Hex("#100a2e")), (0.35f, Rgba.Hex("#2c1a64")), (0.6f, Rgba.Hex("#7a3684")), (0.8f, Rgba.Hex("#e06a70")), (0.92f, Rgba.Hex("#ffae6a")));
        c.FillAll(LinearGradient.Vertical(0, 600, sky));
        Stars(c, 61, 180, 300);
        // Great ember moon with rays.
        const float mx = 640, my = 330;
        c.Glow(mx, my, 420, Rgba.Hex("#ff9a60").A(0.35f), 2f, additive: true);
        for (var i = 0; i < 14; i++)
        {
            // Fourteen even rays, about 26 degrees apart. They start 130 px from the centre, just
            // outside the disc of radius 120, and widen outward.
            var a = i / 14f * MathF.Tau;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Glow(new Capsule(mx + d.X * 130, my + d.Y * 130, mx + d.X * 520, my + d.Y * 520, 10, 40), 30, Rgba.Hex("#ffc080").A(0.07f), 2f, additive: true);
        }
        // Painted after the halo and rays so the disc covers their bright middle; the gradient's
        // centre is moved up and left to light the moon from that side.
        c.Fill(new Circle(mx, my, 120), new RadialGradient(mx - 20, my - 30, 140, new Gradient((0f, Rgba.Hex("#fff6dc")), (0.7f, Rgba.Hex("#ffc88a")), (1f, Rgba.Hex("#ff9a6a")))));
        c.Fill(new Circle(mx + 40, my - 30, 26), Rgba.Hex("#ffb880").A(0.45f));
        c.Fill(new Circle(mx - 50, my + 40, 16), Rgba.Hex("#ffb880").A(0.4f));
        Clouds(c, 71, 360, 470, Rgba.Hex("#f08aa0").A(0.6f), 0.45f, 6);
        Layer(c, x => Line(x, 23, 5, 480, 150, true), Rgba.Hex("#4e3480"), Rgba.Hex("#6a448a"), 330, 500);
        Layer(c, x => Line(x, 29, 7, 560, 110, true), Rgba.Hex("#2a2054"), Rgba.Hex("#2e2458"), 450, 580);
        // Cliffs framing both sides, a shrine on the left spire.
        c.Fill(Shape.Poly(2, new Vector2(-10, 720), new Vector2(-10, 280), new Vector2(60, 250), new Vector2(150, 300), new Vector2(200, 420), new Vector2(260, 720)), Rgba.Hex("#140e2a"));
        c.Fill(Shape.Poly(2, new Vector2(1290, 720), new Vector2(1290, 340), new Vector2(1200, 320), new Vector2(1120, 400), new Vector2(1060, 720)), Rgba.Hex("#140e2a"));
        c.Fill(RoundRect.FromEdges(50, 200, 130, 256, 2), Rgba.Hex("#140e2a"));
        c.Fill(Shape.Poly(1, new Vector2(30, 206), new Vector2(150, 206), new Vector2(90, 170)), Rgba.Hex("#140e2a"));
        c.Fill(Shape.Poly(1, new Vector2(44, 178), new Vector2(136, 178), new Vector2(90, 146)), Rgba.Hex("#140e2a"));
        // The glow comes first and the window over it, so the window keeps a sharp outline.
        c.Glow(90, 232, 26, Rgba.Hex("#ffc060").A(0.7f), 2f, additive: true);
        c.Fill(RoundRect.FromEdges(84, 220, 96, 244, 2), Rgba.Hex("#ffd27a"));
        // No path colour, so the strip and its pebbles are left out. The ground also covers the
        // feet of the cliffs, which run down to 720.
        Ground(c, 600, Rgba.Hex("#1b3642"), Rgba.Hex("#0c1620"), null, 51);
        var rnd = new Random(8);
        for (var i = 0; i < 18; i++)
        {
            // Embers are painted once, without Wrap, as are the moon and the two unequal cliffs:
            // this picture is composed as a single panel.
            var x = (float)rnd.NextDouble() * W;
            var y = 160 + (float)rnd.NextDouble() * 360;
            var s = 3 + (float)rnd.NextDouble() * 3;
            c.Glow(x, y, s * 5, Rgba.Hex("#ffb860").A(0.45f), 2f, additive: true);
            c.Fill(new RoundRect(x, y, s * 0.7f, s, s * 0.5f), Rgba.Hex("#ffe0a0"));
        }
    }
}

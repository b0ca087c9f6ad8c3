/*
 * Checks the painter by measuring what lands on small canvases: covered area, single pixels,
 * distances and gradient colours. Expected values come from geometry or from a slow reference
 * calculation in the test. The last two tests run one scene several ways, whole, in bands, in a
 * region and as a measuring dry run, and require the results to match. Pixel (x, y) is sampled at
 * its centre, (x + 0.5, y + 0.5), which explains many of the coordinates chosen.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Tests.Art;

public sealed class PainterTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 Blue = new(0, 0, 1, 1);
    private static readonly Vector4 White = new(1, 1, 1, 1);

    /// <summary>
    /// Compares all four channels at once by Euclidean distance, so the tolerance bounds the
    /// combined error and not each channel's.
    /// </summary>
    private static void Near(Vector4 expected, Vector4 actual, float tol = 2e-3f) =>
        Assert.True(Vector4.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds up alpha over the canvas. For an opaque white shape that is its area in pixels, with
    /// edge pixels counting for the fraction they are covered.
    /// </summary>
    private static float Coverage(Canvas c)
    {
        var sum = 0f;
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++) sum += c.AlphaAt(x, y);
        return sum;
    }

    /// <summary>
    /// The cases cover a whole-pixel centre, a fractional centre and a tiny radius. The 1% margin
    /// is tight for the small one: r = 3.2 has an area of about 32.2, so only 0.3 px of error is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(10f, 32f, 32f)]
    [InlineData(20.5f, 40.3f, 39.7f)]
    [InlineData(3.2f, 10.5f, 10.5f)]
    public void A_filled_circle_covers_pi_r_squared(float r, float cx, float cy)
    {
        using var c = new Canvas(96, 96);
        c.Fill(new Circle(cx, cy, r), White);

        Assert.InRange(Coverage(c), MathF.PI * r * r * 0.99f, MathF.PI * r * r * 1.01f);
    }

    [Fact]
    public void Edges_are_anti_aliased_with_partial_coverage_and_the_interior_is_solid()
    {
        using var c = new Canvas(64, 64);
        c.Fill(new Circle(32, 32, 12.5f), White);

        Assert.Equal(1f, c.AlphaAt(32, 32), 3);
        Assert.Equal(0f, c.AlphaAt(32, 50), 3);
        var edge = c.AlphaAt(44, 32); // pixel centre 44.5 is exactly on the rim
        Assert.InRange(edge, 0.3f, 0.7f);
    }

    [Fact]
    public void Polygon_distance_and_scanline_fill_agree_on_area_for_a_concave_shape()
    {
        // An L: 40x40 square minus its 20x20 top-right quarter = 1200 px.
        Vector2[] l = [new(10, 10), new(30, 10), new(30, 30), new(50, 30), new(50, 50), new(10, 50)];
        // The same outline goes through two separate fill routes, one by distance and one by
        // scanline, and each must come within 5 px of the true area.
        using var sdf = new Canvas(64, 64);
        sdf.Fill(new Polygon(l), White);
        using var scan = new Canvas(64, 64);
        scan.FillPolygon(l, White);

        Assert.InRange(Coverage(sdf), 1195f, 1205f);
        Assert.InRange(Coverage(scan), 1195f, 1205f);
    }

    [Fact]
    public void Scanline_fill_is_even_odd_so_an_inner_contour_cuts_a_hole()
    {
        Vector2[] outer = [new(8, 8), new(56, 8), new(56, 56), new(8, 56)];
        // Both contours wind the same way, so a non-zero winding rule would fill the middle. Only
        // even-odd leaves 48 * 48 - 24 * 24 = 1728 px.
        Vector2[] inner = [new(20, 20), new(44, 20), new(44, 44), new(20, 44)];
        using var c = new Canvas(64, 64);
        c.FillContours([outer, inner], new Solid(White));

        Assert.InRange(Coverage(c), 48 * 48 - 24 * 24 - 4f, 48 * 48 - 24 * 24 + 4f);
        Assert.Equal(0f, c.AlphaAt(32, 32));
        Assert.Equal(1f, c.AlphaAt(12, 32), 3);
    }

    [Fact]
    public void Polygon_distance_matches_brute_force_near_its_edges()
    {
        // A fixed seed repeats the same sample points on each run. The outline is a star whose
        // radius alternates between 40 and 22; with 23 points the first and last are both outer
        // ones, which adds one edge unlike the rest.
        var rnd = new Random(5);
        var pts = new Vector2[23];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i / (float)pts.Length * MathF.Tau;
            var r = i % 2 == 0 ? 40f : 22f;
            pts[i] = new Vector2(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r);
        }
        var poly = new Polygon(pts);
        // Prepare gets the range, 12 px, within which distances must be exact. Farther out the
        // polygon may return any value with the right sign and a size of at least 12.
        poly.Prepare(12f);
        for (var k = 0; k < 2000; k++)
        {
            float x = 10 + (float)rnd.NextDouble() * 108, y = 10 + (float)rnd.NextDouble() * 108;
            var exact = BruteDistance(pts, x, y);
            var d = poly.Distance(x, y);
            if (MathF.Abs(exact) <= 12f) Assert.InRange(d, exact - 1e-3f, exact + 1e-3f);
            else Assert.True(MathF.Sign(d) == MathF.Sign(exact) && MathF.Abs(d) >= 12f - 1e-3f, $"({x}, {y}): {d} vs {exact}");
        }
    }

    /// <summary>
    /// Reference signed distance, negative inside. It takes the nearest point on each edge and
    /// finds the sign by counting the edges a ray toward +x crosses.
    /// </summary>
    private static float BruteDistance(Vector2[] p, float x, float y)
    {
        var best = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            Vector2 a = p[j], b = p[i], q = new(x, y);
            var e = b - a;
            // Clamping t keeps the nearest point on the segment; without it, the distance would be
            // to the endless line through a and b.
            var t = Math.Clamp(Vector2.Dot(q - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + e * t));
            // Comparing both ends with the same strict test counts a shared corner once and skips
            // horizontal edges, so the division by b.Y - a.Y never meets zero.
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * e.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    [Fact]
    public void Linear_gradient_hits_its_end_colours_and_clamps_beyond_them()
    {
        var g = new LinearGradient(10, 0, 90, 0, new Gradient(Red, Blue));

        Assert.Equal(Red, g.At(10, 5));
        Assert.Equal(Blue, g.At(90, 5));
        Assert.Equal(Red, g.At(-50, 5));
        Assert.Equal(Blue, g.At(500, 5));
        // The axis runs from x = 10 to 90, so x = 50 gives t = 40 / 80 = 0.5, half of each colour.
        // The y value has no effect because the axis is horizontal.
        var mid = g.At(50, 5);
        Assert.Equal(0.5f, mid.X, 3);
        Assert.Equal(0.5f, mid.Z, 3);
    }

    [Fact]
    public void Radial_gradient_runs_from_its_centre_colour_out_to_its_rim_colour()
    {
        var g = new RadialGradient(32, 32, 20, new Gradient((0f, White), (0.5f, Red), (1f, Blue)));

        Assert.Equal(White, g.At(32, 32));
        // Here coordinates are taken as given, with no half-pixel shift: 10 units from the centre
        // is half the radius and hits the middle stop exactly, while 28 units lies past the rim
        // and clamps to the last stop.
        Assert.Equal(Red, g.At(42, 32));
        Assert.Equal(Blue, g.At(32, 60));
    }

    [Fact]
    public void Source_over_blends_a_half_transparent_colour_onto_what_is_below()
    {
        using var c = new Canvas(8, 8);
        c.FillAll(new Solid(Blue));
        // Half-covering red over opaque blue gives 0.5 red + 0.5 blue, and alpha 0.5 + 1 * 0.5 =
        // 1.
        c.FillAll(new Solid(Red.A(0.5f)));

        var p = c.Get(4, 4);
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(0.5f, p.Z, 3);
        Assert.Equal(1f, p.W, 3);
    }

    [Fact]
    public void Outline_pass_draws_a_dark_border_around_opaque_pixels_and_leaves_them_alone()
    {
        using var c = new Canvas(64, 64);
        c.Fill(new Circle(32, 32, 10), White);
        c.OutlinePass(3f, CelStyle.Ink);

        Near(White, c.Get(32, 32));
        var ring = c.Get(32 + 11, 32); // centre at 43.5: 1.5 px outside the rim
        Assert.Equal(1f, ring.W, 2);
        Assert.True(ring.X < 0.15f && ring.Y < 0.15f, "border is dark");
        // Pixel 47 has its centre 15.5 px from the middle, beyond the border's outer edge at 10 +
        // 3 = 13.
        Assert.Equal(0f, c.AlphaAt(32 + 15, 32), 3);
        Assert.Equal(0f, c.AlphaAt(2, 2), 3);
    }

    [Fact]
    public void Cel_part_has_ink_at_its_edge_base_inside_and_a_shadow_band_away_from_the_light()
    {
        var baseColor = new Vector4(0.9f, 0.5f, 0.2f, 1f);
        var style = CelStyle.Of(baseColor, shadowDepth: 6f);
        using var c = new Canvas(96, 96) { LightDir = Canvas.LightFromLeft };
        c.Cel(new Circle(48, 48, 30), style);

        Near(style.Line, c.Get(48, 48 - 31)); // inside the 3 px outline ring
        Near(baseColor, c.Get(48, 48));
        // Light comes from the upper left, so the lower right rim is shaded and the upper left is not.
        var lowerRight = c.Get(48 + 18, 48 + 18);
        var upperLeft = c.Get(48 - 17, 48 - 17);
        Near(style.Shadow, lowerRight);
        Assert.True(Vector4.Distance(style.Shadow, upperLeft) > 0.1f, "the lit side is not shaded");
    }

    [Fact]
    public void Keep_inside_clears_everything_outside_the_shape_even_beyond_its_box()
    {
        using var c = new Canvas(64, 64);
        // The whole canvas is filled first so that there is paint to clear far from the circle,
        // whose box spans only 22 to 42 on each axis.
        c.FillAll(new Solid(Red));
        c.KeepInside(new Circle(32, 32, 10));

        Assert.Equal(0f, c.AlphaAt(0, 0));
        Assert.Equal(0f, c.AlphaAt(63, 32));
        Assert.Equal(0f, c.AlphaAt(32 + 12, 32));
        Assert.Equal(1f, c.AlphaAt(32, 32), 3);
    }

    [Fact]
    public void Glow_is_full_at_the_core_and_fades_to_nothing_at_its_radius()
    {
        using var c = new Canvas(64, 64);
        c.Glow(32, 32, 20, White);

        var a0 = c.AlphaAt(32, 32);
        // Its centre is 10.5 px out, about half the radius, so the glow must be clearly weaker
        // than the core yet still visible. The next sample is 21.5 px out and must be exactly
        // zero.
        var a1 = c.AlphaAt(42, 32);
        var a2 = c.AlphaAt(32 + 21, 32);
        Assert.True(a0 > 0.9f);
        Assert.InRange(a1, 0.1f, a0 - 0.2f);
        Assert.Equal(0f, a2);
    }

    [Fact]
    public void Periodic_noise_repeats_exactly_across_its_period()
    {
        for (var i = 0; i < 50; i++)
        {
            // x runs up to about 35.8, so the samples fall in several periods of 8 and not just
            // the first.
            var x = i * 0.73f;
            var y = i * 0.31f;
            Assert.Equal(Noise.Fbm(x, y, 4, 9, periodX: 8), Noise.Fbm(x + 8, y, 4, 9, periodX: 8), 5);
        }
        // Unequal values one unit apart rule out noise that is constant, which would repeat
        // trivially.
        Assert.NotEqual(Noise.Value(0.5f, 0.5f, 1), Noise.Value(1.5f, 0.5f, 1));
    }

    [Fact]
    public void A_picture_painted_in_bands_or_regions_equals_the_one_painted_whole()
    {
        // One scene for each way of painting. It mixes a full fill, an outlined shape, an additive
        // glow and a polygon, so that each kind of drawing has to respect a clipped canvas.
        void Scene(Canvas c)
        {
            c.FillAll(new LinearGradient(0, 0, 0, 60, new Gradient(Red, Blue)));
            c.Cel(new Capsule(10, 5, 70, 55, 9, 4), CelStyle.Of(White));
            c.Glow(40, 30, 25, Red.A(0.6f), additive: true);
            c.FillPolygon([new(0, 60), new(20, 35), new(50, 45), new(80, 30), new(80, 60)], Blue.A(0.7f));
        }
        using var whole = new Canvas(80, 60);
        Scene(whole);
        var top = new byte[80 * 60 * 4];
        var banded = new byte[80 * 60 * 4];
        whole.CopyTo(whole.Full, top, 0, 80 * 4);
        // The cuts at rows 17 and 40 run through the glow, which spans y = 5 to 55, so a step that
        // depended on where its canvas begins would leave a seam.
        foreach (var (y0, y1) in new[] { (0, 17), (17, 40), (40, 60) })
        {
            using var rows = Canvas.Rows(80, 60, y0, y1);
            Scene(rows);
            // The box is given in whole-picture coordinates. The offset is the byte where row y0
            // starts and the stride is one full row, so the three bands fill one buffer.
            rows.CopyTo(new PixelBox(0, y0, 80, y1), banded, y0 * 80 * 4, 80 * 4);
        }
        Assert.Equal(top, banded);

        // Any region, not just full-width bands.
        var box = new PixelBox(13, 9, 61, 47);
        using var region = Canvas.Region(80, 60, box);
        Scene(region);
        var part = new byte[80 * 60 * 4];
        // The offset points at the box's first pixel, (9 * 80 + 13) * 4 = 2932, so the region
        // lands in its own place and the same index works in both buffers below.
        region.CopyTo(box, part, (box.Y0 * 80 + box.X0) * 4, 80 * 4);
        for (var y = box.Y0; y < box.Y1; y++)
            for (var x = box.X0; x < box.X1; x++)
                for (var ch = 0; ch < 4; ch++)
                    Assert.Equal(top[(y * 80 + x) * 4 + ch], part[(y * 80 + x) * 4 + ch]);
    }

    [Fact]
    public void A_measuring_dry_run_bounds_every_pixel_the_real_run_paints()
    {
        // The extremes come from different calls: the glow reaches left to 30 - 12 = 18, and the
        // stroke reaches up to 20 - 6 - 1.5 = 12.5. The layer adds paint that arrives on the
        // canvas indirectly, through Draw and HaloOf.
        void Scene(Canvas c)
        {
            c.Glow(30, 40, 12, Red, additive: true);
            using var layer = c.NewLayer();
            layer.Cel(new Ellipse(60, 50, 10, 20, 0.4f), CelStyle.Of(White));
            c.HaloOf(layer, 0, 0, 5, Blue, 1.5f);
            c.Draw(layer, 0, 0);
            c.Stroke(new Circle(70, 20, 6), 3, White);
        }
        // With measure on, the canvas holds no pixels and only tracks the box its drawing calls
        // would touch.
        using var dry = new Canvas(100, 100, measure: true);
        Scene(dry);
        using var real = new Canvas(100, 100);
        Scene(real);

        var box = dry.Dirty;
        Assert.False(box.IsEmpty);
        for (var y = 0; y < 100; y++)
            for (var x = 0; x < 100; x++)
            {
                // The box is half-open: X1 and Y1 are the first column and row outside it.
                if (x >= box.X0 && x < box.X1 && y >= box.Y0 && y < box.Y1) continue;
                Assert.True(real.AlphaAt(x, y) == 0f, $"pixel ({x}, {y}) painted outside the measured box {box}");
            }
        Assert.True(dry.Pixels.IsEmpty);

        // Painting only that box, the way the atlas does, gives the same pixels as painting the whole canvas.
        using var region = Canvas.Region(100, 100, box);
        Scene(region);
        for (var y = box.Y0; y < box.Y1; y++)
            for (var x = box.X0; x < box.X1; x++)
                Assert.True(Vector4.Distance(real.Get(x, y), region.Get(x, y)) < 1e-5f, $"pixel ({x}, {y}) differs");
    }
}

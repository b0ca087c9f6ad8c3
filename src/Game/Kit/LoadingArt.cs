/*
 * Paints the overlay, gate and advertisement pictures in code and hands them to the content
 * catalog under fixed names. Register is the way in: it turns the Items table into sheet pictures
 * and gives the catalog a callback that paints them later. Each painter works in pixel coordinates
 * of its own canvas, with y growing downward, and paints back to front, so the order of calls
 * decides what covers what. Ridge, Present and Sparkle are shapes the painters repeat with other
 * numbers. No state changes here; the catalog alone remembers what was registered.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Content;

namespace Emberfist.Kit;

/// <summary>
/// Pictures of the consent gate, the loading screens and the house advertisements: a dusk backdrop,
/// glows and a versus burst for the overlay, the privacy shield, and one picture per promoted feature.
/// </summary>
public static class LoadingArt
{
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = CelStyle.Ink;
    private static readonly Vector4 Gold = Rgba.Hex("#f2c866");
    private static readonly Vector4 Amber = Rgba.Hex("#ffab2e");
    private static readonly Vector4 Ember = Rgba.Hex("#ff6a2a");
    private static readonly Vector4 Violet = Rgba.Hex("#8a5cff");
    private static readonly Vector4 Indigo = Rgba.Hex("#2a1f58");

    /// <summary>
    /// A name takes effect only through its row in Items; a constant without a row is never
    /// registered.
    /// </summary>
    public const string Backdrop = "load.backdrop";
    public const string Glow = "load.glow";
    public const string Versus = "load.vs";
    public const string BarFill = "load.bar";
    public const string Shield = "gate.shield";
    public const string Wheel = "ad.wheel";
    public const string Calendar = "ad.calendar";
    public const string Gift = "ad.gift";
    public const string Close = "ad.close";
    public const string Rays = "ad.rays";

    /// <summary>
    /// Painters use fixed coordinates for the size given here, so a new width or height needs new
    /// numbers in the painter too. Only the bar has a border: 10 on each side contains its corner
    /// radius of 9.
    /// </summary>
    private static (string Name, int W, int H, Action<Canvas> Paint, Vector4 Border)[] Items() =>
    [
        (Backdrop, 640, 360, PaintBackdrop, default),
        (Glow, 256, 128, PaintGlow, default),
        (Versus, 180, 180, PaintVersus, default),
        (BarFill, 96, 20, PaintBar, new Vector4(10)),
        (Shield, 160, 184, PaintShield, default),
        (Wheel, 300, 300, PaintWheel, default),
        (Calendar, 300, 300, PaintCalendar, default),
        (Gift, 300, 300, PaintGift, default),
        (Close, 64, 64, PaintClose, default),
        (Rays, 360, 360, PaintRays, default),
    ];

    /// <summary>Paints and registers the pictures once per catalog; a second call finds them and does nothing.</summary>
    public static void Register(ContentCatalog catalog)
    {
        // Testing one name is enough because all the names are handed over in a single AddLater
        // call.
        if (catalog.HasSprite(Backdrop)) return;
        var items = Items();
        var pictures = items.Select(i => new SheetPicture(i.Name, i.W, i.H, i.Paint, i.Border)).ToArray();
        // Nothing is painted here; the callback does that when it is run. The names go along
        // separately and come from the same array as the pictures, so the two lists cannot drift
        // apart.
        catalog.AddLater(new LaterSprites("loading", waited => PictureSheet.Paint(pictures, waited, "menus.loading", "menus.loading")), items.Select(i => i.Name));
    }

    private static void PaintBackdrop(Canvas c)
    {
        c.FillAll(LinearGradient.Vertical(0, 360, new Gradient(
            (0f, Rgba.Hex("#120c2e")), (0.45f, Rgba.Hex("#2a1a5a")), (0.78f, Rgba.Hex("#5a2a6a")), (1f, Rgba.Hex("#8a3a4a")))));
        // The centre lies 12 px below the canvas, so only the upper part shows, rising to y 252 as
        // light behind the ridges painted next.
        c.Fill(new Ellipse(320, 372, 420, 120), new RadialGradient(320, 372, 420, new Gradient((0f, Amber.A(0.55f)), (0.5f, Ember.A(0.18f)), (1f, Ember.A(0f)))));
        c.Fill(new Ellipse(320, 130, 300, 150), new RadialGradient(320, 130, 300, new Gradient((0f, Violet.A(0.22f)), (1f, Violet.A(0f)))));
        // Far ridges in layers of dusk.
        Ridge(c, 250, 26, 0.021f, 3, Rgba.Hex("#3a2266").A(0.85f));
        // From far to near the ridges sit lower, grow flatter, vary faster and get darker. The
        // nearest must come last to cover the feet of the others.
        Ridge(c, 285, 20, 0.033f, 7, Rgba.Hex("#24164a").A(0.95f));
        Ridge(c, 318, 14, 0.05f, 11, Rgba.Hex("#150d30"));
        // Hashing the index instead of drawing random numbers gives the same sky on every paint.
        // The second argument differs for each property, so position, size, warmth and brightness
        // do not follow one another.
        for (var i = 0; i < 70; i++)
        {
            var x = Noise.Hash(i, 1, 17) * 640f;
            var y = Noise.Hash(i, 2, 17) * 300f;
            var r = 0.6f + Noise.Hash(i, 3, 17) * 1.6f;
            var warm = Noise.Hash(i, 4, 17) > 0.6f;
            var col = warm ? Amber : Rgba.Hex("#d8ccff");
            c.Glow(x, y, r * 3f, col.A(0.35f + 0.4f * Noise.Hash(i, 5, 17)), 2f, additive: true);
            c.Fill(new Circle(x, y, r * 0.6f), col.A(0.8f));
        }
    }

    private static void Ridge(Canvas c, float baseY, float height, float freq, int seed, Vector4 col)
    {
        // The outline starts and ends at y 364 and runs from x -4 to 644, which keeps its side and
        // bottom edges outside the 640x360 canvas. Steps of 8 land exactly on 644, so the right
        // side closes vertically.
        var pts = new List<Vector2> { new(-4, 364) };
        for (var x = -4; x <= 644; x += 8)
        {
            var n = Noise.Fbm(x * freq, seed, 3, seed);
            // Noise of 0.25 lies on baseY and higher noise rises above it. For baseY 250 and
            // height 26, noise 0 gives y 263 and noise 1 gives y 211.
            pts.Add(new Vector2(x, baseY - n * height * 2f + height * 0.5f));
        }
        pts.Add(new Vector2(644, 364));
        c.FillPolygon(pts.ToArray(), col);
    }

    private static void PaintGlow(Canvas c) =>
        c.Fill(new Ellipse(128, 64, 126, 62), new RadialGradient(128, 64, 126, new Gradient((0f, White.A(0.9f)), (0.35f, White.A(0.45f)), (1f, White.A(0f)))));

    private static void PaintVersus(Canvas c)
    {
        c.Glow(new Circle(90, 90, 46), 40, Amber.A(0.55f), 2f, additive: true);
        // Radii alternate between 78 and 52, so 24 corners make 12 spikes. The count must stay
        // even, or two outer corners would meet where the ring closes.
        var spikes = new Vector2[24];
        for (var i = 0; i < spikes.Length; i++)
        {
            var a = i / (float)spikes.Length * MathF.Tau;
            var r = i % 2 == 0 ? 78f : 52f;
            spikes[i] = new Vector2(90 + MathF.Cos(a) * r, 90 + MathF.Sin(a) * r);
        }
        c.Cel(Shape.Poly(2, spikes), CelStyle.Of(Ember, 8, 4, 3));
        c.Cel(new Circle(90, 90, 50), CelStyle.Of(Amber, 8, 4, 3));
        // The highlight is centred up and to the left of the disc. It ends in the amber of the
        // disc below, so its far edge blends in.
        c.Fill(new Circle(90, 90, 40), new RadialGradient(80, 76, 50, new Gradient((0f, Rgba.Hex("#fff0b8")), (1f, Amber))));
    }

    private static void PaintBar(Canvas c)
    {
        c.Fill(new RoundRect(48, 10, 48, 10, 9), LinearGradient.Vertical(0, 20, new Gradient((0f, Rgba.Hex("#fff0a8")), (0.5f, Amber), (1f, Rgba.Hex("#c2501a")))));
        c.Fill(new RoundRect(48, 5.5f, 40, 2.2f, 2.2f), White.A(0.55f));
    }

    private static void PaintShield(Canvas c)
    {
        // Corners run clockwise from the top and mirror each other about x 80, as 148 and 12 do;
        // move them in pairs. The inner plate follows the same rule.
        var outline = Shape.Poly(6, new Vector2(80, 8), new Vector2(148, 32), new Vector2(140, 110), new Vector2(80, 176), new Vector2(20, 110), new Vector2(12, 32));
        c.Glow(outline, 10, Violet.A(0.4f), 2f, additive: true);
        c.Cel(outline, CelStyle.Of(Gold, 10, 5, 3));
        var inner = Shape.Poly(5, new Vector2(80, 26), new Vector2(130, 44), new Vector2(124, 106), new Vector2(80, 154), new Vector2(36, 106), new Vector2(30, 44));
        c.Fill(inner, LinearGradient.Vertical(26, 154, new Gradient(Rgba.Hex("#4a3a9a"), Rgba.Hex("#1e1446"))));
        c.Fill(new Circle(80, 78, 15), Gold);
        // Its top edge at y 86 lies inside the disc above, which reaches y 93, so the two join
        // without a gap into one gold figure.
        c.Fill(Shape.Poly(2, new Vector2(72, 86), new Vector2(88, 86), new Vector2(94, 122), new Vector2(66, 122)), Gold);
        c.Fill(new Circle(80, 78, 6), Ink);
        c.Fill(new Capsule(80, 82, 80, 110, 3, 2.4f), Ink);
        c.Fill(new Ellipse(58, 46, 16, 6, -0.4f), White.A(0.22f));
    }

    private static void PaintWheel(Canvas c)
    {
        const float cx = 150, cy = 150, r = 128;
        c.Glow(new Circle(cx, cy, r), 18, Amber.A(0.5f), 2f, additive: true);
        c.Fill(new Circle(cx, cy, r + 6), Ink);
        var colors = new[] { Rgba.Hex("#ff6a5a"), Rgba.Hex("#ffd24c"), Rgba.Hex("#5fd46a"), Rgba.Hex("#4ab8ff"), Rgba.Hex("#b07aff"), Rgba.Hex("#ff9a3c"), Rgba.Hex("#3fd0c0"), Rgba.Hex("#ff6ad0") };
        for (var i = 0; i < colors.Length; i++)
        {
            // Taking off a quarter turn starts the first slice at the top, and the rest follow
            // clockwise: slice 0 spans -90 to -45 degrees. The 8 must match the number of colours,
            // or the slices would overlap or leave a gap.
            var a0 = i / 8f * MathF.Tau - MathF.PI / 2;
            var a1 = (i + 1) / 8f * MathF.Tau - MathF.PI / 2;
            var pts = new List<Vector2> { new(cx, cy) };
            // Twelve chords per slice turn 3.75 degrees each, which strays from the true circle by
            // less than a tenth of a pixel.
            for (var k = 0; k <= 12; k++)
            {
                var a = a0 + (a1 - a0) * k / 12f;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
            c.FillPolygon(pts.ToArray(), new RadialGradient(cx, cy, r, new Gradient((0f, Rgba.Lit(colors[i], 0.3f)), (1f, Rgba.Shade(colors[i], 0.25f)))));
            var mid = (a0 + a1) / 2;
            // Only the starting edge is stroked, since the other edge is the start of the next
            // slice.
            c.Stroke(new Capsule(cx, cy, cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r, 0.1f, 0.1f), 3, Ink);
            c.Fill(new Circle(cx + MathF.Cos(mid) * r * 0.66f, cy + MathF.Sin(mid) * r * 0.66f, 11), White.A(0.85f));
        }
        c.Stroke(new Circle(cx, cy, r - 2), 8, Gold);
        // Sixteen studs for eight slices put one on every divider and one at the middle of every
        // slice.
        for (var i = 0; i < 16; i++)
        {
            var a = i / 16f * MathF.Tau;
            c.Fill(new Circle(cx + MathF.Cos(a) * (r - 2), cy + MathF.Sin(a) * (r - 2), 3.2f), Rgba.Hex("#fff6d8"));
        }
        c.Cel(new Circle(cx, cy, 24), CelStyle.Of(Gold, 6, 4, 3));
        // The pointer comes last because its tip at y 44 reaches over the wheel, whose edge is at
        // y 22.
        c.Cel(Shape.Poly(2, new Vector2(cx - 16, 6), new Vector2(cx + 16, 6), new Vector2(cx, 44)), CelStyle.Of(Rgba.Hex("#e0405a"), 4, 4, 2));
    }

    private static void PaintCalendar(Canvas c)
    {
        c.Glow(RoundRect.FromEdges(30, 40, 270, 270, 22), 14, Amber.A(0.4f), 2f, additive: true);
        c.Cel(RoundRect.FromEdges(30, 40, 270, 270, 22), CelStyle.Of(Rgba.Hex("#f4ead8"), 8, 5, 3));
        c.Fill(RoundRect.FromEdges(34, 44, 266, 96, 18), LinearGradient.Vertical(44, 96, new Gradient(Rgba.Hex("#ff7a5a"), Rgba.Hex("#d0303a"))));
        // This square-cornered strip covers the header's rounded lower corners, so the header
        // meets the page in a straight line.
        c.Fill(RoundRect.FromEdges(34, 80, 266, 96, 0), Rgba.Hex("#d0303a"));
        foreach (var x in new[] { 90f, 210f })
        {
            c.Cel(new Capsule(x, 26, x, 60, 8, 8), CelStyle.Of(Rgba.Hex("#b8bcd8"), 3, 3, 2));
        }
        // Seven tiles fall into rows of four and three. Half a column, 27 px, centres the second
        // row, so tile 5 stands at (151, 210). The seventh, at (205, 210), is partly covered by
        // the present painted after the loop.
        for (var i = 0; i < 7; i++)
        {
            var col = i % 4;
            var row = i / 4;
            var x = 70 + col * 54f + (row == 1 ? 27f : 0f);
            var y = 140 + row * 70f;
            var done = i < 3;
            var tile = RoundRect.FromEdges(x - 22, y - 24, x + 22, y + 24, 8);
            c.Fill(tile, done ? Rgba.Hex("#ffd98a") : Rgba.Hex("#e2d6ff"));
            c.Stroke(tile, 2.5f, Ink.A(0.7f));
            if (done) c.Cel(Shape.Poly(1, new Vector2(x - 12, y), new Vector2(x - 4, y + 9), new Vector2(x + 13, y - 10), new Vector2(x + 8, y - 14), new Vector2(x - 4, y + 1), new Vector2(x - 8, y - 4)), CelStyle.Of(Rgba.Hex("#3fc27a"), 2, 2, 1.5f));
        }
        // Day seven holds the big gift.
        Present(c, 226, 226, 0.42f);
    }

    private static void PaintGift(Canvas c)
    {
        c.Glow(new Circle(150, 160, 100), 40, Amber.A(0.55f), 2f, additive: true);
        Present(c, 150, 176, 1f);
        // Sizes repeat as 9, 13, 17, so sparkles opposite each other match.
        for (var i = 0; i < 6; i++)
        {
            var a = i / 6f * MathF.Tau + 0.3f;
            Sparkle(c, 150 + MathF.Cos(a) * 120, 150 + MathF.Sin(a) * 112, 9 + (i % 3) * 4);
        }
    }

    /// <summary>
    /// The point (cx, cy) is an anchor near the top of the box, not the middle of the picture: the
    /// box reaches 80 units below it and the bow rises over 100 above, all times s. Box, lid,
    /// ribbon and bow must keep this order, each lying over the one before.
    /// </summary>
    private static void Present(Canvas c, float cx, float cy, float s)
    {
        var box = RoundRect.FromEdges(cx - 80 * s, cy - 40 * s, cx + 80 * s, cy + 80 * s, 10 * s);
        c.Cel(box, CelStyle.Of(Rgba.Hex("#8a5cff"), 10 * s, MathF.Max(2, 5 * s), 3 * s));
        var lid = RoundRect.FromEdges(cx - 92 * s, cy - 70 * s, cx + 92 * s, cy - 34 * s, 10 * s);
        // Box and lid overlap by 6 units, so no gap opens between them. The floor of 2 matters at
        // small scales: at 0.42 the bow's 4 would shrink to 1.68.
        c.Cel(lid, CelStyle.Of(Rgba.Hex("#a67cff"), 6 * s, MathF.Max(2, 5 * s), 3 * s));
        c.Fill(RoundRect.FromEdges(cx - 16 * s, cy - 70 * s, cx + 16 * s, cy + 80 * s, 2 * s), Gold);
        c.Fill(RoundRect.FromEdges(cx - 16 * s, cy - 70 * s, cx - 8 * s, cy + 80 * s, 0), Rgba.Lit(Gold, 0.4f));
        // Cutting out a smaller ellipse with the same centre and tilt leaves a ribbon loop; the
        // right one mirrors it with the opposite tilt.
        c.Cel(new Ellipse(cx - 34 * s, cy - 88 * s, 34 * s, 20 * s, -0.5f).Minus(new Ellipse(cx - 34 * s, cy - 88 * s, 14 * s, 7 * s, -0.5f)), CelStyle.Of(Gold, 5 * s, MathF.Max(2, 4 * s), 2 * s));
        c.Cel(new Ellipse(cx + 34 * s, cy - 88 * s, 34 * s, 20 * s, 0.5f).Minus(new Ellipse(cx + 34 * s, cy - 88 * s, 14 * s, 7 * s, 0.5f)), CelStyle.Of(Gold, 5 * s, MathF.Max(2, 4 * s), 2 * s));
        c.Cel(new Circle(cx, cy - 78 * s, 14 * s), CelStyle.Of(Amber, 4 * s, MathF.Max(2, 4 * s), 2 * s));
    }

    private static void Sparkle(Canvas c, float x, float y, float r)
    {
        c.Glow(x, y, r * 1.6f, Rgba.Hex("#fff0b8").A(0.6f), 2f, additive: true);
        // Four tips at distance r alternate with inner corners at a quarter of r on both axes,
        // which pinches the star's sides.
        c.Fill(Shape.Poly(new Vector2(x, y - r), new Vector2(x + r * 0.25f, y - r * 0.25f), new Vector2(x + r, y), new Vector2(x + r * 0.25f, y + r * 0.25f),
            new Vector2(x, y + r), new Vector2(x - r * 0.25f, y + r * 0.25f), new Vector2(x - r, y), new Vector2(x - r * 0.25f, y - r * 0.25f)), Rgba.Hex("#fff6d8"));
    }

    private static void PaintClose(Canvas c)
    {
        var st = CelStyle.Of(Rgba.Hex("#fff1cf"), 4, 3.5f, 2.5f);
        // The bars are joined before styling, so the cross is styled as one shape rather than as
        // two overlapping bars.
        c.Cel(new Capsule(18, 18, 46, 46, 6, 6).Or(new Capsule(46, 18, 18, 46, 6, 6)), st);
    }

    private static void PaintRays(Canvas c)
    {
        const float cx = 180, cy = 180;
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            // Each ray is 10 degrees wide in a 30 degree step, leaving gaps of 20. The colour
            // reaches zero alpha at the tips, so they show no cut edge.
            var b = a + MathF.Tau / 36f;
            c.FillPolygon([new Vector2(cx, cy), new Vector2(cx + MathF.Cos(a) * 178, cy + MathF.Sin(a) * 178), new Vector2(cx + MathF.Cos(b) * 178, cy + MathF.Sin(b) * 178)],
                new RadialGradient(cx, cy, 178, new Gradient((0f, Amber.A(0.45f)), (1f, Amber.A(0f)))));
        }
        c.Glow(cx, cy, 90, Gold.A(0.35f), 2f, additive: true);
    }
}

/*
 * Draws the home screen's sprites in code, from simple shapes placed at fixed pixel positions on
 * small canvases. Items lists each sprite's name, size, paint method and optional border, and
 * Register hands that list to the catalog along with a delegate that paints the sheet, so nothing
 * is drawn while the list is being built. Each paint method works back to front on the canvas it
 * is given: later shapes cover earlier ones, which makes the order of calls part of the picture.
 * The methods share nothing but the palette, the glyph style and the digit strokes.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Content;

namespace Emberfist.Home;

/// <summary>
/// Pictures of the home screen: menu icons, the daily calendar's cards, day badges and tick, the claim popup's
/// burst and the farewell picture. Painted once at start-up into an atlas of their own.
/// </summary>
public static class HomeArt
{
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = CelStyle.Ink;
    private static readonly Vector4 Gold = Rgba.Hex("#f2c866");
    private static readonly Vector4 Amber = Rgba.Hex("#ffb43c");
    private static readonly Vector4 Cream = Rgba.Hex("#fff1cf");
    private static readonly Vector4 Violet = Rgba.Hex("#3a2c72");
    private static readonly Vector4 Indigo = Rgba.Hex("#2a1f58");
    private static readonly Vector4 Ember = Rgba.Hex("#ff7a3a");

    /// <summary>
    /// Sets how many day badges are made and which one gets the special look. Each day needs an
    /// entry in Digits, whose last index is 7, so raising this alone would make the badge painter
    /// index past the end.
    /// </summary>
    public const int DayCount = 7;

    /// <summary>
    /// Border stays zero unless an item gives one; the cards, plate, slider fill and focus frame
    /// do, sized to hold their rounded corners.
    /// </summary>
    private sealed record Item(string Name, int Width, int Height, Action<Canvas> Paint, Vector4 Border = default);

    public static void Register(ContentCatalog catalog)
    {
        // One name stands for the whole set, so a repeated call adds nothing; home.tick has to
        // remain in Items for this check to work.
        if (catalog.HasSprite("home.tick")) return;
        // Items is an iterator and its result is read twice below, for the pictures and for the
        // names; the list makes it run just once.
        var items = Items().ToList();
        var pictures = items.Select(i => new SheetPicture(i.Name, i.Width, i.Height, i.Paint, i.Border)).ToArray();
        catalog.AddLater(new LaterSprites("home", waited => PictureSheet.Paint(pictures, waited, "home", "home")), items.Select(i => i.Name));
    }

    private static IEnumerable<Item> Items()
    {
        yield return new("home.icon.daily", 64, 64, Calendar);
        yield return new("home.icon.spin", 64, 64, WheelIcon);
        yield return new("home.icon.free", 64, 64, Gift);
        yield return new("home.icon.exit", 64, 64, Power);
        yield return new("home.icon.privacy", 64, 64, ShieldIcon);
        yield return new("home.icon.music", 64, 64, Note);
        yield return new("home.icon.sound", 64, 64, Speaker);
        yield return new("home.icon.video", 64, 64, Video);
        // The lambda fixes the two colours, so one painter serves both the plain and the gold
        // card. The border of 30 takes in the outer corner radius of 22 and leaves 36 of the 96
        // pixels between the two sides.
        yield return new("home.card", 96, 96, c => Card(c, Violet, Gold), new Vector4(30));
        yield return new("home.card.gold", 96, 96, c => Card(c, Rgba.Hex("#6a3a2a"), Rgba.Hex("#ffd766")), new Vector4(30));
        yield return new("home.card.claimed", 96, 96, Claimed, new Vector4(30));
        yield return new("home.tick", 96, 96, Tick);
        for (var d = 1; d <= DayCount; d++)
        {
            // The painters run after the loop has moved on, so each needs its own copy. Capturing
            // d would give them all its final value, 8, which has no digit.
            var day = d;
            yield return new($"home.day{d}", 96, 96, c => DayBadge(c, day));
        }
        yield return new("home.burst", 320, 320, Burst);
        yield return new("home.farewell", 360, 240, Farewell);
        yield return new("home.plate", 96, 64, Plate, new Vector4(28));
        yield return new("home.slider.fill", 96, 20, SliderFill, new Vector4(10));
        yield return new("home.focus", 96, 64, Focus, new Vector4(28));
    }

    /// <summary>
    /// Shared by the power, note and speaker icons, so a change here alters all three.
    /// </summary>
    private static CelStyle Glyph => CelStyle.Of(Cream, 5, 3.5f, 2.5f);

    private static void Calendar(Canvas c)
    {
        c.Cel(RoundRect.FromEdges(10, 14, 54, 56, 6), CelStyle.Of(Cream, 4, 3, 2));
        c.Fill(RoundRect.FromEdges(11, 15, 53, 27, 4), Rgba.Hex("#e0405a"));
        // Two binder rings, at x = 22 and x = 42, overlapping the red header.
        for (var i = 0; i < 2; i++)
            c.Cel(new Capsule(22 + i * 20, 8, 22 + i * 20, 20, 3, 3), CelStyle.Of(Gold, 2, 2.5f, 1.5f));
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                c.Fill(RoundRect.FromEdges(17 + col * 11, 32 + row * 10, 24 + col * 11, 38 + row * 10, 1.5f), Violet);
        // Covers the last cell of the grid: column 2, row 1 starts at x = 17 + 22 = 39 and y = 32
        // + 10 = 42. It must follow the loop, or the violet cell would hide it.
        c.Fill(RoundRect.FromEdges(39, 42, 46, 48, 1.5f), Amber);
    }

    private static void WheelIcon(Canvas c)
    {
        c.Cel(new Circle(32, 33, 24), CelStyle.Of(Gold, 4, 3, 2));
        var cols = new[] { Rgba.Hex("#e0405a"), Rgba.Hex("#3fc27a"), Rgba.Hex("#2a9ae0"), Amber };
        for (var i = 0; i < 8; i++)
        {
            var a0 = i / 8f * MathF.Tau;
            var a1 = (i + 1) / 8f * MathF.Tau;
            // Each wedge spans an eighth of a turn and has an extra point halfway along its rim,
            // at radius 20.5. A straight edge between the two corners would dip to about 18.5
            // there and make the wheel look like an octagon. With four colours for eight wedges,
            // opposite wedges match.
            c.Fill(Shape.Poly(new Vector2(32, 33), new Vector2(32 + MathF.Cos(a0) * 20, 33 + MathF.Sin(a0) * 20), new Vector2(32 + MathF.Cos((a0 + a1) / 2) * 20.5f, 33 + MathF.Sin((a0 + a1) / 2) * 20.5f), new Vector2(32 + MathF.Cos(a1) * 20, 33 + MathF.Sin(a1) * 20)), cols[i % 4]);
        }
        c.Cel(new Circle(32, 33, 5), CelStyle.Of(Cream, 2, 2, 1.5f));
        c.Cel(Shape.Poly(1, new Vector2(26, 3), new Vector2(38, 3), new Vector2(32, 14)), CelStyle.Of(Cream, 2, 2.5f, 1.5f));
    }

    private static void Gift(Canvas c)
    {
        var red = Rgba.Hex("#e0405a");
        c.Cel(RoundRect.FromEdges(12, 28, 52, 56, 4), CelStyle.Of(red, 5, 3, 2));
        c.Cel(RoundRect.FromEdges(8, 20, 56, 30, 3), CelStyle.Of(Rgba.Lit(red, 0.2f), 3, 3, 2));
        c.Fill(RoundRect.FromEdges(28, 21, 36, 55, 0), Gold);
        // The sign mirrors the bow: loops centred at x = 23 and x = 41 with opposite tilts, each
        // an ellipse with a smaller one cut out. The knot painted afterwards covers the place
        // where they meet.
        foreach (var s in new[] { -1f, 1f })
            c.Cel(new Ellipse(32 + s * 9, 14, 9, 5.5f, s * 0.5f).Minus(new Ellipse(32 + s * 9, 14, 4, 2f, s * 0.5f)), CelStyle.Of(Gold, 2, 2.5f, 1.5f));
        c.Cel(new Circle(32, 19, 4), CelStyle.Of(Gold, 1, 2.5f, 1.5f));
    }

    private static void Power(Canvas c)
    {
        // The triangle cut from the ring has its tip at the centre and opens upwards, leaving a
        // gap for the bar. At the ring's radius of 20 the gap is 16 wide and the bar 8, so about 4
        // pixels stay free on each side.
        var ring = new Circle(32, 34, 20).Hollow(7).Minus(Shape.Poly(new Vector2(32, 34), new Vector2(20, 4), new Vector2(44, 4)));
        c.Cel(ring, Glyph);
        c.Cel(new Capsule(32, 10, 32, 32, 4, 4), Glyph);
    }

    private static void ShieldIcon(Canvas c)
    {
        var shield = Shape.Poly(3, new Vector2(32, 6), new Vector2(54, 14), new Vector2(50, 38), new Vector2(32, 58), new Vector2(14, 38), new Vector2(10, 14));
        c.Cel(shield, CelStyle.Of(Rgba.Hex("#2a9ae0"), 5, 3, 2.5f));
        // The two strokes share the point (29, 39) and are joined before Cel, so the style is
        // applied to the tick as a whole and not to one stroke on top of the other.
        c.Cel(new Capsule(22, 31, 29, 39, 3, 3).Or(new Capsule(29, 39, 43, 22, 3, 3)), CelStyle.Of(Cream, 1, 2, 1));
    }

    private static void Note(Canvas c)
    {
        c.Cel(new Ellipse(20, 47, 9, 7, -0.4f), Glyph);
        c.Cel(new Ellipse(44, 41, 9, 7, -0.4f), Glyph);
        c.Cel(RoundRect.FromEdges(25, 12, 30, 47, 1), Glyph);
        c.Cel(RoundRect.FromEdges(49, 8, 54, 41, 1), Glyph);
        c.Cel(Shape.Poly(1, new Vector2(25, 12), new Vector2(54, 6), new Vector2(54, 15), new Vector2(25, 21)), Glyph);
    }

    private static void Speaker(Canvas c)
    {
        c.Cel(Shape.Poly(2, new Vector2(8, 24), new Vector2(18, 24), new Vector2(32, 12), new Vector2(32, 52), new Vector2(18, 40), new Vector2(8, 40)), Glyph);
        for (var i = 0; i < 2; i++)
        {
            var r = 10f + i * 9f;
            // Keeps just the part of the ring right of x = 38, which turns it into a sound wave
            // clear of the cone, whose right edge is at 32. The radii are 10 and 19.
            var arc = new Circle(34, 32, r).Hollow(4.5f).And(RoundRect.FromEdges(38, 4, 64, 60, 0));
            c.Cel(arc, CelStyle.Of(Cream, 2, 2.5f, 1.5f));
        }
    }

    private static void Video(Canvas c)
    {
        c.Cel(RoundRect.FromEdges(6, 16, 44, 48, 6), CelStyle.Of(Rgba.Hex("#e0405a"), 5, 3, 2));
        c.Cel(Shape.Poly(2, new Vector2(44, 26), new Vector2(58, 18), new Vector2(58, 46), new Vector2(44, 38)), CelStyle.Of(Rgba.Hex("#e0405a"), 3, 3, 2));
        c.Fill(Shape.Poly(new Vector2(19, 23), new Vector2(33, 32), new Vector2(19, 41)), Cream);
    }

    private static void Card(Canvas c, Vector4 body, Vector4 rim)
    {
        // Nested rounded boxes, given by centre, half size and corner radius, where each covers
        // all but the edge of the one before. Half sizes of 48, 45, 41 and 39 leave 3 pixels of
        // ink, 4 of rim and 2 of ink around the body, and the radii shrink along with them to keep
        // the corners even.
        c.Fill(new RoundRect(48, 48, 48, 48, 22), Ink);
        // The gradient's ends follow the box: 48 - 45 = 3 and 48 + 45 = 93. Resizing a layer means
        // moving these too.
        c.Fill(new RoundRect(48, 48, 45, 45, 19), LinearGradient.Vertical(3, 93, new Gradient(Rgba.Lit(rim, 0.3f), Rgba.Shade(rim, 0.45f))));
        c.Fill(new RoundRect(48, 48, 41, 41, 16), Ink);
        c.Fill(new RoundRect(48, 48, 39, 39, 14), LinearGradient.Vertical(9, 87, new Gradient((0f, Rgba.Lit(body, 0.25f)), (0.5f, body), (1f, Rgba.Shade(body, 0.35f)))));
        c.Fill(new RoundRect(48, 16, 30, 2.5f, 2.5f), White.A(0.16f));
    }

    private static void Claimed(Canvas c)
    {
        // A see-through dark veil with the size and corners of Card's rim layer, so over a card of
        // the same size it dims everything inside the outer ink edge.
        c.Fill(new RoundRect(48, 48, 45, 45, 19), Rgba.Hex("#0c0818").A(0.62f));
    }

    private static void Tick(Canvas c)
    {
        var green = Rgba.Hex("#3fc27a");
        // Painted before the disc, so the glow shows just around its edge.
        c.Glow(new Circle(48, 48, 34), 10, green.A(0.35f), 2f, additive: true);
        c.Cel(new Circle(48, 48, 34), CelStyle.Of(green, 7, 4, 3));
        var check = new Capsule(30, 49, 43, 62, 6, 6).Or(new Capsule(43, 62, 67, 35, 6, 6));
        c.Cel(check, CelStyle.Of(Cream, 3, 3.5f, 2));
    }

    // Chunky stroke digits on a unit box, x right and y down.
    private static readonly Vector2[][][] Digits =
    [
        [],
        [[new(0.32f, 0.28f), new(0.56f, 0.12f), new(0.56f, 0.88f)], [new(0.34f, 0.88f), new(0.76f, 0.88f)]],
        [[new(0.24f, 0.3f), new(0.36f, 0.15f), new(0.56f, 0.12f), new(0.72f, 0.2f), new(0.76f, 0.36f), new(0.68f, 0.5f), new(0.24f, 0.88f), new(0.78f, 0.88f)]],
        [[new(0.24f, 0.14f), new(0.74f, 0.14f), new(0.46f, 0.44f), new(0.64f, 0.48f), new(0.76f, 0.62f), new(0.72f, 0.8f), new(0.54f, 0.9f), new(0.34f, 0.88f), new(0.22f, 0.8f)]],
        [[new(0.64f, 0.88f), new(0.64f, 0.12f), new(0.2f, 0.64f), new(0.82f, 0.64f)]],
        [[new(0.74f, 0.13f), new(0.32f, 0.13f), new(0.28f, 0.46f), new(0.52f, 0.41f), new(0.72f, 0.52f), new(0.76f, 0.7f), new(0.66f, 0.86f), new(0.48f, 0.91f), new(0.24f, 0.84f)]],
        [[new(0.7f, 0.14f), new(0.48f, 0.2f), new(0.32f, 0.4f), new(0.26f, 0.64f), new(0.34f, 0.84f), new(0.52f, 0.91f), new(0.7f, 0.82f), new(0.74f, 0.64f), new(0.6f, 0.52f), new(0.42f, 0.52f), new(0.28f, 0.62f)]],
        [[new(0.22f, 0.13f), new(0.8f, 0.13f), new(0.44f, 0.9f)]],
    ];

    /// <summary>
    /// Builds a digit as the union of capsules between neighbouring points of each stroke, with the
    /// unit box scaled by size and moved to (x0, y0). For the badge's 26, 26 and 44, the point
    /// (0.56, 0.12) lands at about (50.6, 31.3). The digit must be 1 to 7: entry 0 has no strokes
    /// and only keeps the index equal to the day, so it would yield null.
    /// </summary>
    private static Shape Digit(int d, float x0, float y0, float size, float radius)
    {
        Shape? shape = null;
        foreach (var stroke in Digits[d])
        {
            // Stops one short because each capsule needs a following point: the 1 has strokes of
            // three and two points, which give 2 + 1 = 3 capsules.
            for (var i = 0; i + 1 < stroke.Length; i++)
            {
                var a = new Vector2(x0, y0) + stroke[i] * size;
                var b = new Vector2(x0, y0) + stroke[i + 1] * size;
                var seg = new Capsule(a, b, radius);
                shape = shape is null ? seg : shape.Or(seg);
            }
        }
        return shape!;
    }

    private static void DayBadge(Canvas c, int day)
    {
        const float cx = 48, cy = 48;
        var seventh = day == DayCount;
        var rim = seventh ? Rgba.Hex("#ffd766") : Gold;
        if (seventh)
        {
            for (var i = 0; i < 12; i++)
            {
                var a = i / 12f * MathF.Tau;
                // Twelve spikes, 30 degrees apart, reaching from radius 34 to 47. Their bases lie
                // under the ink disc of radius 40 painted next, so just the outer 7 pixels show,
                // and the tips stay inside the canvas's half width of 48.
                c.Fill(Shape.Poly(new Vector2(cx + MathF.Cos(a - 0.16f) * 34, cy + MathF.Sin(a - 0.16f) * 34), new Vector2(cx + MathF.Cos(a) * 47, cy + MathF.Sin(a) * 47), new Vector2(cx + MathF.Cos(a + 0.16f) * 34, cy + MathF.Sin(a + 0.16f) * 34)), Ember);
            }
        }
        // Discs of radius 40, 37, 31 and 29 leave 3 pixels of ink, 6 of rim and 2 of ink around
        // the face.
        c.Fill(new Circle(cx, cy, 40), Ink);
        c.Fill(new Circle(cx, cy, 37), LinearGradient.Vertical(11, 85, new Gradient(Rgba.Lit(rim, 0.4f), Rgba.Shade(rim, 0.5f))));
        c.Fill(new Circle(cx, cy, 31), Ink);
        var inner = seventh ? Rgba.Hex("#c0502a") : Violet;
        // The gradient's centre sits up and to the left of the badge's, so the face looks lit from
        // that side, in line with the pale highlight added last.
        c.Fill(new Circle(cx, cy, 29), new RadialGradient(cx - 8, cy - 10, 40, new Gradient(Rgba.Lit(inner, 0.35f), Rgba.Shade(inner, 0.4f))));
        c.Cel(Digit(day, cx - 22, cy - 22, 44, 4.5f), CelStyle.Of(Cream, 3, 3.5f, 2));
        c.Fill(new Ellipse(cx - 12, cy - 24, 10, 4, -0.3f), White.A(0.25f));
    }

    private static void Burst(Canvas c)
    {
        const float cx = 160, cy = 160;
        c.Glow(cx, cy, 150, Rgba.Hex("#ffab2e").A(0.45f), 2f, additive: true);
        for (var i = 0; i < 16; i++)
        {
            var a = i / 16f * MathF.Tau;
            // Sixteen rays start 22.5 degrees apart and each is 0.18 radians wide, about 10
            // degrees, so the gaps are slightly wider than the rays.
            var ray = Shape.Poly(new Vector2(cx, cy), new Vector2(cx + MathF.Cos(a - 0.09f) * 150, cy + MathF.Sin(a - 0.09f) * 150), new Vector2(cx + MathF.Cos(a + 0.09f) * 150, cy + MathF.Sin(a + 0.09f) * 150));
            // Fades to nothing at 150, exactly where the ray ends, so its outer edge never shows
            // as a hard line.
            c.Fill(ray, new RadialGradient(cx, cy, 150, new Gradient((0f, Rgba.Hex("#ffe6a8").A(0.7f)), (1f, Rgba.Hex("#ff9a5a").A(0f)))));
        }
        // Comes last to soften the centre, where the points of all the rays meet.
        c.Glow(cx, cy, 60, Rgba.Hex("#fff1cf").A(0.5f), 2f, additive: true);
    }

    private static void Farewell(Canvas c)
    {
        const float w = 360, h = 240;
        var frame = new RoundRect(w / 2, h / 2, w / 2 - 4, h / 2 - 4, 28);
        c.Fill(frame, new LinearGradient(0, 0, 0, h, new Gradient((0f, Rgba.Hex("#2a1a58")), (0.45f, Rgba.Hex("#7a3684")), (0.7f, Rgba.Hex("#ff8a4a")), (1f, Rgba.Hex("#ffc46a")))));
        c.Glow(w / 2, 170, 90, Rgba.Hex("#ffab2e").A(0.6f), 2f, additive: true);
        c.Fill(new Circle(w / 2, 170, 46), Rgba.Hex("#ffd27a"));
        // Three haze bars, 4 pixels tall and starting at y = 150, 162 and 174. At 100 wide they
        // reach past the sun, which is 92 across; the ridges then cover much of the lower ones.
        for (var i = 0; i < 3; i++)
            c.Fill(RoundRect.FromEdges(w / 2 - 50, 150 + i * 12, w / 2 + 50, 154 + i * 12, 2), Rgba.Hex("#ff9a5a").A(0.8f));
        // Ridges in front of the setting sun.
        c.Fill(Shape.Poly(new Vector2(0, 180), new Vector2(70, 150), new Vector2(140, 176), new Vector2(220, 140), new Vector2(300, 172), new Vector2(360, 156), new Vector2(360, 240), new Vector2(0, 240)), Rgba.Hex("#3a1f4a"));
        c.Fill(Shape.Poly(new Vector2(0, 205), new Vector2(90, 186), new Vector2(190, 208), new Vector2(280, 190), new Vector2(360, 204), new Vector2(360, 240), new Vector2(0, 240)), Rgba.Hex("#1c1030"));
        // Each star is given as x, y and radius.
        foreach (var (x, y, r) in new[] { (60f, 40f, 2.2f), (110f, 70f, 1.6f), (250f, 36f, 2f), (300f, 80f, 1.5f), (180f, 24f, 1.4f) })
            c.Glow(new Circle(x, y, r), 5, Cream.A(0.8f), 2f, additive: true);
        // A little ember rising: the fire stays lit until next time.
        c.Glow(new Circle(w / 2 + 70, 110, 5), 12, Ember.A(0.8f), 2f, additive: true);
        c.Fill(new Circle(w / 2 + 70, 110, 4), Cream);
        // The ridges run to the canvas's square corners, so the picture is cut to the rounded
        // frame here. The strokes have to come afterwards, as the cut would remove any part of
        // them beyond the frame's edge.
        ClipTo(c, frame);
        c.Stroke(frame, 6, Ink);
        c.Stroke(new RoundRect(w / 2, h / 2, w / 2 - 8, h / 2 - 8, 24), 3, Gold);
    }

    // Clears everything outside the shape, however it was painted.
    private static void ClipTo(Canvas c, RoundRect shape)
    {
        var px = c.Pixels;
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
            {
                // Measured from the pixel's centre, negative inside the shape.
                var d = shape.Distance(x + 0.5f, y + 0.5f);
                if (d <= -0.5f) continue;
                // Fades over one pixel across the edge to keep it smooth: a distance of 0 keeps
                // half, 0.25 keeps a quarter, and from 0.5 outwards nothing is left.
                var k = d >= 0.5f ? 0f : 0.5f - d;
                // Pixels are stored row by row with four values each. All four are scaled by the
                // same factor, so colour fades in step with alpha.
                var i = (y * c.Width + x) * 4;
                px[i] *= k;
                px[i + 1] *= k;
                px[i + 2] *= k;
                px[i + 3] *= k;
            }
    }

    private static void SliderFill(Canvas c)
    {
        // The bar covers y = 3 to 17, which is also the gradient's span, so the full blend from
        // light to dark shows.
        c.Fill(new RoundRect(48, 10, 45, 7, 6.5f), LinearGradient.Vertical(3, 17, new Gradient((0f, Rgba.Lit(Amber, 0.5f)), (0.5f, Amber), (1f, Rgba.Shade(Amber, 0.4f)))));
        c.Fill(new RoundRect(48, 6.5f, 38, 1.6f, 1.6f), White.A(0.45f));
    }

    private static void Focus(Canvas c)
    {
        // Spans 8 to 88 across and 8 to 56 down. The 8 free pixels on each side leave room for the
        // glow of 6, and the corners end at 8 + 18 = 26, within the item's border of 28.
        var box = new RoundRect(48, 32, 40, 24, 18);
        // Kept faint so that whatever lies beneath the frame stays readable.
        c.Fill(box, Amber.A(0.16f));
        c.Glow(box, 6, Amber.A(0.5f), 2f, additive: true, hollow: true);
        c.Stroke(box, 3, Rgba.Lit(Gold, 0.3f));
    }

    private static void Plate(Canvas c)
    {
        // Ink and fill are both slightly see-through, so the background shows a little. The ink
        // reaches 3 pixels beyond the fill on each side, and the gold line runs 2 pixels inside
        // the fill's edge.
        c.Fill(new RoundRect(48, 32, 48, 30, 26), Ink.A(0.85f));
        c.Fill(new RoundRect(48, 32, 45, 27, 23), LinearGradient.Vertical(5, 59, new Gradient(Rgba.Hex("#3a2c72").A(0.92f), Indigo.A(0.92f))));
        c.Stroke(new RoundRect(48, 32, 43, 25, 21), 1.5f, Gold.A(0.7f));
    }
}

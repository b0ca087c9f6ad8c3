/*
 * Paints the lucky wheel's pictures from shapes, gradients and glows, and offers them to the
 * content catalog under names starting with "spin.". Register lists each name with its size and
 * paint method, and every paint method works in the fixed pixel coordinates of its own canvas,
 * from the back layer to the front. Wheel is the largest: it paints each prize upright on a small
 * canvas and lets DrawRotated turn it into its sector. SectorKind and SectorAmount are read
 * together by sector index, both for the prize pictures and for PrizeText.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Content;

namespace Emberfist.Rewards.Spin;

/// <summary>
/// The lucky wheel and its controls: eight prize sectors, the pointer and hub that stay still over it,
/// the charge gauge, the big play button, the video marker and the prize burst.
/// </summary>
public static class SpinArt
{
    /// <summary>Prize kinds as the wheel's sectors hold them: 0 coins, 1 gems, 2 beans, 3 extra spins.</summary>
    public static readonly int[] SectorKind = [0, 1, 2, 0, 3, 1, 2, 0];

    /// <summary>
    /// Runs parallel to SectorKind: sector 3 has kind 0 and amount 300, so it stands for 300 coins.
    /// The two arrays must keep the same length and order.
    /// </summary>
    public static readonly int[] SectorAmount = [100, 1, 2, 300, 1, 3, 5, 500];

    /// <summary>
    /// Sets the canvas and its centre only. The radii in Wheel are plain pixel numbers, the largest
    /// disc being 250 of the 256 available, so they do not follow a change here.
    /// </summary>
    public const int WheelSize = 512;

    private const string Group = "spin";
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = CelStyle.Ink;
    private static readonly Vector4 Gold = Rgba.Hex("#f2c866");
    private static readonly Vector4 CoinGold = Rgba.Hex("#f6c544");
    private static readonly Vector4 Pink = Rgba.Hex("#ff6ad0");
    private static readonly Vector4 BeanGreen = Rgba.Hex("#5fd46a");
    private static readonly Vector4 Ember = Rgba.Hex("#ff7a2e");

    // Sector faces by prize kind, two shades each so neighbours of one kind still part.
    private static readonly Vector4[] Faces =
    [
        Rgba.Hex("#7a3a9e"), Rgba.Hex("#3a2c8a"), Rgba.Hex("#2c6a78"), Rgba.Hex("#8a2a5a"),
        Rgba.Hex("#c0502a"), Rgba.Hex("#4a2e9a"), Rgba.Hex("#2a5e6a"), Rgba.Hex("#6a2a8a"),
    ];

    /// <summary>
    /// Only the list is made here; the painting is left to the callback given to AddLater. The
    /// names are handed over beside it and come from the same list, so a new picture needs one new
    /// entry.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        // The two gauge pieces have a border of 12 pixels on a 48-pixel picture, which leaves 24
        // in the middle. The other pictures have none.
        var items = new List<(string Name, int W, int H, Action<Canvas> Paint, Vector4 Border)>
        {
            ("spin.wheel", WheelSize, WheelSize, Wheel, default),
            ("spin.pointer", 88, 112, Pointer, default),
            ("spin.hub", 128, 128, Hub, default),
            ("spin.gauge.slot", 48, 48, GaugeSlot, new Vector4(12)),
            ("spin.gauge.lit", 48, 48, GaugeLit, new Vector4(12)),
            ("spin.play", 208, 208, Play, default),
            ("spin.video", 72, 72, Video, default),
            ("spin.icon.spin", 64, 64, c => SpinToken(c, 32, 32, 26), default),
            ("spin.burst", 256, 256, Burst, default),
        };

        var pictures = items.Select(i => new SheetPicture(i.Name, i.W, i.H, i.Paint, i.Border)).ToArray();
        catalog.AddLater(new LaterSprites(Group, waited => PictureSheet.Paint(pictures, waited, Group, Group)), items.Select(i => i.Name));
    }

    // ---- the wheel ----

    private static void Wheel(Canvas c)
    {
        const float cx = WheelSize / 2f, cy = WheelSize / 2f;
        // The faces end at 214, inside the dark disc of 224, so a dark ring 10 pixels wide stays
        // visible around them.
        const float face = 214f;

        c.Glow(new Circle(cx, cy, 246), 10, Rgba.Hex("#ffab2e").A(0.35f), 2f, additive: true);
        // Each disc covers the middle of the one before, and what is left shows as rings: ink from
        // 245 to 250, gold from 224 to 245, then ink again.
        c.Fill(new Circle(cx, cy, 250), Ink);
        c.Fill(new Circle(cx, cy, 245), new RadialGradient(cx - 60, cy - 80, 330, new Gradient((0f, Rgba.Lit(Gold, 0.5f)), (0.6f, Gold), (1f, Rgba.Shade(Gold, 0.55f)))));
        c.Fill(new Circle(cx, cy, 224), Ink);

        // Sector k spans the clockwise angles [45k, 45k + 45) from the top, so the wheel turned
        // counter-clockwise by an angle in that span shows sector k under the pointer.
        for (var k = 0; k < 8; k++)
        {
            // The index is the sector, not the prize kind. Sectors 7 and 0 both hold coins and
            // meet at the top, and they get different purples.
            var col = Faces[k];
            var wedge = Wedge(cx, cy, face, k * 45f, k * 45f + 45f);
            c.Fill(wedge, new RadialGradient(cx, cy, face, new Gradient((0f, Rgba.Shade(col, 0.45f)), (0.55f, col), (0.93f, Rgba.Lit(col, 0.25f)), (1f, Rgba.Lit(col, 0.45f)))));
        }
        // A second pass, because a divider lies half on each of two sectors: drawn in the first
        // loop, it would be half covered by the next face.
        for (var k = 0; k < 8; k++)
        {
            var tip = Dir(k * 45f) * face;
            c.Fill(new Capsule(cx, cy, cx + tip.X, cy + tip.Y, 3.2f, 3.2f), Ink);
            c.Fill(new Capsule(cx, cy, cx + tip.X * 0.98f, cy + tip.Y * 0.98f, 1.2f, 1.2f), Gold.A(0.8f));
        }
        c.Stroke(new Circle(cx, cy, face - 3), 2.5f, Gold.A(0.6f));

        for (var k = 0; k < 8; k++)
        {
            // The prize is painted upright, then turned by its sector's middle angle, so its top
            // points at the rim. Sector 2, for example, is turned by 112.5 degrees. The picture's
            // centre lies 138 pixels out and the icon 38 above that centre, so the icon ends up
            // about 176 pixels from the hub.
            using var prize = new Canvas(112, 176);
            Prize(prize, SectorKind[k], SectorAmount[k]);
            DrawRotated(c, prize, cx + Dir(k * 45f + 22.5f).X * 138f, cy + Dir(k * 45f + 22.5f).Y * 138f, k * 45f + 22.5f);
        }

        // Bulbs around the rim, lit and dim in turn.
        for (var i = 0; i < 24; i++)
        {
            // The bulbs stand 15 degrees apart, and the 7.5 offset keeps them off the sector
            // edges: each sector has three, at 7.5, 22.5 and 37.5 degrees from its start. Radius
            // 235 is about the middle of the gold ring.
            var p = Dir(i * 15f + 7.5f) * 235f;
            // With an even number of bulbs the alternation also holds where the last meets the
            // first.
            var lit = i % 2 == 0;
            var bulb = lit ? Rgba.Hex("#fff1b8") : Rgba.Hex("#ff9a3c");
            if (lit) c.Glow(cx + p.X, cy + p.Y, 13, bulb.A(0.55f), 2f, additive: true);
            c.Fill(new Circle(cx + p.X, cy + p.Y, 6.5f), Ink);
            c.Fill(new Circle(cx + p.X, cy + p.Y, 5f), bulb);
            c.Fill(new Circle(cx + p.X - 1.5f, cy + p.Y - 1.5f, 1.8f), White.A(0.8f));
        }
        c.Fill(new Ellipse(cx - 90, cy - 150, 90, 26, -0.5f), White.A(0.06f));
    }

    /// <summary>
    /// Paints one prize on a canvas of 112 by 176, with a richer picture for a larger amount. The
    /// thresholds fit the values in SectorAmount, so new amounts may need new thresholds.
    /// </summary>
    private static void Prize(Canvas c, int kind, int amount)
    {
        const float x = 56, iconY = 50;
        switch (kind)
        {
            case 0:
                // 100 gives one coin, 300 two and 500 three.
                var coins = amount >= 500 ? 3 : amount >= 300 ? 2 : 1;
                for (var i = 0; i < coins; i++)
                {
                    // Centres the row on x: two coins stand at -11 and +11, three at -22, 0 and
                    // +22. The middle one of three is also raised by 10.
                    var dx = coins == 1 ? 0 : (i - (coins - 1) / 2f) * 22f;
                    var dy = coins == 3 && i == 1 ? -10 : 0;
                    Coin(c, x + dx, iconY + dy + 4, 22);
                }
                break;
            case 1:
                // The two small gems go first so that the full-size one overlaps them. Of the
                // present sectors only the one with 3 gems gets them.
                if (amount >= 3)
                {
                    Gem(c, x - 22, iconY + 8, 0.75f);
                    Gem(c, x + 22, iconY + 8, 0.75f);
                }
                Gem(c, x, iconY - 2, 1f);
                break;
            case 2:
                // The sector with 5 beans gets a third one, behind the pair that both bean sectors
                // show.
                if (amount >= 5) Bean(c, x + 22, iconY + 4, 0.8f, 0.4f);
                Bean(c, x - 14, iconY + 4, 0.95f, -0.4f);
                Bean(c, x + 8, iconY - 2, 0.95f, 0.5f);
                break;
            // Takes kind 3, and would take any unlisted kind as well. The amount does not change
            // this picture.
            default:
                SpinToken(c, x, iconY, 30);
                break;
        }
        // The amount is a label on the wheel (SpinPanel), so it stays level as the wheel turns.
    }

    /// <summary>How far from the wheel's centre a sector's amount sits, in the wheel's own pixels: far enough out that neighbours stay apart at the largest text size, inside the prize pictures.</summary>
    public const float PrizeTextRadius = 120f;

    /// <summary>
    /// Sector 4 reads "+1" and sector 7 reads "500". The sector must be from 0 to 7, as it indexes
    /// both arrays.
    /// </summary>
    public static string PrizeText(int sector) =>
        (SectorKind[sector] == 3 ? "+" : "") + SectorAmount[sector].ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- prize pictures ----

    private static void Coin(Canvas c, float cx, float cy, float r)
    {
        c.Glow(cx, cy, r + 6, CoinGold.A(0.35f), 2f, additive: true);
        c.Cel(new Circle(cx, cy, r), CelStyle.Of(CoinGold, r * 0.28f, 3f, r * 0.1f));
        c.Stroke(new Circle(cx, cy, r * 0.7f), 2f, Rgba.Shade(CoinGold, 0.55f));
        // The flame is a disc blended into a capsule that narrows from 0.18 r to 0.02 r as it
        // rises, leaning slightly to the right.
        var flame = new Circle(cx, cy + r * 0.12f, r * 0.3f).Melt(new Capsule(cx, cy + r * 0.05f, cx + r * 0.08f, cy - r * 0.45f, r * 0.18f, r * 0.02f), r * 0.15f);
        c.Fill(flame, Rgba.Shade(CoinGold, 0.5f));
        Glint(c, cx - r * 0.45f, cy - r * 0.45f, r * 0.38f);
    }

    private static void Gem(Canvas c, float cx, float cy, float k)
    {
        // Maps the gem's own coordinates, with the origin at its centre and y down, to the canvas.
        // At k = 0.75 the bottom point (0, 24) lies 18 pixels below the centre.
        Vector2 P(float x, float y) => new(cx + x * k, cy + y * k);
        var pts = new[] { P(-20, -8), P(-10, -20), P(10, -20), P(20, -8), P(0, 24) };
        c.Glow(Shape.Poly(pts), 7 * k, Pink.A(0.4f), 2f, additive: true);
        c.Cel(Shape.Poly(1, pts), CelStyle.Of(Pink, 7 * k, 3, 2.5f));
        // The top facet ends at -8 and the lower one starts at -7, so a thin line of the base
        // colour parts them.
        c.Fill(Shape.Poly(P(-10, -19), P(10, -19), P(14, -8), P(-14, -8)), Rgba.Lit(Pink, 0.5f));
        c.Fill(Shape.Poly(P(-14, -7), P(0, -7), P(0, 22)), Rgba.Lit(Pink, 0.2f));
        Glint(c, cx - 9 * k, cy - 15 * k, 7 * k);
    }

    private static void Bean(Canvas c, float cx, float cy, float k, float tilt)
    {
        // The notch is a circle taken out of one long side. Its sideways offset goes through the
        // cosine and sine of the tilt, so it stays on that side as the bean leans; untilted, it
        // cuts about 5 k deep.
        var bean = new Ellipse(cx, cy, 13 * k, 20 * k, tilt).Minus(new Circle(cx + 14 * k * MathF.Cos(tilt), cy + 14 * k * MathF.Sin(tilt) + 3 * k, 6 * k));
        c.Glow(bean, 6 * k, BeanGreen.A(0.35f), 2f, additive: true);
        c.Cel(bean, CelStyle.Of(BeanGreen, 5 * k, 3, 2.5f));
        c.Fill(new Ellipse(cx - 4 * k, cy - 8 * k, 3 * k, 6 * k, tilt), White.A(0.75f));
    }

    /// <summary>A little wheel inside a turning arrow: one more spin.</summary>
    private static void SpinToken(Canvas c, float cx, float cy, float r)
    {
        c.Glow(cx, cy, r + 6, Ember.A(0.4f), 2f, additive: true);
        // The arrow: most of a ring, with a head at its open end.
        var ring = new Circle(cx, cy, r * 0.92f).Hollow(r * 0.2f).Minus(Wedge(cx, cy, r * 1.4f, 300f, 350f));
        c.Cel(ring, CelStyle.Of(Gold, 3, 2.5f, 1.5f));
        var end = Dir(300f);
        var tip = new Vector2(cx, cy) + end * r * 0.82f;
        var across = new Vector2(end.Y, -end.X);
        // The head's outer corner reaches 1.16 r from the centre. At the icon's radius of 26 that
        // is about 30 pixels, just inside the 32 to the edge of its canvas.
        var head = Shape.Poly(1.5f, tip + end * r * 0.34f, tip - end * r * 0.34f, tip + across * r * 0.42f);
        c.Cel(head, CelStyle.Of(Gold, 3, 2.5f, 1.5f));
        for (var k = 0; k < 4; k++)
            c.Fill(Wedge(cx, cy, r * 0.56f, k * 90f, k * 90f + 45f), Ember);
        // Fills the 45-degree gaps the loop above left, which makes eight slices in alternating
        // colours.
        for (var k = 0; k < 4; k++)
            c.Fill(Wedge(cx, cy, r * 0.56f, k * 90f + 45f, k * 90f + 90f), Rgba.Hex("#7a3a9e"));
        c.Stroke(new Circle(cx, cy, r * 0.56f), 2.5f, Ink);
        c.Fill(new Circle(cx, cy, r * 0.14f), Ink);
        c.Fill(new Circle(cx, cy, r * 0.09f), Gold);
    }

    // ---- the still parts ----

    private static void Pointer(Canvas c)
    {
        const float cx = 44;
        // A round head blended into a triangle whose tip points down and ends at y = 106 of 112,
        // which leaves a little room for the glow.
        var body = new Circle(cx, 34, 28).Melt(Shape.Poly(2, new Vector2(cx - 22, 44), new Vector2(cx + 22, 44), new Vector2(cx, 106)), 10);
        c.Glow(body, 8, Rgba.Hex("#ffab2e").A(0.45f), 2f, additive: true);
        c.Cel(body, CelStyle.Of(Gold, 8, 4, 3));
        c.Fill(new Circle(cx, 34, 15), Ink);
        c.Fill(new Circle(cx, 34, 12), new RadialGradient(cx - 4, 30, 14, new Gradient(Rgba.Hex("#ffb0a0"), Rgba.Hex("#d0202a"))));
        Glint(c, cx - 5, 28, 5);
        c.Fill(new Capsule(cx, 56, cx, 92, 2.5f, 1f), Rgba.Lit(Gold, 0.6f).A(0.8f));
    }

    private static void Hub(Canvas c)
    {
        const float cx = 64, cy = 64;
        c.Glow(new Circle(cx, cy, 44), 14, Rgba.Hex("#ffab2e").A(0.4f), 2f, additive: true);
        c.Cel(new Circle(cx, cy, 46), CelStyle.Of(Gold, 9, 4, 3));
        c.Fill(new Circle(cx, cy, 34), Ink);
        c.Fill(new Circle(cx, cy, 31), new RadialGradient(cx - 8, cy - 10, 40, new Gradient((0f, Rgba.Hex("#6a56b8")), (0.7f, Rgba.Hex("#3a2c72")), (1f, Rgba.Hex("#241a50")))));
        var star = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten corners 36 degrees apart, starting straight up since y runs down. Radii 22 and
            // 10 take turns, which gives five points.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? 22f : 10f;
            star[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + 1 + MathF.Sin(a) * rr);
        }
        c.Glow(Shape.Poly(star), 6, Gold.A(0.4f), 2f, additive: true);
        c.Cel(Shape.Poly(1.5f, star), CelStyle.Of(Gold, 5, 2.5f, 2f));
    }

    private static void GaugeSlot(Canvas c)
    {
        // Half-sizes 23 and then 20 leave an ink edge 3 pixels wide, with one clear pixel around
        // the whole.
        c.Fill(new RoundRect(24, 24, 23, 23, 12), Ink);
        c.Fill(new RoundRect(24, 24, 20, 20, 10), LinearGradient.Vertical(4, 44, new Gradient(Rgba.Hex("#0e0a22"), Rgba.Hex("#2a1f58"))));
        c.Stroke(new RoundRect(24, 24, 21.5f, 21.5f, 11), 1.2f, Gold.A(0.45f));
    }

    // Painted pale so the image's colour sets the segment's glow.
    private static void GaugeLit(Canvas c)
    {
        // The same rectangle as the inner face of GaugeSlot, so a lit segment drawn at the slot's
        // size leaves its ink edge showing.
        c.Fill(new RoundRect(24, 24, 20, 20, 10), LinearGradient.Vertical(4, 44, new Gradient((0f, White), (0.5f, Rgba.Hex("#f4ecdc")), (1f, Rgba.Hex("#b8aa98")))));
        c.Fill(new RoundRect(24, 12, 13, 3, 3), White.A(0.7f));
    }

    private static void Play(Canvas c)
    {
        const float cx = 104, cy = 104;
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            // The rays start at the centre, but the opaque disc of radius 88 painted later hides
            // all but their outer ends.
            c.Glow(new Capsule(cx, cy, cx + MathF.Cos(a) * 100, cy + MathF.Sin(a) * 100, 8, 1), 6, Rgba.Hex("#ffd766").A(0.18f), 2f, additive: true);
        }
        c.Glow(new Circle(cx, cy, 84), 18, Ember.A(0.45f), 2f, additive: true);
        c.Fill(new Circle(cx, cy, 88), Ink);
        c.Fill(new Circle(cx, cy, 84), new RadialGradient(cx - 20, cy - 30, 130, new Gradient((0f, Rgba.Lit(Gold, 0.6f)), (0.5f, Gold), (1f, Rgba.Shade(Gold, 0.5f)))));
        // A shadow for the red face: it lies 4 pixels lower and is 2 larger, so it shows 6 pixels
        // at the bottom and nothing at the top.
        c.Fill(new Circle(cx, cy + 4, 70), Ink.A(0.7f));
        c.Fill(new Circle(cx, cy, 68), new RadialGradient(cx - 16, cy - 22, 92, new Gradient((0f, Rgba.Hex("#ffd27a")), (0.35f, Ember), (0.8f, Rgba.Hex("#c0302a")), (1f, Rgba.Hex("#6a1a3a")))));
        c.Fill(new Ellipse(cx - 14, cy - 40, 40, 14, -0.25f), White.A(0.3f));
        c.Stroke(new Circle(cx, cy, 76), 2, Rgba.Lit(Gold, 0.5f).A(0.7f));
    }

    private static void Video(Canvas c)
    {
        var body = RoundRect.FromEdges(6, 18, 48, 54, 8);
        var lens = Shape.Poly(2, new Vector2(50, 30), new Vector2(66, 20), new Vector2(66, 52), new Vector2(50, 42));
        var st = CelStyle.Of(Rgba.Hex("#8c6cff"), 5, 3.5f, 2.5f);
        // The glow is taken from both shapes joined, so one halo runs around the camera instead of
        // two that add up where they meet.
        c.Glow(body.Or(lens), 6, Rgba.Hex("#8c6cff").A(0.45f), 2f, additive: true);
        c.Cel(lens, st);
        c.Cel(body, st);
        c.Cel(Shape.Poly(2, new Vector2(21, 26), new Vector2(36, 36), new Vector2(21, 46)), CelStyle.Of(Rgba.Hex("#fff1cf"), 2, 2.5f, 1.5f));
    }

    /// <summary>
    /// Glows only, with no hard shape: 16 rays around a soft middle, fading out before the canvas
    /// edge at 128. It is also the shine behind the icons on the free-reward cards.
    /// </summary>
    private static void Burst(Canvas c)
    {
        const float cx = 128, cy = 128;
        for (var i = 0; i < 16; i++)
        {
            var a = i / 16f * MathF.Tau;
            c.Glow(new Capsule(cx, cy, cx + MathF.Cos(a) * 120, cy + MathF.Sin(a) * 120, 10, 1), 10, Rgba.Hex("#ffd766").A(0.25f), 2f, additive: true);
        }
        c.Glow(cx, cy, 110, Rgba.Hex("#ffab2e").A(0.45f), 2f, additive: true);
    }

    // ---- helpers ----

    /// <summary>Unit direction of a clockwise angle from the top, in canvas pixels (y down).</summary>
    private static Vector2 Dir(float degrees)
    {
        // Sine and cosine swap their usual places because the angle starts at the top: 0 gives (0,
        // -1), straight up, and 90 gives (1, 0), to the right.
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>
    /// A pie slice as a polygon: the centre, then 25 points along the arc. For a 45-degree sector
    /// the points are under 2 degrees apart, and at radius 214 the straight edges stray less than
    /// 0.03 pixels from the true arc.
    /// </summary>
    private static Polygon Wedge(float cx, float cy, float r, float from, float to)
    {
        const int steps = 24;
        var pts = new Vector2[steps + 2];
        pts[0] = new Vector2(cx, cy);
        // The loop includes the last step, so the arc ends exactly at the closing angle and
        // neighbouring slices share an edge.
        for (var i = 0; i <= steps; i++) pts[i + 1] = new Vector2(cx, cy) + Dir(from + (to - from) * i / steps) * r;
        return new Polygon(pts);
    }

    /// <summary>
    /// A sparkle: a soft glow under two thin crossed bars, each reaching s to both sides.
    /// </summary>
    private static void Glint(Canvas c, float x, float y, float s)
    {
        c.Glow(x, y, s * 1.6f, White.A(0.6f), 2f, additive: true);
        c.Fill(new Capsule(x - s, y, x + s, y, s * 0.16f, s * 0.16f), White);
        c.Fill(new Capsule(x, y - s, x, y + s, s * 0.16f, s * 0.16f), White);
    }

    /// <summary>Lays a picture over the canvas centred at (cx, cy), turned clockwise by the angle, sampled bilinearly.</summary>
    private static void DrawRotated(Canvas dst, Canvas src, float cx, float cy, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float hw = src.Width / 2f, hh = src.Height / 2f;
        // Half the picture's diagonal plus a pixel, so the box holds the picture at any angle. For
        // the 112 by 176 prize canvas that is about 105. The box is then clipped to the target, so
        // a picture may hang over its edge.
        var reach = MathF.Sqrt(hw * hw + hh * hh) + 1f;
        int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(dst.Width, (int)(cx + reach) + 1);
        int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(dst.Height, (int)(cy + reach) + 1);
        var d = dst.Pixels;
        ReadOnlySpan<float> s = src.Pixels;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                // Walks the target's pixels and looks each one up in the source; going the other
                // way would leave holes in the turned picture. The half pixel measures from the
                // pixel's centre.
                float rx = x + 0.5f - cx, ry = y + 0.5f - cy;
                // Undo a clockwise turn on a y-down canvas.
                var u = rx * cos + ry * sin + hw - 0.5f;
                // Subtracting half a pixel puts whole numbers on the source pixels' centres. At 90
                // degrees v falls as rx grows, so the source's top row lands on the right, as a
                // clockwise turn needs.
                var v = -rx * sin + ry * cos + hh - 0.5f;
                // Positions up to one pixel outside still pass, since they blend with the edge
                // pixels and soften the picture's border.
                if (u <= -1f || v <= -1f || u >= src.Width || v >= src.Height) continue;
                // Floor rather than a bare cast, because u and v may lie between -1 and 0: -0.3
                // must give pixel -1 and fraction 0.7, where a cast would give 0 and -0.3.
                int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                float fu = u - iu, fv = v - iv;
                Vector4 p = default;
                for (var k = 0; k < 4; k++)
                {
                    // The low bit of k picks the left or right neighbour, the next bit the upper
                    // or lower one.
                    int sx = iu + (k & 1), sy = iv + (k >> 1);
                    // A neighbour outside the picture adds nothing and so counts as transparent.
                    if (sx < 0 || sy < 0 || sx >= src.Width || sy >= src.Height) continue;
                    // The four weights add up to 1: with fu = 0.25 and fv = 0.5 they are 0.375,
                    // 0.125, 0.375 and 0.125.
                    var wgt = ((k & 1) == 1 ? fu : 1f - fu) * ((k >> 1) == 1 ? fv : 1f - fv);
                    var i = (sy * src.Width + sx) * 4;
                    p += new Vector4(s[i], s[i + 1], s[i + 2], s[i + 3]) * wgt;
                }
                if (p.W <= 0f) continue;
                var o = (y * dst.Width + x) * 4;
                // Source-over blending for colours already multiplied by their alpha: p is added
                // as it is, and the target keeps the rest, 0.75 of its value where p.W is 0.25.
                // Colours with separate alpha would come out too bright at soft edges.
                var keep = 1f - p.W;
                d[o] = p.X + d[o] * keep;
                d[o + 1] = p.Y + d[o + 1] * keep;
                d[o + 2] = p.Z + d[o + 2] * keep;
                d[o + 3] = p.W + d[o + 3] * keep;
            }
    }
}

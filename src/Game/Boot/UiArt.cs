/*
 * Builds the catalogue of interface images: `Items` yields one `ArtItem` per picture, pairing a
 * name and pixel size with a delegate that draws it on a `Canvas`. `Items` paints nothing itself;
 * the drawing happens when a delegate is run. The painters share just the read-only colours at the
 * top, so they can run in any order. Inside a painter order matters, because shapes are layered
 * back to front. Coordinates are literal pixels with y growing downward, so a size or border
 * changed in `Items` needs the matching painter changed too.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Battle.Hero;

namespace Emberfist.Boot;

/// <summary>
/// Interface skin: dusk-indigo panels with a gold rim, chunky buttons, bars that nine-slice cleanly
/// (gradients run across the short side only), icons and the result banners.
/// </summary>
internal static class UiArt
{
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Ink = CelStyle.Ink;
    private static readonly Vector4 Gold = Rgba.Hex("#f2c866");
    private static readonly Vector4 Indigo = Rgba.Hex("#2a1f58");

    /// <summary>
    /// A lazy iterator: each enumeration creates new items and new delegates. Names act as keys, so
    /// keep them unique.
    /// </summary>
    public static IEnumerable<ArtItem> Items()
    {
        const string g = ArtGroups.UiGroup;
        // Turns trimming off so the image keeps the full w by h it was drawn for; cutting empty
        // margins would shift the borders and the centring. Leaving out the border gives zero on
        // all sides.
        ArtItem Ui(string name, int w, int h, Action<Canvas> paint, Vector4 border = default) =>
            new(name, g, w, h, paint) { Trim = false, Border = border };

        // The border must contain the whole corner curve. The panel's outer radius is 26, inside
        // the 32-pixel border, which leaves a 32-pixel middle to stretch.
        yield return Ui("ui.panel", 96, 96, Panel, new Vector4(32));
        yield return Ui("ui.button", 96, 64, c => Button(c, Rgba.Hex("#ffb43c")), new Vector4(26));
        yield return Ui("ui.button.green", 96, 64, c => Button(c, Rgba.Hex("#3fc27a")), new Vector4(26));
        yield return Ui("ui.button.red", 96, 64, c => Button(c, Rgba.Hex("#e0405a")), new Vector4(26));
        yield return Ui("ui.round", 96, 96, Round);
        // Two borders of 14 use up the full height of 28, so no middle row is left and the bar is
        // meant to stretch sideways only. The 20-pixel bars with borders of 10 work the same way.
        yield return Ui("ui.bar.frame", 96, 28, BarFrame, new Vector4(14));
        yield return Ui("ui.bar.hp", 96, 20, c => BarFill(c, Rgba.Hex("#8cf06a"), Rgba.Hex("#2fa84a")), new Vector4(10));
        yield return Ui("ui.bar.ki", 96, 20, c => BarFill(c, Rgba.Hex("#a6f4ff"), Rgba.Hex("#2a9ae0")), new Vector4(10));
        yield return Ui("ui.icon.coin", 64, 64, c => ItemArt.Coin(c, 32, 32, 25));
        yield return Ui("ui.icon.gem", 64, 64, Gem);
        yield return Ui("ui.icon.bean", 64, 64, c => ItemArt.Bean(c, 32, 32, 1.05f, Rgba.Hex("#5fd46a"), Rgba.Hex("#5fd46a")));
        yield return Ui("ui.icon.lock", 64, 64, Lock);
        yield return Ui("ui.icon.pause", 64, 64, c => Glyph(c, Pause));
        yield return Ui("ui.icon.play", 64, 64, c => Glyph(c, Play));
        yield return Ui("ui.icon.back", 64, 64, c => Glyph(c, Back));
        yield return Ui("ui.icon.settings", 64, 64, c => Glyph(c, Gear));
        yield return Ui("ui.icon.hero", 64, 64, HeroIcon);
        yield return Ui("ui.icon.star", 64, 64, c => Star(c, 32, 33, 27, Gold));
        yield return Ui("ui.reddot", 24, 24, RedDot);
        yield return Ui("ui.icon.upgrade", 64, 64, Upgrade);
        yield return Ui("ui.toast", 96, 48, Toast, new Vector4(22));
        yield return Ui("ui.portrait.frame", 144, 144, c => HeroArt.RoundFrame(c, 72, 72, 62, Rgba.Hex("#ffd24c")));
        yield return Ui("ui.skill.frame", 112, 112, SkillFrame);
        yield return Ui("ui.slider.track", 96, 20, SliderTrack, new Vector4(10));
        yield return Ui("ui.slider.handle", 44, 44, SliderHandle);
        yield return Ui("ui.victory", 640, 220, c => Banner(c, victory: true));
        yield return Ui("ui.defeat", 640, 220, c => Banner(c, victory: false));
        for (var i = 0; i < 3; i++)
        {
            // The lambda captures a variable, not its value, and a `for` loop shares one `i`.
            // Without this copy, a delegate run after the loop would see 3 instead of its own
            // number.
            var k = i;
            yield return Ui($"ui.win{i}", 256, 256, c => Win(c, k));
        }
        // Built without `Ui` because it also sets the scale: 4 pixels at 4 pixels per unit make a
        // tile one unit wide.
        yield return new ArtItem("ui.white", g, 4, 4, c => c.FillAll(new Solid(White))) { Trim = false, PixelsPerUnit = 4f };
    }

    /// <summary>
    /// Each layer shrinks its half-size and radius by the same amount (48/26, 45/23, 41/19, 39/17),
    /// which keeps the corners concentric. What stays visible is 3 pixels of ink, 4 of gold and 2
    /// of ink around the fill.
    /// </summary>
    private static void Panel(Canvas c)
    {
        c.Fill(new RoundRect(48, 48, 48, 48, 26), Ink);
        c.Fill(new RoundRect(48, 48, 45, 45, 23), LinearGradient.Vertical(3, 93, new Gradient(Rgba.Lit(Gold, 0.4f), Rgba.Shade(Gold, 0.5f))));
        c.Fill(new RoundRect(48, 48, 41, 41, 19), Ink);
        c.Fill(new RoundRect(48, 48, 39, 39, 17), LinearGradient.Vertical(9, 87, new Gradient((0f, Rgba.Hex("#3a2c72")), (0.4f, Indigo), (1f, Rgba.Hex("#1a1238")))));
        c.Fill(new RoundRect(48, 14, 34, 2.5f, 2.5f), White.A(0.12f));
    }

    /// <summary>
    /// The shaded slab and the face have the same size, but the face sits 5 pixels higher (bottom
    /// at 57 against 62). The strip left showing below it is the button's thick edge.
    /// </summary>
    private static void Button(Canvas c, Vector4 col)
    {
        c.Fill(new RoundRect(48, 33, 47, 30, 24), Ink);
        c.Fill(new RoundRect(48, 36, 44, 26, 21), Rgba.Shade(col, 0.8f));
        c.Fill(new RoundRect(48, 31, 44, 26, 21), LinearGradient.Vertical(5, 57, new Gradient((0f, Rgba.Lit(col, 0.55f)), (0.5f, col), (1f, Rgba.Shade(col, 0.35f)))));
        c.Fill(new RoundRect(48, 15, 34, 5, 5), White.A(0.35f));
    }

    /// <summary>
    /// Uses the button's raised edge on circles: the dark disc ends at y = 94 and the face at 89.
    /// </summary>
    private static void Round(Canvas c)
    {
        c.Fill(new Circle(48, 48, 47), Ink);
        c.Fill(new Circle(48, 51, 43), Rgba.Shade(Rgba.Hex("#4a3a8a"), 0.8f));
        c.Fill(new Circle(48, 47, 42), new RadialGradient(44, 34, 52, new Gradient((0f, Rgba.Hex("#6a56b8")), (0.7f, Rgba.Hex("#3a2c72")), (1f, Rgba.Hex("#241a50")))));
        c.Stroke(new Circle(48, 47, 40), 3, Gold.A(0.9f));
        c.Fill(new Ellipse(40, 24, 20, 7, -0.2f), White.A(0.18f));
    }

    private static void BarFrame(Canvas c)
    {
        c.Fill(new RoundRect(48, 14, 48, 14, 13), Ink);
        c.Fill(new RoundRect(48, 14, 46, 12, 11), LinearGradient.Vertical(2, 26, new Gradient(Rgba.Lit(Gold, 0.3f), Rgba.Shade(Gold, 0.5f))));
        c.Fill(new RoundRect(48, 14, 43, 9, 8), Rgba.Hex("#140e2c"));
    }

    /// <summary>
    /// The gradient spans the full height, 0 to 20, and is constant along x, so stretching the
    /// middle slice shows no seam.
    /// </summary>
    private static void BarFill(Canvas c, Vector4 hi, Vector4 lo)
    {
        c.Fill(new RoundRect(48, 10, 48, 10, 9), LinearGradient.Vertical(0, 20, new Gradient((0f, hi), (0.55f, Rgba.Mix(hi, lo, 0.6f)), (1f, lo))));
        c.Fill(new RoundRect(48, 5.5f, 40, 2.2f, 2.2f), White.A(0.5f));
    }

    private static void Gem(Canvas c)
    {
        var pink = Rgba.Hex("#ff6ad0");
        var pts = new[] { new Vector2(14, 24), new Vector2(24, 12), new Vector2(40, 12), new Vector2(50, 24), new Vector2(32, 54) };
        // The glow goes down first so that the body covers its centre and leaves just the halo
        // outside the outline.
        c.Glow(Shape.Poly(pts), 8, pink.A(0.4f), 2f, additive: true);
        c.Cel(Shape.Poly(1, pts), CelStyle.Of(pink, 8, 3, 2.5f));
        c.Fill(Shape.Poly(new Vector2(24, 13), new Vector2(40, 13), new Vector2(44, 24), new Vector2(20, 24)), Rgba.Lit(pink, 0.5f));
        c.Fill(Shape.Poly(new Vector2(20, 25), new Vector2(32, 25), new Vector2(32, 52)), Rgba.Lit(pink, 0.2f));
        // A capsule of radius 0.1 is practically a line; the stroke gives it its width. It marks
        // the gem's widest level, y = 24.
        c.Stroke(new Capsule(15, 24, 49, 24, 0.1f, 0.1f), 1.6f, Rgba.Shade(pink, 0.6f));
        ItemArt.Glint(c, 22, 16, 8);
    }

    private static void Lock(Canvas c)
    {
        var steel = Rgba.Hex("#b8bcd8");
        // A ring of radii 13 and 7 loses everything from y = 22 down, leaving an arch. The legs at
        // x 19 to 25 and 39 to 45 continue its cut ends exactly (32 ± 13 and 32 ± 7). Joining them
        // into one shape before `Cel` avoids outlines at the joints.
        var shackle = new Circle(32, 22, 13).Minus(new Circle(32, 22, 7)).Minus(RoundRect.FromEdges(0, 22, 64, 64, 0))
            .Or(RoundRect.FromEdges(19, 22, 25, 32, 0)).Or(RoundRect.FromEdges(39, 22, 45, 32, 0));
        c.Cel(shackle, CelStyle.Of(steel, 3, 3, 2));
        // Painted after the shackle: the body starts at y = 28 and hides the legs' last 4 pixels.
        c.Cel(RoundRect.FromEdges(14, 28, 50, 56, 6), CelStyle.Of(Gold, 7, 3, 2.5f));
        c.Fill(new Circle(32, 39, 4.5f), Ink);
        c.Fill(new Capsule(32, 40, 32, 48, 2.2f, 1.6f), Ink);
    }

    /// <summary>
    /// Gives the control icons one common style; each shape method supplies the outline alone.
    /// </summary>
    private static void Glyph(Canvas c, Action<Canvas, CelStyle> shape)
    {
        var st = CelStyle.Of(Rgba.Hex("#fff1cf"), 5, 3.5f, 2.5f);
        shape(c, st);
    }

    private static void Pause(Canvas c, CelStyle st)
    {
        c.Cel(RoundRect.FromEdges(17, 14, 28, 50, 4), st);
        c.Cel(RoundRect.FromEdges(36, 14, 47, 50, 4), st);
    }

    /// <summary>
    /// The triangle's box is centred on x = 35, right of the canvas middle, because its mass lies
    /// toward the flat side: the centroid falls at about 30.7.
    /// </summary>
    private static void Play(Canvas c, CelStyle st) =>
        c.Cel(Shape.Poly(4, new Vector2(22, 16), new Vector2(48, 32), new Vector2(22, 48)), st);

    private static void Back(Canvas c, CelStyle st) =>
        c.Cel(Shape.Poly(2, new Vector2(12, 32), new Vector2(30, 14), new Vector2(30, 24), new Vector2(52, 24), new Vector2(52, 40), new Vector2(30, 40), new Vector2(30, 50)), st);

    private static void Gear(Canvas c, CelStyle st)
    {
        var teeth = new Vector2[32];
        for (var i = 0; i < 32; i++)
        {
            var a = (i + 0.5f) / 32f * MathF.Tau;
            // Points go in pairs, two at radius 25 and then two at 18, so four points make one
            // tooth and 32 make eight. For example, i = 0 and 1 form a tip, 2 and 3 a gap, and 4
            // starts the next tip.
            var r = (i / 2) % 2 == 0 ? 25f : 18f;
            teeth[i] = new Vector2(32 + MathF.Cos(a) * r, 32 + MathF.Sin(a) * r);
        }
        c.Cel(new Polygon(teeth, 1.5f).Minus(new Circle(32, 32, 8)), st);
    }

    private static void HeroIcon(Canvas c)
    {
        var st = CelStyle.Of(Rgba.Hex("#ffb43c"), 5, 3, 2.5f);
        // The ellipse reaches down to y = 68, past the 64-pixel canvas, so the shoulders are cut
        // flat at 58. Head, hair and headband follow in that order, each overlapping the one
        // before.
        c.Cel(new Ellipse(32, 54, 22, 14).Minus(RoundRect.FromEdges(0, 58, 64, 64, 0)), st);
        c.Cel(new Circle(32, 26, 14), CelStyle.Of(Rgba.Hex("#eab38a"), 4, 3, 2.5f));
        var spikes = new[] { new Vector2(16, 26), new Vector2(14, 10), new Vector2(24, 16), new Vector2(28, 4), new Vector2(34, 14), new Vector2(44, 6), new Vector2(44, 18), new Vector2(52, 16), new Vector2(47, 28), new Vector2(34, 20), new Vector2(22, 26) };
        c.Cel(Shape.Poly(1, spikes), CelStyle.Of(Rgba.Hex("#2b1d28"), 4, 3, 2));
        c.Cel(new Capsule(17, 22, 47, 22, 3, 3), CelStyle.Of(Rgba.Hex("#d8343a"), 1, 2, 1.5f));
    }

    private static void Star(Canvas c, float cx, float cy, float r, Vector4 col)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up with y growing downward, and advances 36
            // degrees a point. Even points lie at `r`, odd ones at 0.45 of it: 27 and 12.15 for
            // the icon.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        c.Glow(Shape.Poly(pts), 6, col.A(0.35f), 2f, additive: true);
        c.Cel(Shape.Poly(1.5f, pts), CelStyle.Of(col, r * 0.25f, 3, 2.5f));
        ItemArt.Glint(c, cx - r * 0.3f, cy - r * 0.25f, r * 0.28f);
    }

    private static void RedDot(Canvas c)
    {
        // Radius 11.5 leaves half a pixel free at the canvas edge, and the red disc of radius 9
        // leaves a white ring 2.5 wide.
        c.Fill(new Circle(12, 12, 11.5f), White);
        c.Fill(new Circle(12, 12, 9), LinearGradient.Vertical(3, 21, new Gradient(Rgba.Hex("#ff7a6a"), Rgba.Hex("#d0202a"))));
        c.Fill(new Ellipse(10, 8, 4, 2.2f), White.A(0.6f));
    }

    private static void Upgrade(Canvas c)
    {
        var gold = Rgba.Hex("#ffd24c");
        c.Glow(new Circle(32, 32, 14), 18, Rgba.Hex("#ffab2e").A(0.5f), 2f, additive: true);
        var arrow = Shape.Poly(2, new Vector2(32, 6), new Vector2(52, 28), new Vector2(40, 28), new Vector2(40, 46), new Vector2(24, 46), new Vector2(24, 28), new Vector2(12, 28));
        c.Cel(arrow, CelStyle.Of(gold, 7, 3, 2.5f));
        c.Cel(RoundRect.FromEdges(22, 50, 42, 58, 3), CelStyle.Of(gold, 3, 3, 2));
        c.Fill(new Capsule(32, 14, 32, 38, 2.2f, 2.2f), Rgba.Hex("#fff6d8").A(0.8f));
    }

    private static void Toast(Canvas c)
    {
        c.Fill(new RoundRect(48, 24, 48, 24, 23), Ink.A(0.9f));
        c.Fill(new RoundRect(48, 24, 46, 22, 21), Rgba.Hex("#241a4c").A(0.92f));
        c.Stroke(new RoundRect(48, 24, 44, 20, 19), 1.5f, Gold.A(0.7f));
    }

    private static void SkillFrame(Canvas c)
    {
        c.Fill(new Circle(56, 56, 54).Hollow(10), Ink);
        c.Fill(new Circle(56, 56, 52).Hollow(6), LinearGradient.Vertical(4, 108, new Gradient(Rgba.Lit(Gold, 0.5f), Rgba.Shade(Gold, 0.6f))));
        for (var i = 0; i < 4; i++)
        {
            // The quarter-turn steps start at 45 degrees, putting the studs on the diagonals; the
            // first lands near (90.6, 90.6).
            var a = i * MathF.PI / 2 + MathF.PI / 4;
            var x = 56 + MathF.Cos(a) * 49;
            var y = 56 + MathF.Sin(a) * 49;
            c.Cel(new Circle(x, y, 4.5f), CelStyle.Of(Rgba.Hex("#ffe9a8"), 2, 2, 1.5f));
        }
    }

    private static void SliderTrack(Canvas c)
    {
        c.Fill(new RoundRect(48, 10, 48, 10, 9.5f), Ink);
        // Runs dark to light going down, the reverse of the raised pieces, so the track looks
        // sunken.
        c.Fill(new RoundRect(48, 10, 45, 7, 6.5f), LinearGradient.Vertical(3, 17, new Gradient(Rgba.Hex("#120c28"), Rgba.Hex("#3a2c72"))));
    }

    private static void SliderHandle(Canvas c)
    {
        c.Fill(new Circle(22, 22, 21), Ink);
        // The gradient's centre is moved up and left of the disc's, to agree with the gloss
        // ellipse painted last.
        c.Fill(new Circle(22, 22, 18), new RadialGradient(18, 16, 24, new Gradient(Rgba.Lit(Gold, 0.6f), Rgba.Shade(Gold, 0.4f))));
        c.Fill(new Circle(22, 22, 7), Rgba.Shade(Gold, 0.6f));
        c.Fill(new Ellipse(17, 13, 7, 3.5f, -0.4f), White.A(0.5f));
    }

    private static void Banner(Canvas c, bool victory)
    {
        const float cx = 320, cy = 110;
        var main = victory ? Rgba.Hex("#ffb43c") : Rgba.Hex("#6a3a5a");
        var deep = victory ? Rgba.Hex("#c0502a") : Rgba.Hex("#3a2038");
        if (victory)
        {
            for (var i = 0; i < 16; i++)
            {
                var a = i / 16f * MathF.Tau;
                // Rays follow an ellipse of 300 by 100 instead of a circle, which keeps their ends
                // inside the 640 by 220 canvas. They narrow from radius 12 to 2.
                c.Glow(new Capsule(cx, cy, cx + MathF.Cos(a) * 300, cy + MathF.Sin(a) * 100, 12, 2), 12, Rgba.Hex("#ffd766").A(0.22f), 2f, additive: true);
            }
            c.Glow(cx, cy, 200, Rgba.Hex("#ffab2e").A(0.3f), 2f, additive: true);
        }
        // Ribbon tails fold behind the main band.
        foreach (var s in new[] { -1f, 1f })
        {
            // Multiplying by `s` mirrors the tail to either side. Its inner edge at 210 lies under
            // the band, which is at least 224 wide on each side, and the point at 272 cuts the
            // notch in the end.
            var tail = Shape.Poly(2, new Vector2(cx + s * 210, 96), new Vector2(cx + s * 300, 100), new Vector2(cx + s * 272, 132), new Vector2(cx + s * 300, 164), new Vector2(cx + s * 210, 160));
            c.Cel(tail, CelStyle.Of(Rgba.Shade(deep, 0.2f), 10, 3.5f, 2.5f));
            c.Fill(Shape.Poly(new Vector2(cx + s * 210, 150), new Vector2(cx + s * 240, 160), new Vector2(cx + s * 210, 166)), Rgba.Shade(deep, 0.6f));
        }
        var band = Shape.Poly(4, new Vector2(cx - 236, 72), new Vector2(cx + 236, 72), new Vector2(cx + 224, 150), new Vector2(cx - 224, 150));
        c.Cel(band, CelStyle.Of(main, 16, 4, 3));
        // The band narrows from 236 to 224 per side going down, so both strips narrow as well and
        // stay inside its slanted edges.
        c.Fill(Shape.Poly(new Vector2(cx - 226, 84), new Vector2(cx + 226, 84), new Vector2(cx + 225, 90), new Vector2(cx - 225, 90)), Rgba.Lit(main, 0.6f).A(0.8f));
        c.Fill(Shape.Poly(new Vector2(cx - 222, 134), new Vector2(cx + 222, 134), new Vector2(cx + 221, 139), new Vector2(cx - 221, 139)), Rgba.Shade(main, 0.5f));
        if (victory)
        {
            Star(c, cx, 42, 30, Gold);
            Star(c, cx - 74, 54, 20, Gold);
            Star(c, cx + 74, 54, 20, Gold);
        }
        else
        {
            // Cracks across the band.
            c.Fill(new Capsule(cx - 120, 72, cx - 100, 110, 2.2f, 1f), Ink);
            // Starts where the previous piece ended, making one bent crack from the top edge to
            // the bottom. The other two start at an edge and stop inside the band.
            c.Fill(new Capsule(cx - 100, 110, cx - 112, 150, 1.6f, 1f), Ink);
            c.Fill(new Capsule(cx + 140, 72, cx + 150, 120, 2.2f, 1f), Ink);
            c.Fill(new Capsule(cx, 150, cx + 10, 126, 1.6f, 0.8f), Ink);
            // Subtracting a smaller disc shifted up and right leaves a crescent, about 16.8 pixels
            // thick at its lower left, in the place where a victory has its middle star.
            c.Cel(new Circle(cx, 44, 24).Minus(new Circle(cx + 10, 36, 20)), CelStyle.Of(Rgba.Hex("#9a8aa8"), 5, 3, 2));
        }
    }

    private static void Win(Canvas c, int k)
    {
        const float cx = 128, cy = 128;
        var gold = Rgba.Hex("#ffd766");
        c.Fill(new Circle(cx, cy, 120), new RadialGradient(cx, cy - 10, 124, new Gradient((0f, Rgba.Hex("#ffe6a8")), (0.35f, Rgba.Hex("#ff9a5a")), (0.75f, Rgba.Hex("#7a3684")), (1f, Rgba.Hex("#2a1a58")))));
        for (var i = 0; i < 12; i++)
        {
            // Rays are 30 degrees apart; `k` turns the whole fan by 0.2 radians, about 11.5
            // degrees, so the variants differ.
            var a = i / 12f * MathF.Tau + k * 0.2f;
            c.Glow(new Capsule(cx, cy, cx + MathF.Cos(a) * 120, cy + MathF.Sin(a) * 120, 1, 12), 8, gold.A(0.22f), 2f, additive: true);
        }
        // The rays' round ends reach radius 132, beyond the disc's 120, so this has to follow
        // them. The rings come later because the ink stroke at 121 crosses that limit.
        c.KeepInside(new Circle(cx, cy, 120));
        // Variant 0 takes design 0, variant 1 takes 13 and variant 2 takes 2; any other `k` would
        // fall back to 0.
        var design = HeroDesign.For(k == 1 ? 13 : k == 2 ? 2 : 0);
        HeroFigure.Paint(c, design, 0.3f, Pose.Win(k), new Xf(cx - 6, 236, 1.25f), k);
        // Both rings go over the figure, so it appears behind the rim. The gold one, drawn last,
        // covers the ink's inner edge.
        c.Stroke(new Circle(cx, cy, 121), 5, Ink);
        c.Stroke(new Circle(cx, cy, 118), 3, gold);
    }
}

/*
 * Paints the roster's four pictures with code instead of loading them. Items describes each one by
 * name, size, pivot, scale and a paint delegate, and nothing is drawn until the consumer calls
 * that delegate with a canvas. Coordinates are pixels of the picture's own size with y growing
 * downwards. Later calls cover earlier ones, so the order of the calls inside a painter is its
 * layering.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Battle.Hero;

namespace Emberfist.Roster;

/// <summary>The roster's hero cards (plain and chosen), the stage the preview stands on and the unknown-hero portrait.</summary>
internal static class RosterArt
{
    /// <summary>The warm halo under the map's chosen node and the roster's preview; painted with the map's pictures.</summary>
    public const string Glow = "map.glow";

    public const string Card = "roster.card";
    public const string CardSelect = "roster.card.select";
    public const string Stage = "roster.stage";
    public const string Mystery = "roster.mystery";

    public const int CardWidth = 164;
    public const int CardHeight = 204;

    private static readonly Vector4 Ink = CelStyle.Ink;
    private static readonly Vector4 Gold = Rgba.Hex("#f2c866");

    public static IEnumerable<(string Name, int W, int H, Vector2 Pivot, float Ppu, Action<Canvas> Paint)> Items()
    {
        var centre = new Vector2(0.5f, 0.5f);
        yield return (Card, CardWidth, CardHeight, centre, 100f, c => CardArt(c, chosen: false));
        yield return (CardSelect, CardWidth, CardHeight, centre, 100f, c => CardArt(c, chosen: true));
        yield return (Stage, 420, 140, centre, 100f, StageArt);
        yield return (Mystery, 128, 128, centre, 100f, MysteryArt);
    }

    private static void CardArt(Canvas c, bool chosen)
    {
        float w = CardWidth, h = CardHeight;
        var body = RoundRect.FromEdges(5, 5, w - 5, h - 5, 16);
        // Painted before the opaque shapes, which cover its middle and leave just the light beyond
        // the card's edge.
        if (chosen) c.Glow(body, 5, Rgba.Hex("#ffc85a").A(0.9f), 1.5f, additive: true);
        // Reaches 2 pixels past the body on each side (3 against 5), which stays visible as a dark
        // outline once the body is filled over it.
        c.Fill(RoundRect.FromEdges(3, 3, w - 3, h - 3, 18), Ink);
        var top = chosen ? Rgba.Hex("#6a48b8") : Rgba.Hex("#33266a");
        var bottom = chosen ? Rgba.Hex("#2a1a5a") : Rgba.Hex("#17102f");
        c.Fill(body, LinearGradient.Vertical(5, h - 5, new Gradient(top, bottom)));
        var rim = chosen ? Gold : Rgba.Hex("#6a5aa0");
        // Has to follow the body fill, or the gradient would hide the rim.
        c.Fill(RoundRect.FromEdges(6, 6, w - 6, h - 6, 15).Hollow(chosen ? 4 : 2.5f), rim);
        // Name plate along the bottom.
        c.Fill(RoundRect.FromEdges(12, h - 70, w - 12, h - 12, 10), Ink.A(0.55f));
        // Centred at x 82, y 62 behind the portrait area; its ellipse ends at y 92, well above the
        // name plate, which starts at y 134.
        if (chosen) c.Glow(new Ellipse(w / 2, 62, 46, 30), 34, Rgba.Hex("#ffb45a").A(0.35f), 2f, additive: true);
    }

    private static void StageArt(Canvas c)
    {
        // Half of the 420 by 140 size given in Items; change both together or the stage moves off
        // centre.
        const float cx = 210, cy = 70;
        c.Glow(new Ellipse(cx, cy, 150, 32), 60, Rgba.Hex("#ff9a4a").A(0.35f), 2f, additive: true);
        c.Fill(new Ellipse(cx, cy + 14, 170, 40), Ink);
        // The stage's side wall: the ellipse spans y 44 to 116, the same range as its gradient.
        // The top disc drawn next ends at y 106, so in the middle only the lowest 10 pixels of the
        // wall show.
        c.Fill(new Ellipse(cx, cy + 10, 164, 36), LinearGradient.Vertical(cy - 26, cy + 46, new Gradient(Rgba.Hex("#4a3a7a"), Rgba.Hex("#1c1240"))));
        c.Fill(new Ellipse(cx, cy, 166, 36), Ink);
        c.Fill(new Ellipse(cx, cy - 2, 160, 32), new RadialGradient(cx, cy - 10, 170, new Gradient((0f, Rgba.Hex("#7a5ac8")), (1f, Rgba.Hex("#3a2870")))));
        c.Stroke(new Ellipse(cx, cy - 2, 128, 22), 3f, Gold.A(0.8f));
        c.Glow(new Ellipse(cx, cy - 2, 128, 22), 8, Rgba.Hex("#ffd27a").A(0.45f), 2f, additive: true, hollow: true);
    }

    private static void MysteryArt(Canvas c)
    {
        const float cx = 64, cy = 64, r = 57;
        c.Fill(new Circle(cx, cy, r), new RadialGradient(cx, cy - 10, r * 1.1f, new Gradient((0f, Rgba.Hex("#3a2a6a")), (1f, Rgba.Hex("#120c28")))));
        // A question mark from an open ring, a stem and a dot.
        var hook = new Circle(cx, 50, 22).Minus(new Circle(cx, 50, 11)).Minus(RoundRect.FromEdges(cx - 30, 52, cx - 1, 90, 0));
        // The stem starts at y 64, inside the ring's lower band (y 61 to 72), so the two overlap
        // without a gap. They are joined first so that Cel styles them as one shape.
        var mark = hook.Or(RoundRect.FromEdges(cx - 5.5f, 64, cx + 5.5f, 84, 3));
        c.Cel(mark, CelStyle.Of(Rgba.Hex("#8a7ac8"), 4, 3f, 2f));
        c.Cel(new Circle(cx, 97, 7), CelStyle.Of(Rgba.Hex("#8a7ac8"), 2, 3f, 1.5f));
        HeroArt.RoundFrame(c, cx, cy, r, Rgba.Hex("#6a5aa0"));
    }
}

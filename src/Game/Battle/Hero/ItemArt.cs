/*
 * Paints the battle's five pickups as layered vector shapes. Items yields one ArtItem for each,
 * pairing a name and a 64 by 64 size with the painter to call. Coin and Bean take a centre and a
 * size, while Ki and ShieldItem use coordinates fixed for the 64-unit canvas. Each painter works
 * from back to front, with the glow first, then the cel-shaded body, its details and last the
 * Glint, so moving a call changes what covers what.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Hero;

/// <summary>Battle pickups, about 0.7 units across, each with a glint so it reads as collectable.</summary>
internal static class ItemArt
{
    private static readonly Vector4 White = new(1, 1, 1, 1);

    public static IEnumerable<ArtItem> Items()
    {
        const string g = ArtGroups.EffectGroup;
        yield return new ArtItem("item.coin", g, 64, 64, c => Coin(c, 32, 32, 24)) { Trim = false };
        // Two equal colours give a plain bean; item.hpki below passes two different ones to get
        // the split body.
        yield return new ArtItem("item.hp", g, 64, 64, c => Bean(c, 32, 32, 1f, Rgba.Hex("#5fd46a"), Rgba.Hex("#5fd46a"))) { Trim = false };
        yield return new ArtItem("item.ki", g, 64, 64, Ki) { Trim = false };
        yield return new ArtItem("item.hpki", g, 64, 64, c => Bean(c, 32, 32, 1f, Rgba.Hex("#5fd46a"), Rgba.Hex("#5ad8f0"))) { Trim = false };
        yield return new ArtItem("item.shield", g, 64, 64, ShieldItem) { Trim = false };
    }

    /// <summary>
    /// Two crossed capsules over a soft glow, all sized from s: with s = 8 the arms run 8 units out
    /// from the centre and the glow is given radius 12.8.
    /// </summary>
    internal static void Glint(Canvas c, float x, float y, float s)
    {
        c.Glow(x, y, s * 1.6f, White.A(0.6f), 2f, additive: true);
        c.Fill(new Capsule(x - s, y, x + s, y, s * 0.16f, s * 0.16f), White);
        c.Fill(new Capsule(x, y - s, x, y + s, s * 0.16f, s * 0.16f), White);
    }

    internal static void Coin(Canvas c, float cx, float cy, float r)
    {
        var gold = Rgba.Hex("#f6c544");
        c.Glow(cx, cy, r + 8, gold.A(0.35f), 2f, additive: true);
        c.Cel(new Ellipse(cx, cy, r, r), CelStyle.Of(gold, r * 0.28f, MathF.Max(2f, r * 0.12f), r * 0.1f));
        // The floor keeps the ring visible on small coins: r = 24 gives 1.92, and below r = 18.75
        // the width stays 1.5.
        c.Stroke(new Circle(cx, cy, r * 0.72f), MathF.Max(1.5f, r * 0.08f), Rgba.Shade(gold, 0.55f));
        // Stamped ember: a teardrop flame.
        var flame = new Circle(cx, cy + r * 0.12f, r * 0.3f).Melt(new Capsule(cx, cy + r * 0.05f, cx + r * 0.08f, cy - r * 0.45f, r * 0.18f, r * 0.02f), r * 0.15f);
        c.Fill(flame, Rgba.Shade(gold, 0.5f));
        c.Fill(new Circle(cx - r * 0.03f, cy + r * 0.18f, r * 0.14f), Rgba.Lit(gold, 0.7f));
        Glint(c, cx - r * 0.45f, cy - r * 0.45f, r * 0.42f);
    }

    internal static void Bean(Canvas c, float cx, float cy, float k, Vector4 a, Vector4 b)
    {
        // Kidney-shaped: an ellipse with a bite out of one side.
        var bean = new Ellipse(cx, cy, 15 * k, 22 * k, 0.5f).Minus(new Circle(cx + 16 * k, cy + 4 * k, 7 * k));
        c.Glow(bean, 8 * k, a.A(0.35f), 2f, additive: true);
        c.Cel(bean, CelStyle.Of(a, 6 * k, 3, 2.5f));
        if (a != b)
        {
            // Cutting with the bean keeps the second colour inside the outline, bite included; the
            // seam below is clipped the same way.
            var half = bean.And(new RoundRect(cx + 20 * k, cy, 20 * k, 30 * k, 0, 0.5f));
            c.Fill(half, b);
            c.Stroke(new Capsule(cx - 14 * k, cy - 12 * k, cx + 12 * k, cy + 16 * k, 0.1f, 0.1f).And(bean), 3, Rgba.Hex("#f6c544"));
        }
        c.Fill(new Ellipse(cx - 5 * k, cy - 9 * k, 3.5f * k, 7 * k, 0.5f), White.A(0.8f));
        Glint(c, cx - 9 * k, cy - 14 * k, 8 * k);
    }

    private static void Ki(Canvas c)
    {
        var cyan = Rgba.Hex("#5ad8f0");
        // Y grows downward, so the capsule narrows from 11 to 1.5 as it rises to the tip at y = 8.
        var drop = new Circle(32, 38, 15).Melt(new Capsule(32, 34, 32, 8, 11, 1.5f), 6);
        c.Glow(drop, 9, cyan.A(0.45f), 2f, additive: true);
        c.Cel(drop, CelStyle.Of(cyan, 6, 3, 2.5f));
        c.Fill(new Circle(32, 38, 7), new RadialGradient(32, 38, 8, new Gradient(White, Rgba.Hex("#bff6ff"))));
        c.Fill(new Ellipse(26, 32, 3, 6, 0.4f), White.A(0.8f));
        Glint(c, 22, 20, 8);
    }

    private static void ShieldItem(Canvas c)
    {
        var steel = Rgba.Hex("#9fb4d6");
        var shield = Shape.Poly(3, new Vector2(12, 12), new Vector2(52, 12), new Vector2(50, 36), new Vector2(32, 54), new Vector2(14, 36));
        c.Glow(shield, 8, Rgba.Hex("#8ff4ff").A(0.4f), 2f, additive: true);
        c.Cel(shield, CelStyle.Of(steel, 7, 3, 2.5f));
        c.Cel(Shape.Poly(1, new Vector2(20, 18), new Vector2(44, 18), new Vector2(42, 34), new Vector2(32, 45), new Vector2(22, 34)), CelStyle.Of(Rgba.Hex("#3a64b4"), 4, 2, 2));
        c.Fill(new Circle(32, 29, 5.5f), Rgba.Hex("#bff6ff"));
        Glint(c, 18, 16, 8);
    }
}

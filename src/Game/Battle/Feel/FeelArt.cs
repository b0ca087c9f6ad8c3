using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Feel;

/// <summary>
/// The impact layer's pictures. All of them are white with soft edges, so one picture serves every colour: the
/// layer tints sparks gold or cyan for the hero, magenta or crimson for a boss.
/// </summary>
internal static class FeelArt
{
    private static readonly Vector4 White = new(1, 1, 1, 1);

    public static IEnumerable<ArtItem> Items()
    {
        const string g = ArtGroups.EffectGroup;
        var mid = new Vector2(0.5f, 0.5f);
        yield return new ArtItem("feel.spark", g, 64, 16, Spark) { Pivot = mid, Trim = false };
        yield return new ArtItem("feel.glow", g, 64, 64, c => c.Glow(32, 32, 30, White, 2.2f, additive: true)) { Pivot = mid, Trim = false };
        yield return new ArtItem("feel.ring", g, 192, 192, Ring) { Pivot = mid, Trim = false };
        yield return new ArtItem("feel.line", g, 64, 24, Line) { Pivot = new(0, 0.5f), Trim = false };
        yield return new ArtItem("feel.bar.trail", g, 116, 14, BossTrail) { Pivot = mid, Trim = false };
        yield return new ArtItem("feel.hud.trail", ArtGroups.UiGroup, 96, 20, HudTrail) { Trim = false, Border = new Vector4(10) };
        yield return new ArtItem("feel.vignette", g, 160, 90, c => c.FillAll(new EdgePaint(160, 90))) { Pivot = mid, Trim = false };
        yield return new ArtItem("feel.hud.ring", ArtGroups.UiGroup, 112, 112, HudRing) { Pivot = mid, Trim = false };
    }

    // A streak bright at its head, thinning to nothing behind.
    private static void Spark(Canvas c)
    {
        c.Glow(new Capsule(6, 8, 58, 8, 1.2f, 4f), 4, White.A(0.6f), 2f, additive: true);
        c.Fill(new Capsule(6, 8, 58, 8, 0.8f, 3.4f), White);
    }

    private static void Ring(Canvas c)
    {
        c.Glow(new Ring(new Circle(96, 96, 84), 5f), 10, White.A(0.8f), 2f, additive: true);
        c.Fill(new Ring(new Circle(96, 96, 84), 4f), White);
    }

    // Tiled along a telegraph: a soft bar with a bright core.
    private static void Line(Canvas c)
    {
        c.Glow(new Capsule(0, 12, 64, 12, 3, 3), 8, White.A(0.55f), 2f, additive: true);
        c.Fill(new Capsule(0, 12, 64, 12, 2.2f, 2.2f), White);
    }

    private static void BossTrail(Canvas c)
    {
        c.Fill(new RoundRect(58, 7, 55, 4.5f, 3.5f), Rgba.Hex("#fff1c9"));
    }

    private static void HudTrail(Canvas c)
    {
        c.Fill(new RoundRect(48, 10, 48, 10, 9), Rgba.Hex("#fff3d6"));
    }

    private static void HudRing(Canvas c)
    {
        c.Glow(new Ring(new Circle(56, 56, 47), 4f), 8, White.A(0.9f), 2f, additive: true);
        c.Fill(new Ring(new Circle(56, 56, 47), 3f), White);
    }

    // Clear in the middle, thickening toward the screen's edges.
    private sealed class EdgePaint(float w, float h) : Paint
    {
        public override Vector4 At(float x, float y)
        {
            var dx = (x - w / 2f) / (w / 2f);
            var dy = (y - h / 2f) / (h / 2f);
            var d = MathF.Sqrt(dx * dx * 0.8f + dy * dy * 1.1f);
            var a = Math.Clamp((d - 0.55f) / 0.6f, 0f, 1f);
            return new Vector4(1, 1, 1, a * a);
        }
    }
}

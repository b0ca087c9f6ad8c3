using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Boss;

internal enum BossFrame { Idle0, Idle1, Attack0, Attack1, Attack2 }

/// <summary>
/// A boss frame reduced to four dials every design reads: a breathing bob, a forward strike, a raise
/// (arms or heads up) and a channel (energy gathering in front).
/// </summary>
internal readonly record struct BossPose(float Bob, float Strike, float Raise, float Channel)
{
    public static BossPose Of(BossFrame f) => f switch
    {
        BossFrame.Idle1 => new(1f, 0, 0, 0),
        BossFrame.Attack0 => new(0.3f, 1f, 0, 0.35f),
        BossFrame.Attack1 => new(0f, 0, 1f, 0.6f),
        BossFrame.Attack2 => new(0.5f, 0.45f, 0, 1f),
        _ => new(0, 0, 0, 0),
    };
}

internal sealed record BossPalette(string Body, string Body2, string Accent, string Dark, string Eye, string Energy)
{
    public Vector4 BodyC => Rgba.Hex(Body);
    public Vector4 Body2C => Rgba.Hex(Body2);
    public Vector4 AccentC => Rgba.Hex(Accent);
    public Vector4 DarkC => Rgba.Hex(Dark);
    public Vector4 EyeC => Rgba.Hex(Eye);
    public Vector4 EnergyC => Rgba.Hex(Energy);
}

/// <summary>Drawing helpers in a boss's figure space (designed facing +x, mirrored to face left).</summary>
internal readonly struct BossKit(Canvas c, Xf xf, BossPalette pal, BossPose pose)
{
    public readonly Canvas C = c;
    public readonly Xf X = xf;
    public readonly BossPalette Pal = pal;
    public readonly BossPose Pose = pose;

    public static readonly Vector4 White = new(1, 1, 1, 1);

    // Ink stays 3 px at any boss scale, like every other outline in the game.
    public CelStyle Style(Vector4 col, float shadow = 9f, float line = 3f) => CelStyle.Of(col, X.L(shadow), line, X.L(2.6f));

    public void Part(Shape shape, Vector4 col, float shadow = 9f, float line = 3f) => C.Cel(shape, Style(col, shadow, line));

    /// <summary>Glowing eye: boss eyes burn in their energy colour so they read at a glance.</summary>
    public void Eye(float x, float y, float rx, float ry, float angle = 0f)
    {
        var e = X.Ellipse(x, y, rx, ry, angle);
        C.Glow(e, X.L(7), Pal.EyeC.A(0.7f), 2f, additive: true);
        C.Fill(e, Pal.EyeC);
        C.Fill(X.Ellipse(x, y, rx * 0.5f, ry * 0.45f, angle), Rgba.Mix(Pal.EyeC, White, 0.75f));
    }

    public void Energy(float x, float y, float r)
    {
        if (r <= 0.5f) return;
        var p = X.P(x, y);
        var e = Pal.EnergyC;
        C.Energy(p.X, p.Y, X.L(r), e, Rgba.Mix(e, White, 0.35f), Rgba.Mix(e, White, 0.85f));
    }

    /// <summary>Thin glowing seam (cracks, runes, circuitry).</summary>
    public void Seam(float width, Vector4 col, params Vector2[] pts)
    {
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var cap = X.Capsule(pts[i], pts[i + 1], width);
            C.Glow(cap, X.L(5), col.A(0.55f), 2f, additive: true);
            C.Fill(cap, Rgba.Mix(col, White, 0.35f));
        }
    }

    public void Shadow(float x, float rx)
    {
        C.Fill(X.Ellipse(x, 2, rx, rx * 0.16f), CelStyle.Ink.A(0.35f));
    }

    public float Bob => Pose.Bob * 3f;
}

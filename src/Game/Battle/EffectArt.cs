/*
 * Supplies the battle's projectile, effect and boss health bar pictures as a list of named art
 * items, each with a canvas size, a pivot and a callback that paints it. Items pairs names with
 * the private painters below, which draw in canvas pixels with y growing downwards and stack
 * layers from wide soft glow to small bright core. Animated effects call one painter several times
 * with a progress t from 0 to 1, so a frame depends on t and its seed and not on the frame before.
 * The random scatter comes from generators with fixed seeds, so painting an item again repeats its
 * layout. The painters share nothing but the palette.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle;

/// <summary>
/// Shots, beams and effects. Hero light is amber and gold around a cyan-white core; boss light is magenta and
/// crimson around a pink-white core. A laser that is still arming is a thin dim dashed line; armed, it burns.
/// </summary>
internal static class EffectArt
{
    /// <summary>The boss laser reaches across the arena (14 units); its hit box is taken from this picture.</summary>
    public const int BossLaserPixels = 14 * 72;

    public static readonly Vector4 White = new(1, 1, 1, 1);
    /// <summary>
    /// These colours are shared across painters, so changing one recolours several pictures: Amber
    /// tints the hero bolt, beam and orb, but also the small hit, the death blast and the upgrade
    /// pillar.
    /// </summary>
    public static readonly Vector4 Amber = Rgba.Hex("#ffab2e");
    public static readonly Vector4 Gold = Rgba.Hex("#ffd766");
    public static readonly Vector4 Cyan = Rgba.Hex("#8ff4ff");
    public static readonly Vector4 CyanWhite = Rgba.Hex("#e6fdff");
    public static readonly Vector4 Magenta = Rgba.Hex("#ff36c4");
    public static readonly Vector4 Crimson = Rgba.Hex("#ff2452");
    public static readonly Vector4 Violet = Rgba.Hex("#a845ff");
    public static readonly Vector4 PinkWhite = Rgba.Hex("#ffe3f4");
    /// <summary>
    /// Used by the healing effect and by the hp and hpki pickups, so the three stay the same green.
    /// </summary>
    public static readonly Vector4 Heal = Rgba.Hex("#7dff96");
    public static readonly Vector4 Smoke = Rgba.Hex("#3a2a4e");

    /// <summary>
    /// Runs lazily: an item is created when the caller steps to it, and its painter runs when
    /// something invokes the stored callback. Pivots are fractions of the canvas with y counted
    /// from the bottom, the reverse of the painters' y. For example fx.heal uses 16/200 because
    /// HealFx puts the feet at y 184 of 200.
    /// </summary>
    public static IEnumerable<ArtItem> Items()
    {
        const string g = ArtGroups.EffectGroup;
        var mid = new Vector2(0.5f, 0.5f);
        // The pivot sits on the bolt's bright head, at x 72 for the hero and 28 for a boss. Bolt
        // has the same two numbers as hx, so they must change together or the shot is drawn off
        // its position.
        yield return new ArtItem("proj.hero.shot", g, 100, 48, c => Bolt(c, hero: true)) { Pivot = new(72f / 100, 0.5f) };
        yield return new ArtItem("proj.boss.shot", g, 100, 48, c => Bolt(c, hero: false)) { Pivot = new(28f / 100, 0.5f) };
        // Arming and armed pictures share canvas size and pivot, with trimming off, so the thin
        // warning and the thick beam occupy the same frame. The pivot is on the firing edge: left
        // for the hero, right for a boss.
        yield return new ArtItem("proj.hero.laser.arming", g, 576, 36, c => Laser(c, hero: true, armed: false)) { Pivot = new(0, 0.5f), Trim = false };
        yield return new ArtItem("proj.hero.laser.armed", g, 576, 36, c => Laser(c, hero: true, armed: true)) { Pivot = new(0, 0.5f), Trim = false };
        yield return new ArtItem("proj.boss.laser.arming", g, BossLaserPixels, 36, c => Laser(c, hero: false, armed: false)) { Pivot = new(1, 0.5f), Trim = false };
        yield return new ArtItem("proj.boss.laser.armed", g, BossLaserPixels, 36, c => Laser(c, hero: false, armed: true)) { Pivot = new(1, 0.5f), Trim = false };
        yield return new ArtItem("proj.hero.beam", g, 720, 86, Beam) { Pivot = new(0, 0.5f), Trim = false };
        yield return new ArtItem("proj.hero.orb", g, 112, 112, Orb) { Pivot = mid, CutToVisible = true };

        // The callbacks run later, so they capture t and seed, which are fresh in each pass.
        // Capturing f itself would share one loop variable, and callbacks run after the loop would
        // see 4.
        for (var f = 0; f < 4; f++)
        {
            // The divisor is the frame count minus one, giving 0, 1/3, 2/3 and 1. It must be a
            // float, since integer division would give 0, 0, 0, 1. Adding frames without raising
            // it pushes t past 1, outside the range the fades are built for.
            var t = f / 3f;
            var seed = f;
            yield return new ArtItem($"fx.hit.small{f}", g, 96, 96, c => Burst(c, t, 40, Amber, CyanWhite, seed, 6)) { Pivot = mid, CutToVisible = true };
            // The offset of 10 gives the beam hit seeds 10 to 13, apart from the small hit's 0 to
            // 3, so the two do not share a scatter.
            yield return new ArtItem($"fx.hit.beam{f}", g, 144, 144, c => Burst(c, t, 64, Gold, CyanWhite, seed + 10, 9)) { Pivot = mid, CutToVisible = true };
            yield return new ArtItem($"fx.heal{f}", g, 160, 200, c => HealFx(c, t, seed)) { Pivot = new(0.5f, 16f / 200), CutToVisible = true };
        }
        for (var f = 0; f < 6; f++)
        {
            // Six frames, so t steps by 0.2; the thresholds in Death decide which of these steps
            // show smoke, fire and ring.
            var t = f / 5f;
            var seed = f;
            yield return new ArtItem($"fx.die{f}", g, 288, 288, c => Death(c, t, seed)) { Pivot = mid, CutToVisible = true };
        }
        (string Name, Vector4 A, Vector4 B)[] pickups =
        [
            ("coin", Gold, Rgba.Hex("#fff4c2")), ("hp", Heal, Rgba.Hex("#eaffef")),
            ("ki", Cyan, CyanWhite), ("hpki", Heal, Cyan),
        ];
        foreach (var (name, a, b) in pickups)
            for (var f = 0; f < 3; f++)
            {
                var t = f / 2f;
                // The name's length shifts the seed: coin and hpki get 28 to 30, hp and ki get 14
                // to 16. Names of equal length therefore share a scatter and differ by colour.
                var seed = f + name.Length * 7;
                yield return new ArtItem($"fx.pickup.{name}{f}", g, 112, 112, c => Sparkle(c, t, a, b, seed)) { Pivot = mid, CutToVisible = true };
            }
        yield return new ArtItem("fx.shield", g, 192, 208, Shield) { Pivot = mid, CutToVisible = true };
        yield return new ArtItem("fx.absorb", g, 208, 232, Absorb) { Pivot = new(0.5f, 12f / 232), CutToVisible = true };
        yield return new ArtItem("fx.zento", g, 88, 88, c => c.Energy(44, 44, 18, Amber, Rgba.Mix(Cyan, White, 0.4f), White)) { Pivot = mid, CutToVisible = true };
        yield return new ArtItem("fx.hand", g, 48, 48, Hand) { Pivot = mid, CutToVisible = true };
        yield return new ArtItem("fx.upgrade", g, 176, 480, Pillar) { Pivot = new(0.5f, 24f / 480), CutToVisible = true };

        // Back and fill share one canvas size and a centred pivot, and trimming is off, so the
        // smaller fill lines up inside the back when both are placed at the same point.
        yield return new ArtItem("boss.hpbar.back", g, 116, 14, c => HpBar(c, fill: false)) { Pivot = mid, Trim = false };
        yield return new ArtItem("boss.hpbar.fill", g, 116, 14, c => HpBar(c, fill: true)) { Pivot = mid, Trim = false };
    }

    /// <summary>
    /// The shot flies towards its head: the hero's tail is at x 20 and its head at 72, a boss's run
    /// from 80 to 28. Signed differences let the same lines draw both directions.
    /// </summary>
    private static void Bolt(Canvas c, bool hero)
    {
        var outer = hero ? Amber : Magenta;
        var mid = hero ? Cyan : Rgba.Mix(Magenta, PinkWhite, 0.4f);
        var core = hero ? CyanWhite : PinkWhite;
        float hx = hero ? 72 : 28, tail = hero ? 20 : 80, y = 24;
        c.Glow(new Capsule(tail, y, hx, y, 1, 9), 12, outer.A(0.5f), 2f, additive: true);
        c.Fill(new Capsule(tail, y, hx, y, 1f, 9), outer.A(0.85f));
        // The inner streak starts 35% of the way from tail to head, at 38.2 for the hero and 61.8
        // for a boss, which leaves the tail tip in the outer colour.
        c.Fill(new Capsule(tail + (hx - tail) * 0.35f, y, hx, y, 0.8f, 6), mid);
        c.Glow(hx, y, 20, outer.A(0.6f), 2f, additive: true);
        c.Fill(new Circle(hx, y, 10), outer);
        c.Fill(new Circle(hx, y, 7.5f), mid);
        // The core and the white spot are nudged towards the direction of flight, so their sign
        // flips with the side.
        c.Fill(new Circle(hx + (hero ? 1.5f : -1.5f), y, 4.5f), core);
        c.Fill(new Circle(hx + (hero ? 2f : -2f), y - 1, 2.5f), White);
    }

    /// <summary>Along +x from the left end for the hero, along -x from the right end for a boss.</summary>
    private static void Laser(Canvas c, bool hero, bool armed)
    {
        var outer = hero ? Amber : Crimson;
        var mid = hero ? Cyan : Magenta;
        var core = hero ? CyanWhite : PinkWhite;
        float w = c.Width, y = c.Height / 2f;
        // x0 is the firing end and x1 the far end, so the pair is reversed for a boss. The few
        // pixels of margin keep the line's ends off the canvas edge.
        float x0 = hero ? 4 : w - 4, x1 = hero ? w - 2 : 2;
        if (!armed)
        {
            // A warning only: thin, dim, dashed.
            var dir = MathF.Sign(x1 - x0);
            // Dashes are 15 px long and start 26 px apart, measured from the firing end. The limit
            // keeps the last one on the canvas: on 576 px the hero's last dash runs from 550 to
            // 565, and on 1008 px a boss's runs from 16 to 1.
            for (var x = 0f; x < w - 14; x += 26)
            {
                float a = x0 + dir * x, b = x0 + dir * (x + 15);
                c.Glow(new Capsule(a, y, b, y, 1.2f, 1.2f), 4, mid.A(0.3f), 2f, additive: true);
                c.Fill(new Capsule(a, y, b, y, 1.3f, 1.3f), mid.A(0.55f));
            }
            c.Fill(new Circle(x0, y, 3.5f), mid.A(0.6f));
            return;
        }
        // Noise-wavered edges keep a long beam alive.
        c.Glow(new Capsule(x0, y, x1, y, 8, 7), 10, outer.A(0.75f), 2f, additive: true);
        // Three nested bodies, each narrower and paler than the one below, so they must be painted
        // in this order. The radii shrink from x0 to x1, which makes the beam slightly thicker
        // where it is fired.
        c.Fill(new Capsule(x0, y, x1, y, 9, 7), outer);
        c.Fill(new Capsule(x0, y, x1, y, 6, 4.5f), mid);
        c.Fill(new Capsule(x0, y, x1, y, 2.8f, 2f), core);
        c.Glow(x0, y, 18, core.A(0.85f), 2f, additive: true);
        c.Fill(new Circle(x0, y, 8), core);
    }

    private static void Beam(Canvas c)
    {
        float y = c.Height / 2f, x1 = c.Width - 4;
        var wave = new NoisePaint(Amber, Gold, 22, 2, 71, 1.6f, cellY: 10);
        c.Glow(new Capsule(30, y, x1, y, 26, 24), 16, Amber.A(0.7f), 2f, additive: true);
        // The noisy amber and gold layer goes down first; the plain layers above are narrower and
        // leave its rim showing.
        c.Fill(new Capsule(30, y, x1, y, 27, 25), wave);
        c.Fill(new Capsule(30, y, x1, y, 18, 16), Rgba.Mix(Gold, CyanWhite, 0.5f));
        c.Fill(new Capsule(30, y, x1, y, 10, 8), CyanWhite);
        c.Fill(new Capsule(30, y, x1, y, 4.5f, 3.5f), White);
        for (var i = 0; i < 12; i++)
        {
            var x = 70 + i * 54f;
            // k cycles through -1, 0 and 1, so the twelve speed streaks fall in lanes at y 31, 43
            // and 55. The last starts at x 664 and ends at 694, short of the beam's tip at 716.
            var k = (i % 3) - 1;
            c.Fill(new Capsule(x, y + k * 12, x + 30, y + k * 12, 1.4f, 1.4f), White.A(0.7f));
        }
        // Painted last so the muzzle flare covers the beam's rounded start. With centre 36 and
        // radius 30, it begins 6 px from the left edge.
        c.Energy(36, y, 30, Amber, Rgba.Mix(Gold, White, 0.4f), White);
    }

    private static void Orb(Canvas c)
    {
        const float cx = 56, cy = 56;
        c.Glow(cx, cy, 54, Amber.A(0.5f), 2f, additive: true);
        // The gradient's centre is shifted up and left of the ball's centre, towards the highlight
        // painted last, so the ball looks lit from that side. The two rings reach past its radius
        // of 34.
        c.Fill(new Circle(cx, cy, 34), new RadialGradient(cx - 8, cy - 10, 40, new Gradient((0f, White), (0.35f, CyanWhite), (0.75f, Gold), (1f, Amber))));
        c.Stroke(new Ellipse(cx, cy, 44, 14, -0.5f), 3f, Gold.A(0.9f));
        c.Stroke(new Ellipse(cx, cy, 40, 12, 0.7f), 2f, Cyan.A(0.8f));
        c.Fill(new Ellipse(cx - 12, cy - 14, 10, 6, -0.6f), White.A(0.85f));
    }

    private static void Burst(Canvas c, float t, float reach, Vector4 outer, Vector4 core, int seed, int rays)
    {
        float cx = c.Width / 2f, cy = c.Height / 2f;
        var fade = 1f - t * 0.85f;
        // The burst grows from 35% of reach to its full value while fade falls from 1 to 0.15. For
        // the small hit with reach 40, rad runs from 14 to 40, and its glow then just touches the
        // edge of the 96 px canvas.
        var rad = reach * (0.35f + 0.65f * t);
        c.Glow(cx, cy, rad * 1.2f, outer.A(0.55f * fade), 2f, additive: true);
        // The solid flash belongs to the first two frames, at t 0 and 1/3, and shrinks as the ring
        // outside it widens.
        if (t < 0.5f) c.Fill(new Circle(cx, cy, reach * 0.35f * (1f - t)), core.A(1f - t));
        c.Stroke(new Circle(cx, cy, rad * 0.8f), MathF.Max(1.5f, 6f * (1f - t)), Rgba.Mix(outer, White, 0.4f).A(0.9f * fade));
        var rnd = new Random(seed * 13 + 1);
        for (var i = 0; i < rays; i++)
        {
            // Rays are spaced evenly, then turned by less than 0.5 radians. Six rays are about
            // 1.05 apart and nine about 0.70, so the jitter cannot make neighbours swap or
            // coincide; many more rays would lose that.
            var a = i / (float)rays * MathF.Tau + (float)rnd.NextDouble() * 0.5f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var r0 = rad * (0.3f + 0.5f * t);
            var r1 = rad * (0.7f + 0.45f * t);
            var p0 = new Vector2(cx, cy) + d * r0;
            var p1 = new Vector2(cx, cy) + d * r1;
            c.Glow(new Capsule(p0, p1, 2.5f * fade, 0.5f), 4, outer.A(0.7f * fade), 2f, additive: true);
            c.Fill(new Capsule(p0, p1, 2f * fade + 0.5f, 0.4f), core.A(fade));
        }
    }

    private static void Death(Canvas c, float t, int seed)
    {
        const float cx = 144, cy = 144;
        var rnd = new Random(seed * 5 + 2);
        // Full strength up to t 0.45, then a linear fall over 0.4. The six frames get 1, 1, 1,
        // 0.625, 0.125 and 0, so the last one skips the fire block.
        var fire = t < 0.45f ? 1f : MathF.Max(0f, 1f - (t - 0.45f) / 0.4f);
        // The square root makes the blast spread fast and then slow: the radius is 36 at the
        // start, about 79 at t 0.2 and 132 at the end.
        var r = 36 + 96 * MathF.Sqrt(t);
        // Smoke builds as the fire dies.
        if (t > 0.2f)
        {
            // Fades in over a third of the animation and out again after t 0.6: 0.6 at t 0.4, 1 at
            // 0.6, 0.56 at 0.8 and 0.12 at 1. The smoke is painted before the fire so that the
            // flames cover it.
            var smokeA = MathF.Min(1f, (t - 0.2f) * 3f) * (1f - MathF.Max(0, t - 0.6f) * 2.2f);
            for (var i = 0; i < 9; i++)
            {
                var a = i / 9f * MathF.Tau + seed * 0.2f;
                // The smoke draws from the same generator as the sparks further down. Adding or
                // removing a random call here also moves the sparks in frames that have smoke.
                var d = r * (0.55f + 0.2f * (float)rnd.NextDouble());
                var pr = 22 + 18 * t + (float)rnd.NextDouble() * 10;
                // The ring of puffs is flattened to 85% in height and lifted by up to 20 px as t
                // grows, so the smoke drifts upwards.
                var p = new Vector2(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d * 0.85f - t * 20);
                c.Glow(new Circle(p.X, p.Y, pr * 0.6f), pr * 0.7f, Smoke.A(0.75f * MathF.Max(0, smokeA)), 1.5f);
            }
        }
        if (fire > 0)
        {
            c.Glow(cx, cy, r * 1.25f, Magenta.A(0.55f * fire), 2f, additive: true);
            c.Glow(new Circle(cx, cy, r * 0.45f), r * 0.45f, Amber.A(0.9f * fire), 1.5f, additive: true);
            c.Fill(new Circle(cx, cy, r * 0.45f * fire), Rgba.Mix(Gold, White, 0.5f).A(fire));
            c.Fill(new Circle(cx, cy, r * 0.28f * fire), White.A(fire));
        }
        if (t > 0.1f && t < 0.9f)
        {
            // Falls from 1 to 0 between t 0.1 and 0.9, thinning and fading the shock ring
            // together. The first and last frames lie outside that span and have no ring.
            var ring = 1f - (t - 0.1f) / 0.8f;
            c.Stroke(new Ellipse(cx, cy, r * 1.05f, r * 0.9f), 2 + 8 * ring, Rgba.Mix(Magenta, PinkWhite, 0.5f).A(0.85f * ring));
        }
        for (var i = 0; i < 14; i++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            var d = r * (0.6f + 0.6f * (float)rnd.NextDouble());
            var p = new Vector2(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d);
            var e = (1f - t) * 3.5f + 0.6f;
            c.Glow(p.X, p.Y, e * 3, Amber.A(0.7f * (1 - t * 0.8f)), 2f, additive: true);
            c.Fill(new Circle(p.X, p.Y, e), Rgba.Mix(Gold, White, 0.5f).A(1 - t * 0.7f));
        }
    }

    private static void HealFx(Canvas c, float t, int seed)
    {
        const float cx = 80, feet = 184;
        c.Glow(new Ellipse(cx, feet, 56, 12), 10, Heal.A(0.5f * (1 - t * 0.5f)), 2f, additive: true);
        c.Stroke(new Ellipse(cx, feet, 58 * (0.7f + 0.3f * t), 13 * (0.7f + 0.3f * t)), 3, Rgba.Mix(Heal, White, 0.5f).A(0.9f - t * 0.5f));
        // The seed differs per frame, so the motes are scattered anew in each one; the rise of t *
        // 50 lifts the whole cloud, not single tracked motes.
        var rnd = new Random(seed * 3 + 9);
        for (var i = 0; i < 9; i++)
        {
            var x = cx + ((float)rnd.NextDouble() - 0.5f) * 110;
            var y = feet - 20 - ((float)rnd.NextDouble() * 100 + t * 50);
            var s = 4 + (float)rnd.NextDouble() * 4;
            var a = 1f - t * 0.6f;
            c.Glow(x, y, s * 3, Heal.A(0.5f * a), 2f, additive: true);
            // Motes 0, 3 and 6 become plus signs made of two crossed capsules; the other six are
            // dots.
            if (i % 3 == 0)
            {
                c.Fill(new Capsule(x - s, y, x + s, y, s * 0.35f, s * 0.35f), White.A(a));
                c.Fill(new Capsule(x, y - s, x, y + s, s * 0.35f, s * 0.35f), White.A(a));
            }
            else c.Fill(new Circle(x, y, s * 0.45f), Rgba.Mix(Heal, White, 0.6f).A(a));
        }
    }

    private static void Sparkle(Canvas c, float t, Vector4 a, Vector4 b, int seed)
    {
        const float cx = 56, cy = 56;
        var fade = 1f - t * 0.7f;
        c.Glow(cx, cy, 24 + 24 * t, a.A(0.5f * fade), 2f, additive: true);
        c.Stroke(new Circle(cx, cy, 14 + 30 * t), 4 * (1 - t) + 1.5f, Rgba.Mix(a, White, 0.4f).A(fade));
        var rnd = new Random(seed);
        for (var i = 0; i < 7; i++)
        {
            var ang = i / 7f * MathF.Tau + (float)rnd.NextDouble() * 0.6f;
            var d = 12 + 34 * t + (float)rnd.NextDouble() * 8;
            var x = cx + MathF.Cos(ang) * d;
            var y = cy + MathF.Sin(ang) * d;
            var s = (5 + (float)rnd.NextDouble() * 4) * (1 - t * 0.5f);
            // Alternates the two pickup colours in the halos; for hpki that mixes the green of
            // health with the cyan of ki. The star arms stay white.
            var col = i % 2 == 0 ? a : b;
            c.Glow(x, y, s * 2.2f, col.A(0.6f * fade), 2f, additive: true);
            c.Fill(new Capsule(x - s, y, x + s, y, s * 0.22f, s * 0.22f), White.A(fade));
            c.Fill(new Capsule(x, y - s, x, y + s, s * 0.22f, s * 0.22f), White.A(fade));
        }
    }

    private static void Shield(Canvas c)
    {
        float cx = 96, cy = 104;
        var bubble = new Ellipse(cx, cy, 88, 96);
        c.Fill(bubble, new RadialGradient(cx, cy, 96, new Gradient((0f, Cyan.A(0.05f)), (0.75f, Cyan.A(0.14f)), (1f, Cyan.A(0.4f)))));
        c.Glow(new Ellipse(cx, cy, 86, 94).Hollow(4), 6, Cyan.A(0.5f), 2f, additive: true);
        c.Stroke(new Ellipse(cx, cy, 87, 95), 3f, CyanWhite.A(0.85f));
        // Faint honeycomb inside the rim.
        for (var row = -4; row <= 4; row++)
            for (var col = -4; col <= 4; col++)
            {
                // Odd rows shift by half the 22 px spacing to form the honeycomb. The test is
                // against 0 because the remainder of a negative odd row is -1, not 1.
                var x = cx + col * 22 + (row % 2 == 0 ? 0 : 11);
                var y = cy + row * 19;
                // Squared distance from the centre, scaled so that 1 lies on an ellipse of 80 by
                // 88. Cells below 0.45 or above 1 are skipped, and opacity climbs from 0 to 0.25
                // between those limits. In row 0, column 2 gives 0.30 and is skipped, column 3
                // gives 0.68 and is drawn, column 4 gives 1.21 and is skipped.
                var e = (x - cx) * (x - cx) / (80f * 80f) + (y - cy) * (y - cy) / (88f * 88f);
                if (e > 1f || e < 0.45f) continue;
                c.Stroke(new Circle(x, y, 9), 1.2f, CyanWhite.A(0.25f * (e - 0.45f) / 0.55f));
            }
        c.Fill(new Ellipse(cx - 40, cy - 52, 22, 10, -0.7f), White.A(0.55f));
        c.Fill(new Circle(cx - 62, cy - 22, 4), White.A(0.5f));
    }

    private static void Absorb(Canvas c)
    {
        float cx = 104, feet = 220;
        var rnd = new Random(17);
        for (var i = 0; i < 16; i++)
        {
            var t = i / 15f;
            var x = cx + (t - 0.5f) * 130;
            // Streak height peaks in the middle: 90 px at the outer ends, up to about 84 more near
            // the centre, plus as much as 30 at random. The tallest therefore stays below the top
            // of the 232 px canvas.
            var h = 90 + (1 - MathF.Abs(t - 0.5f) * 2) * 90 + (float)rnd.NextDouble() * 30;
            var sway = ((float)rnd.NextDouble() - 0.5f) * 20;
            c.Glow(new Capsule(x, feet - 10, x + sway, feet - h, 8, 1), 12, Gold.A(0.28f), 2f, additive: true);
        }
        c.Glow(new Ellipse(cx, feet - 80, 40, 80), 40, Amber.A(0.35f), 2f, additive: true, hollow: true);
        c.Stroke(new Ellipse(cx, feet - 4, 64, 12), 3, Rgba.Mix(Gold, White, 0.5f).A(0.9f));
        for (var i = 0; i < 10; i++)
        {
            var x = cx + ((float)rnd.NextDouble() - 0.5f) * 170;
            var y = feet - (float)rnd.NextDouble() * 200;
            c.Glow(x, y, 7, Gold.A(0.7f), 2f, additive: true);
            c.Fill(new Circle(x, y, 2), White);
        }
    }

    private static void Hand(Canvas c)
    {
        c.Glow(24, 24, 23, Amber.A(0.7f), 2f, additive: true);
        c.Glow(24, 24, 12, Gold.A(0.9f), 1.5f, additive: true);
        c.Fill(new Circle(24, 24, 5.5f), White);
    }

    private static void Pillar(Canvas c)
    {
        float cx = 88, feet = 456;
        var fade = new Gradient((0f, Gold.A(0f)), (0.25f, Gold.A(0.5f)), (1f, Gold.A(0.95f)));
        c.Glow(new RoundRect(cx, 240, 30, 230, 30), 30, Amber.A(0.4f), 2f, additive: true);
        // The gradient runs from clear at y 8, the top of this column, to nearly solid at the
        // feet, so the light seems to rise from the ground and vanish.
        c.Fill(new RoundRect(cx, 240, 44, 232, 20), LinearGradient.Vertical(8, feet, fade));
        c.Fill(new RoundRect(cx, 250, 22, 222, 14), LinearGradient.Vertical(8, feet, new Gradient((0f, White.A(0f)), (0.35f, CyanWhite.A(0.7f)), (1f, White))));
        c.Glow(new Ellipse(cx, feet, 70, 16), 16, Gold.A(0.7f), 2f, additive: true);
        c.Stroke(new Ellipse(cx, feet, 74, 16), 3, White.A(0.9f));
        var rnd = new Random(3);
        for (var i = 0; i < 14; i++)
        {
            var x = cx + ((float)rnd.NextDouble() - 0.5f) * 120;
            var y = 40 + (float)rnd.NextDouble() * 400;
            c.Glow(x, y, 8, Gold.A(0.7f), 2f, additive: true);
            c.Fill(new Capsule(x, y - 5, x, y + 5, 1.2f, 1.2f), White);
        }
    }

    private static void HpBar(Canvas c, bool fill)
    {
        if (!fill)
        {
            c.Fill(new RoundRect(58, 7, 58, 7, 5), CelStyle.Ink);
            c.Fill(new RoundRect(58, 7, 56, 5, 4), Rgba.Hex("#2a2040"));
            return;
        }
        // The fill spans x 3 to 113, one pixel inside the back's dark trough at 2 to 114, so a
        // thin border stays visible around a full bar.
        var g = new Gradient((0f, Rgba.Hex("#ff6a8a")), (0.5f, Crimson), (1f, Rgba.Hex("#a0123a")));
        c.Fill(new RoundRect(58, 7, 55, 4.5f, 3.5f), LinearGradient.Vertical(2.5f, 11.5f, g));
        c.Fill(new Capsule(6, 4.6f, 110, 4.6f, 0.9f, 0.9f), Rgba.Hex("#ffc2d2").A(0.8f));
    }
}

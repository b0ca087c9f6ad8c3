/*
 * Paints a hero from a design, a pose and a transform. Paint first has Skeleton turn the pose into
 * joint positions in figure space, where y points up and the hero faces +x. DrawBody then lays
 * down the parts from back to front, each mapped to canvas pixels by Xf, with head parts placed
 * through H in units of the head's radius. Aura effects go behind the body and hand glows, charge
 * and sparks in front, so the body must be painted between them. Randomness comes from the seed
 * passed in, which makes a frame repeatable.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Hero;

/// <summary>
/// Paints one hero in one pose: chunky rounded parts, each with its own ink line so limbs read over the body,
/// flat cel shading lit from the facing side, and an aura that grows with the hero's power.
/// </summary>
internal static class HeroFigure
{
    /// <summary>
    /// Lengths in figure units. The arm and leg pairs feed the joint solver, so changing one moves
    /// elbows or knees while hands and feet stay at the pose's targets, as far as the arms can
    /// reach.
    /// </summary>
    private const float Thigh = 22f, Shin = 21f, Ankle = 6f, UpperArm = 19f, ForeArm = 18f, TorsoLen = 40f, HeadR = 23f;

    public static readonly Vector4 Ink = CelStyle.Ink;
    public static readonly Vector4 White = new(1, 1, 1, 1);

    /// <param name="power">0 for the first hero up to 1 for the last: aura, flames and sparks scale with it.</param>
    public static void Paint(Canvas c, HeroDesign d, float power, in Pose p, Xf xf, int seed, bool silhouette = false, bool aura = true)
    {
        var sk = new Skeleton(p, d);
        var auraC = d.AuraC;
        // Roster power adds nothing up to 0.2 and then grows to 0.88 at power 1; 0.5 gives 0.33.
        // The aura flag switches off just that share: a pose's own Aura still counts, at 1.4 times
        // its value.
        var strength = silhouette ? 0f : (aura ? MathF.Max(0f, power - 0.2f) * 1.1f : 0f) + p.Aura * 1.4f;
        // A mirrored hero faces the other way, so the light swaps sides to keep falling on the
        // front.
        var light = xf.Mirror ? Canvas.LightFromLeft : Canvas.LightFromRight;

        // The figure goes on a layer of its own only when something must sit behind it.
        if (silhouette || strength > 0.02f)
        {
            // The halo is made from the outline of what is on this layer, so the layer must hold
            // the body alone. It is released at the end of the block and has to be drawn into c
            // before that.
            using var layer = c.NewLayer();
            layer.LightDir = light;
            DrawBody(layer, d, power, p, sk, xf);
            if (silhouette)
            {
                // Flattens the body to one dark colour with a thin rim of fixed strength, then
                // returns, so a silhouette gets no hand glows, charge or sparks.
                layer.Tint(Rgba.Hex("#1a1233"));
                c.HaloOf(layer, 0, 0, (int)xf.L(5), auraC, 2.2f, additive: true);
                c.Draw(layer, 0, 0);
                return;
            }
            // Flames, halo and body go down in this order, so the body covers both effects. With
            // 21 heroes the power test passes from id 12 up; a strong pose aura passes it for
            // anyone.
            if (power > 0.55f || p.Aura > 0.5f) Flames(c, xf, sk, auraC, MathF.Min(1f, strength), seed);
            // The halo widens from 7 units to 16.8, where the cap of 1.4 stops it, while its
            // brightness keeps rising with strength.
            c.HaloOf(layer, 0, 0, (int)xf.L(7 + 7 * MathF.Min(strength, 1.4f)), auraC.A(0.9f), 1.3f * strength, additive: true);
            c.Draw(layer, 0, 0);
        }
        else
        {
            // This path paints straight onto the caller's canvas, so its light direction is put
            // back afterwards.
            var keep = c.LightDir;
            c.LightDir = light;
            DrawBody(c, d, power, p, sk, xf);
            c.LightDir = keep;
        }

        var hot = Rgba.Mix(auraC, White, 0.75f);
        if (p.GlowF > 0) Hand(c, xf, sk.HandF, p.GlowF, auraC, hot);
        if (p.GlowB > 0) Hand(c, xf, sk.HandB, p.GlowB, auraC, hot);
        if (p.ChargeSize > 0)
        {
            var q = xf.P(p.Charge);
            c.Energy(q.X, q.Y, xf.L(p.ChargeSize), auraC, Rgba.Mix(auraC, White, 0.4f), White);
        }
        // Tests power itself and not strength, so sparks can appear even when the aura flag is
        // off, as in the portraits of stronger heroes.
        if (power > 0.45f || p.Aura > 0.5f) Sparks(c, xf, auraC, hot, power + p.Aura, seed);
    }

    /// <summary>
    /// Two glows, a wide one in the aura colour and a small, nearly white one inside it. Both radii
    /// scale with k: 20 and 9 units at full strength.
    /// </summary>
    private static void Hand(Canvas c, Xf xf, Vector2 at, float k, Vector4 aura, Vector4 hot)
    {
        var q = xf.P(at);
        c.Glow(q.X, q.Y, xf.L(20 * k), aura.A(0.75f), 2f, additive: true);
        c.Glow(q.X, q.Y, xf.L(9 * k), hot.A(0.9f), 1.4f, additive: true);
    }

    private static void Flames(Canvas c, Xf xf, Skeleton sk, Vector4 aura, float k, int seed)
    {
        // One generator serves all flames in turn, so adding or moving a NextDouble call changes
        // the look of every later flame.
        var rnd = new Random(seed);
        var deep = Rgba.Scale(aura, 0.8f).A(0.55f * k);
        // The caller caps k at 1, which gives 9 to 14 flames; having at least 9 also keeps n - 1
        // below from being zero.
        var n = 9 + (int)(k * 5);
        for (var i = 0; i < n; i++)
        {
            var x = -30f + 60f * i / (n - 1) + (float)rnd.NextDouble() * 6 - 3;
            // Flames near the middle start high, about 100 units up, and those at the sides near
            // 30, so they follow the body's outline.
            var baseY = 30f + (1f - MathF.Abs(x) / 30f) * 70f + (float)rnd.NextDouble() * 10;
            var len = (28f + (float)rnd.NextDouble() * 34f) * (0.6f + 0.5f * k);
            // The -0.15x here cancels the extra 0.15x in the tip below, which leaves each tip
            // within 5 units of straight above its base.
            var sway = (float)rnd.NextDouble() * 10 - 5 - x * 0.15f;
            var a = xf.P(sk.HipX + x, baseY);
            var b = xf.P(sk.HipX + x * 1.15f + sway, baseY + len);
            c.Glow(new Capsule(a, b, xf.L(9), xf.L(1.5f)), xf.L(8), deep, 2f, additive: true);
        }
    }

    private static void Sparks(Canvas c, Xf xf, Vector4 aura, Vector4 hot, float k, int seed)
    {
        // The seed is scrambled so that sparks do not repeat the random series used by the flames.
        var rnd = new Random(seed * 7 + 3);
        // k is power plus the pose's aura: 0.5 gives 2 sparks, 2 gives 7.
        var n = (int)(1 + k * 3);
        for (var i = 0; i < n; i++)
        {
            // Around the figure, never over the face or chest.
            var side = i % 2 == 0 ? 1f : -1f;
            // Sparks alternate sides, starting in front, and keep 34 to 48 units from the figure's
            // origin.
            var x = side * (34 + (float)rnd.NextDouble() * 14);
            var y = 20 + (float)rnd.NextDouble() * 120;
            var q = xf.P(x, y);
            var s = xf.L(2f + (float)rnd.NextDouble() * 2.5f);
            c.Glow(q.X, q.Y, s * 3f, aura.A(0.5f), 2f, additive: true);
            c.Fill(new Capsule(q.X - s * 1.5f, q.Y, q.X + s * 1.5f, q.Y, s * 0.25f, s * 0.25f), hot);
            c.Fill(new Capsule(q.X, q.Y - s * 1.5f, q.X, q.Y + s * 1.5f, s * 0.25f, s * 0.25f), hot);
        }
    }

    /// <summary>Joint positions for a pose, figure space.</summary>
    internal readonly struct Skeleton
    {
        public readonly float HipX;
        public readonly Vector2 Hip, Up, Fwd, Neck, ShoulderF, ShoulderB, HipF, HipB;
        public readonly Vector2 KneeF, KneeB, AnkleF, AnkleB, ElbowF, ElbowB, HandF, HandB, Head;
        public readonly float TorsoAngle, HeadAngle, Bulk;

        /// <summary>
        /// Solves the pose from the hips outward. The order matters: shoulders need the neck,
        /// elbows need the final hand positions, and the head needs the torso's angle.
        /// </summary>
        public Skeleton(in Pose p, HeroDesign d)
        {
            Bulk = d.Bulk;
            HipX = p.HipX;
            Hip = new Vector2(p.HipX, p.HipY);
            TorsoAngle = -p.Lean;
            Up = V.Rot(new Vector2(0, 1), TorsoAngle);
            // Up turned a quarter turn toward the facing side: an upright (0, 1) gives (1, 0).
            Fwd = new Vector2(Up.Y, -Up.X);
            Neck = Hip + Up * TorsoLen;
            // Bulk widens the shoulders but not the torso's height: 1.2 moves each one from 9.5 to
            // 11.4 units off the centre line.
            var sh = 9.5f * d.Bulk;
            ShoulderF = Neck + Fwd * sh - Up * 6;
            ShoulderB = Neck - Fwd * sh - Up * 6;
            HipF = Hip + Fwd * 5;
            HipB = Hip - Fwd * 5;
            AnkleF = p.FootF + new Vector2(0, Ankle);
            AnkleB = p.FootB + new Vector2(0, Ankle);
            // Finds the knee from hip, ankle and the two bone lengths. The last argument picks the
            // side of the bend; elbows use the opposite sign so that arms and legs fold opposite
            // ways.
            KneeF = V.Joint(HipF, AnkleF, Thigh, Shin, 1f);
            KneeB = V.Joint(HipB, AnkleB, Thigh, Shin, 1f);
            // A pose that leaves Reach at zero gets normal arms; a positive value stretches or
            // shortens both arm bones by that factor.
            var reach = p.Reach > 0f ? p.Reach : 1f;
            float upper = UpperArm * reach, fore = ForeArm * reach;
            // The hand is pulled within range before the elbow is solved, because two bones cannot
            // meet a target beyond their joint length.
            HandF = Reach(ShoulderF, p.HandF, upper + fore);
            HandB = Reach(ShoulderB, p.HandB, upper + fore);
            ElbowF = V.Joint(ShoulderF, HandF, upper, fore, -1f);
            ElbowB = V.Joint(ShoulderB, HandB, upper, fore, -1f);
            // The head follows half of the torso's lean, so a leaning hero still looks ahead.
            HeadAngle = TorsoAngle * 0.5f + p.HeadTilt;
            Head = Neck + V.Rot(new Vector2(3, HeadR * d.HeadScale * 0.92f), HeadAngle);
        }

        private static Vector2 Reach(Vector2 from, Vector2 to, float length)
        {
            var d = to - from;
            // Stopping half a unit short keeps a slight bend in the arm: with normal bones of 19 +
            // 18 = 37 the hand goes no further than 36.5.
            var max = length - 0.5f;
            return d.Length() > max ? from + Vector2.Normalize(d) * max : to;
        }

        /// <summary>
        /// Maps torso coordinates to figure space: x toward the front, y up the spine from the
        /// hips. Parts placed with it lean with the body, and T(0, 40) is the neck.
        /// </summary>
        public Vector2 T(float x, float y) => Hip + Fwd * x + Up * y;
    }

    /// <summary>
    /// Takes shadow and line widths in figure units and scales them here, so ink keeps its
    /// proportion to the body at the portrait's 1.45 scale. Callers must not scale them first.
    /// </summary>
    private static CelStyle Style(Vector4 c, Xf xf, float shadow = 6f, float line = 3f) =>
        CelStyle.Of(c, xf.L(shadow), xf.L(line), xf.L(2.2f));

    /// <summary>
    /// There is no depth test: whatever is painted later covers what came before. The calls run
    /// from cape and back hair through the far limbs, pelvis, near leg and torso to the head and
    /// near forearm, and moving one changes what overlaps.
    /// </summary>
    private static void DrawBody(Canvas c, HeroDesign d, float power, in Pose p, in Skeleton s, Xf xf)
    {
        var skin = d.SkinC;
        var top = d.TopC;
        var trim = d.TrimC;
        // How much the far arm and leg are darkened, which sets them apart from the near ones,
        // drawn with 0.
        var back = 0.28f;

        if (d.Extras.HasFlag(Extras.Cape)) Cape(c, d, p, s, xf);
        BackHair(c, d, p, s, xf);
        if (d.Extras.HasFlag(Extras.Sash))
        {
            var a = s.T(-11, 5);
            var st = Style(Rgba.Shade(d.BeltC, 0.2f), xf, 3);
            // Wind swings the tails back and up: the first ends at (-9, -20) from its knot when
            // still and at (-12, -14) at Wind 1.
            c.Cel(xf.Capsule(a, a + new Vector2(-9 - p.Wind * 3, -20 + p.Wind * 6), 4.5f, 2.5f), st);
            c.Cel(xf.Capsule(a, a + new Vector2(-15 - p.Wind * 4, -14 + p.Wind * 8), 4f, 2f), st);
        }
        if (d.Extras.HasFlag(Extras.Scarf)) ScarfTails(c, d, p, s, xf);
        if (d.Gear is Headgear.Headband or Headgear.Bandana) BandTails(c, d, p, s, xf);

        Arm(c, d, s.ShoulderB, s.ElbowB, s.HandB, p.OpenB, xf, back);
        Leg(c, d, s.HipB, s.KneeB, s.AnkleB, p.FootB, xf, back);

        // Pelvis joins the legs under the top.
        c.Cel(xf.Box(s.T(0, 1), 12 * s.Bulk, 8, 6, s.TorsoAngle), Style(d.PantsC, xf, 5));
        // The near leg comes after the pelvis and so covers its edge, while the far leg is tucked
        // behind it.
        Leg(c, d, s.HipF, s.KneeF, s.AnkleF, p.FootF, xf, 0f);

        // Torso: a rounded wedge, chest pushed forward.
        var b = s.Bulk;
        // The corners go once round the outline, from the waist up the front and down the back.
        // Bulk scales their x alone, so heavy heroes get wider and not taller.
        var torso = xf.Polygon(5,
            s.T(-12 * b, 0), s.T(12 * b, 0), s.T(16 * b, 20), s.T(14 * b, 35), s.T(-14 * b, 35), s.T(-15 * b, 18));
        c.Cel(torso, Style(top, xf, 8));
        if (d.Sleeves == Sleeves.None && d.Hair != HairStyle.Long)
        {
            // Open vest: skin down the chest.
            c.Cel(xf.Polygon(2, s.T(3 * b, 39), s.T(13 * b, 36), s.T(12 * b, 14), s.T(6 * b, 10)), Style(skin, xf, 4, 2.2f));
        }
        else
        {
            // Collar and diagonal strap for heroes with sleeves, and for the sleeveless hero with
            // Long hair.
            c.Cel(xf.Polygon(1.5f, s.T(-1, 39), s.T(11 * b, 38), s.T(6 * b, 25)), Style(Rgba.Mix(skin, trim, 0.15f), xf, 3, 2.2f));
            c.Cel(xf.Capsule(s.T(-3 * b, 37), s.T(11 * b, 8), 2.3f), Style(trim, xf, 0, 1.8f));
        }
        // Lies over the lower edge of the torso and hides where it meets the pelvis, so it has to
        // follow both.
        c.Cel(xf.Box(s.T(0, 4), 14.5f * b, 3f, 2f, s.TorsoAngle), Style(d.BeltC, xf, 2, 2.5f));
        c.Cel(xf.Ellipse(s.T(10 * b, 4), 3.6f, 3.2f), Style(d.BeltC, xf, 1, 2f));

        if (d.Extras.HasFlag(Extras.Scarf))
            c.Cel(xf.Capsule(s.Neck + new Vector2(-7, 1), s.Neck + new Vector2(8, -1), 6.5f), Style(ScarfColor(d), xf, 4));

        // The near upper arm and its pad tuck under the big head; the forearm and fist come over it.
        Arm(c, d, s.ShoulderF, s.ElbowF, s.HandF, p.OpenF, xf, 0f, Limb.Upper);
        // Sits on the near shoulder, after the upper arm it covers and before the head that
        // overlaps it.
        if (d.Extras.HasFlag(Extras.Pauldron))
        {
            var sh = s.ShoulderF + s.Up * 3;
            c.Cel(xf.Ellipse(sh, 11 * b, 8, 0.15f), Style(trim, xf, 4));
            c.Cel(xf.Ellipse(sh + new Vector2(1, -5), 8 * b, 4.5f), Style(Rgba.Shade(trim, 0.25f), xf, 2, 2.2f));
        }
        Head(c, d, power, p, s, xf);
        // Second half of the split near arm. It must use the same joints as the upper part or the
        // elbow would come apart.
        Arm(c, d, s.ShoulderF, s.ElbowF, s.HandF, p.OpenF, xf, 0f, Limb.Lower);
    }

    /// <summary>
    /// Used by the neck wrap and the tails, so the two match. With a bandana the scarf takes the
    /// top's colour in place of the trim blend.
    /// </summary>
    private static Vector4 ScarfColor(HeroDesign d) => d.Gear == Headgear.Bandana ? d.TopC : Rgba.Mix(d.TrimC, d.AuraC, 0.25f);

    /// <summary>
    /// The back argument is the amount of darkening, 0 for the near leg.
    /// </summary>
    private static void Leg(Canvas c, HeroDesign d, Vector2 hip, Vector2 knee, Vector2 ankle, Vector2 foot, Xf xf, float back)
    {
        var pants = Rgba.Shade(d.PantsC, back);
        var boots = Rgba.Shade(d.BootsC, back);
        var b = d.Bulk;
        // Thigh and shin are joined into one shape before inking; drawn apart, each would have its
        // own outline and a line would cross the knee.
        var leg = xf.Capsule(hip, knee, 9.5f * b, 8.5f * b).Or(xf.Capsule(knee, ankle + new Vector2(0, 3), 8.5f * b, 8f * b));
        c.Cel(leg, Style(pants, xf, 6));
        var dir = Vector2.Normalize(knee - ankle);
        // The boot shaft follows the shin, but the sole is a level ellipse pushed 5 units toward
        // +x, so toes point forward whatever the leg does.
        var boot = xf.Capsule(ankle + dir * 7, ankle, 7.5f * b).Or(xf.Ellipse(foot + new Vector2(5, 4.5f), 10.5f, 5.2f));
        c.Cel(boot, Style(boots, xf, 4));
        c.Cel(xf.Capsule(ankle + dir * 8.5f + new Vector2(-6.5f * b, 0), ankle + dir * 8.5f + new Vector2(6.5f * b, 0), 2.2f), Style(Rgba.Mix(boots, Rgba.Shade(d.TrimC, back), 0.45f), xf, 0, 2f));
    }

    /// <summary>
    /// Lets the near arm be drawn in two passes with the head in between. The far arm uses Whole,
    /// as nothing passes through it.
    /// </summary>
    private enum Limb { Whole, Upper, Lower }

    /// <summary>
    /// Draws an arm, or one half of it. Sleeves belong to the upper half; cuff, wraps and hand
    /// belong to the lower half.
    /// </summary>
    private static void Arm(Canvas c, HeroDesign d, Vector2 sh, Vector2 el, Vector2 hand, bool open, Xf xf, float back, Limb part = Limb.Whole)
    {
        var skin = Rgba.Shade(d.SkinC, back);
        var top = Rgba.Shade(d.TopC, back);
        var trim = Rgba.Shade(d.TrimC, back);
        var b = d.Bulk;
        var dir = hand - el;
        // A hand lying on its elbow has no direction, and normalizing a zero vector gives NaN, so
        // the hand then points forward.
        dir = dir.LengthSquared() > 1e-4f ? Vector2.Normalize(dir) : new Vector2(1, 0);
        var armStyle = Style(d.Sleeves == Sleeves.Long ? top : skin, xf, 4.5f);
        // Joined for the same reason as the leg: no ink line across the elbow.
        if (part == Limb.Whole) c.Cel(xf.Capsule(sh, el, 7f * b, 6f * b).Or(xf.Capsule(el, hand, 6f * b, 5.2f * b)), armStyle);
        if (part != Limb.Lower)
        {
            if (part == Limb.Upper) c.Cel(xf.Capsule(sh, el, 7f * b, 6f * b), armStyle);
            if (d.Sleeves == Sleeves.Short)
                c.Cel(xf.Capsule(sh, Vector2.Lerp(sh, el, 0.7f), 8f * b, 7.2f * b), Style(top, xf, 4.5f));
        }
        // Nothing below belongs to the upper half; without this return the hand would be drawn
        // under the head as well as over it.
        if (part == Limb.Upper) return;
        if (part == Limb.Lower) c.Cel(xf.Capsule(el, hand, 6f * b, 5.2f * b), armStyle);
        if (d.Sleeves == Sleeves.Long)
            c.Cel(xf.Capsule(Vector2.Lerp(el, hand, 0.62f), Vector2.Lerp(el, hand, 0.8f), 6.4f * b), Style(trim, xf, 2, 2.4f));
        if (d.Extras.HasFlag(Extras.Wraps))
            c.Cel(xf.Capsule(Vector2.Lerp(el, hand, 0.5f), Vector2.Lerp(el, hand, 0.82f), 5.9f * b), Style(trim, xf, 2, 2.4f));
        // The pose places the wrist, and the hand is centred 3 units beyond it along the forearm.
        var palm = hand + dir * 3;
        if (open)
        {
            var ang = MathF.Atan2(dir.Y, dir.X);
            // The root makes hands grow more slowly than limbs: Bulk 1.2 widens an arm by 20% but
            // a hand by under 10%. The thumb below sits to one side of the forearm's direction.
            c.Cel(xf.Ellipse(palm + dir * 2, 8.5f, 6.5f * MathF.Sqrt(b), ang), Style(skin, xf, 3));
            var side = new Vector2(-dir.Y, dir.X);
            c.Cel(xf.Capsule(palm + side * 4, palm + side * 8 + dir * 3, 2.6f), Style(skin, xf, 0, 2.2f));
        }
        else
        {
            c.Cel(xf.Circle(palm, 7.6f * MathF.Sqrt(b)), Style(skin, xf, 3.5f));
            var side = new Vector2(-dir.Y, dir.X);
            // A short stroke across the fist stands for the fingers.
            c.Stroke(xf.Capsule(palm + dir * 2 + side * 4, palm + dir * 2 - side * 4, 0.1f), xf.L(1.6f), Ink.A(0.8f));
        }
    }

    /// <summary>
    /// Converts head units to figure space: (0, 0) is the centre, (1, 0) the front of the skull,
    /// (0, 1) its crown. The result turns with the head and grows with HeadScale, and still has to
    /// go through Xf before it reaches the canvas.
    /// </summary>
    private static Vector2 H(in Skeleton s, float hx, float hy, HeroDesign d) =>
        s.Head + V.Rot(new Vector2(hx, hy) * (HeadR * d.HeadScale), s.HeadAngle);

    /// <summary>
    /// Neck and hood lining go under the skull; ear, face, hair and headgear go over it in that
    /// order, so bangs cover the brows and headgear covers the hair.
    /// </summary>
    private static void Head(Canvas c, HeroDesign d, float power, in Pose p, in Skeleton s, Xf xf)
    {
        var skin = d.SkinC;
        var r = HeadR * d.HeadScale;
        c.Cel(xf.Capsule(s.Neck - s.Up * 3, s.Neck + s.Up * 9, 6.5f * MathF.Sqrt(d.Bulk)), Style(Rgba.Shade(skin, 0.35f), xf, 3));
        if (d.Gear == Headgear.Hood) HoodBack(c, d, s, xf);

        // A circle low at the front is melted into the skull to form cheek and jaw under a single
        // outline.
        var head = xf.Ellipse(s.Head, r * 0.98f, r, 0).Melt(xf.Circle(H(s, 0.36f, -0.45f, d), r * 0.56f), xf.L(6));
        c.Cel(head, Style(skin, xf, 5));
        c.Cel(xf.Circle(H(s, -0.3f, -0.08f, d), r * 0.2f), Style(skin, xf, 2, 2.5f));
        c.Stroke(xf.Circle(H(s, -0.29f, -0.1f, d), r * 0.08f), xf.L(1.5f), Rgba.Shade(skin).A(0.9f));

        DrawFace(c, d, power, p, s, xf);
        // The hood's rim and lining take the place of the front hair. Hair behind the body has
        // been painted already and is not affected.
        if (d.Gear != Headgear.Hood) HairCap(c, d, p, s, xf);
        Gear(c, d, p, s, xf);
    }

    private static void DrawFace(Canvas c, HeroDesign d, float power, in Pose p, in Skeleton s, Xf xf)
    {
        var r = HeadR * d.HeadScale;
        var eyeW = Rgba.Hex("#fbf8ff");
        var iris = d.EyesC;
        // All three tones are the same white and the shadow sizes are zero, so the eyeball stays
        // flat with just an ink line.
        var eyeLine = new CelStyle(eyeW, eyeW, eyeW, Ink, xf.L(1.4f), 0, 0);
        var squint = p.Face == Face.Focus ? 0.62f : 1f;
        (float x, float rx, float ry)[] eyes = [(0.22f, 0.15f, 0.23f), (0.66f, 0.12f, 0.22f)];
        if (p.Face == Face.Hurt)
        {
            foreach (var (ex, rx, _) in eyes)
            {
                // Each hurt eye is two strokes that meet at the front, drawn like a > sign and
                // sized by that eye's width.
                var m = H(s, ex, 0.02f, d);
                var k = rx * r;
                c.Fill(xf.Capsule(m + new Vector2(-k, k * 0.7f), m + new Vector2(k, 0), 1.7f), Ink);
                c.Fill(xf.Capsule(m + new Vector2(-k, -k * 0.7f), m + new Vector2(k, 0), 1.7f), Ink);
            }
        }
        else
        {
            foreach (var (ex, rx, ry) in eyes)
            {
                var m = H(s, ex, 0f, d);
                var eye = xf.Ellipse(m, rx * r, ry * r * squint);
                c.Cel(eye, eyeLine);
                var ic = H(s, ex + 0.04f, -0.02f, d);
                // Cut to the eye's outline, because the iris is shifted forward and a squint
                // narrows the eye. The pupil is cut the same way.
                var irisShape = xf.Ellipse(ic, rx * r * 0.86f, ry * r * 0.86f * squint).And(eye);
                c.Fill(irisShape, iris);
                c.Fill(xf.Ellipse(ic - new Vector2(0, ry * r * 0.25f), rx * r * 0.7f, ry * r * 0.4f * squint).And(irisShape), Rgba.Lit(iris, 0.45f));
                c.Fill(xf.Ellipse(ic, rx * r * 0.42f, ry * r * 0.46f * squint).And(eye), Rgba.Mix(Ink, iris, 0.15f));
                // Passes from id 13 in a roster of 21, since id 12 sits exactly at 0.6. It comes
                // before the highlight and lid, which therefore stay crisp.
                if (power > 0.6f) c.Glow(irisShape, xf.L(3), d.AuraC.A(0.7f), 2f, additive: true);
                c.Fill(xf.Circle(H(s, ex - 0.02f, 0.09f * squint, d), r * 0.06f), eyeW);
                // Heavy upper lid: it carries the expression at this size.
                c.Fill(new Capsule(xf.P(m + V.Rot(new Vector2(-rx * r * 1.1f, ry * r * 0.55f * squint), s.HeadAngle)),
                    xf.P(m + V.Rot(new Vector2(rx * r * 1.15f, ry * r * 0.75f * squint), s.HeadAngle)), xf.L(2.2f), xf.L(1.6f)), Ink);
            }
        }
        // Brows slope down toward the nose: the default look is resolve.
        var lift = p.Face == Face.Hurt ? 0.08f : p.Face == Face.Shout ? -0.04f : 0f;
        var bw = xf.L(2.3f);
        // Lift moves the outer and inner ends in opposite directions. Hurt steepens this brow,
        // from 0.48 down to 0.23; Shout levels it to about 0.36 and 0.35.
        c.Fill(new Capsule(xf.P(H(s, 0.02f, 0.4f + lift, d)), xf.P(H(s, 0.34f, 0.31f - lift, d)), bw, bw * 0.8f), Ink);
        c.Fill(new Capsule(xf.P(H(s, 0.54f, 0.31f - lift, d)), xf.P(H(s, 0.82f, 0.38f + lift, d)), bw * 0.8f, bw * 0.6f), Ink);

        // Shout and Hurt share an open mouth, lower for Hurt. Other faces, Focus included, get a
        // short closed line.
        switch (p.Face)
        {
            case Face.Shout:
            case Face.Hurt:
                {
                    var m = H(s, 0.58f, -0.5f, d);
                    var mouth = xf.Ellipse(m, r * 0.15f, r * (p.Face == Face.Hurt ? 0.08f : 0.12f));
                    c.Cel(mouth, new CelStyle(Rgba.Hex("#5a1a2a"), Rgba.Hex("#5a1a2a"), Rgba.Hex("#5a1a2a"), Ink, xf.L(2f), 0, 0));
                    // The tongue is cut to the mouth so it cannot spill over the lip line.
                    c.Fill(xf.Ellipse(H(s, 0.58f, -0.56f, d), r * 0.08f, r * 0.04f).And(mouth), Rgba.Hex("#e0607a"));
                    break;
                }
            default:
                c.Fill(new Capsule(xf.P(H(s, 0.48f, -0.5f, d)), xf.P(H(s, 0.7f, -0.47f, d)), xf.L(1.3f), xf.L(1.3f)), Ink);
                break;
        }
        c.Fill(new Capsule(xf.P(H(s, 0.93f, -0.12f, d)), xf.P(H(s, 0.97f, -0.24f, d)), xf.L(1.2f), xf.L(1.2f)), Rgba.Shade(d.SkinC).A(0.9f));
    }

    /// <summary>Hair over the top of the head: a spiky outer edge and a hairline with bangs across the brow.</summary>
    private static void HairCap(Canvas c, HeroDesign d, in Pose p, in Skeleton s, Xf xf)
    {
        // Each style is a row of numbers: n spikes spread from a0 to a1 degrees, where 0 is the
        // front, 90 the crown and 180 the back. Lean swings the tips backward in radians, lengths
        // are in head radii, and upPull draws the tips toward straight up.
        var style = d.Hair;
        int n; float a0, a1, lean, baseLen, varLen, upPull;
        switch (style)
        {
            case HairStyle.Spiky: n = 7; a0 = 25; a1 = 232; lean = 0.38f; baseLen = 0.5f; varLen = 0.35f; upPull = 0.2f; break;
            case HairStyle.SweptBack: n = 5; a0 = 40; a1 = 215; lean = 0.85f; baseLen = 0.45f; varLen = 0.5f; upPull = 0f; break;
            case HairStyle.Crop: n = 13; a0 = 35; a1 = 212; lean = 0.25f; baseLen = 0.08f; varLen = 0.05f; upPull = 0f; break;
            case HairStyle.Ponytail: n = 9; a0 = 30; a1 = 222; lean = 0.5f; baseLen = 0.1f; varLen = 0.06f; upPull = 0f; break;
            case HairStyle.Bob: n = 10; a0 = 26; a1 = 262; lean = 0.3f; baseLen = 0.12f; varLen = 0.06f; upPull = 0f; break;
            case HairStyle.Mohawk: n = 6; a0 = 62; a1 = 176; lean = 0.35f; baseLen = 0.55f; varLen = 0.35f; upPull = 0.35f; break;
            case HairStyle.Buns: n = 10; a0 = 30; a1 = 220; lean = 0.4f; baseLen = 0.09f; varLen = 0.05f; upPull = 0f; break;
            case HairStyle.Mane: n = 9; a0 = 15; a1 = 255; lean = 0.5f; baseLen = 0.65f; varLen = 0.45f; upPull = 0.1f; break;
            case HairStyle.Topknot: n = 11; a0 = 32; a1 = 218; lean = 0.3f; baseLen = 0.07f; varLen = 0.04f; upPull = 0f; break;
            case HairStyle.Flame: n = 6; a0 = 24; a1 = 228; lean = 0.3f; baseLen = 0.75f; varLen = 0.7f; upPull = 0.42f; break;
            case HairStyle.Long: n = 6; a0 = 28; a1 = 230; lean = 0.55f; baseLen = 0.45f; varLen = 0.3f; upPull = 0f; break;
            default: n = 8; a0 = 20; a1 = 225; lean = 0.6f; baseLen = 0.25f; varLen = 0.2f; upPull = 0.1f; break;
        }
        // Rising wind lifts and lengthens the spikes in proportion; any negative wind leans them
        // back by one fixed amount.
        if (p.Wind > 0) { upPull += 0.3f * p.Wind; baseLen *= 1f + 0.2f * p.Wind; }
        if (p.Wind < 0) lean += 0.3f;
        // Comes after the wind so that it has the last word: the hair becomes a thin, even layer
        // that does not poke through the helm.
        if (d.Gear == Headgear.Helm) { n = 12; baseLen = 0.02f; varLen = 0.02f; }

        var pts = new List<Vector2>(64);
        float A(float deg) => V.Deg(deg);
        float da = (a1 - a0) / n;
        // The outline is gathered in head units: over the spikes from front to back, then forward
        // again along the hairline. The points must stay in that order or the polygon would cross
        // itself.
        pts.Add(Polar(A(a0), 1.06f));
        for (var i = 0; i < n; i++)
        {
            var mid = a0 + da * (i + 0.5f);
            // A sine of the index varies the lengths without a random generator, so hair keeps its
            // shape from frame to frame. Values stay between baseLen and baseLen + varLen.
            var len = baseLen + varLen * (0.5f + 0.5f * MathF.Sin(i * 2.4f + 0.7f));
            // Spikes are fullest at the middle of the arc, at 1.1 times their length, and shrink
            // toward 0.5 at its ends; a mohawk keeps full length throughout. The first Spiky tip,
            // with no wind, has length 0.79 and crest 0.63 and ends at radius 1.56.
            var crest = style == HairStyle.Mohawk ? 1f : MathF.Sin(Math.Clamp((mid - a0) / (a1 - a0), 0, 1) * MathF.PI) * 0.6f + 0.5f;
            var tipAngle = A(mid) + lean;
            // Closes that fraction of the gap to vertical: 0 leaves the angle alone and 1 would
            // point the tip straight up.
            tipAngle += (MathF.PI / 2 - tipAngle) * upPull;
            pts.Add(Polar(tipAngle, 1.06f + len * crest));
            // The valley between two spikes, just outside the skull so that no skin shows through.
            pts.Add(Polar(A(a0 + da * (i + 1)), style == HairStyle.Mohawk ? 1.0f : 1.08f));
        }
        // Hairline back to the front: down behind the ear, over it, across the temple, then bangs.
        var back = style is HairStyle.Bob or HairStyle.Mane ? -0.75f : -0.42f;
        // Lower for Bob and Mane, at -0.75 against -0.42, so their hair hangs further down behind
        // the ear.
        pts.Add(new Vector2(-0.78f, back));
        pts.Add(new Vector2(-0.5f, back * 0.5f + 0.02f));
        pts.Add(new Vector2(-0.18f, 0.18f));
        pts.Add(new Vector2(0.1f, 0.36f));
        var bangs = style switch { HairStyle.Crop or HairStyle.Topknot or HairStyle.Mohawk => 2, HairStyle.Fringe or HairStyle.Bob => 5, _ => 4 };
        var drop = style is HairStyle.Fringe or HairStyle.Bob ? 0.22f : 0.34f;
        for (var i = 0; i < bangs; i++)
        {
            // Bangs split the brow from x = 0.1 to 0.95 evenly. Each has a low tip near its middle
            // and a higher notch at its end; with four, the first tip is at x = 0.25 and its notch
            // at 0.31.
            var t0 = 0.1f + 0.85f * (i + 0.5f) / bangs;
            var t1 = 0.1f + 0.85f * (i + 1f) / bangs;
            pts.Add(new Vector2(t0 + 0.04f, drop + (i % 2) * 0.04f));
            pts.Add(new Vector2(t1, 0.48f + 0.03f * i));
        }
        var poly = new Vector2[pts.Count];
        // Points are mapped to the canvas here, which is why the shape is built with new Polygon
        // below; xf.Polygon would transform them twice.
        for (var i = 0; i < poly.Length; i++) poly[i] = xf.P(H(s, pts[i].X, pts[i].Y, d));

        var hairC = HairColor(d);
        var style2 = Style(hairC, xf, 7);
        // Buns and topknot are painted before the main hair shape, which then covers their roots.
        if (style == HairStyle.Buns)
        {
            c.Cel(xf.Circle(H(s, 0.12f, 1.12f, d), HeadR * 0.36f), Style(hairC, xf, 4));
            c.Cel(xf.Circle(H(s, -0.62f, 0.92f, d), HeadR * 0.36f), Style(hairC, xf, 4));
        }
        if (style == HairStyle.Topknot)
        {
            c.Cel(xf.Circle(H(s, -0.3f, 1.18f, d), HeadR * 0.32f), Style(hairC, xf, 4));
            c.Cel(xf.Capsule(H(s, -0.4f, 1.3f, d), H(s, -0.9f, 1.35f + p.Wind * 0.3f, d), HeadR * 0.13f, HeadR * 0.05f), Style(hairC, xf, 2));
            c.Cel(xf.Capsule(H(s, -0.18f, 1.02f, d), H(s, -0.42f, 1.02f, d), HeadR * 0.09f), Style(d.TrimC, xf, 0, 2));
        }
        c.Cel(new Polygon(poly, xf.L(1.5f)), style2);
    }

    /// <summary>
    /// Gives a point at an angle in radians, with 0 toward the front and a quarter turn straight
    /// up.
    /// </summary>
    private static Vector2 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);

    /// <summary>Ascended heroes' hair takes on their energy.</summary>
    private static Vector4 HairColor(HeroDesign d) => d.HairC;

    /// <summary>
    /// Hair that hangs behind the body, painted before the torso and a little darker than the front
    /// hair. Styles without a case here have nothing at the back.
    /// </summary>
    private static void BackHair(Canvas c, HeroDesign d, in Pose p, in Skeleton s, Xf xf)
    {
        var hairC = Rgba.Shade(HairColor(d), 0.2f);
        var st = Style(hairC, xf, 6);
        var w = p.Wind;
        switch (d.Hair)
        {
            case HairStyle.Ponytail:
                {
                    var root = H(s, -0.75f, 0.45f, d);
                    // At rest the tail hangs, with its middle 16 units below the root; at Wind 1
                    // the middle is 6 above it and the end another 8 higher, so it streams behind.
                    var mid = root + new Vector2(-14 - w * 6, -16 + w * 22);
                    var end = mid + new Vector2(-10 - w * 8, -22 + w * 30);
                    c.Cel(xf.Capsule(root, mid, 9f, 7f).Melt(xf.Capsule(mid, end, 7f, 2f), xf.L(4)), st);
                    c.Cel(xf.Circle(root, 5.5f), Style(d.TrimC, xf, 2, 2.5f));
                    break;
                }
            case HairStyle.Long:
                {
                    var pts = new List<Vector2>();
                    var top = H(s, -0.2f, 0.9f, d);
                    pts.Add(top);
                    var tips = 5;
                    for (var i = 0; i < tips; i++)
                    {
                        var t = i / (tips - 1f);
                        // Each turn adds an outer point and one nearer the body, which makes the
                        // jagged edge. They hang from the hips and not the head, so the ends keep
                        // their place when the head tilts.
                        pts.Add(s.Hip + new Vector2(-14 - t * 14 - w * 10, 12 + t * 48 + w * 20));
                        pts.Add(s.Hip + new Vector2(-8 - t * 12 - w * 8, 20 + t * 48 + w * 20));
                    }
                    pts.Add(H(s, -0.95f, 0.2f, d));
                    // The strands were added from the lowest up. Reversing all but the first point
                    // makes the outline run from the crown to the back of the head and then down
                    // the strands, without crossing itself.
                    pts.Reverse(1, pts.Count - 1);
                    c.Cel(xf.Polygon(3, [.. pts]), st);
                    break;
                }
            case HairStyle.Mane:
                {
                    var pts = new List<Vector2> { H(s, 0.1f, 0.8f, d) };
                    for (var i = 0; i < 6; i++)
                    {
                        // Six spikes from 120 to 230 degrees, with a valley 11 degrees after each.
                        // They are placed round the head's centre without H, so they do not turn
                        // with its tilt.
                        var ang = V.Deg(120 + i * 22);
                        pts.Add(s.Head + Polar(ang, HeadR * (1.95f + 0.25f * (i % 2)) + w * 6) + new Vector2(0, w * 8));
                        pts.Add(s.Head + Polar(ang + V.Deg(11), HeadR * 1.25f));
                    }
                    pts.Add(H(s, -0.2f, -0.9f, d));
                    c.Cel(xf.Polygon(3, [.. pts]), st);
                    break;
                }
            case HairStyle.Bob:
                c.Cel(xf.Ellipse(H(s, -0.35f, -0.1f, d), HeadR * 0.85f, HeadR * 0.95f), st);
                break;
        }
        if (d.Gear == Headgear.Crown) return;
    }

    /// <summary>
    /// The lining and trailing tip of the hood, painted before the skull. Its ellipse nearly
    /// matches the rim in Gear, so the two should be moved together.
    /// </summary>
    private static void HoodBack(Canvas c, HeroDesign d, in Skeleton s, Xf xf)
    {
        var col = d.TopC;
        var tip = H(s, -1.55f, -0.25f, d);
        c.Cel(xf.Ellipse(H(s, -0.12f, 0.08f, d), HeadR * 1.28f, HeadR * 1.25f).Melt(xf.Capsule(H(s, -0.7f, 0.3f, d), tip, HeadR * 0.5f, HeadR * 0.1f), xf.L(8)),
            Style(Rgba.Shade(col, 0.35f), xf, 6));
    }

    /// <summary>
    /// Headgear is the last part of the head to be painted and lies over hair and face. None
    /// matches no case and draws nothing.
    /// </summary>
    private static void Gear(Canvas c, HeroDesign d, in Pose p, in Skeleton s, Xf xf)
    {
        var trim = d.TrimC;
        switch (d.Gear)
        {
            case Headgear.Headband:
                c.Cel(xf.Capsule(H(s, -0.9f, 0.5f, d), H(s, 0.97f, 0.46f, d), HeadR * 0.13f), Style(BandColor(d), xf, 2, 2.5f));
                c.Cel(xf.Circle(H(s, 0.8f, 0.47f, d), HeadR * 0.12f), Style(d.TrimC, xf, 1, 2f));
                break;
            case Headgear.Bandana:
                c.Cel(xf.Capsule(H(s, -0.95f, 0.55f, d), H(s, 0.96f, 0.5f, d), HeadR * 0.2f), Style(BandColor(d), xf, 3, 2.5f));
                break;
            case Headgear.Circlet:
                c.Cel(xf.Capsule(H(s, -0.85f, 0.56f, d), H(s, 0.98f, 0.5f, d), HeadR * 0.07f), Style(Rgba.Hex("#f3cf6a"), xf, 1, 2f));
                // The gem takes the hero's aura colour and the glow goes on top of it, while the
                // band is the same gold for all heroes.
                c.Cel(xf.Circle(H(s, 0.86f, 0.52f, d), HeadR * 0.12f), Style(d.AuraC, xf, 1, 2f));
                c.Glow(xf.Circle(H(s, 0.86f, 0.52f, d), HeadR * 0.1f), xf.L(5), d.AuraC.A(0.6f), 2f, additive: true);
                break;
            case Headgear.Crown:
                {
                    var gold = Rgba.Hex("#ffd866");
                    var pts = new List<Vector2>();
                    for (var i = 0; i <= 4; i++)
                    {
                        // Five base points step 0.42 from -0.7 to 0.98, with a peak between each
                        // pair, alternating between 1.05 and 1.17 high. The two points after the
                        // loop close the lower edge.
                        var x = -0.7f + i * 0.42f;
                        pts.Add(new Vector2(x, 0.62f));
                        if (i < 4) pts.Add(new Vector2(x + 0.21f, 1.05f + (i % 2) * 0.12f));
                    }
                    pts.Add(new Vector2(0.98f, 0.5f));
                    pts.Add(new Vector2(-0.72f, 0.5f));
                    var q = new Vector2[pts.Count];
                    for (var i = 0; i < q.Length; i++) q[i] = xf.P(H(s, pts[i].X, pts[i].Y, d));
                    c.Cel(new Polygon(q, xf.L(1)), Style(gold, xf, 3, 2.5f));
                    c.Cel(xf.Circle(H(s, 0.38f, 0.66f, d), HeadR * 0.1f), Style(d.AuraC, xf, 1, 2f));
                    c.Glow(xf.Circle(H(s, 0.38f, 0.66f, d), HeadR * 0.08f), xf.L(6), d.AuraC.A(0.7f), 2f, additive: true);
                    break;
                }
            case Headgear.Goggles:
                // Worn pushed up on the brow: strap and lenses sit near 0.62, well above the eyes
                // at 0.
                c.Cel(xf.Capsule(H(s, -0.95f, 0.58f, d), H(s, 0.3f, 0.62f, d), HeadR * 0.1f), Style(Rgba.Hex("#3a2a2a"), xf, 1, 2f));
                foreach (var gx in new[] { 0.42f, 0.86f })
                {
                    c.Cel(xf.Circle(H(s, gx, 0.62f, d), HeadR * 0.22f), Style(Rgba.Hex("#c9a46a"), xf, 2, 2.5f));
                    c.Cel(xf.Circle(H(s, gx, 0.62f, d), HeadR * 0.14f), Style(Rgba.Hex("#6fd8e8"), xf, 2, 1.5f));
                }
                break;
            case Headgear.Hood:
                {
                    // Cowl rim in front of the hair, leaving the face open.
                    var col = d.TopC;
                    // The opening is cut out ahead of the hood's centre, so the rim is thick
                    // behind and thin in front and leaves the face clear.
                    var hood = xf.Ellipse(H(s, -0.12f, 0.1f, d), HeadR * 1.28f, HeadR * 1.24f)
                        .Minus(xf.Ellipse(H(s, 0.45f, -0.12f, d), HeadR * 0.78f, HeadR * 0.92f));
                    c.Cel(hood, Style(col, xf, 6));
                    c.Cel(xf.Capsule(H(s, -0.2f, 1.18f, d), H(s, 0.4f, 0.93f, d), HeadR * 0.05f), Style(d.TrimC, xf, 0, 1.5f));
                    break;
                }
            case Headgear.Helm:
                {
                    // Subtracting a wide, low ellipse leaves a dome with a curved lower edge, and
                    // the brim drawn last covers that edge.
                    var cap = xf.Ellipse(H(s, -0.05f, 0.32f, d), HeadR * 1.1f, HeadR * 0.85f)
                        .Minus(xf.Ellipse(H(s, 0.1f, -0.5f, d), HeadR * 1.6f, HeadR * 0.8f));
                    c.Cel(cap, Style(trim, xf, 6));
                    var fin = xf.Polygon(2, H(s, 0.3f, 0.95f, d), H(s, -0.2f, 1.5f, d), H(s, -1.3f, 1.25f, d), H(s, -0.7f, 0.9f, d));
                    c.Cel(fin, Style(BandColor(d), xf, 4));
                    c.Cel(xf.Capsule(H(s, -0.95f, 0.2f, d), H(s, 1.0f, 0.28f, d), HeadR * 0.09f), Style(Rgba.Shade(trim, 0.3f), xf, 1, 2f));
                    break;
                }
        }
    }

    /// <summary>
    /// Colours the headband, the bandana and their tails with a fixed red blended toward the top's
    /// colour; on a helm it colours the crest, from top and aura.
    /// </summary>
    private static Vector4 BandColor(HeroDesign d) => d.Gear == Headgear.Helm ? Rgba.Mix(d.TopC, d.AuraC, 0.2f) : Rgba.Mix(Rgba.Hex("#d8343a"), d.TopC, 0.35f);

    /// <summary>
    /// Painted before the head, so the knot disappears behind it. At Wind 1 the first tail rises to
    /// 10 units above the knot instead of hanging 8 below.
    /// </summary>
    private static void BandTails(Canvas c, HeroDesign d, in Pose p, in Skeleton s, Xf xf)
    {
        var knot = H(s, -0.92f, 0.5f, d);
        var st = Style(Rgba.Shade(BandColor(d), 0.25f), xf, 3);
        var w = p.Wind;
        c.Cel(xf.Capsule(knot, knot + new Vector2(-20, -8 + w * 18), 4.5f, 2.5f), st);
        c.Cel(xf.Capsule(knot, knot + new Vector2(-16, -16 + w * 20), 4f, 2f), st);
    }

    private static void ScarfTails(Canvas c, HeroDesign d, in Pose p, in Skeleton s, Xf xf)
    {
        var root = s.Neck + new Vector2(-6, 0);
        var st = Style(Rgba.Shade(ScarfColor(d), 0.25f), xf, 4);
        var w = p.Wind;
        // Each scarf tail has two segments, and the second starts where the first ends, so wind
        // adds up along it: the longer tail ends 10 units below its root when still and 14 above
        // it at Wind 1.
        var m1 = root + new Vector2(-16, -2 + w * 10);
        var e1 = m1 + new Vector2(-16, -8 + w * 14);
        c.Cel(xf.Capsule(root, m1, 6f, 5f).Melt(xf.Capsule(m1, e1, 5f, 3f), xf.L(3)), st);
        var m2 = root + new Vector2(-12, -10 + w * 8);
        c.Cel(xf.Capsule(root, m2, 5f, 4f).Melt(xf.Capsule(m2, m2 + new Vector2(-12, -10 + w * 12), 4f, 2.5f), xf.L(3)), st);
    }

    private static void Cape(Canvas c, HeroDesign d, in Pose p, in Skeleton s, Xf xf)
    {
        var col = Rgba.Mix(d.TopC, Rgba.Hex("#2a1a4a"), 0.35f);
        var w = p.Wind;
        // The outline runs from the shoulders down the back edge and along the hem. Wind raises
        // the trailing corners by up to 24 units, while the last point, near the hips, stays put
        // and keeps the cape close to the body.
        var pts = new[]
        {
            s.ShoulderF + new Vector2(-2, 4), s.ShoulderB + new Vector2(-4, 4),
            s.Hip + new Vector2(-30 - w * 8, -16 + w * 20), s.Hip + new Vector2(-36 - w * 10, -30 + w * 24),
            s.Hip + new Vector2(-22, -34 + w * 20), s.Hip + new Vector2(-12, -30 + w * 14), s.Hip + new Vector2(-2, -8),
        };
        c.Cel(xf.Polygon(4, pts), Style(col, xf, 9));
        c.Cel(xf.Capsule(s.ShoulderB + new Vector2(-2, 2), s.ShoulderF + new Vector2(2, 2), 4f), Style(d.TrimC, xf, 1, 2.5f));
    }
}

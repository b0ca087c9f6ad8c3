/*
 * Builds the named pictures of the bosses, five poses and a windup glow per kind, as items that
 * carry a drawing callback. Items checks the requested count and hands over to a lazy iterator,
 * which pairs a kind's entry in the design table with its callbacks. When a pose callback runs,
 * Paint wraps the canvas, placement, palette and pose in a BossKit and passes it to that design's
 * painter. A painter reads the pose figures, derives joint positions from them and draws from back
 * to front, so the order of its statements is the depth order. Painters keep nothing between
 * calls, and where they use random numbers the seed is fixed.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Boss;

/// <summary>
/// One boss silhouette per kind, each its own build and palette, drawn facing +x and mirrored to face the hero.
/// Energy stays in magenta, crimson and violet so every boss shot reads as hostile.
/// </summary>
internal static class BossArt
{
    // Facing left, so most of the room is on the left for strikes; trimming gives the margin back.
    public const int FrameW = 360, FrameH = 340;
    /// <summary>
    /// The ground point between the feet, in frame pixels with y down. It leaves 204 pixels on the
    /// left and 156 on the right, 318 above and 22 below. Both the pivot and the placement of the
    /// drawing use it, so the two stay in step when it is moved.
    /// </summary>
    private const float FeetX = 204f, FeetY = 318f;

    /// <summary>One boss kind's look: its palette, the scale its design is drawn at and the painter of its build.</summary>
    private sealed record Design(BossPalette Pal, float Scale, Action<BossKit> Paint);

    // Sized by ArtGroups.BossLooks, so a design added without raising it (or the other way round) does not compile.
    // Each design is drawn at its own scale so every boss stands about 2.6 to 3.1 units tall.
    private static readonly Design[] Designs = new Design[ArtGroups.BossLooks]
    {
        new(new("#6e6374", "#9a8e9c", "#7c2433", "#2c2434", "#ff4ad0", "#ff3fb8"), 0.86f, Brute), // ashen brute
        new(new("#5e7472", "#86a09a", "#5f8f3b", "#2a3436", "#c65cff", "#b24aff"), 0.9f, Golem), // mire warden
        new(new("#4b3b7c", "#2a2352", "#a8bca9", "#171233", "#ff5ae6", "#e040ff"), 0.86f, Wraith), // storm hag
        new(new("#dcd4bf", "#8f8aa0", "#6c1b3c", "#3a3448", "#ff3060", "#ff2a5a"), 0.86f, Knight), // bone lancer
        new(new("#7c2232", "#e4924c", "#4c1a32", "#2a0f1c", "#ff5ad2", "#ff2a48"), 0.8f, Drake), // cinder tyrant
        new(new("#3e305c", "#6e5a98", "#a6d444", "#1c1430", "#ff4ae0", "#d040ff"), 1.05f, Crawler), // chitin crawler
        new(new("#3c3142", "#6c3149", "#9a9aac", "#1a141e", "#ff3a9a", "#ff2a70"), 0.92f, Hound), // twin hound
        new(new("#9b5bd2", "#e2b4ff", "#3b2b4b", "#241a36", "#ff6ae0", "#ff5ad8"), 0.85f, Colossus), // crystal colossus
        new(new("#c4422c", "#f2e2c2", "#4b5b3b", "#2a2020", "#c860ff", "#b84cff"), 0.8f, Shaman), // mushroom shaman
        new(new("#b28c3c", "#4c4250", "#c46a3c", "#251e24", "#ff4ad0", "#ff3ab0"), 0.83f, Titan), // clockwork titan
    };

    /// <summary>The design of boss kind <paramref name="kind"/>; a kind without one is a fault, never another boss's picture.</summary>
    private static Design Of(int kind) =>
        (uint)kind < (uint)Designs.Length
            ? Designs[kind]
            : throw new ArgumentOutOfRangeException(nameof(kind), kind, $"The boss art has designs for kinds 0 to {Designs.Length - 1} only.");

    /// <summary>The pictures of boss kinds 0 to <paramref name="kinds"/> − 1; asking for a kind the art has no design for throws.</summary>
    public static IEnumerable<ArtItem> Items(int kinds)
    {
        // The check sits here and not in Make because an iterator's body does not run until it is
        // enumerated; this way a count that is too large throws at the call itself. A count of
        // zero or below passes and yields no items.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(kinds, ArtGroups.BossLooks);
        return Make(kinds);
    }

    /// <summary>
    /// Runs lazily, one item per step of the caller's enumeration. The item itself draws nothing
    /// when it is made; it holds a callback that paints once it is given a canvas.
    /// </summary>
    private static IEnumerable<ArtItem> Make(int kinds)
    {
        // The pivot is a fraction of the frame measured from the bottom, hence the flip of FeetY:
        // 204 / 360 is about 0.567 and (340 − 318) / 340 about 0.065.
        var pivot = new Vector2(FeetX / FrameW, (FrameH - FeetY) / FrameH);
        for (var k = 0; k < kinds; k++)
        {
            // A for loop has a single k for all its rounds, and the windup callback may run after
            // the loop has moved on. Capturing k itself would then give it a later kind's number,
            // and so another seed for its spikes.
            var kind = k;
            var design = Of(k);
            var pal = design.Pal;
            (string Name, BossFrame F)[] frames =
            [
                ("idle0", BossFrame.Idle0), ("idle1", BossFrame.Idle1),
                ("attack0", BossFrame.Attack0), ("attack1", BossFrame.Attack1), ("attack2", BossFrame.Attack2),
            ];
            foreach (var (name, f) in frames)
            {
                var frame = f;
                // The name and group are worked out now, the drawing later. The idle0 picture is
                // the one pose that keeps its whole frame; the other four are cut to what is
                // visible. They share one pivot value, given relative to the uncut frame.
                yield return new ArtItem($"boss{k}.{name}", ArtGroups.OfBoss(k), FrameW, FrameH, c => Paint(c, design, frame))
                {
                    Pivot = pivot,
                    CutToVisible = frame != BossFrame.Idle0,
                };
            }
            // The glow has its own 96 by 96 frame and sets neither a pivot nor a cut, so it takes
            // the defaults of ArtItem.
            yield return new ArtItem($"boss{k}.windup", ArtGroups.OfBoss(k), 96, 96, c => Windup(c, pal, kind));
        }
    }

    /// <summary>
    /// Draws one pose of one design. The scale and the mirroring are settled here, so a painter
    /// works in its own units: x grows towards the hero, y grows upwards, and the ground between
    /// the feet is the origin.
    /// </summary>
    private static void Paint(Canvas c, Design design, BossFrame f)
    {
        // Set before the design paints, since its parts are drawn on this same canvas.
        c.LightDir = Canvas.LightFromLeft;
        var xf = new Xf(FeetX, FeetY, design.Scale, mirror: true);
        design.Paint(new BossKit(c, xf, design.Pal, BossPose.Of(f)));
    }

    /// <summary>The glow that gathers in a boss's hands before a shot: a spiked star of its energy.</summary>
    private static void Windup(Canvas c, BossPalette pal, int kind)
    {
        // Three tones come from one palette colour: the energy itself, a mix with 0.3 white and a
        // nearly white one with 0.8, so a new palette entry recolours the whole star.
        var e = pal.EnergyC;
        var hot = Rgba.Mix(e, BossKit.White, 0.8f);
        c.Glow(48, 48, 44, e.A(0.55f), 2f, additive: true);
        // The seed depends on the kind alone, so a kind's star comes out the same at each painting
        // while different kinds get different spikes.
        var rnd = new Random(kind * 31 + 5);
        for (var i = 0; i < 8; i++)
        {
            // Eight spikes stand 45 degrees (about 0.785 radians) apart and each is turned by less
            // than 0.3 radians, so they stay uneven but cannot swap places or meet. The angle is
            // drawn before the length; swapping the two draws changes the star.
            var a = i / 8f * MathF.Tau + (float)rnd.NextDouble() * 0.3f;
            // Lengths run from 26 to just under 40, so a tip lies at most 40 from the centre at 48
            // and stays inside the 96 pixel frame.
            var len = 26 + (float)rnd.NextDouble() * 14;
            c.Glow(new Capsule(48, 48, 48 + MathF.Cos(a) * len, 48 + MathF.Sin(a) * len, 3.5f, 0.5f), 5, e.A(0.8f), 2f, additive: true);
        }
        // The core and its ring come last so that they lie over the roots of the spikes, which all
        // start at the centre.
        c.Energy(48, 48, 15, e, Rgba.Mix(e, BossKit.White, 0.3f), hot);
        c.Stroke(new Circle(48, 48, 22), 2f, hot.A(0.6f));
    }

    /// <summary>
    /// Shorthand for a point or an offset in design units, used by the painters; it converts
    /// nothing.
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);

    // 0: hunched horned brute, huge arms, crimson cracks.
    private static void Brute(BossKit k)
    {
        var pal = k.Pal;
        // The other painters read the pose the same way. Bob is taken off the heights of the body
        // but not off the feet, so the body sinks while the feet stay planted. Strike and Channel
        // slide parts by degrees; for the hands, Raise is mostly a switch, and any value above
        // zero puts them straight overhead.
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var body = pal.BodyC;
        var back = Rgba.Shade(body, 0.3f);
        var crack = pal.EnergyC;
        // Parts take different shares of the lean, so the brute tips forward instead of sliding.
        // At Strike 1 the hips move 3 units, the torso 10 and the head 16.
        var lean = s * 10;
        // Back arm.
        var shB = P(-18 + lean, 150 - b);
        // Raise wins over the other figures here. Without it the hand hangs at about y 66 and
        // Channel lifts it by up to 40 for a channel of 1.
        var handB = r > 0 ? P(-10, 236) : P(-30 + lean * 0.5f, 66 - b + ch * 40);
        // The last argument changes sign with the raised arm so that the bend suits a hand above
        // the shoulder as well as one below it. The front arm switches on the same test.
        var elB = V.Joint(shB, handB, 48, 46, r > 0 ? 1 : -1);
        // The far arm is painted first and shaded by 0.3, so the torso covers its shoulder and it
        // reads as further away.
        k.Part(k.X.Capsule(shB, elB, 19, 16).Or(k.X.Capsule(elB, handB, 16, 14)), back);
        k.Part(k.X.Circle(handB, 19), Rgba.Shade(pal.Body2C, 0.3f));
        // Legs.
        foreach (var (hx, fx, sh) in new[] { (-16f, -26f, 0.3f), (18f, 24f, 0f) })
        {
            var hip = P(hx + lean * 0.3f, 72 - b);
            // The two feet part in a strike: the front one goes 14 forward and the back one 6
            // backward, which widens the stance from 50 to 70 units at Strike 1. No bob is
            // applied, so the foot stays on the ground.
            var foot = P(fx + s * (hx > 0 ? 14 : -6), 10);
            var knee = V.Joint(hip, foot, 36, 36, 1);
            k.Part(k.X.Capsule(hip, knee, 20, 17).Or(k.X.Capsule(knee, foot, 17, 15)), Rgba.Shade(body, sh));
            // The amount passed to Shade is 0.1 for the far foot and −0.2 for the near one, so
            // this painter relies on Shade taking negative amounts.
            k.Part(k.X.Ellipse(foot + P(8, -3), 22, 10), Rgba.Shade(pal.DarkC, sh - 0.2f));
        }
        k.Part(k.X.Polygon(4, P(-30, 92 - b), P(34, 92 - b), P(26, 44 - b), P(6, 34 - b), P(-22, 48 - b)), pal.AccentC, 7);
        // Torso: one hunched mass melted with the belly.
        var torso = k.X.Ellipse(-2 + lean, 138 - b, 54, 52, 0.25f).Melt(k.X.Ellipse(12 + lean, 104 - b, 42, 32), k.X.L(12));
        k.Part(torso, body, 14);
        k.Part(k.X.Ellipse(20 + lean, 104 - b, 28, 22, -0.3f), pal.Body2C, 8, 2.5f);
        k.Seam(2.2f, crack, P(-30 + lean, 150 - b), P(-12 + lean, 132 - b), P(-20 + lean, 112 - b));
        k.Seam(2f, crack, P(10 + lean, 170 - b), P(22 + lean, 150 - b), P(14 + lean, 134 - b));
        // Head low and forward, horns sweeping back then up.
        var hc = P(40 + lean * 1.6f, 168 - b + r * 8);
        // The far horn is drawn first and shaded, the near one over it. Both come before the head,
        // whose shape then hides their roots.
        foreach (var side in new[] { -1f, 1f })
        {
            var baseP = hc + P(-6 + side * 6, 14);
            var mid = baseP + P(-26, 18 + side * 4);
            var tip = mid + P(8, 30);
            var horn = Rgba.Shade(Rgba.Hex("#e9dcc2"), side < 0 ? 0.3f : 0f);
            k.Part(k.X.Capsule(baseP, mid, 9, 7).Melt(k.X.Capsule(mid, tip, 7, 1.5f), k.X.L(4)), horn, 5);
        }
        k.Part(k.X.Circle(hc, 24).Melt(k.X.Ellipse(hc + P(16, -12), 18, 13), k.X.L(6)), body, 8);
        k.Part(k.X.Polygon(2, hc + P(8, -22), hc + P(34, -22), hc + P(28, -10)), pal.Body2C, 3, 2.5f);
        k.C.Fill(k.X.Polygon(0.5f, hc + P(16, -21), hc + P(19, -14), hc + P(21, -21)), BossKit.White);
        k.C.Fill(k.X.Polygon(0.5f, hc + P(25, -21), hc + P(27, -15), hc + P(29, -21)), BossKit.White);
        k.C.Fill(k.X.Capsule(hc + P(4, 10), hc + P(24, 4), 3.5f), CelStyle.Ink);
        k.Eye(20 + hc.X - 0, hc.Y - 1, 6, 3.2f, -0.25f);
        // Front arm: the punch.
        var shF = P(20 + lean, 152 - b);
        // At Strike 1 with no bob the fist is at (112, 130) and the shoulder at (30, 152). That is
        // about 85 units apart, within the 94 that the two arm lengths below add up to; a longer
        // punch needs longer arms as well.
        var handF = r > 0 ? P(24, 240) : P(40 + s * 62 + lean, 80 - b + s * 50 + ch * 30);
        var elF = V.Joint(shF, handF, 48, 46, r > 0 ? 1 : -1);
        k.Part(k.X.Capsule(shF, elF, 21, 18).Or(k.X.Capsule(elF, handF, 18, 15)), body, 10);
        k.Part(k.X.Capsule(Vector2.Lerp(elF, handF, 0.6f), Vector2.Lerp(elF, handF, 0.82f), 16.5f), pal.DarkC, 4, 2.5f);
        k.Part(k.X.Circle(handF, 21), pal.Body2C, 8);
        k.Seam(2f, crack, shF + P(-8, -10), Vector2.Lerp(shF, elF, 0.6f));
        if (ch > 0) k.Energy(handF.X + 14, handF.Y + 6, 10 * ch);
        // Hangs between and above the two raised hands, which stand at x −10 and 24, and grows
        // with Raise. It is fixed in place, so it has to be moved together with the raised hand
        // positions.
        if (r > 0) k.Energy(8, 262, 16 * r);
    }

    // 1: moss-grown stone golem with a violet rune heart.
    private static void Golem(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var stone = pal.BodyC;
        var moss = pal.AccentC;
        var rune = pal.EyeC;
        var shB = P(-34, 166 - b);
        var handB = r > 0 ? P(-30, 250) : P(-48, 80 - b + ch * 30);
        // The arm has no computed elbow: it is one straight line cut at its midpoint, and each
        // half is a part of its own so the limb looks built of stones.
        k.Part(k.X.Capsule(shB, Vector2.Lerp(shB, handB, 0.5f), 15), Rgba.Shade(stone, 0.35f));
        k.Part(k.X.Capsule(Vector2.Lerp(shB, handB, 0.5f), handB, 14), Rgba.Shade(stone, 0.35f));
        k.Part(k.X.Box(handB, 24, 22, 9, 0.2f), Rgba.Shade(pal.Body2C, 0.35f));
        foreach (var (x, sh) in new[] { (-22f, 0.3f), (22f, 0f) })
        {
            // The leg takes half the bob, between the torso, which takes it whole, and the foot
            // block below, which takes none. This keeps the stack closed as the golem sinks.
            k.Part(k.X.Box(P(x + s * 4, 40 - b * 0.5f), 19, 34, 8), Rgba.Shade(stone, sh));
            k.Part(k.X.Box(P(x + 6 + s * 4, 12), 26, 12, 6), Rgba.Shade(pal.Body2C, sh));
        }
        var torso = k.X.Box(P(0 + s * 6, 126 - b), 54, 58, 22, -0.04f - s * 0.06f);
        k.Part(torso, stone, 16);
        k.Part(k.X.Box(P(6 + s * 6, 90 - b), 40, 16, 8), pal.Body2C, 6);
        // Rune heart.
        var rc = P(10 + s * 6, 132 - b);
        // The glow goes down before the ring and the two crossing seams, so the rune stays sharp
        // on top of it. All of them hang on the same centre and lean with the torso.
        k.C.Glow(k.X.Circle(rc, 12), k.X.L(14), rune.A(0.5f), 2f, additive: true);
        k.C.Stroke(k.X.Circle(rc, 13), k.X.L(3.5f), Rgba.Mix(rune, BossKit.White, 0.3f));
        k.Seam(1.8f, rune, rc + P(0, 13), rc + P(0, -13));
        k.Seam(1.8f, rune, rc + P(-11, 6), rc + P(11, -6));
        // Head sunk between boulder shoulders.
        foreach (var (x, y, rr) in new[] { (-30f, 176f, 28f), (36f, 172f, 26f) })
        {
            // The shoulders are painted after the torso and before the head, so the head sits in
            // front of the gap between them. The moss is sized from the boulder: a radius of 28
            // gives a cap of 22.4 by 9.8, placed 16.8 above the centre.
            var cc = P(x + s * 6, y - b);
            k.Part(k.X.Circle(cc, rr), x < 0 ? Rgba.Shade(stone, 0.15f) : stone, 10);
            k.Part(k.X.Ellipse(cc + P(-2, rr * 0.6f), rr * 0.8f, rr * 0.35f), moss, 4, 2.5f);
        }
        // Head sits on top between the boulder shoulders, one slit eye burning.
        var hc = P(8 + s * 10, 204 - b + r * 6);
        k.Part(k.X.Box(hc, 26, 22, 11, 0.08f), pal.Body2C, 9);
        // The dark slot must come before the eye, which is drawn at the same centre and angle and
        // would otherwise be covered.
        k.C.Fill(k.X.Box(hc + P(10, 0), 14, 4f, 3f, 0.08f), Rgba.Hex("#0c0818"));
        k.Eye(hc.X + 10, hc.Y, 11, 3.2f, 0.08f);
        k.Part(k.X.Ellipse(hc + P(-4, 20), 24, 8, 0.08f), moss, 4);
        var shF = P(38 + s * 6, 164 - b);
        var handF = r > 0 ? P(40, 254) : P(54 + s * 60, 84 - b + s * 54 + ch * 36);
        // The midpoint is lowered by 6 so that the arm sags at the elbow; the straight back arm
        // has no such drop.
        var mid = Vector2.Lerp(shF, handF, 0.5f) + P(0, -6);
        k.Part(k.X.Capsule(shF, mid, 16), stone, 7);
        k.Part(k.X.Capsule(mid, handF, 15), stone, 7);
        k.Part(k.X.Box(handF, 26, 24, 10, -0.15f), pal.Body2C, 9);
        k.Part(k.X.Ellipse(handF + P(-6, 18), 16, 6), moss, 3, 2.5f);
        if (ch > 0) k.Energy(handF.X + 22, handF.Y, 11 * ch);
        if (r > 0) k.Energy(6, 270, 16 * r);
    }

    // 2: hovering wraith, tattered robe, lightning claws.
    private static void Wraith(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob * 2, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var robe = pal.BodyC;
        var inner = pal.Body2C;
        var skin = pal.AccentC;
        // The hem floats 28 units up, less the bob, which is doubled for this boss. Heights of the
        // upper body are written for that rest position and corrected with hover − 28, which comes
        // to minus the bob. The hem uses hover directly. The ground shadow below follows neither,
        // as it belongs to the floor.
        var hover = 28 - b;
        k.C.Fill(k.X.Ellipse(0, 4, 46 - b, 8), CelStyle.Ink.A(0.3f));
        k.C.Glow(k.X.Ellipse(0, 4, 30, 4), k.X.L(12), pal.EnergyC.A(0.25f), 2f, additive: true);
        // Back arm.
        var shB = P(-20, 160 + hover - 28);
        var handB = r > 0 ? P(-34, 246) : P(-44 + ch * 40, 110 + hover - 28 + ch * 30);
        k.Part(k.X.Capsule(shB, handB, 8, 5), Rgba.Shade(robe, 0.4f), 4);
        Claws(k, handB, Rgba.Shade(skin, 0.3f), -1);
        // Robe: wide at the shoulders, torn hem trailing back.
        var pts = new List<Vector2> { P(-30, 168 + hover - 28), P(26, 168 + hover - 28), P(34, 110 + hover - 28) };
        for (var i = 0; i <= 6; i++)
        {
            var t = i / 6f;
            var x = 30 - t * 86;
            // Odd points are lifted by 14, which gives the torn zigzag, while the hem climbs 6 in
            // total towards the back. With no bob the first point is (30, 34), the second about
            // (15.7, 49) and the last (−56, 40).
            pts.Add(P(x, hover + 6 - t * 4 + (i % 2) * 14 + t * 10));
        }
        pts.Add(P(-70, hover + 40));
        pts.Add(P(-44, 120 + hover - 28));
        k.Part(k.X.Polygon(4, [.. pts]), robe, 14);
        k.Part(k.X.Polygon(3, P(-4, 160 + hover - 28), P(20, 160 + hover - 28), P(20, hover + 30), P(0, hover + 40)), inner, 6);
        // Hood with a void face.
        var hc = P(14 + s * 8, 184 + hover - 28 + r * 6);
        k.Part(k.X.Ellipse(hc + P(-8, 4), 30, 32, 0.2f).Melt(k.X.Capsule(hc + P(-20, 16), hc + P(-48, 40), 12, 2), k.X.L(6)), robe, 10);
        // The black face lies over the hood and under the eyes, so the eyes seem to float in an
        // empty hood.
        k.C.Fill(k.X.Ellipse(hc + P(6, -2), 17, 22, 0.15f), Rgba.Hex("#0c0818"));
        k.Eye(hc.X + 4, hc.Y + 2, 4, 2.5f, 0.2f);
        k.Eye(hc.X + 14, hc.Y + 1, 3.5f, 2.3f, 0.2f);
        // Front arm reaches out with claws.
        var shF = P(22, 158 + hover - 28);
        var handF = r > 0 ? P(30, 252) : P(48 + s * 64, 128 + hover - 28 + ch * 8 + s * 10);
        var elF = V.Joint(shF, handF, 40, 40, -1);
        k.Part(k.X.Capsule(shF, elF, 9, 7).Or(k.X.Capsule(elF, handF, 7, 5)), robe, 5);
        k.Part(k.X.Capsule(Vector2.Lerp(elF, handF, 0.45f), handF, 6, 4.5f), skin, 3);
        Claws(k, handF, skin, 1);
        if (ch > 0 || s > 0)
        {
            var e = pal.EnergyC;
            var q = handF + P(14, 0);
            // The fixed seed gives the bolt the same jagged shape each time it is painted, in
            // whichever pose calls for it.
            var rnd = new Random(7);
            var prev = q;
            for (var i = 0; i < 4; i++)
            {
                // Steps are measured from the start q and not from the previous point, so the bolt
                // cannot drift: its points lie 10, 18, 26 and 34 ahead and within 10 above or
                // below. Only the line joins one point to the next.
                var next = q + P(10 + i * 8, (float)rnd.NextDouble() * 20 - 10);
                k.Seam(1.4f, e, prev, next);
                prev = next;
            }
            k.Energy(q.X, q.Y, 9 * MathF.Max(ch, s));
        }
        if (r > 0) k.Energy(0, 272, 15 * r);
    }

    /// <summary>
    /// Three tapering claws fan out from one point, their tips 14 to the side and at −7, 0 and 7 in
    /// height. A dir of 1 points them forward and −1 backward. Wraith and Drake both use it and
    /// call it after the arm, so the claws lie on top.
    /// </summary>
    private static void Claws(BossKit k, Vector2 hand, Vector4 col, float dir)
    {
        for (var i = -1; i <= 1; i++)
            k.Part(k.X.Capsule(hand, hand + P(dir * 14, i * 7), 3.2f, 1f), col, 0, 2.5f);
    }

    // 3: bone-white knight with a lance and kite shield.
    private static void Knight(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var plate = pal.BodyC;
        var dark = pal.Body2C;
        var cape = pal.AccentC;
        var lean = s * 8;
        // The cape goes first because it hangs behind everything else. Its upper corners follow
        // the body and its lower ones are fixed, so it stretches when the knight leans.
        k.Part(k.X.Polygon(5, P(-14 + lean, 180 - b), P(-40 + lean, 176 - b), P(-62, 50), P(-50, 30), P(-18, 48)), cape, 14);
        // Shield arm behind.
        var shieldC = P(-24 + lean, 120 - b + r * 40);
        foreach (var (hx, fx, sh) in new[] { (-12f, -26f, 0.3f), (12f, 22f, 0f) })
        {
            var hip = P(hx + lean * 0.4f, 92 - b);
            // The front foot lunges 24 units at Strike 1 while the back foot gives way by 4; the
            // thrust comes from the step as well as from the arm.
            var foot = P(fx + s * (hx > 0 ? 24 : -4), 8);
            var knee = V.Joint(hip, foot, 44, 44, 1);
            k.Part(k.X.Capsule(hip, knee, 13, 11).Or(k.X.Capsule(knee, foot, 11, 10)), Rgba.Shade(dark, sh), 6);
            k.Part(k.X.Capsule(knee + P(0, 2), Vector2.Lerp(knee, foot, 0.75f), 12.5f, 11.5f), Rgba.Shade(plate, sh), 6);
            k.Part(k.X.Circle(knee, 10), Rgba.Shade(plate, sh - 0.1f), 4, 2.5f);
            k.Part(k.X.Polygon(3, foot + P(-12, -6), foot + P(22, -6), foot + P(8, 10), foot + P(-10, 8)), Rgba.Shade(plate, sh + 0.1f), 4);
        }
        k.Part(k.X.Polygon(5, P(-24 + lean, 96 - b), P(26 + lean, 96 - b), P(34 + lean, 150 - b), P(24 + lean, 178 - b), P(-26 + lean, 178 - b), P(-32 + lean, 140 - b)), plate, 14);
        k.Part(k.X.Polygon(3, P(-22 + lean, 106 - b), P(24 + lean, 106 - b), P(20 + lean, 92 - b), P(-20 + lean, 92 - b)), dark, 4);
        k.Seam(1.6f, pal.EnergyC, P(0 + lean, 168 - b), P(6 + lean, 140 - b), P(0 + lean, 116 - b));
        // Helm with a glowing visor slit and crest.
        var hc = P(8 + lean * 1.3f, 200 - b + r * 4);
        k.Part(k.X.Polygon(3, hc + P(-12, 10), hc + P(-52, 36 + r * 10), hc + P(-40, 14), hc + P(-16, -2)), cape, 6);
        k.Part(k.X.Box(hc, 20, 24, 12), plate, 10);
        k.Part(k.X.Polygon(3, hc + P(2, -2), hc + P(24, 2), hc + P(22, -20), hc + P(4, -24)), Rgba.Shade(plate, 0.15f), 5, 2.5f);
        k.C.Fill(k.X.Box(hc + P(10, 2), 12, 2.8f, 2.8f), Rgba.Hex("#0c0818"));
        k.Eye(hc.X + 12, hc.Y + 2, 9, 2f);
        // Shield.
        var sc = shieldC + P(-4, 0);
        // Painted after the body, so the shield stands in front of it, and before the near
        // pauldron and the lance arm. Its centre rises by 40 at Raise 1. The smaller cape-coloured
        // face needs to come second.
        k.Part(k.X.Polygon(4, sc + P(-22, 34), sc + P(22, 34), sc + P(22, 0), sc + P(0, -38), sc + P(-22, 0)), Rgba.Shade(dark, 0.1f), 10);
        k.Part(k.X.Polygon(2, sc + P(-14, 26), sc + P(14, 26), sc + P(14, 2), sc + P(0, -26), sc + P(-14, 2)), cape, 6);
        // Pauldrons and lance arm.
        k.Part(k.X.Ellipse(-14 + lean, 172 - b, 20, 14, 0.2f), plate, 6);
        var shF = P(22 + lean, 168 - b);
        var handF = r > 0 ? P(30, 236) : P(40 + s * 40 + lean, 124 - b + ch * 10);
        var elF = V.Joint(shF, handF, 34, 34, -1);
        // In radians. The raised lance stands at 1.15, about 66 degrees; otherwise it is held
        // nearly level and Channel lowers it from 0.08 to 0.02 at a channel of 1.
        var ang = r > 0 ? 1.15f : 0.08f - ch * 0.06f;
        var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        // The longest reach of this design, so it must be checked against the frame. At Strike 1
        // the hand is at x 88 and the tip at about 208, which at scale 0.86 takes up 179 of the
        // 204 pixels in front of the feet. Raised, the tip is about 345 high, or 297 of 318
        // pixels.
        var tip = handF + dir * 120;
        var butt = handF - dir * 40;
        // The shaft is painted before the arm so that the forearm and fist close over it.
        k.Part(k.X.Capsule(butt, tip, 5, 2), Rgba.Hex("#6a5a4a"), 3);
        // The blade's corners lie 13 to either side of the shaft, using the direction turned by a
        // quarter circle, so it keeps its shape at whatever angle the lance has.
        k.Part(k.X.Polygon(2, handF + dir * 44 + new Vector2(-dir.Y, dir.X) * 13, tip, handF + dir * 44 - new Vector2(-dir.Y, dir.X) * 13, handF + dir * 28), plate, 6);
        k.Part(k.X.Capsule(shF, elF, 11, 9).Or(k.X.Capsule(elF, handF, 9, 8)), dark, 5);
        k.Part(k.X.Capsule(Vector2.Lerp(elF, handF, 0.3f), handF, 9.5f, 9f), plate, 5);
        k.Part(k.X.Circle(handF, 9), plate, 4);
        k.Part(k.X.Ellipse(20 + lean, 172 - b, 20, 14, -0.2f), plate, 7);
        if (ch > 0) k.Energy(tip.X, tip.Y, 10 * ch);
        if (r > 0) k.Energy(tip.X, tip.Y, 14 * r);
    }

    // 4: upright winged drake with a long neck and burning belly.
    private static void Drake(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var scale = pal.BodyC;
        var belly = pal.Body2C;
        var wing = pal.AccentC;
        // Raise lifts the wing tips and Bob lowers them by twice its value. With Raise 1 and no
        // bob the top of a wing stands at 170 + 80 + 30 = 280. The trailing point takes half the
        // spread, so the wing opens and does not merely shift.
        var spread = r * 30 - b * 2;
        // Wings behind everything.
        foreach (var (wx, sh) in new[] { (-30f, 0.35f), (0f, 0f) })
        {
            var root = P(wx, 170 - b);
            var top = root + P(-40, 80 + spread);
            // The points run from the root along the leading edge to the tip and back along the
            // scalloped rear edge. The bones drawn next use the same root, top and tip, so both
            // have to change together.
            var pts = new[] { root, top, top + P(-44, -20), root + P(-96, -30 + spread * 0.5f), root + P(-70, -60), root + P(-40, -42), root + P(-16, -40) };
            k.Part(k.X.Polygon(3, pts), Rgba.Shade(wing, sh), 12);
            k.Part(k.X.Capsule(root, top, 6, 3), Rgba.Shade(scale, sh), 3);
            k.Part(k.X.Capsule(top, top + P(-44, -20), 3.5f, 2), Rgba.Shade(scale, sh), 2);
        }
        // Tail.
        k.Part(k.X.Capsule(P(-20, 70 - b), P(-70, 30), 16, 10).Melt(k.X.Capsule(P(-70, 30), P(-118, 22), 10, 3), k.X.L(6)), Rgba.Shade(scale, 0.2f), 8);
        foreach (var (hx, fx, sh) in new[] { (-14f, -22f, 0.3f), (14f, 24f, 0f) })
        {
            var hip = P(hx, 82 - b);
            // Bob fades down the leg: whole at the hip, 0.6 at the knee, none at the ankle and
            // foot. The leg folds as the body sinks.
            var knee = P(hx + 20, 50 - b * 0.6f);
            var ankle = P(fx - 6 + s * 10, 22);
            var foot = P(fx + s * 10, 6);
            k.Part(k.X.Capsule(hip, knee, 20, 14).Or(k.X.Capsule(knee, ankle, 12, 8)).Or(k.X.Capsule(ankle, foot, 8, 7)), Rgba.Shade(scale, sh), 8);
            for (var t = -1; t <= 1; t++) k.Part(k.X.Capsule(foot, foot + P(14, -2 + t * 4), 4, 1.5f), Rgba.Hex("#e9dcc2"), 0, 2.5f);
        }
        var torso = k.X.Ellipse(2 + s * 6, 124 - b, 38, 54, -0.15f - s * 0.1f);
        k.Part(torso, scale, 12);
        k.Part(k.X.Ellipse(14 + s * 7, 118 - b, 22, 44, -0.2f - s * 0.1f), belly, 8);
        // Four thin stripes across the belly, 18 apart in height and each 2 further forward to
        // follow its slant. They move by 7 with a strike, the same as the belly.
        for (var i = 0; i < 4; i++) k.C.Stroke(k.X.Capsule(P(2 + s * 7 + i * 2, 92 - b + i * 18), P(28 + s * 7 + i * 2, 96 - b + i * 18), 0.1f), k.X.L(2f), Rgba.Shade(belly, 0.6f));
        // Neck and head.
        var neck0 = P(14 + s * 8, 168 - b);
        // A strike throws the head 30 forward and 10 down, while Raise lifts it by 16. The neck,
        // horns, jaw, mouth and eye are placed from this point, so the head moves as one.
        var hc = P(44 + s * 30, 210 - b + r * 16 - s * 10);
        k.Part(k.X.Capsule(neck0, hc + P(-10, -6), 16, 12), scale, 7);
        k.Part(k.X.Capsule(neck0 + P(8, -4), hc + P(-2, -12), 8, 6), belly, 3, 2.5f);
        foreach (var sd in new[] { -1f, 1f })
            k.Part(k.X.Capsule(hc + P(-10, 10 + sd * 3), hc + P(-38, 30 + sd * 6), 6, 1.5f), Rgba.Shade(Rgba.Hex("#e9dcc2"), sd < 0 ? 0.3f : 0f), 3);
        // The jaw has two states, not a glide: 10 when raised or when Channel is above 0.5, else
        // 3. The test for more than 5 further down reads it as open and fills the mouth with
        // energy. The energy ball before the mouth starts earlier, at any Channel above zero.
        var jaw = ch > 0.5f || r > 0 ? 10f : 3f;
        k.Part(k.X.Ellipse(hc + P(14, -8 - jaw * 0.5f), 20, 7, -0.2f), Rgba.Shade(scale, 0.2f), 4);
        k.Part(k.X.Ellipse(hc, 18, 15).Melt(k.X.Ellipse(hc + P(18, 0), 18, 9, 0.1f), k.X.L(5)), scale, 7);
        if (jaw > 5) k.C.Fill(k.X.Ellipse(hc + P(22, -7), 10, 4), pal.EnergyC);
        k.Eye(hc.X + 6, hc.Y + 5, 5, 2.5f, -0.3f);
        // Arms small, clawed.
        var shF = P(26 + s * 8, 150 - b);
        var handF = P(50 + s * 30, 128 - b + ch * 12);
        k.Part(k.X.Capsule(shF, handF, 9, 6), scale, 4);
        Claws(k, handF, Rgba.Hex("#e9dcc2"), 1);
        if (ch > 0) k.Energy(hc.X + 40, hc.Y - 8, 12 * ch);
        if (r > 0) k.Energy(hc.X + 30, hc.Y + 10, 10 * r);
        if (s > 0) k.Energy(handF.X + 18, handF.Y, 7 * s);
    }

    // 5: many-legged crawler, segmented, front claws raised.
    private static void Crawler(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var shell = pal.BodyC;
        var light = pal.Body2C;
        var acc = pal.AccentC;
        // Draws one leg from three given points, with a spot on the knee that hides the joint
        // between the two segments. The shade tells the far row (0.4) from the near row (0).
        void Leg(Vector2 root, Vector2 knee, Vector2 foot, float sh)
        {
            k.Part(k.X.Capsule(root, knee, 7, 5).Or(k.X.Capsule(knee, foot, 5, 2)), Rgba.Shade(shell, sh), 3);
            k.Part(k.X.Circle(knee, 5), Rgba.Shade(acc, sh + 0.2f), 1, 2.5f);
        }
        // The far legs come before the body and the near ones after it. Roots are 22 apart, knees
        // 26 and feet 30, so the legs spread towards the ground; the knees stand above the roots,
        // which gives the arched look of an insect.
        for (var i = 0; i < 3; i++) Leg(P(-30 + i * 22, 70 - b), P(-46 + i * 26, 100 - b), P(-62 + i * 30, 6), 0.4f);
        // Abdomen segments trail back.
        for (var i = 3; i >= 0; i--)
            k.Part(k.X.Ellipse(-34 - i * 22, 64 - b + i * 4, 28 - i * 3, 24 - i * 3, 0.1f), i % 2 == 0 ? shell : Rgba.Shade(shell, 0.15f), 8);
        // Starts close to the last and smallest abdomen segment, whose centre is (−100, 76) less
        // the bob. If the number or spacing of segments changes, this has to follow.
        k.Part(k.X.Capsule(P(-104, 84 - b), P(-122, 120 - b + r * 20), 6, 2), acc, 2);
        k.Part(k.X.Ellipse(6 + s * 10, 88 - b + r * 14, 42, 32, -0.25f - r * 0.3f), shell, 10);
        k.Part(k.X.Ellipse(10 + s * 10, 98 - b + r * 14, 30, 14, -0.25f - r * 0.3f), light, 5);
        for (var i = 0; i < 3; i++) Leg(P(-22 + i * 22, 64 - b), P(-30 + i * 30, 96 - b), P(-38 + i * 36, 4), 0f);
        // Head with mandibles and a cluster of eyes.
        var hc = P(46 + s * 22, 110 - b + r * 30);
        foreach (var sd in new[] { -1f, 1f })
        {
            // Channel and Strike add up, so the mandible tips part from 10 to 16 either side when
            // one of them is 1.
            var open = (ch + s) * 6;
            k.Part(k.X.Capsule(hc + P(14, sd * 6 - 6), hc + P(34, sd * (10 + open) - 12), 6, 2), acc, 3);
        }
        k.Part(k.X.Ellipse(hc, 24, 20, -0.2f), shell, 7);
        k.Eye(hc.X + 8, hc.Y + 6, 4, 4);
        k.Eye(hc.X + 16, hc.Y + 2, 3, 3);
        k.Eye(hc.X + 4, hc.Y - 4, 3, 3);
        k.Part(k.X.Capsule(hc + P(-4, 16), hc + P(-14, 48 + r * 10), 2.5f, 1), acc, 0, 2.5f);
        k.Part(k.X.Capsule(hc + P(4, 16), hc + P(10, 50 + r * 10), 2.5f, 1), acc, 0, 2.5f);
        // Raised front pincers.
        var sh0 = P(30 + s * 16, 100 - b + r * 20);
        // A strike flattens the bend and stretches the arm. With no bob the pincer joint goes from
        // (82, 160) at rest to (158, 130) at Strike 1. The claw adds up to 24 more, about 191
        // pixels at scale 1.05, close to the 204 available.
        var el = sh0 + P(22 + s * 20, 50 + r * 30 - s * 20);
        var tipP = el + P(30 + s * 40, 10 - s * 10);
        k.Part(k.X.Capsule(sh0, el, 9, 8).Or(k.X.Capsule(el, tipP, 8, 6)), light, 5);
        k.Part(k.X.Capsule(tipP, tipP + P(22, 14), 7, 2).Or(k.X.Capsule(tipP, tipP + P(24, -10 - ch * 8), 6, 2)), acc, 3);
        if (ch > 0) k.Energy(tipP.X + 26, tipP.Y + 2, 10 * ch);
        if (r > 0) k.Energy(hc.X + 20, hc.Y + 40, 12 * r);
    }

    // 6: twin-headed hound with a spiked collar.
    private static void Hound(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var fur = pal.BodyC;
        var mane = pal.Body2C;
        var metal = pal.AccentC;
        // One figure drives the whole leap: the hindquarters stay, the body takes 0.5 to 0.6 of
        // it, the forelegs all of it and the heads 1.6 and 1.8 times as much, so the hound
        // stretches out.
        var lunge = s * 16;
        k.Part(k.X.Capsule(P(-58, 110 - b), P(-96, 150 + r * 20), 9, 3), Rgba.Shade(fur, 0.2f), 4);
        // Builds a leg whose hip alone takes the bob. The foot moves by the whole of fwd and the
        // knee by 0.3 of it, so the leg slants when it reaches out.
        void Leg(float x, float sh, float fwd)
        {
            var hip = P(x, 96 - b);
            var knee = P(x + 6 + fwd * 0.3f, 50);
            var foot = P(x + 2 + fwd, 8);
            k.Part(k.X.Capsule(hip, knee, 15, 10).Or(k.X.Capsule(knee, foot, 10, 8)), Rgba.Shade(fur, sh), 6);
            k.Part(k.X.Ellipse(foot + P(8, -2), 14, 7), Rgba.Shade(fur, sh + 0.15f), 3);
        }
        Leg(-46, 0.35f, -4);
        Leg(26 + lunge, 0.35f, lunge);
        k.Part(k.X.Ellipse(-8 + lunge * 0.5f, 106 - b, 62, 34, 0.06f), fur, 12);
        k.Part(k.X.Ellipse(20 + lunge * 0.6f, 124 - b, 38, 30, -0.3f), mane, 10);
        Leg(-30, 0f, 4);
        // The near foreleg gets the lunge twice, in its root and again in its reach: at Strike 1
        // the foot goes from x 42 to 77.2. Both near legs are drawn after the body, the far pair
        // before it.
        Leg(40 + lunge, 0f, lunge * 1.2f);
        // Draws a neck and the head at its end. The jaw opens by 9 or rests at 2, and the energy
        // needs both an open jaw and a channel, so a bite or a roar alone shows none.
        void Head(Vector2 neck, Vector2 hc, float sh, bool open)
        {
            k.Part(k.X.Capsule(neck, hc, 16, 13), Rgba.Shade(mane, sh), 6);
            k.Part(k.X.Polygon(2, hc + P(-12, 10), hc + P(-8, 30), hc + P(2, 14)), Rgba.Shade(fur, sh), 3);
            var jaw = open ? 9f : 2f;
            k.Part(k.X.Polygon(3, hc + P(4, -6), hc + P(38, -8 - jaw), hc + P(34, -14 - jaw), hc + P(4, -16)), Rgba.Shade(fur, sh + 0.15f), 4);
            k.Part(k.X.Ellipse(hc, 20, 16).Melt(k.X.Polygon(3, hc + P(6, 6), hc + P(40, 0), hc + P(38, -8), hc + P(6, -10)), k.X.L(5)), Rgba.Shade(fur, sh), 7);
            k.C.Fill(k.X.Circle(hc + P(40, -2), 3.5f), CelStyle.Ink);
            k.C.Fill(k.X.Polygon(0.5f, hc + P(26, -9), hc + P(28, -2 - jaw * 0.1f - 2), hc + P(30, -9)), BossKit.White);
            k.Eye(hc.X + 10, hc.Y + 5, 4.5f, 2.5f, -0.2f);
            if (open && ch > 0) k.Energy(hc.X + 44, hc.Y - 10, 8 * ch);
        }
        // The far head comes first and stays shut in a plain strike; the near one opens for that
        // too, so it does the biting. A channel opens both, and each then holds its own energy
        // ball.
        Head(P(34 + lunge, 132 - b), P(52 + lunge * 1.6f, 172 - b + r * 18), 0.3f, r > 0 || ch > 0);
        Head(P(42 + lunge, 122 - b), P(72 + lunge * 1.8f, 140 - b + r * 26 + ch * 4), 0f, s > 0 || ch > 0 || r > 0);
        // The collar and its spikes come after both heads so that they lie over the necks.
        k.Part(k.X.Ellipse(40 + lunge, 128 - b, 10, 24, -0.4f), metal, 4);
        for (var i = 0; i < 3; i++)
            k.Part(k.X.Polygon(0.5f, P(44 + lunge + i * 2, 112 - b + i * 14), P(60 + lunge + i * 2, 116 - b + i * 14), P(46 + lunge + i * 2, 122 - b + i * 14)), Rgba.Lit(metal, 0.3f), 1, 2.5f);
        if (r > 0) k.Energy(80, 220, 12 * r);
    }

    // 7: amethyst colossus, faceted shards around a stone core.
    private static void Colossus(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var cry = pal.BodyC;
        var lightC = pal.Body2C;
        var core = pal.AccentC;
        // Draws a crystal from the centre of its base towards ang, in radians. It narrows to 0.8
        // of its width at 70 percent of its length and then runs to a point: length 70 and
        // half-width 18 give a base of 36, a shoulder of 28.8 at 49, and the tip at 70.
        void Shard(Vector2 at, float len, float w, float ang, Vector4 col, float shadow = 6)
        {
            var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var n = new Vector2(-d.Y, d.X);
            k.Part(k.X.Polygon(1.5f, at - n * w, at + d * len * 0.7f - n * w * 0.8f, at + d * len, at + d * len * 0.7f + n * w * 0.8f, at + n * w), col, shadow);
        }
        var shB = P(-32, 172 - b);
        var handB = r > 0 ? P(-34, 250) : P(-44, 92 - b + ch * 30);
        k.Part(k.X.Capsule(shB, handB, 15, 13), Rgba.Shade(core, 0.3f), 6);
        Shard(handB + P(0, -10), 34, 16, V.Deg(r > 0 ? 90 : -90), Rgba.Shade(cry, 0.35f));
        foreach (var (x, sh) in new[] { (-20f, 0.35f), (22f, 0f) })
        {
            k.Part(k.X.Capsule(P(x, 92 - b), P(x + s * 6, 18), 16, 18), Rgba.Shade(core, sh), 6);
            Shard(P(x + s * 6 - 14, 8), 30, 12, V.Deg(20), Rgba.Shade(cry, sh));
            Shard(P(x - 2, 60 - b), 30, 10, V.Deg(110), Rgba.Shade(cry, sh));
        }
        k.Part(k.X.Polygon(6, P(-36, 100 - b), P(36, 100 - b), P(46, 168 - b), P(10, 196 - b), P(-40, 176 - b)), core, 14);
        // These shards are painted over the core, so their bases look embedded in it. They start
        // inside its outline and do not lean with a strike, as the core does not either.
        Shard(P(-30, 170 - b), 70, 18, V.Deg(105), cry, 10);
        Shard(P(-6, 182 - b), 56, 14, V.Deg(80), lightC, 8);
        Shard(P(-40, 150 - b), 54, 14, V.Deg(150), Rgba.Shade(cry, 0.15f), 8);
        Shard(P(30, 180 - b), 40, 12, V.Deg(60), cry, 6);
        var gem = P(8, 140 - b);
        k.C.Glow(k.X.Circle(gem, 12), k.X.L(20), pal.EyeC.A(0.5f), 2f, additive: true);
        k.Part(k.X.Polygon(1, gem + P(0, 16), gem + P(12, 0), gem + P(0, -16), gem + P(-12, 0)), pal.EyeC, 4, 2.5f);
        var hc = P(26 + s * 6, 206 - b + r * 6);
        k.Part(k.X.Polygon(2, hc + P(-16, -14), hc + P(16, -12), hc + P(20, 8), hc + P(0, 26), hc + P(-16, 10)), lightC, 6);
        k.Eye(hc.X + 8, hc.Y, 6, 3, 0.1f);
        var shF = P(40, 168 - b);
        var handF = r > 0 ? P(40, 256) : P(56 + s * 62, 100 - b + s * 46 + ch * 34);
        k.Part(k.X.Capsule(shF, handF, 16, 14), core, 7);
        Shard(shF + P(-6, 4), 36, 14, V.Deg(70), cry, 6);
        // The blade follows the line from shoulder to hand, or points straight up when raised.
        // With no bob it hangs at about −77 degrees at rest and comes up to about −16 at Strike 1,
        // so it aims along the punch without a setting of its own.
        var fd = r > 0 ? V.Deg(90) : MathF.Atan2(handF.Y - shF.Y, handF.X - shF.X);
        // The base is set 6 back so that the blade grows out of the arm. Its tip is then 36 beyond
        // the hand, and the energy below sits 8 past the tip.
        Shard(handF - new Vector2(MathF.Cos(fd), MathF.Sin(fd)) * 6, 42, 18, fd, lightC, 8);
        if (ch > 0) k.Energy(handF.X + MathF.Cos(fd) * 44, handF.Y + MathF.Sin(fd) * 44, 11 * ch);
        if (r > 0) k.Energy(4, 276, 14 * r);
    }

    // 8: mushroom shaman with a lantern staff.
    private static void Shaman(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var cap = pal.BodyC;
        var spot = pal.Body2C;
        var robe = pal.AccentC;
        var stem = Rgba.Hex("#e9d9b4");
        // Staff behind the body in the back hand.
        var handB = P(-40, 110 - b + r * 60);
        // The staff is lifted as a whole: its foot and the hand rise by 60 at Raise 1, and the top
        // by 10 more. The lantern hangs from this point, and the raised energy at the end of the
        // method is placed on the lantern.
        var staffTop = handB + P(-6, 90 + r * 10);
        k.Part(k.X.Capsule(P(-34, 4 + r * 60), staffTop, 5, 4), Rgba.Hex("#6a4a2a"), 3);
        k.Part(k.X.Capsule(staffTop, staffTop + P(16, 10), 4, 2).Or(k.X.Capsule(staffTop, staffTop + P(-12, 14), 4, 2)), Rgba.Hex("#6a4a2a"), 2);
        var lantern = staffTop + P(2, -4);
        k.C.Glow(k.X.Circle(lantern, 8), k.X.L(18 + 10 * r), pal.EnergyC.A(0.55f), 2f, additive: true);
        k.Part(k.X.Circle(lantern, 9), Rgba.Mix(pal.EnergyC, BossKit.White, 0.4f), 3, 2.5f);
        foreach (var (x, sh) in new[] { (-16f, 0.3f), (18f, 0f) })
            k.Part(k.X.Ellipse(x + s * 8, 12, 20, 12), Rgba.Shade(stem, sh), 5);
        k.Part(k.X.Polygon(8, P(-44, 28), P(48 + s * 8, 28), P(34 + s * 8, 120 - b), P(-30, 120 - b)), robe, 14);
        for (var i = 0; i < 5; i++)
            k.Part(k.X.Polygon(1, P(-40 + i * 20, 32), P(-30 + i * 20, 14), P(-20 + i * 20, 32)), Rgba.Shade(robe, 0.2f), 2, 2.5f);
        k.Part(k.X.Capsule(P(-38, 104 - b), handB, 12, 10), Rgba.Shade(robe, 0.3f), 5);
        k.Part(k.X.Circle(handB, 9), Rgba.Shade(stem, 0.3f), 3);
        // Stem face under the cap: shadowed, with eyes and a root beard.
        var face = P(12 + s * 10, 138 - b);
        k.Part(k.X.Ellipse(face, 32, 30), stem, 8);
        // A half-clear ink band darkens the brow as if the cap threw a shadow. It goes over the
        // face and under the eyes, which stay bright.
        k.C.Fill(k.X.Ellipse(face + P(4, 10), 30, 14), CelStyle.Ink.A(0.35f));
        k.Eye(face.X + 12, face.Y + 6, 5, 3.5f);
        k.Eye(face.X + 26, face.Y + 5, 4, 3);
        for (var i = 0; i < 5; i++)
            k.Part(k.X.Capsule(face + P(-6 + i * 8, -18), face + P(-10 + i * 9, -44 - (i % 2) * 8), 4, 1.2f), Rgba.Hex("#7a5a3a"), 1, 2.5f);
        // The cap: a wide dome, cut flat underneath.
        var cc = P(6 + s * 12, 178 - b + r * 4);
        // The underside is made by cutting away a wider ellipse set 54 lower. The shape is kept in
        // a variable because the spots below are clipped to it.
        var dome = k.X.Ellipse(cc, 84, 54, -0.05f - s * 0.05f).Minus(k.X.Ellipse(cc + P(0, -54), 110, 40));
        k.Part(dome, cap, 16);
        // Offsets are from the cap's centre, so the spots travel with it. Each is cut to the dome,
        // so one placed near the rim ends at the edge instead of hanging over it.
        foreach (var (x, y, rr) in new[] { (-40f, 14f, 10f), (-8f, 32f, 12f), (30f, 22f, 9f), (54f, 6f, 7f), (-62f, -2f, 6f), (10f, 4f, 6f) })
            k.C.Fill(k.X.Ellipse(cc + P(x, y), rr, rr * 0.75f).And(dome), spot);
        k.Part(k.X.Ellipse(cc + P(0, -12), 76, 7), Rgba.Shade(cap, 0.5f), 3, 2.5f);
        // Front hand casting spores.
        var shF = P(26 + s * 8, 100 - b);
        var handF = r > 0 ? P(60, 190) : P(50 + s * 44, 84 - b + ch * 30 + s * 20);
        k.Part(k.X.Capsule(shF, handF, 11, 9), robe, 5);
        k.Part(k.X.Circle(handF, 10), stem, 4);
        if (ch > 0 || s > 0)
        {
            // The fixed seed puts the six spores in the same places relative to the hand in each
            // picture. Two numbers are drawn per spore, across and then up, so an extra draw in
            // the loop would shift those that follow.
            var rnd = new Random(11);
            for (var i = 0; i < 6; i++)
            {
                var q = k.X.P(handF + P(16 + (float)rnd.NextDouble() * 30, (float)rnd.NextDouble() * 30 - 15));
                k.C.Glow(q.X, q.Y, 7, pal.EnergyC.A(0.6f), 2f, additive: true);
                k.C.Fill(new Circle(q.X, q.Y, 2.2f), Rgba.Mix(pal.EnergyC, BossKit.White, 0.6f));
            }
            // Takes the larger of the two figures, so the ball has a full size in a channel and in
            // a strike and does not double when both are set.
            k.Energy(handF.X + 16, handF.Y, 9 * MathF.Max(ch, s));
        }
        if (r > 0) k.Energy(lantern.X, lantern.Y, 12 * r);
    }

    // 9: clockwork titan: brass boiler, furnace heart, gear shoulder, piston limbs.
    private static void Titan(BossKit k)
    {
        var pal = k.Pal;
        float b = k.Bob, s = k.Pose.Strike, r = k.Pose.Raise, ch = k.Pose.Channel;
        var brass = pal.BodyC;
        var iron = pal.Body2C;
        var copper = pal.AccentC;
        // The chimneys and their smoke come first so that the boiler covers their lower ends.
        foreach (var x in new[] { -34f, -18f })
        {
            k.Part(k.X.Box(P(x, 214 - b), 7, 22, 3), iron, 4);
            k.C.Glow(k.X.Circle(x, 244 - b, 4), k.X.L(10), Rgba.Hex("#9a8aa8").A(0.4f), 2f);
        }
        var shB = P(-42, 170 - b);
        var handB = r > 0 ? P(-40, 248) : P(-52, 92 - b + ch * 30);
        k.Part(k.X.Capsule(shB, handB, 11), Rgba.Shade(iron, 0.3f), 5);
        k.Part(k.X.Box(handB, 18, 16, 5), Rgba.Shade(copper, 0.3f), 6);
        foreach (var (x, sh) in new[] { (-22f, 0.3f), (24f, 0f) })
        {
            k.Part(k.X.Capsule(P(x, 96 - b), P(x + s * 6, 28), 12), Rgba.Shade(iron, sh), 5);
            k.Part(k.X.Box(P(x + s * 6, 58 - b * 0.5f), 15, 14, 4), Rgba.Shade(brass, sh), 5);
            k.Part(k.X.Box(P(x + 6 + s * 6, 12), 26, 11, 4), Rgba.Shade(copper, sh), 5);
        }
        k.Part(k.X.Box(P(0, 140 - b), 52, 56, 14), brass, 14);
        k.Part(k.X.Box(P(0, 92 - b), 38, 10, 4), iron, 4);
        foreach (var (x, y) in new[] { (-42f, 186f), (42f, 186f), (-42f, 94f), (42f, 94f), (-42f, 140f), (42f, 140f) })
            k.C.Fill(k.X.Circle(x, y - b, 3f), Rgba.Lit(brass, 0.5f));
        // Furnace window.
        var fc = P(10, 136 - b);
        // The furnace is built up in layers: iron frame, glow, hot window and then the bars, which
        // must come last to stand dark against the fire. Channel heats the window by raising its
        // share of white from 0.3 to 0.6.
        k.Part(k.X.Box(fc, 24, 20, 8), iron, 4);
        k.C.Glow(k.X.Box(fc, 18, 14, 6), k.X.L(12), pal.EnergyC.A(0.6f), 2f, additive: true);
        k.C.Fill(k.X.Box(fc, 18, 14, 6), Rgba.Mix(pal.EnergyC, BossKit.White, 0.3f + 0.3f * ch));
        for (var i = -1; i <= 1; i++) k.C.Fill(k.X.Box(fc + P(i * 10, 0), 1.8f, 14, 1), iron);
        // Head: a small dome with a visor.
        var hc = P(16 + s * 6, 212 - b + r * 4);
        // Cutting a box off the lower part of the ellipse leaves a dome with a flat base.
        k.Part(k.X.Ellipse(hc, 22, 18).Minus(k.X.Box(hc + P(0, -22), 30, 8, 1)), copper, 7);
        k.C.Fill(k.X.Box(hc + P(8, 0), 12, 3.5f, 3), Rgba.Hex("#0c0818"));
        k.Eye(hc.X + 10, hc.Y, 8, 2.2f);
        // Shoulder gear.
        var gc = P(32, 178 - b);
        var teeth = new Vector2[24];
        for (var i = 0; i < 24; i++)
        {
            var a = i / 24f * MathF.Tau + r * 0.3f;
            // Outer and inner points alternate 15 degrees apart, so 24 of them make 12 teeth. The
            // count has to stay even, or two outer points would meet where the outline closes.
            // Raise turns the gear by 0.3 radians at 1.
            var rr = i % 2 == 0 ? 26f : 20f;
            teeth[i] = gc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        k.Part(k.X.Polygon(1, teeth), Rgba.Shade(brass, 0.1f), 6);
        k.Part(k.X.Circle(gc, 8), iron, 3, 2.5f);
        var shF = P(36, 166 - b);
        var handF = r > 0 ? P(44, 252) : P(54 + s * 62, 98 - b + s * 44 + ch * 36);
        // The two halves overlap between 0.45 and 0.55 of the arm, and the thinner, lighter rod is
        // drawn second, so it looks as if it slides out of the cylinder as the arm gets longer.
        k.Part(k.X.Capsule(shF, Vector2.Lerp(shF, handF, 0.55f), 12), iron, 5);
        k.Part(k.X.Capsule(Vector2.Lerp(shF, handF, 0.45f), handF, 9), Rgba.Lit(iron, 0.2f), 4);
        var ang = r > 0 ? V.Deg(90) : MathF.Atan2(handF.Y - shF.Y, handF.X - shF.X);
        var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        var n = new Vector2(-d.Y, d.X);
        k.Part(k.X.Box(handF, 20, 16, 5, ang), copper, 6);
        // Half the gap between the finger tips. The fingers start 8 from the middle, so at 6 they
        // close inwards, and at a channel of 1 they spread to 12 around the energy, which floats 6
        // beyond the tips.
        var open = 6 + ch * 6;
        k.Part(k.X.Capsule(handF + d * 14 + n * 8, handF + d * 34 + n * open, 5, 2.5f), brass, 3);
        k.Part(k.X.Capsule(handF + d * 14 - n * 8, handF + d * 34 - n * open, 5, 2.5f), brass, 3);
        if (ch > 0) k.Energy(handF.X + d.X * 40, handF.Y + d.Y * 40, 11 * ch);
        if (r > 0) k.Energy(8, 276, 14 * r);
    }
}

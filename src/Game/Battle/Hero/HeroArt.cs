/*
 * Lists the atlas pictures for a run of hero ids and paints them: body frames, a framed portrait,
 * and each skill's icon in a square and a round form. Items checks the count, then Make yields
 * entries whose painters are callbacks drawing on the canvas they are given. Body frames go
 * through HeroFigure, while icons are built here from a plate, a glyph and a rim. Painting order
 * matters throughout, since later shapes cover earlier ones and each clip must come before the rim
 * that overlaps its edge.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Battle.Hero;

/// <summary>Hero frames, portraits and skill icons for every hero id.</summary>
internal static class HeroArt
{
    // Room around the figure for auras and flung limbs; trimming gives the margin back in the atlas.
    public const int FrameSize = 248;
    /// <summary>
    /// Canvas pixels, with y counted down from the top. The same point places the figure and sets
    /// the pivot, so both must move together or the hero will stand off its position.
    /// </summary>
    private const float FeetX = 108f, FeetY = 208f;
    /// <summary>
    /// The pivot is a fraction with y counted up from the bottom, hence the flip: (248 - 208) / 248
    /// is about 0.16.
    /// </summary>
    private static readonly Vector2 FeetPivot = new(FeetX / FrameSize, (FrameSize - FeetY) / FrameSize);

    /// <summary>The pictures of heroes 0 to <paramref name="heroCount"/> − 1; asking for a hero the art has no look for throws.</summary>
    public static IEnumerable<ArtItem> Items(int heroCount)
    {
        // Checked here rather than in Make, because an iterator's body does not run until it is
        // enumerated and the exception would surface late. A count equal to HeroLooks passes; zero
        // yields nothing.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(heroCount, ArtGroups.HeroLooks);
        return Make(heroCount);
    }

    private static IEnumerable<ArtItem> Make(int heroCount)
    {
        for (var id = 0; id < heroCount; id++)
        {
            var d = HeroDesign.For(id);
            // Runs from 0 for the first hero to 1 for the last, so with five heroes id 2 gets 0.5.
            // Changing the count therefore repaints the heroes in between. The guard avoids 0 / 0,
            // which would be NaN for a single hero.
            var power = heroCount <= 1 ? 0f : id / (float)(heroCount - 1);
            var hero = id;
            for (var f = 0; f < 4; f++)
            {
                var frame = f;
                // Seeds are 97 apart per hero and the offsets stop at 31, so no two body frames
                // share one: hero 0 uses 0 to 31, hero 1 starts at 97.
                yield return Frame(id, $"hero{id}.idle{f}", d, power, Pose.Idle(f), hero * 97 + f);
                yield return Frame(id, $"hero{id}.walk{f}", d, power, Pose.Walk(f), hero * 97 + 10 + f);
            }
            for (var k = 0; k < 5; k++) yield return Frame(id, $"hero{id}.cast{k}", d, power, Pose.Cast(k), hero * 97 + 20 + k);
            yield return Frame(id, $"hero{id}.gong", d, power, Pose.Gong(), hero * 97 + 30);
            yield return Frame(id, $"hero{id}.hurt", d, power, Pose.Hurt(), hero * 97 + 31);
            yield return new ArtItem($"hero{id}.icon", ArtGroups.HeroGroup, 128, 128, c => Portrait(c, d, power, hero)) { Trim = false };
            for (var k = 0; k < 5; k++)
            {
                // The callbacks below may run after the loop has moved on. A for variable is
                // shared by all its turns, so capturing k itself could paint the wrong skill.
                var skill = k;
                yield return new ArtItem($"hero{id}.skill{k}.show", ArtGroups.OfHero(id), 96, 96, c => SkillIcon(c, d.AuraC, skill, power, round: false)) { Trim = false };
                yield return new ArtItem($"hero{id}.skill{k}.use", ArtGroups.OfHero(id), 96, 96, c => SkillIcon(c, d.AuraC, skill, power, round: true)) { Trim = false };
            }
        }
    }

    // Each hero's frames and skill icons pack onto pages of their own, so a battle uploads only the heroes it shows;
    // the portraits stay together for the screens that list them all.
    private static ArtItem Frame(int id, string name, HeroDesign d, float power, Pose pose, int seed) =>
        new(name, ArtGroups.OfHero(id), FrameSize, FrameSize, c => HeroFigure.Paint(c, d, power, pose, new Xf(FeetX, FeetY), seed))
        {
            // Every frame shares this pivot, so changing pose does not shift the feet. Only idle0
            // is left out of the cut to visible pixels.
            Pivot = FeetPivot,
            CutToVisible = !name.EndsWith(".idle0", StringComparison.Ordinal),
        };

    /// <summary>
    /// The figure's origin sits at y = 216, far below the 128-pixel canvas, and is enlarged, so
    /// only its upper part shows in the disc.
    /// </summary>
    private static void Portrait(Canvas c, HeroDesign d, float power, int seed)
    {
        const float cx = 64, cy = 64, r = 57;
        var aura = d.AuraC;
        var dusk = new Gradient((0f, Rgba.Mix(Rgba.Hex("#5a3a8a"), aura, 0.35f)), (0.7f, Rgba.Hex("#2a1b4e")), (1f, Rgba.Hex("#160f2e")));
        c.Fill(new Circle(cx, cy, r), new RadialGradient(cx, cy - 10, r * 1.1f, dusk));
        c.Glow(new Circle(cx, cy - 4, 16), 40, aura.A(0.35f + 0.3f * power), 2f, additive: true);

        // Painted straight over the backdrop disc, then everything is cut to the frame's opening.
        HeroFigure.Paint(c, d, power, Pose.Portrait(), new Xf(56, 216, 1.45f), seed, aura: false);
        // Must come before the frame, whose rings reach r + 5 and would be cut away by this clip
        // at r - 1.
        c.KeepInside(new Circle(cx, cy, r - 1));

        RoundFrame(c, cx, cy, r, aura);
    }

    /// <summary>Ink, gold and energy rings: the frame every hero portrait and round icon shares.</summary>
    internal static void RoundFrame(Canvas c, float cx, float cy, float r, Vector4 aura)
    {
        var gold = Rgba.Hex("#f2c866");
        // Ink goes down first and widest; the gold stops 2 pixels short of it, which leaves a dark
        // outer edge.
        c.Fill(new Circle(cx, cy, r + 5).Hollow(9), CelStyle.Ink);
        c.Fill(new Circle(cx, cy, r + 3).Hollow(5), new LinearGradient(0, cy - r, 0, cy + r, new Gradient((0f, Rgba.Lit(gold, 0.6f)), (0.5f, gold), (1f, Rgba.Shade(gold, 0.7f)))));
        c.Stroke(new Circle(cx, cy, r - 1), 1.5f, Rgba.Mix(aura, new Vector4(1, 1, 1, 1), 0.5f).A(0.8f));
    }

    internal static readonly Vector4 Hot = new(1, 1, 1, 1);

    /// <summary>
    /// Expects a 96 by 96 canvas, as every coordinate is fixed around the centre at 48. The round
    /// flag changes the plate, clip and rim, while the glyph stays the same in both forms.
    /// </summary>
    public static void SkillIcon(Canvas c, Vector4 aura, int skill, float power, bool round)
    {
        const float cx = 48, cy = 48;
        var dark = new Gradient((0f, Rgba.Mix(Rgba.Hex("#3a2a6a"), aura, 0.18f)), (1f, Rgba.Hex("#130c28")));
        if (round)
        {
            c.Fill(new Circle(cx, cy, 44), new RadialGradient(cx, cy - 8, 50, new Gradient((0f, Rgba.Mix(Rgba.Hex("#4a3680"), aura, 0.35f)), (1f, Rgba.Hex("#170f33")))));
        }
        else
        {
            c.Fill(new RoundRect(cx, cy, 44, 44, 14), new LinearGradient(0, 4, 0, 92, dark));
        }
        c.Glow(new Circle(cx, cy, 6), 38, aura.A(0.28f + 0.2f * power), 2f, additive: true);

        Glyph(c, aura, skill);
        // Glows and beams run past the plate, some even past the canvas. The clip sits one pixel
        // inside the plate's edge, and the rim drawn afterwards hides the seam.
        if (round) c.KeepInside(new Circle(cx, cy, 43));
        else c.KeepInside(new RoundRect(cx, cy, 43, 43, 13));

        var gold = Rgba.Hex("#f2c866");
        var rim = Rgba.Mix(gold, aura, 0.3f);
        if (round)
        {
            c.Fill(new Circle(cx, cy, 46).Hollow(6), CelStyle.Ink);
            c.Fill(new Circle(cx, cy, 44.5f).Hollow(3), rim);
        }
        else
        {
            c.Fill(new RoundRect(cx, cy, 46, 46, 16).Hollow(6), CelStyle.Ink);
            c.Fill(new RoundRect(cx, cy, 44.5f, 44.5f, 14.5f).Hollow(3), rim);
            // Corner studs mark the roster card.
            foreach (var (x, y) in new[] { (12f, 12f), (84f, 12f), (12f, 84f), (84f, 84f) })
                c.Fill(new Circle(x, y, 2.2f), Rgba.Lit(rim, 0.5f));
        }
    }

    /// <summary>
    /// Skills 0 to 3 have their own drawing; 4 and any other number fall to the default orb.
    /// Colours go from aura through mid, 45% of the way to white, to pure white at the core.
    /// </summary>
    private static void Glyph(Canvas c, Vector4 aura, int skill)
    {
        var mid = Rgba.Mix(aura, Hot, 0.45f);
        switch (skill)
        {
            case 0:
                Comet(c, 18, 74, 62, 34, 11, aura, mid);
                break;
            case 1:
                Comet(c, 10, 58, 50, 26, 9, aura, mid);
                Comet(c, 32, 84, 72, 52, 9, aura, mid);
                break;
            case 2:
                {
                    // Laser: a hairline of light from a hand-sized flare.
                    c.Glow(new Capsule(16, 48, 96, 48, 2, 2), 12, aura.A(0.7f), 2f, additive: true);
                    // Both strokes end at x = 96, the canvas edge, so after clipping the beam
                    // seems to leave the icon.
                    c.Fill(new Capsule(16, 48, 96, 48, 4.5f, 3.5f), mid);
                    c.Fill(new Capsule(16, 48, 96, 48, 2f, 1.5f), Hot);
                    Star(c, 20, 48, 20, aura, mid);
                    break;
                }
            case 3:
                {
                    c.Glow(new Capsule(30, 48, 100, 48, 14, 16), 14, aura.A(0.7f), 2f, additive: true);
                    c.Fill(new Capsule(30, 48, 100, 48, 13, 15), aura);
                    c.Fill(new Capsule(30, 48, 100, 48, 8, 9), mid);
                    c.Fill(new Capsule(30, 48, 100, 48, 3.5f, 4), Hot);
                    // Painted last to cover the blunt start of the beam.
                    c.Energy(28, 48, 17, aura, mid, Hot);
                    break;
                }
            default:
                {
                    c.Energy(48, 44, 22, aura, mid, Hot);
                    // Drawn after the ball, so the tilted orbit passes in front of it.
                    c.Stroke(new Ellipse(48, 44, 34, 11, -0.35f), 3f, mid.A(0.85f));
                    c.Fill(new Circle(20, 50, 3.5f), Hot);
                    c.Fill(new Circle(78, 36, 3f), Hot);
                    c.Fill(new Ellipse(48, 84, 18, 6), CelStyle.Ink.A(0.35f));
                    break;
                }
        }
    }

    /// <summary>
    /// Runs from the thin tail at x0, y0 to the head at x1, y1. The bright inner streak starts 30%
    /// along: for skill 0 that is about (31, 62) on the way from (18, 74) to (62, 34). The energy
    /// ball comes last, over both streak ends.
    /// </summary>
    private static void Comet(Canvas c, float x0, float y0, float x1, float y1, float r, Vector4 aura, Vector4 mid)
    {
        c.Glow(new Capsule(x0, y0, x1, y1, 1, r * 0.8f), r, aura.A(0.55f), 2f, additive: true);
        c.Fill(new Capsule(x0, y0, x1, y1, 1.5f, r * 0.75f), aura.A(0.9f));
        c.Fill(new Capsule(x0 + (x1 - x0) * 0.3f, y0 + (y1 - y0) * 0.3f, x1, y1, 1f, r * 0.45f), mid);
        c.Energy(x1, y1, r, aura, mid, Hot);
    }

    /// <summary>
    /// The upright arm is 0.7 of the level one, so r = 20 spans 40 pixels across and 28 down,
    /// before the rounded ends.
    /// </summary>
    internal static void Star(Canvas c, float x, float y, float r, Vector4 aura, Vector4 mid)
    {
        c.Glow(x, y, r * 1.2f, aura.A(0.6f), 2f, additive: true);
        c.Fill(new Capsule(x - r, y, x + r, y, 2.6f, 2.6f), mid);
        c.Fill(new Capsule(x, y - r * 0.7f, x, y + r * 0.7f, 2.2f, 2.2f), mid);
        c.Fill(new Circle(x, y, r * 0.3f), Hot);
    }
}

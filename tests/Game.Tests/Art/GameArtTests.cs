/*
 * Inspects the game's painted sprites pixel by pixel and rectangle by rectangle. One shared build
 * paints the art and fills a catalog and a book; the tests look sprites up by name there and read
 * them through At, which maps sprite-local coordinates, row 0 at the top, to texture pixels. The
 * small measuring helpers turn a sprite into numbers such as a mean colour or an alpha sum, and
 * the tests compare those with limits. Tests that need other counts, a second painting or raw
 * canvases make their own, so the shared build is only read.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Battle;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Canvas = Emberfist.Art.Canvas;

namespace Emberfist.Tests.Art;

/// <summary>One full build of the game's art, shared by the tests that inspect it.</summary>
public sealed class BuiltArt
{
    /// <summary>
    /// Build both fills the catalog it is given and returns the book, so the two properties
    /// describe the same painting. xUnit makes one fixture for the whole test class, which means a
    /// test that changed either object would affect the tests run after it.
    /// </summary>
    public BuiltArt()
    {
        Catalog = new ContentCatalog();
        Book = GameArt.Build(Catalog);
    }

    public ContentCatalog Catalog { get; }
    public ArtBook Book { get; }

    /// <summary>
    /// Lists the names lazily from the two counts: 26 per hero (8 idle and walk, 15 for the five
    /// skills, 3 single poses), 6 per boss, then the shared names, which do not depend on the
    /// counts. Ids start at 0, so a count of 2 gives hero0 and hero1. A new sprite that the game
    /// looks up by name has to be added here to be checked.
    /// </summary>
    public static IEnumerable<string> ExpectedNames(int heroes, int bosses)
    {
        for (var id = 0; id < heroes; id++)
        {
            var h = $"hero{id}.";
            for (var f = 0; f < 4; f++) { yield return h + "idle" + f; yield return h + "walk" + f; }
            for (var k = 0; k < 5; k++)
            {
                yield return h + "cast" + k;
                yield return $"{h}skill{k}.show";
                yield return $"{h}skill{k}.use";
            }
            yield return h + "gong";
            yield return h + "hurt";
            yield return h + "icon";
        }
        for (var k = 0; k < bosses; k++)
        {
            foreach (var f in new[] { "idle0", "idle1", "attack0", "attack1", "attack2", "windup" }) yield return $"boss{k}.{f}";
        }
        foreach (var n in new[]
        {
            "boss.hpbar.back", "boss.hpbar.fill",
            "proj.hero.shot", "proj.hero.laser.arming", "proj.hero.laser.armed", "proj.hero.beam", "proj.hero.orb",
            "proj.boss.shot", "proj.boss.laser.arming", "proj.boss.laser.armed",
            "fx.shield", "fx.absorb", "fx.zento", "fx.hand", "fx.upgrade",
            "item.coin", "item.hp", "item.ki", "item.hpki", "item.shield",
            "bg0", "bg1", "bg2", "bg3", "bg.home",
            "ui.panel", "ui.button", "ui.button.green", "ui.button.red", "ui.round", "ui.bar.frame", "ui.bar.hp", "ui.bar.ki",
            "ui.icon.coin", "ui.icon.gem", "ui.icon.bean", "ui.icon.lock", "ui.icon.pause", "ui.icon.play", "ui.icon.back",
            "ui.icon.settings", "ui.icon.hero", "ui.icon.star", "ui.reddot", "ui.icon.upgrade", "ui.toast", "ui.portrait.frame",
            "ui.skill.frame", "ui.slider.track", "ui.slider.handle", "ui.victory", "ui.defeat", "ui.win0", "ui.win1", "ui.win2",
            "ui.white",
        }) yield return n;
        for (var f = 0; f < 4; f++)
        {
            yield return "fx.hit.small" + f;
            yield return "fx.hit.beam" + f;
            yield return "fx.heal" + f;
        }
        for (var f = 0; f < 6; f++) yield return "fx.die" + f;
        foreach (var p in new[] { "coin", "hp", "ki", "hpki" })
            for (var f = 0; f < 3; f++) yield return $"fx.pickup.{p}{f}";
    }
}

public sealed class GameArtTests(BuiltArt art) : IClassFixture<BuiltArt>
{
    /// <summary>
    /// The offset is added to the sprite's corner in its texture with no range check, so a
    /// coordinate outside the sprite would read whatever lies next to it on the page. Callers must
    /// stay within the source width and height.
    /// </summary>
    private static Color At(Sprite s, int x, int yFromTop) => s.Texture.GetPixel(s.Source.X + x, s.Source.Y + yFromTop);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_victory_pictures_show_the_hero_in_colour_not_as_a_dark_shape(int k)
    {
        var s = art.Catalog.Sprite($"ui.win{k}");
        int dark = 0, inside = 0;
        for (var y = 0; y < s.Source.Height; y++)
            for (var x = 0; x < s.Source.Width; x++)
            {
                var dx = x - s.Source.Width / 2f;
                var dy = y - s.Source.Height / 2f;
                // Only a disc of radius 100 pixels around the centre is judged, so the edges of
                // the picture do not count. An offset of (100, 0) is still in, while (100, 1) is
                // out.
                if (dx * dx + dy * dy > 100f * 100f) continue;
                inside++;
                var c = At(s, x, y);
                // The flat shade of a figure painted as a silhouette: deep violet, nearly black.
                if (Math.Abs(c.R - 26) < 14 && Math.Abs(c.G - 18) < 14 && Math.Abs(c.B - 51) < 14) dark++;
            }
        // The limit is an integer division: with 31400 pixels inside the disc, fewer than 1570 may
        // be dark. If no pixel were inside, 0 < 0 would fail as well, so an empty picture cannot
        // pass.
        Assert.True(dark < inside / 20, $"ui.win{k}: {dark} of {inside} pixels are near black");
    }

    [Fact]
    public void Every_name_the_tables_and_scenes_use_is_registered()
    {
        // Collecting the absent names in a list makes a failure show them together instead of
        // stopping at the first.
        var missing = BuiltArt.ExpectedNames(ArtGroups.HeroLooks, ArtGroups.BossLooks).Where(n => !art.Catalog.HasSprite(n)).ToList();

        Assert.Empty(missing);
        // Equal counts catch a sprite that is in the book but was not registered, or the reverse,
        // even when its name is not in the expected list.
        Assert.Equal(art.Book.Sprites.Count, art.Catalog.SpriteNames.Count);
    }

    [Fact]
    public void Fewer_heroes_and_bosses_register_only_those()
    {
        var catalog = new ContentCatalog();
        GameArt.Build(catalog, heroCount: 2, bossKinds: 1);

        // The checks sit on both sides of the limit: the last skill of hero1 must exist while the
        // first frame of hero2 must not, and likewise for boss0 and boss1.
        Assert.True(catalog.HasSprite("hero1.skill4.use"));
        Assert.False(catalog.HasSprite("hero2.idle0"));
        Assert.True(catalog.HasSprite("boss0.windup"));
        Assert.False(catalog.HasSprite("boss1.idle0"));
    }

    [Fact]
    public void A_hero_or_boss_past_the_designs_is_a_fault_not_a_copy_of_another()
    {
        // Items takes a count and For takes an index, so the first bad values differ: HeroLooks is
        // a valid count but already one past the last index. The result of Items is not enumerated
        // here, so the count has to be checked at the call itself, not on the first step of a lazy
        // iterator.
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroArt.Items(ArtGroups.HeroLooks + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => BossArt.Items(ArtGroups.BossLooks + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroDesign.For(ArtGroups.HeroLooks));
        Assert.Throws<ArgumentOutOfRangeException>(() => HeroDesign.For(-1));
        Assert.Same(HeroDesign.All[^1], HeroDesign.For(ArtGroups.HeroLooks - 1));
    }

    [Fact]
    public void Sprites_lie_inside_their_texture_and_never_overlap_one_another()
    {
        // Rectangles are compared only within one texture, since sprites on different pages may
        // well have the same coordinates.
        foreach (var group in art.Book.Sprites.Values.GroupBy(s => s.Texture))
        {
            var list = group.ToList();
            var tex = group.Key;
            foreach (var s in list)
            {
                var r = s.Source;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0 && r.X + r.Width <= tex.Width && r.Y + r.Height <= tex.Height,
                    $"{s.Name} {r} leaves {tex.Name} {tex.Width}x{tex.Height}");
            }
            // Starting j after i compares each pair once and keeps a sprite from being compared
            // with itself.
            for (var i = 0; i < list.Count; i++)
                for (var j = i + 1; j < list.Count; j++)
                {
                    RectInt a = list[i].Source, b = list[j].Source;
                    // The comparisons are strict, so sprites that merely touch do not overlap:
                    // with a at X 0 and width 10 and b at X 10, b.X < a.X + a.Width is 10 < 10,
                    // which is false.
                    var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, $"{list[i].Name} and {list[j].Name} overlap in {tex.Name}");
                }
        }
    }

    [Fact]
    public void Atlas_pages_stay_within_2048_px_and_world_sprites_draw_one_to_one_at_720p()
    {
        Assert.All(art.Book.Images, i => Assert.True(i.Width <= 2048 && i.Height <= 2048, i.Name));
        foreach (var (name, s) in art.Book.Sprites)
        {
            // The plain white sprite has its own scale and is checked below by its world size of
            // one unit by one. The others share 72 pixels per unit, at which a picture 720 pixels
            // high is 10 units tall.
            if (name == "ui.white") continue;
            Assert.Equal(72f, s.PixelsPerUnit);
        }
        Assert.Equal(new Vector2(1, 1), art.Catalog.Sprite("ui.white").WorldSize);
    }

    [Theory]
    [InlineData("bg0")]
    [InlineData("bg1")]
    [InlineData("bg2")]
    [InlineData("bg3")]
    public void Backdrop_panels_join_seamlessly_at_their_left_and_right_edges(string name)
    {
        var s = art.Catalog.Sprite(name);
        Assert.Equal((1280, 720), (s.Source.Width, s.Source.Height));

        // The step from the last column round to the first must be no bigger than ordinary steps inside the picture.
        var seam = ColumnStep(s, s.Source.Width - 1, 0);
        // Samples 63 neighbouring column pairs, from 19|20 to 1259|1260, and sorts their steps.
        // Index 63 * 9 / 10 = 56 then picks a value near the 90th percentile, so a few sharp edges
        // in the picture do not set the scale.
        var inner = Enumerable.Range(1, 63).Select(k => ColumnStep(s, k * 20 - 1, k * 20)).OrderBy(v => v).ToList();
        var typical = inner[inner.Count * 9 / 10];
        // The added 0.5 keeps a very smooth picture, whose inner steps are near zero, from failing
        // over a rounding difference. A typical step of 2 allows a seam of up to 3.5.
        Assert.True(seam <= typical * 1.5 + 0.5, $"seam step {seam:F2} against a typical inner step of {typical:F2}");
        Assert.True(Opaque(s), $"{name} has holes");
    }

    /// <summary>
    /// Averages the absolute red, green and blue differences of two columns over the rows and the
    /// three channels, ignoring alpha. Columns that differ by 3 in red alone give 3 / 3 = 1.
    /// </summary>
    private static double ColumnStep(Sprite s, int xa, int xb)
    {
        double sum = 0;
        for (var y = 0; y < s.Source.Height; y++)
        {
            Color a = At(s, xa, y), b = At(s, xb, y);
            sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        }
        return sum / (3.0 * s.Source.Height);
    }

    /// <summary>
    /// Looks at a grid of every seventh row and column, which for a 1280 by 720 backdrop means 183
    /// * 103 reads instead of more than 900,000, and stops at the first pixel that is not fully
    /// opaque.
    /// </summary>
    private static bool Opaque(Sprite s)
    {
        for (var y = 0; y < s.Source.Height; y += 7)
            for (var x = 0; x < s.Source.Width; x += 7)
                if (At(s, x, y).A != 255) return false;
        return true;
    }

    [Theory]
    [InlineData("hero0.idle0")]
    [InlineData("hero3.walk2")]
    [InlineData("hero9.cast1")]
    [InlineData("hero15.gong")]
    [InlineData("hero20.hurt")]
    [InlineData("hero20.cast3")]
    public void A_hero_frame_stands_on_its_feet_pivot_and_leaves_its_corners_clear(string name)
    {
        var s = art.Catalog.Sprite(name);
        // The range is in world units; at 72 pixels per unit it comes to roughly 137 to 245
        // pixels.
        Assert.InRange(s.WorldSize.Y, 1.9f, 3.4f);

        // Feet: something solid just above the pivot.
        var px = (int)(s.Pivot.X * s.Source.Width);
        // The pivot's Y is a fraction measured from the bottom while pixel rows count from the
        // top, hence 1 - Pivot.Y. A pivot of 0.25 in a picture 200 high lands on row 150.
        var feetRow = (int)((1f - s.Pivot.Y) * s.Source.Height);
        var solid = 0;
        // The window is 7 rows by 41 columns, 287 pixels at most, and more than 20 of them must be
        // solid. It starts two rows above the pivot row, so a soft edge at the very bottom does
        // not matter.
        for (var dy = 2; dy <= 8; dy++)
            for (var dx = -20; dx <= 20; dx++)
            {
                int x = px + dx, y = feetRow - dy;
                // The x test keeps the window from reading a neighbouring picture when the pivot
                // is near a side. The row needs only its upper limit tested, because it is moved
                // up from the pivot row.
                if (x >= 0 && x < s.Source.Width && y >= 0 && At(s, x, y).A >= 250) solid++;
            }
        Assert.True(solid > 20, $"{name}: only {solid} solid pixels at the feet");

        int w = s.Source.Width - 1, h = s.Source.Height - 1;
        // Corners may hold a trace of glow, so the limit is an alpha of 40 and not zero.
        Assert.All(new[] { At(s, 0, 0), At(s, w, 0), At(s, 0, h), At(s, w, h) }, c => Assert.True(c.A < 40, $"{name} corner alpha {c.A}"));
    }

    [Fact]
    public void Heroes_are_distinct_and_higher_ids_carry_more_light()
    {
        var idle = Enumerable.Range(0, ArtGroups.HeroLooks).Select(i => art.Catalog.Sprite($"hero{i}.idle0")).ToList();
        var looks = idle.Select(Signature).ToList();
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
                Assert.True(Distance(looks[i], looks[j]) > 12, $"hero{i} and hero{j} look alike");

        // Aura: the glowing, half-clear halo grows with the id.
        var first = idle.Take(5).Average(Halo);
        // Compares group averages, heroes 0 to 4 against 16 and up, so a single hero may break the
        // trend. A first average of 500 pixels demands a last one above 1200. Average throws on an
        // empty sequence, so there must be more than 16 looks.
        var last = idle.Skip(16).Average(Halo);
        Assert.True(last > first * 2 + 200, $"halo {first:F0} px for the first heroes, {last:F0} px for the last");
    }

    /// <summary>
    /// Returns six numbers, red, green and blue for each of two bands, and leaves the bottom third
    /// unread. Pixels with alpha below 200 are skipped so that the aura and the clear background do
    /// not pull the colours together. In a picture 200 high the bands are rows 0 to 65 and 66 to
    /// 132.
    /// </summary>
    private static double[] Signature(Sprite s)
    {
        // Mean colour of the top third (hair, head) and the middle third (outfit).
        var sig = new double[6];
        for (var band = 0; band < 2; band++)
        {
            double r = 0, g = 0, b = 0, n = 0;
            for (var y = s.Source.Height * band / 3; y < s.Source.Height * (band + 1) / 3; y++)
                for (var x = 0; x < s.Source.Width; x++)
                {
                    var c = At(s, x, y);
                    if (c.A < 200) continue;
                    r += c.R; g += c.G; b += c.B; n++;
                }
            // A band without solid pixels gives 0 instead of the NaN that dividing by zero would
            // bring, which would spoil the distance.
            sig[band * 3] = r / Math.Max(n, 1); sig[band * 3 + 1] = g / Math.Max(n, 1); sig[band * 3 + 2] = b / Math.Max(n, 1);
        }
        return sig;
    }

    /// <summary>
    /// Straight-line distance between two signatures. If all six means differ by 5 the result is
    /// the root of 150, about 12.2, just over the limit of 12 that the caller sets.
    /// </summary>
    private static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    /// <summary>
    /// Counts pixels with alpha from 9 to 199, just the ones below the level Signature accepts, so
    /// body pixels and nearly clear ones are left out.
    /// </summary>
    private static double Halo(Sprite s)
    {
        var n = 0;
        for (var y = 0; y < s.Source.Height; y++)
            for (var x = 0; x < s.Source.Width; x++)
            {
                var c = At(s, x, y);
                if (c.A is > 8 and < 200) n++;
            }
        return n;
    }

    [Fact]
    public void Bosses_stand_taller_than_heroes_and_strike_toward_the_hero_on_their_left()
    {
        var hero = art.Catalog.Sprite("hero0.idle0").WorldSize.Y;
        for (var k = 0; k < ArtGroups.BossLooks; k++)
        {
            var idle = art.Catalog.Sprite($"boss{k}.idle0");
            var strike = art.Catalog.Sprite($"boss{k}.attack0");
            Assert.InRange(idle.WorldSize.Y, 2.5f, 3.7f);
            Assert.True(idle.WorldSize.Y > hero, $"boss{k} is no taller than a hero");
            // Reach to the left of the feet: the strike must land further toward the hero than the rest pose.
            float Reach(Sprite s) => s.Pivot.X * s.Source.Width;
            // Pivot X times width is the number of pixels left of the feet, which stays comparable
            // between frames of different widths. A pivot of 0.5 in 200 pixels gives 100 and one
            // of 0.6 in 240 gives 144, a gain of 44 where more than 6 is required.
            Assert.True(Reach(strike) > Reach(idle) + 6, $"boss{k} strikes {Reach(strike):F0} px left of its feet, rests at {Reach(idle):F0}");
        }
    }

    [Fact]
    public void Hero_light_is_warm_and_cyan_while_boss_light_is_magenta()
    {
        var hero = MeanGlow(art.Catalog.Sprite("proj.hero.shot"));
        var boss = MeanGlow(art.Catalog.Sprite("proj.boss.shot"));

        Assert.True(hero.G > hero.B * 0.8, $"hero shot {hero}");
        // Both red and blue must beat green by 30 percent: with green at 100, each has to be above
        // 130. A shot strong in only one of them fails.
        Assert.True(boss.B > boss.G * 1.3 && boss.R > boss.G * 1.3, $"boss shot {boss}");
    }

    /// <summary>
    /// Weights each colour by its alpha, so faint edges count little and clear pixels count
    /// nothing. A wholly clear sprite would give 0 / 0 = NaN, and since comparisons with NaN are
    /// false the caller's checks would then fail.
    /// </summary>
    private static (double R, double G, double B) MeanGlow(Sprite s)
    {
        double r = 0, g = 0, b = 0, n = 0;
        for (var y = 0; y < s.Source.Height; y++)
            for (var x = 0; x < s.Source.Width; x++)
            {
                var c = At(s, x, y);
                r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; n += c.A;
            }
        return (r / n, g / n, b / n);
    }

    [Theory]
    [InlineData("proj.hero.laser.armed", true)]
    [InlineData("proj.hero.laser.arming", true)]
    [InlineData("proj.hero.beam", true)]
    [InlineData("proj.boss.laser.armed", false)]
    [InlineData("proj.boss.laser.arming", false)]
    public void Beams_start_at_their_pivot_and_run_away_from_it(string name, bool towardPlusX)
    {
        var s = art.Catalog.Sprite(name);
        Assert.Equal(towardPlusX ? 0f : 1f, s.Pivot.X);
        Assert.Equal(0.5f, s.Pivot.Y);
        var mid = s.Source.Height / 2;
        // Picks the column six pixels in from the pivot's edge on either side: in a sprite 100
        // wide that is column 6 or column 93, which mirror each other.
        var near = towardPlusX ? 6 : s.Source.Width - 7;
        Assert.True(At(s, near, mid).A > 100, $"{name} is empty at its pivot end");
    }

    [Fact]
    public void An_arming_laser_is_thin_and_dim_and_an_armed_one_is_thick_and_bright()
    {
        foreach (var who in new[] { "hero", "boss" })
        {
            var arming = art.Catalog.Sprite($"proj.{who}.laser.arming");
            var armed = art.Catalog.Sprite($"proj.{who}.laser.armed");
            Assert.True(Ink(armed) > Ink(arming) * 4, who);
            var x = arming.Source.Width / 2;
            var thick = Enumerable.Range(0, armed.Source.Height).Count(y => At(armed, x, y).A > 128);
            // Takes the fullest row within the 40 middle columns of the arming laser. An unbroken
            // line would fill all 40, so a result below 40 proves a gap in every row. The window
            // reaches 20 columns left of the middle, so the sprite must be at least 40 wide.
            var thin = Enumerable.Range(0, arming.Source.Height).Max(y => Enumerable.Range(x - 20, 40).Count(xx => At(arming, xx, y).A > 128));
            Assert.True(thick >= 12, $"{who} armed beam is {thick} px thick");
            Assert.True(thin < 40, $"{who} arming laser is solid, not dashed");
        }
    }

    /// <summary>
    /// The alpha sum grows with both area and opacity, so one number covers thin against thick and
    /// dim against bright.
    /// </summary>
    private static double Ink(Sprite s)
    {
        double sum = 0;
        for (var y = 0; y < s.Source.Height; y++)
            for (var x = 0; x < s.Source.Width; x++) sum += At(s, x, y).A;
        return sum;
    }

    [Fact]
    public void Nine_slice_skins_keep_room_for_a_stretched_middle()
    {
        foreach (var name in new[] { "ui.panel", "ui.button", "ui.button.green", "ui.button.red", "ui.bar.frame", "ui.bar.hp", "ui.bar.ki", "ui.toast", "ui.slider.track" })
        {
            var s = art.Catalog.Sprite(name);
            var b = s.Border;
            Assert.True(b != Vector4.Zero, $"{name} has no border");
            // The left and right borders must leave at least some width to stretch, but the top
            // and bottom ones may use up the full height, as for a bar stretched only sideways.
            // Borders of 20 and 20 in 40 pixels fail across and pass upright.
            Assert.True(b.X + b.Z < s.Source.Width && b.Y + b.W <= s.Source.Height, $"{name} border {b} leaves no middle in {s.Source}");
        }
    }

    [Fact]
    public void Every_picture_is_painted_inside_the_box_its_dry_run_measured()
    {
        // A picture painted outside its measured box would be cut off in the atlas.
        var items = HeroArt.Items(ArtGroups.HeroLooks).Concat(BossArt.Items(ArtGroups.BossLooks)).Concat(EffectArt.Items()).Concat(ItemArt.Items()).Concat(UiArt.Items())
            .Where(i => i.Trim).ToList();
        var bad = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Pictures are painted on several threads, each with its own pair of canvases, so the
        // findings go into a concurrent bag and are asserted once at the end.
        Parallel.ForEach(items, it =>
        {
            // The measuring canvas records the touched area in Dirty, while the second one holds
            // real pixels whose bounds can be compared with it. The same Paint must therefore draw
            // alike on both.
            using var dry = new Canvas(it.Width, it.Height, measure: true);
            it.Paint(dry);
            using var real = new Canvas(it.Width, it.Height);
            it.Paint(real);
            var tight = real.ContentBounds();
            var box = dry.Dirty;
            if (tight.IsEmpty) return;
            // Only containment is required: a measured box larger than the visible picture is
            // fine, but one pixel beyond any side is reported.
            if (tight.X0 < box.X0 || tight.Y0 < box.Y0 || tight.X1 > box.X1 || tight.Y1 > box.Y1) bad.Add($"{it.Name}: painted {tight}, measured {box}");
        });

        Assert.Empty(bad);
    }

    [Fact]
    public void Pictures_cut_to_their_visible_pixels_keep_no_clear_margin_and_body_frames_keep_their_size()
    {
        // Soft glows measure wider than they show; the clear rows and columns they leave are cut away.
        var all = HeroArt.Items(ArtGroups.HeroLooks).Concat(BossArt.Items(ArtGroups.BossLooks)).Concat(EffectArt.Items()).Concat(ItemArt.Items()).Concat(UiArt.Items()).ToList();
        var trimmed = all.Where(i => i.Trim && i.CutToVisible && i.Group != null).Select(i => i.Name).ToList();
        var loose = new List<string>();
        foreach (var name in trimmed)
        {
            var s = art.Catalog.Sprite(name);
            int w = s.Source.Width, h = s.Source.Height;
            // A sprite of a single pixel has no margin left to cut, so it is passed over even if
            // that pixel is clear.
            if (w * h <= 1) continue;
            // Walks n pixels from a start point in steps of (dx, dy) and returns true at the first
            // one that is not fully clear, so one function serves rows and columns alike.
            bool Shows(int x0, int y0, int dx, int dy, int n)
            {
                for (var k = 0; k < n; k++)
                    if (At(s, x0 + dx * k, y0 + dy * k).A != 0) return true;
                return false;
            }
            // Tests the top row, bottom row, left column and right column in turn; a single edge
            // with nothing visible marks the picture as loose.
            if (!Shows(0, 0, 1, 0, w) || !Shows(0, h - 1, 1, 0, w) || !Shows(0, 0, 0, 1, h) || !Shows(w - 1, 0, 0, 1, h)) loose.Add($"{name} {s.Source}");
        }

        Assert.Empty(loose);
        // Without a least count the loop above would pass on an empty list if the filter stopped
        // matching.
        Assert.True(trimmed.Count > 300, $"{trimmed.Count} trimmed pictures");
        // Body boxes are sized from the idle frames, so those keep the box their dry run measured.
        Assert.DoesNotContain(trimmed, n => n.EndsWith(".idle0", StringComparison.Ordinal));
        Assert.Contains("hero3.idle1", trimmed);
    }

    [Fact]
    public void Painting_is_deterministic_so_two_builds_give_the_same_pixels()
    {
        // Paints a second book without a catalog and compares it with the fixture's, so state left
        // behind by the first painting would show up as a difference.
        var again = GameArt.Paint();
        foreach (var name in new[] { "hero4.cast2", "boss7.attack1", "fx.die3", "bg2", "ui.victory" })
        {
            Sprite a = art.Catalog.Sprite(name), b = again.Sprites[name];
            // Equal rectangles mean the packing is repeatable too, and they let the loops below
            // use one size for both sprites.
            Assert.Equal(a.Source, b.Source);
            for (var y = 0; y < a.Source.Height; y++)
                for (var x = 0; x < a.Source.Width; x++)
                    if (At(a, x, y) != At(b, x, y)) Assert.Fail($"{name} differs at ({x}, {y})");
        }
    }
}

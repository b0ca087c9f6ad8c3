/*
 * Checks a baked bitmap font for coverage, ink, atlas layout, metrics and letter shapes. One bake
 * is shared by all the tests, which only read it. The coverage tests gather characters from code,
 * language tables and JSON content, or from fixed Unicode ranges, and ask the font for each. The
 * pixel tests walk the baked levels, where Cells[g] belongs to Characters[g], and read alpha from
 * the atlas; adding a cell's Offset turns its pixels into positions comparable between glyphs.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Emberfist.Art.Font;
using Emberfist.Engine;

namespace Emberfist.Tests.Art.Font;

/// <summary>One bake of the game's font, shared by the tests that inspect it.</summary>
public sealed class BakedFont
{
    /// <summary>
    /// Built when the fixture is constructed. xUnit makes a new test class instance for each case
    /// but hands them the same fixture, so the bake runs once for the class.
    /// </summary>
    public BitmapFont Font { get; } = GameFont.Build();
}

public class GameFontTests(BakedFont baked) : IClassFixture<BakedFont>
{
    private BitmapFont Font => baked.Font;

    /// <summary>
    /// Where the texts the game shows come from, each a source of strings the font must draw. A new place texts are
    /// kept in (a string table per language) joins by adding its row here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<IEnumerable<string>>> TextSources = new Dictionary<string, Func<IEnumerable<string>>>
    {
        ["code literals"] = CodeLiterals,
        ["content tables"] = ContentTableTexts,
        ["string tables"] = StringTableTexts,
    };

    /// <summary>
    /// Only the names go to xUnit, so each source is its own named case; the test looks the
    /// delegate up again by that name.
    /// </summary>
    public static TheoryData<string> TextSourceNames() => new(TextSources.Keys);

    [Theory]
    [MemberData(nameof(TextSourceNames))]
    public void Every_character_the_game_shows_has_a_glyph_of_its_own(string source)
    {
        var shown = new SortedSet<char>();
        // Control characters such as newline and tab are dropped, since they need no glyph. The
        // set keeps each remaining character once, in code order, for the failure message.
        foreach (var text in TextSources[source]()) shown.UnionWith(text.Where(c => c >= ' '));
        // Guards against a scan that finds nothing: with no characters to look up, nothing would
        // be missing and the test would pass.
        Assert.True(shown.Count > 20, $"the scan found the {source}");
        var missing = shown.Where(c => !Font.Has(c)).ToArray();
        Assert.True(missing.Length == 0, $"{source}: no glyph for " + string.Join(" ", missing.Select(c => $"'{c}' U+{(int)c:X4}")));
    }

    [Fact]
    public void The_font_draws_every_letter_of_the_European_languages_the_game_is_written_for()
    {
        // Range takes a start and a count, not an end: 0x180 - 0xA0 gives U+00A0 to U+017F, and
        // 0x60 from 0x400 gives U+0400 to U+045F. U+0490 and U+0491 lie outside both and are added
        // by hand, as is the punctuation.
        var wanted = Enumerable.Range(0xA0, 0x180 - 0xA0).Concat(Enumerable.Range(0x400, 0x60)).Concat([0x490, 0x491])
            .Concat("–—‘’‚“”„…•\u202F\u2009€№".Select(c => (int)c)).Select(c => (char)c);
        var missing = wanted.Where(c => !Font.Has(c)).ToArray();
        Assert.True(missing.Length == 0, "no glyph for " + string.Join(" ", missing.Select(c => $"U+{(int)c:X4}")));
    }

    [Fact]
    public void Every_glyph_but_the_space_has_ink_at_every_size_and_its_outline_covers_it()
    {
        var atlas = Font.Atlas;
        foreach (var level in Font.Levels)
        {
            for (var g = 0; g < Font.Characters.Length; g++)
            {
                var c = Font.Characters[g];
                var cell = level.Cells[g];
                // Blanks must have an empty cell, so they leave the loop before the ink checks,
                // which they could not pass.
                if (ExtraGlyphs.Blanks.Contains(c))
                {
                    Assert.True(cell.IsEmpty);
                    continue;
                }
                Assert.False(cell.IsEmpty, $"'{c}' at {level.Size}");
                var solid = 0;
                for (var y = 0; y < cell.Fill.Height; y++)
                    for (var x = 0; x < cell.Fill.Width; x++)
                    {
                        // The same x and y index both rects, so this relies on the outline being
                        // laid out pixel for pixel like the fill. An outline rect with another
                        // origin would compare unrelated pixels.
                        var fill = atlas.GetPixel(cell.Fill.X + x, cell.Fill.Y + y).A;
                        var outline = atlas.GetPixel(cell.Outline.X + x, cell.Outline.Y + y).A;
                        if (fill > 200) solid++;
                        Assert.True(outline >= fill, $"'{c}' at {level.Size}: the outline must lie under the whole letter");
                    }
                Assert.True(solid >= 2, $"'{c}' at {level.Size} has no solid ink");
            }
        }
    }

    [Fact]
    public void Glyph_rects_lie_inside_the_atlas_apart_from_each_other_with_a_clear_rim()
    {
        var atlas = Font.Atlas;
        // The largest texture side every OpenGL 3.3 GPU takes; past it the font would not load on some.
        Assert.InRange(atlas.Height, 1, 8192);
        // Each glyph takes two places in the atlas, fill and outline, and both go through the same
        // checks. Empty cells have no pixels to check.
        var rects = Font.Levels.SelectMany(l => l.Cells).Where(c => !c.IsEmpty).SelectMany(c => new[] { c.Fill, c.Outline }).ToList();
        foreach (var r in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height, $"{r} outside the atlas");
            // Bilinear sampling reaches half a texel past the rect: its rim must hold no ink.
            for (var x = 0; x < r.Width; x++)
            {
                Assert.Equal(0, atlas.GetPixel(r.X + x, r.Y).A);
                Assert.Equal(0, atlas.GetPixel(r.X + x, r.Y + r.Height - 1).A);
            }
            for (var y = 0; y < r.Height; y++)
            {
                Assert.Equal(0, atlas.GetPixel(r.X, r.Y + y).A);
                Assert.Equal(0, atlas.GetPixel(r.X + r.Width - 1, r.Y + y).A);
            }
        }
        // Sorted by Y, the inner loop can stop at the first rect that starts at or below the
        // bottom of rect i, since later ones start no higher. With Y 10 and height 20 it stops at
        // the first Y of 30 or more, which spares comparing every pair.
        var sorted = rects.OrderBy(r => r.Y).ThenBy(r => r.X).ToList();
        for (var i = 0; i < sorted.Count; i++)
            for (var j = i + 1; j < sorted.Count && sorted[j].Y < sorted[i].Y + sorted[i].Height; j++)
                Assert.False(Overlap(sorted[i], sorted[j]), $"{sorted[i]} overlaps {sorted[j]}");
    }

    [Theory]
    [InlineData("Play", "Play [P]", 30f)]
    [InlineData("1", "10", 20f)]
    [InlineData("x", "x100", 28f)]
    [InlineData("Lucky", "Lucky Spin", 16f)]
    public void Measure_grows_with_the_text_and_with_the_size(string shorter, string longer, float size)
    {
        Assert.True(Font.Measure(longer, size).X > Font.Measure(shorter, size).X);
        // Twice the size should give twice the width; 1.99 leaves room for rounding.
        Assert.True(Font.Measure(shorter, size * 2f).X > Font.Measure(shorter, size).X * 1.99f);
        Assert.Equal(size, Font.Measure(shorter, size).Y);
        // A single line is exactly the size high, but two lines also have the gap between them: at
        // size 16, one measures 16 and two must exceed 32.
        Assert.True(Font.Measure(shorter + "\n" + shorter, size).Y > size * 2f);
    }

    [Fact]
    public void Sizes_from_16_to_72_pixels_at_both_render_scales_draw_from_a_size_baked_near_them()
    {
        foreach (var scale in new[] { 1f, 1.5f })
            for (var size = 16f; size <= 72f; size += 2f)
            {
                var pixels = size * scale;
                var level = Font.LevelFor(pixels);
                // The ratio of baked to drawn size: above 1 the glyph is shrunk, below 1 enlarged.
                // Size 24 at scale 1.5 asks for 36 pixels, so a level from 34.56 to 54 passes. The
                // range allows far less enlarging than shrinking.
                var shrink = level.Size / pixels;
                Assert.InRange(shrink, 0.96f, 1.5f);
            }
    }

    [Fact]
    public void Capitals_and_figures_share_one_baseline_and_cap_line()
    {
        var level = Font.Levels[^1];
        var atlas = Font.Atlas;
        (int Top, int Bottom) Ink(char c)
        {
            var cell = level.Cells[Font.IndexOf(c)];
            // A glyph without ink keeps these extremes, so its top fails the range check below
            // rather than passing unnoticed.
            int top = int.MaxValue, bottom = int.MinValue;
            for (var y = 0; y < cell.Fill.Height; y++)
                for (var x = 0; x < cell.Fill.Width; x++)
                    if (atlas.GetPixel(cell.Fill.X + x, cell.Fill.Y + y).A > 127)
                    {
                        // The offset moves the row from the cell to the line, so glyphs whose
                        // cells start at different heights can be compared.
                        top = Math.Min(top, y + (int)cell.Offset.Y);
                        bottom = Math.Max(bottom, y + (int)cell.Offset.Y);
                    }
            return (top, bottom);
        }
        var reference = Ink('H');
        foreach (var c in "EFHIKLMNTXZ147")
        {
            var ink = Ink(c);
            Assert.InRange(ink.Top, reference.Top - 1, reference.Top + 1);
            Assert.InRange(ink.Bottom, reference.Bottom - 1, reference.Bottom + 1);
        }
        Assert.InRange(Ink('x').Bottom, reference.Bottom - 1, reference.Bottom + 1);
        // A tenth of the size is well past the one pixel of tolerance above: at size 100, p must
        // reach more than 10 pixels below the foot of H.
        Assert.True(Ink('p').Bottom > reference.Bottom + level.Size * 0.1f, "descenders reach below the baseline");
    }

    // A letter's cell is its advance across and the line's slot down: from the top of the gap above the line (where
    // the marks of capitals go) to the bottom of the size. A letter may lean three units past it, as L, f and | do. The
    // pad buttons are pictures, not letters, and take the room round them.
    [Fact]
    public void Every_glyph_keeps_its_ink_inside_its_cell_at_every_size()
    {
        var atlas = Font.Atlas;
        var bad = new List<string>();
        foreach (var level in Font.Levels)
        {
            var size = level.Size;
            // Three units are 3% of the size, and one more pixel allows for soft edges: at size 50
            // the lean is 2.5 pixels.
            var lean = size * 0.03f + 1f;
            for (var g = 0; g < Font.Characters.Length; g++)
            {
                var cell = level.Cells[g];
                // Characters from PadGlyphs.First upwards are skipped, so letters must keep codes
                // below it to be checked.
                if (cell.IsEmpty || Font.Characters[g] >= PadGlyphs.First) continue;
                float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
                for (var y = 0; y < cell.Fill.Height; y++)
                    for (var x = 0; x < cell.Fill.Width; x++)
                        if (atlas.GetPixel(cell.Fill.X + x, cell.Fill.Y + y).A > 127)
                        {
                            x0 = MathF.Min(x0, x + cell.Offset.X);
                            // The right and bottom edges of a pixel lie one past its index, hence
                            // the + 1 here and for y1.
                            x1 = MathF.Max(x1, x + 1 + cell.Offset.X);
                            y0 = MathF.Min(y0, y + cell.Offset.Y);
                            y1 = MathF.Max(y1, y + 1 + cell.Offset.Y);
                        }
                // Y is 0 at the top of the size, so the gap above the line is negative. With a
                // LineSpacing of 1.2 and size 50, ink may rise to -12.5: 10 for the gap and 2.5
                // for the lean. Failures are collected, so one run lists all the glyphs to
                // correct.
                if (x0 < -lean || x1 > Font.Advance(g) * size + lean || y0 < -(Font.LineSpacing - 1f) * size - lean || y1 > size + lean)
                    bad.Add($"'{Font.Characters[g]}' U+{(int)Font.Characters[g]:X4} at {size}: ink {x0}..{x1} x {y0}..{y1}, advance {Font.Advance(g) * size}");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    // An accented letter is its base letter, pixel for pixel, plus a mark clear of it: above the base's top for marks
    // over it, in the bottom stroke and below for marks under it.
    [Theory]
    [InlineData('É', 'E', true)]
    [InlineData('Ő', 'O', true)]
    [InlineData('Å', 'A', true)]
    [InlineData('Й', 'И', true)]
    [InlineData('Ü', 'U', true)]
    [InlineData('ё', 'e', true)]
    [InlineData('ž', 'z', true)]
    [InlineData('ğ', 'g', true)]
    [InlineData('í', 'ı', true)]
    [InlineData('Ą', 'A', false)]
    [InlineData('ç', 'c', false)]
    [InlineData('ş', 's', false)]
    [InlineData('ņ', 'n', false)]
    public void An_accented_letter_is_its_base_letter_with_a_mark_clear_of_it(char accented, char letter, bool above)
    {
        var level = Font.Levels[^1];
        var atlas = Font.Atlas;
        // Glyph shapes are drawn in units of a hundredth of the size; this turns the FontGlyphs
        // limits below into pixels.
        var scale = level.Size / 100f;
        var a = level.Cells[Font.IndexOf(accented)];
        var b = level.Cells[Font.IndexOf(letter)];
        // Reads a glyph at a position relative to the line, and gives 0 outside its cell. The two
        // cells differ in size and offset, so comparing them by their own indices would misalign
        // the letters.
        int Alpha(GlyphCell c, int x, int y)
        {
            int cx = x - (int)c.Offset.X, cy = y - (int)c.Offset.Y;
            return cx < 0 || cy < 0 || cx >= c.Fill.Width || cy >= c.Fill.Height ? 0 : atlas.GetPixel(c.Fill.X + cx, c.Fill.Y + cy).A;
        }
        // Rows are scanned downwards, so top stays at int.MaxValue until the base letter's first
        // ink. Extra ink before that passes; after it, it fails. With the base starting at row 20,
        // a mark pixel at row 12 passes and one at row 24 does not.
        int top = int.MaxValue, extra = 0;
        for (var y = (int)MathF.Min(a.Offset.Y, b.Offset.Y); y < (int)MathF.Max(a.Offset.Y + a.Fill.Height, b.Offset.Y + b.Fill.Height); y++)
            for (var x = (int)MathF.Min(a.Offset.X, b.Offset.X); x < (int)MathF.Max(a.Offset.X + a.Fill.Width, b.Offset.X + b.Fill.Width); x++)
            {
                int inA = Alpha(a, x, y), inB = Alpha(b, x, y);
                if (inB > 0) top = Math.Min(top, y);
                Assert.True(inA >= inB, $"'{accented}' holds all of '{letter}' ({x}, {y})");
                // Only pixels stronger than the base letter's count as the mark; equal ones are
                // the letter itself.
                if (inA <= inB) continue;
                extra++;
                if (above) Assert.True(y < top - 1, $"'{accented}': the mark stays above the letter ({x}, {y})");
                else Assert.True(y > (FontGlyphs.B - FontGlyphs.Stroke) * scale - 1, $"'{accented}': the mark stays in the bottom stroke and below ({x}, {y})");
            }
        // Asks for more extra pixels than the size, over 100 at size 100, so a few stray pixels do
        // not pass as a mark.
        Assert.True(extra > level.Size, $"'{accented}' has a mark");
    }

    // Only letters meant to look alike may bake alike: a mark left off, or a look-alike mapped to the wrong letter,
    // shows up as two characters with the same pixels.
    [Fact]
    public void No_two_characters_look_the_same_unless_they_are_meant_to()
    {
        var level = Font.Levels[^1];
        var atlas = Font.Atlas;
        // A Cyrillic letter drawn as its Latin twin, with or without the same mark, is that Latin letter.
        static string Meant(char c)
        {
            if (c is 'Ð' or '‚') return c == 'Ð' ? "Đ" : ",";
            // Without a mark the letter falls back to c itself. Otherwise both parts are kept, so
            // two characters match only if their letters are twins and their marks are equal.
            var mark = GlyphMarks.TryParts(c, out var letter, out var m) ? m.ToString() : "";
            if (mark.Length == 0) letter = c;
            return ExtraGlyphs.Twins.GetValueOrDefault(letter, letter) + mark;
        }
        var seen = new Dictionary<string, char>();
        var clashes = new List<string>();
        for (var g = 0; g < Font.Characters.Length; g++)
        {
            var c = Font.Characters[g];
            var cell = level.Cells[g];
            // Blanks have no pixels and would all look alike.
            if (cell.IsEmpty) continue;
            // The offset tells apart equal shapes at different heights, such as a comma and an
            // apostrophe. The width and height are needed because the pixels follow as one run:
            // 2x6 and 3x4 cells could otherwise give the same key.
            var key = new System.Text.StringBuilder($"{cell.Offset}/{cell.Fill.Width}x{cell.Fill.Height}/");
            for (var y = 0; y < cell.Fill.Height; y++)
                for (var x = 0; x < cell.Fill.Width; x++) key.Append((char)atlas.GetPixel(cell.Fill.X + x, cell.Fill.Y + y).A);
            if (seen.TryGetValue(key.ToString(), out var other))
            {
                // A clash is judged against the first character seen with these pixels, which
                // stays in the dictionary.
                if (Meant(c) != Meant(other)) clashes.Add($"'{other}' and '{c}' U+{(int)c:X4}");
            }
            else seen[key.ToString()] = c;
        }
        Assert.True(clashes.Count == 0, "alike: " + string.Join(", ", clashes));
    }

    /// <summary>
    /// The comparisons are strict, so rects that only touch do not overlap: X 0 with width 10
    /// beside X 10 gives 10 &lt; 10, false.
    /// </summary>
    private static bool Overlap(RectInt a, RectInt b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Every string literal in the game's code.</summary>
    private static IEnumerable<string> CodeLiterals()
    {
        var game = Path.Combine(RepoRoot(), "src", "Game");
        // A backslash and the character after it match as a pair, so an escaped quote does not end
        // the literal. Newlines are excluded, which keeps a match on one line.
        var literal = new Regex("\"((?:[^\"\\\\\\n]|\\\\.)*)\"");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in literal.Matches(File.ReadAllText(file))) yield return Regex.Unescape(m.Groups[1].Value.Replace("{", "").Replace("}", ""));
        }
    }

    /// <summary>Every text of every shipped language's table, the names of the languages included.</summary>
    private static IEnumerable<string> StringTableTexts()
    {
        foreach (var language in Emberfist.Text.Languages.All)
        {
            yield return language.Name;
            foreach (var text in Emberfist.Text.Languages.Table(language.Code).Texts()) yield return text;
        }
    }

    /// <summary>Every string in the shipped content tables: names and the rest alike.</summary>
    private static IEnumerable<string> ContentTableTexts()
    {
        var game = Path.Combine(RepoRoot(), "src", "Game");
        // Without a search option only the Content folder itself is read, not its subfolders.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(game, "Content"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in Strings(doc.RootElement)) yield return s;
        }
    }

    /// <summary>
    /// Walks the JSON depth first and yields string values only. Property names, numbers, booleans
    /// and nulls give nothing: {"name": "Axe", "cost": [5, "gold"]} yields Axe and gold.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Strings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Strings(p.Value)) yield return s;
                break;
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file.
        // Parent is null above the drive's root, which ends the loop and leads to the exception.
        // The scans of code and content therefore need the tests to run inside the source tree.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above the test folder.");
    }
}

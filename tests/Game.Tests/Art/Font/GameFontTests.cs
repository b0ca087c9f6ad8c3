using System.Text.Json;
using System.Text.RegularExpressions;
using Emberfist.Art.Font;
using Emberfist.Engine;

namespace Emberfist.Tests.Art.Font;

/// <summary>One bake of the game's font, shared by the tests that inspect it.</summary>
public sealed class BakedFont
{
    public BitmapFont Font { get; } = GameFont.Build();
}

public class GameFontTests(BakedFont baked) : IClassFixture<BakedFont>
{
    private BitmapFont Font => baked.Font;

    [Fact]
    public void Every_character_the_game_shows_has_a_glyph_of_its_own()
    {
        var shown = new SortedSet<char>();
        foreach (var text in GameTexts()) shown.UnionWith(text.Where(c => c >= ' '));
        Assert.True(shown.Count > 60, "the scan found the game's texts");
        var missing = shown.Where(c => !Font.Has(c)).ToArray();
        Assert.True(missing.Length == 0, "no glyph for: " + string.Join(" ", missing.Select(c => $"'{c}' U+{(int)c:X4}")));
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
                if (c == ' ')
                {
                    Assert.True(cell.IsEmpty);
                    continue;
                }
                Assert.False(cell.IsEmpty, $"'{c}' at {level.Size}");
                var solid = 0;
                for (var y = 0; y < cell.Fill.Height; y++)
                    for (var x = 0; x < cell.Fill.Width; x++)
                    {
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
        Assert.True(Font.Measure(shorter, size * 2f).X > Font.Measure(shorter, size).X * 1.99f);
        Assert.Equal(size, Font.Measure(shorter, size).Y);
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
            int top = int.MaxValue, bottom = int.MinValue;
            for (var y = 0; y < cell.Fill.Height; y++)
                for (var x = 0; x < cell.Fill.Width; x++)
                    if (atlas.GetPixel(cell.Fill.X + x, cell.Fill.Y + y).A > 127)
                    {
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
        Assert.True(Ink('p').Bottom > reference.Bottom + level.Size * 0.1f, "descenders reach below the baseline");
    }

    private static bool Overlap(RectInt a, RectInt b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Every string literal in the game's code, every English text and every string in its content tables.</summary>
    private static IEnumerable<string> GameTexts()
    {
        foreach (var text in Emberfist.Text.Language.EnglishTable.Texts()) yield return text;
        var game = Path.Combine(RepoRoot(), "src", "Game");
        var literal = new Regex("\"((?:[^\"\\\\\\n]|\\\\.)*)\"");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in literal.Matches(File.ReadAllText(file))) yield return Regex.Unescape(m.Groups[1].Value.Replace("{", "").Replace("}", ""));
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(game, "Content"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in Strings(doc.RootElement)) yield return s;
        }
    }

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
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above the test folder.");
    }
}

using System.Numerics;

namespace Emberfist.Engine.Tests;

public class BitmapFontTests
{
    // Three glyphs, two baked sizes; advances in font sizes.
    private static BitmapFont Tiny()
    {
        var atlas = new PixelImage(8, 8, "tiny");
        GlyphCell Ink() => new(new RectInt(0, 0, 2, 2), new RectInt(2, 0, 2, 2), Vector2.Zero);
        // The cells follow the order of the characters, so the empty default cell belongs to the
        // space.
        FontLevel Level(float size) => new(size, 1f, [default, Ink(), Ink()]);
        return new BitmapFont(atlas, " A?", [0.25f, 0.5f, 0.4f], [Level(40f), Level(20f)], lineSpacing: 1.5f);
    }

    [Theory]
    [InlineData("A", 10f, 5f, 10f)]
    [InlineData("AA A", 10f, 17.5f, 10f)]
    [InlineData("A\nAAA", 10f, 15f, 25f)]
    [InlineData("AA\r\nA\n", 20f, 20f, 80f)]
    [InlineData("\tA", 10f, 7.5f, 10f)]
    public void Measure_takes_the_widest_line_and_stacks_lines_by_the_spacing(string text, float size, float width, float height)
    {
        // Width is the sum of advances times size: "AA A" at 10 gives 5 + 5 + 2.5 + 5 = 17.5. Each
        // further line adds 1.5 times the size, so three lines at 20 give 20 + 30 + 30 = 80; the
        // trailing newline counts as a line. A carriage return adds no width, and a tab is as wide
        // as a space.
        Assert.Equal(new Vector2(width, height), Tiny().Measure(text, size));
    }

    [Fact]
    public void Characters_the_font_lacks_take_the_fallback_glyph_and_its_width()
    {
        var font = Tiny();
        Assert.False(font.Has('z'));
        Assert.Equal(font.IndexOf('?'), font.GlyphFor('z'));
        Assert.Equal(font.Measure("?", 10f), font.Measure("z", 10f));
        Assert.Equal(Vector2.Zero, font.Measure("", 10f));
    }

    // Latin and Cyrillic are looked up by index and the rest by dictionary: either way each finds its own glyph.
    [Theory]
    [InlineData('A', 1)]
    [InlineData('\u00E9', 3)]
    [InlineData('\u04FF', 4)]
    [InlineData('\u0500', 5)]
    [InlineData('\u20AC', 6)]
    [InlineData('\u04FE', -1)]
    [InlineData('\u0501', -1)]
    [InlineData('\uFFFF', -1)]
    public void Each_character_finds_its_own_glyph_on_both_sides_of_the_index_table(char c, int glyph)
    {
        var atlas = new PixelImage(8, 8, "wide");
        const string characters = " A?\u00E9\u04FF\u0500\u20AC";
        var cells = new GlyphCell[characters.Length];
        var font = new BitmapFont(atlas, characters, new float[characters.Length], [new FontLevel(10f, 1f, cells)]);

        Assert.Equal(glyph, font.IndexOf(c));
        Assert.Equal(glyph >= 0 ? glyph : 2, font.GlyphFor(c));
    }

    [Theory]
    [InlineData(12f, 20f)]
    [InlineData(20f, 20f)]
    [InlineData(20.4f, 20f)]
    [InlineData(25f, 40f)]
    [InlineData(90f, 40f)]
    public void A_size_draws_from_the_smallest_baked_size_that_is_big_enough(float pixels, float level)
    {
        // 20.4 still takes the 20 level, so a slight excess is tolerated, and 90 falls back to the
        // largest level.
        Assert.Equal(level, Tiny().LevelFor(pixels).Size);
    }

    [Fact]
    public void A_level_missing_glyph_cells_is_refused()
    {
        var atlas = new PixelImage(4, 4);
        Assert.Throws<ArgumentException>(() => new BitmapFont(atlas, "AB", [0.5f, 0.5f], [new FontLevel(10f, 1f, [default])]));
    }
}

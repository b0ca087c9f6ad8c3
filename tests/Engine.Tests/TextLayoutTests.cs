using System.Numerics;

namespace Emberfist.Engine.Tests;

public class TextLayoutTests
{
    // Glyphs " A?" at two baked sizes (10 and 20 atlas pixels). 'A' advances half a size, '?' 0.4, space 0.25.
    // At size 10 'A' is a 4x6 cell offset (1, 2) from the pen; at size 20 everything is twice as big.
    private static BitmapFont Font()
    {
        var atlas = new PixelImage(64, 64, "font");
        FontLevel Level(int s) => new(10f * s, 1f,
        [
            default,
            new GlyphCell(new RectInt(0, 0, 4 * s, 6 * s), new RectInt(20, 0, 4 * s, 6 * s), new Vector2(1 * s, 2 * s)),
            new GlyphCell(new RectInt(0, 20, 3 * s, 6 * s), new RectInt(20, 20, 3 * s, 6 * s), new Vector2(0, 2 * s)),
        ]);
        return new BitmapFont(atlas, " A?", [0.25f, 0.5f, 0.4f], [Level(1), Level(2)], lineSpacing: 1.5f);
    }

    private static List<GlyphQuad> Place(string text, float size, TextAlign align = TextAlign.Left, float renderScale = 1f,
        Color outline = default, Vector2? box = null)
    {
        var list = new DrawList();
        list.Text(text, new Vector2(100, 50), box ?? new Vector2(200, 40), size, Color.White, align, outline);
        var quads = new List<GlyphQuad>();
        TextLayout.Place(Font(), in list.Items[0], renderScale, quads);
        return quads;
    }

    [Theory]
    // "AA" at size 10 is 10 wide in a 200-wide box at x 100; the first cell sits 1 right of the pen.
    [InlineData(TextAlign.Left, 101f)]
    [InlineData(TextAlign.Center, 196f)]
    [InlineData(TextAlign.Right, 291f)]
    public void Lines_are_aligned_in_their_box(TextAlign align, float firstX)
    {
        var quads = Place("AA", 10f, align);

        Assert.Equal(2, quads.Count);
        Assert.Equal(firstX, quads[0].Position.X);
        Assert.Equal(firstX + 5f, quads[1].Position.X);
    }

    [Fact]
    public void Text_is_centred_vertically_and_lines_step_by_the_spacing()
    {
        // Two lines of size 10 with a 15 step are 25 tall: top at 50 + (40 - 25) / 2 = 57.5, on whole pixels 58.
        var quads = Place("A\nA", 10f);

        Assert.Equal(2, quads.Count);
        Assert.Equal(58f + 2f, quads[0].Position.Y);
        Assert.Equal(MathF.Round(57.5f + 15f) + 2f, quads[1].Position.Y);
    }

    [Fact]
    public void Spaces_advance_without_a_quad_and_missing_characters_draw_the_fallback()
    {
        var quads = Place("A Az", 10f);

        Assert.Equal(3, quads.Count);
        // 'A' (5) and a space (2.5) before the second 'A', whose pen rounds to a whole pixel.
        Assert.Equal(100f + MathF.Round(7.5f) + 1f, quads[1].Position.X);
        Assert.Equal(new RectInt(0, 20, 3, 6), quads[2].Source);
    }

    [Fact]
    public void Outlines_come_first_for_the_whole_text_then_the_letters()
    {
        var quads = Place("AA", 10f, outline: new Color(0, 0, 0));

        Assert.Equal([true, true, false, false], quads.Select(q => q.Outline));
        Assert.Equal(new RectInt(20, 0, 4, 6), quads[0].Source);
        Assert.Equal(new RectInt(0, 0, 4, 6), quads[2].Source);
        Assert.Equal(quads[0].Position, quads[2].Position);
        Assert.All(Place("AA", 10f), q => Assert.False(q.Outline));
    }

    [Theory]
    // Size 10 drawn at render scale 2 is 20 render pixels: the 20 level at 1:1, half a design pixel per atlas pixel.
    [InlineData(10f, 2f, 8, 12, 4f, 6f)]
    // Size 15 at scale 1 draws from the 20 level shrunk to three quarters.
    [InlineData(15f, 1f, 8, 12, 6f, 9f)]
    [InlineData(10f, 1f, 4, 6, 4f, 6f)]
    public void Glyphs_come_from_the_level_for_their_render_size(float size, float renderScale, int srcW, int srcH, float w, float h)
    {
        var q = Place("A", size, renderScale: renderScale)[0];

        Assert.Equal((srcW, srcH), (q.Source.Width, q.Source.Height));
        Assert.Equal(new Vector2(w, h), q.Size);
    }

    [Fact]
    public void Pens_and_line_tops_land_on_whole_render_pixels()
    {
        // Centred at render scale 1.5 the line starts mid-pixel; '?' advances 0.4 of the size, a fraction of a pixel.
        var quads = Place("?A?A?", 11f, TextAlign.Center, renderScale: 1.5f, box: new Vector2(201, 41));

        foreach (var q in quads.Where(q => q.Source.Y == 20))
        {
            // '?' cells sit at the pen with no x offset: the pen itself is on a whole render pixel.
            var px = q.Position.X * 1.5f;
            Assert.Equal(MathF.Round(px), px, 3);
        }
        var top = quads[0].Position.Y * 1.5f - 4 * (11f * 1.5f / 20f);
        Assert.Equal(MathF.Round(top), top, 3);
    }

    [Theory]
    [InlineData("", 10f)]
    [InlineData("A", 0f)]
    [InlineData("   ", 10f)]
    public void Nothing_to_draw_gives_no_quads(string text, float size)
    {
        Assert.Empty(Place(text, size));
    }
}

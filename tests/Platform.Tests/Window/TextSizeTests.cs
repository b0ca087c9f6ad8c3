using Emberfist.Engine.Raylib;

namespace Emberfist.Platform.Tests.Window;

public class TextSizeTests
{
    // Raylib's font has 10-pixel cells: sizes snap to whole multiples so every stroke is the same width.
    [Theory]
    [InlineData(16f, 1f, 2)]
    [InlineData(14f, 1f, 1)]
    [InlineData(4f, 1f, 1)]
    [InlineData(28f, 1f, 3)]
    [InlineData(72f, 1f, 7)]
    [InlineData(20f, 1.5f, 3)]
    [InlineData(72f, 1.5f, 11)]
    public void The_font_size_snaps_to_whole_cell_scales(float size, float renderScale, int expected)
    {
        Assert.Equal(expected, TextRenderer.PixelScale(size, renderScale, 10));
    }
}

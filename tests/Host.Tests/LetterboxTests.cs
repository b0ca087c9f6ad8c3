/*
 * Checks how a 1280x720 design picture is placed in a window. Letterbox.Fit scales by the smaller
 * of the two size ratios and centres the result between bars, and the box then maps points between
 * window and design pixels.
 */
using System.Numerics;
using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    // Wider than 16:9: bars left and right.
    [InlineData(1600, 720, 160, 0, 1280, 720)]
    // Taller: bars above and below.
    [InlineData(1280, 1000, 0, 140, 1280, 720)]
    [InlineData(640, 480, 0, 60, 640, 360)]
    public void The_design_picture_fits_centred_with_bars(int ww, int wh, float x, float y, float w, float h)
    {
        // For 640x480 the ratios are 0.5 and 0.67; 0.5 gives 640x360, and half of the 120 rows
        // left over is the 60 on top.
        var box = Letterbox.Fit(ww, wh, 1280, 720);

        Assert.Equal(new Letterbox(x, y, w, h, w / 1280f), box);
    }

    [Fact]
    public void Odd_bars_land_on_whole_pixels()
    {
        var box = Letterbox.Fit(1281, 720, 1280, 720);

        // One spare pixel halves to 0.5, which is rounded down to 0.
        Assert.Equal(0f, box.X);
        Assert.Equal(MathF.Floor(box.X), box.X);
    }

    [Theory]
    [InlineData(1600, 900, 0, 0, 0, 0)]
    [InlineData(1600, 900, 1600, 900, 1280, 720)]
    [InlineData(1600, 900, 800, 450, 640, 360)]
    // A 2000x900 window has 200-pixel bars at the sides, scale 1.25.
    [InlineData(2000, 900, 200, 0, 0, 0)]
    [InlineData(2000, 900, 1000, 450, 640, 360)]
    // On a bar: outside the design area, not clamped onto its edge.
    [InlineData(2000, 900, 100, 450, -80, 360)]
    public void Window_points_map_to_design_pixels(int ww, int wh, float mx, float my, float dx, float dy)
    {
        var box = Letterbox.Fit(ww, wh, 1280, 720);

        var design = box.WindowToDesign(new Vector2(mx, my));

        // For the point on the bar, (100 - 200) / 1.25 = -80.
        Assert.Equal(dx, design.X, 3);
        Assert.Equal(dy, design.Y, 3);
    }

    [Fact]
    public void Window_and_design_mappings_are_inverse()
    {
        var box = Letterbox.Fit(1000, 777, 1280, 720);
        var p = new Vector2(123.5f, 456.25f);

        var back = box.WindowToDesign(box.DesignToWindow(p));

        // Compared to three decimals because the scale, 0.78125, brings float rounding.
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void A_minimised_window_maps_without_dividing_by_zero()
    {
        var box = Letterbox.Fit(0, 0, 1280, 720);

        // A float division by a scale of 0 gives infinity, not an exception, so zero has to be
        // returned on purpose.
        Assert.Equal(Vector2.Zero, box.WindowToDesign(new Vector2(10, 10)));
    }
}

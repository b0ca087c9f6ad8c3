using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class SpriteQuadTests
{
    private static readonly RectInt Source = new(10, 20, 40, 80);

    /// <summary>
    /// The pivot (0.5, 1) is the middle of the bottom edge, so the whole sprite covers x from 300 -
    /// 50 = 250 to 350 and y from 200 - 50 = 150 to 200.
    /// </summary>
    private static DrawCommand Command(float fill = 1f, FillMethod method = FillMethod.Horizontal, bool fromEnd = false, bool flip = false) => new()
    {
        Kind = DrawKind.Sprite,
        Position = new Vector2(300, 200),
        Size = new Vector2(100, 50),
        Pivot = new Vector2(0.5f, 1f),
        Fill = fill,
        FillMethod = method,
        FillFromEnd = fromEnd,
        FlipX = flip,
    };

    /// <summary>Top-left on screen of what is drawn, for an unrotated quad.</summary>
    private static Vector2 ShownTopLeft(SpriteQuad q) => new Vector2(q.Dest.X, q.Dest.Y) - q.Origin;

    [Fact]
    public void A_whole_sprite_sits_on_its_pivot()
    {
        var q = SpriteQuad.From(Command(), Source);

        Assert.Equal((10f, 20f, 40f, 80f), (q.Source.X, q.Source.Y, q.Source.Width, q.Source.Height));
        Assert.Equal((100f, 50f), (q.Dest.Width, q.Dest.Height));
        Assert.Equal(new Vector2(50, 50), q.Origin);
        Assert.Equal(new Vector2(250, 150), ShownTopLeft(q));
    }

    [Fact]
    public void Flip_mirrors_the_source_with_a_negative_width()
    {
        var q = SpriteQuad.From(Command(flip: true), Source);

        Assert.Equal(10f, q.Source.X);
        Assert.Equal(-40f, q.Source.Width);
    }

    // Source columns shown (x, width) and where the shown part starts on screen.
    [Theory]
    [InlineData(false, false, 10f, 10f, 250f)]
    [InlineData(true, false, 40f, 10f, 325f)]
    // Flipped, the left of the screen shows the source's right edge.
    [InlineData(false, true, 40f, -10f, 250f)]
    [InlineData(true, true, 10f, -10f, 325f)]
    public void A_horizontal_fill_crops_source_and_screen_alike(bool fromEnd, bool flip, float srcX, float srcW, float screenX)
    {
        var q = SpriteQuad.From(Command(0.25f, FillMethod.Horizontal, fromEnd, flip), Source);

        Assert.Equal(srcX, q.Source.X, 3);
        Assert.Equal(srcW, q.Source.Width, 3);
        Assert.Equal(25f, q.Dest.Width, 3);
        Assert.Equal(50f, q.Dest.Height, 3);
        Assert.Equal(screenX, ShownTopLeft(q).X, 3);
        Assert.Equal(150f, ShownTopLeft(q).Y, 3);
    }

    [Theory]
    [InlineData(false, 20f, 150f)]
    [InlineData(true, 68f, 180f)]
    public void A_vertical_fill_crops_rows_from_the_top_or_the_bottom(bool fromEnd, float srcY, float screenY)
    {
        var q = SpriteQuad.From(Command(0.4f, FillMethod.Vertical, fromEnd), Source);

        Assert.Equal(srcY, q.Source.Y, 3);
        Assert.Equal(32f, q.Source.Height, 3);
        Assert.Equal(20f, q.Dest.Height, 3);
        Assert.Equal(screenY, ShownTopLeft(q).Y, 3);
        Assert.Equal(250f, ShownTopLeft(q).X, 3);
    }

    [Fact]
    public void Rotation_still_turns_about_the_pivot()
    {
        // Raylib rotates about (Dest.X, Dest.Y): that must stay the command's pivot point however it is cropped.
        var q = SpriteQuad.From(Command(0.5f, FillMethod.Horizontal, fromEnd: true) with { Rotation = 30f }, Source);

        Assert.Equal(new Vector2(300, 200), new Vector2(q.Dest.X, q.Dest.Y));
    }
}

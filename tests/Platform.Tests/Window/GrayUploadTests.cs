using Emberfist.Engine.Raylib;

namespace Emberfist.Platform.Tests.Window;

/// <summary>White pictures go up as alpha alone, gray ones as gray and alpha; anything with colour in it must stay RGBA.</summary>
public class GrayUploadTests
{
    /// <summary>Pixel i is gray (i * 7) with alpha (255 - i * 3), all mod 256.</summary>
    private static byte[] GrayPicture(int pixels)
    {
        var rgba = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++)
        {
            var v = (byte)(i * 7);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = v;
            rgba[i * 4 + 3] = (byte)(255 - i * 3);
        }
        return rgba;
    }

    // Sizes around the packer's 8-pixel and the check's 4-pixel steps, so the tails are covered too.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(37)]
    public void A_gray_picture_packs_to_its_gray_and_alpha_in_order(int pixels)
    {
        var rgba = GrayPicture(pixels);
        var packed = new byte[pixels * 2];

        Assert.True(TextureCache.IsGray(rgba));
        TextureCache.PackGrayAlpha(rgba, packed);

        for (var i = 0; i < pixels; i++)
            Assert.Equal(((byte)(i * 7), (byte)(255 - i * 3)), (packed[i * 2], packed[i * 2 + 1]));
    }

    // One channel of one pixel off by one: in the vector part, in the tail, the first and the last pixel.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(5, 2)]
    [InlineData(32, 1)]
    [InlineData(36, 0)]
    [InlineData(36, 2)]
    public void One_coloured_pixel_keeps_the_picture_RGBA(int pixel, int channel)
    {
        var rgba = GrayPicture(37);
        rgba[pixel * 4 + channel] ^= 1;

        Assert.False(TextureCache.IsGray(rgba));
    }

    [Fact]
    public void Alpha_alone_does_not_make_a_picture_coloured()
    {
        var rgba = GrayPicture(16);
        for (var i = 0; i < 16; i++) rgba[i * 4 + 3] = (byte)(i * 16);

        Assert.True(TextureCache.IsGray(rgba));
    }

    private static byte[] WhitePicture(int pixels)
    {
        var rgba = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = (byte)(i * 11);
        }
        return rgba;
    }

    // Around the packer's 16-pixel step.
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(50)]
    public void A_white_picture_packs_to_its_alpha_in_order(int pixels)
    {
        var rgba = WhitePicture(pixels);
        var alpha = new byte[pixels];

        Assert.True(TextureCache.IsWhite(rgba));
        TextureCache.PackAlpha(rgba, alpha);

        for (var i = 0; i < pixels; i++) Assert.Equal((byte)(i * 11), alpha[i]);
    }

    // A pixel a step below white, in the vector part and in the tail; a gray picture is not white.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 1)]
    [InlineData(48, 2)]
    [InlineData(49, 0)]
    public void One_pixel_short_of_white_keeps_the_colour_channels(int pixel, int channel)
    {
        var rgba = WhitePicture(50);
        rgba[pixel * 4 + channel] = 254;

        Assert.False(TextureCache.IsWhite(rgba));
        Assert.False(TextureCache.IsWhite(GrayPicture(50)));
    }
}

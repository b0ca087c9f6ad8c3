using Emberfist.Battle.Feel;
using Emberfist.Engine;

namespace Emberfist.Tests.Battle.Feel;

public sealed class SilhouetteTests
{
    [Fact]
    public void A_white_copy_leaves_its_atlas_page_on_disk_keeps_no_pixels_once_uploaded_and_goes_with_its_scenes()
    {
        // A 4x2 page read back from "disk", with its pixels let go as after its upload; the sprite is its right half.
        var page = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++) page[i * 4 + 3] = (byte)(i * 30);
        var reads = 0;
        var atlas = new PixelImage(4, 2, "heroes", sink => { reads++; sink(page); }) { Scope = "heroes" };
        var sprite = new Sprite(atlas, new RectInt(2, 0, 2, 2), name: "hero.idle");

        var white = Silhouettes.Of(sprite);

        Assert.Same(white, Silhouettes.Of(sprite));
        Assert.False(atlas.HasPixels);
        Assert.Equal("heroes", white.Texture.Scope);
        // What an upload does: the pixels go, as they can be made again from the page.
        Assert.Equal([255, 255, 255, 60, 255, 255, 255, 90, 255, 255, 255, 180, 255, 255, 255, 210], white.Texture.Pixels);
        Assert.True(white.Texture.ReleasePixels());
        Assert.Equal(210, white.Texture.Pixels[15]);
        Assert.False(atlas.HasPixels);
        Assert.Equal(2, reads);
    }
}

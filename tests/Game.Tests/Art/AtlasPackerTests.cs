/*
 * Checks both halves of AtlasPacker: Pack, which gives each size a slot on a page, and Blit, which
 * copies a picture into its slot and fills the gutter around it. Packing is judged by rules on
 * seeded random sizes, not by exact positions, so the placement method can change freely while
 * those rules hold. The packers here all use a gutter of 2 pixels, and the numbers in the checks
 * depend on it.
 */
using Emberfist.Art;

namespace Emberfist.Tests.Art;

public sealed class AtlasPackerTests
{
    /// <summary>
    /// The fixed seed repeats the same sizes on each run. Sides go from 1 to max, since Next leaves
    /// out its upper bound.
    /// </summary>
    private static (int, int)[] RandomSizes(int n, int seed, int max)
    {
        var rnd = new Random(seed);
        return Enumerable.Range(0, n).Select(_ => (1 + rnd.Next(max), 1 + rnd.Next(max))).ToArray();
    }

    [Theory]
    [InlineData(60, 1, 120, 2048)]
    [InlineData(400, 2, 200, 1024)]
    [InlineData(30, 3, 500, 512)]
    public void Packed_slots_with_their_gutters_stay_inside_their_page_and_never_overlap(int n, int seed, int max, int pageMax)
    {
        // Taking 4 off the page leaves room for a gutter on both sides, so no random size can be
        // refused.
        var sizes = RandomSizes(n, seed, Math.Min(max, pageMax - 4));
        var packer = new AtlasPacker(pageMax, 2);

        var (slots, pages) = packer.Pack(sizes);

        for (var i = 0; i < n; i++)
        {
            var s = slots[i];
            Assert.Equal(sizes[i], (s.Width, s.Height));
            var p = pages[s.Page];
            Assert.True(s.X >= 2 && s.Y >= 2 && s.X + s.Width + 2 <= p.Width && s.Y + s.Height + 2 <= p.Height, $"slot {i} {s} leaves page {p}");
            Assert.True(p.Width <= pageMax && p.Height <= pageMax);
        }
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
            {
                AtlasSlot a = slots[i], b = slots[j];
                if (a.Page != b.Page) continue;
                // Both slots own a gutter, so the gap must be 4: a slot ending at x 50 needs its
                // neighbour at 54 or later.
                var apart = a.X + a.Width + 2 <= b.X - 2 || b.X + b.Width + 2 <= a.X - 2 || a.Y + a.Height + 2 <= b.Y - 2 || b.Y + b.Height + 2 <= a.Y - 2;
                Assert.True(apart, $"slots {i} {a} and {j} {b} overlap with their gutters");
            }
    }

    [Fact]
    public void Pictures_that_outgrow_one_page_spill_onto_more_pages()
    {
        var sizes = Enumerable.Repeat((200, 200), 40).ToArray();
        var (slots, pages) = new AtlasPacker(512, 2).Pack(sizes);

        // Only two pictures of 200 fit along 512, so a page holds four and forty need at least
        // ten.
        Assert.True(pages.Count >= 10);
        Assert.Equal(pages.Count - 1, slots.Max(s => s.Page));
    }

    [Fact]
    public void A_picture_larger_than_a_page_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new AtlasPacker(256, 2).Pack([(300, 10)]));
    }

    [Fact]
    public void Blit_copies_the_picture_and_repeats_its_edge_pixels_into_the_gutter()
    {
        var packer = new AtlasPacker(64, 2);
        const int pw = 16, ph = 16;
        var page = new byte[pw * ph * 4];
        // The 3 by 2 picture covers x 5 to 7 and y 6 to 7, so its gutter reaches from (3, 4) to
        // (9, 9). Red runs 10 to 12 in the top row and 13 to 15 below.
        var slot = new AtlasSlot(0, 5, 6, 3, 2);
        var src = new byte[3 * 2 * 4];
        for (var i = 0; i < 6; i++) src[i * 4] = (byte)(10 + i); // R marks the pixel
        for (var i = 0; i < 6; i++) src[i * 4 + 3] = 255;

        packer.Blit(page, pw, ph, slot, src);

        byte R(int x, int y) => page[(y * pw + x) * 4];
        Assert.Equal(10, R(5, 6));
        Assert.Equal(15, R(7, 7));
        Assert.Equal(10, R(3, 6));   // left gutter repeats the left column
        Assert.Equal(12, R(9, 6));   // right gutter repeats the right column
        Assert.Equal(11, R(6, 4));   // top gutter repeats the top row
        Assert.Equal(14, R(6, 9));   // bottom gutter repeats the bottom row
        Assert.Equal(10, R(3, 4));   // corners too
        Assert.Equal(0, R(2, 6));    // nothing beyond the gutter
        Assert.Equal(0, page[(4 * pw + 10) * 4 + 3]);
    }
}

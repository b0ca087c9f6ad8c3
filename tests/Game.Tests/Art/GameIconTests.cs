/*
 * Checks the application icon as painted pixels and as written PNG, ICO and ICNS data. The writers
 * put their output in memory, and the tests walk the bytes by the lengths and offsets stored in
 * them, so a wrong length derails the walk and shows up in a later check. PNG chunks are verified
 * with a CRC computed here, and the two icon containers are checked by reading the size from the
 * header of each PNG inside them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Emberfist.Art;
using Emberfist.Engine;

namespace Emberfist.Tests.Art;

public sealed class GameIconTests
{
    [Fact]
    public void Every_package_size_is_the_same_picture_on_a_tile_with_clear_corners()
    {
        // The window icon's size may already be among the package sizes, and Distinct keeps it
        // from being painted and compared twice.
        foreach (var size in GameIcon.PackageSizes.Append(GameIcon.WindowSize).Distinct())
        {
            // Box-shrink the picture painted at twice the size: a part painted off the shared grid would stand out.
            const int k = 2;
            var large = GameIcon.Paint(size * k);
            var icon = GameIcon.Paint(size);
            Assert.Equal(size * size * 4, icon.Length);
            Assert.Equal(0, Alpha(icon, size, 0, 0));
            Assert.Equal(0, Alpha(icon, size, size - 1, size - 1));
            Assert.Equal(255, Alpha(icon, size, size / 2, size / 2));

            double diff = 0;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                    for (var ch = 0; ch < 4; ch++)
                    {
                        var sum = 0;
                        // Averages the 2 by 2 block that covers one icon pixel. For size 16, pixel
                        // (3, 2) takes columns 6 and 7 of rows 4 and 5 in a picture 32 wide.
                        for (var dy = 0; dy < k; dy++)
                            for (var dx = 0; dx < k; dx++) sum += large[((y * k + dy) * size * k + x * k + dx) * 4 + ch];
                        diff += Math.Abs(sum / (double)(k * k) - icon[(y * size + x) * 4 + ch]);
                    }
            // Outlines keep a least width, so the smallest icon is bolder than its shrunk double by design.
            var allowed = size < 64 ? 18 : 12;
            // The sum is divided by the number of channel values, so the limit is a mean
            // difference on the 0 to 255 scale, not a bound on any one pixel.
            Assert.True(diff / (size * size * 4) < allowed, $"{size} px differs from the picture at twice its size by {diff / (size * size * 4):F1} per channel");
        }
    }

    [Fact]
    public void Png_holds_the_pixels_in_valid_chunks()
    {
        // Six pixels of four bytes, with no two alike and several alphas, so swapped channels,
        // rows or a premultiplied alpha would change the result.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 250, 240, 230, 220, 1, 2, 3, 4];
        using var file = new MemoryStream();
        Png.WriteRgba(file, rgba, 3, 2);
        var png = file.ToArray();

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            // The stored CRC follows the data and covers the chunk's type and data but not its
            // length field. That makes a chunk 12 + length bytes long: 4 for the length, 4 for the
            // type, the data and 4 for the CRC.
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), Crc(typeAndData));
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // The header holds width 3 and height 2 as big-endian numbers, then bit depth 8, colour
        // type 6 for RGBA, and zeros for compression, filter and interlace.
        Assert.Equal(new byte[] { 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0 }, chunks[0].Data);
        // The CRCs zlib's crc32 gives for this header and for the end chunk every PNG closes with.
        Assert.Equal(0x9D74661Au, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(8 + 8 + 13)));
        Assert.Equal(new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // Each row is led by a filter byte, here 0 for none, so two rows of 12 bytes inflate to
        // 26.
        Assert.Equal([0, .. rgba[..12], 0, .. rgba[12..]], raw.ToArray());
    }

    [Fact]
    public void Png_refuses_pixels_that_do_not_fill_the_size()
    {
        // A 2 by 2 picture needs 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => Png.WriteRgba(Stream.Null, new byte[15], 2, 2));
    }

    [Fact]
    public void Ico_lists_each_png_where_it_lies_with_256_written_as_0()
    {
        using var file = new MemoryStream();
        IconFile.WriteIco(file, GameIcon.IcoSizes, GameIcon.Paint);
        var ico = file.ToArray();

        Assert.Equal(new byte[] { 0, 0, 1, 0, (byte)GameIcon.IcoSizes.Length, 0 }, ico[..6]);
        // Image data begins after the 6-byte header and one 16-byte entry per size. From there end
        // follows the images, which must lie in list order without gaps, and the last one must
        // finish the file.
        var end = 6 + 16 * GameIcon.IcoSizes.Length;
        for (var i = 0; i < GameIcon.IcoSizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var size = GameIcon.IcoSizes[i];
            // Width and height have one byte each, so 256 is stored as 256 % 256 = 0 while 48
            // would stay 48.
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(size, PngWidth(ico.AsSpan(offset, length)));
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void Icns_entries_carry_their_type_length_and_png_of_that_size()
    {
        using var file = new MemoryStream();
        IconFile.WriteIcns(file, GameIcon.IcnsSizes, GameIcon.Paint);
        var icns = file.ToArray();

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8 bytes of type and length, so the PNG takes
            // length - 8 bytes and the next entry starts at + length.
            Assert.Equal(type, IconFile.IcnsTypes[PngWidth(icns.AsSpan(at + 8, length - 8))]);
            types.Add(type);
            at += length;
        }
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10"], types);
    }

    [Fact]
    public void Containers_refuse_sizes_they_cannot_hold()
    {
        // 512 is more than an ICO entry's size byte can express, given that 0 already stands for
        // 256.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFile.WriteIco(Stream.Null, [512], GameIcon.Paint));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconFile.WriteIcns(Stream.Null, [48], GameIcon.Paint));
    }

    /// <summary>
    /// Reads the width at byte 16, after the signature and the header chunk's length and type, once
    /// it has confirmed the signature and that the height at byte 20 is the same. It fails the test
    /// on a picture that is not square.
    /// </summary>
    private static int PngWidth(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }));
        Assert.Equal(BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
        return BinaryPrimitives.ReadInt32BigEndian(png[16..]);
    }

    private static byte Alpha(byte[] rgba, int size, int x, int y) => rgba[(y * size + x) * 4 + 3];

    // An independent bitwise CRC-32, so a wrong table in the writer cannot agree with itself.
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        // Starts from all ones and inverts at the end, as PNG's CRC requires. The loop handles the
        // lowest bit first and so uses the reflected form of the polynomial.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var i = 0; i < 8; i++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}

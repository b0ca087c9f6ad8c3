/*
 * Decodes a PNG into RGBA bytes. Load walks the chunks, taking size and channel count from IHDR
 * and joining the IDAT data, then inflates it, has Unfilter undo the row filters and widens each
 * pixel to four bytes. The indexer reads single pixels from that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Emberfist.Host.Tests;

/// <summary>Reads 8-bit RGB/RGBA PNGs without Raylib, so the screenshot is checked by something else than what wrote it.</summary>
public sealed class PngReader
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] Rgba { get; init; } = [];

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows run top to bottom with four bytes per pixel: in a picture 10 wide, (3, 2)
            // starts at (2 * 10 + 3) * 4 = 92.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngReader Load(string path)
    {
        var file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })) throw new InvalidDataException("Not a PNG.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at < file.Length)
        {
            // A chunk is a big-endian data length, a four-letter type, the data and a four-byte
            // checksum.
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 is the bit depth and byte 12 the interlace method. Unfilter counts
                    // one byte per channel and plain rows, so anything else would decode wrongly.
                    if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced.");
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"Colour type {data[9]} not handled."),
                    };
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks at any byte, so the
                    // pieces are joined before inflating.
                    idat.Write(data);
                    break;
            }
            // The 12 is length, type and checksum, four bytes each. Other chunk types are stepped
            // over here.
            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        var rows = Unfilter(bytes, width, height, channels);

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[p * 4 + 1] = rows[p * channels + 1];
            rgba[p * 4 + 2] = rows[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return new PngReader { Width = width, Height = height, Rgba = rgba };
    }

    /// <summary>Undoes the filter each row starts with: <paramref name="bytes"/> is the inflated picture data.</summary>
    public static byte[] Unfilter(byte[] bytes, int width, int height, int channels)
    {
        var stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: 2x2 RGB has a stride of 6 and
        // needs 2 * 7 = 14 bytes.
        if (bytes.Length != height * (stride + 1)) throw new InvalidDataException($"{bytes.Length} bytes for {width}x{height}.");
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format counts that as zeros.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above, c the one above
                // left. All three are already unfiltered, so the loops must run top to bottom and
                // left to right.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Filter {filter}."),
                };
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + predicted);
            }
        }
        return rows;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour closest to p, with ties going to a, then b. For a = 10, b = 20, c =
        // 15, p is 15 and c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

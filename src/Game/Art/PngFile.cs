/*
 * Encodes a pixel buffer as a minimal PNG: the signature, then one IHDR, one IDAT and one IEND
 * chunk, in the order the format demands. The path overload opens the file and hands over to the
 * stream overload, which checks the buffer size before writing anything. Chunk frames each block
 * with its length and checksum, the latter from the nested Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Emberfist.Art;

/// <summary>Writes straight-alpha RGBA8 pictures as PNG: the packaged icons come out of the same painter as the game.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        using var file = File.Create(path);
        Write(file, rgba, width, height);
    }

    public static void Write(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA8 pixels, got {rgba.Length} bytes.", nameof(rgba));

        output.Write(Signature);
        // The last three bytes stay zero, which selects deflate compression, the standard filter
        // set and no interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);

        // Every row is stored with filter 0 (none): an icon is small and this keeps the writer obviously right.
        using var packed = new MemoryStream();
        // The inner block disposes the compressor before packed is read, since that flushes its
        // final bytes; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var stride = width * 4;
            for (var y = 0; y < height; y++)
            {
                // The filter byte precedes each row, so a 64-pixel row takes 1 + 256 bytes before
                // compression.
                z.WriteByte(0);
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        Chunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> name = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, name);
        output.Write(name);
        output.Write(data);
        // The checksum covers the type and the data but not the length. Update neither seeds nor
        // inverts, which lets the two calls chain as if the bytes were contiguous.
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>The CRC that PNG chunks carry (the zlib polynomial, reflected).</summary>
    internal static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var t = new uint[256];
            for (var n = 0u; n < 256; n++)
            {
                var c = n;
                // Eight shifts work out the effect of one whole byte, so Update needs one lookup
                // per byte.
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}

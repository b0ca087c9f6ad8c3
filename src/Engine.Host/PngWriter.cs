/*
 * Encodes a PixelImage as a PNG stream: signature, header chunk, one data chunk, end chunk. The
 * path overload creates the file and passes it to the stream overload, which leaves its stream
 * open. Rows are compressed in memory first, because Chunk writes the length ahead of the data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Emberfist.Engine.Rendering;

namespace Emberfist.Engine.Host;

/// <summary>Writes a picture as an opaque 8-bit RGB PNG: quick rather than tight.</summary>
public static class PngWriter
{
    public static void Write(PixelImage image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(output, "IHDR"u8, header);

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The picture is opaque: without its alpha channel the file is a third smaller.
            var row = new byte[1 + image.Width * 3];
            var pixels = image.Pixels;
            for (var y = 0; y < image.Height; y++)
            {
                row[0] = 0; // no filter
                // Source pixels take four bytes, output pixels three after the filter byte: at
                // width 2, the second pixel of row 1 goes from bytes 12-14 to row[4] to row[6].
                var from = y * image.Width * 4;
                for (var x = 0; x < image.Width; x++)
                {
                    row[1 + x * 3] = pixels[from + x * 4];
                    row[2 + x * 3] = pixels[from + x * 4 + 1];
                    row[3 + x * 3] = pixels[from + x * 4 + 2];
                }
                z.Write(row);
            }
        }
        // Disposing the ZLibStream above flushed its last bytes; GetBuffer may be longer than what
        // was written, hence the slice.
        Chunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND"u8, []);
    }

    public static void Write(PixelImage image, string path)
    {
        using var file = File.Create(path);
        Write(image, file);
    }

    private static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length; the first result seeds the second
        // call.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Eight steps, low bit first, precompute what Crc needs to consume a whole byte at
            // once.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

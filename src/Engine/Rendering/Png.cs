/*
 * Encodes 8-bit pictures as PNG into a file or a caller's stream, which stays open. The public
 * writers hand Write a callback that emits one row of pixels. Write sends the header, then the
 * compressed rows as a single IDAT chunk, then the closing IEND, with Chunk framing each of them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Emberfist.Engine;

/// <summary>
/// Writes PNG files: screenshots as opaque RGB (a third smaller, written fast) and straight-alpha RGBA pictures
/// such as the icons. Every row is stored unfiltered, which keeps the writer obviously right.
/// </summary>
public static class Png
{
    public static void WriteOpaque(PixelImage image, string path)
    {
        using var file = File.Create(path);
        WriteOpaque(image, file);
    }

    public static void WriteOpaque(PixelImage image, Stream output)
    {
        ArgumentNullException.ThrowIfNull(image);
        var pixels = image.Pixels;
        // One buffer serves every row, since z.Write has consumed its bytes before the next row
        // overwrites them.
        var row = new byte[image.Width * 3];
        Write(output, image.Width, image.Height, colourType: 2, CompressionLevel.Fastest, (y, z) =>
        {
            // The source steps 4 bytes a pixel and the row 3, which drops alpha: pixel 2 goes from
            // bytes 8-10 to 6-8.
            var from = y * image.Width * 4;
            for (var x = 0; x < image.Width; x++)
            {
                row[x * 3] = pixels[from + x * 4];
                row[x * 3 + 1] = pixels[from + x * 4 + 1];
                row[x * 3 + 2] = pixels[from + x * 4 + 2];
            }
            z.Write(row);
        });
    }

    public static void WriteRgba(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        using var file = File.Create(path);
        WriteRgba(file, rgba, width, height);
    }

    public static void WriteRgba(Stream output, ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA8 pixels, got {rgba.Length} bytes.", nameof(rgba));
        // A lambda cannot capture a span, so the rows are written from an array copy.
        var pixels = rgba.ToArray();
        var stride = width * 4;
        Write(output, width, height, colourType: 6, CompressionLevel.SmallestSize, (y, z) => z.Write(pixels, y * stride, stride));
    }

    private static void Write(Stream output, int width, int height, byte colourType, CompressionLevel level, Action<int, Stream> writeRow)
    {
        WriteHeader(output, width, height, colourType);

        // A chunk's length comes before its data, so the compressed bytes are gathered here first.
        using var packed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must end before
        // packed is read; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                writeRow(y, z);
            }
        }
        // GetBuffer may return spare capacity past the data, hence the cut to Length.
        Chunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND"u8, []);
    }

    /// <summary>The signature and the IHDR chunk of an 8-bit picture.</summary>
    internal static void WriteHeader(Stream output, int width, int height, byte colourType)
    {
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: deflate, the standard filter set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = colourType;
        Chunk(output, "IHDR"u8, header);
    }

    internal static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // Counts the data alone, without type or CRC, so IEND writes 0.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The chunk's CRC-32 covers its type and data.
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}

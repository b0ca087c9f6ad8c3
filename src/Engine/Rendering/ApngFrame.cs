using System.IO.Compression;

namespace Emberfist.Engine;

/// <summary>A rectangle of a frame in pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// One animation frame packed for an APNG: the part that changed since the frame before, as RGBA rows in which every
/// pixel that did not change is left fully clear (laid over the frame before, it leaves that pixel be, and long runs
/// of clear pixels deflate to almost nothing), each row given the PNG filter that leaves the smallest bytes.
/// </summary>
internal static class ApngFrame
{
    /// <summary>The smallest rectangle holding every pixel that differs; one pixel when none does (a frame needs a size).</summary>
    public static PixelRect Changed(ReadOnlySpan<byte> previous, ReadOnlySpan<byte> current, int width, int height)
    {
        var stride = width * 4;
        var top = 0;
        while (top < height && current.Slice(top * stride, stride).SequenceEqual(previous.Slice(top * stride, stride))) top++;
        if (top == height) return new PixelRect(0, 0, 1, 1);
        var bottom = height - 1;
        while (bottom > top && current.Slice(bottom * stride, stride).SequenceEqual(previous.Slice(bottom * stride, stride))) bottom--;

        int left = width, right = -1;
        for (var y = top; y <= bottom; y++)
        {
            var a = current.Slice(y * stride, stride);
            var b = previous.Slice(y * stride, stride);
            var same = a.CommonPrefixLength(b);
            if (same == stride) continue;
            left = Math.Min(left, same / 4);
            var x = width - 1;
            while (x > right && a.Slice(x * 4, 4).SequenceEqual(b.Slice(x * 4, 4))) x--;
            right = Math.Max(right, x);
        }
        return new PixelRect(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>
    /// The rectangle's rows, filtered and deflated into a zlib stream (what IDAT and fdAT hold); pixels equal in
    /// <paramref name="previous"/> (when given) come out clear, the rest opaque.
    /// </summary>
    public static void Pack(ReadOnlySpan<byte> rgba, ReadOnlySpan<byte> previous, int width, PixelRect r, Scratch scratch, Stream output, CompressionLevel level)
    {
        var rowBytes = r.Width * 4;
        scratch.Fit(rowBytes);
        var line = scratch.Line;
        var above = scratch.Above;
        above.AsSpan(0, rowBytes).Clear();
        using var z = new ZLibStream(output, level, leaveOpen: true);
        for (var y = 0; y < r.Height; y++)
        {
            var at = ((r.Y + y) * width + r.X) * 4;
            var from = rgba.Slice(at, rowBytes);
            if (previous.IsEmpty)
            {
                for (var i = 0; i < rowBytes; i += 4)
                {
                    line[i] = from[i];
                    line[i + 1] = from[i + 1];
                    line[i + 2] = from[i + 2];
                    line[i + 3] = 255;
                }
            }
            else
            {
                var before = previous.Slice(at, rowBytes);
                for (var i = 0; i < rowBytes; i += 4)
                {
                    var same = from[i] == before[i] && from[i + 1] == before[i + 1] && from[i + 2] == before[i + 2];
                    line[i] = same ? (byte)0 : from[i];
                    line[i + 1] = same ? (byte)0 : from[i + 1];
                    line[i + 2] = same ? (byte)0 : from[i + 2];
                    line[i + 3] = same ? (byte)0 : (byte)255;
                }
            }
            var best = Filter(line.AsSpan(0, rowBytes), above.AsSpan(0, rowBytes), scratch);
            z.Write(scratch.Filtered[best], 0, rowBytes + 1);
            (line, above) = (above, line);
        }
        (scratch.Line, scratch.Above) = (line, above);
    }

    // The usual choice: the filter whose bytes, read as signed, sum smallest in size. One loop per filter, so each
    // stays tight.
    private static int Filter(ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Scratch s)
    {
        const int bpp = 4;
        var n = row.Length;
        Span<long> sums = stackalloc long[5];
        var none = s.Filtered[0].AsSpan(1, n);
        var sub = s.Filtered[1].AsSpan(1, n);
        var upF = s.Filtered[2].AsSpan(1, n);
        var avg = s.Filtered[3].AsSpan(1, n);
        var paeth = s.Filtered[4].AsSpan(1, n);
        row.CopyTo(none);
        for (var i = 0; i < n; i++) sums[0] += Size(row[i]);
        for (var i = 0; i < bpp && i < n; i++)
        {
            sub[i] = row[i];
            upF[i] = (byte)(row[i] - up[i]);
            avg[i] = (byte)(row[i] - (up[i] >> 1));
            paeth[i] = (byte)(row[i] - up[i]);
        }
        for (var i = bpp; i < n; i++) sub[i] = (byte)(row[i] - row[i - bpp]);
        for (var i = bpp; i < n; i++) upF[i] = (byte)(row[i] - up[i]);
        for (var i = bpp; i < n; i++) avg[i] = (byte)(row[i] - ((row[i - bpp] + up[i]) >> 1));
        for (var i = bpp; i < n; i++) paeth[i] = (byte)(row[i] - Paeth(row[i - bpp], up[i], up[i - bpp]));
        for (var i = 0; i < n; i++)
        {
            sums[1] += Size(sub[i]);
            sums[2] += Size(upF[i]);
            sums[3] += Size(avg[i]);
            sums[4] += Size(paeth[i]);
        }
        var best = 0;
        for (var f = 1; f < 5; f++)
            if (sums[f] < sums[best]) best = f;
        s.Filtered[best][0] = (byte)best;
        return best;
    }

    private static int Size(byte v) => v < 128 ? v : 256 - v;

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>One worker's rows, kept from frame to frame.</summary>
    internal sealed class Scratch
    {
        public byte[] Line = [];
        public byte[] Above = [];
        public readonly byte[][] Filtered = new byte[5][];

        public void Fit(int rowBytes)
        {
            if (Line.Length >= rowBytes) return;
            Line = new byte[rowBytes];
            Above = new byte[rowBytes];
            for (var f = 0; f < Filtered.Length; f++) Filtered[f] = new byte[rowBytes + 1];
        }

        public long Bytes => Line.Length * 2L + (Filtered[0]?.Length ?? 0) * 5L;
    }
}

using System.Buffers.Binary;

namespace Emberfist.Engine;

/// <summary>
/// The icon containers the other desktops read, each image inside kept as a PNG: Windows' .ico (the exe's icon) and
/// macOS' .icns (the app bundle's). Both take PNG entries since Windows Vista and OS X 10.7.
/// </summary>
public static class IconFile
{
    /// <summary>The .icns entry type for each size it names by PNG.</summary>
    public static readonly IReadOnlyDictionary<int, string> IcnsTypes = new Dictionary<int, string>
    {
        [16] = "icp4",
        [32] = "icp5",
        [64] = "icp6",
        [128] = "ic07",
        [256] = "ic08",
        [512] = "ic09",
        [1024] = "ic10",
    };

    /// <summary>An .ico of square images; <paramref name="paint"/> gives straight RGBA8 at a size (at most 256).</summary>
    public static void WriteIco(Stream output, IReadOnlyList<int> sizes, Func<int, byte[]> paint)
    {
        var images = sizes.Select(s => (Size: s, Png: PngOf(paint(s), s))).ToList();
        var header = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(sizes), size, "An .ico image is 1 to 256 pixels.");
            var entry = header.AsSpan(6 + 16 * i, 16);
            entry[0] = entry[1] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += png.Length;
        }
        output.Write(header);
        foreach (var (_, png) in images) output.Write(png);
    }

    /// <summary>An .icns of square images at sizes <see cref="IcnsTypes"/> names.</summary>
    public static void WriteIcns(Stream output, IReadOnlyList<int> sizes, Func<int, byte[]> paint)
    {
        var entries = new List<byte[]>();
        foreach (var size in sizes)
        {
            if (!IcnsTypes.TryGetValue(size, out var type)) throw new ArgumentOutOfRangeException(nameof(sizes), size, "No .icns PNG entry has this size.");
            var png = PngOf(paint(size), size);
            var entry = new byte[8 + png.Length];
            for (var i = 0; i < 4; i++) entry[i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(entry.AsSpan(4), entry.Length);
            png.CopyTo(entry, 8);
            entries.Add(entry);
        }
        var head = new byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), 8 + entries.Sum(e => e.Length));
        output.Write(head);
        foreach (var e in entries) output.Write(e);
    }

    private static byte[] PngOf(byte[] rgba, int size)
    {
        using var png = new MemoryStream();
        Png.WriteRgba(png, rgba, size, size);
        return png.ToArray();
    }
}

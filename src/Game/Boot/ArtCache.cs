using System.Buffers.Binary;
using System.IO.Hashing;
using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Text;
using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Boot;

/// <summary>What <see cref="ArtCache.Load"/> found on disk.</summary>
public enum ArtCacheFound
{
    /// <summary>A file made by this very code: nothing was painted.</summary>
    Hit,
    Missing,
    /// <summary>Made by other art code (or other parameters): painted again.</summary>
    Stale,
    /// <summary>Cut short, or not ours: painted again.</summary>
    Damaged,
}

/// <summary>How one part of the art came to be.</summary>
/// <param name="Later">The part is written once its pictures are painted, after the start.</param>
public readonly record struct ArtCacheResult(ArtCacheFound Found, bool Saved, bool Later = false);

/// <summary>
/// Painted art kept on disk between runs, one file per part of the art, so a start reads pictures instead of painting
/// them. A file is keyed by the art code's build and its parameters, checked by length and checksum, and painted again
/// when stale or damaged; a cache that can't be read or written only costs the painting, never the start.
/// Pixels are read when a texture needs them, not at start, and each image is checked as it is read.
/// </summary>
public sealed class ArtCache
{
    /// <summary>Bump when the file layout changes. 3: the checksums are XXH64.</summary>
    public const int FormatVersion = 3;

    private const ulong Magic = 0x3174_7241_6d62_4545; // "EEmbArt1"
    private const int HeaderBytes = 8 + 4 + 8 + 4 + 8 + 8;

    public ArtCache(string folder, string codeKey)
    {
        Folder = folder;
        CodeKey = codeKey;
    }

    public string Folder { get; }

    /// <summary>Names the code that paints: a file made under another key is stale.</summary>
    public string CodeKey { get; }

    /// <summary>In the system's cache folder for this user (<see cref="UserFolders.Cache"/>), keyed by this build of the game's code.</summary>
    public static ArtCache ForThisBuild(Func<string, string?>? environment = null) => new(UserFolders.Cache(environment), BuildKey());

    /// <summary>
    /// Any change to the game's code gives a new module id, so every file made before it is stale. A native build may
    /// not know its module id: the program file's size and time stand in for it there.
    /// </summary>
    public static string BuildKey()
    {
        string module;
        try
        {
            module = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            module = "";
        }
        var program = "";
        try
        {
            if (Environment.ProcessPath is { } path && new FileInfo(path) is { Exists: true } file)
                program = $"{file.Length}@{file.LastWriteTimeUtc.Ticks}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        var version = typeof(ArtCache).Assembly.GetName().Version?.ToString() ?? "";
        return $"format{FormatVersion}|{module}|{version}|{(module.Length == 0 || module.Trim('0').Length == 0 ? program : "")}";
    }

    public string PathOf(string part) => System.IO.Path.Combine(Folder, part + ".art");

    /// <summary>
    /// Adds the sprites of one part of the art to <paramref name="into"/>: from the cache when it holds this code's
    /// pictures, else painted by <paramref name="paint"/> (with <paramref name="parameters"/> naming what it was
    /// asked to paint) and written for the next start.
    /// </summary>
    /// <remarks>
    /// Sprites painted later (see <see cref="LaterSprites"/>) are written once they are all painted: by
    /// <paramref name="saveLater"/> when given, which is handed the write to run when it suits; else now.
    /// </remarks>
    public ArtCacheResult Load(string part, Action<ContentCatalog> paint, ContentCatalog into, string parameters = "", Action<Action>? saveLater = null)
    {
        var path = PathOf(part);
        var key = Checksum(Encoding.UTF8.GetBytes(CodeKey + "|" + part + "|" + parameters));
        var repaint = new Lazy<List<PixelImage>>(() =>
        {
            var fresh = new ContentCatalog();
            paint(fresh);
            return ImagesOf(fresh);
        });

        var found = TryRead(path, key, repaint, into);
        if (found == ArtCacheFound.Hit) return new ArtCacheResult(found, Saved: true);

        var painted = new ContentCatalog();
        paint(painted);
        MarkOpaqueCentres(painted);
        into.AddAll(painted);
        if (painted.TemplateNames.Count != 0) return new ArtCacheResult(found, Saved: false);
        if (saveLater != null && painted.Later.Count > 0)
        {
            saveLater(() => TryWrite(path, key, painted, repaint));
            return new ArtCacheResult(found, Saved: false, Later: true);
        }
        return new ArtCacheResult(found, TryWrite(path, key, painted, repaint));
    }

    /// <summary>
    /// Anything else that is made at start and never changes (the sound, the font), kept whole in one file: read when
    /// it holds this code's copy, else made by <paramref name="make"/> and written for the next start.
    /// </summary>
    /// <remarks>With <paramref name="saveLater"/> the write is handed to it, to run once the rest of the value is made.</remarks>
    public T LoadBlob<T>(string part, Func<T> make, Action<BinaryWriter, T> write, Func<BlobReader, T> read, out ArtCacheResult result, string parameters = "",
        Action<Action>? saveLater = null)
    {
        var path = PathOf(part);
        var key = Checksum(Encoding.UTF8.GetBytes(CodeKey + "|" + part + "|" + parameters));
        var found = ArtCacheFound.Missing;
        try
        {
            var bytes = File.ReadAllBytes(path);
            found = ArtCacheFound.Damaged;
            if (bytes.Length >= HeaderBytes && BinaryPrimitives.ReadUInt64LittleEndian(bytes) == Magic)
            {
                var header = bytes.AsSpan(0, HeaderBytes);
                var length = BinaryPrimitives.ReadInt64LittleEndian(header[32..]);
                if (BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != FormatVersion || BinaryPrimitives.ReadUInt64LittleEndian(header[12..]) != key)
                    found = ArtCacheFound.Stale;
                else if (length == bytes.Length - HeaderBytes && Checksum(bytes.AsSpan(HeaderBytes)) == BinaryPrimitives.ReadUInt64LittleEndian(header[24..]))
                {
                    using var reader = new BlobReader(new MemoryStream(bytes, HeaderBytes, bytes.Length - HeaderBytes, writable: false, publiclyVisible: true), path, HeaderBytes);
                    var value = read(reader);
                    if (reader.BaseStream.Position == reader.BaseStream.Length)
                    {
                        result = new ArtCacheResult(ArtCacheFound.Hit, true);
                        return value;
                    }
                }
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            found = ArtCacheFound.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException
                                      or FormatException or OverflowException or InvalidOperationException)
        {
            if (found == ArtCacheFound.Missing) found = ArtCacheFound.Damaged;
        }

        var made = make();
        if (saveLater != null)
        {
            saveLater(() => SaveBlob(path, key, made, write));
            result = new ArtCacheResult(found, Saved: false, Later: true);
            return made;
        }
        result = new ArtCacheResult(found, SaveBlob(path, key, made, write));
        return made;
    }

    private static bool SaveBlob<T>(string path, ulong key, T made, Action<BinaryWriter, T> write)
    {
        var saved = false;
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            var payload = new MemoryStream();
            using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) write(w, made);
            var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
            Emberfist.Engine.Platform.PrivateFiles.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                WriteHeader(file, key, tableLength: 0, Checksum(body), body.Length);
                file.Write(body);
            }
            File.Move(temp, path, overwrite: true);
            saved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
        }
        return saved;
    }

    // Magic, format, key, the table's length (0 for a plain part), the checksum it carries and the length that follows.
    private static void WriteHeader(Stream file, ulong key, int tableLength, ulong checksum, long length)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], FormatVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(header[12..], key);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], tableLength);
        BinaryPrimitives.WriteUInt64LittleEndian(header[24..], checksum);
        BinaryPrimitives.WriteInt64LittleEndian(header[32..], length);
        file.Write(header);
    }

    /// <summary>Finds the nine-slices whose centre hides what lies under it (see <see cref="Sprite.OpaqueCentre"/>).</summary>
    public static void MarkOpaqueCentres(ContentCatalog catalog) => catalog.MarkOpaqueCentres();

    private static List<PixelImage> ImagesOf(ContentCatalog catalog)
    {
        var images = new List<PixelImage>();
        var seen = new HashSet<PixelImage>(ReferenceEqualityComparer.Instance);
        foreach (var name in catalog.SpriteNames)
        {
            var image = catalog.Sprite(name).Texture;
            if (seen.Add(image)) images.Add(image);
        }
        return images;
    }

    private sealed record ImageEntry(string Name, int Width, int Height, bool Smooth, long Offset, ulong Sum);

    private static ArtCacheFound TryRead(string path, ulong key, Lazy<List<PixelImage>> repaint, ContentCatalog into)
    {
        byte[] table;
        long dataStart;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (file.Length < HeaderBytes || file.Read(header) != HeaderBytes) return ArtCacheFound.Damaged;
            if (BinaryPrimitives.ReadUInt64LittleEndian(header) != Magic) return ArtCacheFound.Damaged;
            if (BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != FormatVersion) return ArtCacheFound.Stale;
            if (BinaryPrimitives.ReadUInt64LittleEndian(header[12..]) != key) return ArtCacheFound.Stale;
            var tableLength = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            var tableSum = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
            var dataLength = BinaryPrimitives.ReadInt64LittleEndian(header[32..]);
            if (tableLength <= 0 || dataLength < 0 || file.Length != HeaderBytes + (long)tableLength + dataLength) return ArtCacheFound.Damaged;
            table = new byte[tableLength];
            file.ReadExactly(table);
            if (Checksum(table) != tableSum) return ArtCacheFound.Damaged;
            dataStart = HeaderBytes + (long)tableLength;
            var catalog = new ContentCatalog();
            if (!TryParse(table, dataLength, path, dataStart, repaint, catalog)) return ArtCacheFound.Damaged;
            into.AddAll(catalog);
            return ArtCacheFound.Hit;
        }
        catch (FileNotFoundException)
        {
            return ArtCacheFound.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return ArtCacheFound.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ArtCacheFound.Damaged;
        }
    }

    private static bool TryParse(byte[] table, long dataLength, string path, long dataStart, Lazy<List<PixelImage>> repaint, ContentCatalog into)
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(table), Encoding.UTF8);
            var imageCount = reader.ReadInt32();
            if (imageCount < 0 || imageCount > 100_000) return false;
            var images = new PixelImage[imageCount];
            for (var i = 0; i < imageCount; i++)
            {
                var e = new ImageEntry(reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadBoolean(), reader.ReadInt64(), reader.ReadUInt64());
                var bytes = (long)e.Width * e.Height * 4;
                if (e.Width <= 0 || e.Height <= 0 || e.Offset < 0 || e.Offset + bytes > dataLength) return false;
                var index = i;
                images[i] = new PixelImage(e.Width, e.Height, e.Name, into => ReadImage(path, dataStart, e, index, repaint, into)) { Smooth = e.Smooth };
            }
            var spriteCount = reader.ReadInt32();
            if (spriteCount < 0) return false;
            for (var i = 0; i < spriteCount; i++)
            {
                var name = reader.ReadString();
                var image = reader.ReadInt32();
                if ((uint)image >= (uint)imageCount) return false;
                var source = new RectInt(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
                var pivot = new Vector2(reader.ReadSingle(), reader.ReadSingle());
                var ppu = reader.ReadSingle();
                var border = new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                into.AddSprite(name, new Sprite(images[image], source, pivot, ppu, name) { Border = border, OpaqueCentre = reader.ReadBoolean() });
            }
            return reader.BaseStream.Position == table.Length;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Hands one picture to <paramref name="use"/> straight from the file mapped into memory (no copy to hold on to);
    /// if the file was damaged since the start, paints the part again and forgets the file.
    /// </summary>
    private static unsafe void ReadImage(string path, long dataStart, ImageEntry e, int index, Lazy<List<PixelImage>> repaint, PixelSink use)
    {
        var bytes = checked(e.Width * e.Height * 4);
        var sound = false;
        try
        {
            using var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var view = map.CreateViewAccessor(dataStart + e.Offset, bytes, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            try
            {
                var pixels = new ReadOnlySpan<byte>(p + view.PointerOffset, bytes);
                sound = Checksum(pixels) == e.Sum;
                if (sound) use(pixels);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        if (sound) return;

        TryDelete(path);
        var images = repaint.Value;
        if (index >= images.Count || images[index].Width != e.Width || images[index].Height != e.Height)
            throw new InvalidOperationException($"The art cache file {path} was damaged and '{e.Name}' could not be painted again.");
        images[index].UsePixels(use);
    }

    private static bool TryWrite(string path, ulong key, ContentCatalog painted, Lazy<List<PixelImage>> repaint)
    {
        var images = ImagesOf(painted);
        var index = new Dictionary<PixelImage, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < images.Count; i++) index[images[i]] = i;

        var tableStream = new MemoryStream();
        var sums = new ulong[images.Count];
        // Held here: a texture upload on the game's thread may let an image's own copy go once the file has it.
        var pixels = new byte[images.Count][];
        long offset = 0;
        using (var w = new BinaryWriter(tableStream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(images.Count);
            for (var i = 0; i < images.Count; i++)
            {
                var img = images[i];
                pixels[i] = img.Pixels;
                sums[i] = Checksum(pixels[i]);
                w.Write(img.Name);
                w.Write(img.Width);
                w.Write(img.Height);
                w.Write(img.Smooth);
                w.Write(offset);
                w.Write(sums[i]);
                offset += pixels[i].LongLength;
            }
            w.Write(painted.SpriteNames.Count);
            foreach (var name in painted.SpriteNames)
            {
                var s = painted.Sprite(name);
                w.Write(name);
                w.Write(index[s.Texture]);
                w.Write(s.Source.X);
                w.Write(s.Source.Y);
                w.Write(s.Source.Width);
                w.Write(s.Source.Height);
                w.Write(s.Pivot.X);
                w.Write(s.Pivot.Y);
                w.Write(s.PixelsPerUnit);
                w.Write(s.Border.X);
                w.Write(s.Border.Y);
                w.Write(s.Border.Z);
                w.Write(s.Border.W);
                w.Write(s.OpaqueCentre);
            }
        }
        var table = tableStream.ToArray();

        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Emberfist.Engine.Platform.PrivateFiles.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                WriteHeader(file, key, table.Length, Checksum(table), offset);
                file.Write(table);
                foreach (var p in pixels) file.Write(p);
            }
            // Another start may be writing the same part: whichever lands last wins, both are whole.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }

        // From now on the file holds the pixels: each image lets go of them once uploaded and reads them back if asked.
        long at = HeaderBytes + (long)table.Length;
        long dataOffset = 0;
        for (var i = 0; i < images.Count; i++)
        {
            var img = images[i];
            var entry = new ImageEntry(img.Name, img.Width, img.Height, img.Smooth, dataOffset, sums[i]);
            var n = i;
            img.Reload = into => ReadImage(path, at, entry, n, repaint, into);
            // The way back in place before the pixels go, for a thread uploading meanwhile.
            Thread.MemoryBarrier();
            img.ReleasePixels();
            dataOffset += (long)img.Width * img.Height * 4;
        }
        return true;
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The key and checksum of a cache file: XXH64 with seed 0, the value any xxHash tool gives for the same bytes.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data) => XxHash64.HashToUInt64(data);
}

/// <summary>Reads a blob the cache has checked; <see cref="Range"/> leaves a stretch of it in the file, to be read when needed.</summary>
public sealed class BlobReader : BinaryReader
{
    private readonly MemoryStream _body;
    private readonly string _path;
    private readonly long _bodyStart;

    internal BlobReader(MemoryStream body, string path, long bodyStart)
        : base(body, Encoding.UTF8)
    {
        _body = body;
        _path = path;
        _bodyStart = bodyStart;
    }

    /// <summary>Skips the next <paramref name="length"/> bytes, noting where they are in the file and their checksum.</summary>
    public BlobRange Range(int length)
    {
        var start = _body.Position;
        if (length < 0 || start + length > _body.Length || !_body.TryGetBuffer(out var buffer)) throw new EndOfStreamException();
        var sum = ArtCache.Checksum(buffer.AsSpan((int)start, length));
        _body.Position = start + length;
        return new BlobRange(_path, _bodyStart + start, length, sum);
    }
}

/// <summary>A stretch of a cache file as it was when the start checked it.</summary>
public sealed record BlobRange(string Path, long Offset, int Length, ulong Sum)
{
    /// <summary>Fills <paramref name="into"/> (of <see cref="Length"/> bytes) from the file; false, and the file dropped, if it changed since.</summary>
    public bool TryRead(Span<byte> into)
    {
        if (into.Length != Length) throw new ArgumentException($"Needs {Length} bytes.", nameof(into));
        try
        {
            using (var file = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                var read = 0;
                while (read < Length)
                {
                    var n = RandomAccess.Read(file, into[read..], Offset + read);
                    if (n == 0) break;
                    read += n;
                }
                if (read == Length && ArtCache.Checksum(into) == Sum) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        ArtCache.TryDelete(Path);
        return false;
    }
}

/*
 * Pairs a writer with a reader for the sound, font and icon blobs; GameBoot hands both to the
 * cache together with the function that makes the content afresh. The stream holds bare values
 * without names or tags, so a reader must take them in the order and types its writer used, and
 * the two have to change together. Sound differs from the rest: its clips keep only a range of the
 * file and fetch their samples when asked.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Emberfist.Audio;
using Emberfist.Engine;

namespace Emberfist.Boot;

/// <summary>How the sound bank, the font and the window icon are written to the cache and read back, exactly as they were made.</summary>
internal static class StartupBlobs
{
    public static void WriteSound(BinaryWriter w, SoundBank bank)
    {
        WriteClips(w, bank.Sounds);
        WriteClips(w, bank.Music);
    }

    /// <summary>
    /// The clips, each read from the file when needed and not held (a battle under --no-sound never asks, the sound
    /// device reads each into its own copy once); a file damaged since has them made again by <paramref name="remake"/>.
    /// </summary>
    public static SoundBank ReadSound(BlobReader r, Func<SoundBank> remake)
    {
        // Effects and music share this one lazy bank, so however many clips turn out damaged, on
        // whatever threads, the costly remake runs at most once, and not at all while the file
        // reads well.
        var again = new Lazy<SoundBank>(remake, LazyThreadSafetyMode.ExecutionAndPublication);
        var sounds = ReadClips(r, () => again.Value.Sounds);
        return new SoundBank(sounds, ReadClips(r, () => again.Value.Music));
    }

    private static void WriteClips(BinaryWriter w, AudioClip[] clips)
    {
        w.Write(clips.Length);
        foreach (var c in clips)
        {
            w.Write(c.Name);
            w.Write(c.SampleRate);
            w.Write(c.Samples.Length);
            w.Write(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
        }
    }

    private static AudioClip[] ReadClips(BlobReader r, Func<AudioClip[]> remade)
    {
        var clips = new AudioClip[Count(r, 10_000)];
        for (var i = 0; i < clips.Length; i++)
        {
            var name = r.ReadString();
            var rate = r.ReadInt32();
            var count = Count(r, 1 << 28);
            // The count is in samples, the range in bytes. The cap of 1 << 28 samples gives at
            // most 1 << 30 bytes, which still fits an int; a cap of 1 << 29 would overflow here.
            var range = r.Range(count * sizeof(float));
            // The lambda runs long after the loop and would see the final value of i, so it
            // captures a copy.
            var index = i;
            clips[i] = new AudioClip(name, count, into =>
            {
                if (!range.TryRead(MemoryMarshal.AsBytes(into))) Remade(remade(), index, name, into.Length).Samples.CopyTo(into);
            }, rate);
        }
        return clips;
    }

    /// <summary>
    /// A remade clip is taken only if position, name and sample count all match what the file said,
    /// since the caller's buffer was sized from that count.
    /// </summary>
    private static AudioClip Remade(AudioClip[] clips, int index, string name, int count) =>
        index < clips.Length && clips[index].Name == name && clips[index].SampleCount == count
            ? clips[index]
            : throw new InvalidOperationException($"The sound cache file was damaged and '{name}' could not be made again.");

    public static void WriteFont(BinaryWriter w, BitmapFont font)
    {
        var atlas = font.Atlas;
        w.Write(atlas.Name);
        w.Write(atlas.Width);
        w.Write(atlas.Height);
        w.Write(atlas.Smooth);
        // The game's font is white with coverage as alpha: a quarter of the bytes to write and to read back.
        var pixels = MemoryMarshal.Cast<byte, uint>(atlas.Pixels);
        // On a little-endian machine the bytes FF FF FF 80 read as 0x80FFFFFF, so alpha is the top
        // byte and the shift by 24 yields 0x80. Elsewhere the order differs, and the full pixels
        // are written.
        var white = BitConverter.IsLittleEndian && AllWhite(pixels);
        w.Write(white);
        if (white)
        {
            var alpha = new byte[pixels.Length];
            for (var i = 0; i < alpha.Length; i++) alpha[i] = (byte)(pixels[i] >> 24);
            w.Write(alpha);
        }
        else w.Write(atlas.Pixels);
        w.Write(font.Characters);
        for (var i = 0; i < font.Characters.Length; i++) w.Write(font.Advance(i));
        w.Write(font.LineSpacing);
        // Stores the fallback character, found by looking up a character the font is not expected
        // to have; ReadFont passes it back to the constructor.
        w.Write(font.Characters[font.GlyphFor('\uffff')]);
        w.Write(font.Levels.Count);
        foreach (var level in font.Levels)
        {
            w.Write(level.Size);
            w.Write(level.Outline);
            // No cell count is written: ReadFont expects exactly one cell per character in each
            // level.
            foreach (var cell in level.Cells)
            {
                Write(w, cell.Fill);
                Write(w, cell.Outline);
                w.Write(cell.Offset.X);
                w.Write(cell.Offset.Y);
            }
        }
    }

    public static BitmapFont ReadFont(BinaryReader r)
    {
        var name = r.ReadString();
        var width = r.ReadInt32();
        var height = r.ReadInt32();
        var smooth = r.ReadBoolean();
        var atlas = new PixelImage(width, height, name) { Smooth = smooth };
        if (r.ReadBoolean())
        {
            var alpha = new byte[width * height];
            r.BaseStream.ReadExactly(alpha);
            var pixels = MemoryMarshal.Cast<byte, uint>(atlas.Pixels.AsSpan());
            for (var i = 0; i < alpha.Length; i++) pixels[i] = 0x00FFFFFFu | ((uint)alpha[i] << 24);
        }
        else r.BaseStream.ReadExactly(atlas.Pixels);
        // The string comes before the advances and cells because its length sizes both.
        var characters = r.ReadString();
        var advances = new float[characters.Length];
        for (var i = 0; i < advances.Length; i++) advances[i] = r.ReadSingle();
        var spacing = r.ReadSingle();
        var fallback = r.ReadChar();
        var levels = new FontLevel[Count(r, 64)];
        for (var l = 0; l < levels.Length; l++)
        {
            var size = r.ReadSingle();
            var outline = r.ReadSingle();
            var cells = new GlyphCell[characters.Length];
            // C# evaluates arguments left to right, so this reads fill, outline, X, Y just as
            // written.
            for (var i = 0; i < cells.Length; i++) cells[i] = new GlyphCell(ReadRect(r), ReadRect(r), new Vector2(r.ReadSingle(), r.ReadSingle()));
            levels[l] = new FontLevel(size, outline, cells);
        }
        return new BitmapFont(atlas, characters, advances, levels, spacing, fallback);
    }

    /// <summary>
    /// Colour counts even where alpha is zero: a pixel of 0x00000000 makes the answer false. An
    /// empty span gives true.
    /// </summary>
    private static bool AllWhite(ReadOnlySpan<uint> pixels)
    {
        foreach (var p in pixels)
            if ((p & 0x00FFFFFFu) != 0x00FFFFFFu) return false;
        return true;
    }

    public static void WriteIcon(BinaryWriter w, byte[] rgba)
    {
        w.Write(rgba.Length);
        w.Write(rgba);
    }

    public static byte[] ReadIcon(BinaryReader r, int size)
    {
        var rgba = new byte[Count(r, size * size * 4)];
        // Count only caps the length, so a smaller icon would pass it; for size 32 just 4096 bytes
        // will do.
        if (rgba.Length != size * size * 4) throw new FormatException("The icon in the cache file has another size.");
        r.BaseStream.ReadExactly(rgba);
        return rgba;
    }

    private static int Count(BinaryReader r, int max)
    {
        var n = r.ReadInt32();
        return n >= 0 && n <= max ? n : throw new FormatException("A count in the cache file is out of range.");
    }

    private static void Write(BinaryWriter w, RectInt r)
    {
        w.Write(r.X);
        w.Write(r.Y);
        w.Write(r.Width);
        w.Write(r.Height);
    }

    private static RectInt ReadRect(BinaryReader r) => new(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
}

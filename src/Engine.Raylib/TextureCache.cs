using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// One GPU texture per PixelImage, uploaded on first use and again only when its Version moves. An image that can
/// read its pixels again lets them go after the upload, and its texture may be unloaded and brought back later.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _textures = new();

    private struct Entry
    {
        public PixelImage Image;
        public Texture2D Texture;
        public int Version;
        public bool Smooth;

        /// <summary>The unload round the texture was last drawn in.</summary>
        public int Round;
    }

    private int _round;

    public int Count => _textures.Count;

    /// <summary>Uploads since the host started, for the frame stats.</summary>
    public int Uploads { get; private set; }

    public Texture2D Get(PixelImage image)
    {
        if (_textures.TryGetValue(image.Id, out var e))
        {
            if (e.Version != image.Version)
            {
                // The new pixels may not fit the old texture's format (a gray picture painted in colour): make it anew.
                UnloadTexture(e.Texture);
                e.Texture = Upload(image);
                e.Version = image.Version;
                Uploads++;
                Prepare(e.Texture, image.Smooth);
            }
            if (e.Smooth != image.Smooth)
            {
                SetTextureFilter(e.Texture, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                e.Smooth = image.Smooth;
            }
            e.Round = _round;
            _textures[image.Id] = e;
            return e.Texture;
        }

        var tex = Upload(image);
        Prepare(tex, image.Smooth);
        _textures[image.Id] = new Entry { Image = image, Texture = tex, Version = image.Version, Smooth = image.Smooth, Round = _round };
        Uploads++;
        // The GPU has them now; a second copy here would only hold memory.
        image.ReleasePixels();
        return tex;
    }

    private static void Prepare(Texture2D tex, bool smooth)
    {
        SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Repeat would bleed the opposite edge into a smooth sprite's border.
        SetTextureWrap(tex, TextureWrap.Clamp);
    }

    /// <summary>
    /// Makes the texture. Pixels that were released are uploaded from where they are kept (a mapped file): a managed
    /// or malloc'd copy of megabytes would linger after the upload.
    /// </summary>
    internal static Texture2D Upload(PixelImage image)
    {
        Texture2D tex = default;
        image.UsePixels(pixels => tex = Load(pixels, image.Width, image.Height));
        return tex;
    }

    /// <summary>
    /// A white picture (the font's letters, the glow and spark art) goes up as its alpha alone, one byte a pixel, when
    /// the GL library lets us show that byte as alpha under white; any other gray picture as gray and alpha. Either way
    /// the same pixels are drawn. The packed copy is managed, so the first full collection takes it back.
    /// </summary>
    private static Texture2D Load(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (GlSwizzle.Available && IsWhite(rgba))
        {
            var alpha = GC.AllocateUninitializedArray<byte>(rgba.Length / 4);
            PackAlpha(rgba, alpha);
            Texture2D tex;
            fixed (byte* p = alpha) tex = LoadTextureFromImage(ImageOver(p, width, height, PixelFormat.UncompressedGrayscale));
            if (GlSwizzle.ShowAsWhiteAlpha(tex.Id)) return tex;
            UnloadTexture(tex);
        }
        if (IsGray(rgba))
        {
            var packed = GC.AllocateUninitializedArray<byte>(rgba.Length / 2);
            PackGrayAlpha(rgba, packed);
            fixed (byte* p = packed) return LoadTextureFromImage(ImageOver(p, width, height, PixelFormat.UncompressedGrayAlpha));
        }
        fixed (byte* p = rgba) return LoadTextureFromImage(ImageOver(p, width, height, PixelFormat.UncompressedR8G8B8A8));
    }

    private static RlImage ImageOver(byte* p, int width, int height, PixelFormat format) => new()
    {
        Data = p,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = format,
    };

    /// <summary>Every pixel has red, green and blue alike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool IsGray(ReadOnlySpan<byte> rgba)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba);
        var i = 0;
        // Per pixel (little-endian, R lowest): R^G and G^B are the low two bytes of p ^ (p >> 8).
        if (Vector128.IsHardwareAccelerated)
        {
            ref var start = ref MemoryMarshal.GetReference(px);
            var mask = Vector128.Create(0xFFFFu);
            for (; i + 4 <= px.Length; i += 4)
            {
                var v = Vector128.LoadUnsafe(ref start, (nuint)i);
                if (((v ^ (v >> 8)) & mask) != Vector128<uint>.Zero) return false;
            }
        }
        for (; i < px.Length; i++)
            if (((px[i] ^ (px[i] >> 8)) & 0xFFFF) != 0) return false;
        return true;
    }

    /// <summary>Every pixel has red, green and blue at 255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool IsWhite(ReadOnlySpan<byte> rgba)
    {
        var px = MemoryMarshal.Cast<byte, uint>(rgba);
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var start = ref MemoryMarshal.GetReference(px);
            var white = Vector128.Create(0xFFFFFFu);
            for (; i + 4 <= px.Length; i += 4)
                if ((Vector128.LoadUnsafe(ref start, (nuint)i) & white) != white) return false;
        }
        for (; i < px.Length; i++)
            if ((px[i] & 0xFFFFFF) != 0xFFFFFF) return false;
        return true;
    }

    /// <summary>Keeps the alpha of each pixel: one byte where there were four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PackAlpha(ReadOnlySpan<byte> rgba, Span<byte> alpha)
    {
        if (alpha.Length * 4 != rgba.Length) throw new ArgumentException("Needs a quarter of the bytes of the picture.", nameof(alpha));
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var from = ref MemoryMarshal.GetReference(rgba);
            ref var to = ref MemoryMarshal.GetReference(alpha);
            for (; i + 64 <= rgba.Length; i += 64)
            {
                var pick = Vector128.Create((byte)3, 7, 11, 15, 3, 7, 11, 15, 3, 7, 11, 15, 3, 7, 11, 15);
                var a = Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)i), pick).AsUInt32().GetElement(0);
                var b = Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)i + 16), pick).AsUInt32().GetElement(0);
                var c = Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)i + 32), pick).AsUInt32().GetElement(0);
                var d = Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)i + 48), pick).AsUInt32().GetElement(0);
                Vector128.Create(a, b, c, d).AsByte().StoreUnsafe(ref to, (nuint)(i / 4));
            }
        }
        for (; i < rgba.Length; i += 4) alpha[i / 4] = rgba[i + 3];
    }

    /// <summary>Keeps red and alpha of each pixel: two bytes where there were four.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PackGrayAlpha(ReadOnlySpan<byte> rgba, Span<byte> grayAlpha)
    {
        if (grayAlpha.Length * 2 != rgba.Length) throw new ArgumentException("Needs half the bytes of the picture.", nameof(grayAlpha));
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var from = ref MemoryMarshal.GetReference(rgba);
            ref var to = ref MemoryMarshal.GetReference(grayAlpha);
            for (; i + 32 <= rgba.Length; i += 32)
            {
                var a = Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)i), Vector128.Create((byte)0, 3, 4, 7, 8, 11, 12, 15, 0, 3, 4, 7, 8, 11, 12, 15));
                var b = Vector128.Shuffle(Vector128.LoadUnsafe(ref from, (nuint)i + 16), Vector128.Create((byte)0, 3, 4, 7, 8, 11, 12, 15, 0, 3, 4, 7, 8, 11, 12, 15));
                Vector128.Create(a.AsUInt64().GetElement(0), b.AsUInt64().GetElement(0)).AsByte().StoreUnsafe(ref to, (nuint)(i / 2));
            }
        }
        for (; i < rgba.Length; i += 4)
        {
            grayAlpha[i / 2] = rgba[i];
            grayAlpha[i / 2 + 1] = rgba[i + 3];
        }
    }

    /// <summary>Bytes of texture memory held now.</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var e in _textures.Values) sum += BytesOf(e.Texture);
            return sum;
        }
    }

    /// <summary>The cached texture with this GPU id (for a recorded frame: a slow search).</summary>
    public RecordedTexture? Describe(uint id)
    {
        foreach (var e in _textures.Values)
            if (e.Texture.Id == id) return new RecordedTexture(e.Texture, e.Smooth, Clamp: true, e.Image.Name);
        return null;
    }

    /// <summary>Bytes a texture of ours holds: alpha alone, gray and alpha, or RGBA8.</summary>
    internal static long BytesOf(Texture2D tex) => (long)tex.Width * tex.Height * tex.Format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        _ => 4,
    };

    public bool IsLoaded(PixelImage image) => _textures.ContainsKey(image.Id);

    /// <summary>
    /// Unloads the textures that can be read again and that <paramref name="keep"/> refuses, told whether each was
    /// drawn since the last call; returns how many went.
    /// </summary>
    public int Unload(Func<PixelImage, bool, bool> keep)
    {
        List<int>? gone = null;
        var round = _round++;
        foreach (var (id, e) in _textures)
        {
            if (e.Image.Reload == null || keep(e.Image, e.Round == round)) continue;
            UnloadTexture(e.Texture);
            (gone ??= []).Add(id);
        }
        if (gone == null) return 0;
        foreach (var id in gone) _textures.Remove(id);
        return gone.Count;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) UnloadTexture(e.Texture);
        _textures.Clear();
    }
}

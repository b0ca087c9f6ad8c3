using Emberfist.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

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
    }

    public int Count => _textures.Count;

    /// <summary>Uploads since the host started, for the frame stats.</summary>
    public int Uploads { get; private set; }

    public Texture2D Get(PixelImage image)
    {
        if (_textures.TryGetValue(image.Id, out var e))
        {
            if (e.Version != image.Version)
            {
                fixed (byte* p = image.Pixels) UpdateTexture(e.Texture, p);
                e.Version = image.Version;
                Uploads++;
            }
            if (e.Smooth != image.Smooth)
            {
                SetTextureFilter(e.Texture, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                e.Smooth = image.Smooth;
            }
            _textures[image.Id] = e;
            return e.Texture;
        }

        var tex = Upload(image);
        SetTextureFilter(tex, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Repeat would bleed the opposite edge into a smooth sprite's border.
        SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[image.Id] = new Entry { Image = image, Texture = tex, Version = image.Version, Smooth = image.Smooth };
        Uploads++;
        // The GPU has them now; a second copy here would only hold memory.
        image.ReleasePixels();
        return tex;
    }

    /// <summary>
    /// Makes the texture. Pixels that were released are uploaded from where they are kept (a mapped file): a managed
    /// or malloc'd copy of megabytes would linger after the upload.
    /// </summary>
    internal static Texture2D Upload(PixelImage image)
    {
        if (image.HasPixels)
        {
            fixed (byte* p = image.Pixels) return LoadTextureFromImage(ImageOver(p, image));
        }
        Texture2D tex = default;
        image.UsePixels(pixels =>
        {
            fixed (byte* p = pixels) tex = LoadTextureFromImage(ImageOver(p, image));
        });
        return tex;
    }

    private static Image ImageOver(byte* p, PixelImage image) => new()
    {
        Data = p,
        Width = image.Width,
        Height = image.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Bytes of RGBA8 texture memory held now.</summary>
    public long Bytes
    {
        get
        {
            long sum = 0;
            foreach (var e in _textures.Values) sum += (long)e.Texture.Width * e.Texture.Height * 4;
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

    public bool IsLoaded(PixelImage image) => _textures.ContainsKey(image.Id);

    /// <summary>Unloads the textures that <paramref name="keep"/> refuses and that can be read again; returns how many went.</summary>
    public int Unload(Func<PixelImage, bool> keep)
    {
        List<int>? gone = null;
        foreach (var (id, e) in _textures)
        {
            if (e.Image.Reload == null || keep(e.Image)) continue;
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

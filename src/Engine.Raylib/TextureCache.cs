using Emberfist.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberfist.Engine.Raylib;

/// <summary>One GPU texture per PixelImage, uploaded on first use and again only when its Version moves.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _textures = new();

    private struct Entry
    {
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

        Texture2D tex;
        fixed (byte* p = image.Pixels)
        {
            var img = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = LoadTextureFromImage(img);
        }
        SetTextureFilter(tex, image.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        // Repeat would bleed the opposite edge into a smooth sprite's border.
        SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[image.Id] = new Entry { Texture = tex, Version = image.Version, Smooth = image.Smooth };
        Uploads++;
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) UnloadTexture(e.Texture);
        _textures.Clear();
    }
}

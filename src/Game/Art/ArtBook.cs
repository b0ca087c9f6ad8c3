using Emberfist.Engine;

namespace Emberfist.Art;

/// <summary>What the game's painter made: every sprite by name and the images (atlas pages and backdrops) behind them.</summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public List<PixelImage> Images { get; } = [];

    /// <summary>Bytes of RGBA8 texture memory across all images.</summary>
    public long TextureBytes => Images.Sum(i => (long)i.Width * i.Height * 4);

    internal void Add(string name, Sprite sprite) => _sprites.Add(name, sprite);
}

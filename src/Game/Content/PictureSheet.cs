using System.Numerics;
using Emberfist.Art;
using Emberfist.Engine;
using Canvas = Emberfist.Art.Canvas;

namespace Emberfist.Content;

/// <summary>One picture of a screen's sheet: painted whole, no trimming.</summary>
public readonly record struct SheetPicture(string Name, int Width, int Height, Action<Canvas> Paint, Vector4 Border = default,
    Vector2? Pivot = null, float PixelsPerUnit = ArtGroups.PixelsPerUnit);

/// <summary>Paints a screen's pictures, packs them onto pages and names a sprite for each.</summary>
public static class PictureSheet
{
    /// <summary>
    /// Pages are called <paramref name="onePage"/> when all fit on one, else <paramref name="pagePrefix"/> and their number:
    /// the names stand in the art cache, so a screen keeps the ones it had.
    /// </summary>
    public static ContentCatalog Paint(IReadOnlyList<SheetPicture> items, bool waited, string onePage, string pagePrefix)
    {
        var pixels = new byte[items.Count][];
        Painters.For(waited, items.Count, i =>
        {
            var it = items[i];
            using var c = new Canvas(it.Width, it.Height);
            it.Paint(c);
            var rgba = new byte[it.Width * it.Height * 4];
            c.CopyTo(c.Full, rgba, 0, it.Width * 4);
            pixels[i] = rgba;
        });

        var packer = new AtlasPacker();
        var (slots, pages) = packer.Pack([.. items.Select(i => (i.Width, i.Height))]);
        var images = pages.Select((p, n) => new PixelImage(p.Width, p.Height, pages.Count == 1 ? onePage : pagePrefix + n)).ToArray();
        var catalog = new ContentCatalog();
        for (var i = 0; i < items.Count; i++)
        {
            var s = slots[i];
            var page = images[s.Page];
            packer.Blit(page.Pixels, page.Width, page.Height, s, pixels[i]);
            catalog.AddSprite(items[i].Name, new Sprite(page, new RectInt(s.X, s.Y, s.Width, s.Height), items[i].Pivot, items[i].PixelsPerUnit, items[i].Name)
            {
                Border = items[i].Border,
            });
        }
        return catalog;
    }
}

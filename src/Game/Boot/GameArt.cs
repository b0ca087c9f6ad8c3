using System.Numerics;
using Emberfist.Art;
using Emberfist.Battle;
using Emberfist.Battle.Backdrop;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Content;
using Emberfist.Engine;
using Canvas = Emberfist.Art.Canvas;

namespace Emberfist.Boot;

/// <summary>
/// Paints every picture of the game, packs them into atlases, one set of pages per group, and registers each sprite
/// in the content catalog under the name the data tables and scenes use. Groups do not depend on one another: the
/// start names them all and paints them in the background, in the order the player can reach them.
/// </summary>
public static class GameArt
{
    public static ArtBook Build(ContentCatalog catalog, int heroCount = ArtGroups.HeroLooks, int bossKinds = ArtGroups.BossLooks)
    {
        var book = Paint(heroCount, bossKinds);
        foreach (var (name, sprite) in book.Sprites) catalog.AddSprite(name, sprite);
        return book;
    }

    /// <summary>Names every picture in <paramref name="catalog"/>; each group is painted when taken or first looked up.</summary>
    public static void Register(ContentCatalog catalog, int heroCount = ArtGroups.HeroLooks, int bossKinds = ArtGroups.BossLooks)
    {
        foreach (var (later, names) in Groups(heroCount, bossKinds)) catalog.AddLater(later, names);
    }

    /// <summary>Paints and packs without registering: the pictures and the images that hold them.</summary>
    public static ArtBook Paint(int heroCount = ArtGroups.HeroLooks, int bossKinds = ArtGroups.BossLooks)
    {
        var groups = Groups(heroCount, bossKinds);
        var made = new ContentCatalog[groups.Count];
        Parallel.For(0, groups.Count, i => made[i] = groups[i].Later.Sprites);
        var book = new ArtBook();
        for (var g = 0; g < groups.Count; g++)
        {
            foreach (var name in groups[g].Names) book.Add(name, made[g].Sprite(name));
            foreach (var image in groups[g].Names.Select(n => made[g].Sprite(n).Texture).Distinct()) book.Images.Add(image);
        }
        return book;
    }

    /// <summary>One group per atlas (its pages are packed from its own pictures only), then one per screen.</summary>
    private static List<(LaterSprites Later, string[] Names)> Groups(int heroCount, int bossKinds)
    {
        var items = new List<ArtItem>();
        items.AddRange(HeroArt.Items(heroCount));
        items.AddRange(BossArt.Items(bossKinds));
        items.AddRange(EffectArt.Items());
        items.AddRange(ItemArt.Items());
        items.AddRange(BackdropArt.Items());
        items.AddRange(UiArt.Items());
        items.AddRange(Battle.Feel.FeelArt.Items());

        var groups = new List<(LaterSprites, string[])>();
        foreach (var group in items.Where(i => i.Group != null).GroupBy(i => i.Group!))
        {
            var members = group.ToArray();
            groups.Add((new LaterSprites(group.Key, waited => PaintAtlas(group.Key, members, waited)), [.. members.Select(m => m.Name)]));
        }
        foreach (var screen in items.Where(i => i.Group == null))
            groups.Add((new LaterSprites(screen.Name, waited => PaintScreen(screen, waited)), [screen.Name]));
        return groups;
    }

    private static ContentCatalog PaintAtlas(string group, ArtItem[] items, bool waited)
    {
        // 1. A dry run of each trimmed painter tells where its picture lands; 2. paint it into that box, then cut it
        // down to the pixels that did not round to clear: soft glows reach further in the dry run than any visible pixel.
        var painted = new byte[items.Length][];
        Painters.For(waited, items.Length, i =>
        {
            var item = items[i];
            var full = new PixelBox(0, 0, item.Width, item.Height);
            if (item.Trim)
            {
                using var m = new Canvas(item.Width, item.Height, measure: true);
                item.Paint(m);
                var measured = m.Dirty.Intersect(full);
                item.Box = measured.IsEmpty ? new PixelBox(0, 0, 1, 1) : measured;
            }
            else item.Box = full;

            using var c = Canvas.Region(item.Width, item.Height, item.Box);
            item.Paint(c);
            int w = item.Box.X1 - item.Box.X0, h = item.Box.Y1 - item.Box.Y0;
            var rgba = new byte[w * h * 4];
            c.CopyTo(item.Box, rgba, 0, w * 4);
            if (item.Trim && item.CutToVisible) rgba = CutToVisible(item, rgba);
            w = item.Box.X1 - item.Box.X0;
            h = item.Box.Y1 - item.Box.Y0;
            Canvas.Bleed(rgba, w, 0, 0, w, h);
            painted[i] = rgba;
        });

        // 3. Pack the group, make its pages and copy the pictures in.
        var packer = new AtlasPacker();
        var (slots, pages) = packer.Pack([.. items.Select(i => (i.Box.X1 - i.Box.X0, i.Box.Y1 - i.Box.Y0))]);
        var images = new PixelImage[pages.Count];
        for (var n = 0; n < pages.Count; n++) images[n] = new PixelImage(pages[n].Width, pages[n].Height, pages.Count == 1 ? group : $"{group}{n}");
        var catalog = new ContentCatalog();
        for (var i = 0; i < items.Length; i++)
        {
            var s = slots[i];
            catalog.AddSprite(items[i].Name, new Sprite(images[s.Page], new RectInt(s.X, s.Y, s.Width, s.Height), TrimmedPivot(items[i]), items[i].PixelsPerUnit, items[i].Name)
            {
                Border = items[i].Border,
            });
        }
        Painters.For(waited, items.Length, i =>
        {
            var img = images[slots[i].Page];
            packer.Blit(img.Pixels, img.Width, img.Height, slots[i], painted[i]);
        });
        return catalog;
    }

    // Screens need no packing: their row bands paint side by side when someone waits.
    private static ContentCatalog PaintScreen(ArtItem it, bool waited)
    {
        var img = new PixelImage(it.Width, it.Height, it.Name);
        Painters.For(waited, it.Bands, band =>
        {
            var box = BandBox(it, band);
            using var rows = Canvas.Rows(it.Width, it.Height, box.Y0, box.Y1);
            it.Paint(rows);
            rows.CopyTo(box, img.Pixels, box.Y0 * it.Width * 4, it.Width * 4);
        });
        var catalog = new ContentCatalog();
        catalog.AddSprite(it.Name, new Sprite(img, new RectInt(0, 0, img.Width, img.Height), it.Pivot, it.PixelsPerUnit, it.Name) { Border = it.Border });
        return catalog;
    }

    // The box of the pixels that came out with any alpha in 8 bits, and the picture cut to it.
    private static byte[] CutToVisible(ArtItem item, byte[] rgba)
    {
        int w = item.Box.X1 - item.Box.X0, h = item.Box.Y1 - item.Box.Y0;
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (rgba[(y * w + x) * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        if (x1 < 0) (x0, y0, x1, y1) = (0, 0, 0, 0);
        if (x0 == 0 && y0 == 0 && x1 == w - 1 && y1 == h - 1) return rgba;
        int cw = x1 - x0 + 1, ch = y1 - y0 + 1;
        var cut = new byte[cw * ch * 4];
        for (var y = 0; y < ch; y++) Buffer.BlockCopy(rgba, ((y0 + y) * w + x0) * 4, cut, y * cw * 4, cw * 4);
        item.Box = new PixelBox(item.Box.X0 + x0, item.Box.Y0 + y0, item.Box.X0 + x0 + cw, item.Box.Y0 + y0 + ch);
        return cut;
    }

    private static PixelBox BandBox(ArtItem item, int band) =>
        new(0, item.Height * band / item.Bands, item.Width, item.Height * (band + 1) / item.Bands);

    private static Vector2 TrimmedPivot(ArtItem it)
    {
        var b = it.Box;
        float px = it.Pivot.X * it.Width, pyTop = (1f - it.Pivot.Y) * it.Height;
        return new Vector2((px - b.X0) / (b.X1 - b.X0), (b.Y1 - pyTop) / (b.Y1 - b.Y0));
    }
}

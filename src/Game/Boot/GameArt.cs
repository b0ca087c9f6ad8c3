using System.Collections.Concurrent;
using System.Numerics;
using Emberfist.Art;
using Emberfist.Battle;
using Emberfist.Battle.Backdrop;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Content;
using Emberfist.Engine.Rendering;

namespace Emberfist.Boot;

/// <summary>
/// Paints every picture of the game at start-up, packs them into one atlas per group and registers each
/// sprite in the content catalog under the name the data tables and scenes use.
/// </summary>
public static class GameArt
{
    public static ArtBook Build(ContentCatalog catalog, int heroCount = 21, int bossKinds = 10)
    {
        var book = Paint(heroCount, bossKinds);
        foreach (var (name, sprite) in book.Sprites) catalog.AddSprite(name, sprite);
        return book;
    }

    /// <summary>Paints and packs without registering: the pictures and the images that hold them.</summary>
    public static ArtBook Paint(int heroCount = 21, int bossKinds = 10)
    {
        var items = new List<ArtItem>();
        items.AddRange(HeroArt.Items(heroCount));
        items.AddRange(BossArt.Items(bossKinds));
        items.AddRange(EffectArt.Items());
        items.AddRange(ItemArt.Items());
        items.AddRange(BackdropArt.Items());
        items.AddRange(UiArt.Items());
        items.AddRange(Battle.Feel.FeelArt.Items());

        // Screens need no packing: their row bands start painting at once, alongside the dry runs below.
        var book = new ArtBook();
        var screens = new Dictionary<ArtItem, PixelImage>();
        foreach (var it in items.Where(i => i.Group == null))
        {
            var img = new PixelImage(it.Width, it.Height, it.Name);
            screens[it] = img;
        }
        var bands = items.Where(i => i.Group == null).SelectMany(i => Enumerable.Range(0, i.Bands).Select(b => (Item: i, Band: b))).ToArray();
        var screenWork = Task.Run(() => Parallel.ForEach(Partitioner.Create(bands, EnumerablePartitionerOptions.NoBuffering), w =>
        {
            var box = BandBox(w.Item, w.Band);
            using var rows = Canvas.Rows(w.Item.Width, w.Item.Height, box.Y0, box.Y1);
            w.Item.Paint(rows);
            rows.CopyTo(box, screens[w.Item].Pixels, box.Y0 * w.Item.Width * 4, w.Item.Width * 4);
        }));

        // 1. A dry run of each trimmed painter tells where its picture lands, before any pixel exists.
        var atlased = items.Where(i => i.Group != null).ToArray();
        Parallel.ForEach(Partitioner.Create(atlased, EnumerablePartitionerOptions.NoBuffering), it =>
        {
            var full = new PixelBox(0, 0, it.Width, it.Height);
            if (!it.Trim)
            {
                it.Box = full;
                return;
            }
            using var m = new Canvas(it.Width, it.Height, measure: true);
            it.Paint(m);
            var box = m.Dirty.Intersect(full);
            it.Box = box.IsEmpty ? new PixelBox(0, 0, 1, 1) : box;
        });

        // 2. Paint each picture into its measured box, then cut it down to the pixels that did not round to clear:
        // soft glows reach further in the dry run than any visible pixel.
        var painted = new Dictionary<ArtItem, byte[]>();
        var work = atlased.OrderByDescending(i => i.Width * i.Height).ToArray();
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), item =>
        {
            using var c = Canvas.Region(item.Width, item.Height, item.Box);
            item.Paint(c);
            int w = item.Box.X1 - item.Box.X0, h = item.Box.Y1 - item.Box.Y0;
            var rgba = new byte[w * h * 4];
            c.CopyTo(item.Box, rgba, 0, w * 4);
            if (item.Trim && item.CutToVisible) rgba = CutToVisible(item, rgba);
            w = item.Box.X1 - item.Box.X0;
            h = item.Box.Y1 - item.Box.Y0;
            Canvas.Bleed(rgba, w, 0, 0, w, h);
            lock (painted) painted[item] = rgba;
        });

        // 3. Pack each group, make its pages and copy the pictures in.
        var packer = new AtlasPacker();
        foreach (var group in atlased.GroupBy(i => i.Group!))
        {
            var list = group.ToList();
            var (slots, pages) = packer.Pack(list.Select(i => (i.Box.X1 - i.Box.X0, i.Box.Y1 - i.Box.Y0)).ToList());
            // Fresh pages are megabytes of first-touch memory: fault them in on several workers.
            var images = new PixelImage[pages.Count];
            Parallel.For(0, pages.Count, n => images[n] = new PixelImage(pages[n].Width, pages[n].Height, pages.Count == 1 ? group.Key : $"{group.Key}{n}"));
            for (var i = 0; i < list.Count; i++)
            {
                var s = slots[i];
                book.Add(list[i], new Sprite(images[s.Page], new RectInt(s.X, s.Y, s.Width, s.Height), TrimmedPivot(list[i]), list[i].PixelsPerUnit, list[i].Name)
                {
                    Border = list[i].Border,
                });
            }
            Parallel.For(0, list.Count, i =>
            {
                var img = images[slots[i].Page];
                packer.Blit(img.Pixels, img.Width, img.Height, slots[i], painted[list[i]]);
            });
            book.Images.AddRange(images);
        }
        foreach (var (it, img) in screens)
        {
            book.Images.Add(img);
            book.Add(it, new Sprite(img, new RectInt(0, 0, img.Width, img.Height), it.Pivot, it.PixelsPerUnit, it.Name) { Border = it.Border });
        }
        screenWork.Wait();
        return book;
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

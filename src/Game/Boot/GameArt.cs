using System.Collections.Concurrent;
using System.Numerics;
using Emberfist.Art;
using Emberfist.Battle;
using Emberfist.Battle.Backdrop;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Content;
using Emberfist.Engine.Rendering;
using Emberfist.Shared;

namespace Emberfist.Boot;

/// <summary>
/// Paints every picture of the game at start-up, packs them into one atlas per group and registers each
/// sprite in the content catalog under the name the data tables and scenes use.
/// </summary>
public static class GameArt
{
    /// <summary>The camera shows 10 units over 720 px, so world sprites at this density draw 1:1.</summary>
    public const float PixelsPerUnit = 72f;

    public const string HeroGroup = "heroes";
    public const string BossGroup = "bosses";
    public const string EffectGroup = "effects";
    public const string UiGroup = "ui";

    /// <summary>Backdrop looks, each one seamless panel "bg{look}".</summary>
    public const int BackdropLooks = 4;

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

        // 2. Pack each group and make its pages.
        var packer = new AtlasPacker();
        var place = new Dictionary<ArtItem, (PixelImage Image, AtlasSlot Slot)>();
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
                place[list[i]] = (images[s.Page], s);
                book.Add(list[i], new Sprite(images[s.Page], new RectInt(s.X, s.Y, s.Width, s.Height), TrimmedPivot(list[i]), list[i].PixelsPerUnit, list[i].Name)
                {
                    Border = list[i].Border,
                });
            }
            book.Images.AddRange(images);
        }
        foreach (var (it, img) in screens)
        {
            book.Images.Add(img);
            book.Add(it, new Sprite(img, new RectInt(0, 0, img.Width, img.Height), it.Pivot, it.PixelsPerUnit, it.Name) { Border = it.Border });
        }

        // 3. Paint every atlas picture straight into its place, biggest first so long jobs do not start last.
        var work = atlased.OrderByDescending(i => i.Width * i.Height).ToArray();
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), item =>
        {
            var (img, slot) = place[item];
            // Only the measured box is stored: less to clear and to touch than the whole canvas.
            using var c = Canvas.Region(item.Width, item.Height, item.Box);
            item.Paint(c);
            c.CopyTo(item.Box, img.Pixels, (slot.Y * img.Width + slot.X) * 4, img.Width * 4);
            Canvas.Bleed(img.Pixels, img.Width, slot.X, slot.Y, slot.Width, slot.Height);
            packer.Extrude(img.Pixels, img.Width, img.Height, slot);
        });
        screenWork.Wait();
        return book;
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

/// <summary>What <see cref="GameArt"/> made: every sprite by name and the images (atlas pages and backdrops) behind them.</summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public List<PixelImage> Images { get; } = [];

    /// <summary>Bytes of RGBA8 texture memory across all images.</summary>
    public long TextureBytes => Images.Sum(i => (long)i.Width * i.Height * 4);

    internal void Add(ArtItem item, Sprite sprite) => _sprites.Add(item.Name, sprite);
}

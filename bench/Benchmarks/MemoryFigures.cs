using System.Globalization;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Benchmarks;

/// <summary>
/// The managed heap after a full collection, once the whole content build (tables, art, sound, font) is done and
/// its result still held, as at the first frame; and how much of it is pixels the atlases and screens keep.
/// One build per process, so nothing from an earlier run is counted. Run a few times and take the median.
/// </summary>
public static class MemoryFigures
{
    public static void Run()
    {
        var content = GameBoot.LoadContent();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var images = new HashSet<PixelImage>();
        foreach (var name in content.Catalog.SpriteNames) images.Add(content.Catalog.Sprite(name).Texture);
        if (content.Font is { } f) images.Add(f.Atlas);
        long pixels = images.Sum(i => (long)i.Width * i.Height * 4);
        string Mb(long b) => (b / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB";
        Console.WriteLine($"Managed heap after content build and a full GC: {Mb(heap)} ({Mb(pixels)} of it the CPU copies of {images.Count} images)");
        Console.WriteLine($"Clear margins still inside sprite rectangles of atlases (alpha 0 after 8-bit rounding): {Mb(ClearMargins(content))} of RGBA8");
        GC.KeepAlive(content);
    }

    // Pixels of each atlas sprite outside the box of its pixels that are not fully clear.
    private static long ClearMargins(GameContent content)
    {
        long clear = 0;
        foreach (var name in content.Catalog.SpriteNames)
        {
            var s = content.Catalog.Sprite(name);
            var img = s.Texture;
            var r = s.Source;
            if (r.Width == img.Width && r.Height == img.Height) continue;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (var y = r.Y; y < r.Y + r.Height; y++)
                for (var x = r.X; x < r.X + r.Width; x++)
                    if (img.Pixels[(y * img.Width + x) * 4 + 3] != 0)
                    {
                        x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                        y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                    }
            long kept = x1 < 0 ? 0 : (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            clear += ((long)r.Width * r.Height - kept) * 4;
        }
        return clear;
    }
}

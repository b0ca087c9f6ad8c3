using System.Diagnostics;
using System.Globalization;
using Emberfist.Art.Font;
using Emberfist.Boot;
using Emberfist.Engine;

namespace Emberfist.Benchmarks;

/// <summary>
/// What start-up makes: the time to read the tables, paint all art, synthesize all sound and bake the font, and
/// the bytes of every atlas that goes to the GPU. The first build in a process pays the JIT, as a real start does.
/// </summary>
public static class StartupFigures
{
    public static void Run(int rounds = 7)
    {
        var clock = Stopwatch.StartNew();
        var content = GameBoot.LoadContent();
        var cold = clock.Elapsed.TotalMilliseconds;

        var warm = new List<double>();
        var fonts = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            clock.Restart();
            GameBoot.LoadContent();
            warm.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            GameFont.Build();
            fonts.Add(clock.Elapsed.TotalMilliseconds);
        }

        var atlases = new HashSet<PixelImage>();
        foreach (var name in content.Catalog.SpriteNames) atlases.Add(content.Catalog.Sprite(name).Texture);
        long art = atlases.Sum(a => (long)a.Width * a.Height * 4);
        long font = content.Font is { } f ? (long)f.Atlas.Width * f.Atlas.Height * 4 : 0;
        var biggest = atlases.OrderByDescending(a => (long)a.Width * a.Height).Take(5)
            .Select(a => $"{a.Name} {a.Width}x{a.Height}");

        string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Content build (tables, art, sound, font): first in process {cold:F0} ms, then median {Median(warm):F0} ms of {rounds}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Font bake alone: median {Median(fonts):F0} ms of {rounds}"));
        Console.WriteLine($"Texture memory: {atlases.Count} art atlases {Mb(art)} + font atlas {Mb(font)} = {Mb(art + font)} (RGBA8)");
        Console.WriteLine("Largest atlases: " + string.Join(", ", biggest));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}

using System.Numerics;

namespace Emberfist.Art;

/// <summary>
/// The game's icon: a gold fist in a burst of ember flame on a dusk tile. Painted on a 256-unit grid and scaled,
/// so the window, the menu entry and the package all carry the same picture at any size.
/// </summary>
public static class GameIcon
{
    /// <summary>The PNG sizes the Linux menus and software centres look for.</summary>
    public static readonly int[] PackageSizes = [48, 64, 128, 256, 512];

    /// <summary>The Windows exe's icon: title bar, task bar, Explorer's views.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 256];

    /// <summary>The macOS app's icon, up to the 512 pt Retina picture.</summary>
    public static readonly int[] IcnsSizes = [16, 32, 64, 128, 256, 512, 1024];

    /// <summary>The size the window asks for at run time; the desktop scales it for the title bar and task list.</summary>
    public const int WindowSize = 64;

    private static readonly Vector4 Ink = CelStyle.Ink;
    private static readonly Vector4 Gold = Rgba.Hex("#f2c866");
    private static readonly Vector4 Amber = Rgba.Hex("#ffb43c");
    private static readonly Vector4 Ember = Rgba.Hex("#ff7a3a");
    private static readonly Vector4 Crimson = Rgba.Hex("#d8344e");
    private static readonly Vector4 Cream = Rgba.Hex("#fff1cf");
    private static readonly Vector4 Indigo = Rgba.Hex("#1d1542");
    private static readonly Vector4 Violet = Rgba.Hex("#5a2f86");

    /// <summary>Straight-alpha RGBA8, <paramref name="size"/> x <paramref name="size"/>, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        using var c = new Canvas(size, size);
        Paint(c, size / 256f);
        var rgba = new byte[size * size * 4];
        c.CopyTo(c.Full, rgba, 0, size * 4);
        return rgba;
    }

    private static void Paint(Canvas c, float u)
    {
        var line = MathF.Max(2.5f, 7f * u);

        // The tile: dusk from indigo to violet, a gold rim.
        var tile = RoundRect.FromEdges(10 * u, 10 * u, 246 * u, 246 * u, 54 * u);
        c.Fill(tile, LinearGradient.Vertical(10 * u, 246 * u, new Gradient((0f, Indigo), (0.65f, Violet), (1f, Rgba.Hex("#8a3a6a")))));

        // Flame behind the fist: three tongues, the middle one tallest, over a warm glow.
        c.Glow(128 * u, 138 * u, 120 * u, Ember.A(0.75f), 1.8f, additive: true);
        // Each tongue is a teardrop leaning out from the fist; melted together they read as one fire.
        Shape Tongue(float x, float top, float half, float lean) =>
            new Capsule(x * u, 156 * u, (x + lean) * u, top * u, half * u, 2.5f * u);
        var flames = Tongue(76, 40, 36, -22).Melt(Tongue(180, 34, 36, 22), 18 * u).Melt(Tongue(128, 8, 50, 6), 18 * u);
        c.Glow(flames, 26 * u, Amber.A(0.45f), 2f, additive: true);
        c.Fill(flames, LinearGradient.Vertical(10 * u, 196 * u, new Gradient((0f, Gold), (0.45f, Amber), (1f, Ember))));
        var inner = Tongue(80, 78, 20, -12).Melt(Tongue(176, 72, 20, 12), 12 * u).Melt(Tongue(128, 46, 30, 4), 12 * u);
        c.Fill(inner, LinearGradient.Vertical(46 * u, 170 * u, new Gradient((0f, Cream), (1f, Gold.A(0.7f)))));

        // The fist, front on: four curled fingers over the palm, the thumb across them, a crimson cuff below.
        var gold = CelStyle.Of(Gold, 12 * u, line, 6 * u);
        c.Cel(RoundRect.FromEdges(98 * u, 186 * u, 160 * u, 236 * u, 10 * u), CelStyle.Of(Crimson, 10 * u, line, 4 * u));
        c.Fill(RoundRect.FromEdges(98 * u, 194 * u, 160 * u, 204 * u, 2 * u), Amber);
        Shape fist = RoundRect.FromEdges(74 * u, 112 * u, 184 * u, 198 * u, 30 * u);
        for (var i = 0; i < 4; i++)
        {
            var x0 = 66 + i * 30f;
            fist = fist.Melt(RoundRect.FromEdges(x0 * u, (88 + (i is 1 or 2 ? -6 : 0)) * u, (x0 + 32) * u, 150 * u, 15 * u), 4 * u);
        }
        c.Cel(fist, gold);
        for (var i = 1; i < 4; i++)
        {
            var x = 66 + i * 30f;
            c.Fill(new Capsule(x * u, (96 + (i == 2 ? -6 : 0)) * u, x * u, 132 * u, 2.4f * u + 0.6f, 1.4f * u + 0.4f), Rgba.Shade(Gold, 1.6f));
        }
        c.Cel(new Capsule(86 * u, 156 * u, 150 * u, 146 * u, 18 * u, 16 * u), gold);
        c.Fill(new Capsule(96 * u, 150 * u, 136 * u, 144 * u, 3 * u, 2 * u), Cream.A(0.85f));

        // Knuckle shine and a few sparks, so the small sizes still read as hot.
        for (var i = 0; i < 4; i++)
            c.Fill(new Ellipse((82 + i * 30) * u, (100 + (i is 1 or 2 ? -6 : 0)) * u, 6 * u, 3.5f * u, -0.3f), Cream.A(0.8f));
        foreach (var (x, y, r) in new[] { (52f, 70f, 7f), (206f, 84f, 6f), (190f, 36f, 5f), (62f, 36f, 4.5f) })
            c.Energy(x * u, y * u, r * u, Amber, Gold, Cream);

        c.KeepInside(tile);
        c.Stroke(tile, line * 0.8f, Ink);
        c.Stroke(RoundRect.FromEdges(16 * u, 16 * u, 240 * u, 240 * u, 48 * u), MathF.Max(1.5f, 4f * u), Gold.A(0.9f));
    }
}

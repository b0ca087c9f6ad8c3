using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Art.Font;

/// <summary>
/// Bakes the game's font: every glyph at several sizes, each as a letter and as the letter grown by an outline, into
/// one atlas. Coverage comes straight from the distance to the strokes, so each size is as sharp as it can be and
/// small sizes are not blurry shrinks of large ones.
/// </summary>
public static class GameFont
{
    /// <summary>Baked font sizes in render pixels; neighbours differ by under 1.5x, so no size is shrunk further.</summary>
    public static readonly float[] Sizes = [16f, 23f, 33f, 48f, 71f, 104f];

    public const int AtlasWidth = 2048;

    /// <summary>Distance between line tops, in font sizes.</summary>
    public const float LineSpacing = 1.25f;

    private const int Gap = 1;

    private sealed class Cell
    {
        public int Level, Glyph, Width, Height;
        public Vector2 Offset;
        public RectInt Fill, Outline;
    }

    public static BitmapFont Build()
    {
        var shapes = FontGlyphs.All();
        var cells = new List<Cell>();
        for (var level = 0; level < Sizes.Length; level++)
        {
            var scale = Sizes[level] / 100f;
            var margin = OutlineOf(Sizes[level]) + 2f;
            for (var g = 0; g < shapes.Count; g++)
            {
                var shape = shapes[g];
                if (shape.Pieces.Count == 0) continue;
                var (bx0, by0, bx1, by1) = shape.Bounds();
                var x0 = (int)MathF.Floor(bx0 * scale - margin);
                var y0 = (int)MathF.Floor(by0 * scale - margin);
                var x1 = (int)MathF.Ceiling(bx1 * scale + margin);
                var y1 = (int)MathF.Ceiling(by1 * scale + margin);
                cells.Add(new Cell { Level = level, Glyph = g, Width = x1 - x0, Height = y1 - y0, Offset = new Vector2(x0, y0) });
            }
        }

        var height = Pack(cells);
        var atlas = new PixelImage(AtlasWidth, height, "font");
        for (var i = 0; i < atlas.Pixels.Length; i += 4) atlas.Pixels[i] = atlas.Pixels[i + 1] = atlas.Pixels[i + 2] = 255;
        Parallel.ForEach(cells, cell => Paint(atlas, cell, shapes[cell.Glyph], Sizes[cell.Level]));
        atlas.MarkChanged();

        var levels = new FontLevel[Sizes.Length];
        for (var level = 0; level < Sizes.Length; level++)
        {
            var table = new GlyphCell[shapes.Count];
            foreach (var cell in cells)
                if (cell.Level == level) table[cell.Glyph] = new GlyphCell(cell.Fill, cell.Outline, cell.Offset);
            levels[level] = new FontLevel(Sizes[level], OutlineOf(Sizes[level]), table);
        }
        var advances = shapes.Select(s => s.Advance / 100f).ToArray();
        return new BitmapFont(atlas, FontGlyphs.Characters, advances, levels, LineSpacing);
    }

    /// <summary>Outline width at a baked size, in its pixels: a fifteenth of the size, never under two pixels.</summary>
    public static float OutlineOf(float size) => MathF.Max(2f, size * 0.068f);

    // Small sizes get a touch more weight: thin anti-aliased stems would turn grey on a busy backdrop.
    private static float Embolden(float size) => Math.Clamp((34f - size) / 18f, 0f, 1f) * 0.3f;

    /// <summary>Shelf packing, tallest first; the fill and outline rects of a glyph sit side by side. Returns the atlas height.</summary>
    private static int Pack(List<Cell> cells)
    {
        var order = cells.OrderByDescending(c => c.Height).ThenByDescending(c => c.Width).ToList();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var c in order)
        {
            var w = c.Width * 2 + Gap;
            if (x + w + Gap > AtlasWidth)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            c.Fill = new RectInt(x, y, c.Width, c.Height);
            c.Outline = new RectInt(x + c.Width + Gap, y, c.Width, c.Height);
            x += w + Gap;
            shelf = Math.Max(shelf, c.Height);
        }
        return y + shelf + Gap;
    }

    private static void Paint(PixelImage atlas, Cell cell, GlyphShape shape, float size)
    {
        var scale = size / 100f;
        var outline = OutlineOf(size);
        var grow = Embolden(size);
        int w = cell.Width, h = cell.Height;
        var field = new float[w * h];
        Array.Fill(field, float.MaxValue);
        var reach = outline + 1.5f;

        foreach (var piece in shape.Pieces)
        {
            var a = piece.A * scale - cell.Offset;
            var b = piece.B * scale - cell.Offset;
            var r = piece.R * scale + grow;
            var ix0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r - reach));
            var iy0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - reach));
            var ix1 = Math.Min(w, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + reach));
            var iy1 = Math.Min(h, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + reach));
            var e = b - a;
            var ee = Vector2.Dot(e, e);
            for (var y = iy0; y < iy1; y++)
                for (var x = ix0; x < ix1; x++)
                {
                    var q = new Vector2(x + 0.5f, y + 0.5f) - a;
                    var t = ee > 1e-6f ? Math.Clamp(Vector2.Dot(q, e) / ee, 0f, 1f) : 0f;
                    var d = (q - e * t).Length() - r;
                    ref var f = ref field[y * w + x];
                    if (d < f) f = d;
                }
        }

        var px = atlas.Pixels;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var d = field[y * w + x];
                Put(px, atlas.Width, cell.Fill.X + x, cell.Fill.Y + y, Math.Clamp(0.5f - d, 0f, 1f));
                Put(px, atlas.Width, cell.Outline.X + x, cell.Outline.Y + y, Math.Clamp(0.5f - (d - outline), 0f, 1f));
            }
    }

    // White with the coverage as alpha: the tint gives the colour, and bilinear filtering never pulls in a dark fringe.
    private static void Put(byte[] px, int width, int x, int y, float cover)
    {
        var i = (y * width + x) * 4;
        px[i] = px[i + 1] = px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(cover * 255f);
    }
}

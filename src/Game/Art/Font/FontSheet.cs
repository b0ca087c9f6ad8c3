using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Art.Font;

/// <summary>
/// Draws text from a baked font into a picture the way the game's renderer does (outline quads first, then the
/// letters, each a 1:1 copy of its atlas cell when the size is a baked one), for the font's proof sheet and for
/// checks that want to look at real ink.
/// </summary>
public static class FontSheet
{
    private static readonly Color Backdrop = new(34, 24, 58, 255);
    private static readonly Color Letter = new(255, 214, 120, 255);
    private static readonly Color Outline = new(12, 8, 20, 255);
    private static readonly Color Caption = new(190, 180, 220, 255);

    // Words that put the marks, the ligatures and the Cyrillic letters side by side.
    private static readonly string[] Samples =
    [
        "Ça brûle! Größe, Übung, Ärger — «Très bien», ¿Qué tal? ¡Olé! São João, Piñata, Città.",
        "Łódź, Kraków, Gdańsk: źdźbło, żółw, gęś. Œuvre, Æsir, Þór, naïve, Øre, 10\u202F000\u00A0€, № 7, 45°, 3×4.",
        "Съешь ещё, Ёжик! Щит, Юла, Жар, Эхо. Ґанок, Їжак, Євген, Ірина — «Вперёд»… „Hallo“ ‘one’ “two”.",
    ];

    /// <summary>Draws one line (or several, split at '\n') with its pen and line top at (x, y).</summary>
    public static void Text(PixelImage into, BitmapFont font, string text, float x, float y, float size, Color fill, Color outline)
    {
        var list = new DrawList();
        var width = font.Measure(text, size);
        list.Text(text, new Vector2(x, y), width, size, fill, TextAlign.Left, outline);
        var quads = new List<GlyphQuad>();
        TextLayout.Place(font, in list.Items[0], 1f, quads);
        foreach (var q in quads) Blit(into, font.Atlas, q, q.Outline ? outline : fill);
    }

    /// <summary>Every character of <paramref name="chars"/> at each size, in rows, with the sample words under them.</summary>
    public static PixelImage Paint(BitmapFont font, string chars, IReadOnlyList<float> sizes, int width)
    {
        const int margin = 24;
        var rows = new List<(string Text, float Size, Color Color)>();
        foreach (var size in sizes)
        {
            rows.Add(($"{size} px", 23f, Caption));
            foreach (var line in Wrap(font, chars.Select(c => c.ToString()), size, width - 2 * margin)) rows.Add((line, size, Letter));
            foreach (var s in Samples)
                foreach (var line in Wrap(font, s.Split(' '), size, width - 2 * margin)) rows.Add((line, size, Letter));
        }

        var height = margin * 2 + (int)rows.Sum(r => MathF.Ceiling(r.Size * font.LineSpacing));
        var sheet = new PixelImage(width, height, "font sheet");
        for (var i = 0; i < sheet.Pixels.Length; i += 4)
        {
            sheet.Pixels[i] = Backdrop.R;
            sheet.Pixels[i + 1] = Backdrop.G;
            sheet.Pixels[i + 2] = Backdrop.B;
            sheet.Pixels[i + 3] = 255;
        }
        float top = margin;
        foreach (var (text, size, color) in rows)
        {
            // A line's marks reach above its top by up to a fifth of the size; the step below leaves that room.
            Text(sheet, font, text, margin, MathF.Round(top + size * (font.LineSpacing - 1f)), size, color, Outline);
            top += MathF.Ceiling(size * font.LineSpacing);
        }
        return sheet;
    }

    private static IEnumerable<string> Wrap(BitmapFont font, IEnumerable<string> words, float size, float width)
    {
        var line = "";
        foreach (var word in words)
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(next, size).X > width)
            {
                yield return line;
                next = word;
            }
            line = next;
        }
        if (line.Length > 0) yield return line;
    }

    // A quad drawn at its cell's size: a straight copy of coverage, blended over what is there.
    private static void Blit(PixelImage into, PixelImage atlas, in GlyphQuad q, Color color)
    {
        var x0 = (int)MathF.Round(q.Position.X);
        var y0 = (int)MathF.Round(q.Position.Y);
        var px = into.Pixels;
        for (var y = 0; y < q.Source.Height; y++)
            for (var x = 0; x < q.Source.Width; x++)
            {
                int tx = x0 + x, ty = y0 + y;
                if (tx < 0 || ty < 0 || tx >= into.Width || ty >= into.Height) continue;
                var a = atlas.GetPixel(q.Source.X + x, q.Source.Y + y).A * color.A / 255f / 255f;
                if (a <= 0f) continue;
                var i = (ty * into.Width + tx) * 4;
                px[i] = (byte)MathF.Round(px[i] + (color.R - px[i]) * a);
                px[i + 1] = (byte)MathF.Round(px[i + 1] + (color.G - px[i + 1]) * a);
                px[i + 2] = (byte)MathF.Round(px[i + 2] + (color.B - px[i + 2]) * a);
            }
    }
}

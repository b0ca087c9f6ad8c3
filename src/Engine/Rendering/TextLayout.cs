using System.Numerics;

namespace Emberfist.Engine;

/// <summary>
/// One glyph to draw: <see cref="Source"/> in the font's atlas, <see cref="Position"/> and <see cref="Size"/> in design
/// pixels. Outline quads take the text's outline colour, the others its colour.
/// </summary>
public readonly record struct GlyphQuad(RectInt Source, Vector2 Position, Vector2 Size, bool Outline);

/// <summary>Places the glyphs of a text box from a <see cref="BitmapFont"/>; a backend only has to draw the quads.</summary>
public static class TextLayout
{
    /// <summary>
    /// Appends the quads of a text command to <paramref name="quads"/>. Lines break at '\n', are aligned in the box
    /// and centred vertically. Outlines go first for the whole text, then the letters, so a neighbour's outline never
    /// covers a letter. Pens and line tops land on whole render pixels, which keeps a size drawn 1:1 exactly as baked.
    /// </summary>
    public static void Place(BitmapFont font, in DrawCommand c, float renderScale, List<GlyphQuad> quads)
    {
        ArgumentNullException.ThrowIfNull(font);
        var text = c.Text;
        var size = c.FontSize;
        if (string.IsNullOrEmpty(text) || size <= 0f || renderScale <= 0f) return;
        var pixels = size * renderScale;
        var level = font.LevelFor(pixels);
        var k = pixels / level.Size;
        var lineStep = font.LineSpacing * size;
        var lines = 1;
        foreach (var ch in text)
            if (ch == '\n') lines++;
        var total = size + (lines - 1) * lineStep;
        var top = c.Position.Y + (c.Size.Y - total) * 0.5f;

        for (var pass = c.OutlineColor.A > 0 ? 0 : 1; pass < 2; pass++)
        {
            var outline = pass == 0;
            var span = text.AsSpan();
            for (var index = 0; ; index++)
            {
                var cut = span.IndexOf('\n');
                var line = (cut < 0 ? span : span[..cut]).TrimEnd('\r');
                if (line.Length > 0)
                {
                    var width = font.LineWidth(line, size);
                    var x = c.Align switch
                    {
                        TextAlign.Center => c.Position.X + (c.Size.X - width) * 0.5f,
                        TextAlign.Right => c.Position.X + c.Size.X - width,
                        _ => c.Position.X,
                    };
                    var pen = MathF.Round(x * renderScale);
                    var lineTop = MathF.Round((top + index * lineStep) * renderScale);
                    foreach (var ch in line)
                    {
                        var g = font.GlyphFor(ch == '\t' ? ' ' : ch);
                        if (g < 0) continue;
                        var cell = level.Cells[g];
                        if (!cell.IsEmpty)
                        {
                            var r = outline ? cell.Outline : cell.Fill;
                            quads.Add(new GlyphQuad(
                                r,
                                new Vector2((MathF.Round(pen) + cell.Offset.X * k) / renderScale, (lineTop + cell.Offset.Y * k) / renderScale),
                                new Vector2(r.Width * k / renderScale, r.Height * k / renderScale),
                                outline));
                        }
                        pen += font.Advance(g) * pixels;
                    }
                }
                if (cut < 0) break;
                span = span[(cut + 1)..];
            }
        }
    }
}

using System.Numerics;

namespace Emberfist.Engine;

/// <summary>
/// Where one glyph sits in the atlas at one baked size. <see cref="Fill"/> holds the letter, <see cref="Outline"/> the
/// same letter grown by the level's outline width; both rects have the same size and share <see cref="Offset"/>,
/// the rect's top-left from the pen at the top of the line, in atlas pixels. Empty for glyphs with no ink.
/// </summary>
public readonly record struct GlyphCell(RectInt Fill, RectInt Outline, Vector2 Offset)
{
    public bool IsEmpty => Fill.Width <= 0 || Fill.Height <= 0;
}

/// <summary>One baked size: drawn 1:1 when the text's size in render pixels equals <see cref="Size"/>.</summary>
public sealed class FontLevel
{
    public FontLevel(float size, float outline, GlyphCell[] cells)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(size, 0f);
        Size = size;
        Outline = outline;
        Cells = cells;
    }

    /// <summary>Font size (the line's height) in atlas pixels.</summary>
    public float Size { get; }

    /// <summary>How far the outline cells reach past the letter, in atlas pixels.</summary>
    public float Outline { get; }

    /// <summary>By glyph index, as <see cref="BitmapFont.IndexOf"/> gives it.</summary>
    public GlyphCell[] Cells { get; }
}

/// <summary>
/// A font baked into one atlas at several sizes, so text reads crisply both small and large: a size is drawn from the
/// smallest baked size at least as big, shrunk a little. Advances are fractions of the font size, without kerning.
/// </summary>
public sealed class BitmapFont
{
    // Latin and Cyrillic text finds its glyphs by index; only rarer characters go through the dictionary.
    private const int Direct = 0x500;
    private readonly int[] _direct = new int[Direct];
    private readonly Dictionary<char, int> _others = new();
    private readonly float[] _advances;
    private readonly FontLevel[] _levels;
    private readonly int _fallback;

    /// <param name="characters">The glyphs in index order.</param>
    /// <param name="advances">Pen advance per glyph, in font sizes.</param>
    /// <param name="levels">Baked sizes, each with one cell per glyph.</param>
    /// <param name="lineSpacing">Distance from one line's top to the next, in font sizes.</param>
    /// <param name="fallback">Drawn for characters the font lacks.</param>
    public BitmapFont(PixelImage atlas, string characters, float[] advances, IEnumerable<FontLevel> levels, float lineSpacing = 1.25f, char fallback = '?')
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (advances.Length != characters.Length) throw new ArgumentException("One advance per character.", nameof(advances));
        _levels = [.. levels.OrderBy(l => l.Size)];
        if (_levels.Length == 0) throw new ArgumentException("A font needs at least one baked size.", nameof(levels));
        foreach (var l in _levels)
            if (l.Cells.Length != characters.Length) throw new ArgumentException("Each level needs one cell per character.", nameof(levels));

        Atlas = atlas;
        Characters = characters;
        _advances = advances;
        LineSpacing = lineSpacing;
        Array.Fill(_direct, -1);
        for (var i = 0; i < characters.Length; i++)
        {
            var c = characters[i];
            if (c < Direct) _direct[c] = i;
            else _others[c] = i;
        }
        _fallback = IndexOf(fallback);
    }

    public PixelImage Atlas { get; }
    public string Characters { get; }
    public IReadOnlyList<FontLevel> Levels => _levels;
    public float LineSpacing { get; }

    /// <summary>The glyph's index, or -1 when the font lacks it.</summary>
    public int IndexOf(char c) => c < Direct ? _direct[c] : _others.GetValueOrDefault(c, -1);

    public bool Has(char c) => IndexOf(c) >= 0;

    /// <summary>The index drawn for a character: its own, else the fallback's (-1 when there is neither).</summary>
    public int GlyphFor(char c)
    {
        var i = IndexOf(c);
        return i >= 0 ? i : _fallback;
    }

    /// <summary>Pen advance of a glyph index, in font sizes.</summary>
    public float Advance(int glyph) => glyph >= 0 ? _advances[glyph] : 0f;

    /// <summary>The baked size to draw a font size of <paramref name="pixels"/> render pixels from.</summary>
    public FontLevel LevelFor(float pixels)
    {
        foreach (var l in _levels)
            if (l.Size >= pixels * 0.97f) return l;
        return _levels[^1];
    }

    /// <summary>Width of one line (no line breaks inside), in the units of <paramref name="size"/>.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float size)
    {
        var w = 0f;
        foreach (var c in line) w += Advance(GlyphFor(c == '\t' ? ' ' : c));
        return w * size;
    }

    /// <summary>Widest line and total height of the text; lines break at '\n'.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var span = text.AsSpan();
        var width = 0f;
        var lines = 0;
        while (true)
        {
            var cut = span.IndexOf('\n');
            var line = cut < 0 ? span : span[..cut];
            width = MathF.Max(width, LineWidth(line.TrimEnd('\r'), size));
            lines++;
            if (cut < 0) break;
            span = span[(cut + 1)..];
        }
        return new Vector2(width, size + (lines - 1) * LineSpacing * size);
    }
}

using static Emberfist.Art.Font.FontGlyphs;

namespace Emberfist.Art.Font;

internal enum Mark
{
    Grave, Acute, Circumflex, Tilde, Macron, Breve, DotAbove, Diaeresis, Ring, DoubleAcute, Caron,
    // Turned comma over a letter with a descender, where a comma below would run into it.
    CommaAbove,
    // The caron of a letter with an ascender: a short stroke beside the stem.
    CaronBeside,
    Cedilla, Ogonek, CommaBelow,
}

/// <summary>
/// Accented letters: the base letter's own strokes plus one mark, each mark drawn once here and placed by the base's
/// ink. A mark sits a little over the base's top, so capitals carry theirs above the cap line, into the gap below the
/// line before; marks under the baseline stay above the descender's depth.
/// </summary>
internal static class GlyphMarks
{
    /// <summary>Marks are a touch lighter than letters: at full weight a mark in its 19-unit zone closes up into a blot.</summary>
    public const float Radius = 5.5f;

    private const float Gap = 4.5f;
    private const float Zone = 19f;

    /// <summary>Bottom edge of the marks over small letters, where the spacing marks stand too.</summary>
    public const float OverSmall = X - Stroke - Gap;

    // Each accented letter follows its base, per mark.
    private static readonly (Mark Mark, string Pairs)[] Table =
    [
        (Mark.Grave, "AÀaàEÈeèIÌiìOÒoòUÙuùЕЀеѐИЍиѝ"),
        (Mark.Acute, "AÁaáEÉeéIÍiíOÓoóUÚuúYÝyýCĆcćLĹlĺNŃnńRŔrŕSŚsśZŹzźГЃгѓКЌкќ"),
        (Mark.Circumflex, "AÂaâEÊeêIÎiîOÔoôUÛuûCĈcĉGĜgĝHĤhĥJĴjĵSŜsŝWŴwŵYŶyŷ"),
        (Mark.Tilde, "AÃaãNÑnñOÕoõIĨiĩUŨuũ"),
        (Mark.Diaeresis, "AÄaäEËeëIÏiïOÖoöUÜuüyÿYŸЕЁеёІЇії"),
        (Mark.Ring, "AÅaåUŮuů"),
        (Mark.Cedilla, "CÇcçSŞsşTŢtţ"),
        (Mark.CommaBelow, "GĢKĶkķLĻlļNŅnņRŖrŗ"),
        (Mark.CommaAbove, "gģ"),
        (Mark.Macron, "AĀaāEĒeēIĪiīOŌoōUŪuū"),
        (Mark.Breve, "AĂaăEĔeĕGĞgğIĬiĭOŎoŏUŬuŭИЙийУЎуў"),
        (Mark.Ogonek, "AĄaąEĘeęIĮiįUŲuų"),
        (Mark.DotAbove, "CĊcċEĖeėGĠgġIİZŻzż"),
        (Mark.Caron, "CČcčEĚeěNŇnňRŘrřSŠsšTŤZŽzž"),
        (Mark.CaronBeside, "DĎdďLĽlľtť"),
        (Mark.DoubleAcute, "OŐoőUŰuű"),
    ];

    private static readonly Dictionary<char, (char Base, Mark Mark)> Composed = Build();

    private static Dictionary<char, (char, Mark)> Build()
    {
        var map = new Dictionary<char, (char, Mark)>();
        foreach (var (mark, pairs) in Table)
            for (var i = 0; i + 1 < pairs.Length; i += 2) map.Add(pairs[i + 1], (pairs[i], mark));
        return map;
    }

    /// <summary>The base letter and mark an accented letter is built from.</summary>
    public static bool TryParts(char c, out char letter, out Mark mark)
    {
        var found = Composed.TryGetValue(c, out var parts);
        (letter, mark) = parts;
        return found;
    }

    public static bool TryCompose(char c, Func<char, GlyphShape> letter, out GlyphShape shape)
    {
        if (!Composed.TryGetValue(c, out var parts))
        {
            shape = null!;
            return false;
        }
        shape = Compose(c, parts.Base, parts.Mark, letter);
        return true;
    }

    private static bool Above(Mark m) => m < Mark.Cedilla;

    // An i or j loses its dot under a mark above it.
    private static char Dotless(char c) => c switch
    {
        'i' or 'і' => 'ı',
        'j' or 'ј' => 'ȷ',
        _ => c,
    };

    private static GlyphShape Compose(char c, char baseChar, Mark mark, Func<char, GlyphShape> letter)
    {
        var letterShape = letter(Above(mark) ? Dotless(baseChar) : baseChar);
        var (x0, y0, x1, _) = letterShape.Bounds();
        var marks = new GlyphShape(c, letterShape.Advance);
        var pen = new GlyphPen(marks, Radius);
        var cx = (x0 + x1) / 2f;
        switch (mark)
        {
            case Mark.Ogonek:
                // Hangs from a right-hand stem, or from the curve just right of the bottom.
                Draw(pen, mark, "AaIiı".Contains(baseChar) ? x1 - Stroke : cx + (x1 - x0) * 0.18f, B);
                break;
            case Mark.CaronBeside:
                Draw(pen, mark, StemRight(baseChar, x1), MathF.Min(y0, 8f));
                break;
            default:
                Draw(pen, mark, cx, Above(mark) ? y0 - Gap : B, narrow: x1 - x0 < 20f);
                break;
        }
        return Fit(c, letterShape, marks);
    }

    // Where the caron beside an ascender stands: just right of the stem, clear of the t's bar.
    private static float StemRight(char c, float inkRight) => c switch
    {
        'd' => 60f,
        'l' => 27f,
        't' => 31f,
        'L' => 26f,
        _ => inkRight + 4f,
    };

    /// <summary>The letter and its marks; a mark wider than the letter widens the advance so neighbours keep clear of it.</summary>
    public static GlyphShape Fit(char c, GlyphShape letter, GlyphShape marks)
    {
        var (mx0, _, mx1, _) = marks.Bounds();
        var shift = MathF.Max(0f, 0.5f - mx0);
        var advance = MathF.Max(letter.Advance + shift, mx1 + shift + 0.5f);
        var shape = new GlyphShape(c, advance);
        var pen = new GlyphPen(shape, Radius);
        pen.Copy(letter, dx: shift);
        pen.Copy(marks, dx: shift);
        return shape;
    }

    /// <summary>
    /// One mark centred on x. Marks above fill the zone whose bottom ink edge is <paramref name="y"/>; marks below hang
    /// from the baseline at <paramref name="y"/>; the caron beside a stem starts at the stem's top edge <paramref name="y"/>.
    /// </summary>
    public static void Draw(GlyphPen p, Mark m, float x, float y, bool narrow = false)
    {
        var bottom = y - Radius;        // centre line of the zone's bottom
        var top = y - Zone + Radius;    // and of its top
        var middle = (top + bottom) / 2f;
        var half = narrow ? 7.5f : 9f;
        switch (m)
        {
            case Mark.Grave: p.Line(x + 4.5f, bottom, x - 4.5f, top); break;
            case Mark.Acute: p.Line(x - 4.5f, bottom, x + 4.5f, top); break;
            case Mark.Circumflex: p.Line(x - 9.5f, bottom, x, top, x + 9.5f, bottom); break;
            case Mark.Caron: p.Line(x - 9.5f, top, x, bottom, x + 9.5f, top); break;
            case Mark.Tilde:
                p.M(x - 11f, bottom).C(x - 9f, top, x - 4f, top - 0.5f, x, middle).C(x + 4f, bottom + 0.5f, x + 9f, bottom, x + 11f, top);
                break;
            case Mark.Macron: p.Line(x - 11f, middle + 1f, x + 11f, middle + 1f); break;
            case Mark.Breve: p.A(x, top - 0.5f, 10f, 8.5f, 190, 350); break;
            case Mark.DotAbove: p.Dot(x, y - 7f, 6.5f); break;
            case Mark.Diaeresis:
                p.Dot(x - half, y - 7f, 6f);
                p.Dot(x + half, y - 7f, 6f);
                break;
            case Mark.Ring:
                p.Radius = 4.5f;
                p.A(x, y - 7.5f, 7f, 6.5f, 0, 360);
                break;
            case Mark.DoubleAcute:
                p.Line(x - 10f, bottom, x - 3f, top);
                p.Line(x + 3f, bottom, x + 10f, top);
                break;
            case Mark.CommaAbove:
                p.Dot(x, y - 7f, 5.5f);
                p.Radius = 4f;
                p.Line(x - 1.5f, y - 8f, x + 2.5f, y - 16f);
                break;
            case Mark.CaronBeside: p.Line(x + 1.5f, y + Radius, x - 1.5f, y + Radius + 10f); break;
            case Mark.Cedilla:
                p.Radius = 4.5f;
                p.M(x, y + 3f).L(x + 1f, 85f).C(x + 10f, 85f, x + 10f, 93.5f, x + 1f, 93.5f).L(x - 5f, 93f);
                break;
            case Mark.Ogonek:
                p.Radius = 5f;
                p.M(x, y).C(x - 8f, y + 6f, x - 10f, 90f, x - 3f, 91.5f).L(x + 2f, 91f);
                break;
            case Mark.CommaBelow:
                p.Dot(x, 87.5f, 5.5f);
                p.Radius = 4f;
                p.Line(x + 1.5f, 88.5f, x - 2.5f, 94.5f);
                break;
        }
        p.Radius = Radius;
    }
}

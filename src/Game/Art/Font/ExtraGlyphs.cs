using static Emberfist.Art.Font.FontGlyphs;

namespace Emberfist.Art.Font;

/// <summary>
/// Everything past ASCII: Latin-1 and Latin Extended-A, Cyrillic with the Ukrainian letters, and the punctuation the
/// translations and their number formats use. Letters that look like ASCII ones are those strokes; accented ones are
/// built by <see cref="GlyphMarks"/>; the rest are drawn here and in <see cref="CyrillicGlyphs"/> with the same pen.
/// </summary>
internal static class ExtraGlyphs
{
    /// <summary>Dashes, curly quotes, ellipsis, bullet, the thin spaces of number groups, euro and numero.</summary>
    public const string Punctuation = "\u2009\u2013\u2014\u2018\u2019\u201A\u201C\u201D\u201E\u2022\u2026\u202F\u20AC\u2116";

    /// <summary>Characters that advance the pen without ink.</summary>
    public const string Blanks = " \u00A0\u00AD\u2009\u202F";

    // Cyrillic letters drawn exactly as their Latin look-alikes.
    internal static readonly Dictionary<char, char> Twins = new()
    {
        ['А'] = 'A',
        ['В'] = 'B',
        ['Е'] = 'E',
        ['Ѕ'] = 'S',
        ['І'] = 'I',
        ['Ј'] = 'J',
        ['К'] = 'K',
        ['М'] = 'M',
        ['Н'] = 'H',
        ['О'] = 'O',
        ['Р'] = 'P',
        ['С'] = 'C',
        ['Т'] = 'T',
        ['Х'] = 'X',
        ['а'] = 'a',
        ['е'] = 'e',
        ['о'] = 'o',
        ['р'] = 'p',
        ['с'] = 'c',
        ['у'] = 'y',
        ['х'] = 'x',
        ['ѕ'] = 's',
        ['і'] = 'i',
        ['ј'] = 'j',
        ['З'] = '3',
        ['к'] = 'ĸ',
        ['ћ'] = 'ħ',
    };

    /// <summary>
    /// The callback has to answer for each character the tables copy, ASCII or not: 'ћ' asks for
    /// 'ħ', whose design asks for 'h'. A character that no source knows ends in an
    /// ArgumentOutOfRangeException, not in an empty shape.
    /// </summary>
    public static GlyphShape Make(char c, Func<char, GlyphShape> letter)
    {
        // Checked first, so an entry in Twins hides any design for the same character further
        // down.
        if (Twins.TryGetValue(c, out var twin))
        {
            // The new shape carries c, not the twin, but takes the twin's advance so that both
            // letters space alike.
            var shape = new GlyphShape(c, letter(twin).Advance);
            new GlyphPen(shape, Stroke).Copy(letter(twin));
            return shape;
        }
        if (GlyphMarks.TryCompose(c, letter, out var composed)) return composed;
        // Null from Latin means it has no arm and passes the character on to Design; null from
        // both throws. The blanks that have arms in Latin do not fall through, because they return
        // an advance with an action that draws nothing, which is not null.
        var design = Latin(c, letter) ?? CyrillicGlyphs.Design(c)
            ?? throw new ArgumentOutOfRangeException(nameof(c), c, "No design for this character.");
        return Drawn(c, design.Advance, design.Draw);
    }

    /// <summary>
    /// Picking an arm draws nothing: the actions hold on to letter, and some to c, and call letter
    /// only when they run. Arms that cover several characters, such as '¹', '²' and '³', share one
    /// advance and use c to pick the digit. The reduced copies, at 0.55 or 0.5, all pass a
    /// minRadius of 4.5, which a new one should match.
    /// </summary>
    private static (float Advance, Action<GlyphPen> Draw)? Latin(char c, Func<char, GlyphShape> letter) => c switch
    {
        '\u00A0' => (26, _ => { }),
        '\u2009' or '\u202F' => (16, _ => { }),
        // A soft hyphen only shows where a line is broken, and lines are not broken inside words.
        '\u00AD' => (0, _ => { }),

        // ---- letters ----
        'ı' => (25, p => p.Line(12.5f, X, 12.5f, B)),
        'ȷ' => (29, p => p.Line(17, X, 17, 82).C(17, 88.5f, 13, D, 7, D)),
        'Æ' => (88, p => { p.Line(8, B, 40, T, 80, T); p.Line(43, T, 43, B, 80, B); p.Line(43, Mid, 74, Mid); p.Line(20, 57, 43, 57); }),
        'æ' => (93, p =>
        {
            p.A(29.5f, Bowl, 18, BowlRy, 0, 360);
            // Both rings touch this stem: 29.5 + 18 = 47.5 from the left and 63.5 - 16 = 47.5 from
            // the right.
            p.Line(47.5f, X, 47.5f, B);
            // Stopping at 318 of 360 degrees leaves the mouth of the e open. The bar below ends at
            // 63.5 + 16 = 79.5, where this ring starts.
            p.A(63.5f, Bowl, 16, BowlRy, 0, 318);
            p.Line(47.5f, Bowl, 79.5f, Bowl);
        }
        ),
        'Œ' => (98, p =>
        {
            p.A(35, Mid, 24.5f, 28.5f, 0, 360);
            // The spine stands on the ring's right edge, 35 + 24.5 = 59.5, so both halves share
            // it.
            p.Line(91, T, 59.5f, T, 59.5f, B, 91, B);
            p.Line(59.5f, Mid, 85, Mid);
        }
        ),
        'œ' => (96, p =>
        {
            p.A(29.5f, Bowl, 18.5f, BowlRy, 0, 360);
            // The left edge is 66.5 - 18 = 48.5 and the first ring's right edge is 29.5 + 18.5 =
            // 48, so the two just meet.
            p.A(66.5f, Bowl, 18, BowlRy, 0, 318);
            p.Line(48.5f, Bowl, 84.5f, Bowl);
        }
        ),
        'Ø' => (70, p => { p.A(35, Mid, 24.5f, 28.5f, 0, 360); p.Line(14, 78, 56, 12); }),
        'ø' => (59, p => { p.A(29.5f, Bowl, 18.5f, BowlRy, 0, 360); p.Line(11, 79, 48, 31); }),
        'Ð' or 'Đ' => (72, p => { p.Copy(letter('D'), dx: 6); p.Line(7, Mid, 31, Mid); }),
        'đ' => (64, p => { p.Copy(letter('d')); p.Line(36, 22, 57, 22); }),
        'Ħ' => (70, p => { p.Copy(letter('H'), dx: 3); p.Line(7, 29, 63, 29); }),
        'ħ' => (62, p => { p.Copy(letter('h'), dx: 4); p.Line(7, 22, 29, 22); }),
        'Ł' => (58, p => { p.Copy(letter('L'), dx: 6); p.Line(8, 55, 30, 40); }),
        'ł' => (40, p => { p.Copy(letter('l'), dx: 6); p.Line(8, 58, 29, 43); }),
        'Ŧ' => (58, p => { p.Copy(letter('T')); p.Line(16, Mid, 42, Mid); }),
        'ŧ' => (41, p => { p.Copy(letter('t')); p.Line(9, 56, 30, 56); }),
        'Ŀ' => (56, p => { p.Copy(letter('L')); p.Dot(36, Mid, Dot); }),
        'ŀ' => (44, p => { p.Copy(letter('l')); p.Dot(34, Bowl, Dot); }),
        'Ĳ' => (74, p => { p.Copy(letter('I')); p.Copy(letter('J'), dx: 24); }),
        'ĳ' => (52, p => { p.Copy(letter('i')); p.Copy(letter('j'), dx: 23); }),
        'ŉ' => (78, p => { p.Copy(letter('\u2019')); p.Copy(letter('n'), dx: 20); }),
        'Þ' => (60, p => { p.Line(12, T, 12, B); p.Line(12, 27, 32, 27).A(32, 43, 16, 16, 90, -90).L(12, 59); }),
        'þ' => (59, p => { p.Line(12, H, 12, D); p.A(29.5f, Bowl, 18, BowlRy, 0, 360); }),
        'ð' => (59, p =>
        {
            p.A(29.5f, 57, 18, 16.5f, 0, 360);
            // Leaves the ring at its rightmost point, 29.5 + 18 = 47.5 at the centre height of 57,
            // so the stem grows out of the bowl.
            p.M(47.5f, 57).C(47.5f, 38, 42, 24, 25, H);
            p.Line(22, 22, 44, 11);
        }
        ),
        'ß' => (60, p => p.M(12, B).L(12, 32).C(12, 20, 20, H, 29.5f, H).C(39, H, 46, 20.5f, 46, 29).C(46, 37, 39, 41.5f, 30, 42.5f)
            .C(42, 43.5f, 50, 50.5f, 50, 59.5f).C(50, 68.5f, 42, B, 32, B).L(27, B)),
        'ĸ' => (54, p => { p.Line(12, X, 12, B); p.Line(44, X, 13, 61); p.Line(24, 53, 46, B); }),
        'Ŋ' => (66, p => { p.Line(12, B, 12, T, 54, B); p.M(54, T).L(54, 80).C(54, 87, 50, D, 42, D).L(38, D); }),
        'ŋ' => (58, p => { p.Line(12, X, 12, B); p.M(12, 56).A(29, 55, 17, BowlRy, 180, 0).L(46, 82).C(46, 88.5f, 42, D, 36, D); }),
        'ſ' => (40, p => p.M(36, 17.5f).C(32, 14.5f, 19, 12, 19, 26).L(19, B)),
        'µ' => (58, p => { p.Line(12, X, 12, D); p.M(12, 55).A(29, 55, 17, BowlRy, 180, 360); p.Line(46, X, 46, B); }),

        // ---- signs ----
        '¡' => (27, p => { p.Dot(13.5f, X + 1, Dot); p.Line(13.5f, 56, 13.5f, D - 1); }),
        '¿' => (52, p => p.Copy(letter('?'), dy: 18, turn: true)),
        '¢' => (53, p => { p.A(30, Bowl, 18, BowlRy, 48, 312); p.Line(30, 26, 30, 84); }),
        '£' => (58, p =>
        {
            p.M(46, 24).C(42, 18.5f, 37, T, 31, T).C(22, T, 17, 23, 17, 32).L(17, 60).C(17, 67, 15, 71, 11, B).L(49, B);
            // Crosses the upright at x = 17, whose straight part runs from 32 to 60.
            p.Line(8, 46, 37, 46);
        }
        ),
        '¤' => (58, p =>
        {
            p.Radius = 5.5f;
            p.A(29, 47, 13, 13, 0, 360);
            // The four ticks mirror each other about the ring's centre (29, 47), with outer ends
            // 19 away on both axes and inner ends 12. An inner end is thus about 17 from the
            // centre, 4 outside the ring of 13.
            p.Line(10, 28, 17, 35);
            p.Line(48, 28, 41, 35);
            p.Line(10, 66, 17, 59);
            p.Line(48, 66, 41, 59);
        }
        ),
        '¥' => (60, p => { p.Line(9, T, 30, 46); p.Line(51, T, 30, 46, 30, B); p.Line(13, 50, 47, 50); p.Line(13, 63, 47, 63); }),
        '¦' => (26, p => { p.Line(13, 12, 13, 44); p.Line(13, 60, 13, 92); }),
        '§' => (54, p =>
        {
            p.M(42, 18).C(39, 14, 33, 11.5f, 27, 11.5f).C(19, 11.5f, 13, 16, 13, 23).C(13, 31, 21, 34, 28, 37).C(36, 40, 42, 44, 42, 51)
                .C(42, 57, 37, 61, 31, 63);
            // This is the first stroke turned half round about (27, 51.5), so matching points add
            // up to 54 and 103: the start (42, 18) pairs with the end (12, 85). Points near the
            // middle joint differ by up to one unit. Edit the two strokes together to keep the
            // balance.
            p.M(23, 40).C(17, 42, 12, 46, 12, 52).C(12, 59, 18, 62, 26, 65.5f).C(33, 69, 41, 72, 41, 80).C(41, 87, 35, 91.5f, 27, 91.5f)
                .C(21, 91.5f, 15, 89, 12, 85);
        }
        ),
        '¨' => (40, p => GlyphMarks.Draw(p, Mark.Diaeresis, 20, GlyphMarks.OverSmall)),
        '´' => (30, p => GlyphMarks.Draw(p, Mark.Acute, 15, GlyphMarks.OverSmall)),
        '¯' => (40, p => GlyphMarks.Draw(p, Mark.Macron, 20, GlyphMarks.OverSmall)),
        '¸' => (30, p => GlyphMarks.Draw(p, Mark.Cedilla, 14, B)),
        '©' => (92, p =>
        {
            p.Radius = 5f;
            p.A(46, 46, 37, 37, 0, 360);
            // Since 360 - 312 = 48, the gap of the c is even above and below its middle.
            p.A(47, 46, 15, 17, 48, 312);
        }
        ),
        '®' => (92, p =>
        {
            p.Radius = 5f;
            p.A(46, 46, 37, 37, 0, 360);
            // The bowl's edges, 36.5 - 8.5 = 28 and 36.5 + 8.5 = 45, match the lines that enter
            // and leave it; the leg starts at the lower one.
            p.Line(36, 64, 36, 28, 47, 28).A(47, 36.5f, 9, 8.5f, 90, -90).L(36, 45);
            p.Line(46, 45, 57, 64);
        }
        ),
        'ª' => (40, p => { p.Copy(letter('a'), 0.55f, 4, -5, minRadius: 4.5f); p.Line(6, 48, 34, 48); }),
        'º' => (40, p => { p.Copy(letter('o'), 0.55f, 4, -5, minRadius: 4.5f); p.Line(6, 48, 34, 48); }),
        '«' => (63, p => { p.Line(24, 37, 13, 51, 24, 65); p.Line(50, 37, 39, 51, 50, 65); }),
        '»' => (63, p => { p.Line(13, 37, 24, 51, 13, 65); p.Line(39, 37, 50, 51, 39, 65); }),
        '¬' => (56, p => p.Line(10, 42, 46, 42, 46, 60)),
        '°' => (38, p => { p.Radius = 5f; p.A(19, 25, 10, 10, 0, 360); }),
        '±' => (56, p => { p.Line(10, 40, 46, 40); p.Line(28, 22, 28, 58); p.Line(10, 71, 46, 71); }),
        '¹' or '²' or '³' => (38, p => p.Copy(letter(c == '¹' ? '1' : c == '²' ? '2' : '3'), 0.55f, 3, -3, minRadius: 4.5f)),
        '¶' => (62, p =>
        {
            p.Line(34, B, 34, T, 50, T, 50, B);
            // Set after the uprights, so that this radius is for the bowl and its two bars.
            p.Radius = 10f;
            // The half ring ends at 31 - 7 = 24 and 31 + 7 = 38, the heights of the bars that join
            // it to the upright at 34.
            p.A(27, 31, 5, 7, 90, 270);
            p.Line(27, 24, 34, 24);
            p.Line(27, 38, 34, 38);
        }
        ),
        '·' => (25, p => p.Dot(12.5f, 50, Dot)),
        '¼' or '½' or '¾' => (90, p =>
        {
            p.Copy(letter(c == '¾' ? '3' : '1'), 0.5f, 6, 2, minRadius: 4.5f);
            p.Line(58, T, 30, B);
            // '½' takes '2' here and the other two take '4', while above the slash only '¾'
            // departs from '1'. A fraction added to this arm without touching both choices would
            // come out as '1' over '4'.
            p.Copy(letter(c == '½' ? '2' : '4'), 0.5f, 55, 37, minRadius: 4.5f);
        }
        ),
        '×' => (56, p => { p.Line(13, 33, 43, 63); p.Line(43, 33, 13, 63); }),
        '÷' => (56, p => { p.Line(10, 48, 46, 48); p.Dot(28, 31, 6.5f); p.Dot(28, 65, 6.5f); }),

        // ---- punctuation ----
        '\u2013' => (58, p => p.Line(8, 51, 50, 51)),
        '\u2014' => (100, p => p.Line(8, 51, 92, 51)),
        // Quotes are the comma's strokes raised, or turned for the opening ones.
        '\u201A' => (25, p => p.Copy(letter(','))),
        '\u2019' => (25, p => p.Copy(letter(','), dy: T + 2 - B)),
        '\u2018' => (25, p => p.Copy(letter(','), dy: 12, turn: true)),
        '\u201E' => (42, p => { p.Copy(letter(',')); p.Copy(letter(','), dx: 16); }),
        '\u201D' => (42, p => { p.Copy(letter('\u2019')); p.Copy(letter('\u2019'), dx: 16); }),
        '\u201C' => (42, p => { p.Copy(letter('\u2018')); p.Copy(letter('\u2018'), dx: 16); }),
        '\u2026' => (78, p => { p.Dot(14, B - 0.5f, Dot); p.Dot(39, B - 0.5f, Dot); p.Dot(64, B - 0.5f, Dot); }),
        '\u2022' => (44, p => p.Dot(22, 49, 12)),
        '\u20AC' => (62, p => { p.A(37, Mid, 23, 28.5f, 42, 318); p.Line(7, 38, 37, 38); p.Line(7, 53, 34, 53); }),
        '\u2116' => (100, p => { p.Copy(letter('N')); p.Copy(letter('o'), 0.55f, 66, -3, minRadius: 4.5f); p.Line(70, 58, 93, 58); }),
        _ => null,
    };
}


/*
 * Turns each character of the game's set into a GlyphShape holding its strokes and advance.
 * GameFont.Build calls All, which walks Characters and sends each one through Make; Make either
 * hands it to the pad or extra glyphs or looks up its design here and lets Drawn run that on a new
 * pen. A character's place in Characters is its glyph index, shared by the shapes, the advances
 * and the baked cell tables. The edge constants are also read by GlyphMarks to place accents, so
 * moving one shifts more than the letters below.
 */
namespace Emberfist.Art.Font;

/// <summary>
/// The game's letters: a heavy rounded sans drawn with one round-capped pen, chunky like the rest of the art.
/// Units are hundredths of the font size, y down from the top of the line. Centre lines sit half a stroke inside
/// the outer edges below, so every stroke's ink lands exactly on them.
/// </summary>
internal static class FontGlyphs
{
    /// <summary>Half the stroke: strokes are 13 units, about a fifth of the cap height.</summary>
    public const float Stroke = 6.5f;

    // Outer edges: caps 10..80, x-height from 30, ascenders from 8, descenders to 97.
    internal const float T = 10f + Stroke;   // cap top
    internal const float B = 80f - Stroke;   // baseline
    /// <summary>
    /// Comes to 36.5. GlyphMarks.OverSmall is derived from it (36.5 - 6.5 - 4.5 = 25.5), so raising
    /// or lowering small letters carries that edge along.
    /// </summary>
    internal const float X = 30f + Stroke;   // x-height
    internal const float H = 8f + Stroke;    // ascender
    /// <summary>
    /// Comes to 90.5. The cedilla, ogonek and comma below use depths written as plain numbers in
    /// GlyphMarks, so they do not follow a change here.
    /// </summary>
    internal const float D = 97f - Stroke;   // descender
    /// <summary>
    /// (16.5 + 73.5) / 2 = 45. The round capitals and the 0 centre here with a literal vertical
    /// radius of 28.5, which is (B - T) / 2; change T or B and those literals must change too.
    /// </summary>
    internal const float Mid = (T + B) / 2f; // cap middle
    /// <summary>
    /// (36.5 + 73.5) / 2 = 55; with BowlRy at 18.5 a bowl's centre line touches X at the top and B
    /// at the bottom.
    /// </summary>
    internal const float Bowl = (X + B) / 2f; // lowercase bowl centre
    internal const float BowlRy = (B - X) / 2f;
    /// <summary>
    /// Slightly more than Stroke, so a full stop looks no thinner than a stem. The dots of i and j
    /// pass their own 7 instead.
    /// </summary>
    internal const float Dot = 7.5f;

    /// <summary>
    /// Printable ASCII in code order, then the letters and signs of the European languages (Latin and Cyrillic), then
    /// the pad buttons. ASCII keeps the first indices and its designs, so its glyphs bake exactly as before.
    /// </summary>
    public static readonly string Characters = Range(32, 126) + Range(0xA0, 0xFF) + Range(0x100, 0x17F) + Range(0x400, 0x45F)
        + "\u0490\u0491" + ExtraGlyphs.Punctuation + PadGlyphs.Characters;

    /// <summary>
    /// Both ends are included, hence the + 1: Range(32, 126) gives 95 characters, with 'A' at index
    /// 33.
    /// </summary>
    private static string Range(int first, int last) => new([.. Enumerable.Range(first, last - first + 1).Select(c => (char)c)]);

    /// <summary>
    /// Returns one shape per character in the order of Characters. A blank such as the space still
    /// takes its slot, since GameFont skips baking it but keeps its index and advance.
    /// </summary>
    public static IReadOnlyList<GlyphShape> All()
    {
        var list = new List<GlyphShape>(Characters.Length);
        foreach (var c in Characters) list.Add(Make(c));
        return list;
    }

    /// <summary>
    /// Also passed on as the letter source for the pad and extra glyphs, which can call back for a
    /// base shape. Such a call ends at once for printable ASCII, because Design never calls back.
    /// </summary>
    internal static GlyphShape Make(char c)
    {
        // Has to come before the next test, which any character above '~' would pass as well.
        if (c >= PadGlyphs.First) return PadGlyphs.Make(c, Make);
        if (c > '~') return ExtraGlyphs.Make(c, Make);
        // Control characters also get this far: '\n' has no design, so it throws instead of
        // yielding an empty glyph.
        var (advance, draw) = Design(c);
        return Drawn(c, advance, draw);
    }

    /// <summary>
    /// Runs the action before returning, so the caller gets a finished shape. Each glyph has its
    /// own pen starting at Stroke, so a Radius changed in one design cannot reach the next.
    /// </summary>
    internal static GlyphShape Drawn(char c, float advance, Action<GlyphPen> draw)
    {
        var shape = new GlyphShape(c, advance);
        draw(new GlyphPen(shape, Stroke));
        return shape;
    }

    /// <summary>
    /// Gives the advance and a drawing action without drawing anything. Advances are hundredths of
    /// the font size: 64 for 'A' becomes 0.64 in GameFont. Angles run in degrees from 0 at the
    /// right with 90 at the top, even though y grows downward, so 90 to -90 is a right-hand bowl
    /// and 180 to 360 passes through the bottom. Strokes may overlap freely, because baking keeps
    /// the smallest distance per pixel and adds no weight.
    /// </summary>
    private static (float Advance, Action<GlyphPen> Draw) Design(char c) => c switch
    {
        ' ' => (26, _ => { }),

        // ---- capitals ----
        'A' => (64, p => { p.Line(9, B, 32, T, 55, B); p.Line(17, 57, 47, 57); }),
        'B' => (62, p =>
        {
            // The line ends at (33, T), just where the arc starts at 90 degrees. The radius (45 -
            // 16.5) / 2 = 14.25 matches the width, so the upper bowl is a true half circle.
            p.Line(12, B, 12, T, 33, T).A(33, (T + Mid) / 2, 14.25f, (Mid - T) / 2, 90, -90).L(12, Mid);
            // The centre is 3 units further right, so the lower bowl reaches 50.25 against 47.25
            // above.
            p.M(12, Mid).L(36, Mid).A(36, (Mid + B) / 2, 14.25f, (B - Mid) / 2, 90, -90).L(12, B);
        }
        ),
        'C' => (62, p => p.A(34, Mid, 23.5f, 28.5f, 42, 318)),
        'D' => (66, p => p.Line(12, B, 12, T, 30, T).A(30, Mid, 24, 28.5f, 90, -90).L(12, B)),
        'E' => (56, p => { p.Line(47, T, 12, T, 12, B, 47, B); p.Line(12, Mid, 41, Mid); }),
        'F' => (54, p => { p.Line(46, T, 12, T, 12, B); p.Line(12, Mid, 40, Mid); }),
        'G' => (66, p => p.A(34, Mid, 24, 28.5f, 42, 360).L(58, 48).L(39, 48)),
        'H' => (64, p => { p.Line(12, T, 12, B); p.Line(52, T, 52, B); p.Line(12, Mid, 52, Mid); }),
        'I' => (26, p => p.Line(13, T, 13, B)),
        'J' => (50, p => p.Line(38, T, 38, 56).A(24, 56, 14, B - 56, 0, -165)),
        'K' => (60, p => { p.Line(12, T, 12, B); p.Line(50, T, 14, 53); p.Line(25, 43, 52, B); }),
        'L' => (51, p => p.Line(12, T, 12, B, 46, B)),
        'M' => (76, p => p.Line(12, B, 12, T, 38, 52, 64, T, 64, B)),
        'N' => (66, p => p.Line(12, B, 12, T, 54, B, 54, T)),
        'O' => (70, p => p.A(35, Mid, 24.5f, 28.5f, 0, 360)),
        'P' => (60, p => p.Line(12, B, 12, T, 32, T).A(32, T + 16, 16, 16, 90, -90).L(12, T + 32)),
        'Q' => (70, p => { p.A(35, Mid, 24.5f, 28.5f, 0, 360); p.Line(43, 60, 60, 79); }),
        'R' => (62, p => { p.Line(12, B, 12, T, 32, T).A(32, T + 16, 16, 16, 90, -90).L(12, T + 32); p.Line(31, T + 32, 52, B); }),
        'S' => (60, p => p.M(49, 25).C(45, 19, 38, T, 31, T).C(20, T, 12.5f, 22, 12.5f, 30.5f)
            .C(12.5f, 40, 21, 42.5f, 31, 45).C(41, 47.5f, 49.5f, 51, 49.5f, 60).C(49.5f, 68.5f, 42, B, 30, B).C(21, B, 14, 70.5f, 10.5f, 65)),
        'T' => (58, p => { p.Line(9, T, 49, T); p.Line(29, T, 29, B); }),
        'U' => (64, p => p.Line(12, T, 12, 52).A(32, 52, 20, B - 52, 180, 360).L(52, T)),
        'V' => (62, p => p.Line(9, T, 31, B, 53, T)),
        'W' => (86, p => p.Line(9, T, 25, B, 43, 24, 61, B, 77, T)),
        'X' => (62, p => { p.Line(11, T, 51, B); p.Line(51, T, 11, B); }),
        'Y' => (60, p => { p.Line(9, T, 30, 46); p.Line(51, T, 30, 46, 30, B); }),
        'Z' => (58, p => p.Line(11, T, 47, T, 11, B, 48, B)),

        // ---- small letters ----
        'a' => (59, p => { p.A(29.5f, Bowl, 18, BowlRy, 0, 360); p.Line(47.5f, X, 47.5f, B); }),
        'b' => (59, p => { p.Line(12, H, 12, B); p.A(29.5f, Bowl, 18, BowlRy, 0, 360); }),
        'c' => (53, p => p.A(30, Bowl, 18, BowlRy, 48, 312)),
        'd' => (59, p => { p.A(29.5f, Bowl, 18, BowlRy, 0, 360); p.Line(47, H, 47, B); }),
        'e' => (57, p => { p.A(29.5f, Bowl, 18, BowlRy, 0, 318); p.Line(12, Bowl, 47.5f, Bowl); }),
        'f' => (39, p => { p.M(36, 17.5f).C(32, 14.5f, 19, 12, 19, 26).L(19, B); p.Line(8, X, 34, X); }),
        'g' => (59, p => { p.A(29.5f, Bowl, 18, BowlRy, 0, 360); p.Line(47.5f, X, 47.5f, 78).A(30, 78, 17.5f, D - 78, 0, -165); }),
        'h' => (58, p => { p.Line(12, H, 12, B); p.M(12, 56).A(29, 55, 17, BowlRy, 180, 0).L(46, B); }),
        'i' => (25, p => { p.Line(12.5f, X, 12.5f, B); p.Dot(12.5f, 17, 7); }),
        'j' => (29, p => { p.Line(17, X, 17, 82).C(17, 88.5f, 13, D, 7, D); p.Dot(17, 17, 7); }),
        'k' => (54, p => { p.Line(12, H, 12, B); p.Line(44, X, 13, 61); p.Line(24, 53, 46, B); }),
        // A tail tells it from a capital I, which matters in "KI".
        'l' => (30, p => p.M(12.5f, H).L(12.5f, 63).C(12.5f, 70.5f, 16, B, 22.5f, B)),
        'm' => (86, p =>
        {
            p.Line(12, X, 12, B);
            // The arc tops out at 55 - 18.5 = X and comes down at 27 + 15 = 42.
            p.M(12, 56).A(27, 55, 15, BowlRy, 180, 0).L(42, B);
            // Starts on the first arch's right leg at 42, so both arches share that leg; move one
            // and the other must follow.
            p.M(42, 56).A(57, 55, 15, BowlRy, 180, 0).L(72, B);
        }
        ),
        'n' => (58, p => { p.Line(12, X, 12, B); p.M(12, 56).A(29, 55, 17, BowlRy, 180, 0).L(46, B); }),
        'o' => (59, p => p.A(29.5f, Bowl, 18.5f, BowlRy, 0, 360)),
        'p' => (59, p => { p.Line(12, X, 12, D); p.A(29.5f, Bowl, 18, BowlRy, 0, 360); }),
        'q' => (59, p => { p.A(29.5f, Bowl, 18, BowlRy, 0, 360); p.Line(47, X, 47, D); }),
        'r' => (41, p => { p.Line(12, X, 12, B); p.M(12, 58).C(12, 44, 20, X, 34, X); }),
        's' => (50, p => p.M(40.5f, 42).C(37, 38.5f, 32, X, 26, X).C(17, X, 11.5f, 40.5f, 11.5f, 46.5f)
            .C(11.5f, 53.5f, 18, 54, 25.5f, 55.5f).C(33, 57, 39.5f, 59, 39.5f, 65).C(39.5f, 71, 33, B, 25.5f, B).C(18, B, 12, 71, 9.5f, 67)),
        't' => (41, p => { p.M(19, 20).L(19, 63).C(19, 70.5f, 23, B, 29, B).L(34, B); p.Line(8, X, 34, X); }),
        'u' => (58, p => { p.M(12, X).L(12, 55).A(29, 55, 17, BowlRy, 180, 360); p.Line(46, X, 46, B); }),
        'v' => (54, p => p.Line(8, X, 27, B, 46, X)),
        'w' => (80, p => p.Line(8, X, 23, B, 40, 40, 57, B, 72, X)),
        'x' => (54, p => { p.Line(10, X, 44, B); p.Line(44, X, 10, B); }),
        'y' => (56, p => { p.Line(8, X, 31.5f, 72); p.M(48, X).L(26, 84).C(24, 88.5f, 20, D, 13, D); }),
        'z' => (52, p => p.Line(10.5f, X, 41.5f, X, 10.5f, B, 42, B)),

        // ---- figures, all one width so counters do not jitter ----
        '0' => (58, p => p.A(29, Mid, 19, 28.5f, 0, 360)),
        '1' => (58, p => p.Line(15, 27, 31, T, 31, B)),
        '2' => (58, p => p.M(11.5f, 28).C(14, 20.5f, 20, T, 29, T).C(40, T, 47, 23, 47, 32).C(47, 42, 39, 48, 30, 55).L(11.5f, B).L(48, B)),
        '3' => (58, p =>
        {
            // Ends at the waist (27, 44.5), where the lower bowl begins; both points must stay
            // equal or the figure splits.
            p.M(11, 25).C(15, 19.5f, 21, T, 29, T).C(39, T, 46, 22, 46, 30.5f).C(46, 39, 39, 44.5f, 27, 44.5f);
            p.M(27, 44.5f).C(40, 44.5f, 48, 50.5f, 48, 59).C(48, 68.5f, 40, B, 29, B).C(20, B, 13, 70.5f, 10, 65);
        }
        ),
        '4' => (58, p => p.Line(41, B, 41, T, 9, 58, 50, 58)),
        '5' => (58, p => p.M(46, T).L(16, T).L(14, 43.5f).C(19, 40.5f, 23, 39.5f, 29, 39.5f).C(40, 39.5f, 48, 46, 48, 56.5f)
            .C(48, 67, 40, B, 29, B).C(20, B, 13, 70.5f, 10, 65)),
        '6' => (58, p => { p.M(45, 21.5f).C(41, 18, 36, T, 31.5f, T).C(18, T, 11, 30, 11, 53); p.A(29.5f, 55.5f, 18.5f, B - 55.5f, 0, 360); }),
        '7' => (58, p => p.Line(10, T, 48, T, 23, B)),
        '8' => (58, p => { p.A(29, (T + 44.5f) / 2, 15.5f, (44.5f - T) / 2, 0, 360); p.A(29, (44.5f + B) / 2, 18.5f, (B - 44.5f) / 2, 0, 360); }),
        '9' => (58, p => { p.M(13, 68.5f).C(17, 72, 22, B, 26.5f, B).C(40, B, 47, 60, 47, 37); p.A(28.5f, 34.5f, 18.5f, 34.5f - T, 0, 360); }),

        // ---- marks ----
        '.' => (25, p => p.Dot(12.5f, B - 0.5f, Dot)),
        ',' => (25, p => { p.Dot(13, B - 1, Dot); p.Line(14.5f, 74, 9, 87); }),
        ':' => (25, p => { p.Dot(12.5f, X + 4, Dot); p.Dot(12.5f, B - 0.5f, Dot); }),
        ';' => (25, p => { p.Dot(13, X + 4, Dot); p.Dot(13, B - 1, Dot); p.Line(14.5f, 74, 9, 87); }),
        '!' => (27, p => { p.Line(13.5f, T, 13.5f, 53); p.Dot(13.5f, B - 0.5f, Dot); }),
        '?' => (52, p =>
        {
            // The hook stops at 54, its ink at 60.5, leaving 5 units of air above the dot's top at
            // 65.5.
            p.M(10, 27).C(12.5f, 20, 19, T, 27, T).C(37, T, 44, 22, 44, 30.5f).C(44, 38, 39, 41.5f, 33, 44.5f).C(28, 47, 26, 49.5f, 26, 54);
            p.Dot(26, B - 0.5f, Dot);
        }
        ),
        '\'' => (22, p => p.Line(11, T, 11, 31)),
        '"' => (36, p => { p.Line(11, T, 11, 31); p.Line(25, T, 25, 31); }),
        '-' => (40, p => p.Line(10, 51, 30, 51)),
        '+' => (56, p => { p.Line(10, 48, 46, 48); p.Line(28, 30, 28, 66); }),
        '=' => (54, p => { p.Line(10, 39, 44, 39); p.Line(10, 58, 44, 58); }),
        '%' => (80, p =>
        {
            // Applies to strokes drawn after it. The rings are only 10 wide from the centre, so
            // the thinner pen leaves a hole 9 units across where the full stroke would leave 7.
            p.Radius = 5.5f;
            // Spans 16.5 to 41.5, so its top sits on T; the second ring spans 48.5 to 73.5 and
            // ends on B.
            p.A(19, 29, 10, 12.5f, 0, 360);
            p.A(61, 61, 10, 12.5f, 0, 360);
            // Restored before the slash, which is drawn at full weight.
            p.Radius = Stroke;
            p.Line(58, T, 22, B);
        }
        ),
        '/' => (44, p => p.Line(36, 12, 8, 78)),
        '\\' => (44, p => p.Line(8, 12, 36, 78)),
        '(' => (34, p => p.A(37, Mid, 22, 35, 122, 238)),
        ')' => (34, p => p.A(-3, Mid, 22, 35, 58, -58)),
        '[' => (33, p => p.Line(25, 12, 12, 12, 12, 78, 25, 78)),
        ']' => (33, p => p.Line(8, 12, 21, 12, 21, 78, 8, 78)),
        '{' => (36, p => p.M(28, 12).C(20, 12, 18, 16, 18, 24).L(18, 37).C(18, 42, 15, 45, 9, 45).C(15, 45, 18, 48, 18, 53).L(18, 66).C(18, 74, 20, 78, 28, 78)),
        '}' => (36, p => p.M(8, 12).C(16, 12, 18, 16, 18, 24).L(18, 37).C(18, 42, 21, 45, 27, 45).C(21, 45, 18, 48, 18, 53).L(18, 66).C(18, 74, 16, 78, 8, 78)),
        '<' => (52, p => p.Line(42, 29, 10, 48, 42, 67)),
        '>' => (52, p => p.Line(10, 29, 42, 48, 10, 67)),
        '&' => (68, p => p.M(55, B).L(22, 42.5f).C(17, 36, 16, 32.5f, 16, 29).C(16, 21.5f, 21.5f, T, 28.5f, T).C(35.5f, T, 40.5f, 21.5f, 40.5f, 28)
            .C(40.5f, 36, 32, 41, 24, 46).C(15, 51, 11, 56, 11, 62).C(11, 69, 17, B, 27, B).C(38, B, 47, 67, 52, 54)),
        '#' => (62, p => { p.Line(25, 19, 20, 71); p.Line(43, 19, 38, 71); p.Line(11, 35, 53, 35); p.Line(9, 55, 51, 55); }),
        '*' => (46, p => { p.Line(23, 15, 23, 43); p.Line(11, 22, 35, 36); p.Line(35, 22, 11, 36); }),
        '@' => (88, p =>
        {
            p.Radius = 5.5f;
            // The right edge falls at 41 + 11.5 = 52.5, where the next path starts its stem.
            p.A(41, 50, 11.5f, 13, 0, 360);
            // One unbroken path: down the stem, out to the right, then over the top and round to
            // an open end at the lower right. Its ink reaches 86 + 5.5 = 91.5, below the baseline
            // but short of the descender's 97.
            p.M(52.5f, 37).L(52.5f, 58).C(52.5f, 64, 56, 66.5f, 61, 66.5f).C(71, 66.5f, 78, 58, 78, 47)
                .C(78, 27, 62, 13, 43, 13).C(23, 13, 8, 29, 8, 50).C(8, 70, 23, 86, 43, 86).C(51, 86, 58, 84, 64, 80);
            p.Radius = Stroke;
        }
        ),
        '$' => (60, p =>
        {
            // The same points as the 'S' design, so a change to one needs repeating in the other.
            p.M(49, 25).C(45, 19, 38, T, 31, T).C(20, T, 12.5f, 22, 12.5f, 30.5f)
                .C(12.5f, 40, 21, 42.5f, 31, 45).C(41, 47.5f, 49.5f, 51, 49.5f, 60).C(49.5f, 68.5f, 42, B, 30, B).C(21, B, 14, 70.5f, 10.5f, 65);
            // Ink runs from 0.5 to 89.5, standing out 9.5 units beyond the S at both ends.
            p.Line(30.5f, 7, 30.5f, 83);
        }
        ),
        '^' => (50, p => p.Line(10, 38, 25, T, 40, 38)),
        '_' => (50, p => p.Line(7, 91, 43, 91)),
        '`' => (30, p => p.Line(10, 14, 20, 24)),
        '|' => (26, p => p.Line(13, 8, 13, 96)),
        '~' => (56, p => p.M(9, 52).C(13, 43, 21, 42, 28, 48).C(35, 54, 43, 53, 47, 44)),

        _ => throw new ArgumentOutOfRangeException(nameof(c), c, "No design for this character."),
    };
}

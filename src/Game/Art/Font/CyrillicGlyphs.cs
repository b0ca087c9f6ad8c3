/*
 * Maps a Cyrillic character to an advance and a drawing action. ExtraGlyphs.Make asks Design only
 * after its twin table, the mark composer and its own Latin table have given nothing, then hands
 * the pair to Drawn. The lookup itself draws nothing; strokes reach the pen when the returned
 * action runs. The class keeps no mutable state, and the soft-sign bowls come from two shared
 * helpers, so changing a helper changes each letter that uses it.
 */
using static Emberfist.Art.Font.FontGlyphs;

namespace Emberfist.Art.Font;

/// <summary>The Cyrillic letters that have no Latin twin, in the hand of the Latin ones: their stems, bowls and arms.</summary>
internal static class CyrillicGlyphs
{
    // The soft sign's bowl, capital (from the cap middle, like B's lower bowl) and small.
    private const float CapBowlY = (Mid + B) / 2f, CapBowlRy = (B - Mid) / 2f;
    /// <summary>
    /// Centre and half height both come from the two edges, so the bowl runs from SmallTop to B
    /// whatever B is. SmallTop is also the crossbar height of 'њ', so moving it moves that bar as
    /// well.
    /// </summary>
    private const float SmallTop = 53f, SmallBowlY = (SmallTop + B) / 2f, SmallBowlRy = (B - SmallTop) / 2f;

    /// <summary>
    /// The caller draws the stem; this path leaves it at Mid and returns to it at B. x is where the
    /// straight part ends, and the curve reaches 15.5 further: 'Б' passes 34, so its bowl ends at
    /// 49.5 within an advance of 62. Check the advance when changing x.
    /// </summary>
    private static void CapBowl(GlyphPen p, float stem, float x) =>
        p.M(stem, Mid).L(x, Mid).A(x, CapBowlY, 15.5f, CapBowlRy, 90, -90).L(stem, B);

    /// <summary>
    /// Same plan as CapBowl, reaching 12 past x: 'ъ' passes 36 and ends at 48 of 60. Callers keep x
    /// 14 to 16 right of the stem.
    /// </summary>
    private static void SmallBowl(GlyphPen p, float stem, float x) =>
        p.M(stem, SmallTop).L(x, SmallTop).A(x, SmallBowlY, 12, SmallBowlRy, 90, -90).L(stem, B);

    /// <summary>
    /// Returns null for a character without an arm, which Make turns into its exception. Letters
    /// listed in ExtraGlyphs.Twins do not get this far through Make: small 'у' is copied from 'y',
    /// while capital 'У' has its own arm here. The advance is a separate number, so widening a
    /// letter means changing it along with the strokes.
    /// </summary>
    public static (float Advance, Action<GlyphPen> Draw)? Design(char c) => c switch
    {
        // ---- capitals ----
        'Б' => (62, p => { p.Line(48, T, 12, T, 12, B); CapBowl(p, 12, 34); }),
        'Г' => (52, p => p.Line(46, T, 12, T, 12, B)),
        'Ґ' => (52, p => p.Line(12, B, 12, T, 44, T, 44, 3)),
        'Д' => (68, p => { p.Line(7, 91, 7, B, 61, B, 61, 91); p.Line(53, B, 53, T, 24, T); p.M(24, T).L(23.5f, 42).C(23, 60, 19, 69, 14, B); }),
        'Ж' => (84, p =>
        {
            // The letter is mirrored about x = 42, half its advance: the ends at 74 and 10 lie 32
            // away, 51.5 and 32.5 lie 9.5 away, 77 and 7 lie 35 away. Move such ends in pairs.
            p.Line(42, T, 42, B);
            p.Line(74, T, 44, 53);
            p.Line(51.5f, 44, 77, B);
            p.Line(10, T, 40, 53);
            p.Line(32.5f, 44, 7, B);
        }
        ),
        'И' => (66, p => p.Line(12, T, 12, B, 54, T, 54, B)),
        'Л' => (64, p => { p.Line(52, B, 52, T, 24, T); p.M(24, T).L(23.5f, 42).C(23, 62, 18, B, 8, B); }),
        'П' => (64, p => p.Line(12, B, 12, T, 52, T, 52, B)),
        'У' => (62, p => { p.Line(9, T, 32.5f, 55); p.M(53, T).L(27, 66).C(24.5f, 71, 21, B, 14, B); }),
        'Ф' => (78, p => { p.Line(39, T, 39, B); p.A(39, Mid, 28, 19, 0, 360); }),
        'Ц' => (68, p => { p.Line(12, T, 12, B, 60, B, 60, 91); p.Line(52, T, 52, B); }),
        'Ч' => (62, p => { p.M(12, T).L(12, 34).C(12, 45, 20, 51, 31, 51).C(39, 51, 45, 49.5f, 50, 47); p.Line(50, T, 50, B); }),
        'Ш' => (88, p => { p.Line(12, T, 12, B, 76, B, 76, T); p.Line(44, T, 44, B); }),
        'Щ' => (92, p => { p.Line(12, T, 12, B, 84, B, 84, 91); p.Line(44, T, 44, B); p.Line(76, T, 76, B); }),
        'Ъ' => (68, p => { p.Line(7, T, 20, T, 20, B); CapBowl(p, 20, 40); }),
        'Ы' => (80, p => { p.Line(12, T, 12, B); CapBowl(p, 12, 32); p.Line(68, T, 68, B); }),
        'Ь' => (60, p => { p.Line(12, T, 12, B); CapBowl(p, 12, 34); }),
        'Э' => (62, p => { p.A(28, Mid, 23.5f, 28.5f, 138, -138); p.Line(24, Mid, 50, Mid); }),
        'Ю' => (88, p => { p.Line(12, T, 12, B); p.Line(12, Mid, 32, Mid); p.A(56, Mid, 23, 28.5f, 0, 360); }),
        'Я' => (62, p => { p.Line(50, B, 50, T, 30, T).A(30, T + 16, 16, 16, 90, 270).L(50, T + 32); p.Line(31, T + 32, 10, B); }),
        'Є' => (62, p => { p.A(34, Mid, 23.5f, 28.5f, 42, 318); p.Line(12, Mid, 40, Mid); }),
        'Ђ' => (64, p =>
        {
            p.Line(7, T, 45, T);
            p.Line(21, T, 21, B);
            // As far as (55, 58) this is the arch of 'Ћ', which then drops straight to B, while
            // this one curls left to end at D. Change the arch in both arms.
            p.M(21, 47).C(26, 42, 32, 40, 38, 40).C(49, 40, 55, 47, 55, 58).L(55, 68).C(55, 82, 48, D, 39, D);
        }
        ),
        'Ћ' => (64, p => { p.Line(7, T, 45, T); p.Line(21, T, 21, B); p.M(21, 47).C(26, 42, 32, 40, 38, 40).C(49, 40, 55, 47, 55, 58).L(55, B); }),
        'Љ' => (92, p => { p.Line(44, B, 44, T, 20, T); p.M(20, T).L(19.5f, 42).C(19, 62, 14, B, 7, B); CapBowl(p, 44, 66); }),
        'Њ' => (92, p => { p.Line(12, T, 12, B); p.Line(46, T, 46, B); p.Line(12, Mid, 46, Mid); CapBowl(p, 46, 66); }),
        'Џ' => (64, p => { p.Line(12, T, 12, B, 52, B, 52, T); p.Line(32, B, 32, 92); }),

        // ---- small letters ----
        'б' => (59, p => { p.A(29.5f, Bowl, 18, BowlRy, 0, 360); p.M(11.5f, 55).C(11.5f, 30, 20, 19, 44, H); }),
        'в' => (55, p =>
        {
            // The bowl heights are literals that do not follow X or B. This one spans 45.25 - 8.75
            // = 36.5 to 45.25 + 8.75 = 54, the waist where the lower bowl starts; that one spans
            // 54 to 73.5.
            p.Line(12, B, 12, X, 29, X).A(29, 45.25f, 10, 8.75f, 90, -90).L(12, 54);
            p.M(12, 54).L(31, 54).A(31, 63.75f, 11.5f, 9.75f, 90, -90).L(12, B);
        }
        ),
        'г' => (46, p => p.Line(42, X, 12, X, 12, B)),
        'ґ' => (46, p => p.Line(12, B, 12, X, 40, X, 40, 24)),
        'д' => (60, p => { p.Line(7, 90, 7, B, 53, B, 53, 90); p.Line(46, B, 46, X, 24, X); p.M(24, X).L(23.5f, 52).C(23, 63, 19, 70, 14, B); }),
        'ж' => (74, p =>
        {
            // Mirrored about x = 37, half of 74, in the same way as 'Ж'.
            p.Line(37, X, 37, B);
            p.Line(65, X, 39, 60);
            p.Line(48, 52, 67, B);
            p.Line(9, X, 35, 60);
            p.Line(26, 52, 7, B);
        }
        ),
        'з' => (52, p =>
        {
            p.M(10, 43).C(13, 39, 18, X, 26, X).C(35, X, 41, 40.5f, 41, 45.5f).C(41, 50.5f, 36, 54, 27, 54.5f);
            // Starts at (27, 54.5), where the upper lobe ended; both strokes must keep that point
            // or the letter parts at the waist.
            p.M(27, 54.5f).C(37, 54.5f, 43, 58.5f, 43, 64).C(43, 69.5f, 37, B, 27, B).C(18, B, 12, 71, 9, 67);
        }
        ),
        'и' => (58, p => p.Line(12, X, 12, B, 46, X, 46, B)),
        'л' => (58, p => { p.Line(46, B, 46, X, 22, X); p.M(22, X).L(21.5f, 54).C(21, 66, 16, B, 8, B); }),
        'м' => (64, p => p.Line(12, B, 12, X, 32, 62, 52, X, 52, B)),
        'н' => (58, p => { p.Line(12, X, 12, B); p.Line(46, X, 46, B); p.Line(12, Bowl, 46, Bowl); }),
        'п' => (58, p => p.Line(12, B, 12, X, 46, X, 46, B)),
        'т' => (52, p => { p.Line(8, X, 44, X); p.Line(26, X, 26, B); }),
        'ф' => (74, p => { p.Line(37, H, 37, D); p.A(37, Bowl, 24, BowlRy, 0, 360); }),
        'ц' => (60, p => { p.Line(12, X, 12, B, 52, B, 52, 89); p.Line(45, X, 45, B); }),
        'ч' => (56, p => { p.M(12, X).L(12, 46).C(12, 55, 18, 59, 28, 59).C(34, 59, 40, 57.5f, 44, 55); p.Line(44, X, 44, B); }),
        'ш' => (82, p => { p.Line(12, X, 12, B, 70, B, 70, X); p.Line(41, X, 41, B); }),
        'щ' => (86, p => { p.Line(12, X, 12, B, 77, B, 77, 89); p.Line(41, X, 41, B); p.Line(70, X, 70, B); }),
        'ъ' => (60, p => { p.Line(7, X, 20, X, 20, B); SmallBowl(p, 20, 36); }),
        'ы' => (74, p => { p.Line(12, X, 12, B); SmallBowl(p, 12, 28); p.Line(62, X, 62, B); }),
        'ь' => (52, p => { p.Line(12, X, 12, B); SmallBowl(p, 12, 28); }),
        'э' => (53, p => { p.A(25, Bowl, 18, BowlRy, 132, -132); p.Line(20, Bowl, 41, Bowl); }),
        'ю' => (74, p => { p.Line(12, X, 12, B); p.Line(12, Bowl, 27, Bowl); p.A(46, Bowl, 19, BowlRy, 0, 360); }),
        'я' => (56, p => { p.M(44, B).L(44, X).L(29, X).A(29, 47, 12, 10.5f, 90, 270).L(44, 57.5f); p.Line(31, 57.5f, 11, B); }),
        'є' => (53, p => { p.A(30, Bowl, 18, BowlRy, 48, 312); p.Line(12, Bowl, 36, Bowl); }),
        'ђ' => (62, p =>
        {
            p.Line(16, H, 16, B);
            p.Line(7, 22, 31, 22);
            // The arch's centre is tied to the stem: 33 - 17 = 16 is the stem's x, and 33 + 17 =
            // 50 is where the straight descent begins.
            p.M(16, 56).A(33, 55, 17, BowlRy, 180, 0).L(50, 82).C(50, 88.5f, 46, D, 40, D);
        }
        ),
        'љ' => (78, p => { p.Line(40, B, 40, X, 20, X); p.M(20, X).L(19.5f, 54).C(19, 66, 14, B, 7, B); SmallBowl(p, 40, 56); }),
        'њ' => (80, p => { p.Line(12, X, 12, B); p.Line(44, X, 44, B); p.Line(12, SmallTop, 44, SmallTop); SmallBowl(p, 44, 58); }),
        'џ' => (58, p => { p.Line(12, X, 12, B, 46, B, 46, X); p.Line(29, B, 29, 91); }),
        _ => null,
    };
}

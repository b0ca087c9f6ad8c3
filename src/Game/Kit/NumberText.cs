using System.Globalization;
using Emberfist.Text;

namespace Emberfist.Kit;

/// <summary>Texts of small whole numbers, made once each, so floating damage numbers allocate nothing once seen.</summary>
public static class NumberText
{
    private static readonly string?[] Cache = new string?[10_000];

    public static string Of(int value)
    {
        if ((uint)value >= Cache.Length) return value.ToString(CultureInfo.InvariantCulture);
        return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A whole number written short for a counter too narrow for it: three figures and the table's K, M or B ("2.14B"
    /// for 2147483647), rounded down so a balance never reads more than it holds. The figure is read and written with
    /// the language's separators; other texts come back as they are.
    /// </summary>
    public static string Short(string text)
    {
        var group = Language.Current.Info.Group;
        var digits = group.Length > 0 ? text.Replace(group, "", StringComparison.Ordinal) : text;
        if (!long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1000) return text;
        var (unit, key) = value switch
        {
            >= 1_000_000_000 => (1_000_000_000L, "common.billions"),
            >= 1_000_000 => (1_000_000L, "common.millions"),
            _ => (1000L, "common.thousands"),
        };
        var whole = value / unit;
        var decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
        var shown = value / (unit / (decimals == 0 ? 1L : decimals == 1 ? 10L : 100L));
        while (decimals > 0 && shown % 10 == 0)
        {
            shown /= 10;
            decimals--;
        }
        return Tr.Format(key, ("number", new decimal((int)shown, 0, 0, false, (byte)decimals)));
    }
}

using System.Globalization;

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
    /// A whole number written short for a counter too narrow for it: three figures and K, M or B ("2.14B" for
    /// 2147483647), rounded down so a balance never reads more than it holds. Other texts come back as they are.
    /// </summary>
    public static string Short(string text)
    {
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1000) return text;
        var (unit, suffix) = value switch
        {
            >= 1_000_000_000 => (1_000_000_000L, "B"),
            >= 1_000_000 => (1_000_000L, "M"),
            _ => (1000L, "K"),
        };
        var whole = value / unit;
        var decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
        var scale = decimals == 0 ? 1L : decimals == 1 ? 10L : 100L;
        var shown = value / (unit / scale);
        var number = (shown / (double)scale).ToString("F" + decimals, CultureInfo.InvariantCulture);
        if (decimals > 0) number = number.TrimEnd('0').TrimEnd('.');
        return number + suffix;
    }
}

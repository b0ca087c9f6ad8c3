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
}

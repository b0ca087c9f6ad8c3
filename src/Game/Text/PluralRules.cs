namespace Emberfist.Text;

public enum PluralCategory { Zero, One, Two, Few, Many, Other }

/// <summary>
/// Which plural form a number takes, by the CLDR cardinal rules of each language we ship. The operands are the
/// CLDR ones: i is the integer part, v the count of visible fraction digits (1.50 has two).
/// </summary>
public static class PluralRules
{
    private static readonly string[] Names = ["zero", "one", "two", "few", "many", "other"];

    public static string Name(PluralCategory c) => Names[(int)c];

    public static bool TryParseCategory(string name, out PluralCategory category)
    {
        var i = Array.IndexOf(Names, name);
        category = i < 0 ? PluralCategory.Other : (PluralCategory)i;
        return i >= 0;
    }

    /// <summary>The forms a language's table must give for its plural entries.</summary>
    public static PluralCategory[] CategoriesOf(string language) => Family(language) switch
    {
        "en" or "de" => [PluralCategory.One, PluralCategory.Other],
        "fr" or "es" or "it" or "pt" => [PluralCategory.One, PluralCategory.Many, PluralCategory.Other],
        "pl" or "ru" or "uk" => [PluralCategory.One, PluralCategory.Few, PluralCategory.Many, PluralCategory.Other],
        _ => [PluralCategory.One, PluralCategory.Other],
    };

    public static PluralCategory Of(string language, long n) => Of(language, (decimal)n);

    public static PluralCategory Of(string language, decimal n)
    {
        n = Math.Abs(n);
        var v = n.Scale;
        var whole = decimal.Truncate(n);
        // Past long's range only the "other" and million forms matter, and both read the last digits.
        var i = whole > long.MaxValue ? (long)(whole % 1_000_000_000_000m) + 1_000_000_000_000 : (long)whole;
        var mod10 = i % 10;
        var mod100 = i % 100;
        var million = v == 0 && i != 0 && i % 1_000_000 == 0;
        switch (Family(language))
        {
            case "fr":
                if (i is 0 or 1) return PluralCategory.One;
                return million ? PluralCategory.Many : PluralCategory.Other;
            case "pt":
                if (i is 0 or 1) return PluralCategory.One;
                return million ? PluralCategory.Many : PluralCategory.Other;
            case "es":
                if (n == 1) return PluralCategory.One;
                return million ? PluralCategory.Many : PluralCategory.Other;
            case "it":
                if (i == 1 && v == 0) return PluralCategory.One;
                return million ? PluralCategory.Many : PluralCategory.Other;
            case "pl":
                if (v != 0) return PluralCategory.Other;
                if (i == 1) return PluralCategory.One;
                if (mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14) return PluralCategory.Few;
                return PluralCategory.Many;
            case "ru" or "uk":
                if (v != 0) return PluralCategory.Other;
                if (mod10 == 1 && mod100 != 11) return PluralCategory.One;
                if (mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14) return PluralCategory.Few;
                return PluralCategory.Many;
            default:
                return i == 1 && v == 0 ? PluralCategory.One : PluralCategory.Other;
        }
    }

    // "pt-BR" follows "pt"; the pseudo-language counts like English.
    private static string Family(string language)
    {
        var dash = language.IndexOf('-', StringComparison.Ordinal);
        return (dash < 0 ? language : language[..dash]).ToLowerInvariant();
    }
}

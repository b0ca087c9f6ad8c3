using System.Globalization;
using System.Reflection;

namespace Emberfist.Text;

/// <summary>
/// A language the game speaks: its code, its own name for the settings row, and how it writes numbers (the game is
/// built without the system's culture data, so the separators are ours, as each language's own culture has them).
/// Group separators start at <paramref name="GroupFrom"/>: several languages write 1000 but 10 000. The
/// <paramref name="Id"/> is what the profile keeps: it never changes, whatever order the settings row shows.
/// </summary>
public sealed record LanguageInfo(int Id, string Code, string Name, string Group, string Decimal, long GroupFrom)
{
    public NumberFormatInfo Numbers { get; } = new()
    {
        NumberGroupSeparator = Group.Length == 0 ? "," : Group,
        NumberDecimalSeparator = Decimal,
        NumberGroupSizes = [3],
        NegativeSign = "-",
    };

    /// <summary>Whether numbers this large are written in groups.</summary>
    public bool Groups(decimal n) => Group.Length > 0 && Math.Abs(n) >= GroupFrom;
}

/// <summary>The shipped languages and their tables, embedded in the assembly, one file each.</summary>
public static class Languages
{
    public const string English = "en";
    public const string Pseudo = "pseudo";

    // Read before the list below is made.
    private static readonly StringTable Names = StringTable.Parse(Source("names") ?? "");

    private static string NameOf(string code) => Names.TryGet(code, out var name) ? name : code;

    private static readonly string NoBreak = '\u00A0'.ToString();
    private static readonly string NarrowNoBreak = '\u202F'.ToString();

    /// <summary>In the settings row's order. English counters have always been written without group separators.</summary>
    public static readonly LanguageInfo[] All =
    [
        new(1, English, NameOf(English), "", ".", 0),
        new(2, "de", NameOf("de"), ".", ",", 1000),
        new(3, "fr", NameOf("fr"), NarrowNoBreak, ",", 1000),
        new(4, "es", NameOf("es"), ".", ",", 10_000),
        new(5, "pt-BR", NameOf("pt-BR"), ".", ",", 1000),
        new(6, "it", NameOf("it"), ".", ",", 1000),
        new(7, "pl", NameOf("pl"), NoBreak, ",", 10_000),
        new(8, "ru", NameOf("ru"), NoBreak, ",", 1000),
        new(9, "uk", NameOf("uk"), NoBreak, ",", 1000),
    ];

    /// <summary>Every longer label and every text not from the table shows at once in it; never offered in settings.</summary>
    public static readonly LanguageInfo PseudoInfo = new(0, Pseudo, "Pseudo", "", ".", 0);

    /// <summary>Every code the command line takes, the pseudo-language last.</summary>
    public static string[] Codes => [.. All.Select(l => l.Code), Pseudo];

    public static LanguageInfo? FindId(int id) => Array.Find(All, l => l.Id == id);

    /// <summary>The highest id the profile may hold.</summary>
    public static int MaxId => All.Max(l => l.Id);

    public static LanguageInfo? Find(string? code)
    {
        if (code is null) return null;
        if (string.Equals(code, Pseudo, StringComparison.OrdinalIgnoreCase)) return PseudoInfo;
        foreach (var l in All)
            if (string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    private static readonly Dictionary<string, StringTable> Tables = new(StringComparer.Ordinal);
    private static readonly Lock TablesLock = new();

    /// <summary>The shipped table of a language; an empty one while it has not been translated yet.</summary>
    public static StringTable Table(string code)
    {
        lock (TablesLock)
        {
            if (Tables.TryGetValue(code, out var table)) return table;
            var text = Source(code);
            table = text is null ? StringTable.Empty : StringTable.Parse(text);
            Tables[code] = table;
            return table;
        }
    }

    /// <summary>The file of a shipped table as text, or null when the assembly has none.</summary>
    public static string? Source(string code)
    {
        using var stream = typeof(Languages).Assembly.GetManifestResourceStream(ResourceName(code));
        if (stream is null) return null;
        if (stream.Length > StringTable.MaxBytes) throw new FormatException($"the {code} text table is larger than {StringTable.MaxBytes} bytes");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static string ResourceName(string code) => $"Emberfist.Text.{code}.txt";

    internal static Assembly Assembly => typeof(Languages).Assembly;
}

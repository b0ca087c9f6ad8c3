namespace Emberfist.Text;

/// <summary>
/// The language a first start speaks: the system's, when it is one we ship, else English. On Linux the locale
/// variables decide (LC_ALL, then LC_MESSAGES, then LANG, the first one set); elsewhere the user's UI culture.
/// </summary>
public static class SystemLanguage
{
    public static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>From the locale variables, read through <paramref name="variable"/>; "C" and "POSIX" are English.</summary>
    public static string FromLocale(Func<string, string?> variable)
    {
        foreach (var name in LocaleVariables)
            if (variable(name) is { Length: > 0 } value) return Match(value);
        return Languages.English;
    }

    /// <summary>A locale or culture name ("de_DE.UTF-8", "pt-BR", "uk") as the shipped language it asks for.</summary>
    public static string Match(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || locale.Length > 64) return Languages.English;
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        if (Languages.Find(name) is { Code: not Languages.Pseudo } exact) return exact.Code;
        var dash = name.IndexOf('-', StringComparison.Ordinal);
        var family = dash < 0 ? name : name[..dash];
        // Portuguese of anywhere reads the Brazilian table rather than English.
        if (string.Equals(family, "pt", StringComparison.OrdinalIgnoreCase)) return "pt-BR";
        return Languages.Find(family) is { Code: not Languages.Pseudo } near ? near.Code : Languages.English;
    }
}

/*
 * Parses a language's text file into a lookup by key and checks its form, so a malformed table
 * fails on load and not when a label asks for a text. Parse is the way in: it reads line by line,
 * sorts each entry into the plain or the plural dictionary, and passes both to the private
 * constructor with the keys in file order. A key lives in just one of the two dictionaries, which
 * the lookups rely on. No method here changes a table once it is built. Placeholders and Invariant
 * are static helpers that use no table.
 */
using System.Globalization;
using System.Text;

namespace Emberfist.Text;

/// <summary>
/// One language's texts by key, read from lines of <c>key = text</c>. A plural entry has one line per category,
/// <c>key[one] = ...</c>; <c>#</c> starts a comment for the translator; <c>\n</c> in a text is a line break.
/// </summary>
public sealed class StringTable
{
    /// <summary>The most a table may hold: the shipped ones are a few kilobytes, so anything near this is not ours.</summary>
    public const int MaxBytes = 256 * 1024;

    public const int MaxEntries = 4096;
    /// <summary>
    /// Counted after unescaping, so \n is one character here.
    /// </summary>
    public const int MaxTextLength = 2000;

    private readonly Dictionary<string, string> _texts;
    /// <summary>
    /// Parse lets no entry in without an Other form, which TryGetPlural falls back on.
    /// </summary>
    private readonly Dictionary<string, Dictionary<PluralCategory, string>> _plurals;

    private StringTable(Dictionary<string, string> texts, Dictionary<string, Dictionary<PluralCategory, string>> plurals, IReadOnlyList<string> keys)
    {
        _texts = texts;
        _plurals = plurals;
        Keys = keys;
    }

    /// <summary>Every key, plural ones once, in the order the file lists them.</summary>
    public IReadOnlyList<string> Keys { get; }

    public int Count => Keys.Count;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    public bool IsPlural(string key) => _plurals.ContainsKey(key);

    /// <summary>The categories a plural entry gives, or none for a plain one.</summary>
    public IReadOnlyCollection<PluralCategory> CategoriesOf(string key) =>
        _plurals.TryGetValue(key, out var forms) ? forms.Keys : [];

    /// <summary>
    /// False means the key has no plural entry, even if it is a plain one. A category the entry
    /// lacks gets the Other text: with only [one] and [other] given, Few reads [other].
    /// </summary>
    public bool TryGetPlural(string key, PluralCategory category, out string text)
    {
        text = "";
        if (!_plurals.TryGetValue(key, out var forms)) return false;
        if (forms.TryGetValue(category, out text!)) return true;
        return forms.TryGetValue(PluralCategory.Other, out text!);
    }

    /// <summary>The text of a plain entry, or of a plural entry's "other" form.</summary>
    public bool TryGetAny(string key, out string text) =>
        TryGet(key, out text) || TryGetPlural(key, PluralCategory.Other, out text);

    /// <summary>Every text of the table, each plural form on its own.</summary>
    public IEnumerable<string> Texts() => _texts.Values.Concat(_plurals.Values.SelectMany(forms => forms.Values));

    public static StringTable Empty { get; } = new([], [], []);

    public static StringTable Parse(string source)
    {
        // This counts characters, while Languages.Source has already measured the embedded file in
        // bytes.
        if (source.Length > MaxBytes) throw new FormatException($"a text table of {source.Length} characters is larger than {MaxBytes}");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var plurals = new Dictionary<string, Dictionary<PluralCategory, string>>(StringComparer.Ordinal);
        var keys = new List<string>();
        var lineNo = 0;
        foreach (var raw in source.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so "a = b = c" gives key "a" and text "b = c". A line
            // that starts with '=' has no key and is refused too.
            if (eq <= 0) throw new FormatException($"line {lineNo}: expected key = text");
            var key = line[..eq].Trim();
            // Trimmed before unescaping, so a space written as \s survives at either end of a
            // text.
            var text = Unescape(line[(eq + 1)..].Trim(), lineNo);
            if (text.Length > MaxTextLength) throw new FormatException($"line {lineNo}: text longer than {MaxTextLength}");
            PluralCategory? category = null;
            var open = key.IndexOf('[', StringComparison.Ordinal);
            if (open >= 0)
            {
                // Category names match exactly, in lower case: "coins[one]" passes, "coins[One]"
                // throws.
                if (!key.EndsWith(']') || !PluralRules.TryParseCategory(key[(open + 1)..^1], out var c))
                    throw new FormatException($"line {lineNo}: unknown plural form in '{key}'");
                category = c;
                key = key[..open].TrimEnd();
            }
            // Checked once the suffix is off, so "[one] = x" fails here with an empty key.
            if (!IsKey(key)) throw new FormatException($"line {lineNo}: '{key}' is not a key (letters, digits, '.', '_', '-')");
            if (category is { } cat)
            {
                if (texts.ContainsKey(key)) throw new FormatException($"line {lineNo}: '{key}' is both plain and plural");
                if (!plurals.TryGetValue(key, out var forms))
                {
                    plurals[key] = forms = [];
                    // Added with the first form only, so coins[one] and coins[other] make one key
                    // and count once towards MaxEntries.
                    keys.Add(key);
                }
                if (!forms.TryAdd(cat, text)) throw new FormatException($"line {lineNo}: '{key}[{PluralRules.Name(cat)}]' twice");
            }
            else
            {
                if (plurals.ContainsKey(key)) throw new FormatException($"line {lineNo}: '{key}' is both plain and plural");
                if (!texts.TryAdd(key, text)) throw new FormatException($"line {lineNo}: '{key}' twice");
                keys.Add(key);
            }
            if (keys.Count > MaxEntries) throw new FormatException($"more than {MaxEntries} entries");
        }
        // Waits until all lines are read, because the forms of an entry may come in any order.
        foreach (var (key, forms) in plurals)
            if (!forms.ContainsKey(PluralCategory.Other)) throw new FormatException($"'{key}' has no [other] form");
        return new StringTable(texts, plurals, keys);
    }

    private static bool IsKey(string key)
    {
        if (key.Length is 0 or > 80) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        return true;
    }

    private static string Unescape(string text, int lineNo)
    {
        if (!text.Contains('\\', StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\') { sb.Append(text[i]); continue; }
            // Steps onto the escaped character, so the loop doesn't read it again: two backslashes
            // and an n give a backslash and an n, not a line break.
            if (++i == text.Length) throw new FormatException($"line {lineNo}: a text ends in a lone '\\'");
            sb.Append(text[i] switch
            {
                'n' => '\n',
                '\\' => '\\',
                's' => ' ',
                _ => throw new FormatException($"line {lineNo}: unknown escape '\\{text[i]}'"),
            });
        }
        return sb.ToString();
    }

    /// <summary>The names inside braces, in order of first use: <c>{coins}</c> gives "coins".</summary>
    public static IReadOnlyList<string> Placeholders(string text)
    {
        var names = new List<string>();
        for (var i = text.IndexOf('{', StringComparison.Ordinal); i >= 0; i = text.IndexOf('{', i + 1))
        {
            var close = text.IndexOf('}', i);
            // With no '}' after this brace there is none after a later one either.
            if (close < 0) break;
            var name = text[(i + 1)..close];
            if (!names.Contains(name)) names.Add(name);
        }
        return names;
    }

    /// <summary>
    /// Formats numbers the same way whatever the thread's culture is.
    /// </summary>
    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Text;

/// <summary>
/// The language a world speaks, a service of the world: every text is looked up here by key, a key the language
/// lacks falls back to English (logged once), and a change tells every bound label at once.
/// </summary>
public sealed class Language
{
    private readonly ILog? _log;
    private readonly HashSet<string> _fellBack = new(StringComparer.Ordinal);
    private StringTable _table;

    public Language(ILog? log = null, string code = Languages.English)
    {
        _log = log;
        Info = Languages.Find(code) ?? Languages.All[0];
        _table = TableOf(Info);
    }

    /// <summary>A language reading the given table in place of its shipped one, for tests of the fallback.</summary>
    internal Language(ILog? log, string code, StringTable table)
        : this(log, code) => _table = table;

    public LanguageInfo Info { get; private set; }

    public string Code => Info.Code;

    /// <summary>Raised after the language changed, so open screens write their texts again.</summary>
    public event Action? Changed;

    public static StringTable EnglishTable => Languages.Table(Languages.English);

    /// <summary>Switches to a shipped language; an unknown code is ignored and returns false.</summary>
    public bool Set(string code)
    {
        if (Languages.Find(code) is not { } info) return false;
        if (info == Info) return true;
        Info = info;
        _table = TableOf(info);
        _fellBack.Clear();
        Changed?.Invoke();
        return true;
    }

    private static StringTable TableOf(LanguageInfo info) =>
        info.Code == Languages.Pseudo ? StringTable.Empty : Languages.Table(info.Code);

    /// <summary>The text of <paramref name="key"/> in this language, or in English when it has none yet.</summary>
    public string Get(string key) => IsKeyName(key) ? Raw(key, PluralCategory.Other, plural: false) : Decorate(Raw(key, PluralCategory.Other, plural: false));

    // The names of keys and pad buttons go inside other texts' brackets: marked once there, not twice.
    private static bool IsKeyName(string key) => key.StartsWith("key.", StringComparison.Ordinal) || key.StartsWith("pad.", StringComparison.Ordinal);

    /// <summary>The text with its placeholders filled: <c>{coins}</c> by the value named "coins".</summary>
    public string Format(string key, params ReadOnlySpan<(string Name, object Value)> values) =>
        Fill(Decorate(Raw(key, PluralCategory.Other, plural: false)), values);

    /// <summary>A plural entry's form for <paramref name="count"/>, its placeholders filled ({count} among them).</summary>
    public string Count(string key, decimal count, params ReadOnlySpan<(string Name, object Value)> values)
    {
        var form = PluralRules.Of(Info.Code == Languages.Pseudo ? Languages.English : Info.Code, count);
        var text = Fill(Decorate(Raw(key, form, plural: true)), values);
        return FillOne(text, "count", Number(count));
    }

    /// <summary>A counter, an amount or a time's figures, written as this language writes numbers.</summary>
    public string Number(decimal n) => Info.Groups(n)
        ? n.ToString(n.Scale == 0 ? "N0" : "N" + n.Scale.ToString(CultureInfo.InvariantCulture), Info.Numbers)
        : n.ToString(Info.Numbers);

    private string Raw(string key, PluralCategory form, bool plural)
    {
        if (Lookup(_table, key, form, plural, out var text)) return text;
        if (!Lookup(EnglishTable, key, form, plural, out text))
            throw new KeyNotFoundException($"no English text for '{key}'");
        if (_table.Count > 0 && _fellBack.Add(key)) _log?.Write($"No {Code} text for '{key}'; English is shown.");
        return text;
    }

    private static bool Lookup(StringTable table, string key, PluralCategory form, bool plural, out string text) =>
        plural ? table.TryGetPlural(key, form, out text) || table.TryGet(key, out text) : table.TryGetAny(key, out text);

    // Pseudo texts are made once each: rows that read their caption every frame allocate nothing.
    private readonly Dictionary<string, string> _pseudo = new(StringComparer.Ordinal);

    private string Decorate(string text)
    {
        if (Info.Code != Languages.Pseudo) return text;
        if (!_pseudo.TryGetValue(text, out var marked)) _pseudo[text] = marked = PseudoText.Of(text);
        return marked;
    }

    private string Fill(string text, ReadOnlySpan<(string Name, object Value)> values)
    {
        foreach (var (name, value) in values)
            text = FillOne(text, name, value switch
            {
                int i => Number(i),
                long l => Number(l),
                decimal d => Number(d),
                _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
            });
        return text;
    }

    private static string FillOne(string text, string name, string value)
    {
        var token = "{" + name + "}";
        return text.Contains(token, StringComparison.Ordinal) ? text.Replace(token, value, StringComparison.Ordinal) : text;
    }

    /// <summary>The language of the current world, made English for a world that has none yet.</summary>
    public static Language Current
    {
        get
        {
            if (World.Current is not { } world) return Outside;
            return Of(world);
        }
    }

    public static Language Of(World world)
    {
        // Read every frame by the HUD: no closure unless the language is new.
        if (world.Services.TryGet<Language>() is { } language) return language;
        language = new Language(world.Log);
        world.Services.Set(language);
        return language;
    }

    /// <summary>
    /// The language of code that runs outside any world: what start-up says before the first world, tools, tests of
    /// a table. English until the program that starts the run sets it.
    /// </summary>
    public static Language Outside { get; set; } = new();
}

/// <summary>Short lookups in the current world's language, the way screens write them.</summary>
public static class Tr
{
    public static string Get(string key) => Language.Current.Get(key);

    public static string Format(string key, params ReadOnlySpan<(string Name, object Value)> values) => Language.Current.Format(key, values);

    public static string Count(string key, decimal count, params ReadOnlySpan<(string Name, object Value)> values) =>
        Language.Current.Count(key, count, values);

    public static string Number(decimal n) => Language.Current.Number(n);

    /// <summary>A label's text from the table, followed through language changes.</summary>
    public static Phrase Say(string key) => Phrase.Key(key);

    public static Phrase Say(Func<string> make) => Phrase.Of(make);
}

using Emberfist.Engine;

namespace Emberfist.Text;

/// <summary>
/// What a label says: a fixed text (a number, a name, a key's name) or a lookup in the table, which the label
/// follows when the language changes.
/// </summary>
public readonly struct Phrase
{
    private readonly string? _text;
    private readonly Func<string>? _say;

    private Phrase(string? text, Func<string>? say)
    {
        _text = text;
        _say = say;
    }

    public static implicit operator Phrase(string text) => new(text, null);

    public static Phrase FromString(string text) => new(text, null);

    /// <summary>The key's text in the current language.</summary>
    public static Phrase Key(string key) => new(null, () => Tr.Get(key));

    /// <summary>A text made from the table each time the language changes (placeholders, plurals).</summary>
    public static Phrase Of(Func<string> say) => new(null, say);

    public bool FromTable => _say != null;

    /// <summary>The text now, in the current world's language.</summary>
    public string Text => _say?.Invoke() ?? _text ?? "";

    /// <summary>Writes the text into the label and, for a table text, keeps it there through language changes.</summary>
    public Label Into(Label label)
    {
        if (_say is { } say) return Words.Bind(label, say);
        label.Text = _text ?? "";
        return label;
    }
}

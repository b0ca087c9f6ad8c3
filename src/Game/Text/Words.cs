using Emberfist.Engine;

namespace Emberfist.Text;

/// <summary>A label whose text comes from the table: written again whenever the language changes.</summary>
public sealed class Words : Component
{
    public required Label Target { get; init; }

    /// <summary>What the label says in the current language.</summary>
    public required Func<string> Say { get; set; }

    private Language? _language;
    private LanguageInfo? _writtenIn;

    // A label of a hidden panel wakes when the panel first shows: a language chosen meanwhile is written then.
    protected override void Awake()
    {
        _language = Language.Of(World);
        _language.Changed += Rewrite;
        if (!ReferenceEquals(_writtenIn, _language.Info)) Rewrite();
    }

    protected override void OnDestroy()
    {
        if (_language != null) _language.Changed -= Rewrite;
    }

    private void Rewrite()
    {
        _writtenIn = Language.Of(World).Info;
        Target.Text = Say();
    }

    /// <summary>Binds the label to a key: it shows the key's text now and after every change of language.</summary>
    public static Label Bind(Label label, string key) => Bind(label, () => Tr.Get(key));

    /// <summary>
    /// Writes what <paramref name="say"/> makes into the label, now and after every change of language; a label
    /// written again this way keeps one binding, the newest.
    /// </summary>
    public static Label Bind(Label label, Func<string> say)
    {
        using var scope = label.World.Enter();
        if (label.GameObject.GetComponent<Words>() is { } words && words.Target == label)
        {
            words.Say = say;
            words.Rewrite();
            return label;
        }
        label.Text = say();
        label.GameObject.AddComponent(new Words { Target = label, Say = say, _writtenIn = Language.Of(label.World).Info });
        return label;
    }
}

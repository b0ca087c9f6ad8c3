using Emberfist.Engine;

namespace Emberfist.Text;

/// <summary>A label whose text comes from the table: written again whenever the language changes.</summary>
public sealed class Words : Component
{
    public required Label Target { get; init; }

    /// <summary>What the label says in the current language.</summary>
    public required Func<string> Say { get; init; }

    private Language? _language;

    protected override void Awake()
    {
        _language = Language.Of(World);
        _language.Changed += Rewrite;
    }

    protected override void OnDestroy()
    {
        if (_language != null) _language.Changed -= Rewrite;
    }

    private void Rewrite() => Target.Text = Say();

    /// <summary>Binds the label to a key: it shows the key's text now and after every change of language.</summary>
    public static Label Bind(Label label, string key) => Bind(label, () => Tr.Get(key));

    public static Label Bind(Label label, Func<string> say)
    {
        using (label.World.Enter()) label.Text = say();
        label.GameObject.AddComponent(new Words { Target = label, Say = say });
        return label;
    }
}

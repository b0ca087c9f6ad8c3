using Emberfist.Engine.Core;
using Emberfist.Engine.Rendering;

namespace Emberfist.Content;

/// <summary>
/// The art and templates the game builds in code, under the names the data tables use. The tables only hold
/// names, so the battle resolves them here and the loader can prove every name resolves before a scene needs it.
/// </summary>
public sealed class ContentCatalog
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> _templates = new(StringComparer.Ordinal);

    /// <summary>The idHero on each hero battle template, in template order; null when not known yet.</summary>
    public IReadOnlyList<int>? HeroTemplateIds { get; set; }

    /// <summary>The boss kind id on each battle boss template, in template order; null when not known yet.</summary>
    public IReadOnlyList<int>? BossTemplateKinds { get; set; }

    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;
    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;

    public void AddSprite(string name, Sprite sprite) => _sprites.Add(name, sprite);

    public void AddTemplate(string name, Prefab template) => _templates.Add(name, template);

    /// <summary>Takes every entry of a catalog painted on its own, so parts of the art can be made side by side.</summary>
    public void AddAll(ContentCatalog other)
    {
        foreach (var (name, sprite) in other._sprites) _sprites.Add(name, sprite);
        foreach (var (name, template) in other._templates) _templates.Add(name, template);
    }

    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    public bool HasTemplate(string name) => _templates.ContainsKey(name);

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public bool TryGetTemplate(string name, out Prefab template) => _templates.TryGetValue(name, out template!);

    public Sprite Sprite(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}' in the content catalog.");

    public Prefab Template(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}' in the content catalog.");
}

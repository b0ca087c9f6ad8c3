using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Content;

/// <summary>
/// The art and templates the game builds in code, under the names the data tables use. The tables only hold
/// names, so the battle resolves them here and the loader can prove every name resolves before a scene needs it.
/// </summary>
public sealed class ContentCatalog
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> _templates = new(StringComparer.Ordinal);
    // Names whose sprites are still being painted: a lookup waits for their group.
    private readonly Dictionary<string, LaterSprites> _later = new(StringComparer.Ordinal);

    /// <summary>The idHero on each hero battle template, in template order; null when not known yet.</summary>
    public IReadOnlyList<int>? HeroTemplateIds { get; set; }

    /// <summary>The boss kind id on each battle boss template, in template order; null when not known yet.</summary>
    public IReadOnlyList<int>? BossTemplateKinds { get; set; }

    /// <summary>Every sprite name, those still being painted too.</summary>
    public IReadOnlyCollection<string> SpriteNames => _later.Count == 0 ? _sprites.Keys : [.. _sprites.Keys, .. _later.Keys];

    /// <summary>The groups of sprites still to be painted, or painted after the start.</summary>
    public IReadOnlyList<LaterSprites> Later => [.. _later.Values.Distinct()];
    public IReadOnlyCollection<string> TemplateNames => _templates.Keys;

    public void AddSprite(string name, Sprite sprite) => _sprites.Add(name, sprite);

    /// <summary>Names sprites that <paramref name="later"/> paints; they resolve once it has.</summary>
    public void AddLater(LaterSprites later, IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (_sprites.ContainsKey(name)) throw new ArgumentException($"A sprite named '{name}' is in the content catalog already.", nameof(names));
            _later.Add(name, later);
        }
    }

    public void AddTemplate(string name, Prefab template) => _templates.Add(name, template);

    /// <summary>Takes every entry of a catalog painted on its own, so parts of the art can be made side by side.</summary>
    public void AddAll(ContentCatalog other)
    {
        foreach (var (name, sprite) in other._sprites) _sprites.Add(name, sprite);
        foreach (var (name, later) in other._later) _later.Add(name, later);
        foreach (var (name, template) in other._templates) _templates.Add(name, template);
    }

    public bool HasSprite(string name) => _sprites.ContainsKey(name) || _later.ContainsKey(name);

    public bool HasTemplate(string name) => _templates.ContainsKey(name);

    public bool TryGetSprite(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out sprite!)) return true;
        return _later.TryGetValue(name, out var later) && later.Sprites.TryGetSprite(name, out sprite);
    }

    public bool TryGetTemplate(string name, out Prefab template) => _templates.TryGetValue(name, out template!);

    public Sprite Sprite(string name) =>
        TryGetSprite(name, out var s) ? s : throw new KeyNotFoundException($"No sprite named '{name}' in the content catalog.");

    /// <summary>
    /// Finds the nine-slices whose centre hides what lies under it (see <see cref="Engine.Sprite.OpaqueCentre"/>),
    /// among the sprites painted already.
    /// </summary>
    public void MarkOpaqueCentres()
    {
        foreach (var s in _sprites.Values)
        {
            if (s.Border == Vector4.Zero) continue;
            // One texel of the border around the centre too: bilinear sampling at the centre's edge reaches it.
            int x0 = s.Source.X + (int)s.Border.X - 1, y0 = s.Source.Y + (int)s.Border.Y - 1;
            int x1 = s.Source.X + s.Source.Width - (int)s.Border.Z + 1, y1 = s.Source.Y + s.Source.Height - (int)s.Border.W + 1;
            if (x0 < s.Source.X || y0 < s.Source.Y || x1 > s.Source.X + s.Source.Width || y1 > s.Source.Y + s.Source.Height || x1 <= x0 || y1 <= y0) continue;
            var opaque = true;
            var width = s.Texture.Width;
            s.Texture.UsePixels(pixels =>
            {
                for (var y = y0; y < y1 && opaque; y++)
                    for (var x = x0; x < x1; x++)
                        if (pixels[(y * width + x) * 4 + 3] != 255)
                        {
                            opaque = false;
                            break;
                        }
            });
            s.OpaqueCentre = opaque;
        }
    }

    public Prefab Template(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}' in the content catalog.");
}

using Emberfist.Engine;

namespace Emberfist.Content;

/// <summary>Everything the scenes are built from: the balance tables, the named art and templates, the clips.</summary>
public sealed class GameContent
{
    public GameContent(GameData data, ContentCatalog catalog, AudioClip[] sounds, AudioClip[] music)
    {
        Data = data;
        Catalog = catalog;
        Sounds = sounds;
        Music = music;
    }

    public GameData Data { get; }
    public ContentCatalog Catalog { get; }

    /// <summary>One clip per sound effect value, in value order.</summary>
    public AudioClip[] Sounds { get; }

    /// <summary>One clip per music value, in value order.</summary>
    public AudioClip[] Music { get; }

    /// <summary>The game's own font; the platform falls back to its built-in one without it.</summary>
    public BitmapFont? Font { get; init; }
}

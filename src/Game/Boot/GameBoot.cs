using System.Diagnostics;
using Emberfist.Battle;
using Emberfist.Content;
using Emberfist.Engine.Rendering;
using Emberfist.Home;
using Emberfist.Loading;
using Emberfist.Map;
using Emberfist.Rewards.Spin;
using Emberfist.Shared;

namespace Emberfist.Boot;

/// <summary>Start-up: read and check the tables, paint the art (or read it from the cache) and synthesize the sound, build the templates.</summary>
public static class GameBoot
{
    /// <summary>Throws <see cref="ContentException"/> naming the file, record and field of the first broken table.</summary>
    public static GameContent LoadContent(string? contentFolder = null, Action<string>? timings = null, ArtCache? cache = null) =>
        Begin(contentFolder, timings, cache).Finish();

    /// <summary>
    /// Reads the tables now (a broken one throws <see cref="ContentException"/> here) and starts the art, the sound and
    /// the font on workers; <see cref="ContentLoad.Finish"/> waits for them and checks every name the tables use.
    /// </summary>
    public static ContentLoad Begin(string? contentFolder = null, Action<string>? timings = null, ArtCache? cache = null)
    {
        var clock = Stopwatch.StartNew();
        // Tables, each part of the art, and the sound do not depend on each other: make them side by side.
        var sound = Task.Run(GameSounds.Build);
        var font = Task.Run(Art.Font.GameFont.Build);
        var parts = new (string Name, Action<ContentCatalog> Paint, string Parameters)[]
        {
            (ArtParts.Game, c => GameArt.Build(c), "21 heroes, 10 bosses"), (ArtParts.Map, MapArt.Register, ""), (ArtParts.Spin, SpinArt.Register, ""),
            (ArtParts.Home, HomeArt.Register, ""), (ArtParts.Loading, LoadingArt.Register, ""),
        }.Select(p => Task.Run(() =>
        {
            var part = new ContentCatalog();
            var result = cache?.Load(p.Name, p.Paint, part, p.Parameters);
            if (cache == null) p.Paint(part);
            ArtScopes.Assign(p.Name, part.SpriteNames.Select(n => part.Sprite(n).Texture).Distinct());
            return (p.Name, Part: part, Result: result);
        })).ToArray();

        var data = GameData.Load(contentFolder ?? GameData.ShippedFolder);
        var loaded = clock.Elapsed;
        return new ContentLoad(clock, loaded, data, parts, sound, font, timings);
    }
}

/// <summary>Content on its way: the tables are read, the art, sound and font are being made.</summary>
public sealed class ContentLoad
{
    private readonly Stopwatch _clock;
    private readonly TimeSpan _tables;
    private readonly GameData _data;
    private readonly Task<(string Name, ContentCatalog Part, ArtCacheResult? Result)>[] _parts;
    private readonly Task<SoundBank> _sound;
    private readonly Task<BitmapFont> _font;
    private readonly Action<string>? _timings;
    private GameContent? _content;

    internal ContentLoad(Stopwatch clock, TimeSpan tables, GameData data, Task<(string, ContentCatalog, ArtCacheResult?)>[] parts,
        Task<SoundBank> sound, Task<BitmapFont> font, Action<string>? timings)
    {
        _clock = clock;
        _tables = tables;
        _data = data;
        _parts = parts;
        _sound = sound;
        _font = font;
        _timings = timings;
        Ready = Task.WhenAll([.. parts, sound, font]);
    }

    /// <summary>Ends when everything is made (or one part failed).</summary>
    public Task Ready { get; }

    /// <summary>What the art cache did for each part; empty without a cache.</summary>
    public IReadOnlyList<(string Part, ArtCacheResult Result)> CacheResults =>
        [.. _parts.Where(p => p.IsCompletedSuccessfully && p.Result.Result != null).Select(p => (p.Result.Name, p.Result.Result!.Value))];

    /// <summary>Waits for the workers, builds the templates and checks every name; throws <see cref="ContentException"/> when one is missing.</summary>
    public GameContent Finish()
    {
        if (_content != null) return _content;
        var catalog = new ContentCatalog();
        foreach (var part in _parts) catalog.AddAll(part.GetAwaiter().GetResult().Part);
        var painted = _clock.Elapsed;
        var bank = _sound.GetAwaiter().GetResult();
        var synthesized = _clock.Elapsed;

        BattleTemplates.Register(catalog, _data);
        _data.Validate(catalog);
        var cache = CacheResults.Count == 0 ? "" : ", art cache " + string.Join(" ", CacheResults.Select(r =>
            $"{r.Part}:{r.Result.Found.ToString().ToLowerInvariant()}{(r.Result.Found != ArtCacheFound.Hit && !r.Result.Saved ? "(not saved)" : "")}"));
        _timings?.Invoke($"content: tables {_tables.TotalMilliseconds:F0} ms, art {painted.TotalMilliseconds:F0} ms, " +
                         $"sound ready {synthesized.TotalMilliseconds:F0} ms, all {_clock.Elapsed.TotalMilliseconds:F0} ms{cache}");
        return _content = new GameContent(_data, catalog, bank.Sounds, bank.Music) { Font = _font.GetAwaiter().GetResult() };
    }
}

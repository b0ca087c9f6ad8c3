using System.Diagnostics;
using Emberfist.Battle;
using Emberfist.Content;
using Emberfist.Engine.Rendering;
using Emberfist.Home;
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
    /// Starts the tables, the art, the sound and the font on workers; <see cref="ContentLoad.Finish"/> waits for them,
    /// checks every name the tables use and throws <see cref="ContentException"/> for the first broken table.
    /// </summary>
    public static ContentLoad Begin(string? contentFolder = null, Action<string>? timings = null, ArtCache? cache = null)
    {
        var clock = Stopwatch.StartNew();
        // Painting's scratch rows live in a pool of their own that goes when this build is done.
        var painting = Art.PainterPool.Open();
        // Tables, each part of the art, and the sound do not depend on each other: make them side by side.
        var sound = Task.Run(() => Timed(() => cache == null ? GameSounds.Build() : cache.LoadBlob(ArtParts.Sound, GameSounds.Build,
            StartupBlobs.WriteSound, StartupBlobs.ReadSound, out _), out _soundTime));
        var font = Task.Run(() => Timed(() => cache == null ? Art.Font.GameFont.Build() : CachedFont(cache), out _fontTime));
        var parts = new (string Name, Action<ContentCatalog> Paint, string Parameters)[]
        {
            (ArtParts.Game, c => GameArt.Build(c), "21 heroes, 10 bosses"), (ArtParts.Map, MapArt.Register, ""), (ArtParts.Spin, SpinArt.Register, ""),
            (ArtParts.Home, HomeArt.Register, ""), (ArtParts.Loading, LoadingArt.Register, ""),
        }.Select(p => Task.Run(() =>
        {
            var part = new ContentCatalog();
            var result = cache?.Load(p.Name, p.Paint, part, p.Parameters);
            if (cache == null)
            {
                p.Paint(part);
                ArtCache.MarkOpaqueCentres(part);
            }
            ArtScopes.Assign(p.Name, part.SpriteNames.Select(n => part.Sprite(n).Texture).Distinct());
            return (p.Name, Part: part, Result: result);
        })).ToArray();

        // The tables are read beside the window opening; a broken one stops the start before any scene is built.
        var data = Task.Run(() =>
        {
            var d = GameData.Load(contentFolder ?? GameData.ShippedFolder);
            return (Data: d, At: clock.Elapsed);
        });
        var load = new ContentLoad(clock, data, parts, sound, font, timings);
        load.Ready.ContinueWith(_ => painting.Dispose(), TaskScheduler.Default);
        return load;
    }

    private static double _soundTime, _fontTime;

    /// <summary>The font from the cache; its atlas lets go of its pixels once uploaded and reads them from the cache again if asked.</summary>
    private static BitmapFont CachedFont(ArtCache cache)
    {
        var font = cache.LoadBlob(ArtParts.Font, Art.Font.GameFont.Build, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out var result);
        if (result.Saved)
            font.Atlas.Reload = use => use(cache.LoadBlob(ArtParts.Font, Art.Font.GameFont.Build, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out _).Atlas.Pixels);
        return font;
    }

    internal static string WorkerTimes => $"sound {_soundTime:F0} ms, font {_fontTime:F0} ms";

    private static T Timed<T>(Func<T> work, out double ms)
    {
        var clock = Stopwatch.StartNew();
        var result = work();
        ms = clock.Elapsed.TotalMilliseconds;
        return result;
    }
}

/// <summary>Content on its way: the tables are read, the art, sound and font are being made.</summary>
public sealed class ContentLoad
{
    private readonly Stopwatch _clock;
    private readonly Task<(GameData Data, TimeSpan At)> _data;
    private readonly Task<(string Name, ContentCatalog Part, ArtCacheResult? Result)>[] _parts;
    private readonly Task<SoundBank> _sound;
    private readonly Task<BitmapFont> _font;
    private readonly Action<string>? _timings;
    private GameContent? _content;

    internal ContentLoad(Stopwatch clock, Task<(GameData, TimeSpan)> data, Task<(string, ContentCatalog, ArtCacheResult?)>[] parts,
        Task<SoundBank> sound, Task<BitmapFont> font, Action<string>? timings)
    {
        _clock = clock;
        _data = data;
        _parts = parts;
        _sound = sound;
        _font = font;
        _timings = timings;
        Ready = Task.WhenAll([data, .. parts, sound, font]);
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
        var (data, tables) = _data.GetAwaiter().GetResult();
        var catalog = new ContentCatalog();
        foreach (var part in _parts) catalog.AddAll(part.GetAwaiter().GetResult().Part);
        var painted = _clock.Elapsed;
        var bank = _sound.GetAwaiter().GetResult();
        var synthesized = _clock.Elapsed;

        BattleTemplates.Register(catalog, data);
        data.Validate(catalog);
        var cache = CacheResults.Count == 0 ? "" : ", art cache " + string.Join(" ", CacheResults.Select(r =>
            $"{r.Part}:{r.Result.Found.ToString().ToLowerInvariant()}{(r.Result.Found != ArtCacheFound.Hit && !r.Result.Saved ? "(not saved)" : "")}"));
        _timings?.Invoke($"content: tables {tables.TotalMilliseconds:F0} ms, art {painted.TotalMilliseconds:F0} ms, " +
                         $"sound ready {synthesized.TotalMilliseconds:F0} ms, all {_clock.Elapsed.TotalMilliseconds:F0} ms ({GameBoot.WorkerTimes}){cache}");
        return _content = new GameContent(data, catalog, bank.Sounds, bank.Music) { Font = _font.GetAwaiter().GetResult() };
    }
}

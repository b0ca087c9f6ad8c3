using System.Diagnostics;
using Emberfist.Art;
using Emberfist.Audio;
using Emberfist.Battle;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Home;
using Emberfist.Kit;
using Emberfist.Map;
using Emberfist.Rewards.Spin;

namespace Emberfist.Boot;

/// <summary>Start-up: read and check the tables, paint the art (or read it from the cache) and synthesize the sound, build the templates.</summary>
public static class GameBoot
{
    /// <summary>Throws <see cref="ContentException"/> naming the file, record and field of the first broken table.</summary>
    /// <remarks>Everything is painted before it returns: tools and tests get the whole art at once.</remarks>
    public static GameContent LoadContent(string? contentFolder = null, Action<string>? timings = null, ArtCache? cache = null)
    {
        var load = Begin(contentFolder, timings, cache, background: false);
        var content = load.Finish();
        load.Painted.GetAwaiter().GetResult();
        return content;
    }

    /// <summary>
    /// Starts the tables, the art, the sound and the font on workers; <see cref="ContentLoad.Finish"/> waits for them,
    /// checks every name the tables use and throws <see cref="ContentException"/> for the first broken table.
    /// Only the art of the first screens is painted by then (or read from the cache); with <paramref name="background"/>
    /// the rest is painted after <see cref="ContentLoad.PaintRest"/>, on threads that give way to the game's, in the
    /// order the player can reach it, and a scene that looks up a picture not painted yet paints or waits for its group.
    /// </summary>
    public static ContentLoad Begin(string? contentFolder = null, Action<string>? timings = null, ArtCache? cache = null, bool background = true)
    {
        var clock = Stopwatch.StartNew();
        // Painting's scratch rows live in a pool of their own that goes when the painting is done.
        var painting = Art.PainterPool.Open();
        // Tables, each part of the art, and the sound do not depend on each other: make them side by side.
        // The menu loop and the effects are synthesized now, the other loops in the background before the write.
        var soundSaves = new List<Action>();
        // How long the sound and the font took, for this load's timing line.
        var workerMs = new double[2];
        var sound = Task.Run(() => Timed(() => cache == null ? GameSounds.Build() : cache.LoadBlob(ArtParts.Sound, background ? GameSounds.BuildFirst : GameSounds.Build,
            StartupBlobs.WriteSound, r => StartupBlobs.ReadSound(r, GameSounds.Build), out _, saveLater: background ? soundSaves.Add : null), out workerMs[0]));
        var font = Task.Run(() => Timed(() => cache == null ? Art.Font.GameFont.Build() : CachedFont(cache), out workerMs[1]));
        var parts = new (string Name, Action<ContentCatalog> Paint, string Parameters)[]
        {
            (ArtParts.Game, c => GameArt.Register(c), $"{ArtGroups.HeroLooks} heroes, {ArtGroups.BossLooks} bosses"), (ArtParts.Map, MapArt.Register, ""), (ArtParts.Spin, SpinArt.Register, ""),
            (ArtParts.Home, HomeArt.Register, ""), (ArtParts.Loading, LoadingArt.Register, ""),
        }.Select(p => Task.Run(() =>
        {
            // Painting the part only names its groups: they are painted below, or when first looked up.
            var part = new ContentCatalog();
            var saves = new List<Action>();
            var result = cache?.Load(p.Name, p.Paint, part, p.Parameters, saves.Add);
            if (cache == null) p.Paint(part);
            var later = part.Later;
            if (later.Count == 0) ArtScopes.Assign(p.Name, part.SpriteNames.Select(n => part.Sprite(n).Texture).Distinct());
            foreach (var group in later) group.WhenMade = made => ArtScopes.Assign(p.Name, made.SpriteNames.Select(n => made.Sprite(n).Texture).Distinct());
            return new ContentPart(p.Name, part, result, later, saves);
        })).ToArray();

        // The first screen's own pictures are painted now, on every core; the rest waits its turn.
        var first = Task.WhenAll(parts).ContinueWith(done =>
        {
            var all = done.GetAwaiter().GetResult();
            Parallel.ForEach(all.SelectMany(p => p.Later).Where(g => ArtOrder.Rank(g.Name) == ArtOrder.First), g => _ = g.Sprites);
            return all;
        }, TaskScheduler.Default);
        // Painting the rest waits for the first scene to be on screen (see ContentLoad.PaintRest): until then the
        // game's own threads have every core, and the collector never waits on a painter that was set aside.
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var painted = Task.WhenAll(first, sound).ContinueWith(done =>
        {
            var jobs = ArtOrder.Jobs(first.GetAwaiter().GetResult());
            // The battle's loop is a while away: after the home screen's pictures.
            jobs.InsertRange(jobs.FindLastIndex(j => j.Group is { } g && ArtOrder.Rank(g.Name) <= 1) + 1, soundSaves.Select(s => ((LaterSprites?)null, (Action?)s)));
            if (jobs.Count == 0) return Task.CompletedTask;
            if (background) return go.Task.ContinueWith(_ => new BackgroundPainters(jobs, Environment.ProcessorCount).Done, TaskScheduler.Default).Unwrap();
            Parallel.ForEach(jobs.Where(j => j.Group != null), j => _ = j.Group!.Sprites);
            foreach (var (_, save) in jobs) save?.Invoke();
            return Task.CompletedTask;
        }, TaskScheduler.Default).Unwrap();
        _ = painted.ContinueWith(_ =>
        {
            painting.Dispose();
            timings?.Invoke($"art: all painted and saved {clock.Elapsed.TotalMilliseconds:F0} ms after the content load began");
        }, TaskScheduler.Default);

        // The tables are read beside the window opening; a broken one stops the start before any scene is built.
        var data = Task.Run(() =>
        {
            var folder = contentFolder ?? GameData.ShippedFolder;
            var d = cache == null ? GameData.Load(folder) : TableBlob.Load(cache, folder, out _);
            return (Data: d, At: clock.Elapsed);
        });
        return new ContentLoad(clock, data, parts, first, painted, go, sound, font, timings, workerMs);
    }

    /// <summary>The window's icon (straight RGBA, <see cref="GameIcon.WindowSize"/> square), from the cache when it holds this build's copy.</summary>
    /// <remarks>Painting it on a warm start would be mostly the JIT compiling the painter.</remarks>
    public static byte[] WindowIcon(ArtCache? cache) => cache == null
        ? GameIcon.Paint(GameIcon.WindowSize)
        : cache.LoadBlob(ArtParts.Icon, () => GameIcon.Paint(GameIcon.WindowSize), StartupBlobs.WriteIcon, r => StartupBlobs.ReadIcon(r, GameIcon.WindowSize), out _,
            GameIcon.WindowSize.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The font from the cache; its atlas lets go of its pixels once uploaded and reads them from the cache again if asked.</summary>
    private static BitmapFont CachedFont(ArtCache cache)
    {
        var font = cache.LoadBlob(ArtParts.Font, Art.Font.GameFont.Build, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out var result);
        if (result.Saved)
            font.Atlas.Reload = use => use(cache.LoadBlob(ArtParts.Font, Art.Font.GameFont.Build, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out _).Atlas.Pixels);
        return font;
    }

    private static T Timed<T>(Func<T> work, out double ms)
    {
        var clock = Stopwatch.StartNew();
        var result = work();
        ms = clock.Elapsed.TotalMilliseconds;
        return result;
    }
}

/// <summary>One part of the art as the start made it: its catalog, what the cache did, the groups painted later and their writes.</summary>
internal sealed record ContentPart(string Name, ContentCatalog Catalog, ArtCacheResult? Result, IReadOnlyList<LaterSprites> Later, List<Action> Saves);

/// <summary>The order the art is painted in after the start: what the player can reach next comes first.</summary>
internal static class ArtOrder
{
    /// <summary>The consent gate and the loading screens: painted before the first scene.</summary>
    public const int First = 0;

    public static int Rank(string group) => group switch
    {
        "loading" or ArtGroups.UiGroup => First,
        "home" or "spin" or "bg.home" => 1,
        _ when group == ArtGroups.OfHero(0) => 2,
        _ when group.StartsWith(ArtGroups.HeroGroup, StringComparison.Ordinal) => 3,
        _ when group.StartsWith(ArtGroups.BossGroup, StringComparison.Ordinal) => 4,
        "menus" => 5,
        _ when group.StartsWith("map.panel", StringComparison.Ordinal) => 6,
        _ when group.StartsWith("bg", StringComparison.Ordinal) => 8,
        _ => 7,
    };

    /// <summary>Every group by rank (ties keep their order), each part's write right after its last group.</summary>
    public static List<(LaterSprites? Group, Action? Save)> Jobs(IEnumerable<ContentPart> parts)
    {
        var list = parts.ToList();
        var ranked = list.SelectMany((p, n) => p.Later.Select(g => (Rank: Rank(g.Name), Part: n, Group: (LaterSprites?)g, Save: (Action?)null)))
            .Concat(list.SelectMany((p, n) => p.Saves.Select(s => (Rank: p.Later.Select(g => Rank(g.Name)).DefaultIfEmpty(0).Max(), Part: n, Group: (LaterSprites?)null, Save: (Action?)s))));
        return [.. ranked.Select((j, i) => (j, i)).OrderBy(x => x.j.Rank).ThenBy(x => x.j.Save != null).ThenBy(x => x.i).Select(x => (x.j.Group, x.j.Save))];
    }
}

/// <summary>Content on its way: the tables are read, the art, sound and font are being made.</summary>
public sealed class ContentLoad
{
    private readonly Stopwatch _clock;
    private readonly Task<(GameData Data, TimeSpan At)> _data;
    private readonly Task<ContentPart>[] _parts;
    private readonly Task<SoundBank> _sound;
    private readonly Task<BitmapFont> _font;
    private readonly Action<string>? _timings;
    private GameContent? _content;

    private readonly TaskCompletionSource _paintRest;
    private readonly double[] _workerMs;

    internal ContentLoad(Stopwatch clock, Task<(GameData, TimeSpan)> data, Task<ContentPart>[] parts, Task first, Task painted,
        TaskCompletionSource paintRest, Task<SoundBank> sound, Task<BitmapFont> font, Action<string>? timings, double[] workerMs)
    {
        _workerMs = workerMs;
        _paintRest = paintRest;
        _clock = clock;
        _data = data;
        _parts = parts;
        _sound = sound;
        _font = font;
        _timings = timings;
        Painted = painted;
        Ready = Task.WhenAll([data, .. parts, first, sound, font]);
    }

    /// <summary>Ends when everything the first scene needs is made (or one part failed).</summary>
    public Task Ready { get; }

    /// <summary>Ends when all the art is painted and written to the cache.</summary>
    public Task Painted { get; }

    /// <summary>Lets the background painters begin: call it once the first scene is on screen.</summary>
    public void PaintRest() => _paintRest.TrySetResult();

    /// <summary>
    /// Paints what is left on every core and waits for the cache to be written: for a game closed before its painters
    /// were done, so the next start still reads everything from the cache.
    /// </summary>
    public void CompletePainting()
    {
        if (Painted.IsCompleted || !Ready.IsCompletedSuccessfully) return;
        PaintRest();
        var groups = _parts.SelectMany(p => p.Result.Later).Where(g => !g.IsMade);
        var music = _sound.Result.Music.Where(c => !c.IsMade);
        try
        {
            Parallel.Invoke(() => Parallel.ForEach(groups, g => _ = g.Sprites), () => Parallel.ForEach(music, c => _ = c.Samples));
        }
        catch (AggregateException)
        {
            // A group that failed to paint is not written; the next start paints it again.
        }
        Painted.Wait();
    }

    /// <summary>What the art cache did for each part; empty without a cache.</summary>
    public IReadOnlyList<(string Part, ArtCacheResult Result)> CacheResults =>
        [.. _parts.Where(p => p.IsCompletedSuccessfully && p.Result.Result != null).Select(p => (p.Result.Name, p.Result.Result!.Value))];

    /// <summary>Waits for the workers, builds the templates and checks every name; throws <see cref="ContentException"/> when one is missing.</summary>
    public GameContent Finish()
    {
        if (_content != null) return _content;
        var (data, tables) = _data.GetAwaiter().GetResult();
        var catalog = new ContentCatalog();
        foreach (var part in _parts) catalog.AddAll(part.GetAwaiter().GetResult().Catalog);
        var painted = _clock.Elapsed;
        var bank = _sound.GetAwaiter().GetResult();
        var synthesized = _clock.Elapsed;
        var font = _font.GetAwaiter().GetResult();

        BattleTemplates.Register(catalog, data);
        data.Validate(catalog);
        var cache = CacheResults.Count == 0 ? "" : ", art cache " + string.Join(" ", CacheResults.Select(r =>
            $"{r.Part}:{r.Result.Found.ToString().ToLowerInvariant()}{(r.Result.Found != ArtCacheFound.Hit && !r.Result.Saved && !r.Result.Later ? "(not saved)" : "")}"));
        _timings?.Invoke($"content: tables {tables.TotalMilliseconds:F0} ms, art {painted.TotalMilliseconds:F0} ms, " +
                         $"sound ready {synthesized.TotalMilliseconds:F0} ms, all {_clock.Elapsed.TotalMilliseconds:F0} ms (sound {_workerMs[0]:F0} ms, font {_workerMs[1]:F0} ms){cache}");
        return _content = new GameContent(data, catalog, bank.Sounds, bank.Music) { Font = font };
    }
}

using System.Diagnostics;
using Emberfist.Battle;
using Emberfist.Content;
using Emberfist.Home;
using Emberfist.Map;
using Emberfist.Rewards.Spin;
using Emberfist.Shared;

namespace Emberfist.Boot;

/// <summary>Start-up: read and check the tables, paint the art and synthesize the sound, build the templates.</summary>
public static class GameBoot
{
    /// <summary>Throws <see cref="ContentException"/> naming the file, record and field of the first broken table.</summary>
    public static GameContent LoadContent(string? contentFolder = null, Action<string>? timings = null)
    {
        var clock = Stopwatch.StartNew();
        // Painting's scratch rows live in a pool of their own that goes when this build is done.
        using var painting = Art.PainterPool.Open();
        // Tables, each part of the art, and the sound do not depend on each other: make them side by side.
        var sound = Task.Run(GameSounds.Build);
        var font = Task.Run(Art.Font.GameFont.Build);
        var parts = new Action<ContentCatalog>[]
        {
            c => GameArt.Build(c), MapArt.Register, SpinArt.Register, HomeArt.Register, LoadingArt.Register,
        }.Select(paint => Task.Run(() =>
        {
            var part = new ContentCatalog();
            paint(part);
            return part;
        })).ToArray();

        var data = GameData.Load(contentFolder ?? GameData.ShippedFolder);
        var loaded = clock.Elapsed;

        var catalog = new ContentCatalog();
        foreach (var part in parts) catalog.AddAll(part.GetAwaiter().GetResult());
        var painted = clock.Elapsed;
        var bank = sound.GetAwaiter().GetResult();
        var synthesized = clock.Elapsed;

        BattleTemplates.Register(catalog, data);
        data.Validate(catalog);
        timings?.Invoke($"content: tables {loaded.TotalMilliseconds:F0} ms, art {painted.TotalMilliseconds:F0} ms, " +
                        $"sound ready {synthesized.TotalMilliseconds:F0} ms, all {clock.Elapsed.TotalMilliseconds:F0} ms");
        return new GameContent(data, catalog, bank.Sounds, bank.Music) { Font = font.GetAwaiter().GetResult() };
    }
}

/*
 * Runs one loop until the requested minutes are up, testing the clock only between battles, so the
 * last one may run past the time. Each pass builds a fresh World over the one shared store, steps
 * it until a result panel shows or the frame limit is reached, and takes a memory sample even when
 * the battle threw. The battle counter picks both the level and the seeds, so the nth battle gets
 * the same ones in every run. After the loop the temporary profile is deleted and the samples
 * become one report line.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Cli;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Sqlite;

// The bot plays battle after battle on one real profile file for a set time, one world per battle as the game
// makes one scene per battle, and the process's resident memory is sampled after each battle.
var minutesArgument = new Argument<double>("MINUTES")
{
    Description = "How long to play, in minutes (0.5 is half a minute).",
    CustomParser = r =>
    {
        // NaN fails m > 0 and infinity fails IsFinite; with infinity the battle loop would never
        // end.
        if (r.Tokens is [var t] && double.TryParse(t.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 && double.IsFinite(m)) return m;
        r.AddError("MINUTES needs a number of minutes above 0.");
        return 0;
    },
};
var outOption = new Option<string?>("--out") { HelpName = "FILE", Description = "Also write the summary line into FILE." };
var root = new RootCommand("Plays bot battles one after another on one real profile file and samples the resident memory after each.")
{
    minutesArgument, outOption,
};
if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;
var minutes = line.GetRequiredValue(minutesArgument);
var outFile = line.GetValue(outOption);

var content = GameBoot.LoadContent();
var folder = Path.Combine(Path.GetTempPath(), "emberfist-soak-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
using var store = SqliteKeyValueStore.Open(Path.Combine(folder, "profile.db"), out _);
var heroes = content.Data.Heroes.Hero.Length;

var clock = Stopwatch.StartNew();
var rss = new List<double>();
int battles = 0, wins = 0, exceptions = 0;
long frames = 0;
string? firstError = null;
var me = Process.GetCurrentProcess();
var nextReport = TimeSpan.FromSeconds(30);
while (clock.Elapsed.TotalMinutes < minutes)
{
    var level = battles % 60;
    // One more hero for every three levels, capped at the number in the content: level 0 owns hero
    // 0, level 7 owns heroes 0 to 2.
    var owned = Enumerable.Range(0, Math.Min(heroes, 1 + level / 3)).ToArray();
    try
    {
        using var world = new World(new WorldServices
        {
            Random = new SeededRandom(battles + 1),
            Store = store,
            Audio = new QuietAudioDevice(),
            Log = new NullLog(),
        });
        BotBattle.Prepare(new BotSetup(level, owned, owned[^1], battles + 1));
        BattleBot.Autoplay = true;
        GameScenes.Register(world, content);
        world.Scenes.Open(SceneIndex.Battle);
        var ui = GameUI.instance!;
        var limit = world.Time.FrameCount + 600 * 60;
        while (world.Time.FrameCount < limit && !ui.Win.ActiveSelf && !ui.Lose.ActiveSelf) world.Step();
        if (ui.Win.ActiveSelf) wins++;
        // Added before the extra steps below, so the total leaves those out.
        frames += world.Time.FrameCount;
        // The results panel's own writes: the victory pays and unlocks.
        for (var i = 0; i < 120; i++) world.Step();
    }
    catch (Exception e)
    {
        exceptions++;
        firstError ??= e.ToString();
    }
    battles++;
    // Process caches what it has read, so without Refresh the samples would repeat an old value.
    me.Refresh();
    rss.Add(me.WorkingSet64 / 1048576.0);
    if (clock.Elapsed >= nextReport)
    {
        nextReport += TimeSpan.FromSeconds(30);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed:hh\\:mm\\:ss} {battles} battles, RSS {rss[^1]:F0} MiB"));
    }
}

// Closed by hand because the using declaration would hold the database open until the program
// returns, after its folder is deleted.
store.Dispose();
Directory.Delete(folder, recursive: true);
var sorted = rss.Order().ToList();
// Leaves at least one sample for Min and Max: 4 battles skip 3, 50 skip 10.
var settled = rss.Skip(Math.Min(10, rss.Count - 1)).ToList();
var report = string.Create(CultureInfo.InvariantCulture,
    $"soak {minutes:0.#} min: {battles} battles ({wins} won), {frames} frames, {exceptions} exceptions; " +
    $"RSS min {sorted[0]:F0} / median {sorted[sorted.Count / 2]:F0} / max {sorted[^1]:F0} MiB; " +
    $"after the first 10 battles {settled.Min():F0} to {settled.Max():F0} MiB");
Console.WriteLine(report);
if (firstError != null) Console.WriteLine("first exception: " + firstError);
if (outFile != null) File.WriteAllText(outFile, report + Environment.NewLine);
return exceptions == 0 ? 0 : 1;


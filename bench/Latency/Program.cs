using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Emberfist.Cli;
using Emberfist.Latency;

// From an input sent through the X server (XTest) to the first changed pixels on the X screen, for the game and for a
// raw Raylib-cs window that changes colour on a key or a click, in the same run, at each frame cap asked. Run it on a
// display of its own, the screen the size of the windows: xvfb-run -a -s "-screen 0 1280x720x24" latency ...
var samplesOption = ToolCommand.Number("--samples", "N", 5, 100_000, 200, "Samples of each input.");
var gameOption = new Option<string>("--game")
{
    HelpName = "PATH",
    Description = "The game's built emberfist.dll.",
    DefaultValueFactory = _ => "src/Desktop/bin/Release/net10.0/emberfist.dll",
};
var rawOption = new Option<string>("--raw")
{
    HelpName = "PATH",
    Description = "bench/RawBaseline's built raw-baseline.dll.",
    DefaultValueFactory = _ => "bench/RawBaseline/bin/Release/net10.0/raw-baseline.dll",
};
var capsOption = new Option<string>("--caps")
{
    HelpName = "LIST",
    Description = "Frame caps to measure at, comma-separated; 0 is uncapped.",
    DefaultValueFactory = _ => "60,0",
};
var pacingOption = ToolCommand.Number("--pacing-seconds", "N", 0, 3600, 60, "Seconds of battle (and of the raw window) to time frame intervals over, at a cap of 60 (0: skip).");
var outOption = new Option<string?>("--out") { HelpName = "FILE", Description = "Write the tables into this Markdown file, between its latency markers." };
var root = new RootCommand("Input latency through the X server: the game against a raw Raylib-cs window, median and 95th percentile, with the machine's load.")
{
    samplesOption, gameOption, rawOption, capsOption, pacingOption, outOption,
};
if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;
var samples = line.GetValue(samplesOption);
var game = Path.GetFullPath(line.GetValue(gameOption)!);
var raw = Path.GetFullPath(line.GetValue(rawOption)!);
var caps = new List<int>();
foreach (var c in line.GetValue(capsOption)!.Split(','))
{
    if (!int.TryParse(c, NumberStyles.None, CultureInfo.InvariantCulture, out var cap))
    {
        Console.Error.WriteLine($"{root.Name}: --caps needs whole numbers, like 60,0. Run {root.Name} --help for the options.");
        return ToolCommand.UsageError;
    }
    caps.Add(cap);
}
foreach (var file in new[] { game, raw })
    if (!File.Exists(file))
    {
        Console.Error.WriteLine($"{root.Name}: {file} is not built (dotnet build -c Release).");
        return 1;
    }

// The game's input marker, in pixels.
const int GameMarker = 16;
// How far a region's summed mean colour must move to count as changed.
const double Changed = 40;
using var x = new X11();
var report = new StringBuilder();
report.AppendLine(CultureInfo.InvariantCulture, $"{samples} samples of each input; load is the 1-minute load average before / after each row, on {Environment.ProcessorCount} cores.");
report.AppendLine();
report.AppendLine("| cap | input | game median | game p95 | raw median | raw p95 | game − raw (median / p95) | load |");
report.AppendLine("|---|---|---|---|---|---|---|---|");

var inFrames = new List<string>();
// The window's middle: the raw window lights all of it, the pause panel covers it.
var middle = new Region(600, 330, 80, 60);
// The level's name in the battle's top bar.
var level = new Region(608, 20, 60, 26);
// Inside the game's input marker (--input-marker), the top left corner.
var marker = new Region(2, 2, GameMarker - 4, GameMarker - 4);
foreach (var cap in caps)
{
    var capName = cap == 0 ? "none" : cap.ToString(CultureInfo.InvariantCulture);
    string[] gameCap = cap == 0 ? ["--uncapped"] : ["--fps", cap.ToString(CultureInfo.InvariantCulture)];
    Stats rawKey, rawClick;
    using (var w = Target.Start(raw, ["--react", "--fps", cap.ToString(CultureInfo.InvariantCulture)], x, middle))
    {
        rawKey = Measure(samples, () => x.Key(Keysym.Space, true), () => x.Key(Keysym.Space, false), middle, null);
        rawClick = Measure(samples, () => Press(640, 360), () => x.Button(false), middle, null);
        w.Stop();
        inFrames.Add($"- cap {capName}, raw window: frame intervals {w.Line("frame intervals:")}");
    }

    var counts = new long[4];
    // Each row has a battle of its own, so nothing one row leaves behind (a panel left open) falls on the next.
    Stats Battle(string input, Func<Stats> measure, bool withMarker = false)
    {
        using var g = Target.Start(game, ["--scene", "5", "--no-sound", .. gameCap, "--stats", .. (withMarker ? new[] { "--input-marker" } : [])], x, middle, settle: 4000);
        var stats = measure();
        g.Stop();
        var said = g.Line("input:");
        if (InputCounts.Parse(said) is { } n)
            for (var i = 0; i < counts.Length; i++) counts[i] += n[i];
        inFrames.Add($"- cap {capName}, {input}: {said}; frame parts, {g.Line("frame parts:")}");
        return stats;
    }

    // Each sample pauses the running battle, which dims the level's name in the bar above it, where nothing of the
    // fight passes; the press that resumes it is not timed.
    var pauseKey = Battle("pause key", () => Measure(samples, () => x.Key(Keysym.P, true), () => x.Key(Keysym.P, false), level, () => Tap(Keysym.P), comeBack: true));
    // A button acts when the click ends: timed from the release.
    var pauseClick = Battle("click", () => Measure(samples, () => Click(1228, 48), () => { }, level, () => Tap(Keysym.P), comeBack: true));
    var menuKey = Battle("menu key", () =>
    {
        // On the pause panel: the focus ring leaves Resume with Down and comes back with Up, each a sample; which key
        // goes is read from the screen, so a press that was lost puts nothing out of step.
        var running = x.Read(level);
        Tap(Keysym.P);
        WaitForChange(level, running, Stopwatch.GetTimestamp(), 2000);
        Thread.Sleep(300);
        var ringEdge = new Region(482, 295, 4, 40);
        var onResume = x.Read(ringEdge);
        var down = true;
        return Measure(samples, () =>
        {
            down = Math.Abs(x.Read(ringEdge) - onResume) <= Changed / 2;
            x.Key(down ? Keysym.Down : Keysym.Up, true);
        }, () => x.Key(down ? Keysym.Down : Keysym.Up, false), ringEdge, null);
    });
    // The hero's keys change a picture that never stands still: timed by the marker, which turns when the logic takes
    // the press; the release, which turns it again, is not timed. Right and left in turn keep the hero in the arena.
    var right = true;
    var moveKey = Battle("move key", () => Measure(samples, () => x.Key(right ? Keysym.D : Keysym.A, true), () => { }, marker, () =>
    {
        x.Key(right ? Keysym.D : Keysym.A, false);
        right = !right;
    }), withMarker: true);
    var skillKey = Battle("skill key", () => Measure(samples, () => x.Key(Keysym.Digit1, true), () => { }, marker, () => x.Key(Keysym.Digit1, false)), withMarker: true);
    inFrames.Add(FormattableString.Invariant($"- cap {capName}, all rows: {counts[0]} inputs: {counts[1]} shown in the frame that read them, {counts[2]} a frame later, {counts[3]} later still"));
    Row(capName, "pause key (P, battle)", pauseKey, rawKey);
    Row(capName, "click on the pause button", pauseClick, rawClick);
    Row(capName, "menu key (Down/Up, pause panel)", menuKey, rawKey);
    Row(capName, "move key (D/A, battle; marker)", moveKey, rawKey);
    Row(capName, "skill key (1, battle; marker)", skillKey, rawKey);
}

report.AppendLine();
report.AppendLine("The game's own count of frames from reading each input (press or release) to drawing its effect, and where a frame's time goes:");
report.AppendLine();
foreach (var l in inFrames) report.AppendLine(l);

var pacing = line.GetValue(pacingOption);
if (pacing > 0)
{
    string rawLine, gameLine;
    var loadBefore = Load();
    using (var w = Target.Start(raw, ["--react", "--fps", "60"], x, middle))
    {
        Thread.Sleep(pacing * 1000);
        w.Stop();
        rawLine = w.Line("frame intervals:");
    }
    using (var g = Target.Start(game, ["--scene", "5", "--no-sound", "--fps", "60", "--autoplay", "--stats"], x, middle, settle: 4000))
    {
        Thread.Sleep(pacing * 1000);
        g.Stop();
        gameLine = g.Line("frame intervals:");
    }
    report.AppendLine();
    report.AppendLine(CultureInfo.InvariantCulture, $"Frame pacing, cap 60, no vsync, {pacing} s each (the game in a bot battle), load {loadBefore} / {Load()}:");
    report.AppendLine();
    report.AppendLine(CultureInfo.InvariantCulture, $"- raw window: {rawLine}");
    report.AppendLine(CultureInfo.InvariantCulture, $"- game: {gameLine}");
}

Console.WriteLine(report);
if (line.GetValue(outOption) is { } outFile) Markers.Write(outFile, report.ToString());
return 0;

void Tap(ulong key)
{
    x.Key(key, true);
    x.Key(key, false);
}

void Click(int px, int py)
{
    Press(px, py);
    Thread.Sleep(30);
    x.Button(false);
}

void Press(int px, int py)
{
    x.MoveTo(px, py);
    x.Button(true);
}

void Row(string cap, string input, Stats g, Stats r) =>
    report.AppendLine(CultureInfo.InvariantCulture,
        $"| {cap} | {input} | {g.Median:0.0} ms | {g.P95:0.0} ms | {r.Median:0.0} ms | {r.P95:0.0} ms | {g.Median - r.Median:+0.0;-0.0} / {g.P95 - r.P95:+0.0;-0.0} ms | {g.Load} |");

// Times n inputs: send, wait for the region to change, then release; undo puts the picture back when one press doesn't.
// With comeBack, the picture must return to where it was before the next sample (a press lost or shown late would
// otherwise leave the pause panel the wrong way round for every sample after it): undo again until it does.
Stats Measure(int n, Action send, Action release, Region region, Action? undo, bool comeBack = false)
{
    var loadBefore = Load();
    var times = new List<double>(n);
    var misses = 0;
    var trace = Environment.GetEnvironmentVariable("LATENCY_TRACE") != null;
    while (times.Count < n && misses < n)
    {
        // A random wait, so the inputs land anywhere in the frame.
        Thread.Sleep(40 + Random.Shared.Next(0, 17));
        var before = x.Read(region);
        send();
        // Timed from the end of the send: the press of a key, the release of a click.
        var sent = Stopwatch.GetTimestamp();
        var changed = WaitForChange(region, before, sent, 500);
        release();
        if (changed < 0) misses++;
        else times.Add(changed);
        if (trace) Console.WriteLine($"{before:0.0} -> {changed:0.0} ms");
        if (undo == null) continue;
        for (var tries = 0; tries < 4; tries++)
        {
            Thread.Sleep(30);
            if (comeBack && Math.Abs(x.Read(region) - before) <= Changed / 2) break;
            var held = x.Read(region);
            undo();
            WaitForChange(region, held, Stopwatch.GetTimestamp(), 500);
            if (!comeBack) break;
            if (trace) Console.WriteLine($"  undone: {held:0.0} -> {x.Read(region):0.0}");
        }
    }
    if (misses > 0) Console.WriteLine($"{misses} inputs showed no change within 500 ms");
    times.Sort();
    return new Stats(times.Count > 0 ? times[times.Count / 2] : double.NaN, times.Count > 0 ? times[Math.Min(times.Count - 1, (int)(times.Count * 0.95))] : double.NaN, $"{loadBefore} / {Load()}");
}

// Milliseconds from the send until the region's mean colour moves well away from what it was; -1 on time-out.
double WaitForChange(Region region, double before, long start, int timeoutMs)
{
    while (true)
    {
        var now = x.Read(region);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (now >= 0 && Math.Abs(now - before) > Changed) return ms;
        if (ms > timeoutMs) return -1;
    }
}

static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

internal readonly record struct Stats(double Median, double P95, string Load);

internal static partial class InputCounts
{
    /// <summary>The four numbers of the game's "input:" line: inputs, then shown 0, 1 and 2 or more frames late.</summary>
    public static long[]? Parse(string line) =>
        Counts().Match(line) is { Success: true } m ? [.. Enumerable.Range(1, 4).Select(i => long.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture))] : null;

    [System.Text.RegularExpressions.GeneratedRegex(@"^(\d+) inputs: (\d+) shown in the frame that read them, (\d+) a frame later, (\d+) later still")]
    private static partial System.Text.RegularExpressions.Regex Counts();
}

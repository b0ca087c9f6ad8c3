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

using var x = new X11();
var report = new StringBuilder();
report.AppendLine(CultureInfo.InvariantCulture, $"{samples} samples of each input; load is the 1-minute load average before / after each row, on {Environment.ProcessorCount} cores.");
report.AppendLine();
report.AppendLine("| cap | input | game median | game p95 | raw median | raw p95 | game − raw (median / p95) | load |");
report.AppendLine("|---|---|---|---|---|---|---|---|");

var inFrames = new List<string>();
// The window's middle: the raw window lights all of it, the pause panel covers it.
var middle = new Region(600, 330, 80, 60);
foreach (var cap in caps)
{
    var capName = cap == 0 ? "none" : cap.ToString(CultureInfo.InvariantCulture);
    string[] gameCap = cap == 0 ? ["--uncapped"] : ["--fps", cap.ToString(CultureInfo.InvariantCulture)];
    Stats rawKey, rawClick;
    using (var w = Target.Start(raw, ["--react", "--fps", cap.ToString(CultureInfo.InvariantCulture)], x, middle))
    {
        rawKey = Measure(w, samples, () => x.Key(Keysym.Space, true), () => x.Key(Keysym.Space, false), middle, null);
        rawClick = Measure(w, samples, () => Press(640, 360), () => x.Button(false), middle, null);
    }

    Stats pauseKey, pauseClick, menuKey;
    using (var g = Target.Start(game, ["--scene", "5", "--no-sound", .. gameCap, "--stats"], x, middle, settle: 4000))
    {
        // Each sample pauses the running battle; the press that resumes it is not timed.
        pauseKey = Measure(g, samples, () => x.Key(Keysym.P, true), () => x.Key(Keysym.P, false), middle, () => Tap(Keysym.P));
        // A button acts when the click ends: timed from the release.
        pauseClick = Measure(g, samples, () => Click(1228, 48), () => { }, middle, () => Tap(Keysym.P));
        // On the pause panel: the focus ring leaves Resume with Down and comes back with Up, each a sample.
        Tap(Keysym.P);
        Thread.Sleep(300);
        var ringEdge = new Region(482, 295, 4, 40);
        var down = true;
        menuKey = Measure(g, samples, () => x.Key(down ? Keysym.Down : Keysym.Up, true), () =>
        {
            x.Key(down ? Keysym.Down : Keysym.Up, false);
            down = !down;
        }, ringEdge, null);
        g.Stop();
        inFrames.Add($"- cap {capName}: {g.Line("input:")}");
    }
    Row(capName, "pause key (P, battle)", pauseKey, rawKey);
    Row(capName, "click on the pause button", pauseClick, rawClick);
    Row(capName, "menu key (Down/Up, pause panel)", menuKey, rawKey);
}

report.AppendLine();
report.AppendLine("The game's own count of frames from reading each input to drawing its effect:");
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
Stats Measure(Target t, int n, Action send, Action release, Region region, Action? undo)
{
    var loadBefore = Load();
    var times = new List<double>(n);
    var misses = 0;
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
        if (Environment.GetEnvironmentVariable("LATENCY_TRACE") != null) Console.WriteLine($"{t.Name}: {before:0.0} -> {changed:0.0} ms");
        if (undo != null)
        {
            Thread.Sleep(30);
            var held = x.Read(region);
            undo();
            WaitForChange(region, held, Stopwatch.GetTimestamp(), 500);
        }
    }
    if (misses > 0) Console.WriteLine($"{t.Name}: {misses} inputs showed no change within 500 ms");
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
        if (now >= 0 && Math.Abs(now - before) > 40) return ms;
        if (ms > timeoutMs) return -1;
    }
}

static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

internal readonly record struct Stats(double Median, double P95, string Load);

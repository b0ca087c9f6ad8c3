/*
 * Plays the game's levels with the battle bot and writes a balance report, or hands over to
 * Scaling to time the same run on several core counts. The top-level statements parse the
 * arguments into an Options, may start the program again under a recorded JIT profile, load the
 * content, then play one or more passes on a shared BattleThreads pool. Battle and frame counts
 * come from the pool's running totals and times from one clock and the process's CPU time, so each
 * pass is measured as a difference. The report is written only after the pool has been disposed,
 * and a summary goes to the console. Scaling starts this same program as child processes and reads
 * their figures from that output.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Emberfist.Balance;
using Emberfist.Boot;
using Emberfist.Cli;
using Emberfist.Content;

// A non-null result means parsing already settled the outcome, so nothing below may run before
// this check.
if (Options.Parse(args, out var options) is { } exit) return exit;

// Comes before the relaunch because a scaling run plays nothing itself: Scaling sets up the JIT
// profile for each process it starts.
if (options.Scaling.Count > 0) return Scaling.Run(options, args);
// A child of a scaling run skips this, as Scaling.Start has already put the profile settings into
// its environment. When Relaunch returns a code, that code ends this process too.
if (!options.Child && options.JitProfile && StaticProfile.Relaunch(args, options.FullRun) is { } exitCode) return exitCode;

var clock = Stopwatch.StartNew();
Console.WriteLine($"tables from {options.Content}; {options.Workers} workers, {options.Seeds} seeds, levels {options.First}-{options.Last}");
// Loaded once; every battle thread reads it and none writes to it. The art comes from the cache after the first run:
// the battles only need the sprites' sizes, and painting them again costs more than a run's worth of battles on a few cores.
var cache = options.ArtCache ? new ArtCache(Path.Combine(UserFolders.Cache(), "balance"), ArtCache.BuildKey()) : null;
var content = GameBoot.LoadContent(options.Content, cache: cache);
var data = content.Data;
var loaded = clock.Elapsed;
// CPU spent up to here, content load included. It is the baseline for the first pass, so CPU per
// battle leaves the load out, although a single pass's wall time counts it.
var contentCpu = Process.GetCurrentProcess().TotalProcessorTime;

// The null never reaches the code after the loop: --passes has a lower bound of 1, so at least one
// pass assigns it.
BalanceRun run = null!;
var (lastPassStart, lastPassCpu) = (TimeSpan.Zero, contentCpu);
// Disposing joins the battle threads, so none of them still runs when the wall time is taken and
// the report is written.
using (var threads = new BattleThreads(options.Workers, content))
{
    // Later passes replay the same battles on code the JIT has finished with, which shows what its warm-up costs.
    for (var pass = 1; pass <= options.Passes; pass++)
    {
        // Played and Frames grow over the pool's whole life, so a pass needs their values from
        // before it. If the pool stands at 600 battles when pass 2 starts and at 1200 when it
        // ends, that pass played 600.
        var (wallBefore, cpuBefore, playedBefore, framesBefore) = (clock.Elapsed, Process.GetCurrentProcess().TotalProcessorTime, threads.Played, threads.Frames);
        // Pass 1 keeps the starting values set above; each later pass moves them, so after the
        // loop they belong to the last one.
        if (pass > 1) (lastPassStart, lastPassCpu) = (wallBefore, cpuBefore);
        run = await BalanceRun.Play(threads, data, options);
        run.Battles = threads.Played - playedBefore;
        run.Frames = threads.Frames - framesBefore;
        if (options.Passes > 1)
            Console.WriteLine(FormattableString.Invariant(
                $"pass {pass}: {(clock.Elapsed - wallBefore).TotalSeconds:F2} s wall, {(Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds:F1} s CPU; ") + Jit());
    }
}
// A single pass counts from the start, content included, as it always has; a later pass from its own start.
run.Wall = clock.Elapsed - lastPassStart;

// Wall, Battles and Frames must be set on the run before this call, since the report is built from
// it.
var report = Report.Write(run, data, options);
// The full path is taken first because a bare file name has an empty directory part, which
// CreateDirectory rejects.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.Out))!);
File.WriteAllText(options.Out, report);
// Total for the process, all passes included; only the per-battle figure subtracts lastPassCpu.
// With 300 s in total, 180 s before the last pass and 600 battles in it, that gives 120 s / 600 =
// 200 ms. Math.Max keeps a run without battles from dividing by zero.
var cpu = Process.GetCurrentProcess().TotalProcessorTime;
Console.WriteLine($"{run.Battles} battles in {run.Wall.TotalSeconds:F1} s (content {loaded.TotalSeconds:F2} s), {cpu.TotalSeconds:F1} s CPU; " +
                  $"per battle {(double)run.Frames / Math.Max(1, run.Battles):F0} frames, {(cpu - lastPassCpu).TotalMilliseconds / Math.Max(1, run.Battles):F1} ms CPU; wrote {options.Out}");
// These figures cover the process since its start, content load and earlier passes included,
// unlike the per-battle ones.
Console.WriteLine($"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), {GC.GetTotalPauseDuration().TotalSeconds:F2} s paused, " +
                  $"{GC.GetTotalAllocatedBytes() / 1e6:F0} MB allocated; " + Jit());
// Read by --scaling from the runs it starts.
if (options.Child) Console.WriteLine(FormattableString.Invariant($"scaling-run wall={run.Wall.TotalSeconds:F3} cpu={cpu.TotalSeconds:F3} content={loaded.TotalSeconds:F3}"));
// A missed goal is only printed. The exit code stays 0, which matters to Scaling.Finish: it throws
// on any other code.
foreach (var goal in run.Goals(data, options)) Console.WriteLine($"  [{(goal.Holds ? "ok" : "MISS")}] {goal.Name}: {goal.Measured}");
return 0;

// Summed over every thread that compiled, the background one that tiers hot code up included.
static string Jit() => FormattableString.Invariant(
    $"JIT {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:F2} s for {System.Runtime.JitInfo.GetCompiledMethodCount()} compilations");

/// <summary>
/// Settings of one run. The initialisers are the only place for defaults: Parse reads them from a
/// bare instance for its options and help texts. A new setting needs a property, an option, a place
/// in the root command's list and an assignment in Parse, and also an entry in
/// Scaling.ChildArguments if the measured runs must follow it.
/// </summary>
internal sealed record Options
{
    public int Hero { get; init; }
    public int Seeds { get; init; } = 10;
    public int Beans { get; init; } = 1;
    /// <summary>
    /// Whole seconds in practice: the option reads an int, and Scaling passes the value on without
    /// decimals.
    /// </summary>
    public double Limit { get; init; } = 300;
    public int First { get; init; } = 1;
    /// <summary>
    /// Also the highest level --levels accepts, and FullRun compares with the same number, so the
    /// two must change together.
    /// </summary>
    public int Last { get; init; } = 60;
    public int Retries { get; init; } = 3;
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount);
    public string Out { get; init; } = Path.Combine(RepoRoot() ?? ".", "docs", "BALANCE.md");
    public string Content { get; init; } = DefaultContent();
    public bool Economy { get; init; } = true;
    public bool ArtCache { get; init; } = true;
    public bool JitProfile { get; init; } = true;
    /// <summary>
    /// Empty means an ordinary run; any entry sends the program to Scaling.
    /// </summary>
    public IReadOnlyList<int> Scaling { get; init; } = [];
    public int Repeat { get; init; } = 3;
    public int Passes { get; init; } = 1;
    public bool Floor { get; init; }
    public bool Beside { get; init; }
    /// <summary>
    /// Set by the hidden --scaling-run. It prevents a relaunch and adds the line of figures that
    /// Scaling.Finish looks for.
    /// </summary>
    public bool Child { get; init; }
    public string CommandLine { get; init; } = "";

    /// <summary>Every level played: the only kind of run that sees all the code a profile must cover.</summary>
    public bool FullRun => First == 1 && Last == 60;

    /// <summary>Null when the run should go ahead with <paramref name="options"/>; else the exit code, after the help or the error.</summary>
    public static int? Parse(string[] args, out Options options)
    {
        var d = new Options();
        var hero = ToolCommand.Number("--hero", "N", 0, int.MaxValue, d.Hero, "The hero of the fixed-hero run.");
        var seeds = ToolCommand.Number("--seeds", "N", 1, int.MaxValue, d.Seeds, "Battles per level and run.");
        var beans = ToolCommand.Number("--beans", "N", 0, int.MaxValue, d.Beans, "Beans the profile holds at the start of each battle.");
        var limit = ToolCommand.Number("--limit", "S", 10, int.MaxValue, (int)d.Limit, "Game seconds after which an undecided battle counts as lost.");
        // Nullable so that a missing option can be told from a given range; null falls back to the
        // defaults below.
        var levels = new Option<(int First, int Last)?>("--levels")
        {
            HelpName = "A-B",
            Description = $"Levels to report, 1-based, {d.First}-{d.Last} unless given (one level: A); the economy always starts at level 1.",
            CustomParser = r =>
            {
                var range = r.Tokens is [var t] ? t.Value.Split('-') : [];
                // Using the last part as the end lets one number stand for both: 7 gives (7, 7)
                // and 3-12 gives (3, 12). Refused are 12-3, 1-61 and 1-2-3, as well as signs and
                // spaces, which NumberStyles.None does not allow.
                if (range.Length is 1 or 2 && int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a) &&
                    int.TryParse(range[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && a >= 1 && b >= a && b <= d.Last)
                    return (a, b);
                r.AddError($"--levels wants A-B within 1-{d.Last}, for example 1-{d.Last}.");
                return null;
            },
        };
        var retries = ToolCommand.Number("--retries", "N", 1, int.MaxValue, d.Retries, "Tries the economy player gets per level before moving on without the win.");
        var workers = ToolCommand.Number("--workers", "N", 1, int.MaxValue, d.Workers, "Battle threads; one per core unless given.");
        var content = new Option<string>("--content") { HelpName = "DIR", Description = "Folder with heroes.json, bosses.json, levels.json.", DefaultValueFactory = _ => d.Content };
        var outFile = new Option<string>("--out") { HelpName = "FILE", Description = "Where the report goes.", DefaultValueFactory = _ => d.Out };
        var noEconomy = new Option<bool>("--no-economy") { Description = "Only the fixed-hero run (a quick probe; the goals need the economy)." };
        var noArtCache = new Option<bool>("--no-art-cache") { Description = "Paint the art instead of reading it from the cache (~/.cache/emberfist/balance)." };
        var noJitProfile = new Option<bool>("--no-jit-profile")
        {
            Description = "Play with the runtime's usual JIT tiers. By default a full run of a new build records the JIT's profile beside the art cache, " +
                          "and later runs start again with their code optimised from that profile at its first call.",
        };
        var scaling = new Option<IReadOnlyList<int>>("--scaling")
        {
            HelpName = "L",
            Arity = ArgumentArity.ZeroOrOne,
            Description = "No report: plays the whole run on 1, 2, 4, 8 and all cores (or the comma list L), each pinned with taskset to the first n cores " +
                          "with n workers, and prints wall, CPU and speed-up (medians).",
            CustomParser = r =>
            {
                // A bare --scaling: on a machine with 6 cores this gives 1, 2, 4, 6.
                if (r.Tokens.Count == 0) return Emberfist.Balance.Scaling.DefaultCores();
                // The list comes back sorted and without repeats, so 8,2,2 becomes 2, 8. The full
                // name is needed because Scaling alone means the property here.
                if (Emberfist.Balance.Scaling.ParseCores(r.Tokens[0].Value) is { } cores) return cores;
                r.AddError("--scaling wants core counts like 1,2,4,8.");
                return [];
            },
        };
        var repeat = ToolCommand.Number("--repeat", "N", 1, int.MaxValue, d.Repeat, "Runs per core count for --scaling.");
        var passes = ToolCommand.Number("--passes", "N", 1, int.MaxValue, d.Passes,
            "Plays the whole run N times in one process, printing each pass's wall, CPU and JIT time; the report is the last pass's " +
            "(with --no-jit-profile, the first pass against the others shows what the JIT's warm-up costs).");
        var floor = new Option<bool>("--floor")
        {
            Description = "With --scaling: also plays n one-core runs at once on n cores, each on a core of its own, to show what the machine itself charges per run when n cores are busy.",
        };
        var beside = new Option<bool>("--beside")
        {
            Description = "With --scaling: also plays a 1-core run on the last core while n-core runs play one after another on the first n, " +
                          "so both sides of the CPU ratio are measured at the same moment.",
        };
        // The runs --scaling starts print a line for it to read.
        var child = new Option<bool>("--scaling-run") { Hidden = true };
        var root = new RootCommand("Plays every level with the battle bot and writes docs/BALANCE.md.")
        {
            hero, seeds, beans, limit, levels, retries, workers, content, outFile, noEconomy, noArtCache, noJitProfile, scaling, repeat, passes, floor, beside, child,
        };

        // The out parameter needs a value before the early return below; callers that get an exit
        // code see only defaults.
        options = d;
        if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;
        var (first, last) = line.GetValue(levels) ?? (d.First, d.Last);
        options = new Options
        {
            Hero = line.GetValue(hero),
            Seeds = line.GetValue(seeds),
            Beans = line.GetValue(beans),
            Limit = line.GetValue(limit),
            First = first,
            Last = last,
            Retries = line.GetValue(retries),
            Workers = line.GetValue(workers),
            Content = line.GetValue(content)!,
            Out = line.GetValue(outFile)!,
            Economy = !line.GetValue(noEconomy),
            ArtCache = !line.GetValue(noArtCache),
            JitProfile = !line.GetValue(noJitProfile),
            Scaling = line.GetValue(scaling) ?? [],
            Repeat = line.GetValue(repeat),
            Passes = line.GetValue(passes),
            Floor = line.GetValue(floor),
            Beside = line.GetValue(beside),
            Child = line.GetValue(child),
            CommandLine = string.Join(' ', args),
        };
        return null;
    }

    /// <summary>
    /// Finds the checkout by walking up to the folder that holds Emberfist.slnx. The current
    /// directory wins over the program's own folder, so a build started inside another checkout
    /// uses that one's tables and docs.
    /// </summary>
    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        // Reached when the program is started from outside a checkout; its build output may still
        // lie within one.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        // Without a checkout the report defaults to docs under the current directory, and the
        // tables to GameData.ShippedFolder.
        return null;
    }

    // The tables being tuned, not the copy from the last build.
    private static string DefaultContent() =>
        RepoRoot() is { } root && Directory.Exists(Path.Combine(root, "src", "Game", "Content"))
            ? Path.Combine(root, "src", "Game", "Content")
            : GameData.ShippedFolder;
}

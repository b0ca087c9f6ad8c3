/*
 * Runs the balance tool from the command line: it parses the options, loads the content once,
 * plays the battles and writes the report. Two choices leave early: a scaling run, which is handed
 * to Scaling, and a relaunch through StaticProfile, whose exit code is passed on. Otherwise one
 * set of battle threads serves every pass, and the last pass supplies the report, the summary and
 * the goals. Clock and CPU readings taken between the steps separate loading from playing. Options
 * holds the settings and their defaults, and finds the repo folder they depend on.
 */
using System.Diagnostics;
using Emberfist.Balance;
using Emberfist.Boot;
using Emberfist.Content;

Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    // A bad command line ends with code 2 and the usage text on the error stream; asking for help
    // prints the same text to standard output and ends with 0.
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
// Checked after parsing, so --help beside an unknown option still ends in the error above.
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

// Comes before the content is loaded, since this process plays no battles of its own in that case.
if (options.Scaling.Count > 0) return Scaling.Run(options, args);
// A null result means no relaunch took place and the run goes on here. Runs marked as a child skip
// this step.
if (!options.Child && options.JitProfile && StaticProfile.Relaunch(args, options.FullRun) is { } exitCode) return exitCode;

// Started before loading, so the wall time of a single pass includes the content.
var clock = Stopwatch.StartNew();
Console.WriteLine($"tables from {options.Content}; {options.Workers} workers, {options.Seeds} seeds, levels {options.First}-{options.Last}");
// Loaded once; every battle thread reads it and none writes to it. The art comes from the cache after the first run:
// the battles only need the sprites' sizes, and painting them again costs more than a run's worth of battles on a few cores.
var cache = options.ArtCache ? new ArtCache(Path.Combine(ArtCache.DefaultFolder(), "balance"), ArtCache.BuildKey()) : null;
// With --no-art-cache the cache is null and the art is painted afresh.
var content = GameBoot.LoadContent(options.Content, cache: cache);
var data = content.Data;
var loaded = clock.Elapsed;
// The starting point for CPU per battle, so that loading the content is not charged to the
// battles.
var contentCpu = Process.GetCurrentProcess().TotalProcessorTime;

// Parse keeps Passes at 1 or more, so the loop below assigns this at least once.
BalanceRun run = null!;
// For a single pass the wall time counts from zero but the CPU per battle from after loading. A
// later pass replaces both with its own start.
var (lastPassStart, lastPassCpu) = (TimeSpan.Zero, contentCpu);
// Leaving this block disposes the threads, which waits for them to end, so no battle is running
// when the report is written.
using (var threads = new BattleThreads(options.Workers, content))
{
    // Later passes replay the same battles on code the JIT has finished with, which shows what its warm-up costs.
    for (var pass = 1; pass <= options.Passes; pass++)
    {
        // The thread counters add up over all passes, so a pass's share is the difference: 1200
        // battles before and 2400 after make 1200 for this pass.
        var (wallBefore, cpuBefore, playedBefore, framesBefore) = (clock.Elapsed, Process.GetCurrentProcess().TotalProcessorTime, threads.Played, threads.Frames);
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

var report = Report.Write(run, data, options);
// GetFullPath comes first because a bare file name such as report.md has an empty folder part,
// which CreateDirectory refuses.
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.Out))!);
File.WriteAllText(options.Out, report);
var cpu = Process.GetCurrentProcess().TotalProcessorTime;
// The CPU total covers the whole process, while frames and CPU per battle cover the last pass.
// Math.Max keeps the divisions defined if no battle was played.
Console.WriteLine($"{run.Battles} battles in {run.Wall.TotalSeconds:F1} s (content {loaded.TotalSeconds:F2} s), {cpu.TotalSeconds:F1} s CPU; " +
                  $"per battle {(double)run.Frames / Math.Max(1, run.Battles):F0} frames, {(cpu - lastPassCpu).TotalMilliseconds / Math.Max(1, run.Battles):F1} ms CPU; wrote {options.Out}");
Console.WriteLine($"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (gen 0/1/2), {GC.GetTotalPauseDuration().TotalSeconds:F2} s paused, " +
                  $"{GC.GetTotalAllocatedBytes() / 1e6:F0} MB allocated; " + Jit());
// Read by --scaling from the runs it starts.
if (options.Child) Console.WriteLine(FormattableString.Invariant($"scaling-run wall={run.Wall.TotalSeconds:F3} cpu={cpu.TotalSeconds:F3} content={loaded.TotalSeconds:F3}"));
// A missed goal is printed but does not change the exit code, which stays 0.
foreach (var goal in run.Goals(data, options)) Console.WriteLine($"  [{(goal.Holds ? "ok" : "MISS")}] {goal.Name}: {goal.Measured}");
return 0;

// Summed over every thread that compiled, the background one that tiers hot code up included.
static string Jit() => FormattableString.Invariant(
    $"JIT {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:F2} s for {System.Runtime.JitInfo.GetCompiledMethodCount()} compilations");

/// <summary>
/// The settings can't be changed once built; Parse makes a changed copy for each option. The values
/// below are what a run uses when an option is not given.
/// </summary>
internal sealed record Options
{
    public int Hero { get; init; }
    public int Seeds { get; init; } = 10;
    public int Beans { get; init; } = 1;
    public double Limit { get; init; } = 300;
    public int First { get; init; } = 1;
    public int Last { get; init; } = 60;
    /// <summary>
    /// Tries in total, the first one included.
    /// </summary>
    public int Retries { get; init; } = 3;
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount);
    /// <summary>
    /// Falls back to the current folder when no repo is found, giving docs/BALANCE.md below it.
    /// </summary>
    public string Out { get; init; } = Path.Combine(RepoRoot() ?? ".", "docs", "BALANCE.md");
    public string Content { get; init; } = DefaultContent();
    public bool Help { get; init; }
    public bool Economy { get; init; } = true;
    public bool ArtCache { get; init; } = true;
    public bool JitProfile { get; init; } = true;
    /// <summary>
    /// Empty means a normal run; any entry switches the program to the scaling run.
    /// </summary>
    public IReadOnlyList<int> Scaling { get; init; } = [];
    public int Repeat { get; init; } = 3;
    public int Passes { get; init; } = 1;
    public bool Floor { get; init; }
    public bool Beside { get; init; }
    /// <summary>
    /// Set by --scaling-run. Such a run skips the relaunch and prints an extra line with its times
    /// in a fixed form.
    /// </summary>
    public bool Child { get; init; }
    public string CommandLine { get; init; } = "";

    /// <summary>Every level played: the only kind of run that sees all the code a profile must cover.</summary>
    public bool FullRun => First == 1 && Last == 60;

    /// <summary>
    /// Printed for --help and after a parse error. The defaults in it are typed by hand, so a
    /// change to a property's default must be made here too.
    /// </summary>
    public const string Usage = """
        emberfist-balance: plays every level with the battle bot and writes docs/BALANCE.md.
          --hero N       the hero of the fixed-hero run (default 0)
          --seeds N      battles per level and run (default 10)
          --beans N      beans the profile holds at the start of each battle (default 1)
          --limit S      game seconds after which an undecided battle counts as lost (default 300)
          --levels A-B   levels to report, 1-based (default 1-60); the economy always starts at level 1
          --retries N    tries the economy player gets per level before moving on without the win (default 3)
          --workers N    battle threads (default: one per core)
          --content DIR  folder with heroes.json, bosses.json, levels.json (default: the repo's src/Game/Content)
          --out FILE     where the report goes (default: docs/BALANCE.md in the repo)
          --no-economy   only the fixed-hero run (a quick probe; the goals need the economy)
          --no-art-cache paint the art instead of reading it from the cache (~/.cache/emberfist/balance)
          --no-jit-profile
                         play with the runtime's usual JIT tiers; by default a full run of a new build records the
                         JIT's profile beside the art cache, and later runs start again with their code optimised
                         from that profile at its first call
          --scaling [L]  no report: plays the whole run on 1, 2, 4, 8 and all cores (or the comma list L), each pinned
                         with taskset to the first n cores with n workers, and prints wall, CPU and speed-up (medians)
          --repeat N     runs per core count for --scaling (default 3)
          --passes N     plays the whole run N times in one process, printing each pass's wall, CPU and JIT time;
                         the report is the last pass's (with --no-jit-profile, the first pass against the others
                         shows what the JIT's warm-up costs)
          --floor        with --scaling: also plays n one-core runs at once on n cores, each on a core of its own,
                         to show what the machine itself charges per run when n cores are busy
          --beside       with --scaling: also plays a 1-core run on the last core while n-core runs play one after
                         another on the first n, so both sides of the CPU ratio are measured at the same moment
        """;

    /// <summary>
    /// Reads the arguments from left to right, and a repeated option replaces the earlier value.
    /// Numbers that are too low are raised instead of refused: --workers 0 gives 1 and --limit 5
    /// gives 10. The hero number is kept as given here and brought into range by BalanceRun.Play.
    /// Anything unreadable throws ArgumentException, which the caller turns into the usage text.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options { CommandLine = string.Join(' ', args) };
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop's own step then goes to the next option. If
            // there is no value, i has not moved and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            // Next has already moved i to the value here, so the option's name is at i - 1:
            // "--seeds x" complains about --seeds.
            int Int() => int.TryParse(Next(), out var v) ? v : throw new ArgumentException($"{args[i - 1]} needs a whole number");
            switch (args[i])
            {
                case "--hero": o = o with { Hero = Int() }; break;
                case "--seeds": o = o with { Seeds = Math.Max(1, Int()) }; break;
                case "--beans": o = o with { Beans = Math.Max(0, Int()) }; break;
                case "--limit": o = o with { Limit = Math.Max(10, Int()) }; break;
                case "--retries": o = o with { Retries = Math.Max(1, Int()) }; break;
                case "--workers": o = o with { Workers = Math.Max(1, Int()) }; break;
                case "--content": o = o with { Content = Next() }; break;
                case "--out": o = o with { Out = Next() }; break;
                case "--levels":
                    // A single number works as well: "7" splits into one part, which is both first
                    // and last, so level 7 is played alone. "5-99" becomes 5 to 60, while "9-3"
                    // and "0-5" are refused.
                    var range = Next().Split('-');
                    if (!int.TryParse(range[0], out var a) || !int.TryParse(range[^1], out var b) || a < 1 || b < a)
                        throw new ArgumentException("--levels wants A-B, for example 1-60");
                    o = o with { First = a, Last = Math.Min(b, 60) };
                    break;
                case "--no-economy": o = o with { Economy = false }; break;
                case "--no-art-cache": o = o with { ArtCache = false }; break;
                case "--no-jit-profile": o = o with { JitProfile = false }; break;
                case "--repeat": o = o with { Repeat = Math.Max(1, Int()) }; break;
                case "--passes": o = o with { Passes = Math.Max(1, Int()) }; break;
                case "--floor": o = o with { Floor = true }; break;
                case "--beside": o = o with { Beside = true }; break;
                case "--scaling-run": o = o with { Child = true }; break;
                case "--scaling":
                    // The list is optional. The next argument is taken as the list unless it
                    // starts with a dash, so in "--scaling --floor" the second option is still
                    // read as one.
                    var list = i + 1 < args.Length && !args[i + 1].StartsWith('-') ? Next() : null;
                    // The full name is needed because plain Scaling means this record's property
                    // here.
                    o = o with { Scaling = list == null ? Emberfist.Balance.Scaling.DefaultCores() : Emberfist.Balance.Scaling.ParseCores(list) };
                    break;
                case "-h":
                case "--help": o = o with { Help = true }; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }

    /// <summary>
    /// Walks up from the current folder first, then from the program's own folder, and returns the
    /// nearest one holding the solution file. The checkout you stand in therefore wins over the one
    /// the program was built in. Null if neither path has it; both callers then use a fallback.
    /// </summary>
    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        return null;
    }

    // The tables being tuned, not the copy from the last build.
    private static string DefaultContent() =>
        RepoRoot() is { } root && Directory.Exists(Path.Combine(root, "src", "Game", "Content"))
            ? Path.Combine(root, "src", "Game", "Content")
            : GameData.ShippedFolder;
}

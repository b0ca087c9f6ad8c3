using System.Diagnostics;
using System.Globalization;
using Emberfist.Boot;

namespace Emberfist.Balance;

/// <summary>
/// Plays the same run on 1, 2, 4, 8 ... cores, each in a process of its own pinned to the first n cores with n
/// workers, and prints wall clock, CPU and speed-up. Each run's report must match the first one's but for its timing.
/// </summary>
internal static class Scaling
{
    private static readonly int[] Steps = [1, 2, 4, 8];

    public static IReadOnlyList<int> DefaultCores()
    {
        var all = Environment.ProcessorCount;
        // Steps below the machine's core count, then that count itself: 6 cores give 1, 2, 4, 6
        // and 8 give 1, 2, 4, 8. The strict comparison keeps the last from appearing twice.
        return [.. Steps.Where(n => n < all).Append(all)];
    }

    /// <summary>The core counts of a list like 1,2,4,8, in order; null when it is not one.</summary>
    public static IReadOnlyList<int>? ParseCores(string list)
    {
        var cores = new List<int>();
        foreach (var s in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return null;
            cores.Add(n);
        }
        return cores.Count == 0 ? null : [.. cores.Distinct().Order()];
    }

    /// <summary>
    /// One plain run: Wall, Cpu and Content are in seconds, and Load is the machine's load average
    /// read just before the start, or NaN where it cannot be read.
    /// </summary>
    private sealed record Sample(int Cores, double Wall, double Cpu, double Content, double Load, bool SameReport);

    // One of n one-worker runs started together, each pinned to a core of its own: what the machine itself charges
    // for n busy cores (shared caches, memory, neighbours), with nothing shared between the runs.
    private sealed record FloorSample(int Cores, double Cpu, bool SameReport);

    // A one-worker run on the last core while n-worker runs play one after another on the first n: the ratio of the
    // two at one moment, since between rounds the machine itself moves the 1-core run by a tenth or more.
    private sealed record BesideSample(int Cores, double OneCpu, double[] ManyCpus, bool SameReport);

    public static int Run(Options options, string[] args)
    {
        var cores = options.Scaling;
        var over = cores.Where(n => n > Environment.ProcessorCount).ToArray();
        if (over.Length > 0)
        {
            Console.Error.WriteLine($"this machine has {Environment.ProcessorCount} cores; drop {string.Join(",", over)} from --scaling");
            return 2;
        }
        var folder = Path.Combine(Path.GetTempPath(), $"emberfist-balance-scaling-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            if (options.ArtCache)
            {
                // The first run would otherwise paint the art and write the cache inside its timing.
                Console.WriteLine("warming the art cache");
                GameBoot.LoadContent(options.Content, cache: new ArtCache(Path.Combine(UserFolders.Cache(), "balance"), ArtCache.BuildKey()));
            }
            _profile = Profile(options, folder);
            var samples = new List<Sample>();
            var floors = new List<FloorSample>();
            var besides = new List<BesideSample>();
            string? first = null;
            // Every run must write the report the first one wrote, but for its timing lines.
            bool SameReport(string outFile) => Untimed(File.ReadAllText(outFile)) == first;
            // Rounds go through every core count in turn, so a busy spell on the machine is spread over all of them.
            for (var round = 1; round <= options.Repeat; round++)
            {
                foreach (var n in cores)
                {
                    var out_ = Path.Combine(folder, $"run-{n}-{round}.md");
                    var load = LoadAverage();
                    var (wall, cpu, content) = Child(options, n, out_);
                    var report = Untimed(File.ReadAllText(out_));
                    first ??= report;
                    var same = report == first;
                    samples.Add(new Sample(n, wall, cpu, content, load, same));
                    Console.WriteLine(FormattableString.Invariant(
                        $"  round {round}/{options.Repeat}, {n,2} cores: {wall,6:F2} s wall, {cpu,6:F1} s CPU, content {content:F2} s, load {load:F1}{(same ? "" : ", REPORT DIFFERS")}"));
                }
                foreach (var n in options.Beside ? cores.Where(n => n > 1 && n < Environment.ProcessorCount) : [])
                {
                    var last = Environment.ProcessorCount - 1;
                    var one = Start(options, $"{last}", 1, Path.Combine(folder, $"beside-{n}-{round}-one.md"));
                    var many = new List<double>();
                    var same = true;
                    // Only runs that start while the one-worker run still plays count; the last may end after it.
                    while (!one.Process.HasExited)
                    {
                        var out_ = Path.Combine(folder, $"beside-{n}-{round}-{many.Count}.md");
                        var (_, cpu, _) = Finish(Start(options, $"0-{n - 1}", n, out_));
                        same &= SameReport(out_);
                        many.Add(cpu);
                    }
                    var (_, oneCpu, _) = Finish(one);
                    same &= SameReport(one.OutFile);
                    besides.Add(new BesideSample(n, oneCpu, [.. many], same));
                    Console.WriteLine(FormattableString.Invariant(
                        $"  round {round}/{options.Repeat}, {n,2} cores beside 1: {Median(many),6:F1} s CPU (median of {many.Count}) against {oneCpu:F1} s{(same ? "" : ", REPORT DIFFERS")}"));
                }
                if (!options.Floor) continue;
                foreach (var n in cores.Where(n => n > 1))
                {
                    var runs = Enumerable.Range(0, n).Select(core => Start(options, $"{core}", 1, Path.Combine(folder, $"floor-{n}-{round}-{core}.md"))).ToArray();
                    var cpus = new List<double>();
                    foreach (var run in runs)
                    {
                        var (_, cpu, _) = Finish(run);
                        cpus.Add(cpu);
                        floors.Add(new FloorSample(n, cpu, SameReport(run.OutFile)));
                    }
                    Console.WriteLine(FormattableString.Invariant(
                        $"  round {round}/{options.Repeat}, {n,2} one-core runs at once: {Median(cpus),6:F1} s CPU each (median){(floors.TakeLast(n).All(f => f.SameReport) ? "" : ", REPORT DIFFERS")}"));
                }
            }
            Print(samples, options);
            if (floors.Count > 0) PrintFloor(samples, floors);
            if (options.Beside) PrintBeside(besides);
            return samples.All(s => s.SameReport) && floors.All(f => f.SameReport) && besides.All(b => b.SameReport) ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // How every measured run starts: with the recorded JIT profile when there is one (null: the runtime's usual tiers).
    private static Action<IDictionary<string, string?>>? _profile;

    /// <summary>
    /// Gives the action that puts the recorded profile into a child's environment, or null when it
    /// is switched off, does not apply or cannot be had whole. The choice is made once, so all
    /// measured runs start alike.
    /// </summary>
    private static Action<IDictionary<string, string?>>? Profile(Options options, string folder)
    {
        if (!options.JitProfile || !StaticProfile.Applies) return null;
        var profile = StaticProfile.FilePath();
        if (!StaticProfile.IsWhole(profile))
        {
            if (!options.FullRun) return null; // a partial run would record a partial profile
            // Recorded by one run outside the timing, as a plain run would have done.
            Console.WriteLine("recording the JIT profile");
            var cores = Environment.ProcessorCount;
            StaticProfile.Record(profile, settings =>
            {
                // The settings passed here take the place of _profile, which is still null at this
                // point. The run uses all cores, and its report is not compared with the others.
                Finish(Start(options, $"0-{cores - 1}", cores, Path.Combine(folder, "profile.md"), settings));
                return 0; // a failed run has thrown
            });
            // Checked again because recording can end without a whole profile; the measurement
            // then goes on without one.
            if (!StaticProfile.IsWhole(profile)) return null;
        }
        return env => StaticProfile.Read(env, profile);
    }

    private static void Print(List<Sample> samples, Options options)
    {
        var byCores = samples.GroupBy(s => s.Cores).OrderBy(g => g.Key).ToArray();
        var baseCores = byCores[0].Key;
        // Scaled up to an estimate for one core when the smallest count is larger. With 2 cores at
        // 30 s the base is 60 s, so 4 cores at 20 s show a speed-up of 3 and an efficiency of 75%.
        var baseWall = Median(byCores[0].Select(s => s.Wall)) * baseCores;
        // Not multiplied like the wall time, since CPU time is already the sum over all cores.
        var baseCpu = Median(byCores[0].Select(s => s.Cpu));
        Console.WriteLine();
        Console.WriteLine($"Whole run ({options.Seeds} seeds, levels {options.First}-{options.Last}), medians of {options.Repeat}; " +
                          "wall from start to exit of each process, CPU its user+system time.");
        if (baseCores != 1) Console.WriteLine($"Speed-up is against {baseCores} cores taken as {baseCores} times one core, CPU against {baseCores} cores.");
        Console.WriteLine("| Cores | Wall s | CPU s | Speed-up | Efficiency | CPU / 1-core CPU | Load at start |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var g in byCores)
        {
            var wall = Median(g.Select(s => s.Wall));
            var cpu = Median(g.Select(s => s.Cpu));
            var speedUp = baseWall / wall;
            var loads = g.Select(s => s.Load).ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"| {g.Key} | {wall:F2} | {cpu:F1} | {speedUp:F2} | {speedUp / g.Key * 100:F0}% | {cpu / baseCpu:F2} | {loads.Min():F1}-{loads.Max():F1} |"));
        }
        Console.WriteLine(samples.All(s => s.SameReport)
            ? "Every run wrote the same report but for its timing lines."
            : "REPORTS DIFFER between runs: a change altered the results.");
    }

    private static (double Wall, double Cpu, double Content) Child(Options options, int cores, string outFile) =>
        Finish(Start(options, cores == 1 ? "0" : $"0-{cores - 1}", cores, outFile));

    /// <summary>
    /// A started child with what Finish needs to collect it. Finish disposes the process, so each
    /// Running is to be finished once, and its clock has been going since just before the launch.
    /// </summary>
    private sealed record Running(Process Process, Task<string> Output, Stopwatch Clock, string Cores, string OutFile);

    // A run pinned with taskset to the core list, with that many workers.
    private static Running Start(Options options, string coreList, int workers, string outFile, Action<IDictionary<string, string?>>? settings = null)
    {
        // The child is this same program launched through taskset, which limits it to the listed
        // cores; "0-3" means the first four.
        var start = StaticProfile.Self(ChildArguments(options, workers, outFile), "taskset", "-c", coreList);
        // The figures come back on standard output, so it must be captured for Finish to find
        // them.
        start.RedirectStandardOutput = true;
        (settings ?? _profile)?.Invoke(start.Environment);

        // Started before the process, so that the wall time includes launching it and the
        // runtime's start-up.
        var clock = Stopwatch.StartNew();
        var child = Process.Start(start) ?? throw new InvalidOperationException("taskset did not start");
        // Read at once: runs started together would otherwise block on full pipes.
        return new Running(child, child.StandardOutput.ReadToEndAsync(), clock, coreList, outFile);
    }

    private static (double Wall, double Cpu, double Content) Finish(Running run)
    {
        using var child = run.Process;
        // Completes when the child closes its output. Waiting for the exit comes after, and only
        // then is the clock read and the exit code valid.
        var output = run.Output.GetAwaiter().GetResult();
        child.WaitForExit();
        var wall = run.Clock.Elapsed.TotalSeconds;
        // Throws with the child's output, since a failed run has no usable figures. Recording the
        // profile relies on this too: getting past Finish means success.
        if (child.ExitCode != 0) throw new InvalidOperationException($"the run on cores {run.Cores} failed ({child.ExitCode}):\n{output}");
        // The last matching line wins, and other output from the child is ignored.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("scaling-run ", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"the run on cores {run.Cores} printed no figures:\n{output}");
        // Splits a line such as "scaling-run cpu=41.2 content=0.8" into named numbers. Each field
        // must be name=number with a decimal point, and both cpu and content must be there, or the
        // lookup throws.
        var fields = line["scaling-run ".Length..].Split(' ').Select(f => f.Split('=')).ToDictionary(f => f[0], f => double.Parse(f[1], CultureInfo.InvariantCulture));
        return (wall, fields["cpu"], fields["content"]);
    }

    private static void PrintFloor(List<Sample> samples, List<FloorSample> floors)
    {
        var one = samples.Where(s => s.Cores == 1).Select(s => s.Cpu).ToArray();
        Console.WriteLine();
        // All ratios in this table are against the one-core run, so without one there is only the
        // hint to print.
        if (one.Length == 0)
        {
            Console.WriteLine("The machine's floor needs the 1-core run: add 1 to --scaling.");
            return;
        }
        var baseCpu = Median(one);
        // Median CPU of the plain runs by core count, to set beside the floor. With a base of 40
        // s, a floor of 44 s gives 1.10 and threads at 48 s give 1.20; the part above the floor
        // comes from sharing one process.
        var threads = samples.GroupBy(s => s.Cores).ToDictionary(g => g.Key, g => Median(g.Select(s => s.Cpu)));
        Console.WriteLine("The machine's floor: n one-core runs of the same whole run at once, each pinned to a core of its own, " +
                          "nothing shared between them; CPU of each (median) against the 1-core run.");
        Console.WriteLine("| Cores | CPU s of each | Floor: CPU / 1-core CPU | Threads in one process: CPU / 1-core CPU |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var g in floors.GroupBy(f => f.Cores).OrderBy(g => g.Key))
        {
            var cpu = Median(g.Select(f => f.Cpu));
            var ours = threads.TryGetValue(g.Key, out var t) ? (t / baseCpu).ToString("F2", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine(FormattableString.Invariant($"| {g.Key} | {cpu:F1} | {cpu / baseCpu:F2} | {ours} |"));
        }
    }

    private static void PrintBeside(List<BesideSample> besides)
    {
        Console.WriteLine();
        if (besides.Count == 0)
        {
            Console.WriteLine($"Side by side needs a core count from 2 to {Environment.ProcessorCount - 1} in --scaling (one core is the 1-core run's).");
            return;
        }
        Console.WriteLine("Side by side: a 1-core run on the last core while n-core runs play one after another on the first n; " +
                          "the median n-core CPU of each round against that round's 1-core CPU, then the median over the rounds.");
        Console.WriteLine("| Cores | 1-core CPU s | n-core CPU s | CPU / 1-core CPU | Rounds' ratios |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var g in besides.GroupBy(b => b.Cores).OrderBy(g => g.Key))
        {
            // The ratio is taken within each round, where both sides met the same conditions.
            // Rounds of 44 against 40 s and 55 against 50 s both give 1.10, though the machine had
            // slowed by a quarter.
            var ratios = g.Select(b => Median(b.ManyCpus) / b.OneCpu).ToArray();
            // Each column is a median of its own, so the ratio shown need not equal the quotient
            // of the two CPU columns beside it.
            Console.WriteLine(FormattableString.Invariant(
                $"| {g.Key} | {Median(g.Select(b => b.OneCpu)):F1} | {Median(g.Select(b => Median(b.ManyCpus))):F1} | {Median(ratios):F2} | {string.Join(" / ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))} |"));
        }
    }

    /// <summary>
    /// Repeats the options that shape the run, so that all children play the same battles and only
    /// workers and output file differ. An option that changes results must be passed on here too,
    /// or the children fall back to its default.
    /// </summary>
    private static IEnumerable<string> ChildArguments(Options o, int cores, string outFile)
    {
        string I(double v) => v.ToString("0", CultureInfo.InvariantCulture);
        string[] common = ["--hero", I(o.Hero), "--seeds", I(o.Seeds), "--beans", I(o.Beans), "--limit", I(o.Limit),
            "--levels", $"{o.First}-{o.Last}", "--retries", I(o.Retries), "--content", o.Content];
        foreach (var a in common) yield return a;
        if (!o.Economy) yield return "--no-economy";
        if (!o.ArtCache) yield return "--no-art-cache";
        yield return "--workers";
        yield return I(cores);
        yield return "--out";
        yield return outFile;
        yield return "--scaling-run";
    }

    // The report but for the lines that carry the run's timing, its worker count and command line.
    private static string Untimed(string report) =>
        string.Join('\n', report.Split('\n').Where(l => !l.Contains("wall clock", StringComparison.Ordinal) && !l.StartsWith("dotnet run", StringComparison.Ordinal)));

    /// <summary>
    /// Takes the first number of the Linux load file, the one-minute average: "0.52 0.58 0.59 1/389
    /// 4242" gives 0.52. The figure is only shown for information, so an unreadable or missing file
    /// yields NaN instead of stopping the measurement.
    /// </summary>
    private static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    private static double Median(IEnumerable<double> values) => values.Median();
}

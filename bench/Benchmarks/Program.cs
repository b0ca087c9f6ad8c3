/*
 * Command-line entry point that runs either one quick figure or BenchmarkDotNet. Main splits the
 * arguments at the first "--", builds a root command whose action starts BenchmarkDotNet, and adds
 * one subcommand for each entry of Figures. A new quick figure therefore needs only a new entry in
 * that table.
 */
using System.CommandLine;
using BenchmarkDotNet.Running;
using Emberfist.Cli;

namespace Emberfist.Benchmarks;

public static class Program
{
    /// <summary>The quick figures, each a command of its own; without one, BenchmarkDotNet runs the benchmarks --filter picks.</summary>
    private static readonly (string Name, string Description, Action Run)[] Figures =
    [
        ("battle", "The busy-battle figures: logic, draw-list time and bytes allocated per frame; then home and map.", () => BattleFigures.Run()),
        ("curve", "Logic time by the number of live shots, in 30 s.", () => CurveFigures.Run()),
        ("allocs", "What a warm busy battle still allocates, by type, over 200,000 frames.", () => AllocationSources.Run()),
        ("memory", "The managed heap after the start-up content build, and how much of it is pixels.", MemoryFigures.Run),
        ("replay", "What recording costs a battle frame, and a seek to the end of a three-minute battle.", () => ReplayFigures.Run()),
        ("startup", "What start-up makes: tables, art, sound and font times, and the atlas bytes.", () => StartupFigures.Run()),
    ];

    public static int Main(string[] args)
    {
        // What follows "--" goes to BenchmarkDotNet as it is (--job short, --list flat, ...).
        var split = Array.IndexOf(args, "--");
        // For "--filter *Shot* -- --job short" the split is 2: own keeps the first two arguments
        // and passed gets "--job short". Without "--", own is everything and passed is empty.
        var own = split < 0 ? args : args[..split];
        var passed = split < 0 ? [] : args[(split + 1)..];

        var filter = new Option<string[]>("--filter")
        {
            HelpName = "PATTERN",
            Description = "The BenchmarkDotNet benchmarks to run, by glob over their full names ('*' for all, '*StoreBenchmark*'); "
                + "without one BenchmarkDotNet asks. Arguments after -- go to BenchmarkDotNet as they are.",
            AllowMultipleArgumentsPerToken = true,
        };
        var root = new RootCommand("The game's figures (docs/FIGURES.md): a quick one by its command, or BenchmarkDotNet's benchmarks.") { filter };
        root.SetAction(line =>
        {
            var patterns = line.GetValue(filter) ?? [];
            string[] filters = patterns.Length > 0 ? ["--filter", .. patterns] : [];
            // The patterns come first and the passed arguments after them. Only this action reads
            // passed, so what follows "--" has no effect on a quick figure.
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run([.. filters, .. passed]);
        });
        // The subcommands must be in place before the parse below, or their names would not be
        // recognised.
        foreach (var (name, description, run) in Figures)
        {
            var command = new Command(name, description);
            command.SetAction(_ => run());
            root.Subcommands.Add(command);
        }
        // A null from Parse, which the other tools take as leave to carry on, becomes exit code 0
        // here.
        return ToolCommand.Parse(root, own, out _) ?? 0;
    }
}

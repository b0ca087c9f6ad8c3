/*
 * Runs the built command-line programs as child processes and checks exit code, both output
 * streams and files left behind. Both theories go through Run, which maps a project folder to its
 * assembly, starts it in a fresh sandbox and returns the finished process with the list of what it
 * wrote. A good --help answers on standard output alone, a refused argument on standard error
 * alone.
 */
namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// Every tool and bench program prints its options for --help and refuses a wrong argument with exit code 2 and
/// one line, before it writes anything: each runs in a sandbox that must stay empty.
/// </summary>
public sealed class ToolCommandLineTests
{
    /// <summary>
    /// Keyed by project folder, the same string the theory rows pass as tool. A row for a program
    /// not listed here fails on the lookup in Run, so add the entry along with its rows.
    /// </summary>
    private static readonly Dictionary<string, string> Assemblies = new()
    {
        ["tools/Balance"] = "emberfist-balance.dll",
        ["tools/Soak"] = "emberfist-soak.dll",
        ["tools/Icon"] = "emberfist-icon.dll",
        ["tools/FontSheet"] = "emberfist-font-sheet.dll",
        ["bench/RawBaseline"] = "raw-baseline.dll",
        ["bench/EmptyWindow"] = "empty-window.dll",
        ["bench/Benchmarks"] = "Emberfist.Benchmarks.dll",
    };

    /// <summary>
    /// The strings are looked for as plain text in the help, placeholders included, so renaming
    /// &lt;N&gt; in a program's help breaks its row as surely as removing the option.
    /// </summary>
    [Theory]
    [InlineData("tools/Balance", new[] { "--hero <N>", "--seeds <N>", "--levels <A-B>", "--workers <N>", "--content <DIR>", "--out <FILE>", "--no-jit-profile", "--scaling <L>", "--floor", "--beside", "--passes <N>" })]
    [InlineData("tools/Soak", new[] { "<MINUTES>", "--out <FILE>" })]
    [InlineData("tools/Icon", new[] { "<FOLDER>" })]
    [InlineData("tools/FontSheet", new[] { "<FILE>", "--size <PIXELS>", "--chars <TEXT>", "--width <PIXELS>" })]
    [InlineData("bench/RawBaseline", new[] { "--frames <N>", "--empty", "--texture <N>", "--replay <DIR>", "--warmup <N>", "--screenshot <PATH>", "--tune-heap", "--no-heap-tuning" })]
    [InlineData("bench/EmptyWindow", new[] { "<FRAMES>" })]
    [InlineData("bench/Benchmarks", new[] { "--filter <PATTERN>", "battle", "curve", "allocs", "memory", "startup" })]
    public void Help_lists_the_options_and_exits_0(string tool, string[] options)
    {
        var (run, written) = Run(tool, "--help");

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var option in options.Append("--help")) Assert.Contains(option, run.Output);
        Assert.Equal("", run.Error);
        Assert.Empty(written);
    }

    /// <summary>
    /// The third value is a fragment the error line must contain. Rows with an empty array leave
    /// out a required argument. Rows such as "--out --help" pin down that an option name is not
    /// swallowed as a value: the run must end with 2 and an empty standard output, not print the
    /// help.
    /// </summary>
    [Theory]
    [InlineData("tools/Balance", new[] { "--bogus" }, "'--bogus'")]
    [InlineData("tools/Balance", new[] { "--seeds", "0" }, "--seeds needs a whole number of at least 1")]
    [InlineData("tools/Balance", new[] { "--levels", "3-80" }, "--levels wants A-B within 1-60")]
    [InlineData("tools/Balance", new[] { "--scaling", "1,x" }, "--scaling wants core counts")]
    [InlineData("tools/Balance", new[] { "--out", "--help" }, "--out needs a value, not '--help'")]
    [InlineData("tools/Soak", new[] { "--bogus" }, "Unrecognized option '--bogus'")]
    [InlineData("tools/Soak", new string[0], "MINUTES")]
    [InlineData("tools/Soak", new[] { "0.001", "--out", "--version" }, "--out needs a value, not '--version'")]
    [InlineData("tools/Icon", new[] { "--bogus" }, "Unrecognized option '--bogus'")]
    [InlineData("tools/Icon", new string[0], "FOLDER")]
    [InlineData("tools/Icon", new[] { "icons", "more" }, "'more'")]
    [InlineData("tools/FontSheet", new[] { "--bogus" }, "Unrecognized option '--bogus'")]
    [InlineData("tools/FontSheet", new string[0], "FILE")]
    [InlineData("tools/FontSheet", new[] { "sheet.png", "--size", "20" }, "--size 20 is not a baked size")]
    [InlineData("tools/FontSheet", new[] { "sheet.png", "--width", "10" }, "--width")]
    [InlineData("bench/RawBaseline", new[] { "--bogus" }, "'--bogus'")]
    [InlineData("bench/RawBaseline", new[] { "--frames", "many" }, "--frames needs a whole number of at least 1")]
    [InlineData("bench/RawBaseline", new[] { "--replay", "--empty" }, "--replay needs a value, not '--empty'")]
    [InlineData("bench/EmptyWindow", new[] { "--bogus" }, "Unrecognized option '--bogus'")]
    [InlineData("bench/EmptyWindow", new[] { "0" }, "FRAMES needs a whole number of at least 1")]
    [InlineData("bench/Benchmarks", new[] { "--bogus" }, "'--bogus'")]
    [InlineData("bench/Benchmarks", new[] { "bogus" }, "'bogus'")]
    [InlineData("bench/Benchmarks", new[] { "battle", "extra" }, "'extra'")]
    public void A_wrong_argument_exits_2_in_one_line_and_writes_nothing(string tool, string[] args, string said)
    {
        var (run, written) = Run(tool, args);

        Assert.True(run.ExitCode == 2, run.ToString());
        // Exactly one line is allowed, so a stack trace or a usage text printed after the message
        // fails here. That line must also point the user to --help.
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(said, line);
        Assert.Contains("--help", line);
        Assert.Equal("", run.Output);
        Assert.Empty(written);
    }

    // The run, and what it wrote: into its sandbox, or the balance report, which the tool finds in the repo.
    private static (Finished Run, string[] Written) Run(string tool, params string[] args)
    {
        var dll = BuiltProgram.Dll(tool, Assemblies[tool]) ?? throw new InvalidOperationException($"{tool} did not build");
        // The balance report lies in the repo, outside the sandbox, so Written cannot see it; its
        // write time is compared instead. For a missing file FileInfo gives a fixed date in 1601,
        // so a report created by the run counts as a change too.
        var report = new FileInfo(Path.Combine(BuiltProgram.RepoRoot!, "docs", "BALANCE.md"));
        var reportWritten = report.LastWriteTimeUtc;
        using var box = new Sandbox();
        var run = BuiltProgram.Run(dll, args, box.Work, box.Environment);
        // FileInfo keeps the times it read first. Without the refresh the comparison below would
        // see the old value and never notice a write.
        report.Refresh();
        // The array is filled before the sandbox is disposed on return, so callers can inspect the
        // names after the folder is gone. The report's full path is added only if its time
        // changed; otherwise an empty list is, and Assert.Empty can pass.
        return (run, [.. box.Written(), .. report.LastWriteTimeUtc != reportWritten ? [report.FullName] : Array.Empty<string>()]);
    }
}

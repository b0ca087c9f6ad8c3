using Emberfist.Engine.Host;

namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// The built game crashing on each of its threads (through its crash-test switch): a report beside the logs, its own
/// exit code, and the next start's notice once.
/// </summary>
public sealed class CrashReportTests
{
    private static string Game() => BuiltProgram.Dll("src/Desktop", "emberfist.dll") ?? throw new InvalidOperationException("the desktop did not build");

    private static string Logs(Sandbox box) => Path.Combine(box.Environment["HOME"], ".local", "state", "emberfist", "logs");

    [Theory]
    [InlineData("main", "the main loop", "Where: scene 2 (Home)")]
    [InlineData("routine", "a routine", "Where: scene 2 (Home)")]
    [InlineData("worker", "the content worker", "Where: starting")]
    [InlineData("painter", "a painting thread", "Thread: art painter")]
    public void An_exception_on_any_thread_leaves_a_report_and_exit_5_and_the_next_start_says_so_once(string place, string fault, string where)
    {
        var why = DisplayCheck.FindProblem();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var box = new Sandbox();
        var crashed = BuiltProgram.Run(Game(), ["--no-sound", "--scene", "2", "--frames", "3000", "--crash-test", place], box.Work, box.Environment);

        Assert.True(crashed.ExitCode == CrashReports.ExitCode, crashed.ToString());
        var report = Assert.Single(Directory.GetFiles(Logs(box), "crash-*.txt"));
        Assert.Contains($"Emberfist crashed; a report was saved at {report}.", crashed.Error);
        var text = File.ReadAllText(report);
        Assert.Contains($"Crash test on {fault}.", text);
        Assert.Contains(where, text);
        Assert.Contains("closed unexpectedly at", text);
        Assert.Contains("Last log lines:", text);
        Assert.Contains("GL renderer", text);

        var next = BuiltProgram.Run(Game(), ["--no-sound", "--scene", "2", "--frames", "5"], box.Work, box.Environment);
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains(CrashReports.Notice(report), next.Output);

        // Told once: the mark the next start reads is gone.
        Assert.False(File.Exists(Path.Combine(Logs(box), "crash-unseen")));
        Assert.Equal(2, Directory.GetFiles(Logs(box), "emberfist-*.log").Length);
    }

    // A fault in native code (a driver, a library) is beyond any handler: the log's lines are on disk as written.
    [Theory]
    [InlineData("segv", 139)]
    [InlineData("abort", 134)]
    public void A_fatal_signal_from_native_code_leaves_the_logs_last_lines(string place, int exitCode)
    {
        var why = DisplayCheck.FindProblem();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Skipped by design: Unix signals.");
        using var box = new Sandbox();
        var run = BuiltProgram.Run(Game(), ["--no-sound", "--scene", "2", "--frames", "3000", "--crash-test", place], box.Work, box.Environment);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Logs(box), "emberfist-*.log")));
        Assert.Contains("GL renderer", log);
        Assert.Contains(" scene 2\n", log);
        Assert.EndsWith(" Crash test: a native fault now.\n", log);
    }

    [Fact]
    public void A_crash_in_a_battle_leaves_the_battles_replay_beside_the_report_and_it_verifies()
    {
        var why = DisplayCheck.FindProblem();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var box = new Sandbox();
        var crashed = BuiltProgram.Run(Game(), ["--no-sound", "--scene", "5", "--frames", "3000", "--crash-test", "main"], box.Work, box.Environment);

        Assert.True(crashed.ExitCode == CrashReports.ExitCode, crashed.ToString());
        var report = Assert.Single(Directory.GetFiles(Logs(box), "crash-*.txt"));
        var replay = Assert.Single(Directory.GetFiles(Logs(box), "crash-*.efr"));
        Assert.Contains($"Replay: {Path.GetFileName(replay)}", File.ReadAllText(report));

        var verified = BuiltProgram.Run(Game(), ["--replay", replay, "--verify"], box.Work, box.Environment);
        Assert.True(verified.ExitCode == 0, verified.ToString());
        Assert.Contains("The replay matches its checksums", verified.Output);
    }
}

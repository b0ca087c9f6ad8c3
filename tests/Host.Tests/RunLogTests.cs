/*
 * Exercises the log folder, the log file and the crash reports on real files. RunLog opens a file
 * named after the start time it is given and also keeps recent lines in memory; CrashReports uses
 * that log when it writes a report into the same folder. Each test works below a temporary folder
 * of its own, which Dispose deletes with everything in it. Logs are declared with using, so they
 * are closed before that happens.
 */
using Emberfist.Engine.Host;
using Emberfist.Engine.Platform;

namespace Emberfist.Host.Tests;

public sealed class RunLogTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("emberfist-log-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Null, empty and relative values all fall back to the folder under the home directory. The
    /// macOS and Windows rows set the variable too, to show that it has no effect there.
    /// </summary>
    [Theory]
    [InlineData("unix", "/state", "/state/emberfist/logs")]
    [InlineData("unix", null, "/home/p/.local/state/emberfist/logs")]
    [InlineData("unix", "", "/home/p/.local/state/emberfist/logs")]
    // A relative path in the variable is invalid and ignored.
    [InlineData("unix", "state", "/home/p/.local/state/emberfist/logs")]
    [InlineData("macos", "/state", "/home/p/Library/Logs/emberfist")]
    [InlineData("windows", "/state", "/appdata/emberfist/logs")]
    public void The_folder_follows_the_platforms_rule(string system, string? stateHome, string expected)
    {
        // The variable lookup, home, system name and app data folder are all passed in, so each
        // platform's rule can be checked on any machine.
        var folder = RunLog.FolderFor(name => name == "XDG_STATE_HOME" ? stateHome : null, "/home/p", system, "/appdata");

        Assert.Equal(expected, folder.Replace('\\', '/'));
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_written_and_the_tee_keeps_the_console_whole()
    {
        var folder = Path.Combine(_root, "state", "emberfist", "logs");
        using var log = RunLog.Start(folder, new DateTime(2027, 1, 3, 21, 0, 0));
        var console = new StringWriter();
        var tee = log.Tee(console);

        // The first piece has no line end, so the tee must hold it back and log it joined with the
        // next, while the console gets the text unchanged.
        tee.Write("Profile: Coin ");
        tee.WriteLine("is outside 0..10; using 10.");
        tee.WriteLine("scene 5");

        Assert.Equal("Profile: Coin is outside 0..10; using 10." + Environment.NewLine + "scene 5" + Environment.NewLine, console.ToString());
        // Read while the log is still open: nothing waits in a buffer of ours for a clean exit.
        using var reader = new StreamReader(new FileStream(log.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // The reader shares the file for writing because the log still has it open; Windows would
        // refuse the open otherwise.
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Something stands ahead of the text on each logged line, so only the end is compared.
        Assert.EndsWith(" Profile: Coin is outside 0..10; using 10.", lines[0]);
        Assert.EndsWith(" scene 5", lines[1]);
        Assert.Equal(2, log.LastLines().Length);
    }

    [Fact]
    public void The_folder_keeps_the_last_ten_logs_and_a_log_stops_at_its_cap()
    {
        var folder = Path.Combine(_root, "logs");
        // Starts at seconds 0 to 13 make 14 logs. The newest ten are seconds 4 to 13, so the
        // oldest one left ends in 210004.
        for (var i = 0; i < 14; i++)
        {
            using var one = RunLog.Start(folder, new DateTime(2027, 1, 3, 21, 0, i));
            one.Write("start " + i);
        }
        var kept = Directory.GetFiles(folder, "emberfist-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(RunLog.Keep, kept.Length);
        Assert.Equal("emberfist-20270103-210004.log", kept[0]);

        using var log = RunLog.Start(folder, new DateTime(2027, 1, 3, 22, 0, 0), cap: 1000);
        // 100 lines of over 50 characters make more than 5000, far past the cap of 1000.
        for (var i = 0; i < 100; i++) log.Write(new string('x', 50) + i);
        // Closed by hand so that ReadAllText can open the file on Windows too. The using closes it
        // again at the end, so Dispose must bear a second call.
        log.Dispose();
        var text = File.ReadAllText(log.FilePath!);
        // Leaves 200 characters above the cap for the closing notice.
        Assert.True(text.Length < 1200, $"{text.Length} characters");
        Assert.Contains("the log stops here", text);
        // The crash report's tail still has the latest.
        Assert.EndsWith(new string('x', 50) + 99, log.LastLines()[^1]);
        // Two starts in one second each get a file.
        using var again = RunLog.Start(folder, new DateTime(2027, 1, 3, 22, 0, 0));
        Assert.EndsWith("-2.log", again.FilePath);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_file_and_the_game_goes_on()
    {
        var blocked = Path.Combine(_root, "file");
        // A plain file stands where the parent folder would have to be, so creating the folder
        // fails.
        File.WriteAllText(blocked, "");

        using var log = RunLog.Start(Path.Combine(blocked, "logs"), DateTime.Now);
        log.Write("still here");

        // Without a file the lines are still kept in memory, so a crash could still quote them.
        Assert.Null(log.FilePath);
        Assert.EndsWith("still here", log.LastLines()[0]);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Folders_made_for_the_log_are_0700_and_the_log_0600()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Skipped by design: Windows has no Unix modes.");
        var folder = Path.Combine(_root, "state", "emberfist", "logs");

        using var log = RunLog.Start(folder, DateTime.Now);

        // The parents made on the way are checked too, not just the last folder.
        foreach (var made in new[] { Path.Combine(_root, "state"), Path.Combine(_root, "state", "emberfist"), folder })
            Assert.Equal(PrivateFiles.OwnerOnlyFolder, File.GetUnixFileMode(made));
        Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(log.FilePath!));
        // A folder that was there already keeps its mode.
        Assert.NotEqual(PrivateFiles.OwnerOnlyFolder, File.GetUnixFileMode(Path.GetTempPath()));
    }

    [Fact]
    public void A_crash_report_holds_the_exception_where_the_game_was_and_the_last_lines_and_the_next_start_takes_it_once()
    {
        var folder = Path.Combine(_root, "logs");
        using var log = RunLog.Start(folder, DateTime.Now);
        log.Write("scene 5");
        // Where is filled in before any crash, so the report can quote it without asking the game
        // at that moment.
        var crashes = new CrashReports(log, "1.2.3") { Where = "scene 5 (Battle), level 7, hero 2" };

        Exception thrown;
        try
        {
            // Thrown and caught, not just created, because an exception only gets its stack trace
            // when thrown.
            throw new InvalidDataException("a broken frame");
        }
        catch (InvalidDataException e)
        {
            thrown = e;
        }
        Assert.True(crashes.Record(thrown, "the main thread"));
        // A second crash also returns true but writes nothing: the one report keeps the first
        // exception, which the checks below confirm.
        Assert.True(crashes.Record(new InvalidOperationException("while crashing"), "another"));

        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        Assert.Equal(report, crashes.ReportPath);
        var text = File.ReadAllText(report);
        Assert.Contains("Emberfist 1.2.3 closed unexpectedly", text);
        Assert.Contains("Where: scene 5 (Battle), level 7, hero 2", text);
        Assert.Contains("System.IO.InvalidDataException: a broken frame", text);
        Assert.Contains(" scene 5", text);
        Assert.DoesNotContain("while crashing", text);
        if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(report));

        Assert.Equal(report, CrashReports.TakeUnseen(folder));
        // The first call marks the report as seen, so the next start does not bring it up again.
        Assert.Null(CrashReports.TakeUnseen(folder));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_in_a_battle_leaves_its_replay_beside_the_report_and_a_failing_attachment_costs_nothing(bool failing)
    {
        var folder = Path.Combine(_root, "logs");
        using var log = RunLog.Start(folder, DateTime.Now);
        var crashes = new CrashReports(log, "1.2.3")
        {
            Attachment = () => failing ? throw new InvalidOperationException("no battle") : (".efr", [1, 2, 3]),
        };

        // The failing case also proves that Record catches what the attachment throws; otherwise
        // the exception would end the test here.
        crashes.Record(new InvalidDataException("a broken frame"), "the main thread");

        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains("a broken frame", text);
        if (failing)
        {
            // Neither an empty replay file nor a mention of one may be left behind.
            Assert.Empty(Directory.GetFiles(folder, "crash-*.efr"));
            Assert.DoesNotContain("Replay:", text);
            return;
        }
        var replay = Assert.Single(Directory.GetFiles(folder, "crash-*.efr"));
        // Report and replay share a base name, and the extension comes from the attachment, so the
        // two can be matched by name.
        Assert.Equal(Path.ChangeExtension(report, ".efr"), replay);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(replay));
        Assert.Contains($"Replay: {Path.GetFileName(replay)}, beside this report", text);
        if (!OperatingSystem.IsWindows()) Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(replay));
    }
}

using System.Diagnostics;
using Emberfist.Engine.Host;
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Window;

/// <summary>
/// The real executable in a real window, driven by real X events from xdotool: the first session by keyboard alone
/// (the bot fights the battle through the same keys), and clicks whose press and release come 1 ms apart. Screens
/// are followed by the game's own log ("scene N") and the profile is read afterwards.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealWindowTests
{
    private static string? Missing()
    {
        if (DisplayCheck.FindProblem() is { } problem) return problem;
        if (Which("xdotool") is null) return "xdotool is not installed";
        if (Game() is null) return "the desktop build is not there";
        return null;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    internal static string? Game() => Programs.BuiltProgram.Dll("src/Desktop", "emberfist.dll");

    private sealed class Run : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();
        public readonly string Data = Directory.CreateTempSubdirectory("emberfist-xdo-").FullName;
        public string Window = "";

        public Run(params string[] args)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(Game()!);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["XDG_DATA_HOME"] = Data;
            start.Environment["HOME"] = Data;
            _process = Process.Start(start)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            // By our process, not by title: another test's window may be called the same.
            var pid = _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Until(() => _process.HasExited || (Window = Xdo("search", "--pid", pid, "--name", "^Emberfist$").Trim().Split('\n')[0]).Length > 0, 30, "a window");
            // A shared machine's X server can go away under a run; that is the machine's fault, not the game's.
            _process.WaitForExit(TimeSpan.FromMilliseconds(200));
            Assert.SkipWhen(Window.Length == 0 && Lines.Any(l => l.StartsWith("No display", StringComparison.Ordinal)), "Skipped: the X server stopped answering");
            if (Window.Length == 0) throw new InvalidOperationException("the game ended before its window showed: " + string.Join(" | ", Lines));
            Xdo("windowfocus", "--sync", Window);
        }

        public string[] Lines { get { lock (_lines) return [.. _lines]; } }

        public bool Saw(string line) => Lines.Contains(line);

        public void Until(Func<bool> done, double seconds, string what)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no {what} within {seconds} s; log: {string.Join(" | ", Lines.TakeLast(8))}");
                Thread.Sleep(100);
            }
        }

        /// <summary>
        /// Presses the key until the game shows it took it (<paramref name="taken"/>: the log line a screen change
        /// starts with, or what the press changes), then waits for what it leads to however long the machine needs.
        /// The key is pressed again only when nothing shows the press was taken within a few seconds: a lost press.
        /// </summary>
        public void PressUntil(string key, Func<bool> taken, Func<bool> done, string what, double seconds = 120)
        {
            var sw = Stopwatch.StartNew();
            var presses = 0;
            while (!taken() && !done())
            {
                if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no {what} within {seconds} s and {presses} presses of {key}; log: {string.Join(" | ", Lines.TakeLast(8))}");
                Key(key, 0);
                presses++;
                var wait = Stopwatch.StartNew();
                while (!taken() && !done() && wait.Elapsed.TotalSeconds < 5) Thread.Sleep(100);
            }
            Until(done, Math.Max(10, seconds - sw.Elapsed.TotalSeconds), what);
        }

        public void Key(string key, int settleMs = 400)
        {
            Xdo("key", "--clearmodifiers", key);
            Thread.Sleep(settleMs);
        }

        public bool Exited(double seconds) => _process.WaitForExit(TimeSpan.FromSeconds(seconds));

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    [Fact]
    public void First_session_by_keys_in_the_real_window()
    {
        var why = Missing();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var run = new Run("--no-sound", "--scene", "0", "--autoplay");
        run.Until(() => run.Saw("scene 0"), 20, "consent screen");
        // A press is taken when the screen change it starts says so in the log; the screen shows with its "scene N".
        run.PressUntil("Return", () => run.Saw("scene 1"), () => run.Saw("scene 1"), "loading");
        run.Until(() => run.Saw("scene 2"), 30, "home");
        // The first day's claim, then the calendar closed, then play.
        run.PressUntil("Return", () => ProfileInt(run, "AmountGotDaily") == 1, () => ProfileInt(run, "AmountGotDaily") == 1, "the daily claim");
        Thread.Sleep(800);
        run.Key("Escape", 800);
        run.PressUntil("Return", () => run.Saw("loading scene 4"), () => run.Saw("scene 4"), "map");
        Thread.Sleep(2000);
        run.PressUntil("Return", () => run.Saw("loading scene 5"), () => run.Saw("scene 5"), "battle");

        // The bot fights (through the player's inputs); the win is in the profile.
        run.Until(() => ProfileLevel(run) >= 2, 180, "won battle");
        // A house ad may come with the result: Esc closes it (the result panel has no Esc of its own). Then down and
        // left to Home, then the exit question, Y.
        for (var i = 0; i < 8 && !run.Lines.Any(l => l.StartsWith("Interstitial closed", StringComparison.Ordinal)); i++) run.Key("Escape", 1500);
        run.Key("Down");
        run.Key("Left");
        run.Key("Return");
        // A house ad may stand between the battle and home: Esc closes it, as its button says.
        for (var i = 0; i < 10 && run.Lines.Count(l => l == "scene 2") < 2; i++)
        {
            Thread.Sleep(3000);
            if (run.Lines.Count(l => l == "scene 2") < 2) run.Key("Escape");
        }
        run.Until(() => run.Lines.Count(l => l == "scene 2") >= 2, 30, "home again");
        Thread.Sleep(2500);
        run.Key("Escape", 800);
        // The question opens on staying: leaving takes Y.
        run.Key("y");
        Assert.True(run.Exited(15), "the game quits from the exit question");
        Assert.Equal(2, ProfileLevel(run));
        Assert.Equal(1, ProfileInt(run, "AmountGotDaily"));
    }

    [Fact]
    public void Clicks_whose_press_and_release_come_1_ms_apart_all_arrive()
    {
        var why = Missing();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        // The frames drawn while the art loads count too: room for a slow start on a busy machine.
        using var run = new Run("--no-sound", "--scene", "2", "--stats", "--frames", "1500");
        run.Until(() => run.Saw("scene 2"), 30, "home");
        Thread.Sleep(2000);
        // A bare spot on the calendar panel: the presses reach the game and change nothing.
        Xdo("mousemove", "--window", run.Window, "640", "700");
        for (var i = 0; i < 20; i++)
        {
            Xdo("mousedown", "1");
            Thread.Sleep(1);
            Xdo("mouseup", "1");
            Thread.Sleep(120);
        }
        Assert.True(run.Exited(60), "the run ends after its frames");
        Assert.Equal("20 pointer presses", run.Lines.FirstOrDefault(l => l.EndsWith("pointer presses", StringComparison.Ordinal)));
    }

    private static int ProfileLevel(Run run) => ProfileInt(run, "LevelUnlock");

    // Read from a copy, so the running game's own connection is never disturbed.
    private static int ProfileInt(Run run, string key)
    {
        var path = Path.Combine(run.Data, "emberfist", ProfileLocation.FileName);
        if (!File.Exists(path)) return 0;
        var copy = Directory.CreateTempSubdirectory("emberfist-profile-").FullName;
        try
        {
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(path + suffix)) File.Copy(path + suffix, Path.Combine(copy, ProfileLocation.FileName + suffix));
            using var store = SqliteKeyValueStore.Open(Path.Combine(copy, ProfileLocation.FileName), out _);
            return store.GetInt(key);
        }
        catch (Exception e) when (e is IOException or ProfileStoreException or InvalidOperationException)
        {
            return 0;
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}

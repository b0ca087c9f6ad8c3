using System.Diagnostics;
using Emberfist.Engine.Host;
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// The built game as a player starts it, for the exit codes it promises: 1 for an output it cannot write, 2 for a bad
/// option, 3 for broken content, 4 for a second game on a profile held by a game it cannot bring forward (a second
/// start beside a running game brings that one to the front and exits 0). Each run has a throwaway home, profile and cache.
/// </summary>
public sealed class DesktopExitCodeTests
{
    private static string Game() => BuiltProgram.Dll("src/Desktop", "emberfist.dll") ?? throw new InvalidOperationException("the desktop did not build");

    private static string? NoDisplay() => DisplayCheck.FindProblem();

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--window", "10x10" }, "--window needs a size")]
    [InlineData(new[] { "--scene", "99" }, "--scene needs a build index")]
    public void A_bad_option_exits_2_before_the_game_reads_or_writes_anything(string[] args, string said)
    {
        using var box = new Sandbox();

        var run = BuiltProgram.Run(Game(), args, box.Work, box.Environment);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(said, run.Error);
        // No profile, no painted art in the cache: the option failed first.
        Assert.Empty(box.Written());
    }

    // A file stands where the folder should be: refused even as root, which ignores permissions.
    [Theory]
    [InlineData("--screenshot", "taken/shot.png", "Cannot write the screenshot to ")]
    [InlineData("--tour", "taken", "Cannot write the tour's pictures into ")]
    [InlineData("--film", "taken/film", "Cannot write the film's pictures into ")]
    [InlineData("--record-draws", "taken", "Cannot write the recorded draws into ")]
    public void An_output_path_that_cannot_be_written_exits_1_in_one_line_before_any_window(string option, string path, string said)
    {
        using var box = new Sandbox();
        File.WriteAllText(Path.Combine(box.Work, "taken"), "a file, not a folder");

        var run = BuiltProgram.Run(Game(), [option, path, "--no-sound"], box.Work, box.Environment);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith(said + Path.Combine(box.Work, path.Split('/')[0]), line);
        Assert.EndsWith(": a file stands where a folder should be.", line);
    }

    [Fact]
    public void A_start_on_a_profile_another_process_holds_exits_4_in_one_line_without_touching_it()
    {
        using var box = new Sandbox();
        var profile = Path.Combine(box.Data, "emberfist", ProfileLocation.FileName);

        Finished run;
        using (SqliteKeyValueStore.Claim(profile))
            run = BuiltProgram.Run(Game(), ["--no-sound", "--frames", "5"], box.Work, box.Environment);

        Assert.True(run.ExitCode == 4, run.ToString());
        Assert.Equal([$"Emberfist is already running on the profile {profile}; close that game first."], run.ErrorLines);
        Assert.False(File.Exists(profile), "the refused game opened the profile");
    }

    [Fact]
    public void A_second_game_on_the_same_profile_brings_the_first_forward_and_exits_0()
    {
        var why = NoDisplay();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var box = new Sandbox();
        var lines = new List<string>();
        using var first = BuiltProgram.Start(Game(), ["--no-sound", "--scene", "2"], box.Work, box.Environment);
        first.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!first.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60) && !Said(lines, "scene 2")) Thread.Sleep(100);
            Assert.True(Said(lines, "scene 2"), "the first game never showed home: " + string.Join(" | ", Said(lines)));

            var second = BuiltProgram.Run(Game(), ["--no-sound", "--frames", "5"], box.Work, box.Environment);

            // The player wanted the game: the running one comes forward and the second start ends quietly.
            Assert.True(second.ExitCode == 0, second.ToString());
            Assert.Equal("", second.Error);
            Assert.Contains("its window was brought to the front", second.Output);
            var clock2 = Stopwatch.StartNew();
            while (clock2.Elapsed < TimeSpan.FromSeconds(10) && !Said(lines, "A second start asked for the game: its window was brought to the front.")) Thread.Sleep(50);
            Assert.True(Said(lines, "A second start asked for the game: its window was brought to the front."), string.Join(" | ", Said(lines)));
            Assert.False(first.HasExited, "the first game ended when the second one started");

            // A game that dies lets go of the profile with it: the next start plays.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
            var third = BuiltProgram.Run(Game(), ["--no-sound", "--frames", "5"], box.Work, box.Environment);
            Assert.True(third.ExitCode == 0, third.ToString());
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    // Each row breaks one table of an otherwise good copy of the built game.
    [Theory]
    [InlineData("heroes.json", "\"HP\": 600", "\"HP\": -5", "heroes.json: Hero[0].HP: -5 is below 1")]
    [InlineData("bosses.json", null, null, "bosses.json: file not found")]
    public void Broken_content_exits_3_and_says_what_is_broken(string table, string? find, string? replace, string said)
    {
        var why = NoDisplay();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var box = new Sandbox();
        var game = BrokenCopy(box, table, find, replace);

        var shot = Path.Combine(box.Work, "stop.png");
        var run = BuiltProgram.Run(Path.Combine(game, "emberfist.dll"), ["--no-sound", "--screenshot", shot, "--frames", "5"], box.Work, box.Environment);

        Assert.True(run.ExitCode == 3, run.ToString());
        Assert.Contains(run.ErrorLines, l => l.StartsWith("The game's content is broken and it cannot start: ", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
        // Said in the window too, over a Quit button: started from the menu, the window is all a player sees.
        Assert.True(GoldRows(Host.Tests.PngReader.Load(shot)) > 40, "no Quit button in the window");
    }

    [Fact]
    public void The_broken_content_screen_quits_on_Enter_with_exit_3()
    {
        var why = NoDisplay() ?? (File.Exists("/usr/bin/xdotool") ? null : "xdotool is not installed");
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var box = new Sandbox();
        var game = BrokenCopy(box, "bosses.json", null, null);
        using var run = BuiltProgram.Start(Path.Combine(game, "emberfist.dll"), ["--no-sound"], box.Work, box.Environment);
        run.BeginOutputReadLine();
        run.BeginErrorReadLine();
        try
        {
            var pid = run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var clock = Stopwatch.StartNew();
            // Enter again until it takes: the window may be slow to show its first frames, and a fresh copy paints its
            // art first, which takes long while the rest of the suite runs beside it.
            while (!run.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                Xdo("search", "--sync", "--pid", pid, "--name", "^Emberfist$", "key", "--window", "%1", "Return");
                run.WaitForExit(TimeSpan.FromSeconds(1));
            }
            Assert.True(run.HasExited, "the screen did not quit on Enter");
            Assert.Equal(3, run.ExitCode);
        }
        finally
        {
            if (!run.HasExited) run.Kill(entireProcessTree: true);
        }
    }

    private static void Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var xdo = Process.Start(start)!;
        if (!xdo.WaitForExit(TimeSpan.FromSeconds(5))) xdo.Kill();
    }

    // The tables beside the executable are the ones it reads: a copy of the game with one of them broken.
    private static string BrokenCopy(Sandbox box, string table, string? find, string? replace)
    {
        var game = Path.Combine(box.Root, "game");
        var built = Path.GetDirectoryName(Game())!;
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(game, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var path = Path.Combine(game, "Content", table);
        if (find == null) File.Delete(path);
        else
        {
            var text = File.ReadAllText(path);
            Assert.Contains(find, text);
            File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        }
        return game;
    }

    // Rows of the stop screen's gold button face, in a column beside its label.
    private static int GoldRows(Host.Tests.PngReader picture)
    {
        var rows = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            var (r, g, b, _) = picture[640 - 90, y];
            if (r > 200 && g > 150 && b < 140) rows++;
        }
        return rows;
    }

    private static bool Said(List<string> lines, string line)
    {
        lock (lines) return lines.Contains(line);
    }

    private static string[] Said(List<string> lines)
    {
        lock (lines) return [.. lines.TakeLast(8)];
    }
}

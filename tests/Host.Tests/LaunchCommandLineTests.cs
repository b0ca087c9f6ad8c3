/*
 * Pins down what the command line accepts and what it answers. LaunchCommandLine.TryParse turns
 * arguments into LaunchOptions, writes help, version and errors to the writers it is handed, and
 * returns null when the game should start or an exit code when it should not. Tests mostly go
 * through the Parse helper, which fixes the scene range and version and captures both writers. The
 * second class checks that ManualPage.Write builds a troff page from the same kind of
 * System.CommandLine definitions, so the manual and the help list the same options.
 */
using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class LaunchCommandLineTests
{
    /// <summary>
    /// The highest scene index allowed. Messages quote it as "from 0 to 5", and 6 is the first
    /// index refused.
    /// </summary>
    private const int LastScene = 5;

    /// <summary>
    /// Runs the parser with fresh writers and returns everything it produced. A null Exit means the
    /// game should start.
    /// </summary>
    private static (int? Exit, LaunchOptions Options, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = LaunchCommandLine.TryParse(args, new HostOptions(), LastScene, "1.2.3", output, error, out var options);
        return (exit, options, output.ToString(), error.ToString());
    }

    [Fact]
    public void Without_options_the_game_starts_with_the_defaults()
    {
        var (exit, options, _, _) = Parse();

        Assert.Null(exit);
        // Compares by value with a fresh HostOptions, so a host default changed by parsing an
        // empty line would fail here.
        Assert.Equal(new HostOptions(), options.Host);
        Assert.Equal((0, false, false, null), (options.Scene, options.Stats, options.Autoplay, options.Tour));
        Assert.Null(options.Film);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--text-size", "150" }, 150)]
    [InlineData(new[] { "--tour", "shots", "--text-size", "125" }, 125)]
    public void Text_size_is_a_percent_the_setting_offers(string[] args, int? percent)
    {
        var (exit, o, _, _) = Parse(args);
        Assert.Null(exit);
        // Null means the option was not given, which keeps that case apart from an explicit 100.
        Assert.Equal(percent, o.TextSize);
    }

    [Theory]
    [InlineData("DE", "de", null)]
    [InlineData("pt-br", "pt-BR", null)]
    [InlineData("pseudo", "pseudo", null)]
    [InlineData("xx", null, "--language needs one of: en, de, pt-BR, pseudo.")]
    public void Language_takes_a_known_code_in_its_own_spelling(string given, string? code, string? refused)
    {
        // Calls TryParse directly because it also passes the list of language codes, which Parse
        // leaves out. A code matches whatever its case and comes back as the list spells it:
        // "pt-br" gives "pt-BR".
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = LaunchCommandLine.TryParse(["--language", given], new HostOptions(), LastScene, "1.2.3", output, error, out var o,
            ["en", "de", "pt-BR", "pseudo"]);
        // The row's refusal text decides the expected code: without one the game starts (null),
        // with one parsing ends with 2.
        Assert.Equal(refused is null ? null : 2, exit);
        Assert.Equal(code, o.Language);
        if (refused != null) Assert.Contains(refused, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_lands_where_it_belongs()
    {
        var (exit, o, _, _) = Parse("--scene", "3", "--autoplay", "--frames", "40", "--stats", "--no-sound", "--uncapped",
            "--window", "1600x900", "--render-scale", "1.5");

        Assert.Null(exit);
        Assert.Equal((3, true, true), (o.Scene, o.Autoplay, o.Stats));
        var h = o.Host;
        Assert.Equal((1600, 900, 1.5f), (h.WindowWidth, h.WindowHeight, h.RenderScale));
        // --uncapped accounts for two of these, a TargetFps of 0 and VSync off; --no-sound
        // accounts for Audio.
        Assert.Equal((0, false, false), (h.TargetFps, h.VSync, h.Audio));
        // --frames ends the run after 40 frames but does not turn on lockstep, unlike
        // --screenshot.
        Assert.Equal((40, false), (h.ExitAfterFrames, h.Lockstep));
        // The bot holds the pointer.
        Assert.True(h.IgnorePointer);
    }

    /// <summary>
    /// A TargetFps of 0 means no cap. Either option clears CapFromSetting, so the cap it gives
    /// holds over the setting; only with neither does the cap stay 60 with the setting in charge.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps", "144" }, 144, false)]
    [InlineData(new[] { "--uncapped" }, 0, false)]
    [InlineData(new string[0], 60, true)]
    public void Fps_fixes_the_cap_over_the_setting(string[] args, int cap, bool fromSetting)
    {
        var (exit, o, _, _) = Parse(args);

        Assert.Null(exit);
        Assert.Equal((cap, fromSetting), (o.Host.TargetFps, o.Host.CapFromSetting));
    }

    /// <summary>
    /// Without --frames the run lasts 10 frames. An explicit count wins whether it comes before or
    /// after --screenshot, so the default must not depend on argument order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "x.png" }, 10)]
    [InlineData(new[] { "--screenshot", "x.png", "--frames", "120" }, 120)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "x.png" }, 120)]
    public void A_screenshot_runs_lockstep_for_a_set_number_of_frames(string[] args, int frames)
    {
        var (exit, o, _, _) = Parse(args);

        Assert.Null(exit);
        Assert.Equal(("x.png", frames, true), (o.Host.ScreenshotPath, o.Host.ExitAfterFrames, o.Host.Lockstep));
    }

    /// <summary>
    /// As with a screenshot, 10 frames is the default length. HoldAfterFrames stays 0 unless
    /// --hold-after sets it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--record-draws", "d" }, 10, 0)]
    [InlineData(new[] { "--record-draws", "d", "--frames", "900", "--hold-after", "600" }, 900, 600)]
    public void Recording_draws_ends_the_run_after_its_frames(string[] args, int frames, int hold)
    {
        var (exit, o, _, _) = Parse(args);

        Assert.Null(exit);
        Assert.Equal(("d", frames, hold), (o.Host.RecordDrawsPath, o.Host.ExitAfterFrames, o.Host.HoldAfterFrames));
        // Unlike a screenshot, the frame is recorded as it would run: lockstep only when asked.
        Assert.False(o.Host.Lockstep);
    }

    [Fact]
    public void The_tour_runs_fast_silent_and_alone()
    {
        var (exit, o, _, _) = Parse("--tour", "/tmp/shots");

        Assert.Null(exit);
        Assert.Equal("/tmp/shots", o.Tour);
        var h = o.Host;
        // One option changes all five host values; the 0 is TargetFps, meaning no cap.
        Assert.Equal((true, true, 0, false, false), (h.IgnorePointer, h.Lockstep, h.TargetFps, h.VSync, h.Audio));
    }

    /// <summary>
    /// The first row shows the defaults: every 2, from 60, count 900, with no level or hero. The
    /// last row gives 0 for level and hero, which must stay a real value and not turn into null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--film", "/tmp/film" }, 2, 60, 900, null, null)]
    [InlineData(new[] { "--film-hero", "1", "--film", "/tmp/film", "--film-every", "4", "--film-from", "1500", "--film-count", "135", "--film-level", "5" }, 4, 1500, 135, 5, 1)]
    [InlineData(new[] { "--film", "/tmp/film", "--film-from", "0", "--film-level", "0", "--film-hero", "0" }, 2, 0, 900, 0, 0)]
    public void The_film_takes_its_options_and_draws_every_step(string[] args, int every, int from, int count, int? level, int? hero)
    {
        var (exit, o, _, _) = Parse(args);

        Assert.Null(exit);
        Assert.Equal(new FilmOptions("/tmp/film", every, from, count, level, hero), o.Film);
        // Lockstep comes on with --film alone; no row asks for it.
        Assert.True(o.Host.Lockstep);
        Assert.Null(o.Tour);
    }

    /// <summary>
    /// Each row pairs arguments with text the error must contain. Beyond bad numbers, the rows
    /// cover film options given without --film, and a path that begins with a dash: "--tour
    /// --stats" is refused, so a forgotten folder does not swallow the next option. "100x100" is
    /// well formed but still refused, with the same message as a malformed size.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--frames", "many" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--scene", "6" }, "--scene needs a build index from 0 to 5")]
    [InlineData(new[] { "--scene", "-1" }, "--scene needs a build index from 0 to 5")]
    [InlineData(new[] { "--window", "100x100" }, "--window needs a size like 1600x900")]
    [InlineData(new[] { "--window", "1600by900" }, "--window needs a size like 1600x900")]
    [InlineData(new[] { "--window", "-1600x900" }, "--window")]
    [InlineData(new[] { "--render-scale", "5" }, "--render-scale needs a number from 0.25 to 4")]
    [InlineData(new[] { "--render-scale", "0.1" }, "--render-scale needs a number from 0.25 to 4")]
    [InlineData(new[] { "--tour" }, "--tour")]
    [InlineData(new[] { "--screenshot" }, "--screenshot")]
    [InlineData(new[] { "--hold-after", "0" }, "--hold-after needs a whole number above 0")]
    [InlineData(new[] { "--record-draws" }, "--record-draws")]
    [InlineData(new[] { "--stats", "extra" }, "extra")]
    [InlineData(new[] { "--film" }, "--film")]
    [InlineData(new[] { "--film-level", "5" }, "--film-level needs --film DIR")]
    [InlineData(new[] { "--film-every", "4", "--scene", "5" }, "--film-every needs --film DIR")]
    [InlineData(new[] { "--film", "f", "--film-every", "0" }, "--film-every needs a whole number above 0")]
    [InlineData(new[] { "--film", "f", "--film-count", "0" }, "--film-count needs a whole number above 0")]
    [InlineData(new[] { "--film", "f", "--film-from", "-1" }, "--film-from needs a whole number from 0")]
    [InlineData(new[] { "--film", "f", "--film-hero", "one" }, "--film-hero needs a hero id from 0")]
    [InlineData(new[] { "--tour", "--stats" }, "--tour needs a DIR, not '--stats'")]
    [InlineData(new[] { "--screenshot", "--bogus" }, "--screenshot needs a PATH, not '--bogus'")]
    [InlineData(new[] { "--record-draws", "-x" }, "--record-draws needs a DIR, not '-x'")]
    [InlineData(new[] { "--film", "--stats" }, "--film needs a DIR, not '--stats'")]
    [InlineData(new[] { "--text-size", "120" }, "--text-size needs 100, 125 or 150")]
    [InlineData(new[] { "--text-size", "big" }, "--text-size needs 100, 125 or 150")]
    [InlineData(new[] { "--crash-test", "nowhere" }, "--crash-test needs main, routine, worker, painter, segv or abort.")]
    public void A_wrong_option_fails_with_exit_code_2_and_says_which(string[] args, string said)
    {
        var (exit, _, output, error) = Parse(args);

        Assert.Equal(LaunchCommandLine.UsageError, exit);
        Assert.Contains(said, error);
        // The error has to point to the help as well as name the mistake.
        Assert.Contains("--help", error);
        // Errors go to the error writer only, so a script that reads standard output never gets
        // one mixed in.
        Assert.Equal("", output);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (exit, _, output, _) = Parse("--help");

        // Zero and not null: the help was a success, but the game must not start after it.
        Assert.Equal(0, exit);
        // Entries include the value's placeholder, as in "--fps <N>", so a renamed placeholder
        // fails as well as a dropped option.
        foreach (var option in new[]
                 {
                     "--scene <N>", "--autoplay", "--tour <DIR>", "--film <DIR>", "--film-every <N>", "--film-from <N>", "--film-count <N>", "--film-level <N>", "--film-hero <N>", "--screenshot <PATH>", "--record-draws <DIR>", "--frames <N>", "--hold-after <N>", "--lockstep", "--stats",
                     "--no-sound", "--uncapped", "--fps <N>", "--window <WxH>", "--render-scale <X>", "--version", "--help",
                 })
            Assert.Contains(option, output);
    }

    [Fact]
    public void Version_prints_the_game_version()
    {
        var (exit, _, output, _) = Parse("--version");

        Assert.Equal(0, exit);
        // Trim removes the line ending, which differs between platforms. The number is the version
        // string Parse passes in.
        Assert.Equal("Emberfist 1.2.3", output.Trim());
    }
}

/// <summary>
/// Holds the manual page to the option definitions themselves, so the page cannot drift from what
/// the parser takes.
/// </summary>
public class ManualPageTests
{
    [Fact]
    public void The_page_lists_every_option_help_lists_with_its_words()
    {
        // Built directly instead of through TryParse, because the test needs the Command object
        // and its options.
        var line = new LaunchCommandLine(5);
        var page = ManualPage.Write(line.Command, "emberfist", "1.2.3", "a fighting game", "Fight.", [("~/.cache/emberfist", "Art.")]);

        // The troff title line holds the name in capitals, section 6 (games), an empty date, the
        // name with its version, and the manual's title.
        Assert.StartsWith(".TH EMBERFIST 6 \"\" \"emberfist 1.2.3\" \"Games\"\n", page);
        // Hidden options are left out of the comparison.
        foreach (var option in line.Command.Options.Where(o => !o.Hidden))
        {
            // troff may set a bare hyphen as a typographic one, so names need the escaped minus:
            // "--no-sound" becomes "\-\-no\-sound".
            var roff = option.Name.Replace("-", "\\-", StringComparison.Ordinal);
            // \fB is bold, \fI italic and \fR back to roman. A flag takes no value, so no italic
            // placeholder follows its name.
            Assert.Contains($"\\fB{roff}\\fR" + (ManualPage.IsFlag(option) ? "" : $" \\fI{option.HelpName}\\fR"), page);
            Assert.Contains(option.Description!.Replace("-", "\\-", StringComparison.Ordinal), page);
        }
        Assert.Contains(".I ~/.cache/emberfist\nArt.\n", page);
    }

    [Fact]
    public void Text_that_troff_would_read_as_requests_stays_text()
    {
        // The description holds two hazards: a leading dot, which troff reads as a request, and a
        // backslash, which starts an escape.
        var root = new System.CommandLine.RootCommand { new System.CommandLine.Option<bool>("--dot") { Description = ".starts with a dot, has a \\ in it" } };
        var page = ManualPage.Write(root, "x", "1", "s", "'quoted", []);

        // \& prints nothing but moves the dot off the start of the line; \e prints a backslash.
        Assert.Contains("\n\\&.starts with a dot, has a \\e in it\n", page);
        // A leading apostrophe also marks a request, and this one comes from the page's own text,
        // so that must be escaped just like option descriptions.
        Assert.Contains("\n\\&'quoted\n", page);
    }
}

/*
 * Starts the built game against broken, missing or unusual X displays and checks how it ends. The
 * failure cases build a set of environment changes, pass it to Start, which runs the game under a
 * time limit, and hand the result to EndsInOneLine. The last two tests expect success instead:
 * repeated starts on a resetting server, and a second start that must bring back a minimised
 * window. Cases the shared display cannot show run on an OwnXServer.
 */
using System.Diagnostics;
using Emberfist.Engine.Host;

namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// The built game started where no window can be made: each case ends in one line for the player and exit code 1,
/// quickly, instead of a crash inside the window library. Each needs an X server to show its case on.
/// </summary>
public sealed class WindowStartTests
{
    private static string Game() => BuiltProgram.Dll("src/Desktop", "emberfist.dll") ?? throw new InvalidOperationException("the desktop did not build");

    /// <summary>
    /// Skips the calling test when the display check finds a problem. Tests with a server of their
    /// own call it for that skip alone and ignore the returned name.
    /// </summary>
    private static string SharedDisplay()
    {
        var why = DisplayCheck.FindProblem();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        return Environment.GetEnvironmentVariable("DISPLAY")!;
    }

    /// <summary>
    /// In env a null value means the variable must be absent from the game's environment, not
    /// empty. Such names go to the runner as unset; the others are laid over the sandbox's
    /// variables.
    /// </summary>
    private static Finished Start(Sandbox box, IReadOnlyDictionary<string, string?> env)
    {
        var environment = new Dictionary<string, string>(box.Environment);
        var clock = Stopwatch.StartNew();
        var unset = env.Where(e => e.Value == null).Select(e => e.Key).ToArray();
        foreach (var (name, value) in env) if (value != null) environment[name] = value;
        var run = BuiltProgram.Run(Game(), ["--no-sound", "--frames", "5"], box.Work, environment, unset: unset);
        clock.Stop();
        // The runtime's own start is in this, and on a loaded machine it alone can take seconds; the failing check
        // itself takes a few milliseconds. The bound catches a start that hangs or waits on a window.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"took {clock.ElapsedMilliseconds} ms: {run}");
        return run;
    }

    /// <summary>
    /// Every fragment must stand in the same single error line, so a message spread over two lines
    /// fails even if all the words are there.
    /// </summary>
    private static void EndsInOneLine(Finished run, params string[] said)
    {
        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        foreach (var s in said) Assert.Contains(s, line);
        // Advice for a player: nothing to run from a source tree.
        Assert.DoesNotContain("dotnet", line);
        Assert.DoesNotContain("xvfb-run", line);
    }

    /// <summary>
    /// The rows are static text, while the display and the sandbox path are known only during the
    /// test. So the second column is a small notation: assignments parted by spaces, nothing after
    /// "=" to unset a variable, and &lt;display&gt; and &lt;broken&gt; as placeholders. The third
    /// column lists the required fragments, parted by "|". A value can therefore hold no space, and
    /// a fragment no "|".
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // name, how the environment is broken, what the line must name
        { "OpenGL below 3.3", "MESA_GL_VERSION_OVERRIDE=3.1", "OpenGL 3.3|MESA_GL_VERSION_OVERRIDE=3.1|unset it" },
        { "Wayland only", "DISPLAY= WAYLAND_DISPLAY=wayland-0", "XWayland|xwayland" },
        { "no desktop", "DISPLAY= WAYLAND_DISPLAY=", "DISPLAY is not set|desktop session" },
        { "a broken libX11 first on the library path", "LD_LIBRARY_PATH=<broken>", "libX11.so.6|file too short|libx11-6|LD_LIBRARY_PATH" },
        { "a screen the server does not have", "DISPLAY=<display>.7", "screen 7|only screen 0" },
        { "a garbled DISPLAY", "DISPLAY=no-such-thing", "not a display name" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_that_cannot_be_made_ends_in_one_line_and_exit_1(string name, string environment, string said)
    {
        var display = SharedDisplay();
        using var box = new Sandbox();
        var broken = Path.Combine(box.Root, "lib");
        Directory.CreateDirectory(broken);
        // An empty file under the library's name: the loader finds it first on the given path and
        // rejects it as too short. It is made for every case, but matters just to the row that
        // points LD_LIBRARY_PATH here.
        File.WriteAllBytes(Path.Combine(broken, "libX11.so.6"), []);
        var env = new Dictionary<string, string?>();
        foreach (var pair in environment.Split(' '))
        {
            // Splits at the first "=", so later ones stay in the value. "DISPLAY=
            // WAYLAND_DISPLAY=wayland-0" gives DISPLAY null, which unsets it, and WAYLAND_DISPLAY
            // "wayland-0".
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // With a shared display of ":99", "<display>.7" becomes ":99.7", which asks for screen
            // 7 of that server.
            env[key] = value.Length == 0 ? null : value.Replace("<display>", display, StringComparison.Ordinal).Replace("<broken>", broken, StringComparison.Ordinal);
        }

        var run = Start(box, env);

        EndsInOneLine(run, said.Split('|'));
        Assert.True(run.ExitCode == 1, name);
    }

    [Fact]
    public void A_server_without_GLX_ends_in_one_line_and_exit_1()
    {
        SharedDisplay();
        // These arguments make Xvfb run without its GLX extension, so a display opens but offers
        // no OpenGL.
        using var server = OwnXServer.Start("-extension", "GLX");
        Assert.SkipWhen(server == null, "Xvfb is not installed");
        using var box = new Sandbox();

        var run = Start(box, new Dictionary<string, string?> { ["DISPLAY"] = server!.Display });

        EndsInOneLine(run, "OpenGL", "no GLX", "libgl1-mesa-dri");
    }

    [Fact]
    public void Back_to_back_starts_on_an_idle_server_that_resets_all_open()
    {
        SharedDisplay();
        // No -noreset: the server resets each time its last client leaves, as a fresh Xvfb or a login screen does.
        using var server = OwnXServer.Start();
        Assert.SkipWhen(server == null, "Xvfb is not installed");
        using var box = new Sandbox();
        var env = new Dictionary<string, string>(box.Environment) { ["DISPLAY"] = server!.Display };

        // ToList runs the eight starts here, one after another. Each blocks until its game has
        // ended, so the server loses its last client and resets between runs, and the next start
        // may meet it in the middle of that.
        var runs = Enumerable.Range(0, 8).Select(_ => BuiltProgram.Run(Game(), ["--no-sound", "--frames", "2"], box.Work, env)).ToList();

        Assert.All(runs, r => Assert.True(r.ExitCode == 0, r.ToString()));
    }

    [Fact]
    public void A_second_start_brings_a_minimised_game_back_under_a_window_manager()
    {
        SharedDisplay();
        var why = Which("openbox") == null ? "openbox is not installed" : Which("xdotool") == null ? "xdotool is not installed" : null;
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var server = OwnXServer.Start("-noreset");
        Assert.SkipWhen(server == null, "Xvfb is not installed");
        using var box = new Sandbox();
        var env = new Dictionary<string, string>(box.Environment) { ["DISPLAY"] = server!.Display };
        // Minimising and activating are a window manager's work, and a bare Xvfb has none. The
        // manager gets the private display directly, so it does not touch the shared one.
        using var manager = Process.Start(new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, Environment = { ["DISPLAY"] = server.Display } })!;
        using var first = BuiltProgram.Start(Game(), ["--no-sound", "--scene", "2"], box.Work, env);
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var pid = first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Waits for the game's window to exist. xdotool prints one id per line and the first
            // is taken; if it is stopped at its time limit without finding any, the text is empty
            // and the next check fails.
            var window = Xdo(server.Display, "search", "--sync", "--pid", pid, "--name", "^Emberfist$").Split('\n')[0].Trim();
            Assert.NotEqual("", window);
            Xdo(server.Display, "windowminimize", "--sync", window);
            // Proves that the window is not active before the second start; otherwise the final
            // check could pass without anything being brought back.
            Assert.NotEqual(window, Xdo(server.Display, "getactivewindow").Trim());

            // No --frames here: the second game has to end by itself after handing over to the
            // first.
            var second = BuiltProgram.Run(Game(), ["--no-sound"], box.Work, env);

            Assert.True(second.ExitCode == 0, second.ToString());
            // The window manager may activate the window a little after the second process has
            // ended, so the state is polled for up to 5 seconds.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(5) && Xdo(server.Display, "getactivewindow").Trim() != window) Thread.Sleep(100);
            Assert.Equal(window, Xdo(server.Display, "getactivewindow").Trim());
        }
        finally
        {
            // Disposing a Process does not end it, so both are killed here, also when a check
            // above has failed.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            if (!manager.HasExited) manager.Kill();
        }
    }

    /// <summary>
    /// Looks through the PATH folders in order and gives the first match, or null, which the caller
    /// turns into a skip.
    /// </summary>
    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs xdotool on the given display and returns its standard output, final newline included,
    /// so callers trim it. The exit code is not looked at: a failed call shows as missing output.
    /// </summary>
    private static string Xdo(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var xdo = Process.Start(start)!;
        // Reading starts before the wait, so xdotool cannot stall on a full pipe. If it is killed
        // after 20 seconds its pipe closes, and Result gives whatever was printed until then.
        var output = xdo.StandardOutput.ReadToEndAsync();
        if (!xdo.WaitForExit(TimeSpan.FromSeconds(20))) xdo.Kill();
        return output.Result;
    }
}

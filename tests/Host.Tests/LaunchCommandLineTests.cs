using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class LaunchCommandLineTests
{
    private const int LastScene = 5;

    private static (int? Exit, LaunchOptions Options, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = LaunchCommandLine.TryParse(args, new HostOptions(), LastScene, "1.2.3", output, error, out var options);
        return (exit, options, output.ToString(), error.ToString());
    }

    [Fact]
    public void NoOptionsStartsWithTheDefaults()
    {
        var (exit, options, _, _) = Parse();

        Assert.Null(exit);
        Assert.Equal(new HostOptions(), options.Host);
        Assert.Equal((0, false, false, null), (options.Scene, options.Stats, options.Autoplay, options.Tour));
    }

    [Fact]
    public void EveryOptionLandsWhereItBelongs()
    {
        var (exit, o, _, _) = Parse("--scene", "3", "--autoplay", "--frames", "40", "--stats", "--no-sound", "--uncapped",
            "--window", "1600x900", "--render-scale", "1.5");

        Assert.Null(exit);
        Assert.Equal((3, true, true), (o.Scene, o.Autoplay, o.Stats));
        var h = o.Host;
        Assert.Equal((1600, 900, 1.5f), (h.WindowWidth, h.WindowHeight, h.RenderScale));
        Assert.Equal((0, false, false), (h.TargetFps, h.VSync, h.Audio));
        Assert.Equal((40, false), (h.ExitAfterFrames, h.Lockstep));
        // The bot holds the pointer.
        Assert.True(h.IgnorePointer);
    }

    [Theory]
    [InlineData(new[] { "--screenshot", "x.png" }, 10)]
    [InlineData(new[] { "--screenshot", "x.png", "--frames", "120" }, 120)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "x.png" }, 120)]
    public void AScreenshotRunsLockstepForASetNumberOfFrames(string[] args, int frames)
    {
        var (exit, o, _, _) = Parse(args);

        Assert.Null(exit);
        Assert.Equal(("x.png", frames, true), (o.Host.ScreenshotPath, o.Host.ExitAfterFrames, o.Host.Lockstep));
    }

    [Theory]
    [InlineData(new[] { "--record-draws", "d" }, 10, 0)]
    [InlineData(new[] { "--record-draws", "d", "--frames", "900", "--hold-after", "600" }, 900, 600)]
    public void RecordingDrawsEndsTheRunAfterItsFrames(string[] args, int frames, int hold)
    {
        var (exit, o, _, _) = Parse(args);

        Assert.Null(exit);
        Assert.Equal(("d", frames, hold), (o.Host.RecordDrawsPath, o.Host.ExitAfterFrames, o.Host.HoldAfterFrames));
        // Unlike a screenshot, the frame is recorded as it would run: lockstep only when asked.
        Assert.False(o.Host.Lockstep);
    }

    [Fact]
    public void TheTourRunsFastSilentAndAlone()
    {
        var (exit, o, _, _) = Parse("--tour", "/tmp/shots");

        Assert.Null(exit);
        Assert.Equal("/tmp/shots", o.Tour);
        var h = o.Host;
        Assert.Equal((true, true, 0, false, false), (h.IgnorePointer, h.Lockstep, h.TargetFps, h.VSync, h.Audio));
    }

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
    [InlineData(new[] { "--tour", "--stats" }, "--tour needs a DIR, not '--stats'")]
    [InlineData(new[] { "--screenshot", "--bogus" }, "--screenshot needs a PATH, not '--bogus'")]
    [InlineData(new[] { "--record-draws", "-x" }, "--record-draws needs a DIR, not '-x'")]
    public void AWrongOptionFailsWithExitCode2AndSaysWhich(string[] args, string said)
    {
        var (exit, _, output, error) = Parse(args);

        Assert.Equal(LaunchCommandLine.UsageError, exit);
        Assert.Contains(said, error);
        Assert.Contains("--help", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (exit, _, output, _) = Parse("--help");

        Assert.Equal(0, exit);
        foreach (var option in new[]
                 {
                     "--scene <N>", "--autoplay", "--tour <DIR>", "--screenshot <PATH>", "--record-draws <DIR>", "--frames <N>", "--hold-after <N>", "--lockstep", "--stats",
                     "--no-sound", "--uncapped", "--window <WxH>", "--render-scale <X>", "--version", "--help",
                 })
            Assert.Contains(option, output);
    }

    [Fact]
    public void VersionPrintsTheGamesVersion()
    {
        var (exit, _, output, _) = Parse("--version");

        Assert.Equal(0, exit);
        Assert.Equal("Emberfist 1.2.3", output.Trim());
    }
}

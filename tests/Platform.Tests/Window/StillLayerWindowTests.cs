using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Emberfist.Engine.Host;

namespace Emberfist.Platform.Tests.Window;

/// <summary>
/// The home screen of a fresh profile opens with the daily calendar and its claim popup over it, two dims deep. While
/// nothing under the popup moves, a copy of the layers under its dim stands in for them: the saved picture must be the
/// very bytes of the one drawn whole, command by command.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class StillLayerWindowTests
{
    [GeneratedRegex(@"last frame: \d+ commands, \d+ draw calls, ([0-9.]+) Mpx drawn")]
    private static partial Regex LastFrame();

    /// <summary>Runs the game on a fresh profile and returns the saved picture and the last frame's megapixels.</summary>
    private static (byte[] Png, double Mpx) Home(params string[] extra)
    {
        var data = Directory.CreateTempSubdirectory("emberfist-still-").FullName;
        try
        {
            var shot = Path.Combine(data, "home.png");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Through the render texture every frame, so the saved frame is one that reuses the copy.
            foreach (var a in new[] { RealWindowTests.Game()!, "--scene", "2", "--frames", "40", "--lockstep", "--no-sound", "--stats", "--through-target", "--screenshot", shot })
                start.ArgumentList.Add(a);
            foreach (var a in extra) start.ArgumentList.Add(a);
            start.Environment["XDG_DATA_HOME"] = data;
            using var game = Process.Start(start)!;
            var errors = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEnd();
            if (!game.WaitForExit(TimeSpan.FromMinutes(2))) game.Kill(entireProcessTree: true);
            Assert.SkipWhen(output.Contains("No display", StringComparison.Ordinal), "Skipped: the X server stopped answering");
            var line = LastFrame().Match(output);
            Assert.True(line.Success && File.Exists(shot), $"no picture or figures; output: {output} {errors.Result}");
            return (File.ReadAllBytes(shot), double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_kept_layers_under_the_claim_popup_give_the_picture_drawn_whole_to_the_byte()
    {
        var why = DisplayCheck.FindProblem() ?? (RealWindowTests.Game() is null ? "the desktop build is not there" : null);
        Assert.SkipWhen(why != null, "Skipped by design: " + why);

        var kept = Home();
        var whole = Home("--no-cull");

        Assert.True(kept.Png.AsSpan().SequenceEqual(whole.Png), "the picture with the kept layers differs from the one drawn whole");
        Assert.InRange(kept.Mpx, 0.5, 2.0);
        Assert.True(whole.Mpx > 4.0, $"drawn whole: {whole.Mpx} Mpx");
    }
}

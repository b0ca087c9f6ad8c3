using Emberfist.Engine.Host;
using Emberfist.Host.Tests;

namespace Emberfist.Platform.Tests.Programs;

/// <summary>The built game saving a battle as a clip: every step a frame, at the game's size, in a file read back here on its own terms.</summary>
// Alone on the display: keys other tests send to their windows (Esc among them) would cancel the clip.
[Collection(Window.WindowCollection.Name)]
public sealed class ClipCaptureTests
{
    private static string Game() => BuiltProgram.Dll("src/Desktop", "emberfist.dll") ?? throw new InvalidOperationException("the desktop did not build");

    [Fact]
    public void The_running_game_saves_the_frames_it_draws_as_an_animated_png()
    {
        var why = DisplayCheck.FindProblem();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var box = new Sandbox();
        var clip = Path.Combine(box.Work, "battle.png");

        var run = BuiltProgram.Run(Game(), ["--no-sound", "--scene", "5", "--autoplay", "--frames", "20000", "--clip-test", clip, "--clip-frames", "60"],
            box.Work, box.Environment, TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(run.Output.Contains($"Clip saved: {clip}", StringComparison.Ordinal), run.ToString());
        var read = ApngReader.Load(clip);
        Assert.Equal((1280, 720, 60, 60), (read.Width, read.Height, read.DeclaredFrames, read.Frames.Count));
        Assert.Equal((1, 60), read.Delay);
        // The battle moves every step, and a frame stores only the pixels that moved.
        Assert.All(Enumerable.Range(1, 59), i => Assert.False(read.Frames[i].AsSpan().SequenceEqual(read.Frames[i - 1]), $"frame {i} is frame {i - 1} again"));
        Assert.All(read.Stored.Skip(1), n => Assert.InRange(n, 1, 1280 * 720 - 1));
        // Nothing but the clip is left in the folder.
        Assert.Equal(["battle.png"], Directory.GetFiles(box.Work).Select(Path.GetFileName).Where(n => n!.Contains("battle", StringComparison.Ordinal)));
    }
}

using System.Diagnostics;
using Emberfist.Host.Tests;

namespace Emberfist.Platform.Tests.Window;

/// <summary>
/// The session's last frame is recorded as drawn; bench/RawBaseline, a plain Raylib program, replays the recording
/// and must draw the very same picture, so the raw baseline the frame is timed against makes the same draws.
/// </summary>
[Collection(WindowCollection.Name)]
public class FrameRecordingTests(WindowSession session)
{
    private void SkipWithoutDisplay() =>
        Assert.SkipWhen(session.SkipReason != null, "Skipped by design without a display: " + session.SkipReason);

    private string[] Calls() => File.ReadAllLines(Path.Combine(session.DrawsFolder, "draws.txt"));

    [Fact]
    public void The_recording_has_every_draw_call_after_culling_and_the_textures_it_uses()
    {
        SkipWithoutDisplay();

        var calls = Calls();
        var draws = calls.Where(l => l.Split(' ')[0] is "quad" or "npatch" or "rect" or "default-text").ToList();
        // Screenshot frames go through the render texture: its copy into the window is one of the calls.
        Assert.Equal(session.Stats.DrawCalls, draws.Count);
        Assert.Contains("begin-target", calls.Select(l => l.Split(' ')[0]));
        // The see-through rect is drawn in four parts around the opaque panel, none of them under it.
        var parts = calls.Where(l => l.StartsWith("rect ", StringComparison.Ordinal) && l.EndsWith(" 255 255 255 128", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, parts.Count);
        Assert.Single(calls, l => l.StartsWith("default-text ", StringComparison.Ordinal) && l.EndsWith(" HELLO", StringComparison.Ordinal));
        Assert.Equal(2, calls.Count(l => l.StartsWith("npatch ", StringComparison.Ordinal)));
        // Both silhouettes under one switch of shader, its source beside the calls.
        var shader = Array.IndexOf(calls, "begin-shader silhouette");
        Assert.Single(calls, "begin-shader silhouette");
        Assert.Equal(["quad", "quad", "end-shader"], calls[(shader + 1)..(shader + 4)].Select(l => l.Split(' ')[0]));
        Assert.Contains("shader silhouette silhouette.fs", calls);
        Assert.Contains("finalColor", File.ReadAllText(Path.Combine(session.DrawsFolder, "silhouette.fs")));

        foreach (var texture in calls.Where(l => l.StartsWith("texture ", StringComparison.Ordinal)).Select(l => l.Split(' ')))
        {
            if (texture[6] == "target") continue;
            var png = PngReader.Load(Path.Combine(session.DrawsFolder, texture[6]));
            Assert.Equal((int.Parse(texture[2]), int.Parse(texture[3])), (png.Width, png.Height));
        }
        // Read back from the GPU: the texture repainted after its first upload is recorded as it is drawn now.
        var repainted = calls.Single(l => l.StartsWith("texture ", StringComparison.Ordinal) && l.EndsWith(" repainted", StringComparison.Ordinal)).Split(' ');
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), PngReader.Load(Path.Combine(session.DrawsFolder, repainted[6]))[1, 1]);
    }

    [Fact]
    public async Task The_raw_replay_draws_the_same_picture_to_the_byte()
    {
        SkipWithoutDisplay();
        var replay = RawBaseline;
        Assert.SkipWhen(replay == null, "Skipped: bench/RawBaseline did not build");

        var shot = Path.Combine(session.DrawsFolder, "replay.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { replay!, "--replay", session.DrawsFolder, "--frames", "2", "--warmup", "0", "--screenshot", shot }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var reading = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the replay finishes");
        var (output, error) = (await reading, await errors);
        Assert.True(p.ExitCode == 0, $"replay exit {p.ExitCode}: {output} {error}");
        Assert.Contains($"{session.Stats.DrawCalls} draw calls, through a render texture", output);

        var game = session.Png;
        var raw = PngReader.Load(shot);
        Assert.Equal((game.Width, game.Height), (raw.Width, raw.Height));
        var differing = 0;
        for (var y = 0; y < game.Height; y++)
            for (var x = 0; x < game.Width; x++)
                if (game[x, y] != raw[x, y]) differing++;
        Assert.Equal(0, differing);
    }

    // The replay is a program of its own (one window per process).
    private static string? RawBaseline => Programs.BuiltProgram.Dll("bench/RawBaseline", "raw-baseline.dll");
}

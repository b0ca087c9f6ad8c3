/*
 * Records clips through ClipSaver with a fake frame capture and reads the results back from a
 * temporary folder. Frames come when a test pumps the capture, the world's step lets the saver act
 * on them, and the encoder finishes in its own time. The end is reported once, as a ClipOutcome in
 * the shared list, which is also what RunToEnd waits for.
 */
using Emberfist.Clips;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;
using Emberfist.Host.Tests;
using Emberfist.Kit;

namespace Emberfist.Tests.Clips;

public sealed class ClipSaverTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("emberfist-clips-").FullName;
    private readonly NullFrameCapture _capture = new(8, 4);
    private readonly GameTestWorld _t;
    private readonly List<ClipOutcome> _outcomes = [];

    /// <summary>
    /// Field initialisers run before the constructor body, so the world gets the same capture that
    /// the tests pump.
    /// </summary>
    public ClipSaverTests() => _t = new GameTestWorld(frameCapture: _capture);

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static UiKit Ui => new(ShippedContent.Value.Catalog);

    private ClipSaver Start(string path, int frames) => ClipSaver.Start(_t.World, Ui, path, frames, _outcomes.Add);

    // A drawn frame for the capture, then a step, until the saver has told how it went.
    private void RunToEnd(Action<int>? each = null)
    {
        // Real time, not a frame count, because the encoder does not run in step with the world.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        for (var frame = 0; _outcomes.Count == 0; frame++)
        {
            Assert.True(DateTime.UtcNow < until, "the clip ends");
            _capture.Pump();
            each?.Invoke(frame);
            _t.Step();
            // Once the capture has stopped, what remains is the encoder's work; the short sleep
            // gives it time instead of spinning through steps.
            if (!_capture.Active) Thread.Sleep(1);
        }
    }

    private GameObject? Panel => _t.World.Find("ClipSaver");

    [Fact]
    public void The_frames_drawn_are_saved_the_panel_shows_progress_and_goes_and_the_player_is_told_where()
    {
        var path = Path.Combine(_folder, "fight.png");
        var saver = Start(path, 5);
        _t.Step();

        Assert.False(Panel!.GetComponent<Canvas>()!.Captured);
        // No frame has been pumped yet, so progress must still be zero.
        Assert.Equal(("0%", 0f), (saver.Percent.Text, saver.Fill.FillAmount));
        RunToEnd();

        Assert.Equal([new ClipOutcome(EncodeState.Done, path, "Clip saved: " + path)], _outcomes);
        Assert.Equal((8, 4, 5), (ApngReader.Load(path).Width, ApngReader.Load(path).Height, ApngReader.Load(path).Frames.Count));
        Assert.False(_capture.Active);
        // The outcome may arrive before the panel is gone, so one more step is given for its
        // removal.
        _t.Step();
        Assert.Null(Panel);
    }

    [Fact]
    public void Esc_cancels_the_clip_and_nothing_is_written()
    {
        var path = Path.Combine(_folder, "fight.png");
        Start(path, 1000);

        RunToEnd(frame =>
        {
            // Tapped before that round's step, which then reads it. With 1000 frames asked for,
            // the clip is far from done.
            if (frame == 3) _t.World.Input.TapKey(Key.Escape);
        });

        Assert.Equal([new ClipOutcome(EncodeState.Cancelled, null, ClipTexts.Cancelled)], _outcomes);
        Assert.False(_capture.Active);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_failed_write_says_why_and_the_game_stops_waiting_for_the_encoder()
    {
        // Left uncreated, so that the write fails for a reason the message can name.
        var gone = Path.Combine(_folder, "gone");

        Start(Path.Combine(gone, "fight.png"), 1000);
        RunToEnd();

        var outcome = Assert.Single(_outcomes);
        Assert.Equal(EncodeState.Failed, outcome.State);
        Assert.Equal($"The clip could not be saved: the folder {gone} is not there.", outcome.Message);
        Assert.False(_capture.Active);
    }

    [Fact]
    public async Task Leaving_the_screen_mid_clip_cancels_it()
    {
        var saver = Start(Path.Combine(_folder, "fight.png"), 1000);
        _capture.Pump();
        _t.Step();

        _t.World.Destroy(saver.GameObject);
        _t.Step();
        // Destroying the saver asks the encoder to stop; its state and the folder can be checked
        // once it has really ended.
        await saver.Encoder.Completion.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        Assert.Equal(EncodeState.Cancelled, saver.Encoder.State);
        Assert.False(_capture.Active);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_clip_is_at_most_twenty_seconds()
    {
        var saver = Start(Path.Combine(_folder, "fight.png"), 5000);

        // 5000 frames are asked for and cut to 20 seconds at 60 a second, 1200. No frames are
        // pumped here, so the clip is cancelled by hand.
        Assert.Equal(20 * 60, saver.Encoder.ExpectedFrames);
        saver.Cancel();
    }
}

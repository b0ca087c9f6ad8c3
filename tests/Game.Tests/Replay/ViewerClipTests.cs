/*
 * Checks how the replay viewer cuts a stretch out of a battle and films it to an animated PNG. The
 * pure arithmetic is tested through ViewerClip.Stretch; the other tests drive the real viewer with
 * key presses in a headless world whose frame capture and pictures folder belong to the test. The
 * constructor brings the game as far as an open viewer, a test then seeks, taps keys and steps,
 * and Dispose takes down the world and its folder.
 */
using Emberfist.Boot;
using Emberfist.Clips;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;
using Emberfist.Host.Tests;
using Emberfist.Kit;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

public sealed class ViewerClipTests : IDisposable
{
    /// <summary>
    /// Static and lazy because xUnit builds a new instance of this class for each test: the
    /// three-second battle is played once, on first use, and its replay is shared by the tests
    /// here.
    /// </summary>
    private static readonly Lazy<BattleReplay> Short = new(() => RecordedBattle.Play(new(0, [0], 0, 4), seconds: 3).Replay);

    private readonly string _folder = Directory.CreateTempSubdirectory("emberfist-viewer-clip-").FullName;
    private readonly NullFrameCapture _capture = new(8, 4);
    private readonly GameTestWorld _t;

    public ViewerClipTests()
    {
        var replay = Short.Value;
        _t = new GameTestWorld(seed: 2, frameCapture: _capture);
        _t.World.Services.Set(new PicturesPlace { Home = _folder });
        GameScenes.Register(_t.World, ShippedContent.Value);
        ReplayTape.Install(_t.World, ShippedContent.Value.Data);
        // The replay has to be asked for before the Replays scene opens, and the step after
        // opening lets the scene start, so that Viewer finds its component.
        ReplayScene.Ask(_t.World, replay, SceneIndex.Home);
        _t.World.Scenes.Open(SceneIndex.Replays);
        _t.Step();
    }

    public void Dispose()
    {
        // The world goes first, so its objects are no longer running when the folder is removed
        // under them.
        _t.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Looked up afresh on each use; it is null once the scene with the viewer is gone, so use it
    /// only while Replays is open.
    /// </summary>
    private ReplayViewer Viewer => _t.World.FindComponent<ReplayViewer>()!;

    private void Tap(Key key)
    {
        // A tapped key reaches the game only when a step reads the input, hence one step per tap.
        _t.World.Input.TapKey(key);
        _t.Step();
    }

    [Theory]
    // No mark: the 20 s before where the player is, or the first 20 s from the start.
    [InlineData(600, null, 0, 600)]
    [InlineData(2000, null, 800, 1200)]
    [InlineData(0, null, 0, 1200)]
    // A mark behind starts the clip there, a mark ahead ends it there; never more than 20 s from the mark.
    [InlineData(600, 200, 200, 400)]
    [InlineData(2000, 100, 100, 1200)]
    [InlineData(200, 500, 200, 300)]
    // A mark where the player is counts as none; nothing runs past the battle's end.
    [InlineData(600, 600, 0, 600)]
    [InlineData(5000, null, 1800, 1200)]
    public void The_stretch_ends_where_the_player_is_and_starts_20_s_back_or_at_the_mark(int now, int? mark, int from, int frames) =>
        Assert.Equal((from, frames), ViewerClip.Stretch(now, mark, 3000));

    [Fact]
    public void A_short_battle_gives_a_clip_no_longer_than_itself() =>
        Assert.Equal((0, 180), ViewerClip.Stretch(0, null, 180));

    [Fact]
    public void Clip_names_the_file_films_the_stretch_at_1x_without_the_controls_and_pauses_after()
    {
        Viewer.Seek(120);
        Tap(Key.Q);
        Tap(Key.M);
        Viewer.Seek(150);
        Tap(Key.C);
        Assert.True(Viewer.Paused);
        Assert.NotNull(_t.World.Find("ClipName"));
        Tap(Key.Enter);

        var controls = _t.World.Find("ReplayViewer")!.GetComponent<Canvas>()!;
        Assert.False(controls.Captured);
        Assert.Equal((1f, false), (Viewer.Speed, Viewer.Paused));
        // Real time, not game time: the encoder works beside the game, so the limit makes a clip
        // that never ends fail instead of hanging the run.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (_t.World.Find("ClipSaver") != null || _capture.Active)
        {
            Assert.True(DateTime.UtcNow < until, "the clip ends");
            // As the host does: no step while the encoder has no room for the frame drawn.
            if (_capture.Active && !_capture.Pump())
            {
                Thread.Sleep(1);
                continue;
            }
            _t.Step();
        }

        var file = Assert.Single(Directory.GetFiles(_folder, "*.png"));
        // The two seeks lie 150 - 120 = 30 frames apart, and the file holds one picture for each
        // of them.
        Assert.Equal(30, ApngReader.Load(file).Frames.Count);
        Assert.StartsWith("Clip saved: " + file, Notification.instance!.Belowtext.Text, StringComparison.Ordinal);
        Assert.True(Viewer.Paused);
        // Filming ends back where the clip was asked for; the range leaves room for the steps
        // taken around it.
        Assert.InRange(Viewer.Frame, 150, 152);
        Assert.True(controls.Captured);
    }

    [Fact]
    public void Esc_in_the_name_panel_cancels_the_clip_and_stays_in_the_viewer()
    {
        Tap(Key.C);
        Tap(Key.Escape);
        _t.Step(3);

        Assert.Null(_t.World.Find("ClipName"));
        // Escape must be used up by the name panel; if it reached the viewer as well, the scene
        // could change.
        Assert.Equal(SceneIndex.Replays, _t.World.Scenes.ActiveIndex);
        Assert.False(_capture.Active);
        Assert.Empty(Directory.GetFiles(_folder));
        // And the next clip can be asked for.
        Tap(Key.C);
        Assert.NotNull(_t.World.Find("ClipName"));
    }

    [Fact]
    public void Leaving_the_viewer_while_filming_cancels_the_clip()
    {
        Viewer.Seek(100);
        Tap(Key.C);
        Tap(Key.Enter);
        Assert.True(_capture.Active);
        // One pump hands the encoder some work before the scene changes, so the cancel happens in
        // the middle of filming.
        _capture.Pump();
        _t.World.Scenes.Open(SceneIndex.Home);
        _t.Step(3);

        Assert.False(_capture.Active);
        // The encoder drops its half-made file on its worker.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Directory.GetFiles(_folder).Length > 0 && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.Empty(Directory.GetFiles(_folder));
    }
}

/*
 * Drives the host loop over a backend that only keeps records, then checks steps, frames, saved
 * files and texture traffic. A typical test sets callbacks and limits on the backend, opens a host
 * on it and calls Run, which returns once the frame limit or a close request is reached. Many
 * tests build the clock from the backend's count of presented frames, so time stands still within
 * a frame and moves on when it is shown. Callbacks pick their frame by that count, which is 0 in
 * the first frame, or by a counter of their own that starts at 1.
 */
using Emberfist.Engine;
using Emberfist.Engine.Host;
using Emberfist.Engine.Host.Audio;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;

namespace Emberfist.Host.Tests;

/// <summary>The loop over a backend that draws nothing: what it is asked, and when.</summary>
public sealed class GameHostTests : IDisposable
{
    private sealed class FakeBackend : IHostBackend
    {
        public readonly List<string> Calls = new();
        public readonly FakeRawInput Input = new();
        public (int Width, int Height) RenderSize;
        public float RenderScaleSeen;
        public Color BackgroundSeen;
        public int CloseAfterFrames = int.MaxValue;
        public int Presented;
        public Letterbox LastBox;
        public bool Disposed;

        public void Open(HostOptions options, int renderWidth, int renderHeight)
        {
            Calls.Add("open");
            RenderSize = (renderWidth, renderHeight);
        }

        /// <summary>
        /// Turns true once enough frames were shown; with the default limit of int.MaxValue only
        /// the host's own frame limit ends a run.
        /// </summary>
        public bool CloseRequested => Presented >= CloseAfterFrames;
        public int WindowWidth { get; set; } = 1280;
        public int WindowHeight { get; set; } = 720;

        public IRawInput PollInput()
        {
            // Old edges go before the callback adds new ones, so an edge a test sets is seen by
            // one poll, while held keys and buttons last until the test releases them.
            Input.NextFrame();
            OnPoll?.Invoke(Input);
            return Input;
        }

        public Action<FakeRawInput>? OnPoll;
        public Action<DrawList>? Drawn;
        public Action? Presenting;
        public int Toggles;
        public void ToggleFullscreen() => Toggles++;
        public IAudioDevice OpenAudio(ILog log) => new SilentAudioDevice();
        public int TextureUploads { get; set; }

        /// <summary>Render, read and present in the order they came; "render-kept" for a frame drawn to be read.</summary>
        public readonly List<string> Frames = new();
        public readonly HashSet<PixelImage> Loaded = new();
        public readonly List<int> Commands = new();
        public readonly List<string[]> LoadedByFrame = new();
        /// <summary>
        /// Set by WillReadFrame and used up by the next Render, so the host has to ask again for
        /// each drawing it means to read.
        /// </summary>
        private bool _willRead;
        public int Uploaded;

        public void WillReadFrame() => _willRead = true;

        public void RecordFrame(string folder) => Frames.Add("record " + Path.GetFileName(folder));

        public int UnloadTextures(Func<PixelImage, bool, bool> keep)
        {
            // An image without Reload could not be brought back, so it stays without keep being
            // asked. For the others keep learns whether the image was drawn since the last unload.
            var gone = Loaded.RemoveWhere(i => i.Reload != null && !keep(i, DrawnSince.Contains(i)));
            // Starts a new span for the drawn flag. Without this an image drawn once would count
            // as drawn for good, and a scene opened again and again would never let go of it.
            DrawnSince.Clear();
            return gone;
        }

        /// <summary>Textures drawn since the last unload.</summary>
        public readonly HashSet<PixelImage> DrawnSince = new();

        public int Render(DrawList list, Color background, float renderScale)
        {
            Drawn?.Invoke(list);
            Frames.Add(_willRead ? "render-kept" : "render");
            Commands.Add(list.Count);
            _willRead = false;
            foreach (var c in list.Items)
            {
                // Commands without a sprite are counted above but bring in no texture.
                if (c.Sprite is not { } sprite) continue;
                DrawnSince.Add(sprite.Texture);
                // Add is true only while the texture is not loaded, so one that was unloaded and
                // is drawn again counts as a second upload.
                if (Loaded.Add(sprite.Texture)) Uploaded++;
            }
            // A sorted copy of the names after each render, so tests can compare whole arrays. The
            // index is the render's number from 0, which equals the frame's number when a frame is
            // drawn once.
            LoadedByFrame.Add([.. Loaded.Select(i => i.Name).Order()]);
            RenderScaleSeen = renderScale;
            BackgroundSeen = background;
            // A running total that grows by two per render. The host has to report the difference
            // over a frame: after four frames this is 8, yet the last frame must show 2.
            TextureUploads += 2;
            return list.Count;
        }

        public void Present(Letterbox box)
        {
            Presenting?.Invoke();
            Frames.Add("present");
            LastBox = box;
            // Counted last, after the callback, because tests use this number as clock and frame
            // index: during the third frame it is still 2.
            Presented++;
        }

        public PixelImage ReadFrame()
        {
            Calls.Add("read");
            Frames.Add("read");
            var image = new PixelImage(RenderSize.Width, RenderSize.Height);
            // Each pixel spells its own position, so a flipped or shifted file shows up. The byte
            // cast wraps past 255: column 300 gives red 44, which is why tests look at columns up
            // to 255.
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    image.SetPixel(x, y, new Color((byte)x, (byte)y, 7));
            return image;
        }

        public void Dispose()
        {
            Calls.Add("dispose");
            Disposed = true;
        }
    }

    /// <summary>
    /// Runs a test's callback in each Update, that is, inside a world step, where a test can see
    /// input as the game sees it.
    /// </summary>
    private sealed class Probe(Action<World> eachStep) : Component
    {
        protected override void Update() => eachStep(World);
    }

    private readonly FakeBackend _backend = new();
    /// <summary>
    /// A fresh name for each test instance, so tests running side by side don't share files.
    /// Nothing creates the folder here; saving a file under it has to do that.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-host-" + Guid.NewGuid().ToString("N"));

    private static World NewWorld(Color background)
    {
        var world = new World(new WorldServices());
        // The camera's background is the one thing that varies; it lets a test follow a colour
        // from the scene to the backend.
        world.Scenes.Register(new SceneDefinition("Test", w => w.CreateObject("Camera").AddComponent<Camera>().Background = background));
        world.Scenes.Open(0);
        return world;
    }

    /// <summary>
    /// The last argument reports why there is no display; null means nothing stands in the way of
    /// opening.
    /// </summary>
    private GameHost Open(HostOptions options) => GameHost.Open(_backend, options, new ConsoleLog(), () => null);

    [Fact]
    public void Lockstep_runs_one_step_per_frame_and_quits_after_the_frames_asked()
    {
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 4 });
        var shutdowns = 0;
        // No clock is passed: in lockstep the steps follow the frames, four for four, however fast
        // the machine runs. The callback counts shutdowns, since the game must be told exactly
        // once.
        host.Run(NewWorld(new Color(1, 2, 3, 0)), () => shutdowns++);

        Assert.Equal((4L, 4L), (host.FramesDrawn, host.StepsRun));
        Assert.Equal(1, shutdowns);
        Assert.True(_backend.Disposed);
        Assert.Equal(1, host.LastFrame.Steps);
        // One call per command and one to put the picture in the window; uploads are per frame.
        Assert.Equal(host.LastFrame.Commands + 1, host.LastFrame.DrawCalls);
        Assert.Equal(2, host.LastFrame.TextureUploads);
        // The picture is always opaque.
        Assert.Equal(new Color(1, 2, 3, 255), _backend.BackgroundSeen);
        Assert.NotNull(host.FirstFrameDrawnAt);
    }

    [Fact]
    public void Closing_the_window_ends_the_loop()
    {
        _backend.CloseAfterFrames = 3;
        var host = Open(new HostOptions { Lockstep = true });
        host.Run(NewWorld(Color.White));

        Assert.Equal(3, host.FramesDrawn);
        // The backend must be released after everything else, so its dispose has to be the last
        // call on record.
        Assert.Equal("dispose", _backend.Calls[^1]);
    }

    [Fact]
    public void Real_time_is_turned_into_fixed_steps()
    {
        // Each frame takes 1/30 s: after the first, two steps each.
        var host = Open(new HostOptions { ExitAfterFrames = 3 });
        // 60,000 ticks are a second, so 2000 ticks a frame are 1/30 s. The first frame has no time
        // behind it and runs no step; the next two run two each, which makes the 4 below.
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 2000L, 60_000);

        Assert.Equal((3L, 4L), (host.FramesDrawn, host.StepsRun));
        Assert.Equal(2, host.LastFrame.Steps);
        Assert.Equal(1000.0 / 30, host.LastFrame.FrameMilliseconds, 6);
    }

    [Fact]
    public void The_screenshot_is_saved_from_the_render_target_when_the_last_frame_is_done()
    {
        var path = Path.Combine(_folder, "deep", "shot.png");
        // A quarter of 1280 by 720 gives the 320 by 180 target expected below. The folder "deep"
        // does not exist yet, so saving must create the path too.
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 2, ScreenshotPath = path, RenderScale = 0.25f });
        host.Run(NewWorld(Color.White));

        Assert.Equal((320, 180), _backend.RenderSize);
        Assert.Equal(0.25f, _backend.RenderScaleSeen);
        // One read for two frames: only the last is saved, and it must be read while the backend
        // is still open.
        Assert.Equal(["open", "read", "dispose"], _backend.Calls);
        var png = PngReader.Load(path);
        Assert.Equal((320, 180), (png.Width, png.Height));
        // The fake frame holds its position in red and green, so the pixel at column 10, row 20
        // must come back as 10, 20, 7, and the far one proves that rows and columns kept their
        // order.
        Assert.Equal(((byte)10, (byte)20, (byte)7, (byte)255), png[10, 20]);
        Assert.Equal(((byte)255, (byte)179, (byte)7, (byte)255), png[255, 179]);
    }

    [Fact]
    public void Frames_that_are_saved_are_drawn_for_reading_and_read_before_they_are_shown()
    {
        var path = Path.Combine(_folder, "last.png");
        var asked = Path.Combine(_folder, "asked.png");
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 3, ScreenshotPath = path });
        // Asked before the loop starts, so the first frame serves it, and the third serves
        // ScreenshotPath. The second has nothing to save and is drawn the plain way.
        host.Screenshots.Capture(asked);
        host.Run(NewWorld(Color.White));

        // A frame drawn straight to the window is gone once shown, and its format may round a pixel apart.
        Assert.Equal(["render-kept", "read", "present", "render", "present", "render-kept", "read", "present"], _backend.Frames);
        Assert.True(File.Exists(path) && File.Exists(asked));
    }

    /// <summary>
    /// The "r" after "record" is the folder's last part, as the backend notes it. In the second row
    /// two frames run, so the third is the first held one; it is recorded, and the fourth is drawn
    /// without a second recording.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "render present render present record r render present")]
    [InlineData(true, 4, "render present render present record r render present render present")]
    public void The_last_frame_is_recorded_or_held_the_first_held_one(bool lockstep, int frames, string expected)
    {
        // Held after 2 frames, the first held one is the one written down; unheld, the last.
        var host = Open(new HostOptions { Lockstep = lockstep, ExitAfterFrames = frames, RecordDrawsPath = Path.Combine(_folder, "r"), HoldAfterFrames = lockstep ? 2 : 0 });
        // One frame is 1000 of 60,000 ticks, or 1/60 s. The first row needs this clock; the second
        // runs in lockstep.
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 1000L, 60_000);

        Assert.Equal(expected, string.Join(' ', _backend.Frames));
        Assert.True(host.DrawsRecorded);
    }

    [Theory]
    [InlineData(60, 3)]
    [InlineData(144, 3)]
    [InlineData(240, 5)]
    public void A_key_read_in_a_frame_is_stepped_and_drawn_in_that_frame_at_any_draw_rate(int hz, int every)
    {
        // Frames that come up to 2.5 ms early or late, as on a loaded machine, and a key tapped every few frames.
        var times = new List<long> { 0 };
        // Odd frames come early and even ones late by the same amount, so the error cancels in
        // pairs. The jitter shrinks with the frame: 2500 microseconds at 60 Hz, 625 at 240 Hz.
        for (var i = 1; i < 120 * hz / 60; i++) times.Add(times[^1] + 1_000_000 / hz + (i % 2 == 0 ? 2500 : -2500) * 60 / hz);
        _backend.OnPoll = raw =>
        {
            if (_backend.Presented % every == 1) raw.Tap(Key.Space);
        };
        // One frame fewer than there are times, because the clock may be read once more after the
        // last present, when the index is already one higher.
        var host = Open(new HostOptions { ExitAfterFrames = times.Count - 1 });
        host.Run(NewWorld(Color.White), null, () => times[_backend.Presented], 1_000_000);

        // Taps come at presented counts 1, 1 + every, and so on. At 60 Hz there are 120 times and
        // 119 frames, so the counts run to 118 and the taps are 1, 4, ... 118: 118 / 3 + 1 = 40. A
        // tap has two edges but counts as one delay.
        Assert.Equal((times.Count - 2) / every + 1, host.InputDelays.Total);
        // Between two steps, a key takes the next step at once instead of waiting for it.
        Assert.Equal(0, host.InputDelays.Worst);
        // The steps taken early are owed, not added: two seconds are still 120 steps.
        Assert.InRange(host.StepsRun, 118, 120);
    }

    [Fact]
    public void A_release_takes_its_step_in_the_frame_that_reads_it_too()
    {
        // A button acts when the click ends: the release must not wait for the next step either.
        var world = NewWorld(Color.White);
        var upSeen = new List<long>();
        // Notes the frame in which a step first sees the release, which is compared below with the
        // frame whose poll brought it.
        world.CreateObject("Probe").AddComponent(new Probe(w => { if (w.Input.PointerReleased) upSeen.Add(_backend.Presented); }));
        _backend.OnPoll = raw =>
        {
            // Only the held buttons change; ButtonReleases stays empty, so the release must come
            // from the difference between two polls.
            if (_backend.Presented == 10) raw.Buttons.Add(PointerButton.Left);
            if (_backend.Presented == 13) raw.Buttons.Clear();
        };
        var host = Open(new HostOptions { ExitAfterFrames = 20 });
        // 240 frames a second: most frames run no step of their own.
        host.Run(world, null, () => _backend.Presented * 1000L, 240_000);

        // The button goes up in the poll at count 13, and a step sees it at that same count, once.
        // The total of 2 is the press and the release, both without delay.
        Assert.Equal([13L], upSeen);
        Assert.Equal((2L, 0L), (host.InputDelays.Total, host.InputDelays.Worst));
    }

    [Fact]
    public void The_input_marker_is_drawn_last_and_changes_in_the_frame_whose_step_takes_each_edge()
    {
        var colours = new List<Color>();
        // Reads the last item of the list, so the test also fails if anything is drawn over the
        // marker.
        _backend.Drawn = list => colours.Add(list.Items[^1].Color);
        _backend.OnPoll = raw =>
        {
            if (_backend.Presented == 3) raw.Press(Key.D);
            if (_backend.Presented == 6) raw.Release(Key.D);
            // A tap is two edges in one poll, so the count goes from 2 to 4 and the colour for 3
            // is never shown.
            if (_backend.Presented == 8) raw.Tap(Key.Digit1);
        };
        var host = Open(new HostOptions { ExitAfterFrames = 10, InputMarker = true });
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 1000L, 144_000);

        // 144 frames a second: the release and the tap come between two steps and take the next one early.
        Assert.Equal(new long[] { 0, 0, 0, 1, 1, 1, 2, 2, 4, 4 }.Select(GameHost.InputMarkerColor), colours);
        // One edge or two (a tap) later, the colour is far from what it was, as a reader of the screen sums it.
        static int Sum(Color c) => c.R + c.G + c.B;
        // Checks each count from 0 to 3 against the next two, since a single edge moves the colour
        // by one and a tap by two.
        for (var e = 0; e < 4; e++)
            for (var d = 1; d <= 2; d++)
                Assert.True(Math.Abs(Sum(GameHost.InputMarkerColor(e)) - Sum(GameHost.InputMarkerColor(e + d))) >= 240, $"from {e} by {d}");
    }

    [Fact]
    public void Each_part_of_a_frame_is_timed_from_the_second_frame_on()
    {
        var micros = 0L;
        // The clock moves only inside these callbacks, so each part of the frame gets a known
        // cost: 0.1 ms to poll, 3 ms to draw and 10 ms to present. Building the list moves nothing
        // and must read as 0.
        _backend.OnPoll = _ => micros += 100;
        _backend.Drawn = _ => micros += 3000;
        _backend.Presenting = () => micros += 10_000;
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 11 });
        host.Run(NewWorld(Color.White), null, () => micros, 1_000_000);

        // Eleven frames give ten samples, as the first one is left out.
        Assert.Equal(10, host.Parts.Pump.Count);
        Assert.Equal((0.1, 3.0, 10.0), (Math.Round(host.Parts.Pump.Percentile(0.5), 1), Math.Round(host.Parts.Submit.Percentile(0.5), 1), Math.Round(host.Parts.Present.Percentile(0.5), 1)));
        Assert.Equal(0.0, host.Parts.Build.Percentile(0.95), 1);
    }

    [Fact]
    public void Frame_intervals_are_kept_from_the_second_frame_and_read_back_as_percentiles()
    {
        // 10 ms frames, every 50th one 30 ms.
        var times = new List<long> { 0 };
        // With 1000 ticks a second each value is in milliseconds. Between 201 frames lie 200
        // intervals; the long ones are numbers 50, 100, 150 and 200, which is 2 percent. So the
        // 98th percentile is still 10 ms and the 99th is 30.
        for (var i = 1; i <= 201; i++) times.Add(times[^1] + (i % 50 == 0 ? 30 : 10));
        var host = Open(new HostOptions { ExitAfterFrames = 201 });
        host.Run(NewWorld(Color.White), null, () => times[_backend.Presented], 1000);

        Assert.Equal(200, host.Intervals.Count);
        Assert.Equal(10, host.Intervals.Percentile(0.5), 1);
        Assert.Equal(10, host.Intervals.Percentile(0.98), 1);
        Assert.Equal(30, host.Intervals.Percentile(0.99), 1);
    }

    [Fact]
    public void A_held_world_stops_stepping_and_the_frames_after_the_first_held_one_are_timed()
    {
        // Four frames step the world and six are held. The first held frame is not timed, which
        // leaves five of 5 ms, or 25 ms.
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 10, HoldAfterFrames = 4 });
        // Each frame takes 5 ms.
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 5L, 1000);

        Assert.Equal((10L, 4L), (host.FramesDrawn, host.StepsRun));
        Assert.Equal(0, host.LastFrame.Steps);
        Assert.Equal(5, host.HeldFrames);
        Assert.Equal(25.0, host.HeldTime.TotalMilliseconds, 6);
        Assert.False(host.DrawsRecorded);
    }

    /// <summary>
    /// Two by two pixels at four bytes each are the 16 bytes handed back on reload. Without
    /// canReload there is no Reload, and the backend must keep the image.
    /// </summary>
    private static PixelImage Art(string name, string? scope, bool canReload = true) =>
        new(2, 2, name) { Scope = scope, Reload = canReload ? use => use(new byte[16]) : null };

    [Fact]
    public void A_scene_change_unloads_what_the_next_scene_does_not_draw_and_it_comes_back_on_return()
    {
        // Four cases: each scene's own art, art with no scope that both scenes draw, and map art
        // that cannot be reloaded.
        var map = Art("map", "map");
        var battle = Art("battle", "battle");
        var shared = Art("shared", null);
        var pinned = Art("pinned", "map", canReload: false);
        void Scene(World w, params PixelImage[] images)
        {
            w.CreateObject("Camera").AddComponent<Camera>();
            foreach (var image in images) w.CreateObject(image.Name).AddComponent(new SpriteRenderer { Sprite = Sprite.Whole(image, pixelsPerUnit: 1f) });
        }
        var world = new World(new WorldServices());
        world.Scenes.Register(new SceneDefinition("Map", w => Scene(w, map, shared, pinned)), new SceneDefinition("Battle", w => Scene(w, battle, shared)));
        world.Scenes.Open(0);
        var frame = 0;
        // The scene is changed during the poll, and the same frame already draws the new one. So
        // the change in frame 3 shows at index 2 of LoadedByFrame, and the return in frame 5 from
        // index 4 on.
        _backend.OnPoll = _ =>
        {
            frame++;
            if (frame == 3) world.Scenes.LoadScene(1);
            if (frame == 5) world.Scenes.LoadScene(0);
        };
        string[] Scopes(int scene) => scene == 0 ? ["map"] : ["battle"];
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 6, SceneArt = Scopes });
        host.Run(world);

        Assert.Equal(["map", "pinned", "shared"], _backend.LoadedByFrame[1]);
        // The map's texture went; the one that can't be read back stays; the shared one was never unloaded.
        Assert.Equal(["battle", "pinned", "shared"], _backend.LoadedByFrame[2]);
        Assert.Equal(["map", "pinned", "shared"], _backend.LoadedByFrame[5]);
        // The map goes on the way to the battle, and the battle goes on the way back.
        Assert.Equal(2, host.TexturesUnloaded);
        // Uploads: map, shared, pinned; battle; map again.
        Assert.Equal(5, _backend.Uploaded);
    }

    [Fact]
    public void A_scene_opened_again_lets_go_of_the_pictures_the_last_opening_never_drew()
    {
        // Four battles in a row, each with its fighter; the arena is in every one, the last two share a fighter.
        var arena = Art("arena", "battle");
        // The fourth entry is set on the next line to the same image as the third, so the last
        // opening brings no new texture.
        PixelImage[] fighters = [Art("f1", "battle"), Art("f2", "battle"), Art("f3", "battle"), null!];
        fighters[3] = fighters[2];
        var opened = 0;
        var world = new World(new WorldServices());
        world.Scenes.Register(new SceneDefinition("Battle", w =>
        {
            w.CreateObject("Camera").AddComponent<Camera>();
            // The scene's builder runs at each opening and the counter moves on, so the same scene
            // shows another fighter every time.
            foreach (var image in new[] { arena, fighters[opened++] })
                w.CreateObject(image.Name).AddComponent(new SpriteRenderer { Sprite = Sprite.Whole(image, pixelsPerUnit: 1f) });
        }));
        world.Scenes.Open(0);
        var frame = 0;
        _backend.OnPoll = _ =>
        {
            if (++frame is 3 or 5 or 7) world.Scenes.LoadScene(0);
        };
        // The scope is the same at every opening, so scope alone would keep all fighters. What
        // lets one go is not having been drawn since the last unload.
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 8, SceneArt = _ => ["battle"] });
        host.Run(world);

        Assert.Equal(["arena", "f1"], _backend.LoadedByFrame[1]);
        // The last battle's fighter stays for the next; one two battles back goes.
        Assert.Equal(["arena", "f1", "f2"], _backend.LoadedByFrame[2]);
        Assert.Equal(["arena", "f2", "f3"], _backend.LoadedByFrame[4]);
        Assert.Equal(["arena", "f3"], _backend.LoadedByFrame[6]);
        // The first fighter goes at the third opening and the second at the fourth. Uploads are
        // the arena and three fighters, four in all.
        Assert.Equal(2, host.TexturesUnloaded);
        Assert.Equal(4, _backend.Uploaded);
    }

    [Fact]
    public void Without_scene_art_nothing_is_unloaded()
    {
        // The second scene draws no sprite, so the image is certainly unused after the change; it
        // stays because SceneArt is not set.
        var world = new World(new WorldServices());
        var image = Art("map", "map");
        world.Scenes.Register(new SceneDefinition("A", w =>
        {
            w.CreateObject("Camera").AddComponent<Camera>();
            w.CreateObject("S").AddComponent(new SpriteRenderer { Sprite = Sprite.Whole(image) });
        }), new SceneDefinition("B", w => w.CreateObject("Camera").AddComponent<Camera>()));
        world.Scenes.Open(0);
        _backend.OnPoll = _ => { if (_backend.Presented == 2) world.Scenes.LoadScene(1); };
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 4 });
        host.Run(world);

        Assert.Contains(image, _backend.Loaded);
        Assert.Equal(0, host.TexturesUnloaded);
    }

    [Fact]
    public void Captures_asked_by_the_game_are_saved_after_the_next_frame()
    {
        var path = Path.Combine(_folder, "asked.png");
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 2 });
        // Asked before Run, so the first of two frames serves it. The single read below shows that
        // the request is not repeated in the second.
        host.Screenshots.Capture(path);
        host.Run(NewWorld(Color.White));

        Assert.True(File.Exists(path));
        Assert.Equal(["open", "read", "dispose"], _backend.Calls);
    }

    [Fact]
    public void F11_toggles_the_window_through_the_backend()
    {
        var frame = 0;
        _backend.OnPoll = raw =>
        {
            // Pressed in the second frame and let go in the third; the release in the first does
            // nothing, as the key is not down. One press must give one toggle.
            if (++frame == 2) raw.Press(Key.F11);
            else raw.Release(Key.F11);
        };
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 3 });
        host.Run(NewWorld(Color.White));

        Assert.Equal(1, _backend.Toggles);
    }

    [Fact]
    public void The_picture_is_letterboxed_into_the_window()
    {
        // The window is 1.6 times as wide as high, the picture 1.78 times, so it can't fill the
        // window and the box must differ from the window's size.
        _backend.WindowWidth = 1600;
        _backend.WindowHeight = 1000;
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 1 });
        host.Run(NewWorld(Color.White));

        Assert.Equal(Letterbox.Fit(1600, 1000, 1280, 720), _backend.LastBox);
    }

    /// <summary>Takes frames while <see cref="Room"/> says so, noting how far the world had stepped at each.</summary>
    private sealed class StepSink(Func<bool> room, Func<long> steps) : IFrameSink
    {
        public readonly List<long> StepsAtFrame = new();
        public int Ended;
        public (int, int) Size;

        /// <summary>
        /// Never ready again after End, whatever the test's room function says.
        /// </summary>
        public bool Ready => Ended == 0 && room();

        public void Take(ReadOnlySpan<byte> rgba, int width, int height)
        {
            // Four bytes a pixel with no padding between rows; any other length means the picture
            // was read wrongly.
            Assert.Equal(width * height * 4, rgba.Length);
            Size = (width, height);
            StepsAtFrame.Add(steps());
        }

        /// <summary>
        /// Counts without a guard, so a host that ends a sink twice is caught.
        /// </summary>
        public void End() => Ended++;
    }

    [Fact]
    public void A_capture_hands_one_picture_per_step_and_the_world_waits_while_the_sink_is_full()
    {
        // Real time would give two steps a frame; the sink is full on every third frame.
        var host = Open(new HostOptions { ExitAfterFrames = 14, RenderScale = 0.5f });
        // No room at presented counts 2, 5, 8 and so on. That leaves 0, 1, 3, 4, 6 and 7 for the
        // six pictures, well within fourteen frames.
        var sink = new StepSink(() => _backend.Presented % 3 != 2, () => host.StepsRun);
        host.FrameCapture.Start(sink, 6);
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 2000L, 60_000);

        // The first picture is the world as it was when asked, then exactly one step before each next one.
        Assert.Equal([0L, 1, 2, 3, 4, 5], sink.StepsAtFrame);
        Assert.Equal((640, 360), sink.Size);
        Assert.Equal(1, sink.Ended);
        Assert.False(host.FrameCapture.Active);
        Assert.Equal(6, host.FrameCapture.Taken);
        // Frames with no room read nothing; after the capture the clock steps the world again.
        Assert.Equal(6, _backend.Frames.Count(f => f == "read"));
        // Six pictures have five steps between them; more than two beyond that can only come from
        // the clock running again.
        Assert.True(host.StepsRun > 5 + 2, $"{host.StepsRun} steps");
    }

    private sealed class StartsCapture(IFrameSink sink, int atStep) : Component
    {
        /// <summary>
        /// Stays -1 if the capture was never started, so the test can tell that from a start at
        /// some step.
        /// </summary>
        public long StepsAtStart = -1;
        private int _steps;

        protected override void Update()
        {
            // The counter passes atStep once, so Start is called a single time; a second call
            // during a capture would throw.
            if (++_steps != atStep) return;
            World.FrameCapture.Start(sink, 2);
            StepsAtStart = _steps;
        }
    }

    [Fact]
    public void A_capture_started_by_the_game_begins_with_the_picture_of_the_step_that_asked()
    {
        // Two steps a frame by the clock; the third step (the first of a frame) asks.
        var host = Open(new HostOptions { ExitAfterFrames = 6 });
        var sink = new StepSink(() => true, () => host.StepsRun);
        // The world must share the host's FrameCapture, or the component would start a capture
        // that this loop never serves.
        var world = new World(new WorldServices { FrameCapture = host.FrameCapture });
        world.Scenes.Register(new SceneDefinition("Test", w => w.CreateObject("Camera").AddComponent<Camera>()));
        world.Scenes.Open(0);
        var starter = world.CreateObject("Starter").AddComponent(new StartsCapture(sink, 3));
        host.Run(world, null, () => _backend.Presented * 2000L, 60_000);

        Assert.Equal(3, starter.StepsAtStart);
        // The clock gives that frame steps 3 and 4, but the picture is taken at 3. So step 4 has
        // to wait until the first picture is out.
        Assert.Equal([3L, 4], sink.StepsAtFrame);
    }

    [Fact]
    public void A_canvas_left_out_of_captures_is_drawn_only_into_the_frame_shown()
    {
        var world = NewWorld(Color.White);
        var canvas = world.CreateObject("Progress");
        canvas.AddComponent(new Canvas { Captured = false });
        var bar = world.CreateObject("Bar");
        // The bar has to hang under the canvas, since it is the canvas that carries the Captured
        // setting.
        bar.Transform.SetParent(canvas.Transform);
        bar.AddComponent(new Image());
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 2 });
        var sink = new StepSink(() => true, () => host.StepsRun);
        host.FrameCapture.Start(sink, 1);
        host.Run(world);

        // The first frame is drawn twice: once without the canvas to be read, then again with it
        // to be shown. The second frame has no capture and is drawn once.
        Assert.Equal(["render-kept", "read", "render-kept", "present", "render", "present"], _backend.Frames);
        // These are the first frame's two renders, not two frames; the one command between them is
        // the bar.
        Assert.Equal(_backend.Commands[0] + 1, _backend.Commands[1]);
        Assert.Equal(1, sink.Ended);
    }

    [Fact]
    public void Stopping_a_capture_ends_its_sink_once_and_a_second_one_may_start()
    {
        var host = Open(new HostOptions { Lockstep = true });
        var first = new StepSink(() => true, () => host.StepsRun);
        host.FrameCapture.Start(first, 100);

        // A running capture is not replaced: Start throws, and the first sink stays in place until
        // Stop ends it.
        Assert.Throws<InvalidOperationException>(() => host.FrameCapture.Start(new StepSink(() => true, () => 0), 1));
        host.FrameCapture.Stop();
        host.FrameCapture.Stop();
        host.FrameCapture.Start(new StepSink(() => true, () => 0), 1);
        Assert.Equal(1, first.Ended);
        Assert.True(host.FrameCapture.Active);
        // Run is never called here, so the test disposes the host itself.
        host.Dispose();
    }

    [Fact]
    public void No_display_fails_before_the_backend_is_touched()
    {
        var e = Assert.Throws<HostStartException>(() =>
            GameHost.Open(_backend, new HostOptions(), new ConsoleLog(), () => "No display."));

        Assert.Equal("No display.", e.Message);
        // An empty list shows that Open was not called and that nothing had to be disposed either.
        Assert.Empty(_backend.Calls);
    }

    public void Dispose()
    {
        // The folder exists only if the test saved something, and Delete throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

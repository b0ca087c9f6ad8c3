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

        public bool CloseRequested => Presented >= CloseAfterFrames;
        public int WindowWidth { get; set; } = 1280;
        public int WindowHeight { get; set; } = 720;

        public IRawInput PollInput()
        {
            Input.NextFrame();
            OnPoll?.Invoke(Input);
            return Input;
        }

        public Action<FakeRawInput>? OnPoll;
        public int Toggles;
        public void ToggleFullscreen() => Toggles++;
        public IAudioDevice OpenAudio(ILog log) => new SilentAudioDevice();
        public int TextureUploads { get; set; }

        /// <summary>Render, read and present in the order they came; "render-kept" for a frame drawn to be read.</summary>
        public readonly List<string> Frames = new();
        public readonly HashSet<PixelImage> Loaded = new();
        public readonly List<string[]> LoadedByFrame = new();
        private bool _willRead;
        public int Uploaded;

        public void WillReadFrame() => _willRead = true;

        public void RecordFrame(string folder) => Frames.Add("record " + Path.GetFileName(folder));

        public int UnloadTextures(Func<PixelImage, bool, bool> keep)
        {
            var gone = Loaded.RemoveWhere(i => i.Reload != null && !keep(i, DrawnSince.Contains(i)));
            DrawnSince.Clear();
            return gone;
        }

        /// <summary>Textures drawn since the last unload.</summary>
        public readonly HashSet<PixelImage> DrawnSince = new();

        public int Render(DrawList list, Color background, float renderScale)
        {
            Frames.Add(_willRead ? "render-kept" : "render");
            _willRead = false;
            foreach (var c in list.Items)
            {
                if (c.Sprite is not { } sprite) continue;
                DrawnSince.Add(sprite.Texture);
                if (Loaded.Add(sprite.Texture)) Uploaded++;
            }
            LoadedByFrame.Add([.. Loaded.Select(i => i.Name).Order()]);
            RenderScaleSeen = renderScale;
            BackgroundSeen = background;
            TextureUploads += 2;
            return list.Count;
        }

        public void Present(Letterbox box)
        {
            Frames.Add("present");
            LastBox = box;
            Presented++;
        }

        public PixelImage ReadFrame()
        {
            Calls.Add("read");
            Frames.Add("read");
            var image = new PixelImage(RenderSize.Width, RenderSize.Height);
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

    private readonly FakeBackend _backend = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-host-" + Guid.NewGuid().ToString("N"));

    private static World NewWorld(Color background)
    {
        var world = new World(new WorldServices());
        world.Scenes.Register(new SceneDefinition("Test", w => w.CreateObject("Camera").AddComponent<Camera>().Background = background));
        world.Scenes.Open(0);
        return world;
    }

    private GameHost Open(HostOptions options) => GameHost.Open(_backend, options, new ConsoleLog(), () => null);

    [Fact]
    public void Lockstep_runs_one_step_per_frame_and_quits_after_the_frames_asked()
    {
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 4 });
        var shutdowns = 0;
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
        Assert.Equal("dispose", _backend.Calls[^1]);
    }

    [Fact]
    public void Real_time_is_turned_into_fixed_steps()
    {
        // Each frame takes 1/30 s: after the first, two steps each.
        var host = Open(new HostOptions { ExitAfterFrames = 3 });
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 2000L, 60_000);

        Assert.Equal((3L, 4L), (host.FramesDrawn, host.StepsRun));
        Assert.Equal(2, host.LastFrame.Steps);
        Assert.Equal(1000.0 / 30, host.LastFrame.FrameMilliseconds, 6);
    }

    [Fact]
    public void The_screenshot_is_saved_from_the_render_target_when_the_last_frame_is_done()
    {
        var path = Path.Combine(_folder, "deep", "shot.png");
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 2, ScreenshotPath = path, RenderScale = 0.25f });
        host.Run(NewWorld(Color.White));

        Assert.Equal((320, 180), _backend.RenderSize);
        Assert.Equal(0.25f, _backend.RenderScaleSeen);
        Assert.Equal(["open", "read", "dispose"], _backend.Calls);
        var png = PngReader.Load(path);
        Assert.Equal((320, 180), (png.Width, png.Height));
        Assert.Equal(((byte)10, (byte)20, (byte)7, (byte)255), png[10, 20]);
        Assert.Equal(((byte)255, (byte)179, (byte)7, (byte)255), png[255, 179]);
    }

    [Fact]
    public void Frames_that_are_saved_are_drawn_for_reading_and_read_before_they_are_shown()
    {
        var path = Path.Combine(_folder, "last.png");
        var asked = Path.Combine(_folder, "asked.png");
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 3, ScreenshotPath = path });
        host.Screenshots.Capture(asked);
        host.Run(NewWorld(Color.White));

        // A frame drawn straight to the window is gone once shown, and its format may round a pixel apart.
        Assert.Equal(["render-kept", "read", "present", "render", "present", "render-kept", "read", "present"], _backend.Frames);
        Assert.True(File.Exists(path) && File.Exists(asked));
    }

    [Theory]
    [InlineData(false, 3, "render present render present record r render present")]
    [InlineData(true, 4, "render present render present record r render present render present")]
    public void The_last_frame_is_recorded_or_held_the_first_held_one(bool lockstep, int frames, string expected)
    {
        // Held after 2 frames, the first held one is the one written down; unheld, the last.
        var host = Open(new HostOptions { Lockstep = lockstep, ExitAfterFrames = frames, RecordDrawsPath = Path.Combine(_folder, "r"), HoldAfterFrames = lockstep ? 2 : 0 });
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 1000L, 60_000);

        Assert.Equal(expected, string.Join(' ', _backend.Frames));
        Assert.True(host.DrawsRecorded);
    }

    [Theory]
    [InlineData(60, 0L)]
    [InlineData(144, 1L)]
    public void A_key_read_in_a_frame_is_stepped_and_drawn_in_that_frame_at_the_step_rate(int hz, long worstDelay)
    {
        // Frames that come up to 2.5 ms early or late, as on a loaded machine, and a key tapped on every third.
        var times = new List<long> { 0 };
        for (var i = 1; i < 120; i++) times.Add(times[^1] + 1_000_000 / hz + (i % 2 == 0 ? 2500 : -2500) * 60 / hz);
        _backend.OnPoll = raw =>
        {
            if (_backend.Presented % 3 == 1) raw.Tap(Key.Space);
        };
        var host = Open(new HostOptions { ExitAfterFrames = 119 });
        host.Run(NewWorld(Color.White), null, () => times[_backend.Presented], 1_000_000);

        Assert.Equal(40, host.InputDelays.Total);
        // Drawing faster than the steps, a key read between two steps waits for the next one.
        Assert.Equal(worstDelay, host.InputDelays.Worst);
    }

    [Fact]
    public void Frame_intervals_are_kept_from_the_second_frame_and_read_back_as_percentiles()
    {
        // 10 ms frames, every 50th one 30 ms.
        var times = new List<long> { 0 };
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
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 10, HoldAfterFrames = 4 });
        // Each frame takes 5 ms.
        host.Run(NewWorld(Color.White), null, () => _backend.Presented * 5L, 1000);

        Assert.Equal((10L, 4L), (host.FramesDrawn, host.StepsRun));
        Assert.Equal(0, host.LastFrame.Steps);
        Assert.Equal(5, host.HeldFrames);
        Assert.Equal(25.0, host.HeldTime.TotalMilliseconds, 6);
        Assert.False(host.DrawsRecorded);
    }

    private static PixelImage Art(string name, string? scope, bool canReload = true) =>
        new(2, 2, name) { Scope = scope, Reload = canReload ? use => use(new byte[16]) : null };

    [Fact]
    public void A_scene_change_unloads_what_the_next_scene_does_not_draw_and_it_comes_back_on_return()
    {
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
        Assert.Equal(2, host.TexturesUnloaded);
        // Uploads: map, shared, pinned; battle; map again.
        Assert.Equal(5, _backend.Uploaded);
    }

    [Fact]
    public void A_scene_opened_again_lets_go_of_the_pictures_the_last_opening_never_drew()
    {
        // Four battles in a row, each with its fighter; the arena is in every one, the last two share a fighter.
        var arena = Art("arena", "battle");
        PixelImage[] fighters = [Art("f1", "battle"), Art("f2", "battle"), Art("f3", "battle"), null!];
        fighters[3] = fighters[2];
        var opened = 0;
        var world = new World(new WorldServices());
        world.Scenes.Register(new SceneDefinition("Battle", w =>
        {
            w.CreateObject("Camera").AddComponent<Camera>();
            foreach (var image in new[] { arena, fighters[opened++] })
                w.CreateObject(image.Name).AddComponent(new SpriteRenderer { Sprite = Sprite.Whole(image, pixelsPerUnit: 1f) });
        }));
        world.Scenes.Open(0);
        var frame = 0;
        _backend.OnPoll = _ =>
        {
            if (++frame is 3 or 5 or 7) world.Scenes.LoadScene(0);
        };
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 8, SceneArt = _ => ["battle"] });
        host.Run(world);

        Assert.Equal(["arena", "f1"], _backend.LoadedByFrame[1]);
        // The last battle's fighter stays for the next; one two battles back goes.
        Assert.Equal(["arena", "f1", "f2"], _backend.LoadedByFrame[2]);
        Assert.Equal(["arena", "f2", "f3"], _backend.LoadedByFrame[4]);
        Assert.Equal(["arena", "f3"], _backend.LoadedByFrame[6]);
        Assert.Equal(2, host.TexturesUnloaded);
        Assert.Equal(4, _backend.Uploaded);
    }

    [Fact]
    public void Without_scene_art_nothing_is_unloaded()
    {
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
        _backend.WindowWidth = 1600;
        _backend.WindowHeight = 1000;
        var host = Open(new HostOptions { Lockstep = true, ExitAfterFrames = 1 });
        host.Run(NewWorld(Color.White));

        Assert.Equal(Letterbox.Fit(1600, 1000, 1280, 720), _backend.LastBox);
    }

    [Fact]
    public void No_display_fails_before_the_backend_is_touched()
    {
        var e = Assert.Throws<HostStartException>(() =>
            GameHost.Open(_backend, new HostOptions(), new ConsoleLog(), () => "No display."));

        Assert.Equal("No display.", e.Message);
        Assert.Empty(_backend.Calls);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

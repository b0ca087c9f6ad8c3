using Emberfist.Engine;
using Emberfist.Engine.Host;
using Emberfist.Engine.Host.Audio;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;

namespace Emberfist.Host.Tests;

/// <summary>The host keeps the game's window state and the real window in step: focus in, full screen and vsync out.</summary>
public class WindowControlsTests
{
    private sealed class WindowedBackend : IHostBackend, IWindowControls
    {
        public readonly FakeRawInput Input = new();
        public int Frames;
        public int CloseAfter = 4;
        public Action<int>? EachFrame;
        public readonly List<string> Calls = new();

        public bool IsFocused { get; set; } = true;
        public bool IsFullscreen { get; private set; }
        public void SetVSync(bool on) => Calls.Add("vsync " + on);
        public void SetHandCursor(bool hand) => Calls.Add("hand " + hand);
        public void BringToFront() => Calls.Add("front");
        public bool AskWindowManagerForFront() => false;
        public int RefreshRate { get; set; }
        public List<int> Caps { get; } = new();
        public void SetFrameCap(int fps) => Caps.Add(fps);

        public void Open(HostOptions options, int renderWidth, int renderHeight) { }
        /// <summary>
        /// Frames grows in Present alone, so the run ends only after CloseAfter pictures have been
        /// presented.
        /// </summary>
        public bool CloseRequested => Frames >= CloseAfter;
        public int WindowWidth => 1280;
        public int WindowHeight => 800;

        /// <summary>
        /// The callback runs after NextFrame and before the input is returned, so a key it presses
        /// belongs to the frame being polled.
        /// </summary>
        public IRawInput PollInput()
        {
            Input.NextFrame();
            EachFrame?.Invoke(Frames);
            return Input;
        }

        /// <summary>
        /// The state flips before it is logged, so the entry names the new state.
        /// </summary>
        public void ToggleFullscreen()
        {
            IsFullscreen = !IsFullscreen;
            Calls.Add("fullscreen " + IsFullscreen);
        }

        public IAudioDevice OpenAudio(ILog log) => new SilentAudioDevice();
        public int TextureUploads => 0;
        public Action? Rendering;
        public Action? Presenting;

        public int Render(DrawList list, Color background, float renderScale)
        {
            Rendering?.Invoke();
            return 0;
        }

        public void Present(Letterbox box)
        {
            Presenting?.Invoke();
            Frames++;
        }
        public PixelImage ReadFrame() => new(1, 1, "frame");
        public void Dispose() { }
    }

    [Fact]
    public void Focus_comes_in_and_full_screen_and_vsync_go_out_once_each()
    {
        var backend = new WindowedBackend { CloseAfter = 6 };
        var host = GameHost.Open(backend, new HostOptions { Lockstep = true, VSync = false }, new ConsoleLog(), () => null);
        var world = new World(new WorldServices { Window = host.Window });
        var focusSeen = new List<bool>();
        backend.EachFrame = frame =>
        {
            backend.IsFocused = frame < 2;
            if (frame == 3) host.Window.Fullscreen = true;
            if (frame == 4) backend.Input.Press(Key.F11);
            focusSeen.Add(host.Window.IsFocused);
        };
        host.Run(world);

        // The window state is read after each poll: the world saw the focus go with frame 2.
        Assert.False(world.Window.IsFocused);
        Assert.Equal(["vsync False", "fullscreen True", "fullscreen False"], backend.Calls);
        Assert.False(host.Window.Fullscreen);
    }

    [Theory]
    [InlineData(WindowState.DisplayRate, 144, 144)]
    [InlineData(WindowState.DisplayRate, 0, 60)]
    [InlineData(120, 60, 120)]
    [InlineData(WindowState.Unlimited, 144, 0)]
    public void The_frame_rate_setting_sets_the_cap_from_the_display_where_it_reports_one(int setting, int refresh, int cap)
    {
        var backend = new WindowedBackend { RefreshRate = refresh };
        var host = GameHost.Open(backend, new HostOptions(), new ConsoleLog(), () => null);
        host.Window.FrameRate = setting;
        host.Run(new World(new WorldServices { Window = host.Window }));

        Assert.Equal([cap], backend.Caps);
    }

    [Fact]
    public void A_changed_frame_rate_applies_once_and_a_cap_from_the_command_line_stays()
    {
        var backend = new WindowedBackend { CloseAfter = 5 };
        var host = GameHost.Open(backend, new HostOptions(), new ConsoleLog(), () => null);
        backend.EachFrame = frame => host.Window.FrameRate = frame >= 2 ? 144 : 60;
        host.Run(new World(new WorldServices { Window = host.Window }));
        Assert.Equal([60, 144], backend.Caps);

        var fixedCap = new WindowedBackend();
        var fixedHost = GameHost.Open(fixedCap, new HostOptions { TargetFps = 240, CapFromSetting = false }, new ConsoleLog(), () => null);
        fixedHost.Window.FrameRate = 60;
        fixedHost.Run(new World(new WorldServices { Window = fixedHost.Window }));
        Assert.Equal([240], fixedCap.Caps);
    }

    [Theory]
    [InlineData(144, false, 0, true)]
    [InlineData(144, true, 144, true)]
    [InlineData(144, true, 60, false)]
    [InlineData(WindowState.Unlimited, true, 60, false)]
    [InlineData(WindowState.Unlimited, false, 60, true)]
    [InlineData(WindowState.DisplayRate, true, 60, false)]
    [InlineData(WindowState.DisplayRate, true, 0, false)]
    public void Frames_are_blended_between_steps_only_when_drawn_faster_than_the_steps(int setting, bool vsync, int refresh, bool blended)
    {
        var backend = new WindowedBackend { RefreshRate = refresh, CloseAfter = 2 };
        var host = GameHost.Open(backend, new HostOptions { VSync = vsync }, new ConsoleLog(), () => null);
        host.Window.FrameRate = setting;
        host.Window.VSync = vsync;
        host.Run(new World(new WorldServices { Window = host.Window }));

        Assert.Equal(blended, host.Interpolating);
    }

    private sealed class KeyProbe(Action seen) : Component
    {
        protected override void Update()
        {
            if (World.Input.WasKeyPressed(Key.Space)) seen();
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void With_vsync_the_present_waits_for_the_display_and_each_key_is_still_read_stepped_and_drawn_in_one_frame(int hz)
    {
        // Under vsync the swap blocks until the display's next refresh; the work before it takes 1 to 3 ms, and keys come
        // at random, at least a step apart.
        var backend = new WindowedBackend { RefreshRate = hz, CloseAfter = hz * 4 };
        var random = new Random(11);
        long micros = 0, period = 1_000_000 / hz;
        var events = new List<string>();
        var next = 1;
        backend.EachFrame = frame =>
        {
            if (frame != next) return;
            backend.Input.Tap(Key.Space);
            events.Add($"{frame} read");
            next += random.Next(hz / 60 + 1, hz / 20 + 2);
        };
        backend.Rendering = () => micros += random.Next(1000, 3000);
        backend.Presenting = () =>
        {
            events.Add($"{backend.Frames} shown");
            micros = (micros / period + 1) * period;
        };
        var host = GameHost.Open(backend, new HostOptions { VSync = true }, new ConsoleLog(), () => null);
        var world = new World(new WorldServices { Window = host.Window });
        world.CreateObject("Probe").AddComponent(new KeyProbe(() => events.Add($"{backend.Frames} stepped")));
        host.Run(world, null, () => micros, 1_000_000);

        Assert.Equal(hz, host.DrawRate);
        Assert.Equal(hz > 60, host.Interpolating);
        // Every frame that read a key stepped it before that same frame was shown.
        var keyed = events.Where(e => e.EndsWith(" read", StringComparison.Ordinal)).Select(e => int.Parse(e.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(keyed.Count > 40);
        foreach (var f in keyed)
            Assert.Equal([$"{f} read", $"{f} stepped", $"{f} shown"], events.Where(e => e.StartsWith($"{f} ", StringComparison.Ordinal)));
        Assert.Equal((keyed.Count, 0L), ((int)host.InputDelays.Total, host.InputDelays.Worst));
        // Four seconds of frames, 240 steps, however many were taken early.
        Assert.InRange(host.StepsRun, 238, 240);
    }

    [Fact]
    public void A_letterbox_at_1280x800_keeps_the_whole_picture_with_bars_above_and_below()
    {
        var box = Letterbox.Fit(1280, 800, 1280, 720);
        Assert.Equal((0f, 40f, 1280f, 720f), (box.X, box.Y, box.Width, box.Height));
        // The scale is 1680 / 1280 = 1.3125, giving a height of 945 and bars of (1050 - 945) / 2 =
        // 52.5; the ranges allow for rounding to whole pixels.
        var wide = Letterbox.Fit(1680, 1050, 1280, 720);
        Assert.Equal(1680f, wide.Width);
        Assert.InRange(wide.Height, 944f, 946f);
        Assert.InRange(wide.Y, 52f, 53f);
    }
}

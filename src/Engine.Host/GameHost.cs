using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Emberfist.Engine.Host.Audio;
using Emberfist.Engine.Platform;

namespace Emberfist.Engine.Host;

/// <summary>
/// The fixed-step loop over a backend: input, logic steps at 60/s (or one per frame in lockstep), the world drawn into
/// a design-resolution render target letterboxed into the window, screenshots and frame stats.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly Color FallbackBackground = new(20, 24, 32);

    private readonly IHostBackend _backend;
    private readonly DrawList _drawList = new();
    private readonly InputPump _input = new();
    private readonly FixedStepClock _clock = new();
    private readonly FrameShots _shots = new();
    private readonly HostFrameCapture _capture = new();
    private readonly DrawList _empty = new();
    private bool _closed;
    private bool _terminated;
    private int _artLoad;

    private GameHost(IHostBackend backend, HostOptions options, ILog log)
    {
        _backend = backend;
        Options = options;
        _input.IgnorePointer = options.IgnorePointer;
        Window.VSync = options.VSync;
        RenderWidth = RenderSize(Screen.Width, options.RenderScale);
        RenderHeight = RenderSize(Screen.Height, options.RenderScale);
        backend.Open(options, RenderWidth, RenderHeight);
        try
        {
            Audio = options.Audio ? backend.OpenAudio(log) : new SilentAudioDevice();
        }
        catch
        {
            backend.Dispose();
            throw;
        }
    }

    public HostOptions Options { get; }

    /// <summary>Pass this to the world's services.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>Pass this to the world's services: captures are saved from the render target after the next drawn frame.</summary>
    public IScreenshotService Screenshots => _shots;

    /// <summary>Pass this to the world's services: drawn frames are handed to a consumer, the world stepping at its pace.</summary>
    public IFrameCapture FrameCapture => _capture;

    /// <summary>Pass this to the world's services: the host keeps its focus current and applies full screen and vsync.</summary>
    public WindowState Window { get; } = new();

    private bool? _vsyncApplied;
    private int? _capApplied;
    private const int StepRate = 60;
    private bool _handShown;

    public int RenderWidth { get; }
    public int RenderHeight { get; }
    public float RenderScale => RenderWidth / (float)Screen.Width;

    public FrameStats LastFrame { get; private set; }
    public long FramesDrawn { get; private set; }

    /// <summary>Frames a second the host expects to draw (the cap, or the display's refresh under vsync); 0 when unbounded.</summary>
    public int DrawRate { get; private set; }

    /// <summary>Frames are drawn between the last two steps' poses (the picture is drawn faster than the logic steps).</summary>
    public bool Interpolating { get; private set; }

    /// <summary>
    /// For each run of input edges, how many frames after the frame whose pump first fed them the first logic step
    /// that sees them ran (and was drawn in that same frame): 0 is the goal.
    /// </summary>
    public FrameDelayCounts InputDelays { get; } = new();

    /// <summary>The time from each frame's start to the next one's, the first frame left out.</summary>
    public FrameIntervals Intervals { get; } = new();

    /// <summary>Each part of a frame's time, the first frame left out.</summary>
    public FrameParts Parts { get; } = new();

    // Edges the logic steps have taken so far: what the input marker shows.
    private long _edgesStepped;
    private Func<double> _now = () => 0;

    /// <summary>Pointer presses the game was given (for checking that no click is lost).</summary>
    public int PointerPresses => _input.PointerPresses;
    public long StepsRun { get; private set; }

    /// <summary>
    /// Frames drawn after the world was held (<see cref="HostOptions.HoldAfterFrames"/>), the first held one left out
    /// (it may be recorded), and the time they took.
    /// </summary>
    public long HeldFrames { get; private set; }
    public TimeSpan HeldTime { get; private set; }

    /// <summary>The process's CPU time over those frames, every thread (the GL driver's too), and the main thread's alone.</summary>
    public TimeSpan HeldCpu { get; private set; }
    public TimeSpan HeldMainThreadCpu { get; private set; }

    /// <summary>A frame's draws were recorded (<see cref="HostOptions.RecordDrawsPath"/>).</summary>
    public bool DrawsRecorded { get; private set; }

    /// <summary>When the first frame was on screen, local time (as the process start time is given); it may be a waiting one.</summary>
    public DateTime? FirstFrameDrawnAt { get; private set; }

    /// <summary>When the first frame of the world was on screen, and the process's CPU time by then.</summary>
    public DateTime? FirstSceneFrameAt { get; private set; }
    public TimeSpan FirstSceneFrameCpu { get; private set; }

    /// <summary>Raised once, right after the world's first frame is on screen: the place for work that may wait that long.</summary>
    public event Action? FirstFrameShown;

    /// <summary>Memory as the loop ended, before anything was released.</summary>
    public MemoryStats? MemoryAtEnd { get; private set; }

    /// <summary>Memory now, textures included.</summary>
    public MemoryStats Memory => MemoryStats.Read(_backend.TextureBytes);

    /// <summary>Textures unloaded because a scene that doesn't draw them opened.</summary>
    public int TexturesUnloaded { get; private set; }

    /// <summary>Where the picture sits in the window right now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(_backend.WindowWidth, _backend.WindowHeight, Screen.Width, Screen.Height);

    internal static int RenderSize(int design, float renderScale) => Math.Max(1, (int)MathF.Round(design * renderScale));

    /// <summary>
    /// Opens the backend's window. Throws <see cref="HostStartException"/> with a printable one-line message when it
    /// can't; with no display at all that happens before any native call.
    /// </summary>
    public static GameHost Open(IHostBackend backend, HostOptions options, ILog? log = null, Func<string?>? findDisplayProblem = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        log ??= new ConsoleLog();
        IDisposable? probe = null;
        var problem = findDisplayProblem != null ? findDisplayProblem() : DisplayCheck.FindProblem(out probe);
        // The probe's connection keeps an idle X server from resetting until the window's own connection is up.
        using (probe)
        {
            if (problem != null) throw new HostStartException(problem);
            return new GameHost(backend, options, log);
        }
    }

    /// <summary>
    /// Runs until the window is closed, the world asks to quit, or <see cref="HostOptions.ExitAfterFrames"/> is reached;
    /// then releases everything and calls <paramref name="onShutdown"/>.
    /// </summary>
    public void Run(World world, Action? onShutdown = null) => Run(world, onShutdown, Stopwatch.GetTimestamp, Stopwatch.Frequency);

    internal void Run(World world, Action? onShutdown, Func<long> now, long frequency)
    {
        // SIGTERM ends the game as closing the window does: the frame finishes, everything is released.
        using var term = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            Volatile.Write(ref _terminated, true);
        });
        _now = () => now() * 1000.0 / frequency;
        try
        {
            double Seconds() => now() / (double)frequency;
            var last = Seconds();
            var heldSince = 0.0;
            TimeSpan heldCpuSince = default, heldThreadSince = default;
            while (!_backend.CloseRequested && !world.QuitRequested && !Volatile.Read(ref _terminated))
            {
                var frameStart = Seconds();
                var elapsed = frameStart - last;
                last = frameStart;
                if (FramesDrawn > 0) Intervals.Add(elapsed * 1000);
                if (Held && FramesDrawn > Options.HoldAfterFrames && HeldFrames++ == 0)
                {
                    heldSince = frameStart;
                    heldCpuSince = Environment.CpuUsage.TotalTime;
                    heldThreadSince = MainThreadCpu.Read();
                }

                RunFrame(world, elapsed, out var stats);
                if (FramesDrawn == 1)
                {
                    FirstSceneFrameAt = DateTime.Now;
                    FirstFrameDrawnAt ??= FirstSceneFrameAt;
                    FirstSceneFrameCpu = Environment.CpuUsage.TotalTime;
                    FirstFrameShown?.Invoke();
                }
                var workEnd = Seconds();
                LastFrame = stats with { WorkMilliseconds = (workEnd - frameStart) * 1000, FrameMilliseconds = elapsed * 1000 };

                if (Options.ExitAfterFrames > 0 && FramesDrawn >= Options.ExitAfterFrames)
                {
                    break;
                }
            }
            if (HeldFrames > 0)
            {
                HeldTime = TimeSpan.FromSeconds(Seconds() - heldSince);
                HeldCpu = Environment.CpuUsage.TotalTime - heldCpuSince;
                HeldMainThreadCpu = MainThreadCpu.Read() - heldThreadSince;
            }
            MemoryAtEnd = Memory;
        }
        finally
        {
            Shutdown(onShutdown);
        }
    }

    /// <summary>
    /// Keeps the window alive with plain frames of <paramref name="background"/> until <paramref name="work"/> ends, so
    /// the window is up while the art is made. Returns false when the player closed the window meanwhile.
    /// </summary>
    public bool ShowWhile(Task work, Color background)
    {
        ArgumentNullException.ThrowIfNull(work);
        while (!work.IsCompleted)
        {
            if (_backend.CloseRequested) return false;
            _backend.PollInput();
            ApplyFront();
            _backend.Render(_empty, background with { A = 255 }, RenderScale);
            _backend.Present(Letterbox);
            FirstFrameDrawnAt ??= DateTime.Now;
            // The frame cap paces this loop; without one, don't spin against the workers.
            if (!work.IsCompleted && Options.TargetFps <= 0) work.Wait(8);
        }
        return true;
    }

    /// <summary>Text is drawn with this font from now on.</summary>
    public void UseFont(BitmapFont font) => _backend.SetFont(font);

    /// <summary>Saves the frame being drawn at render resolution (not the window, no bars) as a PNG; call it between drawing and showing.</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var frame = _backend.ReadFrame();
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Png.WriteOpaque(frame, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScreenshotException($"Could not write the screenshot to {full}: {e.Message.TrimEnd('.')}.", e);
        }
    }

    public void Dispose() => Shutdown(null);

    private void RunFrame(World world, double elapsed, out FrameStats stats)
    {
        var uploadsBefore = _backend.TextureUploads;
        var timing = FramesDrawn > 0;
        var mark = _now();
        var raw = _backend.PollInput();
        var commands = _input.Feed(raw, Letterbox, world.Input);
        if (_input.EdgesWaiting > 0 && _input.FirstEdgeFrame < 0) _input.FirstEdgeFrame = FramesDrawn;
        // F11 and Alt+Enter change what is wanted, so the game's setting follows the window's keys.
        if ((commands & HostCommand.ToggleFullscreen) != 0) Window.Fullscreen = !Window.Fullscreen;
        ApplyWindow(commands);

        // Drawing faster than the logic steps, frames between two steps draw between their poses. A capture steps the
        // world once per frame it takes, when it has room: every step is one picture, whatever the clock says.
        var capturing = _capture.Active;
        Interpolating = !capturing && !Options.Lockstep && !Held && DrawRate is 0 or > StepRate;
        world.KeepsStepPoses = Interpolating;
        var slack = Interpolating ? 1e-4 : FixedStepClock.Step / 4;
        var steps = capturing ? (_capture.MayStep ? 1 : 0)
            : Held ? 0 : Options.Lockstep ? 1 : _clock.Advance(elapsed, slack);
        // Input read between two steps takes the next step now instead of waiting for it: it is drawn in this frame.
        if (!capturing && steps == 0 && _input.EdgesWaiting > 0 && !Held && !Options.Lockstep && _clock.TakeEarly(slack)) steps = 1;
        if (steps > 0 && _input.EdgesWaiting > 0)
        {
            InputDelays.Add(FramesDrawn - _input.FirstEdgeFrame);
            _edgesStepped += _input.EdgesWaiting;
            _input.EdgesWaiting = 0;
            _input.FirstEdgeFrame = -1;
        }
        if (timing) Part(Parts.Pump, ref mark);
        for (var i = 0; i < steps && !world.QuitRequested; i++)
        {
            world.Step();
            StepsRun++;
            // A capture asked for by this step takes the picture as it is now: no more steps before it is drawn.
            if (!capturing && _capture.Active) break;
        }
        if (capturing && steps > 0) _capture.Fresh = true;
        var handFrame = _capture.WantsFrame;
        if (timing) Part(Parts.Step, ref mark);

        ShowCursor(world);

        if (Options.SceneArt is { } sceneArt && world.Scenes.LoadCount != _artLoad && world.Scenes.ActiveIndex is var scene and >= 0)
        {
            _artLoad = world.Scenes.LoadCount;
            var scopes = sceneArt(scene);
            // A battle opened again may bring other fighters: pictures the last one never drew go too, so battle after
            // battle holds what two of them draw rather than every fighter ever shown.
            TexturesUnloaded += _backend.UnloadTextures((image, drawn) => image.Scope is not { } s || (drawn && scopes.Contains(s)));
        }

        // A frame that will be saved is drawn the way saved frames always were, so pictures stay the same to the byte.
        if (_shots.Pending || (LastFrameNext && Options.ScreenshotPath != null) || handFrame)
            _backend.WillReadFrame();

        // Held, the first held frame is recorded: every later one draws the same.
        if (Options.RecordDrawsPath is { } record && (Options.HoldAfterFrames > 0 ? FramesDrawn == Options.HoldAfterFrames : LastFrameNext))
        {
            _backend.RecordFrame(Path.GetFullPath(record));
            DrawsRecorded = true;
        }

        var background = world.MainCamera is { IsAlive: true } cam ? cam.Background : FallbackBackground;
        // What a capture must not show is drawn only into the frame the player sees, after the captured one was read.
        if (handFrame && world.AnyCanvasUncaptured)
        {
            world.BuildCapturedDrawList(_drawList);
            _backend.Render(_drawList, background with { A = 255 }, RenderScale);
            _capture.Hand(_backend);
            handFrame = false;
            _backend.WillReadFrame();
        }
        if (timing) mark = _now();
        world.BuildDrawList(_drawList, Interpolating ? _clock.Blend : 1f);
        if (Options.InputMarker) _drawList.Rect(Vector2.Zero, new Vector2(InputMarkerSize), InputMarkerColor(_edgesStepped));
        if (timing) Part(Parts.Build, ref mark);
        var calls = _backend.Render(_drawList, background with { A = 255 }, RenderScale);
        if (handFrame) _capture.Hand(_backend);
        if (timing) Part(Parts.Submit, ref mark);
        while (_shots.TryTake(out var shot))
        {
            SaveScreenshot(shot);
            _shots.Saved++;
        }
        // Read before the frame is shown: a frame drawn straight to the window is gone from the back buffer after.
        if (LastFrameNext && Options.ScreenshotPath is { } last) SaveScreenshot(last);

        if (timing) mark = _now();
        _backend.Present(Letterbox);
        if (timing) Part(Parts.Present, ref mark);
        FramesDrawn++;
        // One more call puts the picture in the window.
        stats = new FrameStats(steps, _drawList.Count, calls + 1, _backend.TextureUploads - uploadsBefore, 0, 0) { PixelsDrawn = _backend.PixelsDrawn, Culled = _backend.Culled };
    }

    // In milliseconds, on the loop's clock.
    private void Part(FrameIntervals part, ref double mark)
    {
        var t = _now();
        part.Add(t - mark);
        mark = t;
    }

    public const int InputMarkerSize = 16;

    /// <summary>
    /// The input marker's colour once the logic has taken <paramref name="edges"/> input edges: four greys, each far
    /// from the one before it, so a press and its release each change it.
    /// </summary>
    public static Color InputMarkerColor(long edges) => (edges & 3) switch
    {
        0 => new Color(0, 0, 0),
        1 => new Color(255, 255, 255),
        2 => new Color(80, 80, 80),
        _ => new Color(170, 170, 170),
    };

    /// <summary>The world is not stepped any more: the frames draw the picture it was left at.</summary>
    private bool Held => Options.HoldAfterFrames > 0 && FramesDrawn >= Options.HoldAfterFrames;

    /// <summary>The frame about to be drawn is the last one.</summary>
    private bool LastFrameNext => Options.ExitAfterFrames > 0 && FramesDrawn + 1 >= Options.ExitAfterFrames;

    private readonly System.Collections.Concurrent.ConcurrentQueue<ManualResetEventSlim> _frontAsked = new();

    /// <summary>
    /// From any thread: asks the window to the front on the next frame (the window belongs to the main thread) and
    /// waits up to <paramref name="wait"/> for it. False when no frame came in time or the backend has no window.
    /// </summary>
    public bool BringToFront(TimeSpan wait)
    {
        if (_backend is not IWindowControls controls || _closed) return false;
        using var done = new ManualResetEventSlim();
        _frontAsked.Enqueue(done);
        // A minimised window's loop waits for events: the window manager's answer is the one that wakes it.
        controls.AskWindowManagerForFront();
        return done.Wait(wait);
    }

    private void ApplyFront()
    {
        while (_frontAsked.TryDequeue(out var done))
        {
            (_backend as IWindowControls)?.BringToFront();
            try
            {
                done.Set();
            }
            catch (ObjectDisposedException)
            {
                // The asker stopped waiting.
            }
        }
    }

    private void ApplyWindow(HostCommand commands)
    {
        ApplyFront();
        if (_backend is not IWindowControls controls)
        {
            if ((commands & HostCommand.ToggleFullscreen) != 0) _backend.ToggleFullscreen();
            DrawRate = Options.TargetFps;
            return;
        }
        Window.IsFocused = controls.IsFocused;
        if (Window.Fullscreen != controls.IsFullscreen) _backend.ToggleFullscreen();
        if (_vsyncApplied != Window.VSync)
        {
            controls.SetVSync(Window.VSync);
            _vsyncApplied = Window.VSync;
        }
        var refresh = controls.RefreshRate;
        var cap = Options.CapFromSetting ? FrameCap(Window.FrameRate, refresh) : Math.Max(0, Options.TargetFps);
        if (_capApplied != cap)
        {
            controls.SetFrameCap(cap);
            _capApplied = cap;
        }
        DrawRate = Window.VSync && refresh > 0 ? (cap == 0 ? refresh : Math.Min(cap, refresh)) : cap;
    }

    /// <summary>The frame cap a "Frame rate" setting asks for: the display's refresh where it reports one, else 60.</summary>
    internal static int FrameCap(int frameRate, int refresh) => frameRate switch
    {
        WindowState.DisplayRate => refresh > 0 ? refresh : StepRate,
        WindowState.Unlimited => 0,
        _ => Math.Max(1, frameRate),
    };

    private void ShowCursor(World world)
    {
        if (_backend is not IWindowControls controls || world.UI.PointerOverPressable == _handShown) return;
        _handShown = world.UI.PointerOverPressable;
        controls.SetHandCursor(_handShown);
    }

    private sealed class FrameShots : IScreenshotService
    {
        private readonly Queue<string> _pending = new();

        public int Saved { get; set; }

        public bool Pending => _pending.Count > 0;

        public void Capture(string path) => _pending.Enqueue(path);

        public bool TryTake(out string path) => _pending.TryDequeue(out path!);
    }

    private void Shutdown(Action? onShutdown)
    {
        if (_closed) return;
        _closed = true;
        try
        {
            (Audio as IDisposable)?.Dispose();
            _backend.Dispose();
        }
        finally
        {
            onShutdown?.Invoke();
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using Emberfist.Engine.Audio;
using Emberfist.Engine.Core;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Raylib.Audio;
using Emberfist.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// The window, the fixed-step loop, drawing into a design-resolution render texture letterboxed into the window,
/// input and sound. Raylib allows one window per process, and every call must come from the thread that opened it.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static readonly Rendering.Color FallbackBackground = new(20, 24, 32);
    private static bool _windowOpen;

    private readonly RenderTexture2D _target;
    private readonly TextureCache _textures = new();
    private readonly DrawListRenderer _renderer;
    private readonly DrawList _drawList = new();
    private readonly InputPump _input = new();
    private readonly RaylibRawInput _rawInput = new();
    private readonly FixedStepClock _clock = new();
    private readonly FrameShots _shots = new();
    private bool _borderless;
    private (int Width, int Height, Vector2 Position) _windowed;
    private bool _closed;

    private RaylibHost(HostOptions options, ILog log)
    {
        Options = options;
        _input.IgnorePointer = options.IgnorePointer;
        RenderWidth = Math.Max(1, (int)MathF.Round(Screen.Width * options.RenderScale));
        RenderHeight = Math.Max(1, (int)MathF.Round(Screen.Height * options.RenderScale));
        _target = LoadRenderTexture(RenderWidth, RenderHeight);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _renderer = new DrawListRenderer(_textures, options.Font is { } font ? new TextRenderer(font) : TextRenderer.CreateDefault());
        Audio = options.Audio ? RaylibAudioDevice.Open(log) : new SilentAudioDevice();
    }

    public HostOptions Options { get; }

    /// <summary>Pass this to the world's services.</summary>
    public IAudioDevice Audio { get; }

    /// <summary>Pass this to the world's services: captures are saved from the render texture after the next drawn frame.</summary>
    public IScreenshotService Screenshots => _shots;

    public int RenderWidth { get; }
    public int RenderHeight { get; }
    public float RenderScale => RenderWidth / (float)Screen.Width;

    public FrameStats LastFrame { get; private set; }
    public long FramesDrawn { get; private set; }
    public long StepsRun { get; private set; }

    /// <summary>When the first frame was on screen, local time (as the process start time is given).</summary>
    public DateTime? FirstFrameDrawnAt { get; private set; }

    /// <summary>Where the picture sits in the window right now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), Screen.Width, Screen.Height);

    public TextRenderer Text
    {
        get => _renderer.Text;
        set => _renderer.Text = value;
    }

    /// <summary>Opens the window. Throws <see cref="HostStartException"/> with a printable one-line message when it can't.</summary>
    public static RaylibHost Open(HostOptions options, ILog? log = null)
    {
        log ??= new ConsoleLog();
        if (_windowOpen) throw new InvalidOperationException("A window is already open; Raylib has one per process.");
        if (DisplayCheck.FindProblem(options.RunCommand) is { } problem) throw new HostStartException(problem);

        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            // No MSAA: everything is drawn into the render texture, which the hint doesn't reach.
            var flags = ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        }
        catch (DllNotFoundException e)
        {
            throw new HostStartException($"Could not load the Raylib library ({e.Message.Split('\n')[0].Trim()}).", e);
        }

        if (!IsWindowReady())
            throw new HostStartException(
                $"Could not open a window: the display refused an OpenGL 3.3 context. Update the graphics driver, or run headless under: xvfb-run -a {options.RunCommand}");

        _windowOpen = true;
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetWindowMinSize(320, 180);
            SetTargetFPS(Math.Max(0, options.TargetFps));
            return new RaylibHost(options, log);
        }
        catch
        {
            CloseWindow();
            _windowOpen = false;
            throw;
        }
    }

    /// <summary>
    /// Runs until the window is closed, the world asks to quit, or <see cref="HostOptions.ExitAfterFrames"/> is reached;
    /// then releases everything and calls <paramref name="onShutdown"/>.
    /// </summary>
    public void Run(World world, Action? onShutdown = null)
    {
        try
        {
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            while (!WindowShouldClose() && !world.QuitRequested)
            {
                var frameStart = clock.Elapsed.TotalSeconds;
                var elapsed = frameStart - last;
                last = frameStart;

                RunFrame(world, elapsed, out var stats);
                if (FramesDrawn == 1) FirstFrameDrawnAt = DateTime.Now;
                var workEnd = clock.Elapsed.TotalSeconds;
                LastFrame = stats with { WorkMilliseconds = (workEnd - frameStart) * 1000, FrameMilliseconds = elapsed * 1000 };

                if (Options.ExitAfterFrames > 0 && FramesDrawn >= Options.ExitAfterFrames)
                {
                    if (Options.ScreenshotPath is { } path) SaveScreenshot(path);
                    break;
                }
            }
        }
        finally
        {
            Shutdown(onShutdown);
        }
    }

    /// <summary>Saves the last drawn frame at render resolution (not the window, no bars) as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            // GL keeps render textures bottom row first.
            ImageFlipVertical(ref image);
            // The picture is opaque: without its alpha channel the file is a third smaller.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!ExportImage(image, full)) throw new IOException($"Could not write the screenshot to {full}.");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose() => Shutdown(null);

    private void RunFrame(World world, double elapsed, out FrameStats stats)
    {
        var uploadsBefore = _textures.Uploads;
        _rawInput.Poll();
        var commands = _input.Feed(_rawInput, Letterbox, world.Input);
        if ((commands & HostCommand.ToggleFullscreen) != 0) ToggleFullscreen();

        var steps = Options.Lockstep ? 1 : _clock.Advance(elapsed);
        for (var i = 0; i < steps && !world.QuitRequested; i++)
        {
            world.Step();
            StepsRun++;
        }

        world.BuildDrawList(_drawList);
        var background = world.MainCamera is { IsAlive: true } cam ? cam.Background : FallbackBackground;

        BeginTextureMode(_target);
        ClearBackground(DrawListRenderer.ToRl(background with { A = 255 }));
        // Plain alpha blending would also blend the target's alpha and leave see-through pixels in the picture.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        var scaled = RenderWidth != Screen.Width;
        if (scaled) BeginMode2D(new Camera2D { Zoom = RenderScale });
        var calls = _renderer.Execute(_drawList, RenderScale);
        if (scaled) EndMode2D();
        EndBlendMode();
        EndTextureMode();
        while (_shots.TryTake(out var shot))
        {
            SaveScreenshot(shot);
            _shots.Saved++;
        }

        var box = Letterbox;
        BeginDrawing();
        ClearBackground(RlColor.Black);
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, RenderWidth, -RenderHeight),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
        EndDrawing();

        FramesDrawn++;
        stats = new FrameStats(steps, _drawList.Count, calls + 1, _textures.Uploads - uploadsBefore, 0, 0);
    }

    private sealed class FrameShots : IScreenshotService
    {
        private readonly Queue<string> _pending = new();

        public int Saved { get; set; }

        public void Capture(string path) => _pending.Enqueue(path);

        public bool TryTake(out string path) => _pending.TryDequeue(out path!);
    }

    private void ToggleFullscreen()
    {
        if (!_borderless)
        {
            _windowed = (GetScreenWidth(), GetScreenHeight(), GetWindowPosition());
            ToggleBorderlessWindowed();
            _borderless = true;
            return;
        }
        ToggleBorderlessWindowed();
        _borderless = false;
        // Raylib restores the size on most systems; make sure on the rest.
        if (GetScreenWidth() != _windowed.Width || GetScreenHeight() != _windowed.Height)
            SetWindowSize(_windowed.Width, _windowed.Height);
        SetWindowPosition((int)_windowed.Position.X, (int)_windowed.Position.Y);
    }

    private void Shutdown(Action? onShutdown)
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _textures.Dispose();
            _renderer.Dispose();
            UnloadRenderTexture(_target);
            (Audio as IDisposable)?.Dispose();
            CloseWindow();
        }
        finally
        {
            _windowOpen = false;
            onShutdown?.Invoke();
        }
    }
}

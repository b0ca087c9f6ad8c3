using System.Numerics;
using Emberfist.Engine.Host;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Raylib.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// The window, a render texture the frame is drawn into, input and sound through Raylib. When the window is exactly
/// the design size at render scale 1 the frame goes straight to the window's back buffer instead: the texture and the
/// copy of it would cost half the frame for nothing. Raylib allows one window per process, and every call must come
/// from the thread that opened it.
/// </summary>
public sealed class RaylibBackend : IHostBackend, IWindowControls
{
    private static bool _windowOpen;

    private readonly TextureCache _textures = new();
    private readonly RaylibRawInput _input = new();
    private RenderTexture2D _target;
    private int _renderWidth, _renderHeight;
    private DrawListRenderer? _renderer;
    private bool _open;
    private bool _drawDirect;
    private bool _lastDirect;
    private bool _drawing;
    private bool _willRead;
    private bool _borderless;
    private (int Width, int Height, Vector2 Position) _windowed;
    private bool _heapTuned;
    private string? _recordTo;

    public bool CloseRequested => WindowShouldClose();
    public int WindowWidth => GetScreenWidth();
    public int WindowHeight => GetScreenHeight();
    public int TextureUploads => _textures.Uploads;
    public long TextureBytes => _textures.Bytes + (_renderer?.Text.TextureBytes ?? 0) + (_renderer?.KeptBytes ?? 0) + (_target.Id != 0 ? (long)_target.Texture.Width * _target.Texture.Height * 4 : 0);

    public long PixelsDrawn => _renderer?.PixelsDrawn ?? 0;
    public int Culled => _renderer?.Culled ?? 0;

    /// <summary>The last frame went straight to the window.</summary>
    public bool LastFrameDirect => _lastDirect;

    /// <summary>For comparing the two paths in one window.</summary>
    public bool DrawDirect
    {
        get => _drawDirect;
        set => _drawDirect = value;
    }

    public bool IsLoaded(PixelImage image) => _textures.IsLoaded(image);

    /// <summary>Raylib's warnings and the GL device go here.</summary>
    public ILog? Log { get; init; }

    /// <summary>
    /// Given the one line for the player when the window library reports, while the window is made, that it cannot
    /// be; the process then ends with code 1 (raylib would crash if it went on). Stderr when not set.
    /// </summary>
    public Action<string>? StartFailed { get; init; }

    public void Open(HostOptions options, int renderWidth, int renderHeight)
    {
        if (_windowOpen) throw new InvalidOperationException("A window is already open; Raylib has one per process.");
        if (options.TuneNativeHeap) _heapTuned = NativeHeap.Tune();
        _drawDirect = options.DrawDirect;
        try
        {
            // No MSAA: everything is drawn into the render texture, which the hint doesn't reach.
            var flags = ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            RaylibTrace.Opening(Log, StartFailed ?? Console.Error.WriteLine, () =>
            {
                SetConfigFlags(flags);
                InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
            });
        }
        catch (DllNotFoundException e)
        {
            throw new HostStartException($"Emberfist cannot load its window library ({e.Message.Split('\n')[0].Trim()}): download the game again.", e);
        }

        if (!IsWindowReady())
            throw new HostStartException("Emberfist cannot open its window: the display refused it. Update the graphics driver, or start it from an X11 desktop with OpenGL 3.3.");
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43))
        {
            CloseWindow();
            throw new HostStartException("Emberfist needs OpenGL 3.3, and this graphics driver offers less. Update the graphics driver (on Linux: Mesa, libgl1-mesa-dri).");
        }
        if (RaylibTrace.DeviceLines.Count > 0) Log?.Write("GL: " + string.Join("; ", RaylibTrace.DeviceLines));
        // The window is up: the launcher can stop showing that the game is starting.
        XStartup.Complete();

        _windowOpen = true;
        _open = true;
        try
        {
            SetExitKey(KeyboardKey.Null);
            _input.Clicks = XRawClicks.TryOpen();
            SetWindowMinSize(320, 180);
            SetTargetFPS(Math.Max(0, options.TargetFps));
            // The render texture is made when a frame first needs it: drawn straight to the window, most never do.
            _renderWidth = renderWidth;
            _renderHeight = renderHeight;
            _renderer = new DrawListRenderer(_textures, options.Font is { } font ? new TextRenderer(font) : TextRenderer.CreateDefault())
            {
                Cull = options.CullHidden,
            };
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public IRawInput PollInput()
    {
        _input.Poll();
        return _input;
    }

    public IAudioDevice OpenAudio(ILog log) => RaylibAudioDevice.Open(log);

    public int Render(DrawList list, Emberfist.Engine.Color background, float renderScale)
    {
        int w = _renderWidth, h = _renderHeight;
        // The back buffer's format blends a few pixels one step apart from the texture's: frames that are saved go through the texture.
        _lastDirect = _drawDirect && !_willRead && w == Screen.Width && h == Screen.Height
                      && GetScreenWidth() == w && GetScreenHeight() == h && GetRenderWidth() == w && GetRenderHeight() == h;
        if (_lastDirect)
        {
            RawDraws.BeginWindow();
            _drawing = true;
        }
        else RawDraws.BeginTarget(Target());
        RawDraws.Clear(DrawListRenderer.ToRl(background));
        // Plain alpha blending would also blend the target's alpha and leave see-through pixels in the picture.
        RawDraws.BlendSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RawDraws.BeginBlend(BlendMode.CustomSeparate);
        var scaled = w != Screen.Width;
        if (scaled) RawDraws.BeginZoom(renderScale);
        var calls = _renderer!.Execute(list, renderScale, background, _lastDirect ? 0u : _target.Id);
        if (scaled) RawDraws.EndZoom();
        RawDraws.EndBlend();
        if (!_lastDirect) RawDraws.EndTarget();
        return calls;
    }

    public void WillReadFrame() => _willRead = true;

    public void RecordFrame(string folder)
    {
        _recordTo = folder;
        RawDraws.Recorder = new FrameRecorder();
    }

    /// <summary>Writes the frame just shown, if it was recorded.</summary>
    private void FinishRecording()
    {
        if (RawDraws.Recorder is not { } recorder || _recordTo is not { } folder) return;
        RawDraws.Recorder = null;
        _recordTo = null;
        recorder.Write(folder, GetScreenWidth(), GetScreenHeight(), _heapTuned, id =>
            _textures.Describe(id) ?? _renderer?.Text.Describe(id)
            ?? (_target.Id != 0 && _target.Texture.Id == id ? new RecordedTexture(_target.Texture, Smooth: true, Clamp: false, "target", IsTarget: true) : null));
    }

    private RenderTexture2D Target()
    {
        if (_target.Id != 0) return _target;
        _target = LoadRenderTexture(_renderWidth, _renderHeight);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        return _target;
    }

    public void Present(Letterbox box)
    {
        _willRead = false;
        if (_drawing)
        {
            _drawing = false;
            RawDraws.EndWindow();
            FinishRecording();
            return;
        }
        RawDraws.BeginWindow();
        RawDraws.Clear(RlColor.Black);
        var t = Target().Texture;
        RawDraws.Quad(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
        RawDraws.EndWindow();
        FinishRecording();
    }

    /// <summary>Reads the render texture, or the back buffer when the frame went there (before it is shown).</summary>
    public PixelImage ReadFrame()
    {
        PixelImage? frame = null;
        ReadFrame((pixels, width, height) =>
        {
            frame = new PixelImage(width, height, "frame");
            pixels.CopyTo(frame.Pixels);
        });
        return frame!;
    }

    public unsafe void ReadFrame(FramePixels use)
    {
        if (_lastDirect && !_drawing)
            throw new InvalidOperationException("A frame drawn straight to the window can only be read before it is shown.");
        var image = _lastDirect ? LoadImageFromScreen() : LoadImageFromTexture(Target().Texture);
        try
        {
            // GL keeps render textures bottom row first; the screen read turns its rows already.
            if (!_lastDirect) ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            use(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public bool IsFocused => IsWindowFocused();

    public bool IsFullscreen => _borderless;

    public void SetVSync(bool on)
    {
        if (on) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void BringToFront()
    {
        if (IsWindowMinimized()) RestoreWindow();
        // GLFW asks the window manager through _NET_ACTIVE_WINDOW where it has one, else raises and focuses itself.
        SetWindowFocused();
    }

    public bool AskWindowManagerForFront() => XActivate.Ask(Environment.ProcessId);

    // Finding the window's display and its mode asks the X server several times over: on every frame that delayed the
    // frame's input read behind a busy server. A window moved to another display is seen within half a second.
    public int RefreshRate
    {
        get
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_refreshAskedAt == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(_refreshAskedAt, now) > TimeSpan.FromMilliseconds(500))
            {
                _refresh = GetMonitorRefreshRate(GetCurrentMonitor());
                _refreshAskedAt = now;
            }
            return _refresh;
        }
    }

    private int _refresh;
    private long _refreshAskedAt;

    public void SetFrameCap(int fps) => SetTargetFPS(Math.Max(0, fps));

    public void SetHandCursor(bool hand) => SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);

    public int UnloadTextures(Func<PixelImage, bool, bool> keep) => _textures.Unload(keep);

    public void SetFont(BitmapFont font)
    {
        if (_renderer == null) return;
        var old = _renderer.Text;
        _renderer.Text = new TextRenderer(font);
        old.Dispose();
    }

    public void ToggleFullscreen()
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

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        try
        {
            _input.Clicks?.Dispose();
            _input.Clicks = null;
            _textures.Dispose();
            _renderer?.Dispose();
            if (_target.Id != 0) UnloadRenderTexture(_target);
            CloseWindow();
        }
        finally
        {
            _windowOpen = false;
        }
    }
}

/// <summary>The game host over Raylib.</summary>
public static class RaylibHost
{
    /// <summary>Opens the window. Throws <see cref="HostStartException"/> with a printable one-line message when it can't.</summary>
    public static GameHost Open(HostOptions options, ILog? log = null, Action<string>? startFailed = null) =>
        GameHost.Open(new RaylibBackend { Log = log, StartFailed = startFailed }, options, log);
}

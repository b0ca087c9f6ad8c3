using System.Numerics;
using Emberfist.Engine.Audio;
using Emberfist.Engine.Host;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Raylib.Audio;
using Emberfist.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// The window, a render texture the frame is drawn into, input and sound through Raylib. Raylib allows one window
/// per process, and every call must come from the thread that opened it.
/// </summary>
public sealed class RaylibBackend : IHostBackend, IWindowControls
{
    private static bool _windowOpen;

    private readonly TextureCache _textures = new();
    private readonly RaylibRawInput _input = new();
    private RenderTexture2D _target;
    private DrawListRenderer? _renderer;
    private bool _open;
    private bool _borderless;
    private (int Width, int Height, Vector2 Position) _windowed;

    public bool CloseRequested => WindowShouldClose();
    public int WindowWidth => GetScreenWidth();
    public int WindowHeight => GetScreenHeight();
    public int TextureUploads => _textures.Uploads;

    public void Open(HostOptions options, int renderWidth, int renderHeight)
    {
        if (_windowOpen) throw new InvalidOperationException("A window is already open; Raylib has one per process.");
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
        _open = true;
        try
        {
            SetExitKey(KeyboardKey.Null);
            _input.Clicks = XRawClicks.TryOpen();
            SetWindowMinSize(320, 180);
            SetTargetFPS(Math.Max(0, options.TargetFps));
            _target = LoadRenderTexture(renderWidth, renderHeight);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _renderer = new DrawListRenderer(_textures, options.Font is { } font ? new TextRenderer(font) : TextRenderer.CreateDefault());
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

    public int Render(DrawList list, Rendering.Color background, float renderScale)
    {
        BeginTextureMode(_target);
        ClearBackground(DrawListRenderer.ToRl(background));
        // Plain alpha blending would also blend the target's alpha and leave see-through pixels in the picture.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        var scaled = _target.Texture.Width != Screen.Width;
        if (scaled) BeginMode2D(new Camera2D { Zoom = renderScale });
        var calls = _renderer!.Execute(list, renderScale);
        if (scaled) EndMode2D();
        EndBlendMode();
        EndTextureMode();
        return calls;
    }

    public void Present(Letterbox box)
    {
        BeginDrawing();
        ClearBackground(RlColor.Black);
        var t = _target.Texture;
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
        EndDrawing();
    }

    public unsafe PixelImage ReadFrame()
    {
        var image = LoadImageFromTexture(_target.Texture);
        try
        {
            // GL keeps render textures bottom row first.
            ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var frame = new PixelImage(image.Width, image.Height, "frame");
            new ReadOnlySpan<byte>(image.Data, frame.Pixels.Length).CopyTo(frame.Pixels);
            return frame;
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

    public void SetHandCursor(bool hand) => SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);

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
    public static GameHost Open(HostOptions options, ILog? log = null) => GameHost.Open(new RaylibBackend(), options, log);
}

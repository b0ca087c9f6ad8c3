namespace Emberfist.Engine.Host;

public sealed record HostOptions
{
    public string Title { get; init; } = "Emberfist";

    /// <summary>Starting window size in window pixels; the design resolution stays 1280x720 whatever this is.</summary>
    public int WindowWidth { get; init; } = Screen.Width;
    public int WindowHeight { get; init; } = Screen.Height;

    /// <summary>Render-texture pixels per design pixel. 1.5 renders 1920x1080 with the same layout.</summary>
    public float RenderScale { get; init; } = 1f;

    public bool VSync { get; init; } = true;

    /// <summary>Cap on drawn frames per second; 0 draws as fast as the machine allows. Logic steps at 60/s either way.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// The game's "Frame rate" setting picks the cap once the window is open; off keeps <see cref="TargetFps"/> as the
    /// command line asked (--fps, --uncapped, the tour).
    /// </summary>
    public bool CapFromSetting { get; init; } = true;

    /// <summary>Exactly one logic step per drawn frame, whatever the real time: makes "after N frames" reproducible for tools.</summary>
    public bool Lockstep { get; init; }

    /// <summary>When above 0, the host quits by itself after this many drawn frames.</summary>
    public int ExitAfterFrames { get; init; }

    /// <summary>Saved from the render texture when the host quits after <see cref="ExitAfterFrames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// The draw calls of the frame <see cref="ExitAfterFrames"/> ends on (held, of the first held frame) and their
    /// textures are written into this folder.
    /// </summary>
    public string? RecordDrawsPath { get; init; }

    /// <summary>When above 0, the world stops stepping after this many drawn frames and the same picture is drawn on.</summary>
    public int HoldAfterFrames { get; init; }

    public bool Audio { get; init; } = true;

    /// <summary>The game's font; Raylib's built-in one draws when there is none.</summary>
    public BitmapFont? Font { get; init; }

    /// <summary>The mouse and touch are not fed to the game (a bot holds the pointer).</summary>
    public bool IgnorePointer { get; init; }

    /// <summary>
    /// The image scopes (<see cref="PixelImage.Scope"/>) a scene draws, by build index; when a scene opens, textures of
    /// other scopes are unloaded, and so are those of its scopes the scene before it did not draw. Null keeps every texture.
    /// </summary>
    public Func<int, IReadOnlyCollection<string>>? SceneArt { get; init; }

    /// <summary>Frames go straight to the window when it is exactly the render size; off always draws through the render texture.</summary>
    public bool DrawDirect { get; init; } = true;

    /// <summary>Skip drawing what a later opaque panel hides; off draws every command whole.</summary>
    public bool CullHidden { get; init; } = true;

    /// <summary>
    /// A small square in the picture's top left corner whose colour changes with each input edge the logic steps have
    /// taken (<see cref="GameHost.InputMarkerColor"/>), so a camera on the screen can time any input.
    /// </summary>
    public bool InputMarker { get; init; }

    /// <summary>Keep the C heap from trimming and mapping anew after every big free (the GL driver frees megabytes a frame).</summary>
    public bool TuneNativeHeap { get; init; } = true;
}

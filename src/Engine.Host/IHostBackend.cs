using Emberfist.Engine.Platform;

namespace Emberfist.Engine.Host;

/// <summary>A frame's pixels, top row first, RGBA.</summary>
public delegate void FramePixels(ReadOnlySpan<byte> rgba, int width, int height);

/// <summary>
/// What a window library gives the host: a window, a render target of design size times the render scale that a
/// DrawList is played into, the picture letterboxed into the window, raw input and a sound device. Everything else
/// (the loop, stepping, screenshots, stats) is the host's. All calls come from the thread that opened the window.
/// </summary>
public interface IHostBackend : IDisposable
{
    /// <summary>Opens the window and a render target of the given size. Throws <see cref="HostStartException"/> when it can't.</summary>
    void Open(HostOptions options, int renderWidth, int renderHeight);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window's drawable size in window pixels (0 while minimised on some systems).</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }

    /// <summary>Reads this frame's input; the result stays valid until the next poll.</summary>
    IRawInput PollInput();

    /// <summary>Borderless full screen and back to the window as it was.</summary>
    void ToggleFullscreen();

    /// <summary>A sound device, or a silent one (saying so in the log) when the machine has none.</summary>
    IAudioDevice OpenAudio(ILog log);

    /// <summary>Textures uploaded since the window opened.</summary>
    int TextureUploads { get; }

    /// <summary>Clears the render target to an opaque background and plays the list into it; returns the draw calls made.</summary>
    int Render(DrawList list, Color background, float renderScale);

    /// <summary>Puts the render target in the window at <paramref name="box"/>, black around it, and shows the frame.</summary>
    void Present(Letterbox box);

    /// <summary>The render target's last picture, top row first, 4 bytes RGBA per pixel.</summary>
    PixelImage ReadFrame();

    /// <summary>The same picture handed to <paramref name="use"/> without keeping a copy: the span is valid only during the call.</summary>
    void ReadFrame(FramePixels use)
    {
        var frame = ReadFrame();
        use(frame.Pixels, frame.Width, frame.Height);
    }

    /// <summary>The next frame will be read back: draw it exactly as <see cref="ReadFrame()"/> always returned it.</summary>
    void WillReadFrame()
    {
    }

    /// <summary>Writes the next frame's draw calls, as made, and the textures they use into <paramref name="folder"/> once it is shown.</summary>
    void RecordFrame(string folder)
    {
    }

    /// <summary>
    /// Unloads the textures that can be read again and that <paramref name="keep"/> refuses, told whether each was
    /// drawn since the last call; returns how many went.
    /// </summary>
    int UnloadTextures(Func<PixelImage, bool, bool> keep) => 0;

    /// <summary>Pixels the last <see cref="Render"/> covered in the render target, overdraw counted each time; 0 when not known.</summary>
    long PixelsDrawn => 0;

    /// <summary>Draws of the last <see cref="Render"/> skipped or cut because an opaque panel drawn later hides them.</summary>
    int Culled => 0;

    /// <summary>Bytes of texture memory held now.</summary>
    long TextureBytes => 0;

    /// <summary>Draws text with this font from now on (the window may open before the font is baked).</summary>
    void SetFont(BitmapFont font)
    {
    }
}

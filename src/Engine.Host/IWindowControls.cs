namespace Emberfist.Engine.Host;

/// <summary>
/// What a windowed backend can also do beyond drawing: report focus, switch full screen and vsync while running, and
/// show the hand over things that press. A backend without a window (tests) leaves it out.
/// </summary>
public interface IWindowControls
{
    bool IsFocused { get; }
    bool IsFullscreen { get; }
    void SetVSync(bool on);
    void SetHandCursor(bool hand);

    /// <summary>The refresh rate of the display the window is on; 0 where it reports none (Xvfb).</summary>
    int RefreshRate { get; }

    /// <summary>Cap on drawn frames per second; 0 for none.</summary>
    void SetFrameCap(int fps);
}

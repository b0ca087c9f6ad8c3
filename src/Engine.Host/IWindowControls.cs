namespace Emberfist.Engine.Host;

/// <summary>
/// What a windowed backend can also do beyond drawing: report focus, switch full screen and vsync while running, and
/// show the hand over things that press, come to the front. A backend without a window (tests) leaves it out.
/// </summary>
public interface IWindowControls
{
    bool IsFocused { get; }
    bool IsFullscreen { get; }
    void SetVSync(bool on);
    void SetHandCursor(bool hand);

    /// <summary>Out of minimised, raised and focused: a second start asked for the game. On the window's thread.</summary>
    void BringToFront();

    /// <summary>
    /// From any thread: asks the window manager for the window, which also brings a minimised one back (a loop that
    /// waits for events while minimised runs again). False when there is no window manager to ask.
    /// </summary>
    bool AskWindowManagerForFront();

    /// <summary>The refresh rate of the display the window is on; 0 where it reports none (Xvfb).</summary>
    int RefreshRate { get; }

    /// <summary>Cap on drawn frames per second; 0 for none.</summary>
    void SetFrameCap(int fps);
}

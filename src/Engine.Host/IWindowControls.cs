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

    /// <summary>Out of minimised, raised and focused: a second start asked for the game.</summary>
    void BringToFront();
}

namespace Emberfist.Engine.Platform;

/// <summary>
/// The window as the game sees it. The host writes whether it has focus each frame and applies what the game asks
/// for (full screen, vsync) on its next frame; headless, nothing applies and a test sets the focus itself.
/// </summary>
public sealed class WindowState
{
    public bool IsFocused { get; set; } = true;

    /// <summary>What the game wants; the host compares with what it has and switches.</summary>
    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Frames drawn per second: <see cref="DisplayRate"/>, <see cref="Unlimited"/> or a number. Logic steps at 60/s whatever it is.</summary>
    public int FrameRate { get; set; } = DisplayRate;

    /// <summary>The display's refresh rate where it reports one, else 60.</summary>
    public const int DisplayRate = 0;
    public const int Unlimited = -1;
}

namespace Emberfist.Engine;

/// <summary>The fixed design resolution everything is laid out in; the platform letterboxes it into the window.</summary>
public static class Screen
{
    public const int Width = 1280;
    public const int Height = 720;
}

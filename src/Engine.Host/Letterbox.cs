using System.Numerics;

namespace Emberfist.Engine.Host;

/// <summary>Where the design-resolution picture sits in the window: scaled to fit, centred, bars around it.</summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0, 0);
        var scale = MathF.Min(windowWidth / (float)designWidth, windowHeight / (float)designHeight);
        var w = designWidth * scale;
        var h = designHeight * scale;
        // Whole-pixel offsets keep a 1:1 window pixel-exact.
        return new Letterbox(MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), w, h, scale);
    }

    /// <summary>A window point to design pixels. Points on the bars map outside 0..design size, as they should.</summary>
    public Vector2 WindowToDesign(Vector2 window) =>
        Scale <= 0f ? Vector2.Zero : new Vector2((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 DesignToWindow(Vector2 design) => new(X + design.X * Scale, Y + design.Y * Scale);
}

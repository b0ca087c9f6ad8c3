using System.Globalization;

namespace Emberfist.Engine.Host;

/// <summary>Where each frame's time went, part by part, from the second frame on: the figures for finding a frame's delay.</summary>
public sealed class FrameParts
{
    /// <summary>Polling the window and feeding the input to the world.</summary>
    public FrameIntervals Pump { get; } = new();

    /// <summary>The logic steps the frame ran (none on most frames drawn faster than the steps).</summary>
    public FrameIntervals Step { get; } = new();

    /// <summary>Building the draw list.</summary>
    public FrameIntervals Build { get; } = new();

    /// <summary>Playing the draw list into the back buffer or the render target (the GL calls).</summary>
    public FrameIntervals Submit { get; } = new();

    /// <summary>Showing the frame: the swap, any wait for the cap or the display, and the window's events.</summary>
    public FrameIntervals Present { get; } = new();

    public override string ToString()
    {
        static string Part(string name, FrameIntervals t) => string.Create(CultureInfo.InvariantCulture, $"{name} {t.Percentile(0.5):0.00} / {t.Percentile(0.95):0.00}");
        return $"median / p95 ms: {Part("pump", Pump)}, {Part("step", Step)}, {Part("build", Build)}, {Part("submit", Submit)}, {Part("present", Present)}";
    }
}

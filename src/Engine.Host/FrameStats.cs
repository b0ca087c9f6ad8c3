namespace Emberfist.Engine.Host;

/// <summary>What one drawn frame did.</summary>
public readonly record struct FrameStats(
    int Steps,
    int Commands,
    int DrawCalls,
    int TextureUploads,
    double WorkMilliseconds,
    double FrameMilliseconds)
{
    /// <summary>Pixels covered by the frame's draws (the clear not counted), overdraw counted each time.</summary>
    public long PixelsDrawn { get; init; }

    /// <summary>Draws skipped or cut because an opaque panel drawn later hides them.</summary>
    public int Culled { get; init; }
}

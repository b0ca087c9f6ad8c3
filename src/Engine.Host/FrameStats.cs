namespace Emberfist.Engine.Host;

/// <summary>What one drawn frame did.</summary>
public readonly record struct FrameStats(
    int Steps,
    int Commands,
    int DrawCalls,
    int TextureUploads,
    double WorkMilliseconds,
    double FrameMilliseconds);

namespace Emberfist.Engine.Host;

/// <summary>How many inputs were shown 0, 1, 2 or more frames after the frame that read them.</summary>
public sealed class FrameDelayCounts
{
    private readonly long[] _counts = new long[3];

    public long Total { get; private set; }

    /// <summary>Inputs shown <paramref name="frames"/> frames late; the last count holds every delay from 2 up.</summary>
    public long this[int frames] => _counts[Math.Clamp(frames, 0, _counts.Length - 1)];

    public long Worst { get; private set; }

    internal void Add(long frames)
    {
        _counts[Math.Clamp((int)frames, 0, _counts.Length - 1)]++;
        Total++;
        Worst = Math.Max(Worst, frames);
    }

    public override string ToString() =>
        FormattableString.Invariant($"{Total} inputs: {_counts[0]} shown in the frame that read them, {_counts[1]} a frame later, {_counts[2]} later still");
}

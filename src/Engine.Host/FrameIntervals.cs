using System.Globalization;

namespace Emberfist.Engine.Host;

/// <summary>Times (between frames, or of a part of one), kept in 10 µs bins up to 100 ms (longer ones in the last), for pacing figures.</summary>
public sealed class FrameIntervals
{
    private const double Bin = 0.01;
    private readonly int[] _bins = new int[10_001];

    public long Count { get; private set; }

    internal void Add(double milliseconds)
    {
        _bins[Math.Clamp((int)(milliseconds / Bin), 0, _bins.Length - 1)]++;
        Count++;
    }

    /// <summary>The interval <paramref name="share"/> of the frames took at most, in milliseconds.</summary>
    public double Percentile(double share)
    {
        var want = (long)Math.Ceiling(Math.Clamp(share, 0, 1) * Count);
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
            if ((seen += _bins[i]) >= want && seen > 0) return (i + 0.5) * Bin;
        return 0;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Count} frames, median {Percentile(0.5):0.000} ms, p99 {Percentile(0.99):0.000} ms");
}

/*
 * Takes a snapshot of the process's memory figures and prints it as one line. Read combines the
 * garbage collector's counters with the resident sizes from ReadResident, which parses Linux's
 * status file through Kb and otherwise falls back to the working set. The texture figure is the
 * caller's own number, passed through unchanged.
 */
using System.Globalization;

namespace Emberfist.Engine.Host;

/// <summary>The process's memory at one moment: the managed heap, the collections run so far and the resident set.</summary>
public readonly record struct MemoryStats(
    long ManagedHeapBytes,
    long ManagedCommittedBytes,
    int Gen0Collections,
    int Gen1Collections,
    int Gen2Collections,
    long ResidentBytes,
    long PeakResidentBytes,
    long TextureBytes)
{
    public static MemoryStats Read(long textureBytes = 0)
    {
        // The committed size dates from the last collection, while GetTotalMemory(false) is read
        // now without forcing one, so the two can disagree.
        var info = GC.GetGCMemoryInfo();
        var (rss, peak) = ReadResident();
        return new MemoryStats(GC.GetTotalMemory(false), info.TotalCommittedBytes,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), rss, peak, textureBytes);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"memory: resident {Mb(ResidentBytes)} (peak {Mb(PeakResidentBytes)}), managed heap {Mb(ManagedHeapBytes)} " +
        $"({Mb(ManagedCommittedBytes)} committed), textures {Mb(TextureBytes)}, collections {Gen0Collections}/{Gen1Collections}/{Gen2Collections} (gen 0/1/2)");

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB";

    /// <summary>VmRSS and VmHWM on Linux; the working set elsewhere.</summary>
    private static (long Rss, long Peak) ReadResident()
    {
        long rss = 0, peak = 0;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
                }
            }
        }
        catch (IOException)
        {
        }
        // Zero means no usable VmRSS was read: another system, an IOException or an unparsable
        // value. Without a VmHWM the peak equals the current size.
        if (rss == 0) rss = Environment.WorkingSet;
        return (rss, Math.Max(peak, rss));
    }

    private static long Kb(string line)
    {
        // "VmRSS: 2048 kB" becomes "2048 kB", then "2048", and returns 2097152 bytes.
        var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
        var end = digits.IndexOf(' ');
        return long.TryParse(end < 0 ? digits : digits[..end], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : 0;
    }
}

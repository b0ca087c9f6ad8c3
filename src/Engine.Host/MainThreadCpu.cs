using System.Globalization;

namespace Emberfist.Engine.Host;

/// <summary>
/// Time the process's main thread (the one that opened the window and runs the loop) has spent on a CPU, from Linux's
/// scheduler counters, to the nanosecond: the host's own work, apart from the GL driver's threads. Zero elsewhere.
/// </summary>
public static class MainThreadCpu
{
    public static TimeSpan Read()
    {
        if (!OperatingSystem.IsLinux()) return TimeSpan.Zero;
        try
        {
            var text = File.ReadAllText(FormattableString.Invariant($"/proc/self/task/{Environment.ProcessId}/schedstat"));
            var end = text.IndexOf(' ', StringComparison.Ordinal);
            return long.TryParse(end > 0 ? text[..end] : text, NumberStyles.None, CultureInfo.InvariantCulture, out var ns)
                ? TimeSpan.FromTicks(ns / 100)
                : TimeSpan.Zero;
        }
        catch (IOException)
        {
            return TimeSpan.Zero;
        }
    }
}

using System.Runtime.InteropServices;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// glibc's heap tuning. The software GL driver mallocs and frees several megabytes every frame; by default glibc maps
/// such blocks anew and trims the heap after each free, so the frame pays page faults and zeroing again and again.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Freed memory under this stays with the process instead of going back to the system at once.</summary>
    internal const int TrimBytes = 64 << 20;

    /// <summary>Blocks under this come from the heap, not their own mapping; 32 MB is glibc's ceiling.</summary>
    internal const int MmapBytes = 32 << 20;

    /// <summary>Sets both once; returns whether glibc took them. Anywhere else it does nothing.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return Mallopt(MmapThreshold, MmapBytes) == 1 & Mallopt(TrimThreshold, TrimBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): its allocator has no such knobs.
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}

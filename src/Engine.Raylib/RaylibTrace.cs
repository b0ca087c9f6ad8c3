using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Emberfist.Engine.Host;
using Emberfist.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Raylib's log, taken over: warnings go to the game's log, the GL device lines are kept for it, and while the window
/// is being made a report that means it cannot be (<see cref="WindowFailure"/>) ends the process there, before raylib
/// goes on into a GL call on a context that does not exist.
/// </summary>
internal static unsafe partial class RaylibTrace
{
    private static ILog? _log;
    private static Action<string>? _failed;
    private static bool _opening;
    private static readonly List<string> Device = [];

    /// <summary>The GL vendor, renderer and version lines raylib gave while opening the window.</summary>
    public static IReadOnlyList<string> DeviceLines => Device;

    /// <summary>
    /// Runs raylib's window opening under watch. A fatal report calls <paramref name="failed"/> with the line for the
    /// player and exits with code 1; raylib's own stack below is never returned to.
    /// </summary>
    public static void Opening(ILog? log, Action<string> failed, Action open)
    {
        _log = log;
        _failed = failed;
        Device.Clear();
        SetTraceLogCallback(&Trace);
        // Info only for the opening: the device lines. Afterwards warnings, as before.
        SetTraceLogLevel(TraceLogLevel.Info);
        _opening = true;
        try
        {
            open();
        }
        finally
        {
            _opening = false;
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Trace(int level, sbyte* format, sbyte* args)
    {
        var line = Format(format, args);
        if (level < (int)TraceLogLevel.Warning)
        {
            if (_opening && (line.StartsWith("    > Vendor", StringComparison.Ordinal) || line.StartsWith("    > Renderer", StringComparison.Ordinal)
                             || line.StartsWith("    > Version", StringComparison.Ordinal) || line.StartsWith("    > GLSL", StringComparison.Ordinal)))
                Device.Add(string.Join(' ', line.TrimStart(' ', '>').Split(' ', StringSplitOptions.RemoveEmptyEntries)));
            return;
        }
        if (_opening && WindowFailure.Explain(line, Environment.GetEnvironmentVariable) is { } why)
        {
            // The report itself is for a log file; a terminal gets the player's line alone.
            if (_log is not ConsoleLog) _log?.Write("raylib: " + line);
            _failed?.Invoke(why);
            Environment.Exit(1);
        }
        _log?.Write((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + line);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        // Windows' C library has the same vsnprintf; the list of arguments is passed on as it came.
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = OperatingSystem.IsWindows() ? VsnprintfWindows(buffer, size, format, args) : Vsnprintf(buffer, size, format, args);
        return n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int Vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    private static partial int VsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

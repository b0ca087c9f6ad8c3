using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Emberfist.Engine.Raylib;

/// <summary>What the log says about the graphics: the GL renderer, version and vendor, and the display's size.</summary>
public static class GraphicsInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>One line; call it on the thread that opened the window, after it opened.</summary>
    public static string Describe()
    {
        var monitor = GetCurrentMonitor();
        var display = $"display {GetMonitorWidth(monitor)}x{GetMonitorHeight(monitor)} at {GetMonitorRefreshRate(monitor)} Hz";
        var window = $"window {GetScreenWidth()}x{GetScreenHeight()}";
        return GlString(GlRenderer) is { } renderer
            ? $"GL renderer {renderer}, version {GlString(GlVersion)}, vendor {GlString(GlVendor)}; {display}; {window}"
            : $"GL renderer not known; {display}; {window}";
    }

    // The window's context is current on this thread; the system's GL library answers for it.
    private static string? GlString(uint name)
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            return null;
        unsafe
        {
            var text = ((delegate* unmanaged<uint, nint>)export)(name);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
    }
}

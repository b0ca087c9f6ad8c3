using System.Runtime.InteropServices;
using static Emberfist.Engine.Raylib.Xlib;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Asks the window manager for one of this process's windows through <c>_NET_ACTIVE_WINDOW</c>, on a connection of
/// our own so any thread may: a minimised window comes back, is raised and focused. Raylib waits for events rather
/// than draws while its window is minimised, so this is also what lets its loop run again.
/// </summary>
internal static unsafe partial class XActivate
{
    private const nint XaWindow = 33, XaCardinal = 6;
    private const nint SubstructureNotify = 1 << 19, SubstructureRedirect = 1 << 20;
    // Source 2: asked for by the user (a second start from the menu), which focus-stealing rules let through.
    private const nint FromUser = 2;

    /// <summary>False without X11, without a window manager that keeps the client list, or when the window is not found.</summary>
    public static bool Ask(int pid) => WithDisplay(display => Ask(display, pid));

    private static bool Ask(nint display, int pid)
    {
        var root = XDefaultRootWindow(display);
        nint clients = XInternAtom(display, "_NET_CLIENT_LIST", 1), active = XInternAtom(display, "_NET_ACTIVE_WINDOW", 1), wmPid = XInternAtom(display, "_NET_WM_PID", 1);
        if (clients == 0 || active == 0 || wmPid == 0) return false;
        var target = (nint)0;
        foreach (var window in Longs(display, root, clients, XaWindow, 4096))
        {
            if (Longs(display, window, wmPid, XaCardinal, 1) is [var p] && p == pid)
            {
                target = window;
                break;
            }
        }
        if (target == 0) return false;
        var sent = SendToRoot(display, target, active, 32, SubstructureRedirect | SubstructureNotify, data => MemoryMarshal.Write(data, FromUser));
        _ = XFlush(display);
        return sent;
    }

    private static nint[] Longs(nint display, nint window, nint property, nint type, int most)
    {
        if (XGetWindowProperty(display, window, property, 0, most, 0, type, out _, out var format, out var count, out _, out var data) != 0 || data == 0) return [];
        try
        {
            if (format != 32) return [];
            // Format 32 comes as C longs, whatever their size.
            return new ReadOnlySpan<nint>((void*)data, (int)count).ToArray();
        }
        finally
        {
            _ = XFree(data);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}

using System.Runtime.InteropServices;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Asks the window manager for one of this process's windows through <c>_NET_ACTIVE_WINDOW</c>, on a connection of
/// our own so any thread may: a minimised window comes back, is raised and focused. Raylib waits for events rather
/// than draws while its window is minimised, so this is also what lets its loop run again.
/// </summary>
internal static unsafe partial class XActivate
{
    private const int ClientMessage = 33;
    private const nint XaWindow = 33, XaCardinal = 6;
    private const nint SubstructureNotify = 1 << 19, SubstructureRedirect = 1 << 20;
    // Source 2: asked for by the user (a second start from the menu), which focus-stealing rules let through.
    private const nint FromUser = 2;

    /// <summary>False without X11, without a window manager that keeps the client list, or when the window is not found.</summary>
    public static bool Ask(int pid)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                return Ask(display, pid);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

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
        // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, then five longs.
        var e = stackalloc nint[24];
        new Span<nint>(e, 24).Clear();
        *(int*)e = ClientMessage;
        e[4] = target;
        e[5] = active;
        *(int*)(e + 6) = 32;
        e[7] = FromUser;
        var sent = XSendEvent(display, root, 0, SubstructureRedirect | SubstructureNotify, e) != 0;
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
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, nint* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}

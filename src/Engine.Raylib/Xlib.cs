using System.Runtime.InteropServices;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// The few Xlib calls the game makes on a connection of its own, beside GLFW's: any thread may use one, and without
/// X11 (another system, Wayland alone, no library) nothing happens.
/// </summary>
internal static unsafe partial class Xlib
{
    public const int ClientMessage = 33;

    /// <summary>Runs <paramref name="use"/> on a fresh connection to DISPLAY; false when there is none to make.</summary>
    public static bool WithDisplay(Func<nint, bool> use)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                return use(display);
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

    /// <summary>
    /// Sends a client message to the root window. The XClientMessageEvent on 64-bit: type, serial, send_event, display,
    /// window, message_type, format, then 20 bytes of data, which <paramref name="fill"/> writes.
    /// </summary>
    public static bool SendToRoot(nint display, nint window, nint type, int format, nint mask, SpanAction fill)
    {
        var e = stackalloc nint[24];
        new Span<nint>(e, 24).Clear();
        *(int*)e = ClientMessage;
        e[4] = window;
        e[5] = type;
        *(int*)(e + 6) = format;
        fill(new Span<byte>(e + 7, 20));
        return XSendEvent(display, XDefaultRootWindow(display), 0, mask, e) != 0;
    }

    public delegate void SpanAction(Span<byte> data);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, nint* e);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(nint display);
}

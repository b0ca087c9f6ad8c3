using System.Runtime.InteropServices;
using System.Text;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Ends the launcher's startup notification (the busy cursor, the "starting" entry in a dock): a menu started with
/// <c>StartupNotify=true</c> sets DESKTOP_STARTUP_ID, and the program says "remove: ID=..." to the root window in
/// <c>_NET_STARTUP_INFO</c> client messages once its window is up.
/// </summary>
internal static unsafe partial class XStartup
{
    private const int ClientMessage = 33;
    private const nint PropertyChangeMask = 1 << 22;
    private const int Chunk = 20;

    /// <summary>Sends the message for DESKTOP_STARTUP_ID, if set, and unsets it so programs started from the game don't reuse it.</summary>
    public static void Complete()
    {
        var id = Environment.GetEnvironmentVariable("DESKTOP_STARTUP_ID");
        if (string.IsNullOrEmpty(id) || !OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("DESKTOP_STARTUP_ID", null);
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return;
            try
            {
                Send(display, Message(id));
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X11: nobody is waiting for the message.
        }
    }

    /// <summary>The message's bytes, NUL-ended; an ID with spaces, quotes or backslashes is quoted.</summary>
    internal static byte[] Message(string id)
    {
        var value = id.IndexOfAny([' ', '"', '\\']) < 0 ? id : "\"" + id.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
        return Encoding.UTF8.GetBytes("remove: ID=" + value + "\0");
    }

    private static void Send(nint display, byte[] message)
    {
        var root = XDefaultRootWindow(display);
        // The messages name a window of the sender's own, as the protocol asks.
        var own = XCreateSimpleWindow(display, root, -100, -100, 1, 1, 0, 0, 0);
        nint begin = XInternAtom(display, "_NET_STARTUP_INFO_BEGIN", 0), more = XInternAtom(display, "_NET_STARTUP_INFO", 0);
        var e = stackalloc nint[24];
        for (var at = 0; at < message.Length; at += Chunk)
        {
            new Span<nint>(e, 24).Clear();
            // XClientMessageEvent on 64-bit: type, serial, send_event, display, window, message_type, format, then 20 bytes.
            *(int*)e = ClientMessage;
            e[4] = own;
            e[5] = at == 0 ? begin : more;
            *(int*)(e + 6) = 8;
            message.AsSpan(at, Math.Min(Chunk, message.Length - at)).CopyTo(new Span<byte>(e + 7, Chunk));
            _ = XSendEvent(display, root, 0, PropertyChangeMask, e);
        }
        _ = XDestroyWindow(display, own);
        _ = XFlush(display);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nint borderColour, nint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, nint* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);
}

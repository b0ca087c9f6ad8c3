using System.Runtime.InteropServices;
using System.Text;
using static Emberfist.Engine.Raylib.Xlib;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Ends the launcher's startup notification (the busy cursor, the "starting" entry in a dock): a menu started with
/// <c>StartupNotify=true</c> sets DESKTOP_STARTUP_ID, and the program says "remove: ID=..." to the root window in
/// <c>_NET_STARTUP_INFO</c> client messages once its window is up.
/// </summary>
internal static partial class XStartup
{
    private const nint PropertyChangeMask = 1 << 22;
    private const int Chunk = 20;

    /// <summary>Sends the message for DESKTOP_STARTUP_ID, if set, and unsets it so programs started from the game don't reuse it.</summary>
    public static void Complete()
    {
        var id = Environment.GetEnvironmentVariable("DESKTOP_STARTUP_ID");
        if (string.IsNullOrEmpty(id)) return;
        Environment.SetEnvironmentVariable("DESKTOP_STARTUP_ID", null);
        WithDisplay(display => Send(display, Message(id)));
    }

    /// <summary>The message's bytes, NUL-ended; an ID with spaces, quotes or backslashes is quoted.</summary>
    internal static byte[] Message(string id)
    {
        var value = id.IndexOfAny([' ', '"', '\\']) < 0 ? id : "\"" + id.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
        return Encoding.UTF8.GetBytes("remove: ID=" + value + "\0");
    }

    private static bool Send(nint display, byte[] message)
    {
        // The messages name a window of the sender's own, as the protocol asks.
        var own = XCreateSimpleWindow(display, XDefaultRootWindow(display), -100, -100, 1, 1, 0, 0, 0);
        nint begin = XInternAtom(display, "_NET_STARTUP_INFO_BEGIN", 0), more = XInternAtom(display, "_NET_STARTUP_INFO", 0);
        for (var at = 0; at < message.Length; at += Chunk)
        {
            var from = at;
            SendToRoot(display, own, at == 0 ? begin : more, 8, PropertyChangeMask,
                data => message.AsSpan(from, Math.Min(Chunk, message.Length - from)).CopyTo(data));
        }
        _ = XDestroyWindow(display, own);
        _ = XFlush(display);
        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nint borderColour, nint background);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nint window);
}

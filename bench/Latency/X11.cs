using System.Runtime.InteropServices;

namespace Emberfist.Latency;

/// <summary>
/// The X server as the bench uses it: XTest sends keys and clicks as a device would, and a small region of the screen
/// is read back with XGetImage, fast enough to poll at well over 1 kHz on a local server.
/// </summary>
internal sealed unsafe class X11 : IDisposable
{
    private readonly nint _display;
    private readonly nint _root;

    public X11()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("Could not open the X display named by DISPLAY.");
        _root = XDefaultRootWindow(_display);
        if (XTestQueryExtension(_display, out _, out _, out _, out _) == 0)
            throw new InvalidOperationException("The X server has no XTest extension.");
    }

    public void Key(ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(_display, keysym);
        _ = XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XFlush(_display);
    }

    public void Button(bool down)
    {
        _ = XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>The region's mean colour, red, green and blue summed (0 to 765); -1 when it could not be read.</summary>
    public double Read(Region r)
    {
        var image = XGetImage(_display, _root, r.X, r.Y, (uint)r.Width, (uint)r.Height, ulong.MaxValue, 2);
        if (image == null) return -1;
        try
        {
            long sum = 0;
            var row = image->BytesPerLine;
            for (var y = 0; y < image->Height; y++)
            {
                var p = (uint*)(image->Data + y * row);
                for (var x = 0; x < image->Width; x++) sum += (p[x] & 0xFF) + ((p[x] >> 8) & 0xFF) + ((p[x] >> 16) & 0xFF);
            }
            return sum / (double)(image->Width * image->Height);
        }
        finally
        {
            _ = XFree(image->Data);
            _ = XFree((nint)image);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    private const string Lib = "libX11.so.6";
    private const string Tst = "libXtst.so.6";

    [DllImport(Lib)] private static extern nint XOpenDisplay(nint name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(Lib)] private static extern int XFlush(nint display);
    [DllImport(Lib)] private static extern int XFree(nint data);
    [DllImport(Lib)] private static extern int XFree(byte* data);
    [DllImport(Lib)] private static extern byte XKeysymToKeycode(nint display, ulong keysym);
    [DllImport(Lib)] private static extern XImage* XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(Tst)] private static extern int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(Tst)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
    [DllImport(Tst)] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
    [DllImport(Tst)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}

/// <summary>A rectangle of the screen, in screen pixels (the window sits at the top left, at its design size).</summary>
internal readonly record struct Region(int X, int Y, int Width, int Height);

/// <summary>The keys the bench sends.</summary>
internal static class Keysym
{
    public const ulong Space = 0x20;
    public const ulong P = 0x70;
    public const ulong D = 0x64;
    public const ulong A = 0x61;
    public const ulong Digit1 = 0x31;
    public const ulong Down = 0xff54;
    public const ulong Up = 0xff52;
    public const ulong Return = 0xff0d;
    public const ulong Escape = 0xff1b;
}

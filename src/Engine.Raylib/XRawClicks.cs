using System.Runtime.InteropServices;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Counts whole left clicks (a press, then its release) straight from the X server's input stream (XInput 2 raw
/// events on a connection of our own). Raylib keeps only the button's last state per poll, so a click whose press
/// and release reach the window between two polls (a touchpad tap, a remote desktop, xdotool) would be lost; this
/// sees each one.
/// Without X11 or XInput 2 (Wayland, another system) it stays off and nothing changes.
/// </summary>
internal sealed unsafe class XRawClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private nint _display;
    private readonly int _opcode;
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(192);

    private XRawClicks(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    private ClickPairing _pairing;

    /// <summary>Whole left clicks whose release came since the last <see cref="Drain"/>, pressed then or before.</summary>
    public int Completed => _pairing.Completed;

    public static XRawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            bits[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            _ = XFlush(display);
            return new XRawClicks(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every raw button event the server has sent since the last call.</summary>
    public void Drain()
    {
        _pairing.BeginDrain();
        if (_display == 0) return;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (64-bit layout).
            if (*(int*)_event != GenericEvent || *(int*)(_event + 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                var evtype = *(int*)(_event + 36);
                var raw = *(byte**)(_event + 48);
                // XIRawEvent: detail (the button) at 56.
                var button = *(int*)(raw + 56);
                if (button != 1) continue;
                if (evtype == RawButtonPress) _pairing.Press();
                else if (evtype == RawButtonRelease) _pairing.Release();
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_display != 0) _ = XCloseDisplay(_display);
        _display = 0;
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, EventMask* masks, int count);
}

/// <summary>
/// Pairs the raw stream's presses with their releases across drains. The drain runs a little after the toolkit's own
/// poll, so a press can land just before one drain and its release just after it while the toolkit sees both in one
/// poll and never shows the button down: counting only pairs within one drain lost that click.
/// </summary>
internal struct ClickPairing
{
    private bool _down;

    /// <summary>Clicks completed since <see cref="BeginDrain"/>.</summary>
    public int Completed { get; private set; }

    public void BeginDrain() => Completed = 0;

    public void Press() => _down = true;

    // A release with no press seen (the button was down before we listened) completes nothing.
    public void Release()
    {
        if (_down) Completed++;
        _down = false;
    }
}

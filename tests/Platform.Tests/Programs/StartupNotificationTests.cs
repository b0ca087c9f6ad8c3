/*
 * Runs the built game on an Xvfb of the test's own and compares the messages sent to that server's
 * root window with the one expected. StartupListener must be connected before the game starts,
 * because X delivers events only to clients that have already asked for them. While the blocking
 * run goes on they queue on the listener's connection, and Messages then drains them and joins
 * their chunks into text.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// A launcher that asked for startup notification (DESKTOP_STARTUP_ID) hears "remove: ID=..." once the game's window
/// is up, as the launcher itself would: client messages to the root window, read on a connection of the test's own.
/// </summary>
public sealed class StartupNotificationTests
{
    private const string X11 = "libX11.so.6";

    [Fact]
    public void The_game_ends_the_launchers_startup_notification_once_its_window_is_up()
    {
        var why = Engine.Host.DisplayCheck.FindProblem();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var server = OwnXServer.Start("-noreset");
        Assert.SkipWhen(server == null, "Xvfb is not installed");
        using var listener = new StartupListener(server!.Display);
        using var box = new Sandbox();
        var env = new Dictionary<string, string>(box.Environment) { ["DISPLAY"] = server.Display, ["DESKTOP_STARTUP_ID"] = "menu-emberfist-4242_TIME1234" };

        var run = BuiltProgram.Run(BuiltProgram.Dll("src/Desktop", "emberfist.dll")!, ["--no-sound", "--frames", "3"], box.Work, env);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["remove: ID=menu-emberfist-4242_TIME1234"], listener.Messages(TimeSpan.FromSeconds(2)));
    }

    private sealed class StartupListener : IDisposable
    {
        /// <summary>
        /// Xlib's event type number for a client message, held in the first int of the event.
        /// </summary>
        private const int ClientMessage = 33;
        private readonly nint _display;
        private readonly nint _begin, _more;
        /// <summary>
        /// Holds one XEvent, 192 bytes on 64-bit, and is overwritten by every XNextEvent. The
        /// offsets 40 (message type) and 56 (data) in Messages follow the 64-bit layout too.
        /// </summary>
        private readonly nint _event = Marshal.AllocHGlobal(192);

        public StartupListener(string display)
        {
            _display = XOpenDisplay(display);
            if (_display == 0) throw new InvalidOperationException("cannot open " + display);
            // The last argument 0 creates the atom if nobody has used the name yet, so the ids are
            // valid before the game sends anything.
            _begin = XInternAtom(_display, "_NET_STARTUP_INFO_BEGIN", 0);
            _more = XInternAtom(_display, "_NET_STARTUP_INFO", 0);
            // Bit 22 is Xlib's PropertyChangeMask; without this selection on the root window the
            // listener would get none of the broadcast messages.
            _ = XSelectInput(_display, XDefaultRootWindow(_display), 1 << 22);
            // Waits until the server has handled the selection, so a game started after the
            // constructor cannot send too early. The 0 keeps queued events.
            _ = XSync(_display, 0);
        }

        /// <summary>The whole messages that came in within <paramref name="wait"/>.</summary>
        public List<string> Messages(TimeSpan wait)
        {
            var messages = new List<string>();
            var bytes = new List<byte>();
            var until = DateTime.UtcNow + wait;
            // Runs for the whole wait even after a message is complete, so a second, unwanted one
            // would also land in the list and fail the test. XPending is asked first because
            // XNextEvent blocks on an empty queue.
            while (DateTime.UtcNow < until)
            {
                if (XPending(_display) == 0)
                {
                    Thread.Sleep(20);
                    continue;
                }
                _ = XNextEvent(_display, _event);
                if (Marshal.ReadInt32(_event) != ClientMessage) continue;
                var type = Marshal.ReadIntPtr(_event, 40);
                if (type != _begin && type != _more) continue;
                // A begin message starts a new text, so leftovers of an unfinished one are
                // dropped.
                if (type == _begin) bytes.Clear();
                // A client message carries 20 data bytes, and a zero byte ends the text. The
                // expected line has 39 characters: the first event brings 20, the second 19 and
                // the zero. Text whose zero has not arrived by the deadline is not returned.
                for (var i = 0; i < 20; i++)
                {
                    var b = Marshal.ReadByte(_event, 56 + i);
                    if (b == 0)
                    {
                        messages.Add(Encoding.UTF8.GetString([.. bytes]));
                        bytes.Clear();
                        break;
                    }
                    bytes.Add(b);
                }
            }
            return messages;
        }

        public void Dispose()
        {
            _ = XCloseDisplay(_display);
            Marshal.FreeHGlobal(_event);
        }
    }

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// The mask is a C long, which has the width of nint on 64-bit Linux.
    /// </summary>
    [DllImport(X11)]
    private static extern int XSelectInput(nint display, nint window, nint mask);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern int XPending(nint display);

    [DllImport(X11)]
    private static extern int XNextEvent(nint display, nint e);
}

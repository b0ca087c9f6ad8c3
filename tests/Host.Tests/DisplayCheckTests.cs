/*
 * Checks how the game explains, in one line, why it cannot open a window on Linux. DisplayCheck
 * and WindowFailure are given the environment, the library check and the probe as delegates, so
 * those cases need no desktop. X11Probe is run against real Unix sockets: a small server inside
 * one test, and FakeXServer, whose Serve method both use to answer a greeting.
 * XAuthorityTests.Entry builds the cookie file entries for the probe tests as well as its own. In
 * all of these a null result means that nothing is wrong.
 */
using System.Net.Sockets;
using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// A name that is not in the list gives the default tuple, whose Value is null, so it reads as
    /// an unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] set) =>
        n => set.FirstOrDefault(v => v.Name == n).Value;

    [Theory]
    [InlineData(null, null, "there is no desktop to show it on (DISPLAY is not set)")]
    [InlineData("", "", "there is no desktop to show it on (DISPLAY is not set)")]
    // The bundled window library speaks X11 only: a Wayland session without XWayland cannot show the game.
    [InlineData(null, "wayland-0", "install XWayland (the xwayland package) or log in to an X11 session")]
    public void Without_an_X_display_the_line_says_what_to_install_or_set(string? display, string? wayland, string said)
    {
        // The last two delegates, the probe and the library check, both report no problem, so the
        // message can come from the environment alone.
        var problem = DisplayCheck.FindProblem(isLinux: true, n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null, _ => null, () => null);

        Assert.NotNull(problem);
        Assert.Contains(said, problem);
        // The line is for a player, so it must not name tools a developer would use.
        Assert.DoesNotContain("xvfb-run", problem);
        Assert.DoesNotContain("dotnet", problem);
    }

    [Fact]
    public void A_display_that_passes_the_probe_with_its_libraries_there_is_tried()
    {
        Assert.Null(DisplayCheck.FindProblem(isLinux: true, Env(("DISPLAY", ":0")), _ => null, () => null));
    }

    [Fact]
    public void A_display_without_GLX_gets_the_driver_advice()
    {
        // NoGlx works as a marker: it is answered with driver advice of its own instead of being
        // quoted as a reason.
        var problem = DisplayCheck.FindProblem(true, Env(("DISPLAY", ":3")), _ => X11Probe.NoGlx, () => null);

        Assert.Equal("Emberfist needs OpenGL 3.3, but the display :3 offers no OpenGL at all (no GLX): install the graphics driver, or Mesa (libgl1-mesa-dri, libglx-mesa0).", problem);
    }

    [Fact]
    public void An_unreachable_display_names_the_probe_reason()
    {
        var problem = DisplayCheck.FindProblem(true, Env(("DISPLAY", ":999")), _ => "no X server answers on DISPLAY :999", () => null);

        // Other probe reasons are quoted as they are, between a fixed opening and a full stop.
        Assert.Equal("Emberfist cannot open its window: no X server answers on DISPLAY :999.", problem);
    }

    [Fact]
    public void Libraries_that_do_not_load_are_reported_before_the_server_is_asked()
    {
        // Set by the probe delegate, to show that a library failure stops the check before the
        // display is contacted.
        var asked = false;
        var problem = DisplayCheck.FindProblem(true, Env(("DISPLAY", ":0")), _ => { asked = true; return null; }, () => "cannot load libX11");

        Assert.Equal("cannot load libX11", problem);
        Assert.False(asked);
    }

    [Theory]
    [InlineData(null, "install libx11-6 (Debian, Ubuntu) or your system's X11 and OpenGL libraries.")]
    [InlineData("/opt/odd", "or unset LD_LIBRARY_PATH (/opt/odd), which may put a broken copy first.")]
    public void A_library_that_does_not_load_names_the_loader_reason_and_the_package(string? libraryPath, string fix)
    {
        (string[], string, string)[] needed = [(["libX11.so.6"], "the X11 client library", "libx11-6"), (["libGLX.so.0", "libGL.so.1"], "the OpenGL library", "libgl1")];

        // Each entry lists file names of which one is enough, a description and a package. The
        // loader delegate returns null for a library that loads and the reason for one that does
        // not.
        var broken = DisplayCheck.FindUnloadable(needed, n => n == "libX11.so.6" ? "/opt/odd/libX11.so.6: file too short" : null, libraryPath);
        // Either OpenGL library will do.
        var oneGl = DisplayCheck.FindUnloadable(needed, n => n == "libGLX.so.0" ? "not found" : null, libraryPath);
        // The prefix matches libGLX.so.0 and libGL.so.1 but not libX11.so.6, so both OpenGL
        // choices fail while X11 loads.
        var noGl = DisplayCheck.FindUnloadable(needed, n => n.StartsWith("libGL", StringComparison.Ordinal) ? "not found" : null, libraryPath);

        Assert.StartsWith("Emberfist cannot load the X11 client library libX11.so.6 (/opt/odd/libX11.so.6: file too short): ", broken);
        Assert.EndsWith(fix.Replace("libx11-6", "libx11-6", StringComparison.Ordinal), broken);
        Assert.Null(oneGl);
        // When all the choices fail, the message names the first one and its reason.
        Assert.StartsWith("Emberfist cannot load the OpenGL library libGLX.so.0 (not found): install libgl1", noGl);
    }

    [Fact]
    public void Other_systems_are_not_checked()
    {
        // A null DISPLAY would be a problem on Linux; with isLinux false it is ignored.
        Assert.Null(DisplayCheck.FindProblem(isLinux: false, _ => null));
    }
}

public class WindowFailureTests
{
    /// <summary>
    /// The display is :5 and the Mesa override is set, so the messages can be checked for the
    /// values in force. The report about display :5.7 must still be answered with :5, the name from
    /// the environment.
    /// </summary>
    private static string? Env(string name) => name switch
    {
        "DISPLAY" => ":5",
        "MESA_GL_VERSION_OVERRIDE" => "3.1",
        _ => null,
    };

    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "OpenGL 3.3|MESA_GL_VERSION_OVERRIDE=3.1 holds it lower: unset it")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "no GLX|libgl1-mesa-dri")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to load Xlib", "libX11.so.6|libx11-6")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :5.7", "the display :5 cannot be opened")]
    [InlineData("GLFW: Error: 65550 Description: X11: The DISPLAY environment variable is missing", "DISPLAY is not set")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "OpenGL 3.3")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", "cannot open its window (X11: Failed to create window)")]
    [InlineData("GLFW: Failed to initialize GLFW", "cannot open its window (GLFW: Failed to initialize GLFW)")]
    [InlineData("GLAD: Cannot load OpenGL extensions", "cannot open its window (GLAD: Cannot load OpenGL extensions)")]
    public void A_report_that_means_no_window_becomes_one_line_for_the_player(string line, string said)
    {
        // The error number alone does not decide: 65544 stands for a missing Xlib and a failed
        // window here, but also for a missing cursor shape, which the window survives. The
        // description has to be read as well.
        var why = WindowFailure.Explain(line, Env);

        Assert.NotNull(why);
        // One case can ask for several fragments, parted by a bar, and the message must contain
        // them all.
        foreach (var s in said.Split('|')) Assert.Contains(s, why);
        Assert.DoesNotContain('\n', why);
    }

    [Theory]
    [InlineData("GLFW: Error: 65544 Description: X11: Standard cursor shape unavailable")]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position")]
    [InlineData("TEXTURE: Failed to load texture")]
    [InlineData("GLFW: Error: garbled")]
    public void A_report_the_window_survives_lets_the_start_go_on(string line)
    {
        // Null lets the start go on. Even an error line that cannot be parsed must not stop the
        // game.
        Assert.Null(WindowFailure.Explain(line, Env));
    }
}

public class X11ProbeTests
{
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":12.1", "", 12)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("10.1.2.3:1", "10.1.2.3", 1)]
    public void Display_names_are_split_into_host_and_number(string display, string host, int number)
    {
        // The screen after the dot is accepted but not returned: ":12.1" gives an empty host and
        // number 12.
        Assert.True(X11Probe.TryParse(display, out var h, out var n));
        Assert.Equal(host, h);
        Assert.Equal(number, n);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData(":")]
    [InlineData(":abc")]
    [InlineData(":1.x")]
    [InlineData("bad host:0")]
    [InlineData(":9999999")]
    public void Garbage_is_not_a_display(string display)
    {
        Assert.False(X11Probe.TryParse(display, out _, out _));
        // The probe itself reports a bad name as a problem and does not throw.
        Assert.Contains("not a display name", X11Probe.Problem(display, TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void A_display_with_no_server_is_reported_not_crashed_into()
    {
        // No server listens on display 64999 (no such socket file, port 70999 is out of range for TCP anyway).
        var problem = X11Probe.Problem(":64999", TimeSpan.FromMilliseconds(200));
        // The probe turns the failed connection into a message, so the caller needs no exception
        // handling for it.
        Assert.Contains("no X server answers", problem);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(0, "does not let this user in")]
    [InlineData(2, "does not let this user in")]
    [InlineData(-1, "does not answer")]
    public void A_server_on_a_socket_path_is_greeted_with_the_cookie_and_its_answer_read(int answer, string? expected)
    {
        // Unix socket paths are limited to roughly a hundred bytes, so the folder name takes just
        // 8 characters of the GUID.
        var folder = Path.Combine(Path.GetTempPath(), "emberfist-x-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var cookies = Path.Combine(folder, "auth");
        // Five bytes, not a multiple of four, so the padding of the greeting is exercised.
        byte[] cookie = [7, 7, 1, 2, 3];
        // The entry is for display number 4 and has to match the ":4" in the name given to the
        // probe.
        File.WriteAllBytes(cookies, XAuthorityTests.Entry(256, "box", "4", "MIT-MAGIC-COOKIE-1", cookie));
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(Path.Combine(folder, "x:4")));
        server.Listen(4);
        var hellos = new List<byte[]>();
        var serving = new Thread(() =>
        {
            try
            {
                while (true)
                {
                    // Accepts in a loop, so a probe that connects more than once is served each
                    // time.
                    using var client = server.Accept();
                    var hello = new byte[64];
                    var n = client.Receive(hello);
                    lock (hellos) hellos.Add(hello[..n]);
                    // A negative answer closes the connection after 150 ms without a reply, within
                    // the probe's limit of 250 ms. Otherwise the first byte sent is the status: 0
                    // and 2 turn the client away, and 1 lets it in, with Serve handling the rest.
                    if (answer < 0) Thread.Sleep(150);
                    else if (answer != 1) client.Send([(byte)answer, 0, 11, 0, 0, 0, 0, 0]);
                    else FakeXServer.Serve(client, screens: 1, glx: true);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        })
        { IsBackground = true };
        serving.Start();
        try
        {
            // The name is the socket's own path, folder/x:4, so the probe must connect there and
            // not to a numbered display of the machine.
            var problem = X11Probe.Problem(Path.Combine(folder, "x") + ":4", TimeSpan.FromMilliseconds(250), cookies);

            if (expected == null) Assert.Null(problem);
            else Assert.Contains(expected, problem);
            byte[] first;
            // The server thread adds to the list, hence the lock. The first greeting is enough, as
            // a later connection may have added more.
            lock (hellos) first = hellos[0];
            // Byte order, protocol 11, then the cookie's name and data, each padded to four bytes.
            Assert.Equal((byte)'l', first[0]);
            Assert.Equal(11, first[2]);
            // A head of 12 bytes comes first, then the name's 18 bytes, padded to 20, which puts
            // the cookie at 12 + 20 = 32.
            Assert.Equal("MIT-MAGIC-COOKIE-1"u8.ToArray(), first[12..30]);
            Assert.Equal(cookie, first[32..37]);
            // 12 + 20 + 8 = 40: the five cookie bytes are padded to eight.
            Assert.Equal(40, first.Length);
        }
        finally
        {
            // Closing the listening socket breaks the blocked Accept, and the exception caught in
            // the thread ends its loop. The join comes before the folder goes, and is limited so
            // that a stuck thread cannot hang the run.
            server.Dispose();
            serving.Join(TimeSpan.FromSeconds(2));
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(":4", 1, true, null)]
    [InlineData(":4.0", 1, true, null)]
    [InlineData(":4.2", 3, true, null)]
    [InlineData(":4.7", 1, true, "names screen 7, but the X server on :4 has only screen 0; set DISPLAY to :4")]
    [InlineData(":4.3", 3, true, "has screens 0 to 2")]
    [InlineData(":4", 1, false, X11Probe.NoGlx)]
    public void The_probe_checks_the_screen_and_GLX_and_holds_the_connection_it_passed(string name, int screens, bool glx, string? expected)
    {
        // The screen number in the name is checked against the count the server reports: with 3
        // screens, .2 is the last valid one and .3 is refused.
        using var fake = new FakeXServer(screens, glx);

        // The server's socket path ends in ":4", so for a name such as ":4.2" the probe has to
        // leave the screen off the path.
        var problem = X11Probe.Problem(fake.Folder + name, TimeSpan.FromMilliseconds(500), null, out var held);

        if (expected == null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
        // A connection is handed out exactly when the probe passed, and the caller then owns it.
        Assert.Equal(expected == null, held != null);
        // An X server resets when its last client leaves: one that passed stays connected until let go.
        var token = TestContext.Current.CancellationToken;
        // While it is held, the server must not see its client leave during 200 ms.
        if (held != null) Assert.False(fake.LastClientLeft.Wait(200, token));
        held?.Dispose();
        // Covers both outcomes: a passed connection closes when disposed, and after a problem the
        // probe must have closed its own.
        Assert.True(fake.LastClientLeft.Wait(2000, token));
    }

    [Fact]
    public void The_display_these_tests_run_on_answers()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Needs a real X server, so it is skipped on a machine without a display.
        Assert.SkipWhen(string.IsNullOrEmpty(display), "no DISPLAY");
        Assert.Null(X11Probe.Problem(display, TimeSpan.FromSeconds(2)));
    }
}

public class XAuthorityTests
{
    /// <summary>
    /// Builds one authority file entry: the family, then four fields, each after its length, all
    /// numbers two bytes with the high byte first. Family 256 gives 1, 0 and "box" gives 0, 3 and
    /// its letters.
    /// </summary>
    internal static byte[] Entry(ushort family, string address, string number, string name, byte[] data)
    {
        var bytes = new List<byte> { (byte)(family >> 8), (byte)family };
        foreach (var field in new[] { System.Text.Encoding.ASCII.GetBytes(address), System.Text.Encoding.ASCII.GetBytes(number), System.Text.Encoding.ASCII.GetBytes(name), data })
        {
            bytes.Add((byte)(field.Length >> 8));
            bytes.Add((byte)field.Length);
            bytes.AddRange(field);
        }
        return [.. bytes];
    }

    [Fact]
    public void The_cookie_of_the_display_number_is_found_among_others()
    {
        var path = Path.GetTempFileName();
        try
        {
            byte[] other = [1, 2, 3], mine = [9, 8, 7, 6];
            // Two entries are for display 12, and the first has another authorization name. The
            // lookup must match the name as well as the number, or it would return the wrong data.
            File.WriteAllBytes(path, [.. Entry(256, "box", "0", "MIT-MAGIC-COOKIE-1", other), .. Entry(256, "box", "12", "XDM-AUTHORIZATION-1", other), .. Entry(256, "box", "12", "MIT-MAGIC-COOKIE-1", mine)]);
            Assert.Equal(mine, X11Probe.Cookie(path, 12));
            Assert.Equal(other, X11Probe.Cookie(path, 0));
            // A display with no entry gives null and does not fall back on another display's
            // cookie.
            Assert.Null(X11Probe.Cookie(path, 5));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 0, 0, 9, 65 })]
    [InlineData(new byte[] { 255 })]
    public void A_missing_or_broken_authority_file_gives_no_cookie(byte[] content)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, content);
            // The cases are an empty file, an address said to be 9 bytes long with one byte left,
            // and half a family number. Reading must stop at the end of the data without throwing.
            Assert.Null(X11Probe.Cookie(path, 0));
            Assert.Null(X11Probe.Cookie(path + ".missing", 0));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>A one-client X server on a socket path: the setup reply with a number of screens, and QueryExtension answered.</summary>
internal sealed class FakeXServer : IDisposable
{
    private readonly Socket _server = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    /// <summary>
    /// Runs the server beside the test, as the probe blocks the test's thread while it waits for
    /// answers.
    /// </summary>
    private readonly Thread _serving;

    public FakeXServer(int screens, bool glx)
    {
        Directory.CreateDirectory(Folder);
        // The socket file lies beside the Folder directory, not in it: Folder ends in "/x" and the
        // socket is "x:4" in the same parent.
        _server.Bind(new UnixDomainSocketEndPoint(Folder + ":4"));
        _server.Listen(1);
        _serving = new Thread(() =>
        {
            try
            {
                // Takes one client and never accepts again, so the end of this connection is the
                // end of the last client.
                using var client = _server.Accept();
                var hello = new byte[64];
                _ = client.Receive(hello);
                Serve(client, screens, glx);
                // Until the client closes: then a real server would reset.
                while (client.Receive(hello) > 0) { }
                // Receive returns 0 when the other side has closed, so this is set once the
                // probe's connection is gone.
                LastClientLeft.Set();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        })
        { IsBackground = true };
        _serving.Start();
    }

    /// <summary>
    /// Set by its initializer, which runs before the constructor body binds the socket. A display
    /// name is this value followed by ":4".
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "emberfist-x-" + Guid.NewGuid().ToString("N")[..8]) + "/x";

    public ManualResetEventSlim LastClientLeft { get; } = new();

    /// <summary>Answers a setup already read, then one QueryExtension.</summary>
    public static void Serve(Socket client, int screens, bool glx)
    {
        // Success, protocol 11.0, 6 words of data after the head: the screen count is byte 28 of the whole reply.
        var reply = new byte[8 + 24];
        reply[0] = 1;
        reply[2] = 11;
        reply[6] = 6;
        // The count fits one byte, and the rest of the 24 data bytes stay 0, since the tests look
        // at nothing but the screens.
        reply[28] = (byte)screens;
        client.Send(reply);
        var request = new byte[12];
        var n = client.Receive(request);
        // 98 is the QueryExtension opcode; byte 4 is the low byte of the name's length and the
        // name starts at byte 8. A client that left after reading the screen count gives n = 0 and
        // gets no answer.
        if (n < 12 || request[0] != 98 || System.Text.Encoding.ASCII.GetString(request, 8, request[4]) != "GLX") return;
        var answer = new byte[32];
        answer[0] = 1;
        // Byte 8 of the 32-byte reply says whether the extension is present.
        answer[8] = (byte)(glx ? 1 : 0);
        client.Send(answer);
    }

    public void Dispose()
    {
        // Closing the listener first releases a thread still waiting in Accept, so the join can
        // end when no client ever came.
        _server.Dispose();
        _serving.Join(TimeSpan.FromSeconds(2));
        // Removes the parent, which holds both the directory and the socket file.
        Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
    }
}

using System.Net.Sockets;
using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class DisplayCheckTests
{
    private const string Run = "dotnet run --project src/Desktop";

    [Fact]
    public void Linux_without_any_display_explains_in_one_line()
    {
        var problem = DisplayCheck.FindProblem(isLinux: true, _ => null, Run);

        Assert.Equal(
            "No display to open a window on (DISPLAY is not set). Run it on a desktop, or headless under: xvfb-run -a dotnet run --project src/Desktop",
            problem);
    }

    [Theory]
    [InlineData("DISPLAY", ":0")]
    [InlineData("WAYLAND_DISPLAY", "wayland-0")]
    public void Either_display_is_enough(string name, string value)
    {
        Assert.Null(DisplayCheck.FindProblem(isLinux: true, n => n == name ? value : null, Run));
    }

    [Fact]
    public void An_empty_display_counts_as_unset()
    {
        Assert.NotNull(DisplayCheck.FindProblem(isLinux: true, _ => "", Run));
    }

    [Fact]
    public void Other_systems_are_not_checked()
    {
        Assert.Null(DisplayCheck.FindProblem(isLinux: false, _ => null, Run));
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
        Assert.Contains("not a display name", X11Probe.Problem(display, TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void A_display_with_no_server_is_reported_not_crashed_into()
    {
        // No server listens on display 64999 (no such socket file, port 70999 is out of range for TCP anyway).
        var problem = X11Probe.Problem(":64999", TimeSpan.FromMilliseconds(200));
        Assert.Contains("no X server answers", problem);
    }

    [Fact]
    public void An_unreachable_display_gives_the_no_display_line()
    {
        var problem = DisplayCheck.FindProblem(true, n => n == "DISPLAY" ? ":999" : null, "game", _ => "no X server answers on DISPLAY :999");
        Assert.Equal("No display to open a window on (no X server answers on DISPLAY :999). Run it on a desktop, or headless under: xvfb-run -a game", problem);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(0, "does not let this user in")]
    [InlineData(2, "does not let this user in")]
    [InlineData(-1, "does not answer")]
    public void A_server_on_a_socket_path_is_greeted_with_the_cookie_and_its_answer_read(int answer, string? expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "emberfist-x-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var cookies = Path.Combine(folder, "auth");
        byte[] cookie = [7, 7, 1, 2, 3];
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
                    using var client = server.Accept();
                    var hello = new byte[64];
                    var n = client.Receive(hello);
                    lock (hellos) hellos.Add(hello[..n]);
                    if (answer < 0) Thread.Sleep(150);
                    else client.Send([(byte)answer, 0, 11, 0, 0, 0, 0, 0]);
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
            var problem = X11Probe.Problem(Path.Combine(folder, "x") + ":4", TimeSpan.FromMilliseconds(250), cookies);

            if (expected == null) Assert.Null(problem);
            else Assert.Contains(expected, problem);
            byte[] first;
            lock (hellos) first = hellos[0];
            // Byte order, protocol 11, then the cookie's name and data, each padded to four bytes.
            Assert.Equal((byte)'l', first[0]);
            Assert.Equal(11, first[2]);
            Assert.Equal("MIT-MAGIC-COOKIE-1"u8.ToArray(), first[12..30]);
            Assert.Equal(cookie, first[32..37]);
            Assert.Equal(40, first.Length);
        }
        finally
        {
            server.Dispose();
            serving.Join(TimeSpan.FromSeconds(2));
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_display_these_tests_run_on_answers()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.SkipWhen(string.IsNullOrEmpty(display), "no DISPLAY");
        Assert.Null(X11Probe.Problem(display, TimeSpan.FromSeconds(2)));
    }
}

public class XAuthorityTests
{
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
            File.WriteAllBytes(path, [.. Entry(256, "box", "0", "MIT-MAGIC-COOKIE-1", other), .. Entry(256, "box", "12", "XDM-AUTHORIZATION-1", other), .. Entry(256, "box", "12", "MIT-MAGIC-COOKIE-1", mine)]);
            Assert.Equal(mine, X11Probe.Cookie(path, 12));
            Assert.Equal(other, X11Probe.Cookie(path, 0));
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
            Assert.Null(X11Probe.Cookie(path, 0));
            Assert.Null(X11Probe.Cookie(path + ".missing", 0));
        }
        finally
        {
            File.Delete(path);
        }
    }
}

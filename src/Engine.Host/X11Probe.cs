using System.Globalization;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Emberfist.Engine.Host;

/// <summary>
/// Asks the X server that DISPLAY names whether it is there, in managed code only: GLFW given a display it cannot
/// reach prints a warning and then crashes the process, so this runs before any native window call.
/// </summary>
public static class X11Probe
{
    /// <summary>Splits "[host]:number[.screen]" (host empty, "unix", a name or an address).</summary>
    public static bool TryParse(string? display, out string host, out int number) => TryParse(display, out host, out number, out _);

    /// <summary>As above, with the screen number (0 when DISPLAY names none).</summary>
    public static bool TryParse(string? display, out string host, out int number, out int screen)
    {
        host = "";
        number = -1;
        screen = 0;
        if (string.IsNullOrWhiteSpace(display)) return false;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        var digits = dot < 0 ? rest : rest[..dot];
        if (dot >= 0 && !IsDigits(rest[(dot + 1)..])) return false;
        if (!IsDigits(digits) || digits.Length > 5 || (dot >= 0 && rest.Length - dot > 4)) return false;
        number = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        if (dot >= 0) screen = int.Parse(rest[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
        if (host.Length > 0 && host != "unix" && host[0] != '/' && !IsHostName(host)) return false;
        return true;
    }

    /// <summary>
    /// Null when an X server answered, lets this user in, has the screen DISPLAY names and offers OpenGL (GLX);
    /// otherwise a short reason. <paramref name="cookies"/> is the X authority file (XAUTHORITY, else ~/.Xauthority),
    /// read for the cookie Xlib itself would send.
    /// </summary>
    public static string? Problem(string? display, TimeSpan timeout, string? cookies = null)
    {
        var problem = Problem(display, timeout, cookies, out var held);
        held?.Dispose();
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem(string?, TimeSpan, string?)"/>, but a server that passed is handed back still connected in
    /// <paramref name="held"/>: an X server that loses its last client resets, and a window opened during the reset
    /// dies with it, so the caller lets go only once its own connection is up.
    /// </summary>
    public static string? Problem(string? display, TimeSpan timeout, string? cookies, out IDisposable? held)
    {
        held = null;
        if (!TryParse(display, out var host, out var number, out var screen)) return $"DISPLAY \"{display}\" is not a display name";
        var cookie = Cookie(cookies ?? DefaultCookieFile(), number);
        // A server that has just lost its last client resets itself and drops connections for a moment, so one
        // silent or refused connection is tried again until the time is up.
        var until = DateTime.UtcNow + timeout;
        string? problem;
        do
        {
            problem = Ask(display!, host, number, screen, timeout, cookie, out held);
            if (problem == null || !Retried(problem)) return problem;
            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < until);
        return problem;
    }

    private static bool Retried(string problem) => problem.StartsWith("no X server", StringComparison.Ordinal) || problem.EndsWith("does not answer", StringComparison.Ordinal);

    private static string? Ask(string display, string host, int number, int screen, TimeSpan timeout, byte[]? cookie, out IDisposable? held)
    {
        held = null;
        IXLink? link = host.Length == 0 || host == "unix" || host[0] == '/' ? ConnectLocal(host, number) : XOverTcp.Connect(host, 6000 + number, timeout);
        if (link == null || !link.Send(Setup(cookie)))
        {
            link?.Dispose();
            return $"no X server answers on DISPLAY {display}";
        }
        try
        {
            var problem = Greet(link, display, number, screen, timeout);
            if (problem == null)
            {
                held = link;
                link = null;
            }
            return problem;
        }
        finally
        {
            link?.Dispose();
        }
    }

    // The setup reply names the screens; a QueryExtension on the same connection says whether GLX is there.
    private static string? Greet(IXLink link, string display, int number, int screen, TimeSpan timeout)
    {
        var head = new byte[8];
        var got = ReadAll(link, head, timeout);
        if (got < 8) return $"the X server on DISPLAY {display} does not answer";
        if (head[0] != 1) return $"the X server on DISPLAY {display} does not let this user in; is XAUTHORITY set?";
        var body = new byte[((head[7] << 8) | head[6]) * 4];
        if (ReadAll(link, body, timeout) < body.Length || body.Length < 24) return $"the X server on DISPLAY {display} does not answer";
        // Screens in the roots list: byte 28 of the reply, 20 of what follows its first eight.
        var screens = body[20];
        if (screen >= screens)
            return string.Create(CultureInfo.InvariantCulture,
                $"DISPLAY {display} names screen {screen}, but the X server on :{number} has {(screens == 1 ? "only screen 0" : $"screens 0 to {screens - 1}")}; set DISPLAY to :{number}");
        if (!link.Send(QueryExtension("GLX"))) return $"the X server on DISPLAY {display} does not answer";
        var reply = new byte[32];
        if (ReadAll(link, reply, timeout) < 32 || reply[0] != 1) return $"the X server on DISPLAY {display} does not answer";
        return reply[8] == 0 ? NoGlx : null;
    }

    /// <summary>The reason given when the server has no GLX: callers turn it into advice.</summary>
    public const string NoGlx = "the X server offers no OpenGL (it has no GLX extension)";

    private static int ReadAll(IXLink link, byte[] into, TimeSpan timeout)
    {
        var at = 0;
        while (at < into.Length)
        {
            var n = link.Receive(into.AsSpan(at), timeout);
            if (n <= 0) return at;
            at += n;
        }
        return at;
    }

    private static byte[] QueryExtension(string name)
    {
        var request = new byte[8 + Padded(name.Length)];
        request[0] = 98;
        request[2] = (byte)(request.Length / 4);
        request[4] = (byte)name.Length;
        System.Text.Encoding.ASCII.GetBytes(name).CopyTo(request, 8);
        return request;
    }

    private static LocalLink? ConnectLocal(string host, int number)
    {
        // Servers listen on the abstract name, the socket file, or both; either one will do. A host that is a path names the socket.
        string[] paths = host.Length > 0 && host[0] == '/' ? [host + ":" + number] : ["\0/tmp/.X11-unix/X" + number, "/tmp/.X11-unix/X" + number];
        foreach (var path in paths)
        {
            if (path[0] == '/' && !File.Exists(path)) continue;
            if (UnixStream.Connect(path) is { } socket) return new LocalLink(socket);
        }
        return null;
    }

    private static string? DefaultCookieFile()
    {
        var set = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(set)) return set;
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".Xauthority");
    }

    /// <summary>The MIT-MAGIC-COOKIE-1 data for a display number, from an X authority file; null when there is none.</summary>
    public static byte[]? Cookie(string? file, int number)
    {
        byte[] bytes;
        try
        {
            if (file == null || !File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var wanted = number.ToString(CultureInfo.InvariantCulture);
        var at = 0;
        while (at + 2 <= bytes.Length)
        {
            at += 2; // family: local, wild or a network address; any entry for this display number will do
            if (Field(bytes, ref at) is null || Field(bytes, ref at) is not { } num || Field(bytes, ref at) is not { } name
                || Field(bytes, ref at) is not { } data)
                return null;
            if (name.SequenceEqual("MIT-MAGIC-COOKIE-1"u8.ToArray()) && (num.Length == 0 || System.Text.Encoding.ASCII.GetString(num) == wanted))
                return data;
        }
        return null;
    }

    private static byte[]? Field(byte[] bytes, ref int at)
    {
        if (at + 2 > bytes.Length) return null;
        var length = (bytes[at] << 8) | bytes[at + 1];
        at += 2;
        if (at + length > bytes.Length) return null;
        var field = bytes.AsSpan(at, length).ToArray();
        at += length;
        return field;
    }

    // The connection setup Xlib would send; the server accepts, refuses (no cookie, a wrong one) or, hung, stays silent.
    private static byte[] Setup(byte[]? cookie)
    {
        var name = cookie == null ? [] : "MIT-MAGIC-COOKIE-1"u8.ToArray();
        var data = cookie ?? [];
        var setup = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        setup[0] = (byte)'l';
        setup[2] = 11;
        setup[6] = (byte)name.Length;
        setup[8] = (byte)data.Length;
        setup[9] = (byte)(data.Length >> 8);
        name.CopyTo(setup, 12);
        data.CopyTo(setup, 12 + Padded(name.Length));
        return setup;
    }

    private static int Padded(int n) => (n + 3) & ~3;

    private static bool IsDigits(string s)
    {
        if (s.Length == 0) return false;
        foreach (var c in s) if (c is < '0' or > '9') return false;
        return true;
    }

    private static bool IsHostName(string s)
    {
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or ':' or '[' or ']')) return false;
        return true;
    }
}

/// <summary>One connection to an X server, local or over TCP.</summary>
internal interface IXLink : IDisposable
{
    bool Send(byte[] data);

    /// <summary>Bytes read: 0 when the server closed, -1 when nothing came in time.</summary>
    int Receive(Span<byte> into, TimeSpan timeout);
}

internal sealed class LocalLink(UnixStream socket) : IXLink
{
    public bool Send(byte[] data) => socket.SendAll(data);

    public int Receive(Span<byte> into, TimeSpan timeout) => socket.Receive(into, timeout);

    public void Dispose() => socket.Dispose();
}

/// <summary>A display on another machine, over TCP: the only case that needs the managed sockets, so only it loads them.</summary>
internal sealed class XOverTcp : IXLink
{
    private readonly Socket _tcp;

    private XOverTcp(Socket tcp) => _tcp = tcp;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static XOverTcp? Connect(string host, int port, TimeSpan timeout)
    {
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using (var cts = new CancellationTokenSource(timeout))
                tcp.ConnectAsync(host, port, cts.Token).AsTask().GetAwaiter().GetResult();
            return new XOverTcp(tcp);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            tcp.Dispose();
            return null;
        }
    }

    public bool Send(byte[] data)
    {
        try
        {
            _tcp.Send(data);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public int Receive(Span<byte> into, TimeSpan timeout)
    {
        _tcp.ReceiveTimeout = (int)Math.Max(1, timeout.TotalMilliseconds);
        try
        {
            return _tcp.Receive(into);
        }
        catch (SocketException)
        {
            return -1;
        }
    }

    public void Dispose() => _tcp.Dispose();
}

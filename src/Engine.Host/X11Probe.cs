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
    public static bool TryParse(string? display, out string host, out int number)
    {
        host = "";
        number = -1;
        if (string.IsNullOrWhiteSpace(display)) return false;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        var digits = dot < 0 ? rest : rest[..dot];
        if (dot >= 0 && !IsDigits(rest[(dot + 1)..])) return false;
        if (!IsDigits(digits) || digits.Length > 5) return false;
        number = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        if (host.Length > 0 && host != "unix" && host[0] != '/' && !IsHostName(host)) return false;
        return true;
    }

    /// <summary>
    /// Null when an X server answered and lets this user in; otherwise a short reason. <paramref name="cookies"/> is
    /// the X authority file (XAUTHORITY, else ~/.Xauthority), read for the cookie Xlib itself would send.
    /// </summary>
    public static string? Problem(string? display, TimeSpan timeout, string? cookies = null)
    {
        if (!TryParse(display, out var host, out var number)) return $"DISPLAY \"{display}\" is not a display name";
        var cookie = Cookie(cookies ?? DefaultCookieFile(), number);
        // A server that has just lost its last client resets itself and drops connections for a moment, so one
        // silent or refused connection is tried again until the time is up.
        var until = DateTime.UtcNow + timeout;
        string? problem;
        do
        {
            problem = Ask(display!, host, number, timeout, cookie);
            if (problem == null || problem.Contains("does not let", StringComparison.Ordinal)) return problem;
            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < until);
        return problem;
    }

    private static string? Ask(string display, string host, int number, TimeSpan timeout, byte[]? cookie)
    {
        var setup = Setup(cookie);
        Span<byte> reply = stackalloc byte[8];
        // Bytes of the answer, 0 or less for none in time; null when no server took the connection and the hello.
        var got = host.Length == 0 || host == "unix" || host[0] == '/'
            ? AskLocal(host, number, timeout, setup, reply)
            : XOverTcp.Ask(host, 6000 + number, timeout, setup, reply);
        if (got == null) return $"no X server answers on DISPLAY {display}";
        return (got > 0 ? reply[0] : -1) switch
        {
            1 => null,
            0 or 2 => $"the X server on DISPLAY {display} does not let this user in; is XAUTHORITY set?",
            _ => $"the X server on DISPLAY {display} does not answer",
        };
    }

    private static int? AskLocal(string host, int number, TimeSpan timeout, byte[] setup, Span<byte> reply)
    {
        // Servers listen on the abstract name, the socket file, or both; either one will do. A host that is a path names the socket.
        string[] paths = host.Length > 0 && host[0] == '/' ? [host + ":" + number] : ["\0/tmp/.X11-unix/X" + number, "/tmp/.X11-unix/X" + number];
        foreach (var path in paths)
        {
            if (path[0] == '/' && !File.Exists(path)) continue;
            using var socket = UnixStream.Connect(path);
            if (socket == null) continue;
            return socket.SendAll(setup) ? socket.Receive(reply, timeout) : null;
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

/// <summary>A display on another machine, over TCP: the only case that needs the managed sockets, so only it loads them.</summary>
internal static class XOverTcp
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int? Ask(string host, int port, TimeSpan timeout, byte[] setup, Span<byte> reply)
    {
        using var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using (var cts = new CancellationTokenSource(timeout))
                tcp.ConnectAsync(host, port, cts.Token).AsTask().GetAwaiter().GetResult();
            tcp.Send(setup);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return null;
        }
        tcp.ReceiveTimeout = (int)Math.Max(1, timeout.TotalMilliseconds);
        try
        {
            return tcp.Receive(reply);
        }
        catch (SocketException)
        {
            return -1;
        }
    }
}

using System.Globalization;
using System.Net.Sockets;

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

    /// <summary>Null when an X server answered; otherwise a short reason.</summary>
    public static string? Problem(string? display, TimeSpan timeout)
    {
        if (!TryParse(display, out var host, out var number)) return $"DISPLAY \"{display}\" is not a display name";
        try
        {
            using var socket = Connect(host, number, timeout);
            if (socket == null) return $"no X server answers on DISPLAY {display}";
            return Answers(socket, timeout) ? null : $"the X server on DISPLAY {display} does not answer";
        }
        catch (SocketException)
        {
            return $"no X server answers on DISPLAY {display}";
        }
        catch (IOException)
        {
            return $"the X server on DISPLAY {display} does not answer";
        }
    }

    private static Socket? Connect(string host, int number, TimeSpan timeout)
    {
        if (host.Length == 0 || host == "unix")
        {
            // Servers listen on the abstract name, the socket file, or both; either one will do.
            foreach (var path in new[] { "\0/tmp/.X11-unix/X" + number, "/tmp/.X11-unix/X" + number })
            {
                if (path[0] == '/' && !File.Exists(path)) continue;
                var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    s.Connect(new UnixDomainSocketEndPoint(path));
                    return s;
                }
                catch (SocketException)
                {
                    s.Dispose();
                }
            }
            return null;
        }
        if (host[0] == '/')
        {
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                s.Connect(new UnixDomainSocketEndPoint(host + ":" + number));
                return s;
            }
            catch (SocketException)
            {
                s.Dispose();
                return null;
            }
        }
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            tcp.ConnectAsync(host, 6000 + number, cts.Token).AsTask().GetAwaiter().GetResult();
            return tcp;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            tcp.Dispose();
            return null;
        }
    }

    // Any reply to a connection setup (accepted, refused for want of a cookie, or asking for one) proves a live
    // server; a dead or hung one sends nothing.
    private static bool Answers(Socket socket, TimeSpan timeout)
    {
        ReadOnlySpan<byte> setup = [(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        socket.Send(setup);
        socket.ReceiveTimeout = (int)Math.Max(1, timeout.TotalMilliseconds);
        Span<byte> reply = stackalloc byte[8];
        try
        {
            return socket.Receive(reply) > 0 && reply[0] <= 2;
        }
        catch (SocketException)
        {
            return false;
        }
    }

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

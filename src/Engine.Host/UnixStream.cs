using System.Runtime.InteropServices;
using System.Text;

namespace Emberfist.Engine.Host;

/// <summary>
/// A Unix stream socket straight on libc, for the display probe: the managed sockets would map System.Net.Sockets
/// and its neighbours into every start just to say hello to the X server.
/// </summary>
internal sealed unsafe partial class UnixStream : IDisposable
{
    private const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000, MsgNoSignal = 0x4000;
    private const short PollIn = 1;
    private const int Eintr = 4;
    private const int PathBytes = 108;

    private int _fd;

    private UnixStream(int fd) => _fd = fd;

    /// <summary>Connected to <paramref name="path"/> (a leading NUL names an abstract socket), or null when nothing listens there.</summary>
    public static UnixStream? Connect(string path)
    {
        var name = Encoding.UTF8.GetBytes(path);
        if (name.Length == 0 || name.Length >= PathBytes) return null;
        var fd = Socket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0) return null;
        var address = stackalloc byte[2 + PathBytes];
        new Span<byte>(address, 2 + PathBytes).Clear();
        *(ushort*)address = AfUnix;
        name.CopyTo(new Span<byte>(address + 2, PathBytes));
        // An abstract name is exactly its bytes; a file name ends at its NUL.
        var length = (uint)(2 + name.Length + (name[0] == 0 ? 0 : 1));
        int result;
        do result = ConnectTo(fd, address, length);
        while (result < 0 && Marshal.GetLastPInvokeError() == Eintr);
        if (result == 0) return new UnixStream(fd);
        _ = Close(fd);
        return null;
    }

    /// <summary>Sends all of <paramref name="data"/>; false when the other end went away.</summary>
    public bool SendAll(ReadOnlySpan<byte> data)
    {
        fixed (byte* p = data)
        {
            var sent = 0;
            while (sent < data.Length)
            {
                var n = Send(_fd, p + sent, (nuint)(data.Length - sent), MsgNoSignal);
                if (n < 0 && Marshal.GetLastPInvokeError() == Eintr) continue;
                if (n <= 0) return false;
                sent += (int)n;
            }
        }
        return true;
    }

    /// <summary>Bytes read into <paramref name="into"/>: 0 when the other end closed, -1 when nothing came in time.</summary>
    public int Receive(Span<byte> into, TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)Math.Max(1, timeout.TotalMilliseconds);
        while (true)
        {
            var poll = new PollFd { Fd = _fd, Events = PollIn };
            var left = (int)Math.Max(0, until - Environment.TickCount64);
            var ready = Poll(&poll, 1, left);
            if (ready < 0 && Marshal.GetLastPInvokeError() == Eintr) continue;
            if (ready <= 0) return -1;
            fixed (byte* p = into)
            {
                var n = Recv(_fd, p, (nuint)into.Length, 0);
                if (n < 0 && Marshal.GetLastPInvokeError() == Eintr) continue;
                return n < 0 ? -1 : (int)n;
            }
        }
    }

    public void Dispose()
    {
        if (_fd < 0) return;
        _ = Close(_fd);
        _fd = -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", EntryPoint = "socket", SetLastError = true)]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect", SetLastError = true)]
    private static partial int ConnectTo(int fd, byte* address, uint length);

    [LibraryImport("libc", EntryPoint = "send", SetLastError = true)]
    private static partial nint Send(int fd, byte* data, nuint length, int flags);

    [LibraryImport("libc", EntryPoint = "recv", SetLastError = true)]
    private static partial nint Recv(int fd, byte* data, nuint length, int flags);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

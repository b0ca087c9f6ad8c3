using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Emberfist.Desktop;

/// <summary>
/// A local socket beside the profile's lock, through which a second start asks the running game to bring its window
/// to the front. Only the game that holds the lock listens, so a socket file left by a crash is its own to replace.
/// </summary>
public sealed class FrontDoor : IDisposable
{
    public const string FileName = "profile.sock";
    private static readonly byte[] Ask = "front\n"u8.ToArray();
    private static readonly byte[] Done = "done\n"u8.ToArray();

    private readonly Socket _listener;
    private readonly string? _file;
    private readonly Func<bool> _bringToFront;

    private FrontDoor(Socket listener, string? file, Func<bool> bringToFront)
    {
        _listener = listener;
        _file = file;
        _bringToFront = bringToFront;
        new Thread(Serve) { IsBackground = true, Name = "front door" }.Start();
    }

    /// <summary>
    /// Where the socket of the profile at <paramref name="profilePath"/> is: beside it, or an abstract name made from
    /// its path where that is too long for a socket address.
    /// </summary>
    public static UnixDomainSocketEndPoint Address(string profilePath, out string? file)
    {
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profilePath)) ?? ".", FileName);
        file = path;
        if (Encoding.UTF8.GetByteCount(path) < 100 || !OperatingSystem.IsLinux()) return new UnixDomainSocketEndPoint(path);
        file = null;
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..24];
        return new UnixDomainSocketEndPoint("\0emberfist-" + hash);
    }

    /// <summary>
    /// Listens for second starts; <paramref name="bringToFront"/> runs for each and says whether the window came
    /// forward. Null when no socket could be made there: the second start then says the game is running, as before.
    /// </summary>
    public static FrontDoor? Open(string profilePath, Func<bool> bringToFront)
    {
        UnixDomainSocketEndPoint address;
        string? file;
        Socket listener;
        try
        {
            address = Address(profilePath, out file);
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or SocketException)
        {
            // Some systems (older Windows, wine) have no local sockets: no door, and a second start says so.
            return null;
        }
        try
        {
            // Only the lock's holder gets here: a socket file is a crashed game's.
            if (file != null && File.Exists(file)) File.Delete(file);
            listener.Bind(address);
            listener.Listen(4);
            return new FrontDoor(listener, file, bringToFront);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            listener.Dispose();
            return null;
        }
    }

    /// <summary>Asks the game running on the profile to bring its window forward; true once it says it did.</summary>
    public static bool AskToFront(string profilePath, TimeSpan timeout)
    {
        // The running game opens its door once its window is up: a start right behind it waits that long.
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            if (Knock(profilePath, timeout) is { } answered) return answered;
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(100);
        }
    }

    // Null when nobody listens (yet); else whether the window came forward.
    private static bool? Knock(string profilePath, TimeSpan timeout)
    {
        Socket socket;
        UnixDomainSocketEndPoint address;
        try
        {
            address = Address(profilePath, out _);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        }
        catch (PlatformNotSupportedException)
        {
            // No local sockets here: no game can answer, so don't wait for one.
            return false;
        }
        using var knocking = socket;
        try
        {
            socket.Connect(address);
        }
        catch (SocketException)
        {
            return null;
        }
        try
        {
            socket.ReceiveTimeout = (int)timeout.TotalMilliseconds;
            socket.SendTimeout = (int)timeout.TotalMilliseconds;
            socket.Send(Ask);
            var reply = new byte[16];
            var got = 0;
            while (got < Done.Length)
            {
                var n = socket.Receive(reply, got, reply.Length - got, SocketFlags.None);
                if (n <= 0) break;
                got += n;
            }
            return reply.AsSpan(0, got).SequenceEqual(Done);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>A desktop notification, where the desktop has a way to show one; nothing when it hasn't.</summary>
    public static void Notify(string message)
    {
        try
        {
            var start = new ProcessStartInfo("notify-send") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "--app-name=Emberfist", "--icon=emberfist", "Emberfist", message }) start.ArgumentList.Add(a);
            using var notify = Process.Start(start);
            if (notify != null && !notify.WaitForExit(2000)) notify.Kill();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No notify-send: the line on stderr is all there is.
        }
    }

    private void Serve()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = 2000;
                    var asked = new byte[Ask.Length];
                    var n = client.Receive(asked);
                    if (n == Ask.Length && asked.AsSpan().SequenceEqual(Ask) && _bringToFront()) client.Send(Done);
                }
                catch (SocketException)
                {
                    // A caller that went away gets no answer.
                }
            }
        }
    }

    public void Dispose()
    {
        _listener.Dispose();
        try
        {
            if (_file != null) File.Delete(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is replaced by the next game that holds the lock.
        }
    }
}

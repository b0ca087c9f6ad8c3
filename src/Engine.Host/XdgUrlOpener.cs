using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Emberfist.Engine.Platform;

namespace Emberfist.Engine.Host;

/// <summary>
/// Opens web pages in the system browser: xdg-open on Linux, open on macOS, the shell's own URL handler on
/// Windows. The address always travels as one argument, never through a command line a shell could split,
/// and only https addresses are passed on.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly OSPlatform _platform;

    public XdgUrlOpener() : this(StartDetached, CurrentPlatform()) { }

    internal XdgUrlOpener(Func<ProcessStartInfo, bool> start, OSPlatform platform)
    {
        _start = start;
        _platform = platform;
    }

    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttps || address.Host.Length == 0) return false;
        try
        {
            return _start(StartInfo(address, _platform));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // No opener installed (a bare Linux box): nothing opens, and the game goes on.
            return false;
        }
    }

    internal static ProcessStartInfo StartInfo(Uri address, OSPlatform platform)
    {
        var url = address.AbsoluteUri;
        if (platform == OSPlatform.Windows)
            return new ProcessStartInfo(url) { UseShellExecute = true };

        var info = new ProcessStartInfo(platform == OSPlatform.OSX ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null || info.UseShellExecute;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}

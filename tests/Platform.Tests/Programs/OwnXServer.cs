using System.Diagnostics;

namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// An Xvfb of the test's own, on a display number it picks itself (-displayfd), for cases the shared one can't show:
/// a server without GLX, one that resets when its last client leaves. Null when Xvfb is not installed.
/// </summary>
internal sealed class OwnXServer : IDisposable
{
    private readonly Process _server;

    private OwnXServer(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static OwnXServer? Start(params string[] extra)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1: the number the server took is written on its stdout once it takes connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }.Concat(extra)) start.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb gave no display within 10 s");
        }
        return new OwnXServer(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}

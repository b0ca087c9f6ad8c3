namespace Emberfist.Engine.Host;

public static class DisplayCheck
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Null when a window can be tried; otherwise the one-line reason. Runs before any native call,
    /// because GLFW without a display, or with one it cannot reach, fails with a page of noise or a crash.
    /// <paramref name="probe"/> answers for a set DISPLAY (null when its server answered); none trusts it as set.
    /// </summary>
    public static string? FindProblem(bool isLinux, Func<string, string?> getEnv, string runCommand, Func<string, string?>? probe = null)
    {
        if (!isLinux) return null;
        var display = getEnv("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            if (probe?.Invoke(display) is not { } unreachable) return null;
            // A Wayland session without X can still be tried; GLFW says so itself.
            if (!string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))) return null;
            return $"No display to open a window on ({unreachable}). Run it on a desktop, or headless under: xvfb-run -a {runCommand}";
        }
        if (!string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))) return null;
        return $"No display to open a window on (DISPLAY is not set). Run it on a desktop, or headless under: xvfb-run -a {runCommand}";
    }

    public static string? FindProblem(string runCommand) =>
        FindProblem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, runCommand, d => X11Probe.Problem(d, ProbeTimeout));
}

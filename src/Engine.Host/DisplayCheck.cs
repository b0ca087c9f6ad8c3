namespace Emberfist.Engine.Host;

public static class DisplayCheck
{
    /// <summary>
    /// Null when a window can be tried; otherwise the one-line reason. Runs before any native call,
    /// because GLFW without a display fails with a page of noise or a crash.
    /// </summary>
    public static string? FindProblem(bool isLinux, Func<string, string?> getEnv, string runCommand)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(getEnv("DISPLAY")) || !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))) return null;
        return $"No display to open a window on (DISPLAY is not set). Run it on a desktop, or headless under: xvfb-run -a {runCommand}";
    }

    public static string? FindProblem(string runCommand) =>
        FindProblem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, runCommand);
}

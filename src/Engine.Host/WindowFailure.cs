using System.Globalization;

namespace Emberfist.Engine.Host;

/// <summary>
/// What the window library reports while the window is being made, read as a verdict: whether the start can go on,
/// and if not, one line for a player. The bundled raylib does not stop when GLFW fails: it calls into a window or GL
/// context that is not there and crashes, so a report that means "no window" has to end the start where it is made.
/// </summary>
public static class WindowFailure
{
    private const int ApiUnavailable = 65542, VersionUnavailable = 65543, PlatformError = 65544, FormatUnavailable = 65545,
        PlatformUnavailable = 65550;

    /// <summary>
    /// Null when <paramref name="line"/> (a raylib warning during the window's opening) leaves the start able to go on;
    /// otherwise the one-line reason. <paramref name="getEnv"/> reads the environment for advice that names a setting.
    /// </summary>
    public static string? Explain(string line, Func<string, string?> getEnv)
    {
        if (line.StartsWith("GLAD:", StringComparison.Ordinal) || line.Contains("Failed to initialize", StringComparison.Ordinal))
            return Generic(line);
        const string prefix = "GLFW: Error: ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = line[prefix.Length..];
        var space = rest.IndexOf(' ');
        if (space < 0 || !int.TryParse(rest[..space], NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return null;
        var text = rest.IndexOf("Description: ", StringComparison.Ordinal) is var at and >= 0 ? rest[(at + 13)..] : rest[space..].Trim();
        var fatal = code is ApiUnavailable or VersionUnavailable or FormatUnavailable or PlatformUnavailable
                    || (code == PlatformError && (text.Contains("Failed to", StringComparison.Ordinal) || text.Contains("missing", StringComparison.Ordinal)));
        if (!fatal) return null;

        if (text.Contains("Xlib", StringComparison.Ordinal))
            return "Emberfist cannot load the X11 client library (libX11.so.6): install libx11-6 (Debian, Ubuntu) or your system's X11 libraries" +
                   (string.IsNullOrEmpty(getEnv("LD_LIBRARY_PATH")) ? "." : ", or unset LD_LIBRARY_PATH, which may put a broken copy first.");
        if (text.Contains("DISPLAY environment variable", StringComparison.Ordinal))
            return "Emberfist cannot open its window: there is no desktop to show it on (DISPLAY is not set). Start it from a desktop session.";
        if (text.Contains("Failed to open display", StringComparison.Ordinal))
            return $"Emberfist cannot open its window: the display {getEnv("DISPLAY")} cannot be opened. Start it from a desktop session, or set DISPLAY to a screen that exists.";
        if (text.Contains("GLX extension", StringComparison.Ordinal) || text.Contains("Failed to load GLX", StringComparison.Ordinal) || code == ApiUnavailable)
            return "Emberfist needs OpenGL 3.3, but the display offers no OpenGL at all (no GLX): install the graphics driver, or Mesa (libgl1-mesa-dri, libglx-mesa0).";
        if (code is VersionUnavailable or FormatUnavailable)
        {
            var held = getEnv("MESA_GL_VERSION_OVERRIDE") is { Length: > 0 } v ? $"; MESA_GL_VERSION_OVERRIDE={v} holds it lower: unset it" : "";
            return $"Emberfist needs OpenGL 3.3, and this graphics driver offers less{held}. Update the graphics driver (on Linux: Mesa, libgl1-mesa-dri).";
        }
        return Generic(text);
    }

    private static string Generic(string said) =>
        $"Emberfist cannot open its window ({said.Trim().TrimEnd('.')}): update the graphics driver, or start it from an X11 desktop with OpenGL 3.3.";
}

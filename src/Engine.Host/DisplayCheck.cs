using System.Runtime.InteropServices;

namespace Emberfist.Engine.Host;

/// <summary>
/// Whether a window can be opened at all, asked before any native window call: the bundled GLFW speaks X11 only, and
/// raylib given a display GLFW cannot use carries on into GL calls and crashes. Every answer is one line for a player:
/// what is missing and what to install or set.
/// </summary>
public static class DisplayCheck
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Null when a window can be tried; otherwise the one-line reason. <paramref name="probe"/> answers for a set
    /// DISPLAY (null when its server passed), <paramref name="libraries"/> for the X client libraries (null when they load).
    /// </summary>
    public static string? FindProblem(bool isLinux, Func<string, string?> getEnv, Func<string, string?>? probe = null, Func<string?>? libraries = null)
    {
        if (!isLinux) return null;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))
                ? "Emberfist cannot open its window: there is no desktop to show it on (DISPLAY is not set). Start it from a desktop session."
                : "Emberfist needs X11 and this Wayland desktop offers none (DISPLAY is not set): install XWayland (the xwayland package) or log in to an X11 session.";
        }
        if (libraries?.Invoke() is { } missing) return missing;
        if (probe?.Invoke(display) is not { } problem) return null;
        if (problem == X11Probe.NoGlx)
            return $"Emberfist needs OpenGL 3.3, but the display {display} offers no OpenGL at all (no GLX): install the graphics driver, or Mesa (libgl1-mesa-dri, libglx-mesa0).";
        return $"Emberfist cannot open its window: {problem}.";
    }

    /// <summary>
    /// The check for this process. A display that passed is handed back still connected in <paramref name="held"/>,
    /// for the caller to let go once its window is open (see <see cref="X11Probe"/>).
    /// </summary>
    public static string? FindProblem(out IDisposable? held)
    {
        IDisposable? kept = null;
        var problem = FindProblem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable,
            d => X11Probe.Problem(d, ProbeTimeout, null, out kept), X11Libraries);
        held = kept;
        return problem;
    }

    /// <summary>The check alone, for callers that open no window of their own (tests deciding to skip).</summary>
    public static string? FindProblem()
    {
        var problem = FindProblem(out var held);
        held?.Dispose();
        return problem;
    }

    // The libraries GLFW opens by name before anything else; without either it fails and raylib crashes after it.
    private static readonly (string[] Names, string What, string Package)[] Needed =
    [
        (["libX11.so.6"], "the X11 client library", "libx11-6"),
        (["libGLX.so.0", "libGL.so.1"], "the OpenGL library", "libgl1, libglx-mesa0"),
    ];

    /// <summary>Null when the X client libraries load as GLFW would load them; otherwise what is wrong and what to install.</summary>
    public static string? X11Libraries() => FindUnloadable(Needed, LoadError, Environment.GetEnvironmentVariable("LD_LIBRARY_PATH"));

    internal static string? FindUnloadable((string[] Names, string What, string Package)[] needed, Func<string, string?> loadError, string? libraryPath)
    {
        foreach (var (names, what, package) in needed)
        {
            string? error = null;
            foreach (var name in names)
            {
                error = loadError(name);
                if (error == null) break;
            }
            if (error == null) continue;
            var fix = string.IsNullOrEmpty(libraryPath)
                ? $"install {package} (Debian, Ubuntu) or your system's X11 and OpenGL libraries"
                : $"install {package} (Debian, Ubuntu), or unset LD_LIBRARY_PATH ({libraryPath}), which may put a broken copy first";
            return $"Emberfist cannot load {what} {names[0]} ({error}): {fix}.";
        }
        return null;
    }

    private static string? LoadError(string name)
    {
        try
        {
            NativeLibrary.Load(name);
            return null;
        }
        catch (DllNotFoundException e)
        {
            // The loader's own reason ("file too short", "No such file") is on the lines after the runtime's advice.
            return e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Skip(1).FirstOrDefault() ?? "not found";
        }
    }
}

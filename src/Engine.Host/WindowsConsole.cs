using System.Runtime.InteropServices;

namespace Emberfist.Engine.Host;

/// <summary>
/// The Windows exe is a window program, so a double-click opens no console beside the game. Started from a console,
/// it borrows that one, so --help, --version and the log lines still show where the player typed.
/// </summary>
public static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;

    /// <summary>Call before anything writes to the console: .NET picks its handles on the first write.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already redirected (a pipe or a file) is kept as it is.
        var handle = GetStdHandle(StdOutput);
        if (handle != 0 && handle != -1) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}

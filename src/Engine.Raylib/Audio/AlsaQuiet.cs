using System.Runtime.InteropServices;

namespace Emberfist.Engine.Raylib.Audio;

/// <summary>
/// ALSA prints a page of errors to stderr when a machine has no sound card. It is the same library instance
/// that the audio backend opens later, so a no-op error handler set here keeps the console to our one line.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _applied;

    public static void Apply()
    {
        if (_applied || !OperatingSystem.IsLinux()) return;
        _applied = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return;
        var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)export;
        setHandler(&Ignore);
    }

    // The real handler is variadic; ignoring every argument makes the fixed signature safe to hand over.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}

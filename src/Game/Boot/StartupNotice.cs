namespace Emberfist.Boot;

/// <summary>
/// A message for the player from outside the scenes (a profile moved aside, a disk that stopped taking writes),
/// shown once by <see cref="StartupNoticeBanner"/>. May be set from any thread: the store retries on its own timer.
/// </summary>
public static class StartupNotice
{
    private static string? _pending;

    public static void Set(string? message) => Interlocked.Exchange(ref _pending, message);

    public static string? Take() => Interlocked.Exchange(ref _pending, null);
}

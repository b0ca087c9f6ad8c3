namespace Emberfist.Boot;

/// <summary>
/// A message for the player from outside the scenes (a profile moved aside, a disk that stopped taking writes),
/// shown once by <see cref="StartupNoticeBanner"/>; a service of the world. May be set from any thread: the store
/// retries on its own timer.
/// </summary>
public sealed class StartupNotice
{
    private string? _pending;

    public void Set(string? message) => Interlocked.Exchange(ref _pending, message);

    public string? Take() => Interlocked.Exchange(ref _pending, null);
}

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

    /// <summary>Adds a message after any still waiting, so two things start-up has to say both show.</summary>
    public void Add(string message)
    {
        string? seen, joined;
        do
        {
            seen = Volatile.Read(ref _pending);
            joined = seen == null ? message : seen + " " + message;
        }
        while (Interlocked.CompareExchange(ref _pending, joined, seen) != seen);
    }

    public string? Take() => Interlocked.Exchange(ref _pending, null);
}

namespace Emberfist.Engine.Sqlite;

/// <summary>
/// A profile this process has taken (its lock is held) but not opened yet. Opening hands the lock to the store;
/// disposing an unopened claim lets the profile go.
/// </summary>
public sealed class ProfileClaim : IDisposable
{
    private ProfileLock? _lock;

    internal ProfileClaim(string path, ProfileLock profileLock)
    {
        Path = path;
        _lock = profileLock;
    }

    /// <summary>The profile's full path.</summary>
    public string Path { get; }

    internal ProfileLock Take() =>
        Interlocked.Exchange(ref _lock, null) ?? throw new InvalidOperationException("This profile claim was already opened or let go.");

    public void Dispose() => Interlocked.Exchange(ref _lock, null)?.Dispose();
}

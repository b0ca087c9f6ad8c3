namespace Emberfist.Engine.Sqlite;

/// <summary>
/// Keeps a second game off the same profile: an exclusive OS lock on a file beside it, held for the life of the
/// store. The OS drops it when the process dies, so a crash never leaves a lock that blocks the next start.
/// </summary>
internal sealed class ProfileLock : IDisposable
{
    public const string FileName = "profile.lock";

    private readonly FileStream? _file;

    private ProfileLock(FileStream? file) => _file = file;

    /// <summary>Null file when the folder cannot hold a lock file at all (a read-only folder): nothing can be written there either.</summary>
    public static ProfileLock Take(string profilePath)
    {
        var path = Path.Combine(Path.GetDirectoryName(profilePath) ?? ".", FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a share lock on Windows; both end with the process.
            return new ProfileLock(new FileStream(path, Emberfist.Engine.Platform.PrivateFiles.NewFile(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)));
        }
        catch (UnauthorizedAccessException)
        {
            return TakeReadOnly(path, profilePath);
        }
        catch (IOException) when (!File.Exists(path))
        {
            return new ProfileLock(null);
        }
        catch (IOException e)
        {
            throw new ProfileInUseException(InUse(profilePath), e);
        }
    }

    private static ProfileLock TakeReadOnly(string path, string profilePath)
    {
        if (!File.Exists(path)) return new ProfileLock(null);
        try
        {
            return new ProfileLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new ProfileLock(null);
        }
        catch (IOException e)
        {
            throw new ProfileInUseException(InUse(profilePath), e);
        }
    }

    private static string InUse(string profilePath) =>
        $"Emberfist is already running on the profile {profilePath}; close that game first.";

    public void Dispose() => _file?.Dispose();
}

/// <summary>Another process holds the profile. Not a <see cref="ProfileStoreException"/>: playing on without saving would be wrong here.</summary>
public sealed class ProfileInUseException(string message, Exception? inner = null) : Exception(message, inner);

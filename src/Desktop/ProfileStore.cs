using Emberfist.Boot;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Sqlite;

namespace Emberfist.Desktop;

/// <summary>Opens the player's profile; a damaged one is moved aside and the player is told once.</summary>
public static class ProfileStore
{
    public static IKeyValueStore Open(ILog log, StartupNotice startup)
    {
        try
        {
            var store = SqliteKeyValueStore.Open(ProfileLocation.DefaultPath(), out var notice);
            if (notice != null)
            {
                log.Write(notice);
                startup.Set(notice);
            }
            return store;
        }
        catch (ProfileStoreException e)
        {
            // Play on without saving rather than not at all; say so.
            var message = e.Message + " Progress will not be saved this time.";
            log.Write(message);
            startup.Set(message);
            return new MemoryKeyValueStore();
        }
    }
}

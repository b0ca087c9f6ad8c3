using Emberfist.Boot;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Sqlite;
using Emberfist.Text;

namespace Emberfist.Desktop;

/// <summary>Opens the player's profile; a damaged one is moved aside and the player is told once.</summary>
public static class ProfileStore
{
    /// <summary>Exit code of a start refused because another game has the profile open.</summary>
    public const int InUseExitCode = 4;

    /// <summary>
    /// Takes the profile now, so a second game is refused before any window opens; the returned call opens the
    /// database, which can then run beside the window opening.
    /// </summary>
    /// <exception cref="ProfileInUseException">Another game runs on this profile.</exception>
    public static Func<IKeyValueStore> Claim(ILog log, StartupNotice startup) =>
        Claim(ProfileLocation.DefaultPath(), log, startup);

    internal static Func<IKeyValueStore> Claim(string path, ILog log, StartupNotice startup)
    {
        try
        {
            var claim = SqliteKeyValueStore.Claim(path);
            return () => Open(claim, log, startup);
        }
        catch (ProfileStoreException e)
        {
            var store = WithoutSaving(e, log, startup);
            return () => store;
        }
    }

    private static IKeyValueStore Open(ProfileClaim claim, ILog log, StartupNotice startup)
    {
        try
        {
            var store = SqliteKeyValueStore.Open(claim, out var notice);
            if (notice != null)
            {
                log.Write(notice);
                startup.Set(store.Recovery is { } recovery ? Said(recovery) : notice);
            }
            void Refused(string reason)
            {
                log.Write($"Profile write refused ({reason}); kept in memory and retried every {SqliteKeyValueStore.RetryEvery.TotalSeconds:0} s.");
                startup.Set(Tr.Format("notice.write_refused", ("reason", reason)));
            }
            store.WriteFailed += Refused;
            // The disk refused the profile at the start: it is read as it lies, and told as a full disk in play is.
            if (store.WaitingForDisk is { } waiting) Refused(waiting);
            store.WritesSaved += () =>
            {
                log.Write("Profile writes saved again.");
                startup.Set(Tr.Get("notice.saved_again"));
            };
            return store;
        }
        catch (ProfileStoreException e)
        {
            return WithoutSaving(e, log, startup);
        }
    }

    // The opening notice in the player's language; the log keeps the English one.
    private static string Said(ProfileRecovery recovery) => recovery.Kind switch
    {
        ProfileRecoveryKind.ReadOnly => Tr.Format("notice.read_only", ("path", recovery.Path)),
        ProfileRecoveryKind.Newer => Tr.Format("notice.newer", ("path", recovery.Path)),
        _ => Tr.Format("notice.moved_aside", ("reason", recovery.Reason ?? ""), ("moved_to", recovery.MovedTo ?? "")),
    };

    // Play on without saving rather than not at all; say so.
    private static MemoryKeyValueStore WithoutSaving(ProfileStoreException e, ILog log, StartupNotice startup)
    {
        log.Write(e.Message + " Progress will not be saved this time.");
        startup.Set(Tr.Format("notice.not_saved", ("reason", e.Message)));
        return new MemoryKeyValueStore();
    }
}

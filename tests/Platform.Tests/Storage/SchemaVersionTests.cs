/*
 * Checks how a store treats a profile whose layout number differs from its own. Raw connections
 * build the older or newer files and Version reads the number back, so the results do not rest on
 * the store's own reports. An older file is upgraded with its values, or served as it is until the
 * upgrade can be written. A newer one is opened read-only or refused, and its bytes must not
 * change.
 */
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

/// <summary>The profile's layout number (<c>PRAGMA user_version</c>): older files are brought up, newer ones are left alone.</summary>
public sealed class SchemaVersionTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Uses a connection of its own, so it can also run while a store is open. SQLite integers
    /// arrive as long, hence the cast.
    /// </summary>
    private long Version()
    {
        using var raw = Stores.RawConnection(_folder.ProfilePath);
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void A_new_profile_carries_the_version_and_an_older_one_is_brought_up_with_its_values()
    {
        // Opening and closing is enough to create the file; the body needs no write.
        using (Stores.OpenClean(_folder.ProfilePath)) { }
        Assert.Equal(SqliteKeyValueStore.SchemaVersion, Version());
        File.Delete(_folder.ProfilePath);

        // A profile from before the layout was numbered: the same table, version 0.
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
        {
            raw.Execute("CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL CHECK (kind IN (0, 1)), value INTEGER NOT NULL) WITHOUT ROWID");
            raw.Execute("INSERT INTO kv VALUES ('Coin', 0, 4321), ('Day', 0, 5)");
        }
        Assert.Equal(0, Version());

        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            Assert.Equal(4321, store.GetInt("Coin"));
            Assert.Equal(5, store.GetInt("Day"));
        }
        Assert.Equal(SqliteKeyValueStore.SchemaVersion, Version());
        Assert.Empty(_folder.BrokenFiles());
    }

    [Fact]
    public void An_older_file_that_cannot_be_upgraded_yet_is_read_as_it_is_and_upgraded_once_it_can_be()
    {
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
            raw.Execute("CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; INSERT INTO kv VALUES ('Coin', 0, 4321)");
        var before = File.ReadAllBytes(_folder.ProfilePath);
        // Another program holds the write lock: nothing of the upgrade may land while it does.
        var holder = Stores.RawConnection(_folder.ProfilePath);
        // A transaction that is not deferred takes the write lock at once but still lets others
        // read, so the store can load the values yet cannot upgrade.
        var hold = holder.BeginTransaction(deferred: false);

        using var store = SqliteKeyValueStore.Open(_folder.ProfilePath, out _);
        Assert.NotNull(store.WaitingForDisk);
        Assert.Equal(4321, store.GetInt("Coin"));
        store.SetInt("Coin", 4400);
        // The new value is held by the store while the lock lasts: the retry reports failure and
        // the main file keeps its earlier bytes.
        Assert.False(store.RetryPending());
        Assert.Equal(before, File.ReadAllBytes(_folder.ProfilePath));

        // The transaction was never committed, so disposing it rolls back and frees the lock
        // without changing the file.
        hold.Dispose();
        holder.Dispose();
        Assert.True(store.RetryPending());
        Assert.Null(store.WaitingForDisk);
        Assert.Equal(SqliteKeyValueStore.SchemaVersion, Version());
        // Closed by hand because a second store on the same profile is refused while the first is
        // open. The using declaration disposes it again at the end, which the store allows.
        store.Dispose();
        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(4400, reopened.GetInt("Coin"));
    }

    // Each row is what a later game might have made: more tables, a wider table, a table this game cannot read.
    [Theory]
    [InlineData("CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID; CREATE TABLE quests (id INTEGER PRIMARY KEY)", true)]
    [InlineData("CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value INTEGER NOT NULL, changed INTEGER NOT NULL DEFAULT 0) WITHOUT ROWID", true)]
    [InlineData("CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, blob BLOB)", false)]
    public void A_profile_from_a_newer_game_is_read_and_never_written_or_moved_aside(string schema, bool readable)
    {
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
        {
            raw.Execute("PRAGMA journal_mode = WAL");
            raw.Execute(schema);
            if (readable) raw.Execute("INSERT INTO kv (key, kind, value) VALUES ('Coin', 0, 4321)");
            // One above the current number is the smallest version that counts as newer.
            raw.Execute($"PRAGMA user_version = {SqliteKeyValueStore.SchemaVersion + 1}");
        }
        var before = File.ReadAllBytes(_folder.ProfilePath);

        if (readable)
        {
            string? notice;
            using (var store = SqliteKeyValueStore.Open(_folder.ProfilePath, out notice))
            {
                Assert.True(store.IsReadOnly);
                Assert.Equal(new ProfileRecovery(ProfileRecoveryKind.Newer, _folder.ProfilePath), store.Recovery);
                Assert.Equal(4321, store.GetInt("Coin"));
                // A read-only store still accepts a write and returns it for the rest of the
                // session; the byte comparison at the end shows that it never reached the file.
                store.SetInt("Coin", 5000);
                Assert.Equal(5000, store.GetInt("Coin"));
            }
            Assert.NotNull(notice);
            Assert.Contains("made by a newer version of Emberfist", notice);
        }
        else
        {
            // Without the expected columns there is nothing to serve, so the open throws. The file
            // is still not treated as broken, and no replacement is made.
            var refused = Assert.Throws<ProfileStoreException>(() => SqliteKeyValueStore.Open(_folder.ProfilePath, out _));
            Assert.Contains("made by a newer version of Emberfist", refused.Message);
        }

        Assert.Empty(_folder.BrokenFiles());
        Assert.Equal(before, File.ReadAllBytes(_folder.ProfilePath));
        Assert.Equal(SqliteKeyValueStore.SchemaVersion + 1, Version());
    }
}

/*
 * Checks what opening a profile does when the file cannot be used as it stands. Each test prepares
 * a file, a foreign database or a blocked path in its own temporary folder, opens it through
 * SqliteKeyValueStore, and then looks at the notice, the files moved aside and the store it got
 * back. Content that is damaged or foreign is moved aside byte for byte and replaced, while a lock
 * or an unusable location throws and moves nothing. MakeDamagedFile and FilledKey supply the
 * damaged profiles, and the keys whose absence proves that a store is fresh.
 */
using System.Text;
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

public sealed class ProfileRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public enum Damage
    {
        Garbage,
        TruncatedInHeader,
        TruncatedToOnePage,
        TruncatedToHalf,
        ScrambledPage,
        /// <summary>
        /// Two pages' worth of zero bytes: unlike a file of zero length, which is accepted as a new
        /// profile, this is refused as no database.
        /// </summary>
        EmptyHeaderButNotSqlite,
    }

    [Theory]
    [InlineData(Damage.Garbage, "it is not a database file")]
    [InlineData(Damage.TruncatedInHeader, "the database is damaged")]
    [InlineData(Damage.TruncatedToOnePage, "the database is damaged")]
    [InlineData(Damage.TruncatedToHalf, "the database is damaged")]
    [InlineData(Damage.ScrambledPage, "the database is damaged")]
    [InlineData(Damage.EmptyHeaderButNotSqlite, "it is not a database file")]
    public void A_damaged_profile_is_moved_aside_untouched_and_a_fresh_one_works(Damage damage, string reason)
    {
        var path = _folder.ProfilePath;
        var damaged = MakeDamagedFile(path, damage);

        // Declared outside the using block because it is checked after the store has closed.
        string? notice;
        using (var store = SqliteKeyValueStore.Open(path, out notice))
        {
            // The four truncated or scrambled files were made from a profile holding this key, so
            // finding it would mean old data had leaked into the new file.
            Assert.False(store.HasKey(FilledKey(0)));
            store.SetInt("fresh", 5);
            Assert.Equal(5, store.GetInt("fresh"));
        }

        var moved = Assert.Single(_folder.BrokenFiles());
        Assert.Equal(damaged, File.ReadAllBytes(moved));
        Assert.NotNull(notice);
        Assert.Contains(moved, notice);
        Assert.Contains($"because {reason};", notice);
        // The notice must stay on a single line.
        Assert.DoesNotContain('\n', notice);

        using var reopened = Stores.OpenClean(path);
        Assert.Equal(5, reopened.GetInt("fresh"));
    }

    /// <summary>
    /// Each layout uses the name kv but not the expected shape: no kind column, a kind stored as
    /// text, or a view instead of a table. The name alone must not be enough for the store to
    /// accept it.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE kv (key TEXT PRIMARY KEY, value REAL)")]
    [InlineData("CREATE TABLE kv (key TEXT PRIMARY KEY, kind TEXT, value INTEGER)")]
    [InlineData("CREATE VIEW kv AS SELECT 1 AS key")]
    public void A_foreign_layout_is_moved_aside_rather_than_misread(string schema)
    {
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
            raw.Execute(schema);

        using var store = SqliteKeyValueStore.Open(_folder.ProfilePath, out var notice);
        store.SetFloat("gamma", 1.2f);

        var moved = Assert.Single(_folder.BrokenFiles());
        Assert.Contains(moved, notice);
        Assert.Equal(1.2f, store.GetFloat("gamma"));
    }

    [Fact]
    public void An_empty_file_becomes_the_profile()
    {
        File.WriteAllBytes(_folder.ProfilePath, []);

        using (var store = Stores.OpenClean(_folder.ProfilePath))
            store.SetInt("x", 1);

        Assert.Empty(_folder.BrokenFiles());
        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(1, reopened.GetInt("x"));
    }

    [Fact]
    public void A_database_of_another_program_is_moved_aside_untouched_rather_than_taken_over()
    {
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
            raw.Execute("CREATE TABLE players (name TEXT, score INTEGER); INSERT INTO players VALUES ('ann', 3)");
        // Read after the raw connection has closed, so these are the settled bytes the moved file
        // must match.
        var before = File.ReadAllBytes(_folder.ProfilePath);

        using var store = SqliteKeyValueStore.Open(_folder.ProfilePath, out var notice);
        store.SetInt("x", 1);

        var moved = Assert.Single(_folder.BrokenFiles());
        Assert.Equal(before, File.ReadAllBytes(moved));
        Assert.Contains("another program", notice);
        Assert.Contains(moved, notice);
        // Opens the moved file as its owner would: players must be the only entry in its schema,
        // so no kv table was added before the move.
        using var theirs = Stores.RawConnection(moved);
        using var command = theirs.CreateCommand();
        command.CommandText = "SELECT group_concat(name) FROM sqlite_schema";
        Assert.Equal("players", command.ExecuteScalar());
    }

    [Fact]
    public void A_leftover_WAL_is_moved_with_the_broken_file_and_not_replayed_into_the_fresh_one()
    {
        // A process died with writes still in its WAL, and a page of the main file went bad.
        var source = _folder.File("source.db");
        // The first session closes, which folds its 2000 rows into the main file. The second stays
        // open while the files are copied, so the late write is still in the WAL; closing it first
        // would delete that WAL.
        using (var store = Stores.OpenClean(source))
        {
            for (var i = 0; i < 2000; i++)
                store.SetInt(FilledKey(i), i);
        }
        using (var live = Stores.OpenClean(source))
        {
            live.SetInt("late", 1);
            File.Copy(source, _folder.ProfilePath);
            File.Copy(source + "-wal", _folder.ProfilePath + "-wal");
            File.Copy(source + "-shm", _folder.ProfilePath + "-shm");
        }
        var main = File.ReadAllBytes(_folder.ProfilePath);
        // Only the main file is cut, so the copied WAL stays intact and could be replayed if it
        // were left beside the fresh database.
        File.WriteAllBytes(_folder.ProfilePath, main[..(main.Length / 2)]);
        var wal = File.ReadAllBytes(_folder.ProfilePath + "-wal");

        using var fresh = SqliteKeyValueStore.Open(_folder.ProfilePath, out var notice);

        Assert.NotNull(notice);
        var moved = Assert.Single(_folder.BrokenFiles());
        Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
        Assert.True(File.Exists(moved + "-shm"));
        // The late key existed only in the WAL and the filled key came from the main file, so
        // together they rule out both sources of old data.
        Assert.False(fresh.HasKey("late"));
        Assert.False(fresh.HasKey(FilledKey(1)));
        fresh.SetInt("new", 1);
        Assert.Equal(1, fresh.GetInt("new"));
    }

    /// <summary>
    /// A statement left unfinalized on the way out of a failed open keeps SQLite's file open behind a closed
    /// connection: Windows then refuses to move the file aside, and any system leaks a handle per start.
    /// Linux shows the handles in /proc, so it is checked there.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("scrambled page")]
    [InlineData("CREATE TABLE players (name TEXT)")]
    [InlineData("CREATE VIEW kv AS SELECT 1 AS key")]
    [InlineData("CREATE TABLE kv (key TEXT PRIMARY KEY, value REAL)")]
    public void Nothing_of_a_failed_open_keeps_a_file_open(string fixture)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "open handles are read from /proc");
        var path = _folder.ProfilePath;
        // The two named fixtures damage the bytes; any other string is run as SQL to build a
        // database with a foreign layout.
        if (fixture == "garbage")
            MakeDamagedFile(path, Damage.Garbage);
        else if (fixture == "scrambled page")
            MakeDamagedFile(path, Damage.ScrambledPage);
        else
        {
            using var raw = Stores.RawConnection(path);
            raw.Execute(fixture);
        }

        using (var store = SqliteKeyValueStore.Open(path, out var notice))
        {
            Assert.NotNull(notice);
            store.SetInt("x", 1);
            // Checked twice: here the store may hold its own files but not the one moved aside,
            // and after it closes no handle into the folder may remain.
            Assert.DoesNotContain(OpenFilesIn(_folder.Path), f => f.Contains(".broken-", StringComparison.Ordinal));
        }
        Assert.Empty(OpenFilesIn(_folder.Path));
    }

    [Fact]
    public void Repeated_recoveries_keep_every_broken_file()
    {
        var path = _folder.ProfilePath;
        var contents = new List<byte[]>();
        for (var round = 0; round < 3; round++)
        {
            // The round number makes each file's content different, so a broken file that
            // overwrote an earlier one would be noticed below.
            var bytes = Encoding.ASCII.GetBytes($"round {round}: not a database at all, sorry " + new string('x', 200));
            File.WriteAllBytes(path, bytes);
            contents.Add(bytes);
            using var store = SqliteKeyValueStore.Open(path, out var notice);
            Assert.NotNull(notice);
        }

        var moved = _folder.BrokenFiles().Select(File.ReadAllBytes).ToList();
        Assert.Equal(3, moved.Count);
        foreach (var bytes in contents)
            Assert.Contains(moved, m => m.SequenceEqual(bytes));
    }

    [Fact]
    public void A_profile_locked_by_another_process_is_left_alone_and_open_throws()
    {
        var path = _folder.ProfilePath;
        using var holder = Stores.RawConnection(path);
        // The open transaction holds an exclusive lock for as long as the holder lives, so the
        // store cannot read the file at all. That says nothing about damage, which is why the file
        // must stay where it is.
        holder.Execute("CREATE TABLE t (x); PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO t VALUES (1);");

        var error = Assert.Throws<ProfileStoreException>(() => SqliteKeyValueStore.Open(path, out _));

        // The cause stays reachable as the inner exception, so a caller can tell a busy file from
        // other failures.
        var refused = Assert.IsType<SqliteErrorException>(error.InnerException);
        Assert.Equal(SQLitePCL.raw.SQLITE_BUSY, refused.ResultCode);
        Assert.Empty(_folder.BrokenFiles());
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("parent is a file")]
    [InlineData("grandparent is a file")]
    [InlineData("path is a folder")]
    public void An_unusable_location_throws_ProfileStoreException_without_touching_anything(string situation)
    {
        string path;
        if (situation == "parent is a file")
        {
            File.WriteAllText(_folder.File("blocker"), "keep me");
            path = Path.Combine(_folder.File("blocker"), ProfileLocation.FileName);
        }
        else if (situation == "grandparent is a file")
        {
            // $XDG_DATA_HOME itself is a file.
            File.WriteAllText(_folder.File("blocker"), "keep me");
            path = Path.Combine(_folder.File("blocker"), "emberfist", ProfileLocation.FileName);
        }
        else
        {
            path = _folder.ProfilePath;
            Directory.CreateDirectory(path);
        }

        var error = Assert.Throws<ProfileStoreException>(() => SqliteKeyValueStore.Open(path, out _));

        Assert.Contains(path, error.Message);
        Assert.Empty(_folder.BrokenFiles());
        // In the first two cases the blocking file must still exist, in the last the folder
        // standing in the profile's place.
        Assert.True(situation != "path is a folder" ? File.Exists(_folder.File("blocker")) : Directory.Exists(path));
    }

    /// <summary>
    /// Writes the damaged file to the path and returns the same bytes, so a caller can later
    /// compare them with the file moved aside. Garbage and zero bytes are made directly; the other
    /// kinds start from a real, closed profile.
    /// </summary>
    private byte[] MakeDamagedFile(string path, Damage damage)
    {
        byte[] bytes;
        if (damage is Damage.Garbage)
        {
            bytes = Encoding.ASCII.GetBytes("this was never a database, just a text file " + new string('.', 500));
        }
        else if (damage is Damage.EmptyHeaderButNotSqlite)
        {
            bytes = new byte[8192];
        }
        else
        {
            using (var store = Stores.OpenClean(path))
            {
                for (var i = 0; i < 2000; i++)
                    store.SetInt(FilledKey(i), i);
            }
            var real = File.ReadAllBytes(path);
            // 2000 rows with 50-character keys come to at least 100,000 bytes, above the 65,536
            // required here, so cutting the file in half or scrambling page 3 hits real content.
            Assert.True(real.Length > 16 * 4096, "the profile should span many pages to be damaged in the middle");
            // The 50-byte cut ends inside SQLite's 100-byte header, while the other cuts and the
            // scrambled page leave the header whole, so the damage lies further in.
            bytes = damage switch
            {
                Damage.TruncatedInHeader => real[..50],
                Damage.TruncatedToOnePage => real[..4096],
                Damage.TruncatedToHalf => real[..(real.Length / 2)],
                Damage.ScrambledPage => Scramble(real, page: 3),
                _ => throw new ArgumentOutOfRangeException(nameof(damage)),
            };
        }
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// Each entry in /proc/self/fd is a link to what the handle has open. Entries without a target
    /// become null and are dropped by OfType, and the trailing slash keeps out folders whose names
    /// merely begin the same way.
    /// </summary>
    private static string[] OpenFilesIn(string folder) =>
        Directory.GetFiles("/proc/self/fd")
            .Select(fd =>
            {
                try
                {
                    return File.ResolveLinkTarget(fd, returnFinalTarget: false)?.FullName;
                }
                catch (IOException)
                {
                    return null; // closed while listed
                }
            })
            .OfType<string>()
            .Where(target => target.StartsWith(folder + "/", StringComparison.Ordinal))
            .ToArray();

    /// <summary>
    /// The fixed-width number keeps keys distinct, and the 40 extra characters make the rows big
    /// enough to fill many pages.
    /// </summary>
    private static string FilledKey(int i) => $"key-{i:D5}-" + new string('k', 40);

    /// <summary>
    /// Pages count from zero here, so page 3 changes bytes 12288 to 12543. XOR with a non-zero
    /// value alters each of them, and the clone leaves the caller's array as it was.
    /// </summary>
    private static byte[] Scramble(byte[] real, int page)
    {
        var copy = (byte[])real.Clone();
        for (var i = page * 4096; i < page * 4096 + 256; i++)
            copy[i] ^= 0x5A;
        return copy;
    }
}

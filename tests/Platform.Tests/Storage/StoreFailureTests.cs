/*
 * Checks what the key-value store does when the disk refuses its writes: changes stay readable in
 * memory, the failure is told, and the writes reach the file once it takes them again. A refusal
 * is produced by capping the file's pages, by a trigger, or by passing Open a permission check or
 * opener that says no. Pending writes can then leave memory by a later write, RetryPending, the
 * retry timer or Dispose, and the tests cover each route. Most results are read through a second
 * store opened on the same profile after the first is closed, so memory cannot stand in for the
 * disk.
 */
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

/// <summary>
/// A disk that refuses writes. SQLite's page cap gives the same "database or disk is full" a full disk gives, so
/// these run as any user, root included.
/// </summary>
public sealed class StoreFailureTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so every test gets its own folder
    /// and profile, and Dispose removes the need to clean up between them.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_full_disk_keeps_writes_in_memory_tells_once_and_saves_them_when_space_returns()
    {
        var store = Stores.OpenClean(_folder.ProfilePath);
        store.SetInt("Coin", 200);
        var reasons = new List<string>();
        var saved = 0;
        store.WriteFailed += reasons.Add;
        store.WritesSaved += () => saved++;

        // Returns how many keys were accepted. The key that was refused is already pending when
        // the next line runs.
        var written = FillUntilFull(store);
        store.SetInt("Coin", 900);
        // Adds to the 900 that exists only in memory, giving 950. The 200 plays no part in the
        // sum, because the key already has a value.
        store.AddInt("Coin", 50, 200, 0, int.MaxValue);
        store.SetFloat("ValueMusic", 0.5f);

        Assert.Equal(["the disk is full"], reasons);
        // At least three keys wait here: the refused fill key, Coin and ValueMusic.
        Assert.True(store.PendingWrites >= 3);
        Assert.Equal(950, store.GetInt("Coin"));
        Assert.Equal(0.5f, store.GetFloat("ValueMusic"));
        Assert.True(store.HasKey("ValueMusic"));
        // The cap still stands, so a retry has to report failure and must not raise WritesSaved.
        Assert.False(store.RetryPending());
        Assert.Equal(0, saved);

        // Raising the cap plays the part of space returning. Nothing is written until the retry
        // below.
        store.LimitPages(1_000_000);
        Assert.True(store.RetryPending());
        Assert.Equal(1, saved);
        Assert.Equal(0, store.PendingWrites);
        store.Dispose();

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(950, reopened.GetInt("Coin"));
        Assert.Equal(0.5f, reopened.GetFloat("ValueMusic"));
        // Fill key i holds the value i, so the first key holds 0. The default of -1 keeps a
        // missing key from passing for it.
        for (var i = 0; i < written; i++) Assert.Equal(i, reopened.GetInt(FillKey(i), -1));
    }

    [Fact]
    public void A_later_write_carries_the_refused_ones_to_disk_and_a_second_outage_is_told_again()
    {
        var store = Stores.OpenClean(_folder.ProfilePath);
        var reasons = new List<string>();
        store.WriteFailed += reasons.Add;

        FillUntilFull(store);
        // Joins the refused fill key in memory, so two writes wait when the cap is lifted.
        store.SetInt("LevelUnlock", 7);
        store.LimitPages(1_000_000);
        store.SetInt("Gem", 3); // goes with the one refused before it

        Assert.Equal(0, store.PendingWrites);
        store.LimitPages(store.PageCount());
        // Starting at 100,000 keeps these keys apart from the first run's, which stay below that
        // number. Reused keys would overwrite rows instead of asking for new space.
        var second = FillUntilFull(store, from: 100_000);
        // One reason for each outage: the successful flush in between is what allows the store to
        // speak again.
        Assert.Equal(2, reasons.Count);
        store.LimitPages(1_000_000);
        store.Dispose(); // a last try on the way out

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(7, reopened.GetInt("LevelUnlock"));
        Assert.Equal(3, reopened.GetInt("Gem"));
        // The key refused in the second outage is number 100,000 + second, and its value is
        // second. Finding it shows that Dispose wrote what was still pending.
        Assert.Equal(second, reopened.GetInt(FillKey(100_000 + second), -1));
    }

    [Fact]
    public void Writes_still_refused_at_quit_are_saved_by_the_last_try_when_the_disk_has_room_again()
    {
        var store = Stores.OpenClean(_folder.ProfilePath);
        FillUntilFull(store);
        store.SetInt("Coin", 640);
        // The fill key that met the cap, and Coin.
        Assert.Equal(2, store.PendingWrites);

        // Room comes back, but no write and no retry tick before the game quits.
        store.LimitPages(1_000_000);
        store.Dispose();

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(640, reopened.GetInt("Coin"));
    }

    [Fact]
    public void After_the_retry_timer_saved_the_writes_a_second_outage_is_told_again()
    {
        using var store = Stores.OpenClean(_folder.ProfilePath);
        var reasons = new List<string>();
        var saved = new ManualResetEventSlim();
        // The retry timer may call the handlers from another thread, so the list is locked both
        // here and where it is read.
        store.WriteFailed += r => { lock (reasons) reasons.Add(r); };
        store.WritesSaved += saved.Set;
        FillUntilFull(store);
        store.LimitPages(1_000_000);
        // Three retry periods leave room for a late tick. The wait ends as soon as WritesSaved is
        // raised.
        Assert.True(saved.Wait(SqliteKeyValueStore.RetryEvery * 3, TestContext.Current.CancellationToken));
        Assert.Equal(0, store.PendingWrites);

        // Fresh key numbers again, so the second fill has to grow the file and meets the new cap.
        FillUntilFull(store, from: 100_000);
        lock (reasons) Assert.Equal(["the disk is full", "the disk is full"], reasons);
    }

    /// <summary>
    /// A trigger refusing one key aborts the statement but, unlike a full disk, leaves the transaction open: the store
    /// must close it itself, or every later write would wait behind it.
    /// </summary>
    [Fact]
    public void A_flush_that_fails_mid_transaction_is_rolled_back_and_later_writes_reach_the_disk()
    {
        var store = Stores.OpenClean(_folder.ProfilePath);
        var reasons = new List<string>();
        store.WriteFailed += reasons.Add;
        // The trigger is added over a separate connection, closed before the store writes, so that
        // connection holds no lock when the flush runs.
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
            raw.Execute("CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'Refused' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        store.SetInt("Refused", 1);
        store.SetInt("Coin", 5); // its flush meets the trigger and fails
        Assert.Equal(["the disk refused a write"], reasons);
        // Coin itself is not refused by the trigger, but it shares a flush with Refused, so
        // neither is saved and both stay pending.
        Assert.Equal(2, store.PendingWrites);

        using (var raw = Stores.RawConnection(_folder.ProfilePath))
        {
            // A transaction left open by the store would block DROP TRIGGER. The short timeout
            // makes the test fail soon in that case instead of waiting long.
            raw.DefaultTimeout = 1;
            raw.Execute("DROP TRIGGER refuse");
        }
        // With the trigger gone, this write takes Refused and Coin along, which the count of 0
        // then shows.
        store.SetInt("Gem", 2);
        Assert.Equal(0, store.PendingWrites);
        store.Dispose();

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal((1, 5, 2), (reopened.GetInt("Refused"), reopened.GetInt("Coin"), reopened.GetInt("Gem")));
    }

    [Fact]
    public void What_was_on_disk_before_the_disk_filled_survives_a_process_that_never_got_space_back()
    {
        // Coin reaches the disk as 1234 before the cap is set. The later 5000 is only ever held in
        // memory.
        var store = Stores.OpenClean(_folder.ProfilePath);
        store.SetInt("Coin", 1234);
        FillUntilFull(store);
        store.SetInt("Coin", 5000);
        // The cap was never lifted, so the last try fails too. It must neither throw nor disturb
        // the 1234 already stored.
        store.Dispose();

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(1234, reopened.GetInt("Coin"));
    }

    [Fact]
    public void The_retry_timer_saves_pending_writes_without_another_write()
    {
        using var store = Stores.OpenClean(_folder.ProfilePath);
        var saved = new ManualResetEventSlim();
        store.WritesSaved += saved.Set;
        FillUntilFull(store);
        store.SetInt("Coin", 77);

        // After this the test makes no call that could write, which leaves the timer as the only
        // way for the pending writes to get out.
        store.LimitPages(1_000_000);

        Assert.True(saved.Wait(SqliteKeyValueStore.RetryEvery * 3, TestContext.Current.CancellationToken));
        Assert.Equal(0, store.PendingWrites);
    }

    [Fact]
    public void A_profile_that_cannot_be_written_opens_read_only_shows_its_progress_and_keeps_changes_in_memory()
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            store.SetInt("Coin", 4321);
            store.SetInt("LevelUnlock", 9);
        }
        // Taken after the store is closed, so it is the file at rest that the last assertion
        // compares with.
        var before = File.ReadAllBytes(_folder.ProfilePath);

        // Root writes anywhere, so the permission answer is given here; a real read-only file is checked by hand.
        string? notice;
        // Only the profile's own path is refused. The folder still counts as writable, unlike in
        // the next test.
        using (var store = SqliteKeyValueStore.Open(_folder.ProfilePath, out notice, canWrite: p => p != _folder.ProfilePath))
        {
            var reasons = new List<string>();
            store.WriteFailed += reasons.Add;
            Assert.True(store.IsReadOnly);
            Assert.Equal(new ProfileRecovery(ProfileRecoveryKind.ReadOnly, _folder.ProfilePath), store.Recovery);
            Assert.Equal(4321, store.GetInt("Coin"));
            // The add works on the stored value in memory: 4321 + 10 = 4331.
            Assert.Equal(4331, store.AddInt("Coin", 10, 200, 0, int.MaxValue));
            store.SetInt("LevelUnlock", 10);
            Assert.Equal(10, store.GetInt("LevelUnlock"));
            // Being read-only is reported through the notice and Recovery, so changes kept in
            // memory must not raise WriteFailed as well.
            Assert.Empty(reasons);
        }

        Assert.NotNull(notice);
        Assert.Contains("can only be read", notice);
        Assert.Empty(_folder.BrokenFiles());
        Assert.Equal(before, File.ReadAllBytes(_folder.ProfilePath));
    }

    [Fact]
    public void A_healthy_profile_in_a_folder_that_cannot_be_written_opens_read_only()
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath)) store.SetInt("Coin", 55);

        // Here the folder is refused and the file is not. That alone must lead to read-only, since
        // SQLite's WAL mode needs to create files beside the database.
        using var readOnly = SqliteKeyValueStore.Open(_folder.ProfilePath, out var notice, canWrite: p => p != _folder.Path);

        Assert.True(readOnly.IsReadOnly);
        Assert.Equal(55, readOnly.GetInt("Coin"));
        Assert.Contains("changes made now will not be kept", notice);
    }

    /// <summary>
    /// Where a WAL profile sits in a folder we cannot write, it is read as it lies through a file: URI, and SQLite
    /// decodes every %HH in that: a name like "100%20" must still lead to this file and no other.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("with space #1 ?x=y&z")]
    [InlineData("100%20off")]
    [InlineData("%41%42")]
    [InlineData("ünï ключ 🔥")]
    [InlineData(@"back\slash")]
    public void A_profile_read_as_it_lies_is_found_whatever_its_folder_is_called(string folderName)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows() && folderName.IndexOfAny(['?', '\\']) >= 0, "not a Windows file name");
        var path = Path.Combine(_folder.Path, folderName, ProfileLocation.FileName);
        using (var store = Stores.OpenClean(path)) store.SetInt("Coin", 321);
        var before = File.ReadAllBytes(path);

        // An unescaped name would lead elsewhere: "%41%42" decodes to "AB", "100%20off" to "100
        // off", and a "?" would start the URI's query. With immutable, SQLite takes no locks and
        // makes no WAL files.
        using (var database = SqliteKeyValueStore.OpenReadOnly(path, immutable: true))
        using (var read = database.Prepare("SELECT value FROM kv WHERE key = 'Coin'"))
        {
            Assert.True(read.Step());
            Assert.Equal(321, read.Int64(0));
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        // No WAL or shared-memory file may be left beside the profile by the read.
        Assert.Equal([ProfileLocation.FileName, "profile.lock"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_disk_full_at_the_start_shows_the_real_progress_keeps_play_in_memory_and_writes_it_once_there_is_room()
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            store.SetInt("Coin", 4321);
            store.SetInt("Day", 5);
        }
        var before = File.ReadAllBytes(_folder.ProfilePath);
        // What a full disk does to the open: SQLite cannot make the WAL files and refuses the file for writing.
        var full = true;
        // Reads the captured flag on each call, so clearing it later lets the same store open the
        // file for writing on its next retry.
        SqliteDatabase OpenOnDisk(string path) =>
            full ? throw new SqliteErrorException(SQLitePCL.raw.SQLITE_FULL, "SQLite Error 13: 'database or disk is full'.") : SqliteKeyValueStore.OpenChecked(path);

        string? notice;
        var saved = 0;
        using (var store = SqliteKeyValueStore.Open(_folder.ProfilePath, out notice, canWrite: null, openWritable: OpenOnDisk))
        {
            var reasons = new List<string>();
            store.WriteFailed += reasons.Add;
            store.WritesSaved += () => saved++;
            Assert.Equal("the disk is full", store.WaitingForDisk);
            // A full disk may pass, so the store waits for it and does not settle for read-only.
            Assert.False(store.IsReadOnly);
            Assert.Equal(4321, store.GetInt("Coin"));
            Assert.Equal(5, store.GetInt("Day"));

            Assert.Equal(4331, store.AddInt("Coin", 10, 200, 0, int.MaxValue));
            store.SetInt("LevelUnlock", 3);
            Assert.Equal(3, store.GetInt("LevelUnlock"));
            Assert.False(store.RetryPending());
            // Told once, at the start (by the caller, from WaitingForDisk), not again for each write.
            Assert.Empty(reasons);
            Assert.Equal(before, File.ReadAllBytes(_folder.ProfilePath));

            full = false;
            // This retry has two things to do: open the file for writing, which failed at the
            // start, and then save what was kept in memory.
            Assert.True(store.RetryPending());
            Assert.Equal(1, saved);
            Assert.Null(store.WaitingForDisk);
            Assert.Equal(0, store.PendingWrites);
            // From here writes go straight to the file again.
            store.SetInt("Day", 6);
            Assert.Equal(0, store.PendingWrites);
        }

        Assert.Null(notice);
        Assert.Empty(_folder.BrokenFiles());
        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(4331, reopened.GetInt("Coin"));
        Assert.Equal(3, reopened.GetInt("LevelUnlock"));
        Assert.Equal(6, reopened.GetInt("Day"));
    }

    [Fact]
    public void Play_on_a_disk_full_since_the_start_is_lost_at_exit_only_if_the_disk_never_gets_room()
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath)) store.SetInt("Coin", 4321);
        var before = File.ReadAllBytes(_folder.ProfilePath);

        // This opener throws on every call, so the try at exit fails like the first. An I/O error
        // also gives a different reason text than a full disk does.
        using (var store = SqliteKeyValueStore.Open(_folder.ProfilePath, out _, canWrite: null,
            openWritable: _ => throw new SqliteErrorException(SQLitePCL.raw.SQLITE_IOERR, "SQLite Error 10: 'disk I/O error'.")))
        {
            Assert.Equal("the disk refused a write", store.WaitingForDisk);
            store.SetInt("Coin", 9999);
        }

        // The last try at exit failed as well: the file is as it was, never half written.
        Assert.Equal(before, File.ReadAllBytes(_folder.ProfilePath));
        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(4321, reopened.GetInt("Coin"));
    }

    /// <summary>
    /// The number is padded to six digits, so key 7 starts with "fill-000007-". With the 200
    /// letters a key is 212 characters long, and a file capped at its present size fills after few
    /// of them.
    /// </summary>
    private static string FillKey(int i) => $"fill-{i:D6}-" + new string('f', 200);

    /// <summary>Caps the file at its size and writes new keys until one is refused; returns how many got in.</summary>
    private static int FillUntilFull(SqliteKeyValueStore store, int from = 0)
    {
        // Rows can still go into free space inside existing pages, so some writes may succeed
        // before one is refused.
        store.LimitPages(store.PageCount());
        for (var i = from; i < from + 100_000; i++)
        {
            store.SetInt(FillKey(i), i - from);
            // The refused key is number from + result and holds the value result, but it is not
            // counted among those that got in.
            if (store.PendingWrites > 0) return i - from;
        }
        throw new InvalidOperationException("the page cap never refused a write");
    }
}

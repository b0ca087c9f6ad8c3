/*
 * Runs profile opening against real files, in a temp folder of its own for each test.
 * ProfileStore.Claim takes the profile first and returns a function that opens the store, so a
 * test can stop between the two steps. The tests read the outcome from the type of store returned,
 * from the shared log and from the startup notice. xUnit builds a new instance per test and
 * disposes it afterwards, so folder, log and notice start fresh.
 */
using Emberfist.Boot;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Sqlite;
using Microsoft.Data.Sqlite;

namespace Emberfist.Desktop.Tests;

/// <summary>How the game opens the player's profile: saving, refused as in use, or playing on without saving.</summary>
public sealed class ProfileStoreTests : IDisposable
{
    /// <summary>
    /// Starts with a space because it is matched as the tail of a longer message.
    /// </summary>
    private const string WithoutSaving = " Progress will not be saved this time.";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-desktop-tests-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();
    private readonly StartupNotice _notice = new();

    public ProfileStoreTests() => Directory.CreateDirectory(_folder);

    private string ProfilePath => Path.Combine(_folder, ProfileLocation.FileName);

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and on Windows an open
        // file would stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_healthy_profile_opens_for_saving_and_says_nothing()
    {
        // The store must be disposed before the second Open, which would otherwise be refused as
        // in use. Reading 420 through a new store shows that the value reached the file.
        using (var store = Open()) store.SetInt("Coin", 420);
        Assert.Null(_notice.Take());
        Assert.Empty(_log.Lines);

        using var again = Open();
        Assert.Equal(420, again.GetInt("Coin"));
    }

    [Fact]
    public void A_second_game_on_the_same_profile_is_refused_as_in_use_from_the_claim_on()
    {
        // The function is not called yet: the claim alone must already shut out a second game.
        var open = ProfileStore.Claim(ProfilePath, _log, _notice);
        Assert.Throws<ProfileInUseException>(() => ProfileStore.Claim(ProfilePath, _log, _notice));

        using (var store = (IDisposable)open())
            Assert.Throws<ProfileInUseException>(() => ProfileStore.Claim(ProfilePath, _log, _notice));

        Assert.Null(_notice.Take());
        // Succeeds only if disposing the store also gave up the claim.
        using var later = Open();
    }

    [Fact]
    public void A_profile_path_that_is_a_folder_plays_on_without_saving_and_says_so()
    {
        Directory.CreateDirectory(ProfilePath);

        var store = ProfileStore.Claim(ProfilePath, _log, _notice)();

        Assert.IsType<MemoryKeyValueStore>(store);
        var message = Assert.Single(_log.Lines);
        Assert.EndsWith(WithoutSaving, message);
        Assert.Contains("is a folder", message);
        Assert.Equal(message, _notice.Take());
    }

    [Fact]
    public void A_profile_another_program_keeps_locked_at_open_plays_on_without_saving()
    {
        // Without pooling, disposing this connection really closes the file and ends its open
        // transaction.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ProfilePath, Pooling = false }.ToString());
        other.Open();
        Execute(other, "CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID");
        // Takes the lock at once and keeps it, as no commit follows, so the store meets a locked
        // database when it opens.
        Execute(other, "BEGIN EXCLUSIVE");

        var store = ProfileStore.Claim(ProfilePath, _log, _notice)();

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.StartsWith("Cannot open the profile", Assert.Single(_log.Lines));
        Assert.EndsWith(WithoutSaving, _notice.Take());
        // The pattern would also match a ".broken-" copy or an SQLite side file, so a single name
        // shows that a locked profile is not treated as a damaged one.
        Assert.Equal([ProfileLocation.FileName], Directory.GetFiles(_folder, ProfileLocation.FileName + "*").Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_profile_is_moved_aside_and_the_player_told_once()
    {
        // One repeated byte gives a file without the SQLite header, so it cannot be read as a
        // database.
        File.WriteAllBytes(ProfilePath, [.. Enumerable.Repeat((byte)0x5a, 4096)]);

        using var store = Open();

        var message = Assert.Single(_log.Lines);
        Assert.Contains("a new profile was started", message);
        Assert.Equal(message, _notice.Take());
        Assert.Single(Directory.GetFiles(_folder, ProfileLocation.FileName + ".broken-*"));
    }

    [Fact]
    public void A_refused_write_tells_the_player_and_the_next_saved_one_tells_again()
    {
        using var store = Open();
        // The trigger aborts inserts of the key "Coin" only, which makes a write fail while the
        // store stays open.
        using (var raw = Raw())
            Execute(raw, "CREATE TRIGGER refuse BEFORE INSERT ON kv WHEN NEW.key = 'Coin' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        store.SetInt("Coin", 5);
        Assert.Equal("Progress can't be saved right now: the disk refused a write. The game keeps it and saves it as soon as the disk takes it again.", _notice.Take());
        Assert.Equal(["Profile write refused (the disk refused a write); kept in memory and retried every 5 s."], _log.Lines);

        using (var raw = Raw())
            Execute(raw, "DROP TRIGGER refuse");
        // Writing another key after the trigger is gone brings the good news within this call,
        // with no wait for the 5 s retry.
        store.SetInt("Gem", 1);
        Assert.Equal("Your progress is saved again.", _notice.Take());
        Assert.Equal("Profile writes saved again.", _log.Lines[^1]);
    }

    /// <summary>Opens the profile and checks it is the saving store.</summary>
    private SqliteKeyValueStore Open() => Assert.IsType<SqliteKeyValueStore>(ProfileStore.Claim(ProfilePath, _log, _notice)());

    private SqliteConnection Raw()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ProfilePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

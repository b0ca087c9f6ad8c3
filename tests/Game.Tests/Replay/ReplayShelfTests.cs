/*
 * Runs ReplayShelf against a real temporary folder to check what it keeps, how it orders and stars
 * battles, how it protects its files and how it copes with a refused write or a foreign file. One
 * recording is shared, and At gives it different recording times so that entries can be told
 * apart. Puts finish in the background, so a test awaits the put or Writing before it lists.
 */
using Emberfist.Engine.Platform;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

public sealed class ReplayShelfTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and the log start empty and Dispose
    /// removes just that test's files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("emberfist-shelf-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Neither "data" nor the folder below it exists yet, so the shelf has to create both; the
    /// permission test looks at the two of them.
    /// </summary>
    private ReplayShelf Shelf(string? folder = null) => new(folder ?? Path.Combine(_root, "data", ReplayShelf.FolderName), ShippedContent.Value.Data, _log);

    private static BattleReplay At(int minute) => ReplayFileTests.With(ShortReplay.Value, recordedAt: GameTestWorld.DefaultNow.AddMinutes(minute));

    private static readonly Lazy<BattleReplay> ShortReplay = new(() => RecordedBattle.Play(new(0, [0], 0, 4), seconds: 3).Replay);

    [Fact]
    public async Task The_last_twenty_are_kept_newest_first_and_a_starred_one_stays_past_them()
    {
        var shelf = Shelf();
        await shelf.Put(At(0)).WaitAsync(TestContext.Current.CancellationToken);
        var starred = shelf.Star(shelf.List().Single(), true);
        for (var m = 1; m <= 22; m++) _ = shelf.Put(At(m));
        // The puts in the loop are not awaited one by one, so this wait has to come before
        // listing.
        await shelf.Writing.WaitAsync(TestContext.Current.CancellationToken);

        var kept = shelf.List();

        // Of 23 battles put, minutes 3 to 22 make the twenty newest and the starred minute 0 comes
        // on top; minutes 1 and 2 are gone.
        Assert.Equal(21, kept.Count);
        Assert.Equal(GameTestWorld.DefaultNow.AddMinutes(22), kept[0].Replay!.RecordedAt);
        Assert.Equal(GameTestWorld.DefaultNow.AddMinutes(3), kept[^2].Replay!.RecordedAt);
        Assert.Equal(starred.Path, kept[^1].Path);
        Assert.True(kept[^1].Starred);
        Assert.False(shelf.Star(kept[^1], false).Starred);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task The_folder_is_the_players_alone_and_so_are_its_files()
    {
        // File.GetUnixFileMode is not supported on Windows.
        if (OperatingSystem.IsWindows()) return;
        var shelf = Shelf();
        await shelf.Put(At(0)).WaitAsync(TestContext.Current.CancellationToken);

        Assert.Equal(PrivateFiles.OwnerOnlyFolder, File.GetUnixFileMode(shelf.Folder));
        Assert.Equal(PrivateFiles.OwnerOnlyFolder, File.GetUnixFileMode(Path.GetDirectoryName(shelf.Folder)!));
        Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(shelf.List().Single().Path));
        Assert.Empty(Directory.GetFiles(shelf.Folder, "*.part"));
    }

    [Fact]
    public async Task A_write_the_disk_refuses_is_logged_and_nothing_throws()
    {
        var blocked = Path.Combine(_root, "file");
        File.WriteAllText(blocked, "a file where the folder should be");
        // A folder cannot be created beneath a regular file, so the write fails for any user,
        // whatever the permissions.
        var shelf = Shelf(Path.Combine(blocked, ReplayShelf.FolderName));

        await shelf.Put(At(0)).WaitAsync(TestContext.Current.CancellationToken);

        Assert.Contains(_log.Lines, l => l.StartsWith("Replays: cannot keep", StringComparison.Ordinal));
        Assert.Empty(shelf.List());
    }

    [Fact]
    public async Task A_foreign_file_in_the_folder_is_listed_with_its_problem_and_an_export_gets_a_name_of_its_own()
    {
        var shelf = Shelf();
        await shelf.Put(At(0)).WaitAsync(TestContext.Current.CancellationToken);
        File.WriteAllText(Path.Combine(shelf.Folder, "replay-99999999-000000-000.efr"), "not ours");
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;

        var kept = shelf.List();
        // The foreign file's date of 99999999 is above any real one and it is listed first, which
        // leaves the real battle at index 1.
        var first = shelf.Export(kept[1], home);
        var second = shelf.Export(kept[1], home);

        Assert.Contains("not a replay file", kept[0].Problem, StringComparison.Ordinal);
        var stamp = GameTestWorld.DefaultNow.ToLocalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Path.Combine(home, $"emberfist-replay-{stamp}.efr"), first);
        Assert.Equal(Path.Combine(home, $"emberfist-replay-{stamp}-1.efr"), second);
        Assert.Equal(File.ReadAllBytes(kept[1].Path), File.ReadAllBytes(second!));
    }
}

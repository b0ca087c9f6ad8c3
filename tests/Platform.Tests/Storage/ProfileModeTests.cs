/*
 * Checks that a store creates its folders and files for the owner alone, both on a first open and
 * when a fresh profile replaces a broken one. Modes are read from the file system and compared
 * with the PrivateFiles constants.
 */
using Emberfist.Engine.Platform;
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

public sealed class ProfileModeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_folders_a_store_makes_are_0700_and_the_profile_its_journal_and_its_lock_0600()
    {
        var path = Path.Combine(_folder.Path, "share", "emberfist", ProfileLocation.FileName);

        using (var store = Stores.OpenClean(path))
        {
            store.SetInt("Coin", 1);
            foreach (var folder in new[] { Path.Combine(_folder.Path, "share"), Path.GetDirectoryName(path)! })
                Assert.Equal(PrivateFiles.OwnerOnlyFolder, File.GetUnixFileMode(folder));
            // Checked while the store is open, because SQLite removes the -wal and -shm files when
            // the last connection closes, and reading the mode of a missing file throws.
            foreach (var file in new[] { path, path + "-wal", path + "-shm", Path.Combine(Path.GetDirectoryName(path)!, "profile.lock") })
                Assert.True(File.GetUnixFileMode(file) == PrivateFiles.OwnerOnlyFile, $"{file}: {File.GetUnixFileMode(file)}");
        }

        // A profile moved aside is replaced by a fresh one made the same way.
        File.WriteAllText(path, "not a database");
        using (SqliteKeyValueStore.Open(path, out _)) Assert.Equal(PrivateFiles.OwnerOnlyFile, File.GetUnixFileMode(path));
    }
}

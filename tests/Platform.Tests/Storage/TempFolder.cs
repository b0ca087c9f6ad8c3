/*
 * Gives the storage tests a throwaway folder and ways to open the profile in it. TempFolder picks
 * a random name, so tests running side by side do not share a profile, and deletes the folder on
 * Dispose. Stores opens a profile through the store itself, or through plain SQLite to plant rows.
 */
using Emberfist.Engine.Sqlite;
using Microsoft.Data.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "emberfist-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string ProfilePath => File(ProfileLocation.FileName);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Files moved aside from the profile, without their -wal/-shm companions.</summary>
    public string[] BrokenFiles() =>
        Directory.GetFiles(Path, ProfileLocation.FileName + ".broken-*")
            .Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm") && !f.EndsWith("-journal"))
            .Order(StringComparer.Ordinal)
            .ToArray();

    public void Dispose()
    {
        // A file still held open can block the delete; a leftover temp folder should not fail the
        // test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class Stores
{
    public static SqliteKeyValueStore OpenClean(string path)
    {
        var store = SqliteKeyValueStore.Open(path, out var notice);
        // A notice means the open was not an ordinary one, so the test stops here and not at a
        // later, puzzling assert.
        Assert.Null(notice);
        return store;
    }

    /// <summary>A plain connection that really closes on Dispose, for building odd files by hand.</summary>
    public static SqliteConnection RawConnection(string path)
    {
        // With pooling on, Dispose would keep the file open and disturb later opens and deletes.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static void Execute(this SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

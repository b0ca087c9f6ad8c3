using System.Globalization;
using Emberfist.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Emberfist.Engine.Sqlite;

/// <summary>
/// Profile store on a single SQLite file. Writes go straight to the database and reads ask it,
/// so nothing lives only in memory when the process dies.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const long KindInt = 0;
    private const long KindFloat = 1;

    // Floats are kept as their IEEE bits: SQLite turns NaN into NULL and may fold -0.0 into 0.
    private const string CreateTableSql = """
        CREATE TABLE kv (
            key   TEXT    NOT NULL PRIMARY KEY,
            kind  INTEGER NOT NULL CHECK (kind IN (0, 1)),  -- 0 int, 1 float
            value INTEGER NOT NULL
        ) WITHOUT ROWID
        """;

    private static readonly (string Name, string Type)[] ExpectedColumns =
        [("key", "TEXT"), ("kind", "INTEGER"), ("value", "INTEGER")];

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteParameter _selectKind;
    private readonly SqliteCommand _has;
    private readonly SqliteParameter _hasKey;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private bool _disposed;

    private SqliteKeyValueStore(SqliteConnection connection)
    {
        _connection = connection;

        _select = Prepare("SELECT value FROM kv WHERE key = $key AND kind = $kind");
        _selectKey = _select.Parameters["$key"];
        _selectKind = _select.Parameters["$kind"];

        _has = Prepare("SELECT 1 FROM kv WHERE key = $key");
        _hasKey = _has.Parameters["$key"];

        _upsert = Prepare(
            "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _upsertKey = _upsert.Parameters["$key"];
        _upsertKind = _upsert.Parameters["$kind"];
        _upsertValue = _upsert.Parameters["$value"];
    }

    public string FilePath => _connection.DataSource;

    /// <summary>
    /// Opens the profile at <paramref name="path"/>, creating it if needed. A damaged file is renamed
    /// aside (never deleted) and a fresh profile started; <paramref name="recoveryNotice"/> then holds a
    /// one-line message for the player, otherwise null.
    /// </summary>
    /// <exception cref="ProfileStoreException">No usable database could be had at that path.</exception>
    public static SqliteKeyValueStore Open(string path, out string? recoveryNotice)
    {
        recoveryNotice = null;
        path = Path.GetFullPath(path);

        if (Directory.Exists(path))
            throw new ProfileStoreException($"Cannot open the profile: {path} is a folder.");
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileStoreException($"Cannot create the profile folder for {path}: {e.Message}", e);
        }

        string reason;
        try
        {
            return new SqliteKeyValueStore(OpenChecked(path));
        }
        catch (DamagedProfileException e)
        {
            reason = e.Message;
        }
        catch (SqliteException e) when (DamageReason(e, path) is { } damage)
        {
            reason = damage;
        }
        catch (SqliteException e)
        {
            // Locked by another process, read-only, disk full...: the file may be fine, so leave it be.
            throw new ProfileStoreException($"Cannot open the profile at {path}: {e.Message}", e);
        }

        var movedTo = MoveAside(path, reason);
        try
        {
            var store = new SqliteKeyValueStore(OpenChecked(path));
            recoveryNotice =
                $"The saved profile could not be read because {reason}; it was moved to {movedTo} and a new profile was started.";
            return store;
        }
        catch (Exception e) when (e is SqliteException or DamagedProfileException or IOException or UnauthorizedAccessException)
        {
            throw new ProfileStoreException(
                $"The profile at {path} was damaged and moved to {movedTo}, but a new one could not be created: {e.Message}", e);
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _hasKey.Value = key;
            return _has.ExecuteScalar() is not null;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, KindInt) is { } raw ? unchecked((int)raw) : defaultValue;

    public void SetInt(string key, int value) => Write(key, KindInt, value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, KindFloat) is { } raw ? BitConverter.Int32BitsToSingle(unchecked((int)raw)) : defaultValue;

    public void SetFloat(string key, float value) => Write(key, KindFloat, BitConverter.SingleToInt32Bits(value));

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _select.Dispose();
            _has.Dispose();
            _upsert.Dispose();
            // Without pooling this really closes the file; SQLite checkpoints and removes the WAL
            // when the last connection goes.
            _connection.Dispose();
        }
    }

    private long? Read(string key, long kind)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _selectKey.Value = key;
            _selectKind.Value = kind;
            return _select.ExecuteScalar() is long raw ? raw : null;
        }
    }

    private void Write(string key, long kind, int value)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _upsertKey.Value = key;
            _upsertKind.Value = kind;
            _upsertValue.Value = (long)value;
            // Autocommit: the row is in the WAL when this returns.
            _upsert.ExecuteNonQuery();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.Add("$key", SqliteType.Text);
        if (sql.Contains("$kind"))
            command.Parameters.Add("$kind", SqliteType.Integer);
        if (sql.Contains("$value"))
            command.Parameters.Add("$value", SqliteType.Integer);
        command.Prepare();
        return command;
    }

    private static SqliteConnection OpenChecked(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, which breaks moving it aside.
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Until the file proves healthy, closing must not fold a WAL into it: a damaged profile
            // is moved aside exactly as found, WAL included.
            SetCheckpointOnClose(connection, false);
            CheckIntegrity(connection);
            var hasTable = CheckTable(connection);

            // WAL + NORMAL: a commit is in the OS's hands before the call returns, so a killed
            // process keeps it; only a power cut can lose the last few, and never corrupts the file.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            if (!hasTable)
                Execute(connection, CreateTableSql);
            SetCheckpointOnClose(connection, true);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var rc = SQLitePCL.raw.sqlite3_db_config(
            connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var first = reader.Read() ? reader.GetString(0) : "no answer from quick_check";
        if (first != "ok")
            throw new DamagedProfileException(DamagedText);
    }

    /// <summary>True if our table is there; throws if something else goes by its name.</summary>
    private static bool CheckTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type FROM sqlite_schema WHERE name = 'kv'";
        switch (command.ExecuteScalar())
        {
            case null:
                return false;
            case not "table":
                throw new DamagedProfileException(ForeignLayoutText);
        }

        var columns = new List<(string Name, string Type)>();
        command.CommandText = "SELECT name, upper(type) FROM pragma_table_info('kv')";
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                columns.Add((reader.GetString(0), reader.GetString(1)));
        }
        if (!columns.SequenceEqual(ExpectedColumns))
            throw new DamagedProfileException(ForeignLayoutText);
        return true;
    }

    private const string DamagedText = "the database is damaged";
    private const string ForeignLayoutText = "it holds data in a layout this game does not know";

    /// <summary>Why the file counts as lost, or null when the failure lies elsewhere and the file stays.</summary>
    private static string? DamageReason(SqliteException e, string path) => e.SqliteErrorCode switch
    {
        SQLitePCL.raw.SQLITE_NOTADB => "it is not a database file",
        SQLitePCL.raw.SQLITE_CORRUPT => DamagedText,
        // Only when the file itself refuses us (e.g. no permission); a problem with the folder or
        // the -shm file is no reason to move a healthy profile.
        SQLitePCL.raw.SQLITE_CANTOPEN when File.Exists(path) && !CanOpenForWriting(path) => "the file cannot be opened",
        _ => null,
    };

    private static bool CanOpenForWriting(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string MoveAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (var n = 2; AnyExists(target); n++)
            target = $"{path}.broken-{stamp}-{n}";

        try
        {
            // Sidecars first: a leftover WAL would otherwise be replayed into the fresh database.
            // They keep SQLite's suffixes so the moved file can still be opened with its WAL.
            foreach (var suffix in Sidecars)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix);
            }
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileStoreException(
                $"The profile at {path} is damaged ({reason}) and could not be moved aside: {e.Message}", e);
        }
        return target;
    }

    private static readonly string[] Sidecars = ["-wal", "-shm", "-journal"];

    private static bool AnyExists(string target) =>
        File.Exists(target) || Sidecars.Any(s => File.Exists(target + s));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed class DamagedProfileException(string message) : Exception(message);
}

using System.Globalization;
using Emberfist.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Emberfist.Engine.Sqlite;

/// <summary>
/// Profile store on a single SQLite file. Writes go straight to the database and reads ask it,
/// so nothing lives only in memory when the process dies. A write the disk refuses (full, read-only, failing) is
/// kept in memory, where reads see it, reported once through <see cref="WriteFailed"/>, and written again with
/// the next write and every few seconds until the disk takes it.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>How often refused writes are tried again while nothing else writes.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(5);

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
    private readonly SqliteCommand _add;
    private readonly ProfileLock _lock;
    // Writes the disk has not taken yet, newest value per key; reads look here first.
    private readonly Dictionary<string, (long Kind, int Value)> _pending = new(StringComparer.Ordinal);
    private readonly Timer _retry;
    private bool _failureReported;
    private bool _disposed;

    private SqliteKeyValueStore(SqliteConnection connection, ProfileLock profileLock, bool readOnly)
    {
        _connection = connection;
        _lock = profileLock;
        IsReadOnly = readOnly;
        _retry = new Timer(_ => RetryPending(), null, Timeout.Infinite, Timeout.Infinite);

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

        // One statement, so a balance change is one transaction even if another writer slipped past the lock.
        _add = Prepare(
            "INSERT INTO kv (key, kind, value) VALUES ($key, 0, min(max($seed + $delta, $min), $max)) " +
            "ON CONFLICT (key) DO UPDATE SET kind = 0, value = min(max(" +
            "CASE WHEN kv.kind = 0 AND typeof(kv.value) = 'integer' THEN kv.value ELSE $seed END + $delta, $min), $max) " +
            "RETURNING value");
    }

    public string FilePath { get; private init; } = "";

    /// <summary>The file could only be opened for reading: progress shows, changes stay in memory for this run.</summary>
    public bool IsReadOnly { get; }

    /// <summary>
    /// A write was refused by the disk; the text says why. Raised once per outage, on the thread that wrote, and
    /// again only after the pending writes have reached the disk and a later one fails. Never raised for a
    /// read-only profile, which the opening notice already explains.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>The writes that failed have all reached the disk. May be raised on the retry timer's thread.</summary>
    public event Action? WritesSaved;

    /// <summary>Writes kept in memory because the disk refused them.</summary>
    public int PendingWrites
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>For tests: a cap on the database's size in pages, which makes SQLite answer "disk full" like a full disk.</summary>
    internal void LimitPages(long pages)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = $"PRAGMA max_page_count = {pages}";
            command.ExecuteScalar();
        }
    }

    internal long PageCount()
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "PRAGMA page_count";
            return (long)command.ExecuteScalar()!;
        }
    }

    /// <summary>
    /// Opens the profile at <paramref name="path"/>, creating it if needed. A damaged file is renamed
    /// aside (never deleted) and a fresh profile started; <paramref name="recoveryNotice"/> then holds a
    /// one-line message for the player, otherwise null.
    /// </summary>
    /// <exception cref="ProfileStoreException">No usable database could be had at that path.</exception>
    /// <exception cref="ProfileInUseException">Another process has the profile open.</exception>
    public static SqliteKeyValueStore Open(string path, out string? recoveryNotice) => Open(path, out recoveryNotice, null);

    /// <param name="canWrite">Tells whether a file or folder may be written; tests stand in for permissions a root user ignores.</param>
    internal static SqliteKeyValueStore Open(string path, out string? recoveryNotice, Func<string, bool>? canWrite)
    {
        canWrite ??= CanWrite;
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

        var profileLock = ProfileLock.Take(path);
        try
        {
            return OpenLocked(path, profileLock, canWrite, out recoveryNotice);
        }
        catch
        {
            profileLock.Dispose();
            throw;
        }
    }

    private static SqliteKeyValueStore OpenLocked(string path, ProfileLock profileLock, Func<string, bool> canWrite, out string? recoveryNotice)
    {
        recoveryNotice = null;
        var folder = Path.GetDirectoryName(path) ?? ".";
        // A healthy profile we may not change is still the player's progress: show it, keep changes in memory.
        if (File.Exists(path) && (!canWrite(path) || !canWrite(folder)))
        {
            try
            {
                var readOnly = new SqliteKeyValueStore(OpenReadOnly(path), profileLock, readOnly: true) { FilePath = path };
                recoveryNotice = $"The profile at {path} can only be read: your progress is here, but changes made now will not be kept.";
                return readOnly;
            }
            catch (Exception e) when (e is SqliteException or DamagedProfileException)
            {
                throw new ProfileStoreException($"The profile at {path} cannot be written and could not be read: {e.Message}", e);
            }
        }

        string reason;
        try
        {
            return new SqliteKeyValueStore(OpenChecked(path), profileLock, readOnly: false) { FilePath = path };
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
            var store = new SqliteKeyValueStore(OpenChecked(path), profileLock, readOnly: false) { FilePath = path };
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
            if (_pending.ContainsKey(key)) return true;
            _hasKey.Value = key;
            return Query(_has) is not null;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, KindInt) is { } raw ? raw : defaultValue;

    public void SetInt(string key, int value) => Write(key, KindInt, value);

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, KindFloat) is { } raw ? BitConverter.Int32BitsToSingle(raw) : defaultValue;

    public void SetFloat(string key, float value) => Write(key, KindFloat, BitConverter.SingleToInt32Bits(value));

    public int AddInt(string key, int delta, int seed, int min, int max)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (IsReadOnly || _pending.Count > 0)
            {
                var start = Read(key, KindInt) ?? seed;
                var sum = (int)Math.Clamp((long)start + delta, min, max);
                Write(key, KindInt, sum);
                return sum;
            }
            _add.Parameters["$key"].Value = key;
            _add.Parameters["$delta"].Value = (long)delta;
            _add.Parameters["$seed"].Value = (long)seed;
            _add.Parameters["$min"].Value = (long)min;
            _add.Parameters["$max"].Value = (long)max;
            try
            {
                return (int)(long)_add.ExecuteScalar()!;
            }
            catch (SqliteException e)
            {
                var start = Read(key, KindInt) ?? seed;
                var sum = (int)Math.Clamp((long)start + delta, min, max);
                Keep(key, KindInt, sum, e);
                return sum;
            }
        }
    }

    /// <summary>Tries the refused writes again, all in one transaction; true when none is left.</summary>
    public bool RetryPending()
    {
        Action? saved;
        lock (_gate)
        {
            if (_disposed || IsReadOnly) return _pending.Count == 0;
            if (_pending.Count == 0 || !Flush()) return _pending.Count == 0;
            saved = _failureReported ? WritesSaved : null;
            _failureReported = false;
        }
        saved?.Invoke();
        return true;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            // A last try for what the disk refused; what still fails is lost with the process, as the player was told.
            if (!IsReadOnly && _pending.Count > 0) Flush();
            _disposed = true;
            _retry.Dispose();
            _select.Dispose();
            _has.Dispose();
            _upsert.Dispose();
            _add.Dispose();
            // Without pooling this really closes the file; SQLite checkpoints and removes the WAL
            // when the last connection goes.
            _connection.Dispose();
            _lock.Dispose();
        }
    }

    private int? Read(string key, long kind)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_pending.TryGetValue(key, out var kept))
                return kept.Kind == kind ? kept.Value : null;
            _selectKey.Value = key;
            _selectKind.Value = kind;
            // A value stored as text or a real, or too wide for 32 bits, is not an int of ours.
            return Query(_select) is long raw and >= int.MinValue and <= int.MaxValue ? (int)raw : null;
        }
    }

    private object? Query(SqliteCommand command)
    {
        try
        {
            return command.ExecuteScalar();
        }
        catch (SqliteException e)
        {
            // A disk that fails under a read: answer "nothing stored" rather than take the game down.
            Report(e);
            return null;
        }
    }

    private void Write(string key, long kind, int value)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (IsReadOnly)
            {
                _pending[key] = (kind, value);
                return;
            }
            if (_pending.Count > 0)
            {
                // Behind earlier refused writes: keep the order by going with them.
                _pending[key] = (kind, value);
                if (Flush() && _failureReported)
                {
                    _failureReported = false;
                    WritesSaved?.Invoke();
                }
                return;
            }
            _upsertKey.Value = key;
            _upsertKind.Value = kind;
            _upsertValue.Value = (long)value;
            try
            {
                // Autocommit: the row is in the WAL when this returns.
                _upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Keep(key, kind, value, e);
            }
        }
    }

    private void Keep(string key, long kind, int value, SqliteException e)
    {
        _pending[key] = (kind, value);
        _retry.Change(RetryEvery, RetryEvery);
        Report(e);
    }

    private void Report(SqliteException e)
    {
        if (_failureReported || IsReadOnly) return;
        _failureReported = true;
        WriteFailed?.Invoke(e.SqliteErrorCode switch
        {
            SQLitePCL.raw.SQLITE_FULL => "the disk is full",
            SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_CANTOPEN => "the profile cannot be written",
            _ => "the disk refused a write",
        });
    }

    /// <summary>Writes every pending value in one transaction; on failure nothing changes and they stay pending.</summary>
    private bool Flush()
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            _upsert.Transaction = transaction;
            foreach (var (key, (kind, value)) in _pending)
            {
                _upsertKey.Value = key;
                _upsertKind.Value = kind;
                _upsertValue.Value = (long)value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            _pending.Clear();
            _retry.Change(Timeout.Infinite, Timeout.Infinite);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
        finally
        {
            _upsert.Transaction = null;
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
        foreach (var name in (string[])["$delta", "$seed", "$min", "$max"])
            if (sql.Contains(name)) command.Parameters.Add(name, SqliteType.Integer);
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

    private static SqliteConnection OpenReadOnly(string path)
    {
        try
        {
            return OpenReadOnly(path, immutable: false);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY)
        {
            // A WAL profile in a folder we cannot write has no room for its -shm file; nothing else can be
            // writing it then (the lock says so), so it may be read as it lies.
            return OpenReadOnly(path, immutable: true);
        }
    }

    private static SqliteConnection OpenReadOnly(string path, bool immutable)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            CheckIntegrity(connection);
            if (!CheckTable(connection))
                throw new DamagedProfileException(ForeignLayoutText);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool CanWrite(string path)
    {
        if (Directory.Exists(path))
        {
            var probe = Path.Combine(path, $".emberfist-write-test-{Environment.ProcessId}");
            try
            {
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return CanOpenForWriting(path);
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
                // An empty database is ours to fill; one that already holds another program's tables is not.
                command.CommandText = "SELECT count(*) FROM sqlite_schema";
                if ((long)command.ExecuteScalar()! > 0)
                    throw new DamagedProfileException(ForeignProgramText);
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
    private const string ForeignProgramText = "it is a database of another program";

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

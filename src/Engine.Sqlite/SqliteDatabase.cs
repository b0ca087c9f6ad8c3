using System.Text;
using SQLitePCL;

namespace Emberfist.Engine.Sqlite;

/// <summary>A SQLite call that failed. <see cref="ResultCode"/> is the primary code: SQLITE_FULL, SQLITE_BUSY, ...</summary>
internal sealed class SqliteErrorException(int resultCode, string message) : Exception(message)
{
    public int ResultCode { get; } = resultCode;
}

/// <summary>
/// One connection on SQLite's own API, with none of ADO.NET's machinery, which a store of a few keys does not need
/// and which costs megabytes of mapped assemblies. Closed on Dispose; every statement it prepared must be disposed first,
/// or SQLite keeps the file open until they are.
/// </summary>
internal sealed class SqliteDatabase : IDisposable
{
    private readonly sqlite3 _handle;

    static SqliteDatabase() => Batteries_V2.Init();

    private SqliteDatabase(sqlite3 handle) => _handle = handle;

    /// <param name="busyWait">How long a call waits for another connection's lock before it fails with SQLITE_BUSY.</param>
    public static SqliteDatabase Open(string fileName, int flags, TimeSpan busyWait)
    {
        var rc = raw.sqlite3_open_v2(fileName, out var handle, flags, null);
        // SQLite hands out a handle even when the open fails; it must still be closed.
        var database = new SqliteDatabase(handle);
        try
        {
            database.Check(rc);
            database.Check(raw.sqlite3_busy_timeout(handle, (int)busyWait.TotalMilliseconds));
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>Runs SQL that takes no values; any rows it returns are dropped.</summary>
    public void Execute(string sql)
    {
        var rc = raw.sqlite3_exec(_handle, sql, null, null, out var message);
        if (rc != raw.SQLITE_OK)
            throw Error(rc, message);
    }

    public SqliteStatement Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(_handle, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw Error(rc);
        }
        return new SqliteStatement(this, statement);
    }

    /// <summary>Ends an open transaction, if a failure left one; SQLite rolls some back by itself (a full disk, I/O).</summary>
    public void RollBackIfOpen()
    {
        if (raw.sqlite3_get_autocommit(_handle) == 0)
            raw.sqlite3_exec(_handle, "ROLLBACK");
    }

    /// <summary>Whether closing folds the WAL into the main file (and removes it).</summary>
    public void SetCheckpointOnClose(bool enabled) =>
        Check(raw.sqlite3_db_config(_handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _));

    internal void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            throw Error(rc);
    }

    internal SqliteErrorException Error(int rc, string? message = null)
    {
        message ??= _handle is null || _handle.IsInvalid
            ? raw.sqlite3_errstr(rc).utf8_to_string()
            : raw.sqlite3_errmsg(_handle).utf8_to_string();
        var primary = rc & 0xFF;
        return new SqliteErrorException(primary, $"SQLite Error {primary}: '{message}'.");
    }

    public void Dispose() => _handle?.Dispose();
}

/// <summary>A prepared statement; finalized on Dispose.</summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteDatabase _database;
    private readonly sqlite3_stmt _handle;

    internal SqliteStatement(SqliteDatabase database, sqlite3_stmt handle)
    {
        _database = database;
        _handle = handle;
    }

    public int Parameter(string name)
    {
        var index = raw.sqlite3_bind_parameter_index(_handle, name);
        return index > 0 ? index : throw new ArgumentException($"The statement has no parameter {name}.", nameof(name));
    }

    public void Bind(int index, long value) => _database.Check(raw.sqlite3_bind_int64(_handle, index, value));

    /// <summary>Binds the UTF-8 bytes with their length, so a key is stored exactly, NULs and all.</summary>
    public void Bind(int index, string value)
    {
        var most = Encoding.UTF8.GetMaxByteCount(value.Length);
        Span<byte> bytes = most <= 512 ? stackalloc byte[most] : new byte[most];
        var length = Encoding.UTF8.GetBytes(value, bytes);
        // SQLite copies the text (SQLITE_TRANSIENT), so the buffer may go when this returns.
        _database.Check(raw.sqlite3_bind_text(_handle, index, bytes[..length]));
    }

    /// <summary>True with a row to read, false when the statement is done.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(_handle);
        return rc switch
        {
            raw.SQLITE_ROW => true,
            raw.SQLITE_DONE => false,
            _ => throw _database.Error(rc),
        };
    }

    /// <summary>
    /// Ready to run again. Until then a statement that returned a row holds its read (and the WAL behind it)
    /// open, so every run ends here. A failure was already thrown by <see cref="Step"/>.
    /// </summary>
    public void Reset() => raw.sqlite3_reset(_handle);

    public bool IsInteger(int column) => raw.sqlite3_column_type(_handle, column) == raw.SQLITE_INTEGER;

    public long Int64(int column) => raw.sqlite3_column_int64(_handle, column);

    public string Text(int column) => raw.sqlite3_column_text(_handle, column).utf8_to_string();

    public void Dispose() => _handle.Dispose();
}

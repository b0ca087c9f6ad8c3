using System.Globalization;
using System.Text;
using Emberfist.Engine.Platform;
using SQLitePCL;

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

    // How long a call waits on another connection's lock before it counts as failed.
    private static readonly TimeSpan BusyWait = TimeSpan.FromSeconds(2);

    /// <summary>The layout this game writes, kept in the file's <c>PRAGMA user_version</c>. 0 is the layout before it was numbered.</summary>
    public const int SchemaVersion = 1;

    private readonly object _gate = new();
    private SqliteDatabase _database;
    private Statements _s;
    private readonly ProfileLock _lock;
    // Writes the disk has not taken yet, newest value per key; reads look here first.
    private readonly Dictionary<string, (long Kind, int Value)> _pending = new(StringComparer.Ordinal);
    private readonly Timer _retry;
    // Set while the profile is read through a read-only connection because the disk refused it at the start: the
    // retries open it for writing again.
    private Func<string, SqliteDatabase>? _reopen;
    private bool _failureReported;
    private bool _disposed;

    /// <summary>Takes over <paramref name="database"/>: closes it if the statements cannot be made.</summary>
    private SqliteKeyValueStore(SqliteDatabase database, ProfileLock profileLock, bool readOnly)
    {
        _database = database;
        _lock = profileLock;
        IsReadOnly = readOnly;
        try
        {
            _s = new Statements(database);
        }
        catch
        {
            database.Dispose();
            throw;
        }
        _retry = new Timer(_ => RetryPending(), null, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>The prepared statements of one connection, made and let go together.</summary>
    private sealed class Statements : IDisposable
    {
        private readonly List<SqliteStatement> _all = [];
        public readonly SqliteStatement Select;
        public readonly int SelectKey;
        public readonly int SelectKind;
        public readonly SqliteStatement Has;
        public readonly int HasKey;
        public readonly SqliteStatement Upsert;
        public readonly int UpsertKey;
        public readonly int UpsertKind;
        public readonly int UpsertValue;
        public readonly SqliteStatement Add;
        public readonly int AddKey;
        public readonly int AddDelta;
        public readonly int AddSeed;
        public readonly int AddMin;
        public readonly int AddMax;

        public Statements(SqliteDatabase database)
        {
            try
            {
                Select = Prepare(database, "SELECT value FROM kv WHERE key = $key AND kind = $kind");
                SelectKey = Select.Parameter("$key");
                SelectKind = Select.Parameter("$kind");

                Has = Prepare(database, "SELECT 1 FROM kv WHERE key = $key");
                HasKey = Has.Parameter("$key");

                Upsert = Prepare(database,
                    "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
                    "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
                UpsertKey = Upsert.Parameter("$key");
                UpsertKind = Upsert.Parameter("$kind");
                UpsertValue = Upsert.Parameter("$value");

                // One statement, so a balance change is one transaction even if another writer slipped past the lock.
                Add = Prepare(database,
                    "INSERT INTO kv (key, kind, value) VALUES ($key, 0, min(max($seed + $delta, $min), $max)) " +
                    "ON CONFLICT (key) DO UPDATE SET kind = 0, value = min(max(" +
                    "CASE WHEN kv.kind = 0 AND typeof(kv.value) = 'integer' THEN kv.value ELSE $seed END + $delta, $min), $max) " +
                    "RETURNING value");
                AddKey = Add.Parameter("$key");
                AddDelta = Add.Parameter("$delta");
                AddSeed = Add.Parameter("$seed");
                AddMin = Add.Parameter("$min");
                AddMax = Add.Parameter("$max");
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        private SqliteStatement Prepare(SqliteDatabase database, string sql)
        {
            var statement = database.Prepare(sql);
            _all.Add(statement);
            return statement;
        }

        // Every statement before its connection: SQLite keeps the file open behind an unfinalized one.
        public void Dispose()
        {
            foreach (var statement in _all) statement.Dispose();
        }
    }

    public string FilePath { get; private init; } = "";

    /// <summary>What the opening notice says, in parts, for a game that words it in the player's language; null when none.</summary>
    public ProfileRecovery? Recovery { get; private set; }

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

    /// <summary>
    /// Why the profile could not be opened for writing at the start (the disk is full, say), while it is read as it
    /// lies and changes wait in memory; null once it is written again, and for a profile opened normally.
    /// </summary>
    public string? WaitingForDisk
    {
        get { lock (_gate) return _reopen != null ? _waitReason : null; }
    }

    private string? _waitReason;

    private void WaitForDisk(Func<string, SqliteDatabase> reopen, string reason)
    {
        _reopen = reopen;
        _waitReason = reason;
        // Told at the start (by whoever opened it), so the first refused write does not tell it again.
        _failureReported = true;
        _retry.Change(RetryEvery, RetryEvery);
    }

    // Opens the file for writing again and moves the statements over; false while the disk still refuses.
    private bool Reopen()
    {
        if (_reopen == null) return true;
        SqliteDatabase database;
        Statements statements;
        try
        {
            database = _reopen(FilePath);
        }
        catch (Exception e) when (e is SqliteErrorException or DamagedProfileException or NewerProfileException)
        {
            return false;
        }
        try
        {
            statements = new Statements(database);
        }
        catch (SqliteErrorException)
        {
            database.Dispose();
            return false;
        }
        CloseDatabase();
        _database = database;
        _s = statements;
        _reopen = null;
        return true;
    }

    /// <summary>Writes kept in memory because the disk refused them.</summary>
    public int PendingWrites
    {
        get { lock (_gate) return _pending.Count; }
    }

    /// <summary>For tests: a cap on the database's size in pages, which makes SQLite answer "disk full" like a full disk.</summary>
    internal void LimitPages(long pages)
    {
        lock (_gate)
            _database.Execute(string.Create(CultureInfo.InvariantCulture, $"PRAGMA max_page_count = {pages}"));
    }

    internal long PageCount()
    {
        lock (_gate)
        {
            using var statement = _database.Prepare("PRAGMA page_count");
            statement.Step();
            return statement.Int64(0);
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
    /// <param name="openWritable">Opens the file for writing; tests stand in for a disk that refuses it.</param>
    internal static SqliteKeyValueStore Open(string path, out string? recoveryNotice, Func<string, bool>? canWrite,
        Func<string, SqliteDatabase>? openWritable = null) =>
        Open(Claim(path), out recoveryNotice, canWrite, openWritable);

    /// <summary>
    /// Takes the profile at <paramref name="path"/> for this process, creating its folder: the quick part of
    /// <see cref="Open(string, out string?)"/>, so a second game is refused at once and the database itself can be
    /// opened beside other work.
    /// </summary>
    /// <exception cref="ProfileStoreException">The profile's folder cannot be had.</exception>
    /// <exception cref="ProfileInUseException">Another process has the profile open.</exception>
    public static ProfileClaim Claim(string path)
    {
        path = Path.GetFullPath(path);
        if (Directory.Exists(path))
            throw new ProfileStoreException($"Cannot open the profile: {path} is a folder.");
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                PrivateFiles.CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileStoreException($"Cannot create the profile folder for {path}: {e.Message}", e);
        }
        return new ProfileClaim(path, ProfileLock.Take(path));
    }

    /// <summary>Opens the claimed profile; the store holds the claim from then on, and a failed open lets it go.</summary>
    /// <exception cref="ProfileStoreException">No usable database could be had at that path.</exception>
    public static SqliteKeyValueStore Open(ProfileClaim claim, out string? recoveryNotice) => Open(claim, out recoveryNotice, null);

    internal static SqliteKeyValueStore Open(ProfileClaim claim, out string? recoveryNotice, Func<string, bool>? canWrite,
        Func<string, SqliteDatabase>? openWritable = null)
    {
        ArgumentNullException.ThrowIfNull(claim);
        var profileLock = claim.Take();
        try
        {
            return OpenLocked(claim.Path, profileLock, canWrite ?? CanWrite, openWritable ?? OpenChecked, out recoveryNotice);
        }
        catch
        {
            profileLock.Dispose();
            throw;
        }
    }

    private static SqliteKeyValueStore OpenLocked(string path, ProfileLock profileLock, Func<string, bool> canWrite,
        Func<string, SqliteDatabase> openWritable, out string? recoveryNotice)
    {
        recoveryNotice = null;
        var folder = Path.GetDirectoryName(path) ?? ".";
        // A healthy profile we may not change is still the player's progress: show it, keep changes in memory.
        if (File.Exists(path) && (!canWrite(path) || !canWrite(folder)))
        {
            try
            {
                var readOnly = new SqliteKeyValueStore(OpenReadOnly(path, out var version), profileLock, readOnly: true) { FilePath = path };
                recoveryNotice = version > SchemaVersion
                    ? NewerText(path)
                    : $"The profile at {path} can only be read: your progress is here, but changes made now will not be kept.";
                readOnly.Recovery = new(version > SchemaVersion ? ProfileRecoveryKind.Newer : ProfileRecoveryKind.ReadOnly, path);
                return readOnly;
            }
            catch (Exception e) when (e is SqliteErrorException or DamagedProfileException)
            {
                throw new ProfileStoreException($"The profile at {path} cannot be written and could not be read: {e.Message}", e);
            }
        }

        string reason;
        try
        {
            return new SqliteKeyValueStore(openWritable(path), profileLock, readOnly: false) { FilePath = path };
        }
        catch (NewerProfileException)
        {
            // Neither ours to change nor damaged: the newer game's file is read and left as it is.
            try
            {
                var newer = new SqliteKeyValueStore(OpenReadOnly(path, out _), profileLock, readOnly: true) { FilePath = path };
                recoveryNotice = NewerText(path);
                newer.Recovery = new(ProfileRecoveryKind.Newer, path);
                return newer;
            }
            catch (Exception e) when (e is SqliteErrorException or DamagedProfileException)
            {
                throw new ProfileStoreException($"The profile at {path} was made by a newer version of Emberfist and this one cannot read it; it is left as it is.", e);
            }
        }
        catch (DamagedProfileException e)
        {
            reason = e.Message;
        }
        catch (SqliteErrorException e) when (DamageReason(e, path) is { } damage)
        {
            reason = damage;
        }
        catch (SqliteErrorException e) when (File.Exists(path))
        {
            // A full disk has no room for the WAL, a failing one refuses it: the progress is still there to read.
            // Show it, keep what is played in memory, and write it all once the file opens for writing again.
            try
            {
                var waiting = new SqliteKeyValueStore(OpenReadOnly(path, out var version), profileLock, readOnly: version > SchemaVersion) { FilePath = path };
                if (version > SchemaVersion)
                {
                    recoveryNotice = NewerText(path);
                    waiting.Recovery = new(ProfileRecoveryKind.Newer, path);
                    return waiting;
                }
                waiting.WaitForDisk(openWritable, NoRoom(folder) ? Reason(raw.SQLITE_FULL) : Reason(e.ResultCode));
                return waiting;
            }
            catch (Exception again) when (again is SqliteErrorException or DamagedProfileException)
            {
                throw new ProfileStoreException($"Cannot open the profile at {path}: {e.Message}", e);
            }
        }
        catch (SqliteErrorException e)
        {
            // Locked by another process, read-only, disk full...: the file may be fine, so leave it be.
            throw new ProfileStoreException($"Cannot open the profile at {path}: {e.Message}", e);
        }

        var movedTo = MoveAside(path, reason);
        try
        {
            var store = new SqliteKeyValueStore(openWritable(path), profileLock, readOnly: false) { FilePath = path };
            recoveryNotice =
                $"The saved profile could not be read because {reason}; it was moved to {movedTo} and a new profile was started.";
            store.Recovery = new(ProfileRecoveryKind.MovedAside, path, movedTo, reason);
            return store;
        }
        catch (Exception e) when (e is SqliteErrorException or DamagedProfileException or IOException or UnauthorizedAccessException)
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
            try
            {
                _s.Has.Bind(_s.HasKey, key);
                return _s.Has.Step();
            }
            catch (SqliteErrorException e)
            {
                // A disk that fails under a read: answer "nothing stored" rather than take the game down.
                Report(e);
                return false;
            }
            finally
            {
                _s.Has.Reset();
            }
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
            if (IsReadOnly || _reopen != null || _pending.Count > 0)
            {
                var start = Read(key, KindInt) ?? seed;
                var sum = (int)Math.Clamp((long)start + delta, min, max);
                Write(key, KindInt, sum);
                return sum;
            }
            try
            {
                _s.Add.Bind(_s.AddKey, key);
                _s.Add.Bind(_s.AddDelta, delta);
                _s.Add.Bind(_s.AddSeed, seed);
                _s.Add.Bind(_s.AddMin, min);
                _s.Add.Bind(_s.AddMax, max);
                if (!_s.Add.Step())
                    throw new InvalidOperationException("The balance statement returned no value.");
                var sum = (int)_s.Add.Int64(0);
                // Run to the end: the autocommit, and any failure it meets, comes after the row.
                while (_s.Add.Step()) { }
                return sum;
            }
            catch (SqliteErrorException e)
            {
                var start = Read(key, KindInt) ?? seed;
                var sum = (int)Math.Clamp((long)start + delta, min, max);
                Keep(key, KindInt, sum, e);
                return sum;
            }
            finally
            {
                _s.Add.Reset();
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
            if (!Reopen()) return false;
            if (_pending.Count == 0) _retry.Change(Timeout.Infinite, Timeout.Infinite);
            else if (!Flush()) return false;
            if (!_failureReported) return true;
            saved = WritesSaved;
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
            if (!IsReadOnly && _pending.Count > 0 && Reopen()) Flush();
            _disposed = true;
            _retry.Dispose();
            CloseDatabase();
            _lock.Dispose();
        }
    }

    private void CloseDatabase()
    {
        // Statements first, then the close really closes the file, and SQLite checkpoints and removes the WAL as the
        // last connection goes.
        _s.Dispose();
        _database.Dispose();
    }

    private int? Read(string key, long kind)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_pending.TryGetValue(key, out var kept))
                return kept.Kind == kind ? kept.Value : null;
            try
            {
                _s.Select.Bind(_s.SelectKey, key);
                _s.Select.Bind(_s.SelectKind, kind);
                if (!_s.Select.Step() || !_s.Select.IsInteger(0))
                    return null;
                // A value stored as text or a real, or too wide for 32 bits, is not an int of ours.
                return _s.Select.Int64(0) is var stored and >= int.MinValue and <= int.MaxValue ? (int)stored : null;
            }
            catch (SqliteErrorException e)
            {
                // A disk that fails under a read: answer "nothing stored" rather than take the game down.
                Report(e);
                return null;
            }
            finally
            {
                _s.Select.Reset();
            }
        }
    }

    private void Write(string key, long kind, int value)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (IsReadOnly || _reopen != null)
            {
                // Read-only: kept for the run. Waiting for the disk: the retry timer carries it over.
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
            try
            {
                // Autocommit: the row is in the WAL when this returns.
                Upsert(key, kind, value);
            }
            catch (SqliteErrorException e)
            {
                Keep(key, kind, value, e);
            }
        }
    }

    private void Upsert(string key, long kind, int value)
    {
        try
        {
            _s.Upsert.Bind(_s.UpsertKey, key);
            _s.Upsert.Bind(_s.UpsertKind, kind);
            _s.Upsert.Bind(_s.UpsertValue, value);
            _s.Upsert.Step();
        }
        finally
        {
            _s.Upsert.Reset();
        }
    }

    private void Keep(string key, long kind, int value, SqliteErrorException e)
    {
        _pending[key] = (kind, value);
        _retry.Change(RetryEvery, RetryEvery);
        Report(e);
    }

    private void Report(SqliteErrorException e)
    {
        if (_failureReported || IsReadOnly) return;
        _failureReported = true;
        WriteFailed?.Invoke(Reason(e.ResultCode));
    }

    private static string Reason(int resultCode) => resultCode switch
    {
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN => "the profile cannot be written",
        _ => "the disk refused a write",
    };

    // SQLite calls a -shm file it cannot grow an I/O error; the disk's own figure says why.
    private static bool NoRoom(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace < 1 << 16;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static string NewerText(string path) =>
        $"The profile at {path} was made by a newer version of Emberfist: your progress is here, but changes made now will not be kept.";

    /// <summary>Writes every pending value in one transaction; on failure nothing changes and they stay pending.</summary>
    private bool Flush()
    {
        try
        {
            _database.Execute("BEGIN IMMEDIATE");
            foreach (var (key, (kind, value)) in _pending)
                Upsert(key, kind, value);
            _database.Execute("COMMIT");
            _pending.Clear();
            _retry.Change(Timeout.Infinite, Timeout.Infinite);
            return true;
        }
        catch (SqliteErrorException)
        {
            // Left open, the transaction would swallow every later write until the game quits.
            _database.RollBackIfOpen();
            return false;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    internal static SqliteDatabase OpenChecked(string path)
    {
        CreatePrivate(path);
        var database = SqliteDatabase.Open(path, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, BusyWait);
        try
        {
            // Until the file proves healthy, closing must not fold a WAL into it: a damaged profile
            // is moved aside exactly as found, WAL included.
            database.SetCheckpointOnClose(false);
            CheckIntegrity(database);
            // A newer game's layout is checked by that game, never taken for damage here.
            var version = UserVersion(database);
            if (version > SchemaVersion) throw new NewerProfileException();
            var hasTable = CheckTable(database);

            // WAL + NORMAL: a commit is in the OS's hands before the call returns, so a killed
            // process keeps it; only a power cut can lose the last few, and never corrupts the file.
            database.Execute("PRAGMA journal_mode = WAL");
            database.Execute("PRAGMA synchronous = NORMAL");
            if (!hasTable || version < SchemaVersion) Upgrade(database, hasTable);
            database.SetCheckpointOnClose(true);
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The table made in one transaction, or an older file brought to <see cref="SchemaVersion"/> in one: a failure
    /// part way leaves the file as it was.
    /// </summary>
    private static void Upgrade(SqliteDatabase database, bool hasTable)
    {
        database.Execute("BEGIN IMMEDIATE");
        try
        {
            if (!hasTable) database.Execute(CreateTableSql);
            // Version 0 had the same table; later layouts add their steps here, oldest first.
            database.Execute(string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {SchemaVersion}"));
            database.Execute("COMMIT");
        }
        catch
        {
            database.RollBackIfOpen();
            throw;
        }
    }

    private static long UserVersion(SqliteDatabase database)
    {
        using var statement = database.Prepare("PRAGMA user_version");
        return statement.Step() ? statement.Int64(0) : 0;
    }

    private static SqliteDatabase OpenReadOnly(string path, out long version)
    {
        try
        {
            return OpenReadOnly(path, immutable: false, out version);
        }
        catch (SqliteErrorException e) when (e.ResultCode is raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY or raw.SQLITE_IOERR or raw.SQLITE_FULL)
        {
            // A WAL profile in a folder we cannot write (or on a disk with no room) cannot have its -shm file;
            // nothing else can be writing it then (the lock says so), so it may be read as it lies.
            return OpenReadOnly(path, immutable: true, out version);
        }
    }

    internal static SqliteDatabase OpenReadOnly(string path, bool immutable) => OpenReadOnly(path, immutable, out _);

    private static SqliteDatabase OpenReadOnly(string path, bool immutable, out long version)
    {
        var database = immutable
            ? SqliteDatabase.Open(FileUri(path) + "?immutable=1", raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI, BusyWait)
            : SqliteDatabase.Open(path, raw.SQLITE_OPEN_READONLY, BusyWait);
        try
        {
            CheckIntegrity(database);
            version = UserVersion(database);
            // A newer layout is read through the statements alone: if they cannot be made, it cannot be read.
            if (version <= SchemaVersion && !CheckTable(database))
                throw new DamagedProfileException(ForeignLayoutText);
            return database;
        }
        catch
        {
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The path as a file: URI for SQLite, which decodes every %HH in it: so every byte but a few plain ones is
    /// escaped, a '%' in a folder name included.
    /// </summary>
    private static string FileUri(string path)
    {
        // A backslash is a separator on Windows only; elsewhere it is part of a name and gets escaped.
        var slashed = Path.DirectorySeparatorChar == '\\' ? path.Replace('\\', '/') : path;
        var uri = new StringBuilder(slashed.StartsWith('/') ? "file://" : "file:///");
        foreach (var b in Encoding.UTF8.GetBytes(slashed))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || "/-._~:".Contains((char)b))
                uri.Append((char)b);
            else
                uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.ToString();
    }

    // The player's own: SQLite would make the file with the umask's 0644, and its -wal and -shm follow the file's mode.
    private static void CreatePrivate(string path)
    {
        try
        {
            using (new FileStream(path, PrivateFiles.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.None))) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There already, or the folder refuses it: SQLite's own open says what is wrong.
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

    private static void CheckIntegrity(SqliteDatabase database)
    {
        using var check = database.Prepare("PRAGMA quick_check");
        var first = check.Step() ? check.Text(0) : "no answer from quick_check";
        if (first != "ok")
            throw new DamagedProfileException(DamagedText);
    }

    /// <summary>True if our table is there; throws if something else goes by its name.</summary>
    private static bool CheckTable(SqliteDatabase database)
    {
        using (var kind = database.Prepare("SELECT type FROM sqlite_schema WHERE name = 'kv'"))
        {
            if (!kind.Step())
            {
                // An empty database is ours to fill; one that already holds another program's tables is not.
                using var count = database.Prepare("SELECT count(*) FROM sqlite_schema");
                count.Step();
                if (count.Int64(0) > 0)
                    throw new DamagedProfileException(ForeignProgramText);
                return false;
            }
            if (kind.Text(0) != "table")
                throw new DamagedProfileException(ForeignLayoutText);
        }

        var columns = new List<(string Name, string Type)>();
        using (var info = database.Prepare("SELECT name, upper(type) FROM pragma_table_info('kv')"))
        {
            while (info.Step())
                columns.Add((info.Text(0), info.Text(1)));
        }
        if (!columns.SequenceEqual(ExpectedColumns))
            throw new DamagedProfileException(ForeignLayoutText);
        return true;
    }

    private const string DamagedText = "the database is damaged";
    private const string ForeignLayoutText = "it holds data in a layout this game does not know";
    private const string ForeignProgramText = "it is a database of another program";

    /// <summary>Why the file counts as lost, or null when the failure lies elsewhere and the file stays.</summary>
    private static string? DamageReason(SqliteErrorException e, string path) => e.ResultCode switch
    {
        raw.SQLITE_NOTADB => "it is not a database file",
        raw.SQLITE_CORRUPT => DamagedText,
        // Only when the file itself refuses us (e.g. no permission); a problem with the folder or
        // the -shm file is no reason to move a healthy profile.
        raw.SQLITE_CANTOPEN when File.Exists(path) && !CanOpenForWriting(path) => "the file cannot be opened",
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

    private sealed class DamagedProfileException(string message) : Exception(message);

    private sealed class NewerProfileException : Exception;
}

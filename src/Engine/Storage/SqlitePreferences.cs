using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Shadowline.Engine;

/// <summary>
/// The desktop's preferences: one SQLite file, <c>progress.db</c>, in the data folder.
/// </summary>
/// <remarks>
/// Everything is loaded into memory at open, so reads never touch the file and allocate nothing.
/// A set of a changed value is committed at once (WAL, synchronous NORMAL): a process that is killed
/// or crashes right after the set keeps it. A set of the value already held does nothing, so code that
/// saves every frame costs nothing. The WAL is folded into the main file by a timer on a background
/// thread with a connection of its own, never on the frame thread; <see cref="Save"/> folds it in
/// at once. Floats are stored as their 32-bit pattern, so every value (including -0 and NaN) comes
/// back bit for bit; the REAL column holds the same number for people reading the file.
/// A file that is damaged or not ours is renamed aside (never deleted), reported in one log line,
/// and the game starts with fresh preferences.
/// </remarks>
public sealed partial class SqlitePreferences : IPreferences, ISaveHealth, IPreferenceEntries, IDisposable
{
    public const string FileName = "progress.db";

    /// <summary>Marks the file as this game's ("SHLN").</summary>
    internal const int ApplicationId = 0x53484C4E;
    internal const int SchemaVersion = 1;

    private const string Table = "prefs";
    private const string UpsertSql =
        $"INSERT INTO {Table} (key, kind, i, r, t) VALUES ($k, $kind, $i, $r, $t) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, i = excluded.i, r = excluded.r, t = excluded.t";
    private static readonly TimeSpan DefaultCheckpointInterval = TimeSpan.FromSeconds(2);
    private const int FrameCommandTimeoutSeconds = 1;

    private enum Kind : byte { Int = 1, Float = 2, String = 3 }

    private struct Entry
    {
        public Kind Kind;
        public int Int;
        public float Float;
        public string? Text;
    }

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly string _connectionString;
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _pKey, _pKind, _pInt, _pReal, _pText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _pDeleteKey;
    private readonly SqliteCommand _deleteAll;

    private readonly object _checkpointGate = new();
    private readonly Timer _timer;
    private SqliteConnection? _checkpointDb;   // used only under _checkpointGate
    private long _writes;                      // commits so far; read by the timer thread
    private long _foldedWrites;                // commits known to be in the main file
    private bool _writeFailed;
    // Changes held in memory that the file refused; the cache says they are saved, so a set of the same
    // value would never write them again. They are retried on the next commit, Save and Dispose.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly List<string> _retry = new();
    private bool _unsavedDeleteAll;
    private bool _retrying;
    private bool _checkpointFailed;
    private volatile bool _disposed;

    public event Action<SaveProblem>? SaveRefused;
    public bool HasUnsaved => _unsaved.Count > 0 || _unsavedDeleteAll;

    /// <summary>Writes again what the file refused (the game asks every few seconds, so space freed later is used).</summary>
    public bool RetryUnsaved()
    {
        if (_disposed) return !HasUnsaved;
        RetryPending();
        return !HasUnsaved;
    }

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath { get; }

    /// <summary>Commits made to the file since open; tests use it to see that unchanged sets write nothing.</summary>
    internal long CommitCount => Interlocked.Read(ref _writes);

    /// <summary>Background checkpoints that folded the WAL into the main file.</summary>
    internal int CheckpointCount => Volatile.Read(ref _checkpoints);
    private int _checkpoints;

    /// <summary>Opens (or creates) <c>progress.db</c> in <paramref name="dataFolder"/>; the default data folder when null.</summary>
    /// <exception cref="StorageException">The folder or the file cannot be written.</exception>
    public SqlitePreferences(string? dataFolder = null) : this(dataFolder, DefaultCheckpointInterval) { }

    internal SqlitePreferences(string? dataFolder, TimeSpan checkpointInterval)
    {
        var folder = DataFolder.Prepare(dataFolder);
        FilePath = Path.Combine(folder, FileName);
        // No pooling: closing must release the file, so a damaged one can be renamed and the game can exit cleanly.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();

        var db = OpenChecked();
        if (db is null)
        {
            db = Connect();
            CreateSchema(db);
        }
        _db = db;

        try
        {
            _upsert = _db.CreateCommand();
            _upsert.CommandText = UpsertSql;
            _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
            _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            _pInt = _upsert.Parameters.Add("$i", SqliteType.Integer);
            _pReal = _upsert.Parameters.Add("$r", SqliteType.Real);
            _pText = _upsert.Parameters.Add("$t", SqliteType.Text);
            _pKey.Value = ""; _pKind.Value = 0; _pInt.Value = DBNull.Value; _pReal.Value = DBNull.Value; _pText.Value = DBNull.Value;
            _upsert.Prepare();

            _delete = _db.CreateCommand();
            _delete.CommandText = $"DELETE FROM {Table} WHERE key = $k";
            _pDeleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
            _pDeleteKey.Value = "";
            _delete.Prepare();

            _deleteAll = _db.CreateCommand();
            _deleteAll.CommandText = $"DELETE FROM {Table}";
            _deleteAll.Prepare();

            // These run on the frame thread: a file another program holds is given up on after a second
            // (the value stays in memory and is retried), not after the library's thirty.
            _upsert.CommandTimeout = _delete.CommandTimeout = _deleteAll.CommandTimeout = FrameCommandTimeoutSeconds;
            PrepareRawUpsert();
        }
        catch (SqliteException e)
        {
            _db.Dispose();
            throw Unusable(e);
        }

        _timer = new Timer(static s => ((SqlitePreferences)s!).BackgroundCheckpoint(), this, checkpointInterval, checkpointInterval);
    }

    // ---------------------------------------------------------------- reads

    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _cache.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _cache.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public List<PreferenceEntry> Entries()
    {
        var list = new List<PreferenceEntry>(_cache.Count);
        foreach (var (k, e) in _cache)
            list.Add(e.Kind switch { Kind.Int => PreferenceEntry.Of(k, e.Int), Kind.Float => PreferenceEntry.Of(k, e.Float), _ => PreferenceEntry.Of(k, e.Text ?? "") });
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    // ---------------------------------------------------------------- writes

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_cache.TryGetValue(key, out var e) && e.Kind == Kind.Int && e.Int == value) return;
        _cache[key] = new Entry { Kind = Kind.Int, Int = value };
        Write(key, Kind.Int, value, double.NaN, null);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        int bits = BitConverter.SingleToInt32Bits(value);
        if (_cache.TryGetValue(key, out var e) && e.Kind == Kind.Float && BitConverter.SingleToInt32Bits(e.Float) == bits) return;
        _cache[key] = new Entry { Kind = Kind.Float, Float = value };
        Write(key, Kind.Float, bits, float.IsFinite(value) ? value : double.NaN, null);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (_cache.TryGetValue(key, out var e) && e.Kind == Kind.String && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        _cache[key] = new Entry { Kind = Kind.String, Text = value };
        Write(key, Kind.String, 0, double.NaN, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_cache.Remove(key)) return;
        ThrowIfDisposed();
        _pDeleteKey.Value = key;
        if (!Execute(_delete, key)) _unsaved.Add(key);
    }

    public void DeleteAll()
    {
        if (_cache.Count == 0) return;
        _cache.Clear();
        ThrowIfDisposed();
        _unsaved.Clear();
        if (!Execute(_deleteAll, "all keys")) _unsavedDeleteAll = true;
    }

    // A NaN real stores NULL (the bit pattern in i is the value); text is null for numbers.
    private void Write(string key, Kind kind, int intValue, double realValue, string? textValue)
    {
        ThrowIfDisposed();
        _rawKey = key; _rawKind = kind; _rawInt = intValue; _rawReal = realValue; _rawText = textValue;
        if (!Execute(null, key)) _unsaved.Add(key);
        _rawKey = null; _rawText = null;
    }

    /// <summary>Writes again what the file refused before, now that a commit went through.</summary>
    private void RetryPending()
    {
        if (_retrying || _disposed || (_unsaved.Count == 0 && !_unsavedDeleteAll)) return;
        _retrying = true;
        try
        {
            if (_unsavedDeleteAll)
            {
                if (!Execute(_deleteAll, "all keys")) return;
                _unsavedDeleteAll = false;
                // Keys set since the refused clear were written and have just been cleared with it.
                foreach (var k in _cache.Keys) _unsaved.Add(k);
            }
            _retry.Clear();
            _retry.AddRange(_unsaved);
            foreach (var key in _retry)
            {
                _unsaved.Remove(key);
                if (!_cache.TryGetValue(key, out var e)) { _pDeleteKey.Value = key; if (!Execute(_delete, key)) _unsaved.Add(key); }
                else if (e.Kind == Kind.Int) Write(key, Kind.Int, e.Int, double.NaN, null);
                else if (e.Kind == Kind.Float) Write(key, Kind.Float, BitConverter.SingleToInt32Bits(e.Float), float.IsFinite(e.Float) ? e.Float : double.NaN, null);
                else Write(key, Kind.String, 0, double.NaN, e.Text!);
                if (_unsaved.Contains(key)) return; // still refused: try again later
            }
        }
        finally { _retrying = false; }
    }

    /// <summary>
    /// One autocommitted statement. A failure (disk full, file gone) must not end the game: the value
    /// stays in memory, the first failure in a row is logged, and the next change tries again.
    /// </summary>
    private bool Execute(SqliteCommand? command, string what)
    {
        try
        {
            if (command is null) StepRawUpsert();
            else command.ExecuteNonQuery();
            Interlocked.Increment(ref _writes);
            _writeFailed = false;
        }
        catch (SqliteException e)
        {
            if (_writeFailed) return false;
            _writeFailed = true;
            Log.Error($"Could not save '{what}' to {FilePath}: {OneLine(e)}");
            SaveRefused?.Invoke(SaveProblems.Classify(e, Path.GetDirectoryName(FilePath)!));
            return false;
        }
        RetryPending();
        return true;
    }

    // ---------------------------------------------------------------- checkpoints

    /// <summary>Folds everything committed so far into the main file now, so it survives a power cut too.</summary>
    public void Save()
    {
        if (_disposed) return;
        RetryPending();
        if (Interlocked.Read(ref _writes) == Interlocked.Read(ref _foldedWrites)) return;
        lock (_checkpointGate)
        {
            if (_disposed) return;
            Checkpoint(_db, "FULL");
        }
    }

    private void BackgroundCheckpoint()
    {
        if (_disposed || Interlocked.Read(ref _writes) == Interlocked.Read(ref _foldedWrites)) return;
        lock (_checkpointGate)
        {
            if (_disposed) return;
            try
            {
                if (_checkpointDb is null)
                {
                    _checkpointDb = new SqliteConnection(_connectionString);
                    _checkpointDb.Open();
                }
                if (Checkpoint(_checkpointDb, "PASSIVE")) Interlocked.Increment(ref _checkpoints);
            }
            catch (Exception e)
            {
                // This runs on a timer thread: an escape would end the process.
                if (_checkpointFailed) return;
                _checkpointFailed = true;
                Log.Warn($"Background checkpoint of {FilePath} failed: {OneLine(e)}");
            }
        }
    }

    /// <summary>Runs one checkpoint; true when the whole WAL reached the main file.</summary>
    private bool Checkpoint(SqliteConnection db, string mode)
    {
        long before = Interlocked.Read(ref _writes);
        try
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"PRAGMA wal_checkpoint({mode})";
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return false;
            bool complete = r.GetInt64(0) == 0 && r.GetInt64(1) == r.GetInt64(2);
            if (complete) Interlocked.Exchange(ref _foldedWrites, before);
            return complete;
        }
        catch (SqliteException e)
        {
            if (!_checkpointFailed)
            {
                _checkpointFailed = true;
                Log.Warn($"Checkpoint of {FilePath} failed: {OneLine(e)}");
            }
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        RetryPending();
        using (var stopped = new ManualResetEvent(false))
        {
            if (_timer.Dispose(stopped)) stopped.WaitOne();
        }
        lock (_checkpointGate)
        {
            _disposed = true;
            _checkpointDb?.Dispose();
            _checkpointDb = null;
            try { Checkpoint(_db, "TRUNCATE"); }
            finally
            {
                _upsertRaw?.Dispose();
                _upsert.Dispose();
                _delete.Dispose();
                _deleteAll.Dispose();
                _db.Dispose();
            }
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // ---------------------------------------------------------------- open

    /// <summary>Opens the file without changing it: a file that turns out not to be ours is set aside byte for byte.</summary>
    private SqliteConnection Connect()
    {
        var db = new SqliteConnection(_connectionString);
        try
        {
            db.Open();
            return db;
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw Unusable(e);
        }
    }

    private static void Configure(SqliteConnection db)
    {
        Exec(db, "PRAGMA journal_mode = WAL");
        Exec(db, "PRAGMA synchronous = NORMAL");
        // Checkpoints are ours to schedule, off the frame thread.
        Exec(db, "PRAGMA wal_autocheckpoint = 0");
    }

    private void CreateSchema(SqliteConnection db)
    {
        try
        {
            Configure(db);
            using var tx = db.BeginTransaction();
            Exec(db, $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, r REAL, t TEXT)", tx);
            Exec(db, $"PRAGMA application_id = {ApplicationId}", tx);
            Exec(db, $"PRAGMA user_version = {SchemaVersion}", tx);
            tx.Commit();
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw Unusable(e);
        }
    }

    /// <summary>
    /// Opens an existing file and loads it into the cache. Returns null when there is no usable file
    /// (none, empty, or set aside because it was damaged or not ours).
    /// </summary>
    private SqliteConnection? OpenChecked()
    {
        if (!File.Exists(FilePath)) return null;
        // SQLite quietly opens a file it may not write as read-only; the first save would fail, too late to say so.
        try
        {
            using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot write the preferences file {FilePath}: {e.Message}", e);
        }
        SqliteConnection? db = null;
        string? problem;
        try
        {
            db = Connect();
            problem = Check(db);
            if (problem is null)
            {
                if (IsBlank(db)) { CreateSchema(db); return db; }
                // Load reads only; the switch to WAL (which rewrites the header) waits until the file is known to be ours.
                Load(db);
                Configure(db);
                return db;
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            problem = OneLine(e);
        }
        catch (StorageException e) when (e.InnerException is SqliteException se && IsDamage(se))
        {
            problem = OneLine(se);
        }
        catch (SqliteException e)
        {
            // Not damage: the disk or the folder refuses (full, read-only). The file is left exactly as it is.
            db?.Dispose();
            var why = SaveProblems.Classify(e, Path.GetDirectoryName(FilePath)!);
            throw new StorageException($"Cannot open the preferences file {FilePath}: {SaveProblems.Reason(why)} ({OneLine(e)})", e);
        }
        catch
        {
            db?.Dispose();
            throw;
        }
        db?.Dispose();
        _cache.Clear();
        SetAside(problem);
        return null;
    }

    // The integrity report goes into one log line: a few findings, clipped.
    private const int MaxFindings = 3, MaxDetailChars = 160;

    /// <summary>Null when the file is sound and ours (or blank); otherwise what is wrong with it.</summary>
    private static string? Check(SqliteConnection db)
    {
        using (var cmd = db.CreateCommand())
        {
            // At most a few findings: enough to say what is wrong in one line.
            cmd.CommandText = $"PRAGMA quick_check({MaxFindings})";
            using var r = cmd.ExecuteReader();
            var findings = new List<string>(MaxFindings);
            while (r.Read()) findings.Add(r.IsDBNull(0) ? "" : r.GetString(0).ReplaceLineEndings(" "));
            if (findings.Count != 1 || findings[0] != "ok")
            {
                var detail = string.Join("; ", findings);
                return $"integrity check failed: {(detail.Length > MaxDetailChars ? detail[..MaxDetailChars] + "…" : detail)}";
            }
        }
        if (IsBlank(db)) return null;
        long app = Scalar(db, "PRAGMA application_id");
        if (app != ApplicationId) return $"not a Shadowline file (application id {app})";
        long version = Scalar(db, "PRAGMA user_version");
        if (version != SchemaVersion) return $"unknown layout version {version}";
        return null;
    }

    /// <summary>An empty database (a zero-length file, or one left before its first table): nothing to keep.</summary>
    private static bool IsBlank(SqliteConnection db) =>
        Scalar(db, "PRAGMA application_id") == 0 && Scalar(db, "SELECT count(*) FROM sqlite_master") == 0;

    private void Load(SqliteConnection db)
    {
        // Compiling the write checks the layout: a missing column or a table not keyed by name fails
        // here, at open, and the file is set aside instead of failing at the first save.
        using (var write = db.CreateCommand())
        {
            write.CommandText = UpsertSql;
            write.Prepare();
        }
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"SELECT key, kind, i, r, t FROM {Table}";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            var key = r.GetString(0);
            switch (r.GetInt64(1))
            {
                case (long)Kind.Int when !r.IsDBNull(2):
                    _cache[key] = new Entry { Kind = Kind.Int, Int = unchecked((int)r.GetInt64(2)) };
                    break;
                case (long)Kind.Float when !r.IsDBNull(2):
                    _cache[key] = new Entry { Kind = Kind.Float, Float = BitConverter.Int32BitsToSingle(unchecked((int)r.GetInt64(2))) };
                    break;
                case (long)Kind.String:
                    _cache[key] = new Entry { Kind = Kind.String, Text = r.IsDBNull(4) ? "" : r.GetString(4) };
                    break;
                    // A row this version cannot read stays in the file untouched.
            }
        }
    }

    /// <summary>Renames the file (and its WAL, which belongs to it) aside; nothing is deleted.</summary>
    private void SetAside(string? problem)
    {
        string aside;
        try
        {
            aside = SqliteFiles.MoveAside(FilePath, "damaged");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The preferences file {FilePath} is damaged ({problem}) and cannot be moved aside: {e.Message}", e);
        }
        Log.Warn($"The preferences file {FilePath} was unreadable ({problem}); kept it as {aside} and started with fresh preferences.");
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        11 => true,   // SQLITE_CORRUPT
        26 => true,   // SQLITE_NOTADB
        1 => true,    // SQLITE_ERROR: a missing table or column, a wrong key
        _ => false,
    };

    private StorageException Unusable(SqliteException e) =>
        new($"Cannot use the preferences file {FilePath}: {OneLine(e)}", e);

    private static string OneLine(Exception e) => e.Message.ReplaceLineEndings(" ");

    private static void Exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }
}

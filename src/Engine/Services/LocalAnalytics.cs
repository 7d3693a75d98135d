using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Shadowline.Engine;

/// <summary>
/// Analytics kept on this machine: one row per event in analytics.db in the data folder. Events are
/// queued and written by a background task, so a send never waits for the disk. A file that cannot
/// be used is set aside (renamed, never deleted) and reported in one log line; if no file can be
/// opened at all, events are dropped with one log line and the game runs on.
/// </summary>
public sealed class LocalAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.db";
    internal const string Table = "analytics_events";

    // Closing waits this long for queued rows to be written; past it the process must not hang on a stuck disk.
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(5);
    // Rows queued between two writes are few; the batch grows past it if needed.
    private const int InitialBatch = 32;

    internal const string KindStart = "start";
    internal const string KindProgression = "progression";
    internal const string KindDesign = "design";

    private readonly record struct Row(string EventId, string Time, string Kind, int Status, string Name);

    /// <summary>The record's layout: 1 had no event, install or version columns; 2 adds them (old rows kept).</summary>
    internal const int SchemaVersion = 2;
    /// <summary>What old rows, written before versions were recorded, say for the app version.</summary>
    internal const string UnknownVersion = "unknown";

    private readonly Channel<Row> _queue = Channel.CreateUnbounded<Row>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly string _session = Guid.NewGuid().ToString("N");
    private int _pending;
    private bool _disposed;

    public string FilePath { get; }
    public string Session => _session;
    /// <summary>This installation's id (<see cref="Engine.InstallId"/>), on every event.</summary>
    public string InstallId { get; }
    /// <summary>The build that records, on every event.</summary>
    public string AppVersion { get; }

    private volatile bool _recording = true;

    /// <summary>False once the file could not be opened or written; events are then dropped.</summary>
    public bool IsRecording => _recording;

    public LocalAnalytics(string dataDir, string? appVersion = null) : this(dataDir, appVersion, null, null, null, OtlpAnalyticsExporter.BatchSize) { }

    // The export's settings come from the environment; tests hand in their own variables and shorter waits.
    private readonly Func<string, string?>? _environment;
    private readonly TimeSpan? _exportPoll, _exportBackoff;
    private readonly int _exportBatch;
    private volatile OtlpAnalyticsExporter? _exporter;

    /// <summary>The exporter sending this record to a collector; null unless the OTEL_EXPORTER_OTLP_* variables name one.</summary>
    public OtlpAnalyticsExporter? Exporter => _exporter;

    internal LocalAnalytics(string dataDir, string? appVersion, Func<string, string?>? environment, TimeSpan? exportPoll, TimeSpan? exportBackoff, int exportBatch)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        _environment = environment;
        _exportPoll = exportPoll;
        _exportBackoff = exportBackoff;
        _exportBatch = exportBatch;
        FilePath = Path.Combine(dataDir, FileName);
        InstallId = Engine.InstallId.Get(dataDir);
        AppVersion = appVersion ?? BuildInfo.Version;
        _writer = Task.Run(WriteLoop);
    }

    public void Start() => Enqueue(KindStart, 0, "");

    public void ProgressionEvent(ProgressionStatus status, string name) => Enqueue(KindProgression, (int)status, name ?? "");

    public void DesignEvent(string name) => Enqueue(KindDesign, 0, name ?? "");

    private void Enqueue(string kind, int status, string name)
    {
        if (_disposed) return;
        var row = new Row(Guid.NewGuid().ToString("N"), DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture), kind, status, name);
        Interlocked.Increment(ref _pending);
        if (!_queue.Writer.TryWrite(row)) Interlocked.Decrement(ref _pending);
    }

    /// <summary>Waits until every event sent so far is written (or dropped); for tools and tests.</summary>
    public bool Flush(TimeSpan timeout)
    {
        return SpinWait.SpinUntil(() => Volatile.Read(ref _pending) <= 0, timeout);
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.Writer.TryComplete();
        try { _writer.Wait(CloseTimeout); }
        catch (AggregateException) { }
        // What is not sent yet stays in the record, past the watermark, for the next launch.
        _exporter?.Dispose();
    }

    private async Task WriteLoop()
    {
        SqliteConnection? db = Open();
        // Only a record that could be opened (and brought to this layout) is sent anywhere.
        if (db is not null) _exporter = OtlpAnalyticsExporter.FromEnvironment(FilePath, AppVersion, _environment, _exportPoll, _exportBackoff, _exportBatch);
        try
        {
            var reader = _queue.Reader;
            var batch = new List<Row>(InitialBatch);
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var row)) batch.Add(row);
                if (db is not null && !Write(db, batch))
                {
                    db.Dispose();
                    db = null;
                }
                Interlocked.Add(ref _pending, -batch.Count);
                batch.Clear();
                _exporter?.Wake();
            }
        }
        finally
        {
            db?.Dispose();
        }
    }

    private SqliteConnection? Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return GiveUp($"cannot create the data folder for {FilePath}: {e.Message}");
        }

        var db = TryOpen(out var problem);
        if (db is not null) return db;
        if (!File.Exists(FilePath)) return GiveUp($"cannot open {FilePath}: {problem}");

        // The file is there but unusable (damaged, or something else's): keep it to look at later and start over.
        string aside;
        try
        {
            aside = SqliteFiles.MoveAside(FilePath, "unreadable");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return GiveUp($"{FilePath} cannot be used ({problem}) and cannot be set aside: {e.Message}");
        }
        Log.Warn($"Analytics: {FilePath} could not be used ({problem}); it was kept as {aside} and a new one was started.");
        return TryOpen(out problem) ?? GiveUp($"cannot open {FilePath}: {problem}");
    }

    private SqliteConnection? TryOpen(out string problem)
    {
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
            db.Open();
            // A damaged page may not show until a write lands on it; look once at open, so such a file is
            // set aside with the other unusable ones instead of ending the session's recording later.
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check(1)";
                if (check.ExecuteScalar() is string verdict && verdict != "ok")
                    throw new SqliteException($"the file is damaged ({string.Join(' ', verdict.Split('\n', StringSplitOptions.TrimEntries))[..Math.Min(verdict.Length, 160)]})", 11);
            }
            using (var cmd = db.CreateCommand())
            {
                cmd.CommandText =
                    "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                    $"CREATE TABLE IF NOT EXISTS {Table} (time TEXT NOT NULL, session TEXT NOT NULL, kind TEXT NOT NULL, status INTEGER NOT NULL, name TEXT NOT NULL, " +
                    "event_id TEXT, install_id TEXT, app_version TEXT);";
                cmd.ExecuteNonQuery();
            }
            // A table of the same name from something else would fail every insert; find out now.
            using (var probe = db.CreateCommand())
            {
                probe.CommandText = $"SELECT time, session, kind, status, name FROM {Table} LIMIT 0";
                using var r = probe.ExecuteReader();
            }
            Migrate(db);
            problem = "";
            return db;
        }
        catch (SqliteException e)
        {
            db?.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Brings a record of an older layout up to this one in one transaction: the new columns are
    /// added, and the old rows get an event id each, this install's id and "unknown" for the version.</summary>
    private void Migrate(SqliteConnection db)
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = db.CreateCommand())
        {
            info.CommandText = $"PRAGMA table_info({Table})";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        foreach (var column in (string[])["event_id", "install_id", "app_version"])
        {
            if (columns.Contains(column)) continue;
            cmd.CommandText = $"ALTER TABLE {Table} ADD COLUMN {column} TEXT";
            cmd.ExecuteNonQuery();
        }
        cmd.CommandText =
            $"UPDATE {Table} SET event_id = lower(hex(randomblob(16))) WHERE event_id IS NULL; " +
            $"UPDATE {Table} SET install_id = $install WHERE install_id IS NULL; " +
            $"UPDATE {Table} SET app_version = '{UnknownVersion}' WHERE app_version IS NULL; " +
            $"CREATE UNIQUE INDEX IF NOT EXISTS {Table}_event_id ON {Table}(event_id); " +
            $"PRAGMA user_version = {SchemaVersion};";
        cmd.Parameters.AddWithValue("$install", InstallId);
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    private SqliteConnection? GiveUp(string message)
    {
        _recording = false;
        Log.Error($"Analytics: {message}; events of this session are not recorded.");
        return null;
    }

    private bool Write(SqliteConnection db, List<Row> rows)
    {
        try
        {
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = $"INSERT INTO {Table} (time, session, kind, status, name, event_id, install_id, app_version) VALUES ($time, $session, $kind, $status, $name, $event, $install, $version)";
            var eventId = cmd.Parameters.Add("$event", SqliteType.Text);
            cmd.Parameters.AddWithValue("$install", InstallId);
            cmd.Parameters.AddWithValue("$version", AppVersion);
            var time = cmd.Parameters.Add("$time", SqliteType.Text);
            var session = cmd.Parameters.Add("$session", SqliteType.Text);
            var kind = cmd.Parameters.Add("$kind", SqliteType.Text);
            var status = cmd.Parameters.Add("$status", SqliteType.Integer);
            var name = cmd.Parameters.Add("$name", SqliteType.Text);
            session.Value = _session;
            foreach (var row in rows)
            {
                eventId.Value = row.EventId;
                time.Value = row.Time;
                kind.Value = row.Kind;
                status.Value = row.Status;
                name.Value = row.Name;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            GiveUp($"writing to {FilePath} failed: {e.Message}");
            return false;
        }
    }
}

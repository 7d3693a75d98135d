using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;

namespace Shadowline.Engine;

/// <summary>
/// Sends the local analytics record, as OpenTelemetry log records over OTLP/HTTP (protobuf), to the
/// collector the standard OTEL_EXPORTER_OTLP_* variables name; with none of them set nothing is sent and
/// nothing leaves the machine. The record stays the one writer: this reads its rows past a watermark kept
/// in the same file, a batch at a time, and moves the watermark only once the collector took the batch.
/// A failed send is tried again after 1 s, 2, 4, … up to a minute; all of it on its own task, so the
/// frame never waits. A row sent just before a crash (before its watermark was stored) is sent again
/// after the restart: each record carries its event.id for a collector that deduplicates.
/// </summary>
public sealed class OtlpAnalyticsExporter : IDisposable
{
    public const string EndpointVariable = "OTEL_EXPORTER_OTLP_ENDPOINT";
    public const string LogsEndpointVariable = "OTEL_EXPORTER_OTLP_LOGS_ENDPOINT";
    public const string HeadersVariable = "OTEL_EXPORTER_OTLP_HEADERS";
    public const string LogsHeadersVariable = "OTEL_EXPORTER_OTLP_LOGS_HEADERS";
    public const string TimeoutVariable = "OTEL_EXPORTER_OTLP_TIMEOUT";
    public const string LogsTimeoutVariable = "OTEL_EXPORTER_OTLP_LOGS_TIMEOUT";
    public const string ProtocolVariable = "OTEL_EXPORTER_OTLP_PROTOCOL";
    public const string LogsProtocolVariable = "OTEL_EXPORTER_OTLP_LOGS_PROTOCOL";

    internal const string WatermarkTable = "otlp_export";
    public const int BatchSize = 200;
    public static readonly TimeSpan DefaultPoll = TimeSpan.FromSeconds(2), MaxBackoff = TimeSpan.FromSeconds(60);

    private readonly string _path;
    private readonly string _appVersion;
    private readonly TimeSpan _poll;
    private readonly TimeSpan _firstBackoff;
    private readonly CancellationTokenSource _stop = new();
    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;
    private readonly ResultExporter _results;
    private readonly BaseProcessor<LogRecord> _processor;
    private readonly Task _loop;
    private readonly SemaphoreSlim _wake = new(0);

    /// <summary>Where the records go (the logs endpoint, path included).</summary>
    public Uri Endpoint { get; }

    /// <summary>Rows the collector has taken, over this exporter's life.</summary>
    public long Sent => Interlocked.Read(ref _sent);
    private long _sent;
    /// <summary>Sends that failed (and will be tried again).</summary>
    public int Failures => Volatile.Read(ref _failures);
    private int _failures;

    /// <summary>The exporter the variables ask for, or null when none of the endpoint variables is set.</summary>
    /// <param name="variable">reads one variable; the process environment when null</param>
    public static OtlpAnalyticsExporter? FromEnvironment(string analyticsFile, string appVersion, Func<string, string?>? variable = null,
        TimeSpan? poll = null, TimeSpan? firstBackoff = null, int batchSize = BatchSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        variable ??= Environment.GetEnvironmentVariable;
        var options = Options(variable, out var problem);
        if (problem is not null) Log.Warn($"Analytics export: {problem}; nothing is sent.");
        if (options is null) return null;
        Log.Info($"Analytics export: the record is sent to {options.Endpoint} as OTLP/HTTP log records.");
        return new OtlpAnalyticsExporter(analyticsFile, appVersion, options, poll ?? DefaultPoll, firstBackoff ?? TimeSpan.FromSeconds(1), batchSize);
    }

    /// <summary>The exporter's options from the standard variables (the logs-specific one first), or null when
    /// no endpoint is set; <paramref name="problem"/> says what was set but unusable.</summary>
    internal static OtlpExporterOptions? Options(Func<string, string?> variable, out string? problem)
    {
        problem = null;
        string? Get(string logs, string all) => NonEmpty(variable(logs)) ?? NonEmpty(variable(all));
        Uri? endpoint;
        if (NonEmpty(variable(LogsEndpointVariable)) is { } logsEndpoint)
        {
            if (!Uri.TryCreate(logsEndpoint, UriKind.Absolute, out endpoint)) { problem = $"{LogsEndpointVariable} '{logsEndpoint}' is not a URL"; return null; }
        }
        else if (NonEmpty(variable(EndpointVariable)) is { } baseEndpoint)
        {
            // The general endpoint is a base: the logs go to its /v1/logs.
            if (!Uri.TryCreate(baseEndpoint.TrimEnd('/') + "/v1/logs", UriKind.Absolute, out endpoint)) { problem = $"{EndpointVariable} '{baseEndpoint}' is not a URL"; return null; }
        }
        else return null;

        var protocol = Get(LogsProtocolVariable, ProtocolVariable);
        if (protocol is not (null or "http/protobuf"))
        {
            problem = $"the protocol '{protocol}' is not one this game sends (it sends http/protobuf)";
            return null;
        }
        var options = new OtlpExporterOptions { Endpoint = endpoint, Protocol = OtlpExportProtocol.HttpProtobuf };
        if (Get(LogsHeadersVariable, HeadersVariable) is { } headers) options.Headers = headers;
        if (Get(LogsTimeoutVariable, TimeoutVariable) is { } timeout)
        {
            if (int.TryParse(timeout, NumberStyles.None, CultureInfo.InvariantCulture, out int ms) && ms > 0) options.TimeoutMilliseconds = ms;
            else problem = $"the timeout '{timeout}' is not a number of milliseconds; the default is used";
        }
        return options;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private readonly int _batchSize;

    private OtlpAnalyticsExporter(string analyticsFile, string appVersion, OtlpExporterOptions options, TimeSpan poll, TimeSpan firstBackoff, int batchSize)
    {
        _batchSize = batchSize;
        _path = analyticsFile;
        _appVersion = appVersion;
        _poll = poll;
        _firstBackoff = firstBackoff;
        Endpoint = options.Endpoint;
        _results = new ResultExporter(new OtlpLogExporter(options));
        _processor = new BatchLogRecordExportProcessor(_results, maxQueueSize: batchSize * 2 + 8, scheduledDelayMilliseconds: int.MaxValue / 2, exporterTimeoutMilliseconds: options.TimeoutMilliseconds, maxExportBatchSize: batchSize);
        _factory = LoggerFactory.Create(b => b.AddOpenTelemetry(o =>
        {
            o.SetResourceBuilder(ResourceBuilder.CreateEmpty().AddService("shadowline", serviceVersion: appVersion));
            o.AddProcessor(new EventTimeProcessor());
            o.AddProcessor(_processor);
        }));
        _logger = _factory.CreateLogger("shadowline.analytics");
        _loop = Task.Run(Loop);
    }

    /// <summary>Asks for a send now instead of at the next poll (new rows were written).</summary>
    public void Wake()
    {
        if (_wake.CurrentCount == 0) _wake.Release();
    }

    private async Task Loop()
    {
        var token = _stop.Token;
        var backoff = _firstBackoff;
        while (!token.IsCancellationRequested)
        {
            bool more;
            try
            {
                more = SendBatch(token);
                backoff = _firstBackoff;
            }
            catch (ObjectDisposedException) when (token.IsCancellationRequested) { return; } // closed mid-send at quit
            catch (Exception e) when (e is SqliteException or IOException or ExportFailedException)
            {
                Interlocked.Increment(ref _failures);
                Log.Warn($"Analytics export to {Endpoint} failed ({e.Message}); trying again in {backoff.TotalSeconds:0} s.");
                if (!await Delay(backoff, token).ConfigureAwait(false)) return;
                backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, MaxBackoff.Ticks));
                continue;
            }
            if (more) continue;
            try { await _wake.WaitAsync(_poll, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    private static async Task<bool> Delay(TimeSpan t, CancellationToken token)
    {
        try { await Task.Delay(t, token).ConfigureAwait(false); return true; }
        catch (OperationCanceledException) { return false; }
    }

    private sealed class ExportFailedException(string message) : Exception(message);

    private readonly record struct Row(long Id, string Time, string Session, string Kind, int Status, string Name, string? EventId, string? Install, string? Version);

    /// <summary>Sends the rows past the watermark, one batch; true when a full batch went (there may be more).</summary>
    private bool SendBatch(CancellationToken token)
    {
        if (!File.Exists(_path)) return false;
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        db.Open();
        using (var create = db.CreateCommand())
        {
            create.CommandText = $"CREATE TABLE IF NOT EXISTS {WatermarkTable} (id INTEGER PRIMARY KEY CHECK (id = 1), watermark INTEGER NOT NULL)";
            create.ExecuteNonQuery();
        }
        long watermark;
        using (var read = db.CreateCommand())
        {
            read.CommandText = $"SELECT watermark FROM {WatermarkTable} WHERE id = 1";
            watermark = read.ExecuteScalar() is long w ? w : 0;
        }
        var rows = new List<Row>(_batchSize);
        using (var select = db.CreateCommand())
        {
            select.CommandText = $"SELECT rowid, time, session, kind, status, name, event_id, install_id, app_version FROM {LocalAnalytics.Table} WHERE rowid > $w ORDER BY rowid LIMIT {_batchSize}";
            select.Parameters.AddWithValue("$w", watermark);
            using var r = select.ExecuteReader();
            while (r.Read())
                rows.Add(new Row(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetString(5),
                    r.IsDBNull(6) ? null : r.GetString(6), r.IsDBNull(7) ? null : r.GetString(7), r.IsDBNull(8) ? null : r.GetString(8)));
        }
        if (rows.Count == 0 || token.IsCancellationRequested) return false;

        _results.Begin(rows.Count);
        foreach (var row in rows) Emit(row);
        // The flush can return while the last export is still under way; the batch counts once the
        // exporter has said, for every row, whether the collector took it.
        _processor.ForceFlush(TimeoutMs);
        if (!_results.WaitResolved(TimeoutMs) || !_results.TookAll())
            throw new ExportFailedException(_results.Problem ?? "the collector did not answer in time");

        using (var store = db.CreateCommand())
        {
            store.CommandText = $"INSERT INTO {WatermarkTable} (id, watermark) VALUES (1, $w) ON CONFLICT(id) DO UPDATE SET watermark = excluded.watermark";
            store.Parameters.AddWithValue("$w", rows[^1].Id);
            store.ExecuteNonQuery();
        }
        Interlocked.Add(ref _sent, rows.Count);
        return rows.Count == _batchSize;
    }

    private const int TimeoutMs = 30_000;

    private const string EventTimeKey = "event.time";

    private void Emit(Row row)
    {
        var attributes = new List<KeyValuePair<string, object?>>(9)
        {
            new("event.id", row.EventId ?? ""),
            new("install.id", row.Install ?? ""),
            new("session.id", row.Session),
            new("app.version", row.Version ?? _appVersion),
            new("event.kind", row.Kind),
            new("event.name", row.Name),
            new(EventTimeKey, row.Time),
        };
        if (row.Kind == LocalAnalytics.KindProgression) attributes.Add(new("progression.status", row.Status));
        // The body is the event's name (the kind for a session start).
        attributes.Add(new("{OriginalFormat}", row.Name.Length > 0 ? row.Name : row.Kind));
        _logger.Log(Microsoft.Extensions.Logging.LogLevel.Information, new EventId(0, "shadowline." + row.Kind), attributes, null, static (_, _) => "");
    }

    /// <summary>Gives each record the time its event happened, not the time it was sent.</summary>
    private sealed class EventTimeProcessor : BaseProcessor<LogRecord>
    {
        public override void OnEnd(LogRecord data)
        {
            if (data.Attributes is null) return;
            foreach (var kv in data.Attributes)
                if (kv.Key == EventTimeKey && kv.Value is string s
                    && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
                    data.Timestamp = t;
        }
    }

    /// <summary>A quit waits this long for a send under way; past it the send is dropped (its rows stay past the watermark).</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);

    /// <summary>Stops the loop (a send under way gets <see cref="CloseWait"/> to finish) and closes the connection to the collector.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        try { _loop.Wait(CloseWait); }
        catch (AggregateException) { }
        _factory.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }

    /// <summary>Passes each batch to the OTLP exporter and keeps what it said, so the watermark moves only on success.</summary>
    private sealed class ResultExporter(OtlpLogExporter inner) : BaseExporter<LogRecord>
    {
        private readonly object _gate = new();
        private int _expected, _taken, _resolved;
        private bool _failed;

        public string? Problem { get; private set; }

        public void Begin(int expected)
        {
            lock (_gate)
            {
                _expected = expected;
                _taken = _resolved = 0;
                _failed = false;
                Problem = null;
            }
        }

        /// <summary>Waits until every row of the batch has been through an export, taken or not.</summary>
        public bool WaitResolved(int timeoutMs)
        {
            lock (_gate)
            {
                var until = Environment.TickCount64 + timeoutMs;
                while (_resolved < _expected)
                {
                    long left = until - Environment.TickCount64;
                    if (left <= 0) return false;
                    Monitor.Wait(_gate, (int)left);
                }
                return true;
            }
        }

        public bool TookAll()
        {
            lock (_gate) return !_failed && _taken == _expected;
        }

        public override ExportResult Export(in Batch<LogRecord> batch)
        {
            var result = inner.Export(batch);
            lock (_gate)
            {
                if (result == ExportResult.Success) _taken += (int)batch.Count;
                else
                {
                    _failed = true;
                    Problem = "the collector refused the batch or could not be reached";
                }
                _resolved += (int)batch.Count;
                Monitor.PulseAll(_gate);
            }
            return result;
        }

        protected override bool OnShutdown(int timeoutMilliseconds) => inner.Shutdown(timeoutMilliseconds);

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

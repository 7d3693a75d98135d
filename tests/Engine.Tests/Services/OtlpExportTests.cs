/*
 * Checks that LocalAnalytics sends its recorded events over OTLP/HTTP without loss or repeats. A
 * LoopbackCollector answers posts on a background task, decodes the protobuf and fills lists that
 * are shared with the tests under a lock on Records. The tests open LocalAnalytics on a temp
 * folder, raise events, and compare the event ids that arrived with those in the SQLite file.
 * Sending runs on its own time, so they poll with Until for what must happen and wait a fixed time
 * with Settle for what must not.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Services;

/// <summary>An OTLP/HTTP collector on the loopback: takes POST /v1/logs and decodes each log record's attributes
/// from the protobuf by hand (the OTLP logs messages: request 1 → resource logs 2 → scope logs 2 → log record 6 → key value).</summary>
internal sealed class LoopbackCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serve;
    /// <summary>
    /// Also the lock object for Paths and Requests: Serve fills the three lists from its own task
    /// inside one lock (Records), so readers must take the same lock.
    /// </summary>
    public readonly List<Dictionary<string, string>> Records = new();
    public readonly List<string> Paths = new();
    /// <summary>
    /// One entry per request: the event names of its records joined by commas, "?" where a record
    /// has none. Failure messages print it to show how records were split over requests.
    /// </summary>
    public readonly List<string> Requests = new();
    public int Port { get; }

    /// <summary>
    /// A given port lets a test bring the collector up late, at an address the exporter is already
    /// trying. The listener must be started before Serve runs, because its loop ends at once when
    /// IsListening is false.
    /// </summary>
    public LoopbackCollector(int? port = null)
    {
        Port = port ?? FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _serve = Task.Run(Serve);
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe listener is stopped before
    /// returning, so the number can be bound by a collector or left with nobody answering on it.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public int Count { get { lock (Records) return Records.Count; } }

    /// <summary>
    /// Handles one request at a time. Records are added before the response is closed, so by the
    /// time the exporter sees the 200, Count already includes what it sent.
    /// </summary>
    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping or closing the listener in Dispose makes the pending wait throw one of
            // these two; that is the normal way out of the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            using var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            var decoded = DecodeRequest(body.ToArray());
            lock (Records)
            {
                Paths.Add(ctx.Request.Url!.AbsolutePath);
                Records.AddRange(decoded);
                Requests.Add(string.Join(",", decoded.Select(d => d.GetValueOrDefault("event.name") ?? "?")));
            }
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "application/x-protobuf";
            ctx.Response.Close();
        }
    }

    /// <summary>
    /// Walks down the nested messages by field number and gives one dictionary per log record. A
    /// request with one resource log, one scope log and three records gives three dictionaries. The
    /// record's body goes in beside its attributes under the key "(body)".
    /// </summary>
    private static List<Dictionary<string, string>> DecodeRequest(byte[] bytes)
    {
        var records = new List<Dictionary<string, string>>();
        foreach (var (f1, resourceLogs) in Fields(bytes)) if (f1 == 1)
            foreach (var (f2, scopeLogs) in Fields(resourceLogs)) if (f2 == 2)
                foreach (var (f3, record) in Fields(scopeLogs)) if (f3 == 2)
                {
                    var attrs = new Dictionary<string, string>();
                    foreach (var (f4, kv) in Fields(record))
                    {
                        if (f4 == 5) attrs["(body)"] = AnyValue(kv);
                        if (f4 != 6) continue;
                        // Reset for each attribute and stored after its parts are read, so key and
                        // value may come in either order. A repeated key keeps the last value.
                        string key = "", value = "";
                        foreach (var (f5, part) in Fields(kv))
                        {
                            if (f5 == 1) key = Encoding.UTF8.GetString(part);
                            if (f5 == 2) value = AnyValue(part);
                        }
                        attrs[key] = value;
                    }
                    records.Add(attrs);
                }
        return records;
    }

    /// <summary>AnyValue: string 1, bool 2, int 3 (varints come back as their number's text).</summary>
    private static string AnyValue(byte[] bytes)
    {
        // Returns at the first field it knows and steps over the others. Bytes 0A 01 31: tag 10 is
        // field 1, wire type 2, length 1, giving "1". Bytes 18 05: tag 24 is field 3, wire type 0,
        // giving "5". Empty input or an unhandled kind, such as a double, gives "".
        int i = 0;
        while (i < bytes.Length)
        {
            ulong tag = Varint(bytes, ref i);
            int field = (int)(tag >> 3), wire = (int)(tag & 7);
            if (wire == 2)
            {
                int len = (int)Varint(bytes, ref i);
                var s = Encoding.UTF8.GetString(bytes, i, len);
                i += len;
                if (field == 1) return s;
            }
            else if (wire == 0) { ulong v = Varint(bytes, ref i); if (field is 2 or 3) return v.ToString(); }
            else if (wire == 1) i += 8;
            else if (wire == 5) i += 4;
        }
        return "";
    }

    /// <summary>The length-delimited fields of a message (others skipped).</summary>
    private static IEnumerable<(int Field, byte[] Value)> Fields(byte[] bytes)
    {
        int i = 0;
        var list = new List<(int, byte[])>();
        while (i < bytes.Length)
        {
            ulong tag = Varint(bytes, ref i);
            int field = (int)(tag >> 3), wire = (int)(tag & 7);
            // Skipped values must still move i by their exact size, or the next tag would be read
            // from the middle of a value. Wire type 1 is eight bytes, 5 is four, and 0 is as long
            // as its varint.
            switch (wire)
            {
                case 0: Varint(bytes, ref i); break;
                case 1: i += 8; break;
                case 5: i += 4; break;
                case 2:
                    int len = (int)Varint(bytes, ref i);
                    list.Add((field, bytes[i..(i + len)]));
                    i += len;
                    break;
                default: throw new InvalidDataException($"wire type {wire} at {i}");
            }
        }
        return list;
    }

    /// <summary>
    /// Reads seven bits per byte, lowest group first, until a byte without the high bit, and leaves
    /// i just past it. AC 02 gives 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private static ulong Varint(byte[] b, ref int i)
    {
        ulong v = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte x = b[i++];
            v |= (ulong)(x & 0x7f) << shift;
            if ((x & 0x80) == 0) return v;
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Bounded, so a stuck request can't hang the test run. Wait wraps whatever ended Serve in
        // an AggregateException, which is dropped here.
        try { _serve.Wait(2000); } catch (AggregateException) { }
    }
}

public sealed class OtlpExportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-otlp-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // Pooled connections keep the database file open, which on Windows would block deleting
        // the folder.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call uses the same _dir, so a second Open in a test carries on with the first one's
    /// database. The variables come in through a lookup function, leaving the process environment
    /// alone.
    /// </summary>
    private LocalAnalytics Open(int port, int batch = 3) =>
        new(_dir, "7.0.0", Env(new() { ["OTEL_EXPORTER_OTLP_ENDPOINT"] = $"http://127.0.0.1:{port}" }), TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), batch);

    private static Func<string, string?> Env(Dictionary<string, string> vars) => name => vars.GetValueOrDefault(name);

    private List<string> RecordedIds()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, LocalAnalytics.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT event_id FROM analytics_events ORDER BY rowid";
        var ids = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) ids.Add(r.GetString(0));
        return ids;
    }

    /// <summary>
    /// Tests the condition before the deadline, so one that already holds passes without a wait.
    /// Otherwise it polls every 20 ms and fails after 20 seconds, naming what was awaited.
    /// </summary>
    private static void Until(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, $"timed out waiting for {what}");
            Task.Delay(20).Wait();
        }
    }

    private string Lines()
    {
        lock (_log.Lines) return string.Join("\n", _log.Lines.Select(l => l.Text));
    }

    private static void Settle(int ms) => Task.Delay(ms).Wait();

    /// <summary>
    /// The upper bound is excluded: Levels(a, 1, 12) raises Level_1 to Level_11, eleven events.
    /// </summary>
    private static void Levels(LocalAnalytics a, int from, int to)
    {
        for (int i = from; i < to; i++) a.ProgressionEvent(ProgressionStatus.Start, $"Level_{i}");
    }

    [Fact]
    public void Every_event_arrives_exactly_once_across_a_restart_in_the_middle()
    {
        using var collector = new LoopbackCollector();
        using (var a = Open(collector.Port))
        {
            a.Start();
            Levels(a, 1, 12);
            // While Exporter is null the comparison is false, so this also waits for the exporter
            // to appear.
            Until(() => a.Exporter?.Sent >= 3, "the first batch");
        } // stopped with rows still past the watermark
        int firstRun = collector.Count;
        using (var a = Open(collector.Port))
        {
            // Start is not called in this run. The fifteen events are one from the first run's
            // Start, eleven levels there and three here.
            Levels(a, 12, 15);
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
            Until(() => collector.Count >= 15, "every event");
        }
        var ids = RecordedIds();
        Assert.Equal(15, ids.Count);
        // At least the batch of three awaited above, and fewer than fifteen, so the second run had
        // something left to send.
        Assert.InRange(firstRun, 3, 14);
        lock (collector.Records)
        {
            // Sorted lists are compared instead of sets, so a record sent twice fails just as a
            // missing one does. Arrival order is not checked.
            Assert.True(ids.Order().SequenceEqual(collector.Records.Select(r => r["event.id"]).Order()),
                string.Join(" | ", collector.Requests) + "\n" + Lines());
            Assert.All(collector.Paths, p => Assert.Equal("/v1/logs", p));
            var level3 = Assert.Single(collector.Records, r => r.GetValueOrDefault("event.name") == "Level_3");
            Assert.Equal("1", level3["progression.status"]);
            Assert.Equal("7.0.0", level3["app.version"]);
            Assert.Equal(32, level3["install.id"].Length);
            Assert.Equal(32, level3["session.id"].Length);
            Assert.Equal("Level_3", level3["(body)"]);
        }
    }

    [Fact]
    public void Nothing_is_sent_while_the_variables_are_unset()
    {
        using var collector = new LoopbackCollector();
        // A service name without an endpoint must not switch the export on, yet the events are
        // still recorded: one from Start and four levels.
        using (var a = new LocalAnalytics(_dir, "7.0.0", Env(new() { ["OTEL_SERVICE_NAME"] = "x" }), TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), 3))
        {
            a.Start();
            Levels(a, 1, 5);
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
            Assert.Null(a.Exporter);
            Settle(300);
        }
        Assert.Equal(0, collector.Count);
        Assert.Equal(5, RecordedIds().Count);
    }

    [Fact]
    public void Nothing_is_lost_while_the_collector_is_down()
    {
        // Nothing listens on this port until the collector below opens it, so the first sends
        // fail.
        int port = LoopbackCollector.FreePort();
        using var a = Open(port, batch: 4);
        a.Start();
        Levels(a, 1, 10);
        // Two failures show that the exporter tries again after the first.
        Until(() => a.Exporter?.Failures >= 2, "failed sends");
        Assert.Equal(0, a.Exporter!.Sent);
        lock (_log.Lines) Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("trying again"));
        using var collector = new LoopbackCollector(port);
        Until(() => collector.Count >= 10, "the events once the collector is up");
        Settle(200); // room for a duplicate to show up
        lock (collector.Records)
            Assert.True(RecordedIds().Order().SequenceEqual(collector.Records.Select(r => r["event.id"]).Order()),
                string.Join(" | ", collector.Requests) + "\n" + Lines());
    }

    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("http://c:4318", null, null, "http://c:4318/v1/logs")]
    [InlineData("http://c:4318/", null, "http/protobuf", "http://c:4318/v1/logs")]
    [InlineData("http://c:4318", "http://logs:9/in", null, "http://logs:9/in")]
    [InlineData("http://c:4317", null, "grpc", null)]
    [InlineData("not a url", null, null, null)]
    public void The_standard_variables_decide_where_records_go(string? endpoint, string? logsEndpoint, string? protocol, string? expected)
    {
        var vars = new Dictionary<string, string>();
        if (endpoint is not null) vars["OTEL_EXPORTER_OTLP_ENDPOINT"] = endpoint;
        if (logsEndpoint is not null) vars["OTEL_EXPORTER_OTLP_LOGS_ENDPOINT"] = logsEndpoint;
        if (protocol is not null) vars["OTEL_EXPORTER_OTLP_PROTOCOL"] = protocol;
        var options = OtlpAnalyticsExporter.Options(Env(vars), out var problem);
        Assert.Equal(expected, options?.Endpoint.ToString());
        // No endpoint with no variables set is simply "off" and needs no explanation; an endpoint
        // that was given but can't be used must come with a problem.
        if (expected is null && (endpoint ?? logsEndpoint) is not null) Assert.NotNull(problem);
    }
}

/*
 * Follows events from LocalAnalytics into its SQLite file and out again through AnalyticsReport. A
 * test records inside a using block, whose end must leave the events in the file, and then reads
 * the printed table or the database. The rest covers bad ground: no record, a damaged file,
 * another program's table and a folder that cannot be made. In these cases the recorder must carry
 * on without throwing, and the report must answer in one line.
 */
using Microsoft.Data.Sqlite;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Services;

public class LocalAnalyticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // Releases database files still held by pooled connections, so that the folder can be
        // deleted on Windows too.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Report(out int code)
    {
        var w = new StringWriter();
        // The code is 0 when a table was printed and 1 when there is no record or it cannot be
        // read.
        code = AnalyticsReport.Print(_dir, w);
        return w.ToString();
    }

    private static void Record(LocalAnalytics a, params (ProgressionStatus, string)[] events)
    {
        // Start records the launch, which the report needs for counting tutorial starts. Tests
        // that call ProgressionEvent directly leave the launch out.
        a.Start();
        foreach (var (s, n) in events) a.ProgressionEvent(s, n);
    }

    [Fact]
    public void Events_of_several_sessions_add_up_per_level_in_the_report()
    {
        using (var a = new LocalAnalytics(_dir))
        {
            // Level_Level2 and Level_2 are different names and must not be merged. Level_2
            // therefore has a completion but no start, and its rate prints as 0% instead of
            // dividing by zero.
            Record(a, (ProgressionStatus.Start, "Level_Level2"), (ProgressionStatus.Fail, "Level_2"), (ProgressionStatus.Complete, "Level_2"));
            a.DesignEvent("Tutorial:Completed");
        }
        // A second recorder on the same folder is a new session of the same install, so sessions
        // add up to two while players stay at one.
        using (var a = new LocalAnalytics(_dir))
        {
            Record(a, (ProgressionStatus.Fail, "Level_2"), (ProgressionStatus.Complete, "Level_0"));
        }

        string text = Report(out int code);
        Assert.Equal(0, code);
        var lines = text.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("2 session(s)", lines[0]);
        // Level, starts, completions, failures, skips, completion rate, players, dropped. The tutorial's starts
        // are the install's first session and the later session that finished it without a start.
        Assert.Contains(lines, l => Cells(l) is ["Level_2", "0", "1", "2", "0", "0%", "0", "0", "(0%)"]);
        // One completion in two starts gives 50%.
        Assert.Contains(lines, l => Cells(l) is ["Level_0", "2", "1", "0", "0", "50%", "1", "0", "(0%)"]);
        Assert.Contains(lines, l => Cells(l) is ["Level_Level2", "1", "0", "0", "0", "0%", "1", "0", "(0%)"]);
        Assert.Contains(lines, l => Cells(l) is ["Tutorial:Completed", "1"]);
    }

    /// <summary>
    /// Empty entries are dropped so that column widths do not matter. The drop share in brackets
    /// becomes a cell of its own.
    /// </summary>
    private static string[] Cells(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Names_are_stored_as_given_whatever_they_contain()
    {
        // Pasted into the SQL text, this name would end the string and drop the table. Reading it
        // back unchanged shows that it is handled as data.
        const string name = "Level_x'); DROP TABLE analytics_events; --";
        using (var a = new LocalAnalytics(_dir)) a.ProgressionEvent(ProgressionStatus.Start, name);
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, LocalAnalytics.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT kind, status, name, length(session) FROM analytics_events";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("progression", r.GetString(0));
        // 1 is the stored number of ProgressionStatus.Start.
        Assert.Equal(1, r.GetInt32(1));
        Assert.Equal(name, r.GetString(2));
        Assert.Equal(32, r.GetInt32(3));
    }

    [Fact]
    public void Without_a_record_the_report_says_so_in_one_line()
    {
        string text = Report(out int code);
        Assert.Equal(1, code);
        // The folder does not exist either, and that too must give a plain message instead of a
        // stack trace.
        Assert.Single(text.TrimEnd().Split('\n'));
        Assert.Contains("No analytics recorded yet", text);
    }

    [Fact]
    public void A_damaged_file_is_reported_in_one_line_then_set_aside_and_a_new_record_started()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, LocalAnalytics.FileName);
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);

        // The report must leave the file as it is: the bytes are compared further down, after the
        // recorder has moved it.
        string text = Report(out int code);
        Assert.Equal(1, code);
        Assert.Single(text.TrimEnd().Split('\n'));
        Assert.Contains("cannot be read", text);

        using (var a = new LocalAnalytics(_dir))
        {
            a.ProgressionEvent(ProgressionStatus.Complete, "Level_1");
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
            Assert.True(a.IsRecording);
        }
        // SQLite's -wal and -shm side files may be moved along with the database, so they are left
        // out before Single asks for exactly one match.
        var aside = Directory.GetFiles(_dir, LocalAnalytics.FileName + ".unreadable-*").Single(p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(aside));
        Assert.Contains(Report(out _).Split('\n'), l => Cells(l.Trim()) is ["Level_1", "0", "1", "0", "0", "0%", "0", "0", "(0%)"]);
    }

    [Fact]
    public void A_foreign_database_is_kept_and_a_new_record_started()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, LocalAnalytics.FileName);
        using (var db = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // This is a valid database with the right table name but other columns, so opening it
            // succeeds and the mismatch shows in the layout alone.
            cmd.CommandText = "CREATE TABLE analytics_events (other TEXT); INSERT INTO analytics_events VALUES ('keep me')";
            cmd.ExecuteNonQuery();
        }
        using (var a = new LocalAnalytics(_dir)) a.ProgressionEvent(ProgressionStatus.Fail, "Level_3");
        Assert.Single(Directory.GetFiles(_dir, LocalAnalytics.FileName + ".unreadable-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        Assert.Contains(Report(out _).Split('\n'), l => Cells(l.Trim()) is ["Level_3", "0", "0", "1", "0", "0%", "0", "0", "(0%)"]);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_drops_events_with_one_log_line()
    {
        Directory.CreateDirectory(_dir);
        // A plain file in place of the parent folder makes creating the data folder fail on every
        // platform, whatever the user's rights.
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        using (var a = new LocalAnalytics(Path.Combine(blocker, "data")))
        {
            a.Start();
            a.DesignEvent("Tutorial:Completed");
            // True means that the wait ended in time, not that the events were stored: here they
            // are dropped.
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
            Assert.False(a.IsRecording);
        }
        // Other tests log while this one reads: read a copy taken under the capture's lock.
        List<(LogLevel Level, string Text)> lines;
        lock (_log.Lines) lines = [.. _log.Lines];
        // Two events were lost, yet the failure is logged once and not per event.
        Assert.Single(lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Analytics:"));
    }
}

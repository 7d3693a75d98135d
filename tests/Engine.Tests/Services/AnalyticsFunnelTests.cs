/*
 * Covers the analytics record from two sides. The funnel tests pass hand-made events straight to
 * AnalyticsFunnel.Compute and check the counts per level, with no file involved. The schema tests
 * work on a real SQLite file in a temporary folder: LocalAnalytics must upgrade a table in the
 * first layout without losing rows, and InstallId must keep one id per folder. The file is read
 * back through a separate connection after the recorder has been disposed.
 */
using Microsoft.Data.Sqlite;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Services;

public class AnalyticsFunnelTests
{
    private static RecordedEvent Launch(string session, string install) => new(session, install, AnalyticsFunnel.StartKind, 0, "");
    /// <summary>
    /// The status travels as the enum's integer value, the same form the status column holds.
    /// </summary>
    private static RecordedEvent P(string session, string install, ProgressionStatus s, string level) => new(session, install, AnalyticsFunnel.ProgressionKind, (int)s, level);
    private static RecordedEvent D(string session, string install, string name) => new(session, install, AnalyticsFunnel.DesignKind, 0, name);

    [Fact]
    public void The_funnel_counts_the_unannounced_tutorial_and_finds_where_each_player_stopped()
    {
        const ProgressionStatus Start = ProgressionStatus.Start, Done = ProgressionStatus.Complete, Fail = ProgressionStatus.Fail;
        var events = new[]
        {
            // a: finishes the tutorial, fails level 1 once, finishes it, starts level 2 and never comes back
            Launch("a1", "a"), D("a1", "a", "Tutorial:Completed"), P("a1", "a", Done, "Level_0"),
            P("a1", "a", Start, "Level_1"), P("a1", "a", Fail, "Level_1"), P("a1", "a", Start, "Level_1"), P("a1", "a", Done, "Level_1"),
            P("a1", "a", Start, "Level_2"),
            // b: quits during the first tutorial: the launch is all the record holds
            Launch("b1", "b"),
            // c: skips the tutorial, then in a second session starts and fails level 1 and stops there
            Launch("c1", "c"), D("c1", "c", "Tutorial:Skipped"),
            Launch("c2", "c"), P("c2", "c", Start, "Level_26"), P("c2", "c", Fail, "Level_1"),
        };
        // The map renames a level before counting: c's start of Level_26 is counted under Level_1,
        // where c's failure already is, so no Level_26 row appears.
        var funnel = AnalyticsFunnel.Compute(events, new Dictionary<string, string> { ["Level_26"] = "Level_1" });

        Assert.Equal(["Level_0", "Level_1", "Level_2"], funnel.Select(l => l.Name));
        // No event announces a tutorial start, so starts come from the first launches a1, b1 and
        // c1; c's second launch adds none. One completion (a) and one skip (c) leave b as the
        // player who dropped.
        Assert.Equal(new FunnelLevel("Level_0", Starts: 3, Completions: 1, Failures: 0, Skips: 1, Players: 3, Dropped: 1), funnel[0]);
        // Starts are two from a and one from c under the old name. Failures are one from each. Of
        // the two players a went on to Level_2, so just c counts as dropped.
        Assert.Equal(new FunnelLevel("Level_1", Starts: 3, Completions: 1, Failures: 2, Skips: 0, Players: 2, Dropped: 1), funnel[1]);
        Assert.Equal(new FunnelLevel("Level_2", Starts: 1, Completions: 0, Failures: 0, Skips: 0, Players: 1, Dropped: 1), funnel[2]);
        // The rate is completions over starts, 1 of 3; c's skip does not count as a completion.
        Assert.Equal(1 / 3.0, funnel[0].CompletionRate, 6);
        // The drop rate divides by players, not starts: 1 of 2.
        Assert.Equal(0.5, funnel[1].DropRate, 6);
    }

    [Fact]
    public void Levels_come_in_play_order_not_text_order()
    {
        var events = new[] { "Level_10", "Level_2", "Level_x", "Level_1" }.Select(n => P("s", "i", ProgressionStatus.Start, n));
        // Numbers are compared as numbers, since text order would put Level_10 before Level_2. A
        // name without a number goes last, and Level_0 is listed although no event names it.
        Assert.Equal(["Level_0", "Level_1", "Level_2", "Level_10", "Level_x"], AnalyticsFunnel.Compute(events).Select(l => l.Name));
    }
}

public sealed class AnalyticsSchemaTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // Pooled connections can keep the database file open after they are disposed, and on
        // Windows an open file blocks the delete that follows.
        SqliteConnection.ClearAllPools();
        // DirectoryNotFoundException is an IOException too, so a test that made no folder also
        // ends quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private SqliteConnection Db()
    {
        // Without pooling, disposing the connection closes the file at once, so the recorder can
        // open and alter it next. SQLite creates a missing file but not a missing folder, so _dir
        // must exist first.
        var db = new SqliteConnection($"Data Source={Path.Combine(_dir, LocalAnalytics.FileName)};Pooling=False");
        db.Open();
        return db;
    }

    [Fact]
    public void An_old_record_keeps_its_rows_and_every_row_gets_an_id_the_install_and_a_version()
    {
        Directory.CreateDirectory(_dir);
        using (var db = Db())
        using (var cmd = db.CreateCommand())
        {
            // The first layout, as earlier builds wrote it.
            cmd.CommandText = "CREATE TABLE analytics_events (time TEXT NOT NULL, session TEXT NOT NULL, kind TEXT NOT NULL, status INTEGER NOT NULL, name TEXT NOT NULL);" +
                "INSERT INTO analytics_events VALUES ('2026-01-01T00:00:00Z', 'old', 'start', 0, '');" +
                "INSERT INTO analytics_events VALUES ('2026-01-01T00:00:01Z', 'old', 'progression', 2, 'Level_0');";
            cmd.ExecuteNonQuery();
        }
        string install;
        using (var a = new LocalAnalytics(_dir, appVersion: "2.0.0"))
        {
            // The id is taken while the recorder is open and compared with the stored rows later.
            install = a.InstallId;
            a.ProgressionEvent(ProgressionStatus.Start, "Level_1");
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
            Assert.True(a.IsRecording);
        }
        using var check = Db();
        using var q = check.CreateCommand();
        // Row order is insertion order here: the two old rows first, then the event just recorded.
        q.CommandText = "SELECT session, name, event_id, install_id, app_version FROM analytics_events ORDER BY rowid";
        var rows = new List<(string Session, string Name, string Id, string Install, string Version)>();
        using (var r = q.ExecuteReader())
            while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        Assert.Equal(["", "Level_0", "Level_1"], rows.Select(r => r.Name));
        Assert.Equal("old", rows[0].Session);
        Assert.Equal(3, rows.Select(r => r.Id).Distinct().Count());
        Assert.All(rows, r => Assert.Equal(32, r.Id.Length));
        Assert.All(rows, r => Assert.Equal(install, r.Install));
        // The old rows carry no version to copy, so the upgrade marks them unknown; the new row
        // has the version given to the constructor.
        Assert.Equal(["unknown", "unknown", "2.0.0"], rows.Select(r => r.Version));
        q.CommandText = "PRAGMA user_version";
        // SQLite starts user_version at 0, so a 2 has been written by the recorder. Integers come
        // back as long, hence 2L.
        Assert.Equal(2L, q.ExecuteScalar());
    }

    [Fact]
    public void The_install_id_is_made_once_and_kept_and_a_garbled_one_is_replaced()
    {
        // The folder does not exist yet, so Get has to cope with that before it can keep an id.
        string first = InstallId.Get(_dir);
        Assert.Equal(first, InstallId.Get(_dir));
        using (var a = new LocalAnalytics(_dir)) Assert.Equal(first, a.InstallId);
        File.WriteAllText(Path.Combine(_dir, InstallId.FileName), "not an id");
        string second = InstallId.Get(_dir);
        Assert.NotEqual(first, second);
        Assert.Equal(32, second.Length);
        Assert.Equal(second, InstallId.Get(_dir));
        // The lock keeps another thread from adding a line during the search, which would make the
        // enumeration throw.
        lock (_log.Lines) Assert.Contains(_log.Lines, l => l.Text.Contains("holds no install id"));
    }
}

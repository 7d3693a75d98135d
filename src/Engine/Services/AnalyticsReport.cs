/*
 * Turns the SQLite record of analytics events into a funnel, either as printed text with an exit
 * code (Print) or as data (Funnel). Both open the file read-only, load the rows through ReadEvents
 * and hand them to AnalyticsFunnel.Compute, which depends on their order. Print also runs two
 * summary queries on the same connection. A missing file and a damaged one end in a message, not
 * an exception.
 */
using Microsoft.Data.Sqlite;

namespace Shadowline.Engine;

/// <summary>The command-line summary of the local analytics record.</summary>
public static class AnalyticsReport
{
    /// <summary>Prints the funnel per level (<see cref="AnalyticsFunnel"/>), then the design events.
    /// Returns 0, or 1 with a one-line message when there is no readable record.</summary>
    public static int Print(string dataDir, TextWriter output, IReadOnlyDictionary<string, string>? aliases = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        // A null folder becomes "", which makes the path relative to the current directory.
        string path = Path.Combine(dataDir ?? "", LocalAnalytics.FileName);
        if (!File.Exists(path))
        {
            output.WriteLine($"No analytics recorded yet: {path} does not exist.");
            return 1;
        }
        try
        {
            // Read-only mode never creates the file, and without pooling the file handle is
            // released on dispose instead of lingering in a pool.
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            db.Open();
            // All reading is done before the first line is written, so a read that fails halfway
            // prints just the error line and no partial report.
            var levels = AnalyticsFunnel.Compute(ReadEvents(db), aliases);
            // Grouped by the raw name: aliases apply to the funnel only.
            var design = Query(db,
                $"SELECT name, COUNT(*) FROM {LocalAnalytics.Table} WHERE kind = '{LocalAnalytics.KindDesign}' GROUP BY name ORDER BY name");
            long sessions;
            using (var count = db.CreateCommand())
            {
                count.CommandText = $"SELECT COUNT(DISTINCT session) FROM {LocalAnalytics.Table}";
                sessions = count.ExecuteScalar() is long n ? n : 0;
            }

            output.WriteLine($"Analytics in {path}: {sessions} session(s).");
            // Empty only when the record has no rows, because the first event of an install
            // already counts a tutorial start.
            if (levels.Count == 0) output.WriteLine("No level events recorded.");
            else
            {
                // At least 5, the length of the heading "Level"; Max would throw on an empty list,
                // hence the branch above.
                int width = Math.Max(5, levels.Max(r => r.Name.Length));
                output.WriteLine($"{"Level".PadRight(width)}  {"Starts",6}  {"Completions",11}  {"Failures",8}  {"Skips",5}  {"Completed",9}  {"Players",7}  {"Dropped",7}");
                foreach (var r in levels)
                    output.WriteLine($"{r.Name.PadRight(width)}  {r.Starts,6}  {r.Completions,11}  {r.Failures,8}  {r.Skips,5}  {Percent(r.CompletionRate),9}  {r.Players,7}  {r.Dropped,7} ({Percent(r.DropRate)})");
                output.WriteLine($"({AnalyticsFunnel.Tutorial} is the tutorial: its start is counted from each install's first session, which plays it without a start event.)");
            }
            if (design.Count > 0)
            {
                output.WriteLine("Design events:");
                foreach (var r in design) output.WriteLine($"  {r.Name}  {r.A}");
            }
            return 0;
        }
        catch (Exception e) when (e is SqliteException or OverflowException or FormatException or InvalidCastException)
        {
            // The message's own full stop is trimmed so that the sentence ends with one.
            output.WriteLine($"The analytics file {path} cannot be read: {e.Message.TrimEnd('.', ' ')}.");
            return 1;
        }
    }

    /// <summary>
    /// Rounds to whole percent in the invariant culture: 2 completions of 3 starts give "67%".
    /// </summary>
    private static string Percent(double share) => (share * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>Every event, oldest first; a record from before install ids (not yet migrated) counts each session as its own install.</summary>
    internal static List<RecordedEvent> ReadEvents(SqliteConnection db)
    {
        bool hasInstall = false;
        using (var info = db.CreateCommand())
        {
            info.CommandText = $"PRAGMA table_info({LocalAnalytics.Table})";
            using var r = info.ExecuteReader();
            while (r.Read()) hasInstall |= string.Equals(r.GetString(1), "install_id", StringComparison.OrdinalIgnoreCase);
        }
        var list = new List<RecordedEvent>();
        using var cmd = db.CreateCommand();
        // Compute takes the first session it meets as the install's first launch, so the rowid
        // order matters. COALESCE covers single rows without an install id in a table that has the
        // column.
        cmd.CommandText = $"SELECT session, {(hasInstall ? "COALESCE(install_id, session)" : "session")}, kind, status, name FROM {LocalAnalytics.Table} ORDER BY rowid";
        using var rows = cmd.ExecuteReader();
        while (rows.Read())
            list.Add(new RecordedEvent(rows.GetString(0), rows.GetString(1), rows.GetString(2), rows.GetInt32(3), rows.GetString(4)));
        return list;
    }

    /// <summary>Opens the record read-only and computes the funnel; null with <paramref name="problem"/> when it cannot.</summary>
    public static List<FunnelLevel>? Funnel(string dataDir, out string problem, IReadOnlyDictionary<string, string>? aliases = null)
    {
        string path = Path.Combine(dataDir ?? "", LocalAnalytics.FileName);
        problem = "";
        if (!File.Exists(path)) { problem = $"No analytics recorded yet: {path} does not exist."; return null; }
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            db.Open();
            return AnalyticsFunnel.Compute(ReadEvents(db), aliases);
        }
        // A value of the wrong kind or size in a damaged record says so like any other damage.
        catch (Exception e) when (e is SqliteException or OverflowException or FormatException or InvalidCastException)
        {
            // Same wording as in Print; keep the two in step.
            problem = $"The analytics file {path} cannot be read: {e.Message.TrimEnd('.', ' ')}.";
            return null;
        }
    }

    private readonly record struct Line(string Name, long A, long B, long C);

    /// <summary>
    /// Expects a name in the first column and up to three integers after it. Absent or NULL columns
    /// become "" or 0, so a two-column query fills Name and A and leaves B and C at 0.
    /// </summary>
    private static List<Line> Query(SqliteConnection db, string sql)
    {
        var list = new List<Line>();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            list.Add(new Line(
                r.IsDBNull(0) ? "" : r.GetString(0),
                r.FieldCount > 1 && !r.IsDBNull(1) ? r.GetInt64(1) : 0,
                r.FieldCount > 2 && !r.IsDBNull(2) ? r.GetInt64(2) : 0,
                r.FieldCount > 3 && !r.IsDBNull(3) ? r.GetInt64(3) : 0));
        }
        return list;
    }
}

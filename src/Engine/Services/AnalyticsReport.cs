using Microsoft.Data.Sqlite;

namespace Shadowline.Engine;

/// <summary>The command-line summary of the local analytics record.</summary>
public static class AnalyticsReport
{
    /// <summary>Prints starts, completions and failures per level name, then the design events.
    /// Returns 0, or 1 with a one-line message when there is no readable record.</summary>
    public static int Print(string dataDir, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string path = Path.Combine(dataDir ?? "", LocalAnalytics.FileName);
        if (!File.Exists(path))
        {
            output.WriteLine($"No analytics recorded yet: {path} does not exist.");
            return 1;
        }
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            db.Open();
            var levels = Query(db,
                $"SELECT name, SUM(status = 1), SUM(status = 2), SUM(status = 3) FROM {LocalAnalytics.Table} " +
                $"WHERE kind = '{LocalAnalytics.KindProgression}' GROUP BY name ORDER BY name");
            var design = Query(db,
                $"SELECT name, COUNT(*) FROM {LocalAnalytics.Table} WHERE kind = '{LocalAnalytics.KindDesign}' GROUP BY name ORDER BY name");
            long sessions;
            using (var count = db.CreateCommand())
            {
                count.CommandText = $"SELECT COUNT(DISTINCT session) FROM {LocalAnalytics.Table}";
                sessions = count.ExecuteScalar() is long n ? n : 0;
            }

            output.WriteLine($"Analytics in {path}: {sessions} session(s).");
            if (levels.Count == 0) output.WriteLine("No level events recorded.");
            else
            {
                int width = Math.Max(5, levels.Max(r => r.Name.Length));
                output.WriteLine($"{"Level".PadRight(width)}  {"Starts",8}  {"Completions",11}  {"Failures",8}");
                foreach (var r in levels)
                    output.WriteLine($"{r.Name.PadRight(width)}  {r.A,8}  {r.B,11}  {r.C,8}");
            }
            if (design.Count > 0)
            {
                output.WriteLine("Design events:");
                foreach (var r in design) output.WriteLine($"  {r.Name}  {r.A}");
            }
            return 0;
        }
        catch (SqliteException e)
        {
            output.WriteLine($"The analytics file {path} cannot be read: {e.Message.TrimEnd('.', ' ')}.");
            return 1;
        }
    }

    private readonly record struct Line(string Name, long A, long B, long C);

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

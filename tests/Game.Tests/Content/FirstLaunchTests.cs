/*
 * Plays a first launch from an empty save folder to the exit of level 26, then checks what reached
 * the disk. The test closes the run, the analytics and the preferences, in that order, before it
 * opens the save again, so the final checks see stored values and not live ones. Events then reads
 * the analytics rows straight from their database to check their order.
 */
using Microsoft.Data.Sqlite;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Content;

/// <summary>The first launch on the real content, with the real save file and the real analytics record.</summary>
public class FirstLaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-first-" + Guid.NewGuid().ToString("N"));

    public FirstLaunchTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled connections can hold the database file open after they are disposed, and on
        // Windows that would make the delete below fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void An_empty_store_plays_level_26_and_holding_walks_to_the_exit_which_stores_level_1_and_5000_coins()
    {
        using (var prefs = new SqlitePreferences(_dir))
        using (var analytics = new LocalAnalytics(_dir))
        using (var run = new ContentRun(prefs, analytics))
        {
            Assert.Equal(26, run.World.Scenes.activeSceneIndex);
            var hero = run.Hero;
            run.Hold(true);
            Assert.True(run.RunUntil(() => hero.canvas!.activeInHierarchy, 40f), $"the hero stopped at {hero.distanceTravelled:0.0}");
            Assert.False(hero.IsDead);
            Assert.Equal("5000", hero.scoreUI!.text);
            // Flush has five seconds to succeed, because Events later reads these rows from the
            // file.
            Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));
        }

        using (var reopened = new SqlitePreferences(_dir))
        {
            Assert.Equal(1, reopened.GetInt(Loader.KeyActiveScene));
            Assert.Equal(5000, reopened.GetInt(Loader.KeyScore));
        }
        var events = Events();
        int tutorial = events.IndexOf(("design", 0, "Tutorial:Completed"));
        int level0 = events.IndexOf(("progression", (int)ProgressionStatus.Complete, "Level_0"));
        // IndexOf gives -1 for a missing event, so this checks that both exist as well as their
        // order.
        Assert.True(tutorial >= 0 && level0 > tutorial, string.Join(", ", events));
    }

    private List<(string, int, string)> Events()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dir, LocalAnalytics.FileName)};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // Ordering by rowid gives the list the order that the index comparison relies on.
        cmd.CommandText = "SELECT kind, status, name FROM analytics_events ORDER BY rowid";
        using var r = cmd.ExecuteReader();
        var list = new List<(string, int, string)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt32(1), r.GetString(2)));
        return list;
    }
}

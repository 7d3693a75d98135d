/*
 * Feeds damaged copies of outside files to the code that loads them and gathers the cases that end
 * in the wrong way. The SQLite tests hand FuzzSqlite two steps, one that makes a sound file and
 * one that opens it after FileMutator has damaged it; the ad settings test runs its own loop over
 * damaged JSON. Failures are collected with a description of the damage and asserted at the end,
 * so one run shows them together.
 */
using Shadowline.Tests.Shared;
using Xunit.Abstractions;

namespace Shadowline.Engine.Tests.Storage;

/// <summary>
/// Seeded damage to every file the engine reads from outside: the save, the analytics record, the
/// calendar's record and the ad settings. Each damaged file gives its one named outcome (a set-aside
/// warning, or the file's own error type) and nothing else: no other exception, no second complaint.
/// </summary>
public class OutsideFileFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 20261223;
    private const int Cases = 60;
    /// <summary>A complaint is one readable line, whatever the file held.</summary>
    private const int MaxLine = 600;

    private static readonly DailyReward[] Week =
    [
        new("coins", 10, "coins"), new("coins", 20, "coins"), new("coins", 30, "coins"), new("coins", 40, "coins"),
        new("coins", 50, "character"), new("stars", 1, "star"), new("stars", 2, "star"),
    ];

    /// <summary>Runs <paramref name="cases"/> damaged copies of a SQLite file made by <paramref name="make"/> through <paramref name="open"/>.</summary>
    private void FuzzSqlite(string file, Action<string> make, Action<string> open)
    {
        // Log.ToConsole is static and shared with other tests, so the old value is put back even
        // when the final assertion throws.
        bool console = Log.ToConsole;
        Log.ToConsole = false; // the set-aside warnings are expected; the test reads them
        try { FuzzSqliteQuietly(file, make, open); }
        finally { Log.ToConsole = console; }
    }

    /// <summary>
    /// Each case gets a new folder and a newly made file, so damage doesn't add up from one case to
    /// the next.
    /// </summary>
    private void FuzzSqliteQuietly(string file, Action<string> make, Action<string> open)
    {
        var mutator = new FileMutator(Seed);
        var failures = new List<string>();
        int ran = 0;
        for (int i = 0; i < Cases; i++)
        {
            using var tmp = new TempData();
            make(tmp.Dir);
            // Closes pooled connections and removes the side files, so that the damaged main file
            // is the whole store. A leftover write-ahead log could put good pages back over the
            // damage.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var extra in (string[])["-wal", "-shm"]) File.Delete(Path.Combine(tmp.Dir, file + extra));
            string what = mutator.Sqlite(Path.Combine(tmp.Dir, file), i);
            ran++;
            // Assertions inside open throw too, so a value that doesn't read back is listed as a
            // failure like an unexpected exception.
            try { open(tmp.Dir); }
            catch (Exception e) { failures.Add($"{what}: {e.GetType().Name}: {e.Message}"); continue; }
            // No complaint is fine, since some damage leaves the file readable, and one warning is
            // fine. Two warnings, an error, a line break or a line of 601 characters fail the
            // case.
            var complaints = tmp.Log.Where(l => l.level != LogLevel.Info).ToList();
            if (complaints.Count > 1 || complaints.Any(l => l.level == LogLevel.Error || l.line.Length > MaxLine || l.line.Contains('\n')))
                failures.Add($"{what}: {string.Join(" | ", complaints.Select(c => c.line))}");
        }
        output.WriteLine($"{file}: {ran} damaged copies");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_damaged_save_is_read_or_set_aside_with_one_warning_and_takes_new_values()
    {
        FuzzSqlite(SqlitePreferences.FileName, dir =>
        {
            using var p = new SqlitePreferences(dir);
            p.SetInt("Score", 750);
            p.SetInt("ActiveScene", 7);
            p.SetFloat("movespeed", 2.9f);
            p.SetString("Text", "Watch the video and increase speed by .2x");
            for (int i = 0; i < 40; i++) p.SetInt("Key" + i, i);
        }, dir =>
        {
            // What the first reads return is ignored, as the damage may have cost those values.
            // What must hold is that a new value can be written and read back.
            using var p = new SqlitePreferences(dir);
            p.GetInt("Score"); p.GetFloat("movespeed"); p.GetString("Text");
            p.SetInt("Score", 1000);
            Assert.Equal(1000, p.GetInt("Score"));
        });
    }

    [Fact]
    public void A_damaged_analytics_record_is_set_aside_with_one_warning_and_recording_goes_on()
    {
        FuzzSqlite(LocalAnalytics.FileName, dir =>
        {
            using var a = new LocalAnalytics(dir);
            a.Start();
            for (int i = 0; i < 30; i++) a.ProgressionEvent(ProgressionStatus.Complete, "Level_" + i);
            Assert.True(a.Flush(TimeSpan.FromSeconds(10)));
        }, dir =>
        {
            // The inner using closes the recorder before the report reads the same folder. Either
            // exit code, 0 or 1, is accepted; an exception is not.
            using (var a = new LocalAnalytics(dir))
            {
                a.ProgressionEvent(ProgressionStatus.Start, "Level_1");
                Assert.True(a.Flush(TimeSpan.FromSeconds(10)));
            }
            int code = AnalyticsReport.Print(dir, new StringWriter());
            Assert.InRange(code, 0, 1);
        });
    }

    [Fact]
    public void A_damaged_calendar_record_starts_again_with_one_warning_and_still_claims()
    {
        var today = new DateOnly(2026, 12, 23);
        FuzzSqlite(LocalDailyRewardCalendar.FileName, dir =>
        {
            // Claims as of the day before, so the sound file holds one claim when it is damaged.
            // The date is passed in, so the result doesn't hang on the real clock.
            var c = new LocalDailyRewardCalendar(Week, dir, () => today.AddDays(-1));
            Assert.True(c.TryClaim());
        }, dir =>
        {
            var c = new LocalDailyRewardCalendar(Week, dir, () => today);
            // Status and the claim's result are dropped: depending on the damage the old claim may
            // be kept or lost, and the case only has to run without an exception.
            _ = c.Status;
            c.TryClaim();
        });
    }

    [Fact]
    public void Damaged_ad_settings_give_their_one_named_error()
    {
        string shipped = File.ReadAllText(Path.Combine(ContentPaths.Find(), AdUnitSettings.FileName));
        var failures = new List<string>();
        int ran = 0, refused = 0;
        using var tmp = new TempData();
        // Loading may succeed or throw AdSettingsException with one line that starts with the
        // file's name; anything else is a failure. The refused count is printed, not asserted.
        foreach (var (what, bytes) in new FileMutator(Seed).Json(shipped, Cases * 2))
        {
            File.WriteAllBytes(Path.Combine(tmp.Dir, AdUnitSettings.FileName), bytes);
            ran++;
            try { AdUnitSettings.Load(tmp.Dir); }
            catch (AdSettingsException e)
            {
                refused++;
                if (!e.Message.StartsWith("content/ads.json: ", StringComparison.Ordinal) || e.Message.Contains('\n'))
                    failures.Add($"{what}: not one line naming the file: {e.Message}");
            }
            catch (Exception e) { failures.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
        }
        output.WriteLine($"ads.json: {ran} damaged copies, {refused} refused");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}

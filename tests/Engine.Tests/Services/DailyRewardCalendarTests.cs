/*
 * Checks the daily reward calendar: which day can be claimed, how a streak goes on or starts
 * again, and how it is kept in a SQLite file. The tests set the date through Clock, whose
 * calendars ask for it by a callback, so no test depends on the real date. A calendar opened with
 * a folder reads its record back from there, and a record it cannot use is moved aside with a
 * warning.
 */
using Microsoft.Data.Sqlite;
using Shadowline.Engine;
using Shadowline.Engine.Tests.Storage;

namespace Shadowline.Engine.Tests.Services;

public class DailyRewardCalendarTests
{
    /// <summary>
    /// Day n is the entry at index n - 1, and the length of the array sets the highest day, here 7.
    /// </summary>
    private static readonly DailyReward[] Week =
    [
        new("coins", 10, "coins"), new("coins", 20, "coins"), new("coins", 30, "coins"), new("coins", 40, "coins"),
        new("coins", 50, "character"), new("stars", 1, "star"), new("stars", 2, "star"),
    ];

    private static readonly DateOnly Start = new(2026, 12, 10);

    /// <summary>A calendar whose clock the test turns.</summary>
    private sealed class Clock
    {
        public DateOnly Today = Start;
        /// <summary>
        /// The callback reads the field on each call, so changing Today also moves calendars that
        /// are already open.
        /// </summary>
        public LocalDailyRewardCalendar Open(string? dir = null) => new(Week, dir, () => Today);
    }

    // Offsets from the start date: the days claimed in turn, then the day the calendar is asked on.
    [Theory]
    [InlineData(new int[0], 0, 0, 1, 1)]
    [InlineData(new[] { 0 }, 0, 1, null, 2)]          // the same day twice
    [InlineData(new[] { 0 }, 1, 1, 2, 2)]             // the next day
    [InlineData(new[] { 0, 1, 2 }, 3, 3, 4, 4)]
    [InlineData(new[] { 0 }, 2, 0, 1, 1)]             // a missed day starts again
    [InlineData(new[] { 0, 1 }, 0, 2, null, 3)]       // clock set back into the streak
    [InlineData(new[] { 0, 1 }, -5, 2, null, 3)]      // clock set back before it began
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 6, 7, null, 1)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 7, 0, 1, 1)] // after the seventh day the week begins anew
    public void Status_follows_the_day_rules(int[] claims, int askedOn, int claimed, int? due, int next)
    {
        var clock = new Clock();
        var calendar = clock.Open();
        foreach (var c in claims)
        {
            clock.Today = Start.AddDays(c);
            // A refused claim must stop the test here, or the status below would describe a
            // shorter streak than the row lists.
            Assert.True(calendar.TryClaim(), $"claim on +{c}");
        }
        clock.Today = Start.AddDays(askedOn);
        // With claims on 0 and 1, asking on -5 gives (2, null, 3): an earlier date neither breaks
        // the streak nor makes a day due. With a claim on 0, asking on 2 gives (0, 1, 1), as day 1
        // was missed.
        Assert.Equal(new DailyRewardStatus(claimed, due, next), calendar.Status);
    }

    [Fact]
    public void One_claim_per_day_raises_the_day_once_and_turning_the_clock_back_and_forth_claims_nothing_twice()
    {
        var clock = new Clock();
        var calendar = clock.Open();
        var days = new List<int>();
        calendar.onClaim += days.Add;

        Assert.True(calendar.TryClaim());
        Assert.False(calendar.TryClaim());
        clock.Today = Start.AddDays(-1);
        Assert.False(calendar.TryClaim());
        // The refused try a day earlier must not have replaced the date of the last claim, or this
        // return to the start date would be granted again.
        clock.Today = Start;
        Assert.False(calendar.TryClaim());
        clock.Today = Start.AddDays(1);
        Assert.True(calendar.TryClaim());
        Assert.False(calendar.TryClaim());

        // Six tries, two granted: the event is raised for granted claims alone and carries the day
        // number.
        Assert.Equal([1, 2], days);
    }

    [Fact]
    public void Claims_are_kept_in_the_data_folder_across_a_reopen()
    {
        using var tmp = new TempData();
        var clock = new Clock();
        Assert.True(clock.Open(tmp.Dir).TryClaim());
        clock.Today = Start.AddDays(1);
        // This is a new calendar on the same folder, so its claim continues a streak it could
        // learn of just from the file.
        Assert.True(clock.Open(tmp.Dir).TryClaim());

        var reopened = clock.Open(tmp.Dir);
        Assert.Equal(new DailyRewardStatus(2, null, 3), reopened.Status);
        Assert.False(reopened.TryClaim());
        Assert.Empty(tmp.Log);
    }

    /// <summary>
    /// Pairs a label with an action that spoils the file at the given path. The bad day numbers
    /// come with 2026-12-09, the day before the start date, so the date itself is plausible and the
    /// day value has to be what gets the record rejected.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not a calendar, it is a shopping list") },
        { "a day outside the calendar", path => Exec(path, "INSERT INTO daily_reward VALUES (1, 9, '2026-12-09')") },
        { "a date that is no date", path => Exec(path, "INSERT INTO daily_reward VALUES (1, 2, 'yesterday')") },
        { "a day stored as text", path => Exec(path, "INSERT INTO daily_reward VALUES (1, 'two', '2026-12-09')") },
        { "a foreign table", path => Exec(path, "DROP TABLE daily_reward; CREATE TABLE daily_reward (name TEXT)") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_set_aside_with_one_warning_and_the_calendar_starts_at_day_1(string what, Action<string> damage)
    {
        using var tmp = new TempData();
        var path = Path.Combine(tmp.Dir, LocalDailyRewardCalendar.FileName);
        var clock = new Clock();
        // The SQL cases need an existing table to insert into or drop, while the plain text case
        // writes the whole file itself.
        if (what != "not a database") clock.Open(tmp.Dir); // creates the table
        damage(path);

        var calendar = clock.Open(tmp.Dir);

        Assert.Equal(new DailyRewardStatus(0, 1, 1), calendar.Status);
        var warning = Assert.Single(tmp.Log);
        Assert.Equal(LogLevel.Warning, warning.level);
        // The damaged file is renamed, not deleted, so its contents can still be looked at.
        Assert.Single(Directory.GetFiles(tmp.Dir, LocalDailyRewardCalendar.FileName + ".damaged-*"));
        Assert.True(calendar.TryClaim(), what);
        // Reopening shows that the fresh record is really written: day 1 is claimed and nothing
        // more is due on the same date.
        Assert.Equal(new DailyRewardStatus(1, null, 2), clock.Open(tmp.Dir).Status);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void A_day_outside_the_calendar_has_no_record(int day)
    {
        // Days count from 1, so 0 and 8 are the nearest values outside the range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new Clock().Open().GetReward(day));
        Assert.Contains("days 1 to 7", e.Message);
    }

    private static void Exec(string path, string sql)
    {
        // Pooling is off so that the file is closed on return; on Windows the calendar could not
        // rename an open one.
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Shadowline.Engine;

/// <summary>
/// The desktop's daily-reward calendar. One claim per local calendar day; the day after a claim
/// continues the streak, a missed day starts it again at day 1, and after the last day it begins
/// anew. The last claim (its day and date) is kept in daily-reward.db in the data folder. A clock
/// set back before the last claim offers nothing until the date passes it again, so turning the
/// clock never claims twice. A damaged file or record is set aside (renamed) and the calendar starts fresh.
/// </summary>
public sealed class LocalDailyRewardCalendar : IDailyRewardCalendar
{
    public const string FileName = "daily-reward.db";
    internal const string Table = "daily_reward";
    private const string DateFormat = "yyyy-MM-dd";

    private readonly DailyReward[] _rewards;
    private readonly Func<DateOnly> _today;
    private readonly string? _path;
    private int _lastDay;          // 0: nothing claimed yet
    private DateOnly _lastDate;
    private bool _launchOpeningTaken;

    public event Action<int>? onClaim;

    public bool OpensOnLaunch { get; }

    /// <summary>The file the claims are kept in; null for a calendar kept in memory only.</summary>
    public string? FilePath => _path;

    /// <param name="rewards">the records of the days, day 1 first</param>
    /// <param name="dataDir">the data folder; null keeps the calendar in memory (tools and tests)</param>
    /// <param name="today">the local calendar date; the system clock when null</param>
    /// <param name="opensOnLaunch">whether the panel opens by itself when a claim is due</param>
    public LocalDailyRewardCalendar(IReadOnlyList<DailyReward> rewards, string? dataDir = null, Func<DateOnly>? today = null, bool opensOnLaunch = false)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (rewards.Count == 0) throw new ArgumentException("A calendar needs at least one day.", nameof(rewards));
        _rewards = rewards.ToArray();
#pragma warning disable RS0030 // the calendar's day is the player's local date, not a frame time; hosts can pass their own
        _today = today ?? (static () => DateOnly.FromDateTime(DateTime.Now));
#pragma warning restore RS0030
        OpensOnLaunch = opensOnLaunch;
        if (dataDir is not null)
        {
            _path = Path.Combine(dataDir, FileName);
            Load();
        }
    }

    public int DayCount => _rewards.Length;

    /// <summary>The last claim kept (its day and date), or null before the first; a replay records it.</summary>
    public (int Day, DateOnly Date)? LastClaim => _lastDay == 0 ? null : (_lastDay, _lastDate);

    /// <summary>Sets the last claim of a calendar kept in memory (a replay starts where the recording did).</summary>
    public void RestoreClaim(int day, DateOnly date)
    {
        if (_path is not null) throw new InvalidOperationException("Only a calendar kept in memory takes a claim from outside.");
        if (day < 1 || day > _rewards.Length) throw new ArgumentOutOfRangeException(nameof(day), day, $"The calendar has days 1 to {_rewards.Length}.");
        _lastDay = day;
        _lastDate = date;
    }

    public DailyReward GetReward(int day)
    {
        if (day < 1 || day > _rewards.Length) throw new ArgumentOutOfRangeException(nameof(day), day, $"The calendar has days 1 to {_rewards.Length}.");
        return _rewards[day - 1];
    }

    public DailyRewardStatus Status => StatusOn(_today());

    internal DailyRewardStatus StatusOn(DateOnly today)
    {
        int next = _lastDay >= _rewards.Length ? 1 : _lastDay + 1;
        if (_lastDay == 0) return new(0, 1, 1);
        if (today <= _lastDate) return new(_lastDay, null, next); // claimed today, or the clock stands earlier
        if (today == _lastDate.AddDays(1)) return new(next == 1 ? 0 : _lastDay, next, next);
        return new(0, 1, 1); // a day was missed: the streak starts again
    }

    public bool TryClaim()
    {
        var today = _today();
        if (StatusOn(today).DueDay is not int day) return false;
        if (_path is not null && !Store(day, today)) return false;
        _lastDay = day;
        _lastDate = today;
        onClaim?.Invoke(day);
        return true;
    }

    public bool TakeLaunchOpening()
    {
        if (_launchOpeningTaken) return false;
        _launchOpeningTaken = true;
        return true;
    }

    // ------------------------------------------------------------------ the file

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (id INTEGER PRIMARY KEY CHECK (id = 1), day INTEGER NOT NULL, date TEXT NOT NULL);";
        cmd.ExecuteNonQuery();
        return db;
    }

    private void Load()
    {
        string? problem;
        try
        {
            using var db = Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"SELECT day, date FROM {Table} WHERE id = 1";
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return;
            problem = Accept(r.IsDBNull(0) ? null : r.GetValue(0), r.IsDBNull(1) ? null : r.GetValue(1));
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            // The disk refuses (full, read-only, locked): the record may be fine, so it stays where it is.
            Log.Error($"Daily reward: {_path} could not be read ({e.Message}); the calendar starts at day 1 for this run and the file is left as it is.");
            return;
        }
        catch (SqliteException e) { problem = e.Message; }
        catch (InvalidCastException e) { problem = e.Message; }
        if (problem is null) return;

        _lastDay = 0;
        _lastDate = default;
        try
        {
            var aside = SqliteFiles.MoveAside(_path!, "damaged");
            Log.Warn($"Daily reward: {_path} could not be used ({problem}); it was kept as {aside} and the calendar starts again at day 1.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Daily reward: {_path} could not be used ({problem}) nor set aside ({e.Message}); the calendar starts at day 1 and claims are not kept.");
        }
    }

    /// <summary>Takes a stored record, or says what is wrong with it.</summary>
    private string? Accept(object? day, object? date)
    {
        if (day is not long d || d < 1 || d > _rewards.Length) return $"the stored day {Shown(day)} is not a day of the calendar (1 to {_rewards.Length})";
        if (date is not string s || !DateOnly.TryParseExact(s, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
            return $"the stored date {Shown(date)} is not a date";
        _lastDay = (int)d;
        _lastDate = when;
        return null;
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26 or 1; // CORRUPT, NOTADB, ERROR (missing table or column)

    // A damaged record can hold anything, a megabyte of text too; the log line quotes only its start.
    private const int ShownChars = 40;

    private static string Shown(object? value) => value switch
    {
        null => "(empty)",
        byte[] b => $"(binary data, {b.Length.ToString(CultureInfo.InvariantCulture)} bytes)",
        string s when s.Length > ShownChars => $"'{s[..ShownChars]}…' ({s.Length.ToString(CultureInfo.InvariantCulture)} characters)",
        IFormattable f => $"'{f.ToString(null, CultureInfo.InvariantCulture)}'",
        _ => $"'{value}'",
    };

    private bool Store(int day, DateOnly date)
    {
        try
        {
            using var db = Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = $"INSERT INTO {Table} (id, day, date) VALUES (1, $day, $date) ON CONFLICT(id) DO UPDATE SET day = excluded.day, date = excluded.date";
            cmd.Parameters.AddWithValue("$day", day);
            cmd.Parameters.AddWithValue("$date", date.ToString(DateFormat, CultureInfo.InvariantCulture));
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"Daily reward: the claim of day {day} could not be written to {_path} ({e.Message}); it was not credited.");
            return false;
        }
    }
}

/*
 * Tests the SQLite-backed preference store: round trips, commit counts, crash survival, retried
 * writes, and files or folders it can't use. Most tests write through one SqlitePreferences, close
 * it and read through a second, so that values must come from the file and not from memory. Sql
 * and Count reach the file over separate unpooled connections to arrange or inspect it behind the
 * store's back. TempData gives each test its folder and log, and must be declared before the
 * stores, since using variables are disposed in reverse order.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards; collects the log lines that mention it.</summary>
public sealed class TempData : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "shadowline-tests-" + Guid.NewGuid().ToString("N"));
    public string File => Path.Combine(Dir, SqlitePreferences.FileName);
    /// <summary>
    /// Hides the engine's static Log inside this class, which is why the event is reached as
    /// Engine.Log. OnLog may run on another thread, hence the lock when adding.
    /// </summary>
    public List<(LogLevel level, string line)> Log { get; } = new();

    /// <summary>
    /// Log.Written is static, so Dispose must unsubscribe; otherwise the event would keep this
    /// object alive and go on calling it.
    /// </summary>
    public TempData()
    {
        Directory.CreateDirectory(Dir);
        Engine.Log.Written += OnLog;
    }

    // Tests run in parallel; only lines about this folder are ours.
    private void OnLog(LogLevel level, string line)
    {
        // A message that doesn't name the folder is dropped, so an empty Log speaks just for lines
        // that mention it.
        if (!line.Contains(Dir, StringComparison.Ordinal)) return;
        lock (Log) Log.Add((level, line));
    }

    public void Dispose()
    {
        Engine.Log.Written -= OnLog;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

public class SqlitePreferencesTests
{
    [Fact]
    public void Values_of_each_type_survive_a_reopen_and_missing_keys_give_the_default()
    {
        using var tmp = new TempData();
        using (var p = new SqlitePreferences(tmp.Dir))
        {
            p.SetInt("Score", 750);
            p.SetInt("Negative", int.MinValue);
            p.SetFloat("movespeed", 2.9f);
            p.SetString("Text", "Watch the video and increase speed by .2x");
            p.SetString("Unicode", "Größe – 速度 ✓");
            p.SetString("Empty", "");
            // Last type wins: the game may store a key as one type and later as another.
            p.SetInt("Changes", 5);
            p.SetString("Changes", "five");
            p.SetInt("Gone", 1);
            p.DeleteKey("Gone");
        }
        // An absent log file and an empty one both pass; a log with content would mean that values
        // still sat outside the main file.
        Assert.False(File.Exists(tmp.File + "-wal") && new FileInfo(tmp.File + "-wal").Length > 0, "closing leaves the log folded in");

        using var q = new SqlitePreferences(tmp.Dir);
        Assert.Equal(750, q.GetInt("Score"));
        Assert.Equal(int.MinValue, q.GetInt("Negative"));
        Assert.Equal(2.9f, q.GetFloat("movespeed"));
        Assert.Equal("Watch the video and increase speed by .2x", q.GetString("Text"));
        Assert.Equal("Größe – 速度 ✓", q.GetString("Unicode"));
        Assert.True(q.HasKey("Empty"));
        // The differing default tells a stored empty text from a missing key.
        Assert.Equal("", q.GetString("Empty", "default"));
        Assert.Equal("five", q.GetString("Changes"));
        // Storing the text replaced the earlier 5, so an int read falls back to its default.
        Assert.Equal(-1, q.GetInt("Changes", -1));
        Assert.False(q.HasKey("Gone"));

        Assert.Equal(26, q.GetInt("ActiveScene", 26));
        Assert.Equal(0f, q.GetFloat("nothing"));
        Assert.Equal("", q.GetString("nothing"));
        // A key read as the wrong type gives the default, it does not reinterpret the value.
        Assert.Equal(7f, q.GetFloat("Score", 7f));
        Assert.Equal("x", q.GetString("Score", "x"));
        Assert.Equal(0, q.GetInt("movespeed"));

        q.DeleteAll();
        // Closed here so that the next store reads the emptied file. The using closes q again at
        // the end of the test, so a second Dispose has to be harmless.
        q.Dispose();
        using var r = new SqlitePreferences(tmp.Dir);
        Assert.False(r.HasKey("Score"));
    }

    /// <summary>
    /// Cases are given as bits because float equality can't tell -0 from 0 or one NaN payload from
    /// another. The default of 1f below matches none of them, so a lost key fails.
    /// </summary>
    [Theory]
    [InlineData(0x40600001)]            // 3.5000002f: one step above 3.5
    [InlineData(0x402CCCCD)]            // 2.7f
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)]            // the smallest subnormal
    [InlineData(0x7F7FFFFF)]            // float.MaxValue
    [InlineData(0x7F800000)]            // +infinity
    [InlineData(0x7FC00123)]            // a NaN with a payload
    public void Floats_come_back_bit_for_bit(int bits)
    {
        using var tmp = new TempData();
        float value = BitConverter.Int32BitsToSingle(bits);
        using (var p = new SqlitePreferences(tmp.Dir)) p.SetFloat("f", value);
        using var q = new SqlitePreferences(tmp.Dir);
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(q.GetFloat("f", 1f)));
    }

    [Fact]
    public void Setting_the_value_already_held_writes_nothing()
    {
        using var tmp = new TempData();
        using var p = new SqlitePreferences(tmp.Dir);
        p.SetInt("Mute", 1);
        p.SetFloat("movespeed", 3.1f);
        p.SetString("Text", "a");
        long commits = p.CommitCount;
        // One commit per changed value, with nothing batched; the counts below rest on this.
        Assert.Equal(3, commits);

        // A whole session of per-frame saves of unchanged values.
        for (int frame = 0; frame < 1000; frame++)
        {
            p.SetInt("Mute", 1);
            p.SetFloat("movespeed", 3.1f);
            // Builds a new string object, so the store has to compare the text and not the
            // reference.
            p.SetString("Text", new string('a', 1));
            p.DeleteKey("never set");
            p.Save();
        }
        Assert.Equal(commits, p.CommitCount);

        p.SetInt("Mute", 0);
        p.SetFloat("movespeed", -3.1f);
        // Adding 1 to the bits of a negative float gives the next float away from zero, the
        // smallest change there is, and it must still count as one.
        p.SetFloat("movespeed", BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(-3.1f) + 1));
        p.SetString("Mute", "1");   // same key, other type: a change
        // Four changes: Mute to 0, the sign of movespeed, its neighbouring float, and Mute from
        // int to text.
        Assert.Equal(commits + 4, p.CommitCount);
    }

    [Fact]
    public async Task A_value_set_just_before_the_process_is_killed_is_there_at_the_next_start()
    {
        using var tmp = new TempData();
        var probe = ProbePath();
        // The probe gets the folder and then type, key and value triples. The float is passed as
        // hex bits, 40600001, so no decimal parsing can round it.
        var start = new ProcessStartInfo(DotnetHost(), $"\"{probe}\" \"{tmp.Dir}\" int Score 750 float movespeed 40600001 string Text hello")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using (var child = Process.Start(start)!)
        {
            string? line = null;
            // The probe prints "set" once its values are set. On a timeout line stays null, and it
            // is null too if the child exits without printing; both lead to the failure below.
            try { line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException) { }
            if (line != "set")
            {
                // Killed before its error output is read, because reading to the end waits until
                // the child closes the stream.
                child.Kill();
                Assert.Fail($"the probe did not report its sets (got '{line ?? "nothing"}'): {await child.StandardError.ReadToEndAsync()}");
            }
            // SIGKILL: no dispose, no checkpoint, no flush of anything the store might still hold.
            child.Kill();
            // The child must be gone before the store opens, or it might still hold the file.
            await child.WaitForExitAsync();
        }

        using var p = new SqlitePreferences(tmp.Dir);
        Assert.Equal(750, p.GetInt("Score"));
        Assert.Equal(0x40600001, BitConverter.SingleToInt32Bits(p.GetFloat("movespeed")));
        Assert.Equal("hello", p.GetString("Text"));
        // Picking up after a kill is normal work and must not produce a warning about this folder.
        Assert.Empty(tmp.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_checkpoint_the_main_file_alone_holds_every_value(bool bySave)
    {
        using var tmp = new TempData();
        // With an hour between background checkpoints only Save can do the work; with 20 ms the
        // test waits for the background one instead.
        using var p = new SqlitePreferences(tmp.Dir, bySave ? TimeSpan.FromHours(1) : TimeSpan.FromMilliseconds(20));
        for (int i = 0; i < 50; i++) p.SetInt("k" + i, i * 3);
        if (bySave) p.Save();
        else Assert.True(SpinWait.SpinUntil(() => p.CheckpointCount > 0, TimeSpan.FromSeconds(10)), "no background checkpoint ran");

        // A copy of the main file without its WAL is what a power cut would leave behind.
        using var copy = new TempData();
        // Copied while the store is still open, since closing it would fold the log in and prove
        // nothing about the checkpoint.
        File.Copy(tmp.File, copy.File);
        using var q = new SqlitePreferences(copy.Dir);
        // The default of -1 is not among the expected values 0 to 147, so a missing key can't
        // pass.
        for (int i = 0; i < 50; i++) Assert.Equal(i * 3, q.GetInt("k" + i, -1));
    }

    /// <summary>
    /// Each row holds a name, the change to make, the SQL verb the trigger refuses, and the later
    /// call that must get the change into the file.
    /// </summary>
    public static TheoryData<string, Action<SqlitePreferences>, string, Action<SqlitePreferences>> FailedWrites => new()
    {
        { "set, then Save", p => p.SetInt("Score", 750), "INSERT", p => p.Save() },
        { "set, then another key", p => p.SetInt("Score", 750), "INSERT", p => p.SetInt("Other", 1) },
        { "delete, then Save", p => p.DeleteKey("Old"), "DELETE", p => p.Save() },
        { "delete all, then Save", p => p.DeleteAll(), "DELETE", p => p.Save() },
    };

    [Theory]
    [MemberData(nameof(FailedWrites))]
    public void A_change_that_failed_to_reach_the_file_is_written_once_the_file_takes_writes_again(
        string _, Action<SqlitePreferences> change, string refused, Action<SqlitePreferences> later)
    {
        using var tmp = new TempData();
        using (var p = new SqlitePreferences(tmp.Dir)) p.SetInt("Old", 5);
        // The hour keeps the background checkpoint out of the way, leaving the later call to bring
        // the change to the file.
        using (var p = new SqlitePreferences(tmp.Dir, TimeSpan.FromHours(1)))
        {
            // Another hand makes the file refuse the change for a while (as a full disk would).
            Sql(tmp.File, $"CREATE TRIGGER refuse BEFORE {refused} ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END");
            // Must not throw: the refusal shows up as one log line, and the successful later write
            // adds no second one.
            change(p);
            Sql(tmp.File, "DROP TRIGGER refuse");
            later(p);
            Assert.Single(tmp.Log);
            // In the file now, not only at a clean exit: a crash from here on keeps it.
            bool deleted = refused == "DELETE";
            // After a refused INSERT, Old is still there and Score = 750 has arrived, so both
            // counts are 1. After a refused DELETE, Old is gone and Score was not set in those
            // rows, so both are 0.
            Assert.Equal(deleted ? 0L : 1L, Count(tmp.File, "SELECT count(*) FROM prefs WHERE key = 'Old'"));
            Assert.Equal(deleted ? 0L : 1L, Count(tmp.File, "SELECT count(*) FROM prefs WHERE key = 'Score' AND i = 750"));
        }
    }

    /// <summary>
    /// Uses its own connection, so it sees committed rows and not what the store holds in memory.
    /// SQLite returns count(*) as a 64-bit integer, which the cast to long needs.
    /// </summary>
    private static long Count(string path, string sql)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    // ---------------------------------------------------------------- damaged and foreign files

    public static TheoryData<string, Action<string>> ForeignFiles => new()
    {
        { "text", path => File.WriteAllText(path, "{\"Score\": 750}\nthis is not a database at all, only some text") },
        { "zeros", path => File.WriteAllBytes(path, new byte[8192]) },
        { "another program's database", path => Sql(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('keep me')") },
        { "a prefs table without our marker", path => Sql(path, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, r REAL, t TEXT); INSERT INTO prefs VALUES ('Score', 1, 5, NULL, NULL)") },
        { "our marker with another layout", path => Sql(path, $"PRAGMA application_id = {SqlitePreferences.ApplicationId}; PRAGMA user_version = 1; CREATE TABLE prefs (name TEXT, value TEXT)") },
        { "our marker with the key not unique", path => Sql(path, $"PRAGMA application_id = {SqlitePreferences.ApplicationId}; PRAGMA user_version = 1; CREATE TABLE prefs (key TEXT, kind INTEGER, i INTEGER, r REAL, t TEXT)") },
        { "a later layout", path => Sql(path, $"PRAGMA application_id = {SqlitePreferences.ApplicationId}; PRAGMA user_version = 9; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, i INTEGER, r REAL, t TEXT)") },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_file_that_is_not_ours_is_set_aside_untouched_and_the_game_starts_fresh(string _, Action<string> make)
    {
        using var tmp = new TempData();
        make(tmp.File);
        // Read before the store opens, so the set-aside copy can be compared byte for byte.
        var original = File.ReadAllBytes(tmp.File);
        AssertSetAsideAndFresh(tmp, original);
    }

    [Theory]
    [InlineData(50)]        // inside the header
    [InlineData(100)]       // the header only
    [InlineData(1000)]      // part of the first page
    [InlineData(4096 + 100)]
    [InlineData(-4096)]     // the last page missing
    public void A_truncated_file_is_set_aside_and_the_game_starts_fresh(int keep)
    {
        using var tmp = new TempData();
        using (var p = new SqlitePreferences(tmp.Dir))
            for (int i = 0; i < 300; i++) p.SetString("key" + i, new string((char)('a' + i % 26), 40));
        var full = File.ReadAllBytes(tmp.File);
        // Guards the fixture: at more than five 4096-byte pages, each cut below really removes
        // something.
        Assert.True(full.Length > 5 * 4096, $"the fixture is only {full.Length} bytes");
        // A positive number is the bytes kept from the start, a negative one the bytes dropped
        // from the end. For a 40960-byte file, -4096 keeps 36864.
        var cut = full[..(keep > 0 ? keep : full.Length + keep)];
        File.WriteAllBytes(tmp.File, cut);
        AssertSetAsideAndFresh(tmp, cut);
    }

    [Fact]
    public void A_scribbled_page_is_found_at_open()
    {
        using var tmp = new TempData();
        using (var p = new SqlitePreferences(tmp.Dir))
            for (int i = 0; i < 300; i++) p.SetString("key" + i, new string('z', 40));
        var bytes = File.ReadAllBytes(tmp.File);
        // Overwrites bytes 8392 to 9391, all inside the third 4096-byte page. Header and length
        // stay right, so the damage is found only if opening checks the contents.
        for (int i = 2 * 4096 + 200; i < 2 * 4096 + 1200; i++) bytes[i] = 0xA5;
        File.WriteAllBytes(tmp.File, bytes);
        AssertSetAsideAndFresh(tmp, bytes);
    }

    /// <summary>
    /// SQLite takes a file of zero bytes as a new database, so this is no damage: no warning and no
    /// set-aside copy. The 8192 zero bytes among the foreign files are treated otherwise.
    /// </summary>
    [Fact]
    public void An_empty_file_is_simply_used()
    {
        using var tmp = new TempData();
        File.WriteAllBytes(tmp.File, []);
        using (var p = new SqlitePreferences(tmp.Dir)) p.SetInt("Score", 3);
        using var q = new SqlitePreferences(tmp.Dir);
        Assert.Equal(3, q.GetInt("Score"));
        Assert.Empty(tmp.Log);
        Assert.Empty(Directory.GetFiles(tmp.Dir, "*.damaged-*"));
    }

    /// <summary>
    /// Opens the store over a bad file and checks the whole outcome: no old values, the bad file
    /// kept unchanged under a dated name, and one warning line naming both paths.
    /// </summary>
    private static void AssertSetAsideAndFresh(TempData tmp, byte[] original)
    {
        using (var p = new SqlitePreferences(tmp.Dir))
        {
            // Score and key1 are keys the fixtures use, so finding either would mean the bad
            // file's contents had leaked into the new store.
            Assert.False(p.HasKey("Score"));
            Assert.False(p.HasKey("key1"));
            p.SetInt("Score", 42);
        }

        var aside = Directory.GetFiles(tmp.Dir, SqlitePreferences.FileName + ".damaged-*");
        var kept = Assert.Single(aside);
        // The name must end after the eight and six digits, with nothing added behind them.
        Assert.Matches(@"progress\.db\.damaged-\d{8}-\d{6}$", kept);
        Assert.Equal(original, File.ReadAllBytes(kept));

        var line = Assert.Single(tmp.Log);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains(tmp.File, line.line);
        Assert.Contains(kept, line.line);
        Assert.DoesNotContain('\n', line.line);

        // The fresh file is a sound one: it opens again without complaint and keeps what was set.
        using var q = new SqlitePreferences(tmp.Dir);
        Assert.Equal(42, q.GetInt("Score"));
        // Still the one line from the first open; the second open added none.
        Assert.Single(tmp.Log);
    }

    /// <summary>
    /// Runs one or more statements split by semicolons, creating the file if it is missing. Being
    /// unpooled, the connection is closed on return, so callers can read the file's bytes straight
    /// away.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---------------------------------------------------------------- unusable folders

    public static TheoryData<string, Func<TempData, string>> UnusableFolders => new()
    {
        { "the folder is a file", t => { var f = Path.Combine(t.Dir, "plain-file"); File.WriteAllText(f, "x"); return f; } },
        { "a parent is a file", t => { var f = Path.Combine(t.Dir, "plain-file"); File.WriteAllText(f, "x"); return Path.Combine(f, "data"); } },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_one_readable_error_naming_it(string _, Func<TempData, string> make)
    {
        using var tmp = new TempData();
        var dir = make(tmp);
        // Preparing the folder and opening a store in it directly are checked apart, as each must
        // give its own error naming the folder.
        var e = Assert.Throws<StorageException>(() => DataFolder.Prepare(dir));
        Assert.Contains(dir, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        var e2 = Assert.Throws<StorageException>(() => new SqlitePreferences(dir));
        Assert.Contains(dir, e2.Message);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_a_readable_error_and_is_left_alone()
    {
        using var tmp = new TempData();
        // Unlike a damaged file, a folder with the file's name is not moved aside: the open fails
        // and the folder stays.
        Directory.CreateDirectory(tmp.File);
        var e = Assert.Throws<StorageException>(() => new SqlitePreferences(tmp.Dir));
        Assert.Contains(tmp.File, e.Message);
        Assert.True(Directory.Exists(tmp.File));
    }

    [Fact]
    public void Prepare_creates_the_folder_and_returns_its_full_path()
    {
        using var tmp = new TempData();
        var nested = Path.Combine(tmp.Dir, "a", "b");
        // The trailing "." makes the input an unnormalised path, so returning it unchanged would
        // fail. A separator left at the end of the result is accepted.
        var got = DataFolder.Prepare(nested + Path.DirectorySeparatorChar + ".");
        Assert.Equal(Path.GetFullPath(nested), got.TrimEnd(Path.DirectorySeparatorChar));
        Assert.True(Directory.Exists(nested));
        // Preparing must leave nothing behind in the new folder.
        Assert.Empty(Directory.GetFileSystemEntries(nested));
    }

    // ---------------------------------------------------------------- the child program

    private static string ProbePath()
    {
        // The build writes the probe's path into the test assembly's metadata. Assert.Fail throws,
        // so the return is reached only with a file that exists.
        var path = typeof(SqlitePreferencesTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PrefsProbePath")?.Value;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            Assert.Fail($"The probe program is not built (looked for '{path}'); build tests/PrefsProbe or run 'dotnet test' on the solution.");
        return path;
    }

    private static string DotnetHost()
    {
        // The CLI tells its children which host it is; a test host started by other means is its own host.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        // Last resort: with no full path known, the name is left for the system to find through
        // PATH.
        return "dotnet";
    }
}

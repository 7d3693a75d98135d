/*
 * Covers saves that can't reach the disk, because the file is locked or the filesystem is full or
 * read-only. The locked case uses a second SQLite connection; the others use a small mounted
 * filesystem from TinyDisk and are skipped where it can't be mounted. The tests check the reported
 * reason, then that the value survives until writing works again.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Shadowline.Tests.Shared;

namespace Shadowline.Engine.Tests.Storage;

/// <summary>Writes the save file refuses: the store says why, keeps the value and writes it once it can.</summary>
public class SaveRefusalTests
{
    [Fact]
    public void A_save_file_locked_by_another_program_is_reported_as_locked_without_stalling_and_written_once_free()
    {
        using var tmp = new TempData();
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using var prefs = new SqlitePreferences(tmp.Dir);
            prefs.SetInt("Score", 750);
            var told = new List<SaveProblem>();
            prefs.SaveRefused += told.Add;

            // Unpooled, so leaving the block really closes the connection. That rolls back its
            // open transaction and frees the file for the retry below.
            using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = tmp.File, Pooling = false }.ToString()))
            {
                other.Open();
                using (var lockIt = other.CreateCommand()) { lockIt.CommandText = "BEGIN EXCLUSIVE"; lockIt.ExecuteNonQuery(); }
                var watch = Stopwatch.StartNew();
                prefs.SetInt("Score", 1250);
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"a refused write held the frame for {watch.Elapsed}");
                Assert.Equal([SaveProblem.Locked], told);
                // The store answers with the new value although the file still holds 750, and a
                // retry under the lock reports false.
                Assert.Equal(1250, prefs.GetInt("Score"));
                Assert.True(prefs.HasUnsaved);
                Assert.False(prefs.RetryUnsaved());
            }

            Assert.True(prefs.RetryUnsaved());
            Assert.False(prefs.HasUnsaved);
        }
        finally { Log.ToConsole = console; }
        // Starts the last check from a new connection, so 1250 has to come from the file.
        SqliteConnection.ClearAllPools();
        using var reopened = new SqlitePreferences(tmp.Dir);
        Assert.Equal(1250, reopened.GetInt("Score"));
    }

    // A refused write is sorted by looking at the folder itself: SQLite calls a read-only mount a plain I/O error.
    [SkippableTheory]
    [InlineData(false, SaveProblem.DiskFull)]
    [InlineData(true, SaveProblem.ReadOnly)]
    public void A_folder_on_a_full_or_read_only_filesystem_is_told_apart(bool readOnly, SaveProblem expected)
    {
        using var disk = TinyDisk.TryMount(64, out var whyNot, readOnly);
        Skip.If(disk is null, whyNot);
        // A read-only mount can't be filled, and its reason is expected without that.
        if (!readOnly) disk.Fill();
        Assert.Equal(expected, SaveProblems.Probe(disk.Dir));
    }

    [SkippableFact]
    public void A_save_on_a_disk_already_full_at_start_is_refused_in_one_line_and_left_as_it_is()
    {
        using var disk = TinyDisk.TryMount(256, out var whyNot);
        Skip.If(disk is null, whyNot);
        using (var p = new SqlitePreferences(disk.Dir)) p.SetInt("Score", 750);
        SqliteConnection.ClearAllPools();
        var file = Path.Combine(disk.Dir, SqlitePreferences.FileName);
        // Compared after the refused open to show that it wrote nothing. A full disk must not
        // count as damage either, so no set-aside copy may appear.
        var before = File.ReadAllBytes(file);
        disk.Fill();

        var e = Assert.Throws<StorageException>(() => new SqlitePreferences(disk.Dir));
        Assert.Contains("the disk is full", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(disk.Dir, "*.damaged-*"));

        disk.Free();
        using var after = new SqlitePreferences(disk.Dir);
        Assert.Equal(750, after.GetInt("Score"));
    }
}

/*
 * Plays a level while the disk holding the save is full, and follows the refused values until they
 * reach the file. The order matters: an old score is stored first, the disk is filled after the
 * world is built, and it is freed once the notice and the old file contents have been checked. In
 * between, SqlitePreferences holds the new values in memory and reports them through HasUnsaved. A
 * final reopening proves that they were written.
 */
using Shadowline.Engine;
using Shadowline.Game.Tools;
using Shadowline.Tests.Shared;

namespace Shadowline.Game.Tests.Progress;

/// <summary>The real first level played on a tiny real filesystem that is filled before the exit saves.</summary>
public class FullDiskTests
{
    [SkippableFact]
    public void A_level_won_on_a_full_disk_keeps_running_keeps_the_old_save_tells_once_and_saves_when_space_returns()
    {
        using var disk = TinyDisk.TryMount(512, out var whyNot);
        // Where the small disk cannot be mounted the test is skipped with the reason, not failed.
        Skip.If(disk is null, whyNot);
        // Disposed at once, so 750 is in the file before the game opens it.
        using (var seed = new SqlitePreferences(disk.Dir)) seed.SetInt(Loader.KeyScore, 750);

        using var log = new LogCapture();
        Log.OpenFile(Path.Combine(disk.Dir, "shadowline.log"));
        var prefs = new SqlitePreferences(disk.Dir);
        try
        {
            var services = GameServices.Defaults(disk.Dir) with
            {
                AdNetwork = GameServices.HouseAds(new HouseAdOptions { LatencySeconds = 0 }),
                AdUnits = AdUnitSettings.Load(ContentPaths.Find()),
            };
            var world = GameBoot.CreateWorld(GameContent.LoadBuildList(), prefs, services);
            using var host = new HeadlessHost(world);
            disk.Fill();

            // The notice shows for a few seconds at the first refused write, which may come long before the exit.
            string? noticed = null;
            // The ??= keeps the first notice seen, so its disappearance before the level ends does
            // not lose it.
            world.FrameEnded += () => noticed ??= SaveNotice.Showing(world);
            var report = new StringWriter();
            Assert.True(Autoplay.Play(world, 1, report), report.ToString());
            // The stored 750 plus 5000 earned in the level; the running game counts on although
            // nothing was written.
            Assert.Equal(5750, Loader.Instance!.score);
            Assert.Equal("Progress could not be saved: the disk is full", noticed);
            Assert.True(prefs.HasUnsaved);
            // A second reader sees what is in the file, not what the first one holds in memory.
            using (var peek = new SqlitePreferences(disk.Dir))
            {
                Assert.Equal(750, peek.GetInt(Loader.KeyScore));
                Assert.False(peek.HasKey(Loader.KeyActiveScene));
            }

            // Still full: more frames and more log lines, no second notice.
            host.RunSeconds(2 * SaveNotice.RetrySeconds);
            Log.Info("one more line on a full disk");
            Assert.Single(log.Lines, l => l.Text == "Progress could not be saved: the disk is full");

            disk.Free();
            host.RunUntil("the refused values are written", () => !prefs.HasUnsaved, SaveNotice.MaxRetrySeconds + 1);
        }
        finally
        {
            // The save and the log live on the small disk, so both are closed before it is
            // disposed at the end of the method.
            prefs.Dispose();
            Log.CloseFile();
        }
        using var reopened = new SqlitePreferences(disk.Dir);
        Assert.Equal(5750, reopened.GetInt(Loader.KeyScore));
        // SaveScene stores 1 after scene 26, the scene a launch without a stored level goes to, as
        // LoaderTests checks.
        Assert.Equal(1, reopened.GetInt(Loader.KeyActiveScene));
    }
}

/*
 * Exercises Autoplay over the real content, both as a whole command, judged by its exit code and
 * printed lines, and through its pilot, stepped frame by frame where a test has to interfere. Runs
 * that share a data folder show that progress, score and analytics carry over from one to the
 * next. xUnit creates a fresh instance for each test case, so each has its own folder name and log
 * capture, and Dispose clears both away.
 */
using System.Text.RegularExpressions;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>The autoplay command over the real content.</summary>
public class AutoplayTests : IDisposable
{
    /// <summary>
    /// Only a name at this point; the folder appears when a test or a run creates it, hence the
    /// existence check in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-autoplay-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // Pooled SQLite connections can keep the database file open after they are closed, and on
        // Windows an open file blocks the delete below, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (int code, string[] lines) Run(AutoplayOptions? options = null)
    {
        var output = new StringWriter();
        int code = Autoplay.Run(options ?? new AutoplayOptions(), output);
        // Trimming also removes the carriage return that Windows line ends leave after the split
        // on '\n'.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void It_wins_levels_26_1_and_2_from_a_fresh_launch()
    {
        var (code, lines) = Run();
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^level 26: completed in \d+\.\d s \(revived \d\)$", lines[0]);
        Assert.Matches(@"^level 1: completed in \d+\.\d s \(revived \d\)$", lines[1]);
        Assert.Matches(@"^level 2: completed in \d+\.\d s \(revived \d\)$", lines[2]);
        Assert.Equal(0, code);
    }

    [Fact]
    public void With_a_data_folder_a_second_run_goes_on_from_the_stored_level()
    {
        var first = Run(new AutoplayOptions(_dir, Levels: 1));
        Assert.Equal(0, first.code);
        Assert.Equal(["level 26"], Levels(first.lines));
        var second = Run(new AutoplayOptions(_dir, Levels: 2));
        Assert.Equal(0, second.code);
        Assert.Equal(["level 1", "level 2"], Levels(second.lines));
        using var prefs = new SqlitePreferences(_dir);
        // The stored value is the level to play next: after 26, 1 and 2 it is 3.
        Assert.Equal(3, prefs.GetInt(Loader.KeyActiveScene));
        // The total holds the earnings of both runs, so the score was carried over as well as the
        // level.
        Assert.Equal(5000 + 500 + 500, prefs.GetInt(Loader.KeyScore));
        // Both runs were recorded like a player's: the report counts three completions over two sessions.
        var report = new StringWriter();
        Assert.Equal(0, AnalyticsReport.Print(_dir, report));
        Assert.Contains("2 session(s)", report.ToString());
        Assert.Matches(@"Level_2\s+1\s+1\s+0", report.ToString());
    }

    [Theory]
    [InlineData(1, @"^completed in \d+\.\d s \(revived 1\)$")]
    [InlineData(2, @"^died at \d+\.\d \(revived 1\)$")]
    public void Caught_once_it_revives_through_the_video_and_caught_again_the_level_is_lost(int catches, string outcome)
    {
        // House ads without latency let the revive video start without a simulated wait.
        using var world = GameContent.CreateWorld(new MemoryPreferences(),
            Fixtures.Services() with { AdNetwork = GameServices.HouseAds(new HouseAdOptions { LatencySeconds = 0 }) });
        var pilot = new Autoplay.Pilot(new HeadlessHost(world, Autoplay.FrameDelta));
        GameBoot.Launch(world, 1);
        int caught = 0;
        bool sawCard = false;
        (int, string, bool)? result = null;
        for (int i = 0; i < 60 * 200 && result is null; i++)
        {
            result = pilot.Frame();
            // The card shows only during some frames, so the flag collects over the whole run.
            sawCard |= AdCard.IsShowing(world);
            // Looked up anew each frame, since there may be no hero until the level is loaded or
            // while scenes change.
            var hero = world.FindComponent<Movementtest>();
            // A guard's touch the cautious walk would never allow: at 4 units, and again well after the revive.
            if (hero is not null && caught < catches && !hero.IsDead && !hero.immortality && hero.distanceTravelled > 4f + 8f * caught)
            {
                // Calls the trigger handler directly with a hazard's collider, so the catch does
                // not depend on the two really meeting.
                hero.OnTriggerEnter(world.FindWithTag(Tags.Circle)!.GetComponent<Collider>()!);
                caught++;
            }
        }
        Assert.NotNull(result);
        Assert.Equal(catches, caught);
        Assert.True(sawCard, $"the revive never showed the video: {result.Value.Item2}");
        Assert.Equal(1, result.Value.Item1);
        Assert.Matches(outcome, result.Value.Item2);
    }

    /// <summary>"level N" for each completed level; any other line as it is, so a failure shows what happened.</summary>
    private static string[] Levels(string[] lines) =>
        lines.Select(l => Regex.Match(l, @"^(level \d+): completed in \d+\.\d s \(revived \d\)$") is { Success: true } m ? m.Groups[1].Value : l).ToArray();

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_one_message_and_exit_code_1()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "not-a-folder");
        // A file already stands at the path, so no data folder can be created or opened there.
        File.WriteAllText(file, "");
        var (code, lines) = Run(new AutoplayOptions(file));
        Assert.Equal(1, code);
        Assert.StartsWith("autoplay: ", Assert.Single(lines));
    }
}

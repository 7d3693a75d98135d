/*
 * Checks the analytics command end to end: Record writes a small event history into a temporary
 * folder, and the real executable then reads that folder in a child process. The first test
 * compares the printed funnel rows and measures the bars of the saved PNG by looking for their
 * colours, so table and chart are held to the same counts. The second covers the two refusals, an
 * empty folder (exit code 1) and --png without its command (exit code 2).
 */
using Microsoft.Data.Sqlite;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

public class AnalyticsChartTests
{
    /// <summary>Two installs: both play the tutorial, one finishes it and starts level 1, then stops there.</summary>
    private static string Record()
    {
        var dir = AppProcess.TempDir();
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            using (var a = new LocalAnalytics(dir))
            {
                a.Start();
                // No Level_0 start is sent here, yet the table must show two, so the Start call of
                // each first launch has to account for them.
                a.DesignEvent("Tutorial:Completed");
                a.ProgressionEvent(ProgressionStatus.Complete, "Level_0");
                a.ProgressionEvent(ProgressionStatus.Start, "Level_1");
            }
            File.Delete(Path.Combine(dir, InstallId.FileName)); // the next session is another install's first launch
            using (var a = new LocalAnalytics(dir)) a.Start();
        }
        finally { Log.ToConsole = console; }
        // Disposed SQLite connections stay in a pool that can keep the database file open;
        // clearing it lets go of the file before the child process reads the folder.
        SqliteConnection.ClearAllPools();
        return dir;
    }

    [Fact]
    public void The_analytics_command_prints_the_funnel_and_draws_it()
    {
        var dir = Record();
        var png = Path.Combine(dir, "out", "funnel.png");
        var r = AppProcess.Run(["analytics", "--data-dir", dir, "--png", png]);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // Splitting on runs of spaces makes the check independent of column widths, while the list
        // patterns still demand exactly nine cells in order.
        var rows = r.Stdout.Split('\n').Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        // One of two players stops at the tutorial (50%), and the one who goes on stops at level 1
        // (100%).
        Assert.Contains(rows, c => c is ["Level_0", "2", "1", "0", "0", "50%", "2", "1", "(50%)"]);
        Assert.Contains(rows, c => c is ["Level_1", "1", "0", "0", "0", "0%", "1", "1", "(100%)"]);
        Assert.Contains($"funnel chart saved to {png}", r.Stdout);

        var picture = Png.Load(png);
        // The tutorial's starts bar is the tallest (2), its completions bar half of it, and one dropped player is the orange foot of each starts bar.
        int Height(Raylib_cs.Color c, int fromX, int toX)
        {
            // These start values mean "colour not seen". The result spans the first to the last
            // matching row inclusive, so rows 100 to 299 give 200.
            int top = int.MaxValue, bottom = -1;
            for (int x = fromX; x < toX; x++)
                for (int y = 50; y < picture.Height; y++) // below the legend
                    if (picture[x, y] == (c.R, c.G, c.B)) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
            return bottom < 0 ? 0 : bottom - top + 1;
        }
        int tutorial = 66, slot = 72; // the first level's bars start here, one slot per level
        // The dropped part is painted over the foot of the starts bar, so its full height is the
        // sum of both colours: about 200 + 200 = 400 pixels for two starts.
        int starts = Height(FunnelChart.StartsColor, tutorial, tutorial + 26) + Height(FunnelChart.DropColor, tutorial, tutorial + 26);
        Assert.InRange(starts, 398, 402);
        Assert.InRange(Height(FunnelChart.DoneColor, tutorial + 28, tutorial + 54), 198, 202);
        Assert.InRange(Height(FunnelChart.DropColor, tutorial, tutorial + 26), 198, 202);
        // Level 1 has one start and it was dropped, so its bar is drop colour for the height of
        // one player, 200 pixels.
        Assert.InRange(Height(FunnelChart.DropColor, tutorial + slot, tutorial + slot + 26), 198, 202);
        Assert.Equal(0, Height(FunnelChart.DoneColor, tutorial + slot + 28, tutorial + slot + 54));
    }

    [Fact]
    public void The_chart_needs_a_record_and_the_png_option_needs_the_analytics_command()
    {
        var dir = AppProcess.TempDir();
        var none = AppProcess.Run(["analytics", "--data-dir", dir, "--png", Path.Combine(dir, "f.png")]);
        Assert.Equal(1, none.ExitCode);
        Assert.Contains("No analytics recorded yet", none.Stdout);
        Assert.False(File.Exists(Path.Combine(dir, "f.png")));
        var wrong = AppProcess.Run(["--png", "f.png"]);
        Assert.Equal(2, wrong.ExitCode);
        Assert.Equal("shadowline: --png only applies to the analytics command", wrong.Stderr.Trim());
    }
}

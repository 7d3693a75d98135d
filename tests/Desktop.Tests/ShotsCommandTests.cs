/*
 * Runs the shots command once as a child process and checks what it leaves behind. The lines it
 * prints name the shots taken, and their count decides how large the contact sheet must be. One
 * single tile is also checked for full size, and the progress store must not have been created.
 */
using System.Text.RegularExpressions;

namespace Shadowline.Desktop.Tests;

/// <summary>The `shots` command over the real content, in a real (hidden) window.</summary>
[Collection("Window")]
public class ShotsCommandTests
{
    [SkippableFact]
    public void It_writes_one_labelled_sheet_of_every_shot_into_the_data_folder_and_leaves_the_progress_alone()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var dir = AppProcess.TempDir();
        var run = AppProcess.Run(["shots", "--data-dir", dir], timeoutMs: 300_000);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}{run.Stdout}");

        var takes = run.Stdout.Split('\n').Where(l => Regex.IsMatch(l, @"^level \d+: \S+")).ToList();
        // Entries are compared as whole lines, so "cube10" and "cube10 (left)" must each be
        // present.
        foreach (var expected in new[] { "level 10: cube10", "level 10: cube10 (left)", "level 16: Cube16", "level 18: Cube18", "level 18: Wall18", "level 21: Wall21", "level 24: Cube24", "level 25: Cube25" })
            Assert.Contains(expected, takes);
        Assert.DoesNotContain(takes, l => l.Contains("never meets") || l.Contains("not found"));

        var sheet = Png.Load(Path.Combine(dir, ShotSheet.FileName));
        // Rounds up so that a part-filled last row counts: with 4 columns, 9 shots would need (9 +
        // 3) / 4 = 3 rows.
        int rows = (takes.Count + ShotSheet.Columns - 1) / ShotSheet.Columns;
        Assert.Equal((ShotSheet.Columns * ShotSheet.TileWidth, rows * (ShotSheet.TileHeight + ShotSheet.LabelHeight)), (sheet.Width, sheet.Height));
        var tile = Png.Load(Path.Combine(dir, ShotSheet.TileFolder, "level24-Cube24.png"));
        Assert.Equal((1080, 1920), (tile.Width, tile.Height));
        Assert.False(File.Exists(Path.Combine(dir, "progress.db")), "the shots touched the progress store");
    }
}

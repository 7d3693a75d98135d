using Shadowline.Game.Tools;

namespace Shadowline.Desktop.Tests;

/// <summary>The tour command renders the real content in a hidden window onto one contact sheet.</summary>
[Collection("Window")]
public class TourWindowTests
{
    [SkippableFact]
    public void The_tour_shows_every_scene_and_every_level_at_three_different_moments()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        int scenes = GameContent.LoadBuildList().Count;
        var dir = AppProcess.TempDir();
        var r = AppProcess.Run(["tour", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}{r.Stdout}");
        var lines = r.Stdout.Split('\n').Where(l => l.StartsWith("tour: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(scenes + 1, lines.Count); // one per scene, then where the sheet went
        Assert.EndsWith(Path.Combine(dir, Tour.SheetFile), lines[^1].Trim());

        var png = Png.Load(Path.Combine(dir, Tour.SheetFile));
        Assert.Equal(Tour.SheetSize(scenes), (png.Width, png.Height));
        for (int scene = 0; scene < scenes; scene++)
        {
            // The shop (0) has no hero to walk, so only its start is drawn.
            int moments = scene == 0 ? 1 : 3;
            for (int m = 0; m < moments; m++)
                Assert.True(Colours(png, scene, m) > 40, $"scene {scene}, moment {m}: only {Colours(png, scene, m)} colours, an empty frame?");
            // The hero was placed further on: the halfway and exit frames are not the start frame again.
            for (int m = 1; m < moments; m++)
                Assert.True(Difference(png, scene, 0, m) > 0.05, $"scene {scene}: moment {m} looks like the start ({Difference(png, scene, 0, m):P1} of pixels differ)");
        }
    }

    private static int Colours(Png png, int scene, int moment)
    {
        var (x0, y0) = Tour.CellAt(scene, moment);
        var seen = new HashSet<(int, int, int)>();
        for (int y = 0; y < Tour.CellHeight; y += 3)
            for (int x = 0; x < Tour.CellWidth; x += 3)
                seen.Add(png[x0 + x, y0 + y]);
        return seen.Count;
    }

    /// <summary>The share of pixels that differ clearly between two moments of a scene.</summary>
    private static double Difference(Png png, int scene, int a, int b)
    {
        var (ax, ay) = Tour.CellAt(scene, a);
        var (bx, by) = Tour.CellAt(scene, b);
        int differ = 0, total = 0;
        for (int y = 0; y < Tour.CellHeight; y += 2)
            for (int x = 0; x < Tour.CellWidth; x += 2, total++)
            {
                var p = png[ax + x, ay + y];
                var q = png[bx + x, by + y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) differ++;
            }
        return differ / (double)total;
    }
}

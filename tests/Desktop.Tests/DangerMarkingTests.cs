/*
 * Runs the real app on level 2 with a chosen palette, then measures the screenshot it saves. The
 * palette reaches the app through the preferences in a temporary data directory, so it has to be
 * stored before the process starts. One pixel column is then walked from the ground through the
 * two rims into the fill, and the colours found there are judged with the luminance and contrast
 * helpers.
 */
using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop.Tests;

/// <summary>What kills carries a dark and a light rim besides its colour, and the palette setting recolours it.</summary>
public class DangerMarkingTests
{
    private static double Luminance((int R, int G, int B) c)
    {
        static double Ch(int v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Ch(c.R) + 0.7152 * Ch(c.G) + 0.0722 * Ch(c.B);
    }

    private static double Contrast((int R, int G, int B) a, (int R, int G, int B) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order does not matter and the result is at
        // least 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [SkippableTheory]
    [InlineData(DangerPalette.Default)]
    [InlineData(DangerPalette.RedGreenSafe)]
    public void A_patrol_stripe_stands_out_from_its_ground_by_its_rims_in_both_palettes(DangerPalette palette)
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var dir = AppProcess.TempDir();
        // The using body ends before AppProcess.Run, so the preferences are disposed before the
        // app opens the same directory.
        using (var prefs = new SqlitePreferences(dir)) new GameSettings(prefs).palette = palette;
        var shot = Path.Combine(dir, "stripe.png");
        var r = AppProcess.Run(["--level", "2", "--screenshot", shot, "--frames", "2", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}{r.Stdout}");
        var png = Png.Load(shot);

        // Down one column across level 2's first crossing stripe: ground, dark rim, light rim, fill.
        const int X = 800;
        var ground = png[X, 250];
        int dark = -1;
        for (int y = 250; y < 600 && dark < 0; y++) if (Luminance(png[X, y]) < 0.01) dark = y;
        Assert.True(dark > 0, "no dark rim found down the column");
        // The light rim is sought from the dark one downwards, at most 40 pixels on, so the fill
        // sample 12 pixels below it depends on both searches.
        int light = dark;
        while (light < dark + 40 && Luminance(png[X, light]) < 0.6) light++;
        var lightRim = png[X, light];
        var fill = png[X, light + 12];
        // One rim reaching 3:1 is enough, since a dark rim can fade on dark ground where the light
        // one shows.
        double best = Math.Max(Contrast(ground, png[X, dark]), Contrast(ground, lightRim));
        Assert.True(best >= 3.0, $"rim contrast {best:0.0}:1 against the ground {ground}");
        if (palette == DangerPalette.Default) Assert.True(fill.R > fill.B + 60, $"default fill {fill} is not red");
        else Assert.True(fill.B > fill.R + 60, $"red-green safe fill {fill} is not blue");
    }
}

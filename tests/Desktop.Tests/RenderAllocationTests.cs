using System.Globalization;
using System.Text.RegularExpressions;

namespace Shadowline.Desktop.Tests;

/// <summary>A drawn frame of a real level allocates nothing once warm: the watchers' cones (their outline
/// bands are kept per mesh), the laser bars and shapes changing detail are where a cache filled in play would show.</summary>
[Collection("Window")]
public class RenderAllocationTests
{
    [SkippableTheory]
    [InlineData(12)] // turning watchers: cones and their outline bands
    [InlineData(22)] // laser bars with their outlines
    [InlineData(26)] // figures walking off into the distance turn to coarser shapes
    [InlineData(15)] // more see-through things come into view mid-walk than at its start
    public void A_real_level_draws_without_allocating(int level)
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var run = AppProcess.Run(["--bench-render", "60", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", AppProcess.TempDir()]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}{run.Stdout}");
        var bytes = Regex.Match(run.Stdout, @"render_alloc_bytes_level=([\d.]+)");
        Assert.True(bytes.Success, run.Stdout);
        Assert.Equal(0.0, double.Parse(bytes.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [SkippableFact]
    public void A_landscape_window_composes_its_letterboxed_picture_without_allocating()
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var run = AppProcess.Run(["--bench-render", "30", "--level", "2", "--bench-window", "900x640", "--data-dir", AppProcess.TempDir()]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}{run.Stdout}");
        Assert.Contains("render_window_pixels=900x640", run.Stdout);
        Assert.Contains("render_frame_pixels=360x640", run.Stdout); // the portrait frame, bars beside it
        foreach (var key in (string[])["render_alloc_bytes", "render_alloc_bytes_empty", "render_alloc_bytes_level"])
            Assert.Equal("0.0", Regex.Match(run.Stdout, $@"^{key}=([\d.]+)", RegexOptions.Multiline).Groups[1].Value);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;

namespace Shadowline.Desktop.Tests;

/// <summary>A drawn frame of a real level allocates nothing once warm: the watchers' cones (their outline
/// bands are kept per mesh), the laser bars and shapes changing detail are where a cache filled in play would show.</summary>
[Collection("Window")]
public class RenderAllocationTests
{
    /// <summary>What the render benchmark prints with these options.</summary>
    private static string Bench(params string[] options)
    {
        Skip.If(DesktopApp.DisplayProblem() is not null, "no display (DISPLAY unset): run the tests under xvfb-run -a to open real windows");
        var run = AppProcess.Run([.. options, "--data-dir", AppProcess.TempDir()]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}{run.Stdout}");
        return run.Stdout;
    }

    private static double Allocated(string output, string key)
    {
        var bytes = Regex.Match(output, $@"^{key}=([\d.]+)", RegexOptions.Multiline);
        Assert.True(bytes.Success, output);
        return double.Parse(bytes.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [SkippableTheory]
    [InlineData(12)] // turning watchers: cones and their outline bands
    [InlineData(22)] // laser bars with their outlines
    [InlineData(26)] // figures walking off into the distance turn to coarser shapes
    [InlineData(15)] // more see-through things come into view mid-walk than at its start
    public void A_real_level_draws_without_allocating(int level)
    {
        var output = Bench("--bench-render", "60", "--level", level.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0.0, Allocated(output, "render_alloc_bytes_level"));
    }

    [SkippableFact]
    public void A_landscape_window_composes_its_letterboxed_picture_without_allocating()
    {
        var output = Bench("--bench-render", "30", "--level", "2", "--bench-window", "900x640");
        Assert.Contains("render_window_pixels=900x640", output);
        Assert.Contains("render_frame_pixels=360x640", output); // the portrait frame, bars beside it
        foreach (var key in (string[])["render_alloc_bytes", "render_alloc_bytes_empty", "render_alloc_bytes_level"])
            Assert.Equal(0.0, Allocated(output, key));
    }
}

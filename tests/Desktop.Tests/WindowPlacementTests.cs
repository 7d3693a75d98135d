namespace Shadowline.Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1366, 768, 367, 652)]    // the small laptop screen: 85% of its height, portrait
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(3840, 2160, 1032, 1836)]
    [InlineData(600, 1920, 570, 1013)]   // a narrow rotated monitor: the width decides
    [InlineData(0, 0, DesktopApp.DefaultWindowWidth, DesktopApp.DefaultWindowHeight)] // no monitor reported
    public void The_first_window_is_a_portrait_share_of_the_monitor_and_never_larger(int mw, int mh, int w, int h)
    {
        var (width, height) = WindowPlacement.FirstSize(mw, mh);
        Assert.Equal((w, h), (width, height));
        if (mw > 0) Assert.True(width <= mw && height <= mh);
    }

    [Theory]
    [InlineData(100, 100, 300, 600, 100, 100, 300, 600)]     // fits: kept
    [InlineData(-400, 50, 300, 600, 0, 50, 300, 600)]        // off the left edge: moved back
    [InlineData(1800, 700, 500, 900, 866, 0, 500, 768)]      // remembered from a taller monitor: shrunk and moved onto this one
    [InlineData(0, 0, 5000, 5000, 0, 0, 1366, 768)]
    public void A_remembered_window_is_fitted_back_onto_the_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), WindowPlacement.Fit((x, y, w, h), 0, 0, 1366, 768));
    }

    [Fact]
    public void The_icon_is_drawn_at_both_sizes_as_valid_pngs_with_transparent_rounded_corners()
    {
        var dir = AppProcess.TempDir();
        IconArt.WriteAll(dir);
        foreach (int size in IconArt.Sizes)
        {
            var png = Png.Load(Path.Combine(dir, $"shadowline-{size}.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(0, png.Alpha(0, 0)); // the corner is outside the rounded tile
            Assert.Equal(255, png.Alpha(size / 2, size / 2));
            var (r, g, b) = png[size / 2, size / 2];
            Assert.True(r + g + b > 0);
        }
    }
}

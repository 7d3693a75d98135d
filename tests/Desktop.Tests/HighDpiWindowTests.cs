namespace Shadowline.Desktop.Tests;

/// <summary>The window on a desktop scaled to a higher pixel density (125%, 200%): the whole frame is shown
/// in the window and the pointer lands where it is drawn.</summary>
[Collection("Window")] // drives a window with xdotool
public class HighDpiWindowTests
{
    private const int FrameWidth = 1080, FrameHeight = 1920;
    private static readonly (int R, int G, int B) CardColour = (24, 33, 46);

    [SkippableTheory]
    [InlineData(120)]
    [InlineData(192)]
    public void On_a_scaled_desktop_the_frame_fills_the_window_and_a_click_lands_on_the_button_drawn(int dpi)
    {
        Skip.If(ScaledDisplay.Problem() is not null, ScaledDisplay.Problem());
        using var display = new ScaledDisplay(dpi);
        using var w = LiveWindow.OnDisplay(display.Name, AppProcess.TempDir(), "--level", "3");
        w.Tap("Escape");
        Thread.Sleep(400);
        var (ww, wh) = w.Size();
        var (wx, wy) = w.Position();
        float scale = MathF.Min((float)ww / FrameWidth, (float)wh / FrameHeight);
        float left = wx + (ww - FrameWidth * scale) / 2f, top = wy + (wh - FrameHeight * scale) / 2f;
        (int, int) OnScreen(float x, float y) => ((int)(left + x * scale), (int)(top + y * scale));

        // The pause card spans the frame's middle; drawn scaled up it would fall partly out of the window.
        foreach (var (x, y) in new[] { (540f, 560f), (200f, 1300f), (880f, 1300f) })
        {
            var (sx, sy) = OnScreen(x, y);
            var c = display.Pixel(sx, sy);
            Assert.True(Math.Abs(c.R - CardColour.R) < 4 && Math.Abs(c.G - CardColour.G) < 4 && Math.Abs(c.B - CardColour.B) < 4,
                $"the frame's ({x}, {y}) at the screen's ({sx}, {sy}) is {c}, not the pause card (window {ww}x{wh} at {wx},{wy})");
        }

        // The Resume button's centre in the frame is (540, 860).
        w.Click((int)((FrameWidth / 2f) * scale + (ww - FrameWidth * scale) / 2f), (int)(860 * scale + (wh - FrameHeight * scale) / 2f));
        var a = w.Screenshot();
        Thread.Sleep(400);
        var b = w.Screenshot();
        Assert.False(File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)), "a click on the drawn Resume button did not resume");
    }
}

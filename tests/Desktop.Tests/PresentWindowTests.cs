using Shadowline.Desktop.Rendering;

namespace Shadowline.Desktop.Tests;

/// <summary>The window shows the same picture whether frames go through the presenting thread or the driver's swap.</summary>
[Collection("Window")]
public class PresentWindowTests
{
    private const string OnThread = "Frames are shown from a thread of their own";

    /// <summary>Beside the card's left edge, halfway down, where no shape stands: its background shows there.</summary>
    private static (int X, int Y) BackgroundPoint(int width, int height)
    {
        var box = Letterbox.Fit(width, height, DesktopApp.FrameWidth, DesktopApp.FrameHeight);
        return ((int)box.X + 4, (int)(box.Y + box.Height / 2));
    }

    // In the card's own colours: red and blue swapped, or rows upside down, fail it.
    private static void AssertBackground((int R, int G, int B) seen) => WindowTests.Near(FixtureScenes.TestCardBackground, seen, within: 4);

    private static (XWindowImage Image, string Output) Shown(int width, int height, params string[] extra)
    {
        var w = new LiveWindow(AppProcess.TempDir(), ["--scene", "test-card", .. extra]);
        XWindowImage image;
        using (w)
        {
            w.Resize(width, height);
            w.Move(0, 0); // the server hands over only what is on screen
            Thread.Sleep(1500); // the resize reaches the game and a few frames are shown at the new size
            image = XWindowImage.Grab(w.Id);
        }
        return (image, w.Output);
    }

    [SkippableTheory]
    [InlineData(540, 960)]  // the frame fills the window
    [InlineData(900, 640)]  // wide: the frame letterboxed between bars filled with it, dimmed
    [InlineData(300, 700)]  // narrow, and smaller than the first size: the buffers shrink
    public void The_presenting_thread_shows_what_the_swap_shows(int width, int height)
    {
        Skip.If(LiveWindow.Problem() is not null, LiveWindow.Problem());
        var (threaded, log) = Shown(width, height);
        Skip.IfNot(log.Contains(OnThread), "frames go through the swap on this machine (graphics card, or no shared memory with the X server)");
        var (swapped, swapLog) = Shown(width, height, "--present", "swap");
        Assert.DoesNotContain(OnThread, swapLog);

        Assert.Equal((width, height), (threaded.Width, threaded.Height));
        var (x, y) = BackgroundPoint(width, height);
        AssertBackground(threaded[x, y]);
        double differ = threaded.DifferingShare(swapped, tolerance: 2);
        Assert.True(differ < 0.002, $"{differ:P2} of the pixels differ from the swapped picture");
    }

    [SkippableFact]
    public void Without_memory_shared_with_the_X_server_frames_go_through_the_swap_and_still_show()
    {
        Skip.If(ScaledDisplay.Problem() is not null, ScaledDisplay.Problem());
        using var display = new ScaledDisplay(96, serverOptions: ["-extension", "MIT-SHM"]);
        var w = LiveWindow.OnDisplay(display.Name, AppProcess.TempDir(), "--scene", "test-card");
        (int R, int G, int B) bg;
        using (w)
        {
            w.Move(0, 0);
            Thread.Sleep(1000);
            var (width, height) = w.Size();
            var (x, y) = BackgroundPoint(width, height);
            bg = display.Pixel(x, y);
        }
        Assert.Contains("Frames are shown by the driver's swap: the X server offers no shared memory", w.Output);
        AssertBackground(bg);
    }
}

using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop.Tests;

/// <summary>The real window under Xvfb, driven with xdotool: pause, focus, fullscreen, screenshots,
/// keyboard navigation of the pause and settings panels, resizes, and settings across a restart.</summary>
[Collection("Window")] // drives the real window with xdotool: nothing else may open windows or move the pointer meanwhile
public class LiveWindowTests
{
    // The pause card's and the settings card's inside colour (#18212E), and points only one of them covers.
    private static readonly (int R, int G, int B) CardColour = (24, 33, 46);
    private static readonly (int X, int Y) PauseCardOnly = (540, 560), SettingsCardOnly = (90, 960);

    private static bool Same(string a, string b) => File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

    private static bool IsCard(string shot, (int X, int Y) at)
    {
        var c = Png.Load(shot)[at.X, at.Y];
        return IsCardColour((c.R, c.G, c.B));
    }

    /// <summary>Where a point of the reference frame falls in a window of that size.</summary>
    private static (int X, int Y) InWindow(int width, int height, (int X, int Y) at)
    {
        var box = Rendering.Letterbox.Fit(width, height, DesktopApp.FrameWidth, DesktopApp.FrameHeight);
        return ((int)(box.X + at.X * box.Width / DesktopApp.FrameWidth), (int)(box.Y + at.Y * box.Height / DesktopApp.FrameHeight));
    }

    /// <summary>What the window itself shows (read from the X server) at a point of the reference frame.</summary>
    private static (int R, int G, int B) Shown(LiveWindow w, (int X, int Y) at)
    {
        var image = XWindowImage.Grab(w.Id);
        var (x, y) = InWindow(image.Width, image.Height, at);
        return image[x, y];
    }

    private static bool IsCardColour((int R, int G, int B) c) =>
        Math.Abs(c.R - CardColour.R) < 4 && Math.Abs(c.G - CardColour.G) < 4 && Math.Abs(c.B - CardColour.B) < 4;

    /// <summary>Where two shots differ, for a failure message: how many pixels and the box around them.</summary>
    private static string Difference(string a, string b)
    {
        var (pa, pb) = (Png.Load(a), Png.Load(b));
        if ((pa.Width, pa.Height) != (pb.Width, pb.Height)) return $"sizes {pa.Width}x{pa.Height} and {pb.Width}x{pb.Height}";
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < pa.Height; y++)
            for (int x = 0; x < pa.Width; x++)
                if (pa[x, y] != pb[x, y]) { n++; (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y)); }
        return $"{n} pixels differ, within ({x0},{y0})-({x1},{y1})";
    }

    private static (string, string) TwoShots(LiveWindow w)
    {
        var a = w.Screenshot();
        Thread.Sleep(400);
        return (a, w.Screenshot());
    }

    private static GameSettings Stored(string dir, out SqlitePreferences prefs)
    {
        prefs = new SqlitePreferences(dir);
        return new GameSettings(prefs);
    }

    [SkippableFact]
    public void Esc_pauses_and_the_keyboard_reaches_the_pause_and_settings_buttons_and_quits_through_the_prompt()
    {
        Skip.If(LiveWindow.Problem() is not null, LiveWindow.Problem());
        var dir = AppProcess.TempDir();
        using (var w = new LiveWindow(dir, "--level", "3"))
        {
            var (a, b) = TwoShots(w);
            Assert.False(Same(a, b), "the level should be moving before the pause");

            w.TapWithinOneFrame("Escape"); // down and up before the window polls again: the press must still count
            var (p1, p2) = TwoShots(w);
            Assert.True(IsCard(p1, PauseCardOnly), "no pause card after Esc");
            if (!Same(p1, p2)) Assert.Fail($"time kept running under the pause panel: {Difference(p1, p2)}");

            w.Tap("Down", "Down", "Return"); // Resume, Settings, press
            var s1 = w.Screenshot();
            Assert.True(IsCard(s1, SettingsCardOnly), "Settings did not open");
            // Paused with nothing changing the window is drawn a few times a second; what changed is drawn at once.
            Assert.True(IsCardColour(Shown(w, SettingsCardOnly)), "the window itself does not show the settings");
            w.Tap("Down", "Return");          // Master volume: down to 90%
            w.Tap("Down", "Down", "Down", "Down", "Down", "Return"); // Screen shake: off
            w.Tap("Escape");                  // back to the pause panel
            Assert.False(IsCard(w.Screenshot(), SettingsCardOnly), "Esc did not leave the settings");
            w.Tap("Escape");                  // Resume
            var (r1, r2) = TwoShots(w);
            Assert.False(Same(r1, r2), "time did not run again after Resume");

            w.Tap("Escape", "Down", "Down", "Down", "Return"); // Quit on the pause panel
            Assert.False(w.HasExited, "Quit must ask first");
            w.Tap("Return", "Return");        // the prompt: focus lands on Quit, then presses it
            Assert.True(w.WaitForExit(15), "Quit did not close the game");
            Assert.True(w.ExitCode == 0, $"exit {w.ExitCode}: {w.Output}");
        }
        var s = Stored(dir, out var prefs);
        using (prefs)
        {
            Assert.Equal(0.9f, s.master, 3);
            Assert.False(s.screenShake);
        }
    }

    [SkippableFact]
    public void Losing_focus_pauses_and_the_panel_stays_up_after_focus_returns_until_resumed()
    {
        Skip.If(LiveWindow.Problem() is not null, LiveWindow.Problem());
        using var game = new LiveWindow(AppProcess.TempDir(), "--level", "3");
        using (var other = new LiveWindow(AppProcess.TempDir(), "--scene", "empty"))
        {
            game.Move(0, 0); // side by side: the server hands over only what is on screen
            other.Move(700, 0);
            other.Focus();
            Thread.Sleep(600);
            // Behind the other window the game draws only a few pictures a second, but it does draw: the panel shows.
            var seen = Shown(game, PauseCardOnly);
            Assert.True(IsCardColour(seen), $"the game behind the other window does not show its pause panel (saw {seen})");
            game.Focus();
            Thread.Sleep(300);
            var (a, b) = TwoShots(game);
            Assert.True(IsCard(a, PauseCardOnly), "losing focus did not show the pause panel");
            Assert.True(Same(a, b), "time ran while the panel was up after focus came back");
        }
        game.Tap("Escape");
        var (c, d) = TwoShots(game);
        Assert.False(Same(c, d), "Resume did not start time again");
    }

    [SkippableFact]
    public void Presses_quicker_than_a_frame_each_count_keys_in_turn_and_a_click_on_a_button()
    {
        Skip.If(LiveWindow.Problem() is not null, LiveWindow.Problem());
        using var w = new LiveWindow(AppProcess.TempDir(), "--level", "3");
        var (width, height) = w.Size();
        w.Tap("Escape");
        Assert.True(IsCard(w.Screenshot(), PauseCardOnly), "no pause card after Esc");
        w.TapWithinOneFrame("Down", "Down", "Return"); // Resume, Settings, press: in that order, not Down once then Enter
        Assert.True(IsCard(w.Screenshot(), SettingsCardOnly), "Down, Down, Enter within one frame did not open Settings");
        w.Tap("Escape");
        var (x, y) = InWindow(width, height, (540, 860)); // the Resume button's centre
        w.ClickWithinOneFrame(x, y);
        var (a, b) = TwoShots(w);
        Assert.False(IsCard(a, PauseCardOnly), "a quick click on Resume did not press it");
        Assert.False(Same(a, b), "time did not run again after the quick click on Resume");
    }

    [SkippableFact]
    public void F11_toggles_fullscreen_a_resized_window_letterboxes_clicks_and_both_survive_a_restart()
    {
        Skip.If(LiveWindow.Problem() is not null, LiveWindow.Problem());
        var dir = AppProcess.TempDir();
        using (var w = new LiveWindow(dir, "--level", "3"))
        {
            var (w0, h0) = w.Size();
            Assert.True(h0 > w0 && h0 <= 1024, $"first window {w0}x{h0} is not a portrait share of the 1280x1024 screen");
            Assert.InRange(h0, 800, 900); // about 85% of the screen's height

            w.Tap("F11");
            Thread.Sleep(300);
            Assert.Equal((1280, 1024), w.Size());
            w.Tap("F11");
            Thread.Sleep(300);
            Assert.Equal((w0, h0), w.Size());

            // A landscape window: the portrait frame sits in the middle with bars beside it.
            w.Resize(800, 600);
            Thread.Sleep(300);
            w.Tap("Escape");
            const float Scale = 600f / 1920f;
            float left = (800 - 1080 * Scale) / 2f;
            // The Resume button's centre in the reference frame is (540, 860).
            w.Click((int)(left + 540 * Scale), (int)(860 * Scale));
            var (a, b) = TwoShots(w);
            Assert.False(Same(a, b), "a click on the letterboxed Resume button did not resume");
            w.Tap("F11");
            Thread.Sleep(300);
        }
        using (var again = new LiveWindow(dir, "--level", "3"))
        {
            Assert.Equal((1280, 1024), again.Size()); // fullscreen remembered
            again.Tap("F11");
            Thread.Sleep(300);
            Assert.Equal((800, 600), again.Size()); // and the windowed size from before
        }
    }
}

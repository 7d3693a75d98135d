using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop.Tests;

/// <summary>A real window run navigated by keys and switched to fullscreen, recorded, then replayed headless and in the window.</summary>
[Collection("Window")] // drives the real window with xdotool: nothing else may open windows or move the pointer meanwhile
public class NavigationReplayWindowTests
{
    [SkippableFact]
    public void A_run_navigated_by_keys_with_a_fullscreen_switch_replays_to_its_hash()
    {
        Skip.If(LiveWindow.Problem() is not null, LiveWindow.Problem());
        var dir = AppProcess.TempDir();
        var file = Path.Combine(dir, "keys.replay");
        using (var w = new LiveWindow(dir, "--level", "3", "--record", file))
        {
            w.Tap("Escape", "Down", "Down", "Return"); // pause, Resume, Settings, press
            w.Tap("Down", "Return");                   // Master volume: down to 90%
            w.Tap("Escape");                           // back to the pause panel
            w.Tap("F11");                              // fullscreen on: the stored setting is part of the run
            Thread.Sleep(300);
            Assert.Equal((1280, 1024), w.Size());
        }
        Assert.StartsWith($"{ReplayFile.Magic} {ReplayFile.FormatVersion}", File.ReadLines(file).First());
        var recorded = ReplayFile.Read(file);
        Assert.NotNull(recorded.EndHash);
        Assert.Contains(recorded.Frames, f => (f.Nav & UiNav.Down) != 0);
        Assert.Contains(recorded.Frames, f => (f.Nav & UiNav.Submit) != 0);
        Assert.Single(recorded.Frames, f => (f.Signals & FrameSignals.FullscreenOn) != 0);
        using (var prefs = new SqlitePreferences(dir))
        {
            var stored = new GameSettings(prefs);
            Assert.Equal(0.9f, stored.master, 3);
            Assert.True(stored.fullscreen);
        }

        AppProcess.AssertReplaysMatch(file, dir, recorded.EndHash);
    }
}

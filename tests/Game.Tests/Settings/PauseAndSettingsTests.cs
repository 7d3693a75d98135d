/*
 * Builds a new content run at level 1 for each test, with preferences in memory and a recording
 * window in the IWindowHost slot. The panels are reached through Loader.Instance and
 * SettingsPanel.Instance, so they belong to the run that is current. Keyboard tests go through
 * Press, which uses Walk to find a button on the top layer, submits it and steps one frame before
 * the next check. Pointer tests hold and release at points worked out with UiLayout instead.
 */
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tests.Content;

namespace Shadowline.Game.Tests.Settings;

/// <summary>The pause panel, the settings panel and the quit prompt on the real content, driven as a
/// player would: keyboard navigation and clicks, with a stand-in window.</summary>
public class PauseAndSettingsTests : IDisposable
{
    /// <summary>
    /// Calls keeps the order of requests as text, so comparing the whole list also proves that no
    /// other request was made. CaptureKey only stores the callback, which lets the test choose when
    /// the key arrives.
    /// </summary>
    private sealed class FakeWindow : IWindowHost
    {
        public readonly List<string> Calls = new();
        public Action<int?>? Capture;
        public void ApplyFullscreen(bool on) => Calls.Add("fullscreen " + on);
        public void ApplyVsync(bool on) => Calls.Add("vsync " + on);
        public void Quit() => Calls.Add("quit");
        public string KeyName(int code) => SettingsPanel.KeyCodeName(code);
        public void CaptureKey(Action<int?> onKey) => Capture = onKey;
    }

    private readonly MemoryPreferences _prefs = new();
    private readonly ContentRun _run;
    private readonly FakeWindow _window = new();

    public PauseAndSettingsTests()
    {
        _run = new ContentRun(_prefs, level: 1);
        // Registered after the run is built, so requests made during the build are not in Calls.
        _run.World.Services.Set<IWindowHost>(_window);
    }

    public void Dispose() => _run.Dispose();

    private World W => _run.World;
    private GameObject Pause => Loader.Instance!.pause!;
    private SettingsPanel Panel => SettingsPanel.Instance!;

    /// <summary>Walks the focus over the top layer with the arrow keys as a player would, row by row
    /// (the row's first button, then rightwards), until <paramref name="stop"/> holds; returns the names met.</summary>
    private List<string> Walk(Func<Button, bool>? stop = null)
    {
        var ui = W.Ui;
        var met = new List<string>();
        // Dropping the focus gives every walk the same start; the first move down then lands on
        // the first button of the top layer.
        ui.Focus(null);
        ui.Navigate(0, 1);
        // The limits of 30 rows and four buttons a row end the walk even if navigation wraps round
        // and the focus never comes to rest.
        for (int row = 0; row < 30 && ui.Focused is { } rowStart; row++)
        {
            for (int i = 0; i < 4; i++)
            {
                var f = ui.Focused!;
                if (!met.Contains(f.gameObject.name)) met.Add(f.gameObject.name);
                // Returning at once leaves the focus on the matching button, which Press relies on
                // when it submits.
                if (stop?.Invoke(f) == true) return met;
                ui.Navigate(1, 0);
                // A focus that did not move to the right means the end of the row.
                if (ui.Focused == f) break;
            }
            while (ui.Focused != rowStart) ui.Navigate(-1, 0);
            // The focus is back on the row's first button here, so each move down starts from
            // there; if it then stays put, this was the last row.
            ui.Navigate(0, 1);
            if (ui.Focused == rowStart) break;
        }
        return met;
    }

    private void Press(string buttonName)
    {
        Walk(b => b.gameObject.name == buttonName);
        // A walk that finds no match ends with the focus on some other button or none, so this
        // fails before the wrong button can be submitted.
        Assert.Equal(buttonName, W.Ui.Focused?.gameObject.name);
        W.Ui.Submit();
        _run.Host.Step();
    }

    [Fact]
    public void Keyboard_navigation_reaches_and_presses_every_button_of_the_pause_panel()
    {
        Loader.Instance!.TogglePause();
        _run.Host.Step();
        Assert.Equal(0f, W.Time.timeScale);

        Press("Settings");
        Assert.True(Panel.IsOpen);
        Assert.True(W.Ui.Back()); // Esc: back to the pause panel
        Assert.False(Panel.IsOpen);
        Assert.True(Pause.activeSelf);

        Press("Quit");
        Assert.True(Panel.IsQuitPromptOpen);
        Press("Keep playing");
        Assert.False(Panel.IsQuitPromptOpen);
        // Still empty, because the first Quit only opens the prompt and Keep playing only closes
        // it.
        Assert.Empty(_window.Calls);
        Press("Quit");
        // Two buttons carry this name. The walk covers the top layer alone, so the first press
        // finds the one on the pause panel and the second the one on the prompt.
        Press("Quit"); // the prompt's own Quit
        Assert.Equal(["quit"], _window.Calls);

        // The fake window only notes the quit, so the game runs on and Resume must be within reach
        // again.
        Press("Resume");
        Assert.False(Pause.activeSelf);
        Assert.Equal(1f, W.Time.timeScale);
    }

    [Fact]
    public void Every_settings_button_is_reached_by_navigation_and_its_change_is_stored()
    {
        Loader.Instance!.TogglePause();
        Panel.Open();
        _run.Host.Step();
        var reached = Walk();
        var all = new List<Button>();
        Panel.gameObject.GetComponentsInChildren(all);
        // The names go into a set, so the count of 20 below also needs the visible buttons to have
        // different names; two sharing one would count once.
        var visible = all.Where(b => b.isActiveAndEnabled).Select(b => b.gameObject.name).ToHashSet();
        // Joining the names that were missed makes a failure list them.
        Assert.Equal("", string.Join(", ", visible.Except(reached)));
        Assert.Equal(20, visible.Count); // three volumes × 2, four toggles, UI and render scale × 2, four keys, credits, back

        // Built before the presses on the same preferences, so the checks below hold only if the
        // panel stores each change and this object reads it afterwards.
        var s = new GameSettings(_prefs);
        Press("Master volume down");
        Press("Music volume up");
        Press("Fullscreen");
        Press("VSync");
        Press("Screen shake");
        Press("Danger colours");
        Press("UI scale up");
        Press("Render scale down");
        // Three decimals are enough, since a float reached in steps of a tenth need not equal the
        // literal exactly.
        Assert.Equal(0.9f, s.master, 3);
        Assert.Equal(0.8f, s.music, 3);
        Assert.True(s.fullscreen);
        Assert.False(s.vsync);
        Assert.False(s.screenShake);
        Assert.Equal(DangerPalette.RedGreenSafe, s.palette);
        Assert.Equal(1.1f, s.uiScale, 3);
        Assert.Equal(0.9f, s.renderScale, 3);
        Assert.Equal("90%", W.FindIncludingInactive("Render scale value")!.GetComponent<TextLabel>()!.text);
        // Of the eight presses only these two concern the window, and they must arrive in the
        // order pressed.
        Assert.Equal(["fullscreen True", "vsync False"], _window.Calls);
        Assert.Equal("90%", W.FindIncludingInactive("Master volume value")!.GetComponent<TextLabel>()!.text);

        Press("Walk key");
        Assert.Equal("Press a key\u2026", OverlayCards.LabelOf(W.FindIncludingInactive("Walk key")!.GetComponent<Button>()!).text);
        // Plays the part of the key press: code 87 must be stored for Walk and come back through
        // KeyName as the label W.
        _window.Capture!(87);
        Assert.Equal(87, s.Key(BoundAction.Walk));
        Assert.Equal("W", OverlayCards.LabelOf(W.FindIncludingInactive("Walk key")!.GetComponent<Button>()!).text);

        Press("Credits");
        Assert.True(Panel.IsCreditsOpen);
        Assert.Contains("DejaVu", W.FindIncludingInactive("Credits text")!.GetComponent<TextLabel>()!.text);
        // Back closes only the credits, so the settings panel is on top again for the next press.
        Assert.True(W.Ui.Back());
        Press("Back");
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void Losing_focus_pauses_and_regaining_it_leaves_the_panel_up_until_resume()
    {
        _run.Host.RunFrames(3);
        W.SetFocus(false);
        Assert.True(Loader.Instance!.ispasued);
        Assert.True(Pause.activeSelf);
        Assert.Equal(0f, W.Time.timeScale);
        Loader.Instance.OnResume(); // a click that arrives while still unfocused does nothing
        Assert.True(Pause.activeSelf);

        W.SetFocus(true);
        _run.Host.RunFrames(3);
        // Focus and pause are separate: regaining focus clears this flag, while the panel stays up
        // and time stands at 0 until Back closes the panel.
        Assert.False(Loader.Instance.ispasued);
        Assert.True(Pause.activeSelf);
        Assert.Equal(0f, W.Time.timeScale);
        Assert.True(W.Ui.Back());
        Assert.False(Pause.activeSelf);
        Assert.Equal(1f, W.Time.timeScale);
    }

    [Fact]
    public void The_pause_card_sits_above_the_level_complete_overlay_and_takes_its_clicks()
    {
        var complete = W.FindIncludingInactive("Level complete")!;
        complete.SetActive(true);
        Loader.Instance!.TogglePause();
        _run.Host.Step();
        var next = W.FindIncludingInactive("Next")!;
        var centre = UiLayout.ComputeReferenceRect(next).center;
        var hit = W.Ui.HitTest(centre);
        Assert.NotNull(hit);
        Assert.NotEqual("Next", hit!.gameObject.name);
        // The hit test covers one point only, so the order of the two canvases is checked as well.
        Assert.True(UiLayout.CanvasOf(Pause)!.sortingOrder > UiLayout.CanvasOf(complete)!.sortingOrder);
        // Navigation stays on the pause card while it shows.
        W.Ui.Navigate(0, 1);
        Assert.Equal("Resume", W.Ui.Focused!.gameObject.name);
    }

    [Fact]
    public void A_card_that_opens_under_the_held_pointer_moves_its_buttons_off_the_spot()
    {
        var resume = W.FindIncludingInactive("Resume")!;
        // Hold where the Resume button will appear, then open the panel.
        Loader.Instance!.TogglePause();
        // The panel is opened once just to measure where Resume normally sits, then closed, so
        // that the second opening happens with the pointer already down on that spot.
        var at = UiLayout.ComputeReferenceRect(resume).center;
        Loader.Instance.TogglePause();
        _run.Host.Hold(true, at);
        _run.Host.Step();
        Loader.Instance.TogglePause();
        _run.Host.Step();
        var buttons = new List<Button>();
        Pause.GetComponentsInChildren(buttons);
        foreach (var b in buttons) Assert.False(UiLayout.ComputeReferenceRect(b.gameObject).Contains(at), b.gameObject.name);
        var card = UiLayout.ComputeReferenceRect(W.FindIncludingInactive("Pause card edge")!);
        // Moving out of the way must not push the card past the top or bottom of the reference
        // screen.
        Assert.True(card.y >= 0 && card.yMax <= UiLayout.ReferenceHeight, $"card off screen: {card}");
    }

    [Fact]
    public void A_press_on_an_open_card_clicks_its_button_the_card_does_not_dodge_it()
    {
        Loader.Instance!.TogglePause();
        _run.Host.Step();
        var at = UiLayout.ComputeReferenceRect(W.FindIncludingInactive("Resume")!).center;
        // Here the pointer goes down after the card has opened, so the card must stay still for
        // the three held frames; otherwise the release would miss Resume.
        _run.Host.Hold(true, at);
        _run.Host.RunFrames(3);
        _run.Host.Hold(false, at);
        _run.Host.Step();
        Assert.False(Pause.activeSelf);
    }
}

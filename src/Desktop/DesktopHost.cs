// The window's side of the settings: keys as the player bound them, navigation of the overlays,
// fullscreen and vsync, the quit prompt's way out, and the window's size and place remembered.
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop;

internal sealed class DesktopHost : IWindowHost
{
    private readonly GameSettings _settings;
    private readonly DesktopSignals _signals;
    private Action<int?>? _capture;
    private bool _screenshotRequested;

    public DesktopHost(IPreferences prefs, DesktopSignals signals)
    {
        _settings = new GameSettings(prefs);
        _signals = signals;
    }

    public GameSettings Settings => _settings;
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void ApplyFullscreen(bool on)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) == on) return;
        // The windowed size and place are kept first: a game closed in fullscreen comes back to them.
        if (on) DesktopApp.Window.Remember(_settings);
        Raylib.ToggleBorderlessWindowed();
    }

    public void ApplyVsync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public string KeyName(int code) => code switch
    {
        257 => "Enter",
        258 => "Tab",
        259 => "Backspace",
        261 => "Delete",
        262 => "Right",
        263 => "Left",
        264 => "Down",
        265 => "Up",
        >= 320 and <= 329 => "Num " + (code - 320),
        340 or 344 => "Shift",
        341 or 345 => "Ctrl",
        342 or 346 => "Alt",
        _ => SettingsPanel.KeyCodeName(code),
    };

    public void CaptureKey(Action<int?> onKey) => _capture = onKey;

    public bool TakeScreenshotRequest()
    {
        bool r = _screenshotRequested;
        _screenshotRequested = false;
        return r;
    }

    /// <summary>Whether the walk input is down: the bound key, the left mouse button or a pad's A.</summary>
    public bool WalkHeld()
    {
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown((KeyboardKey)_settings.Key(BoundAction.Walk))) return true;
        for (int pad = 0; pad < 4; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) return true;
        return false;
    }

    /// <summary>One frame of keys and pad buttons, before the world steps.</summary>
    public void HandleKeys(World world)
    {
        if (_capture is not null)
        {
            int key = Raylib.GetKeyPressed();
            if (key == 0 && !PadPressed(GamepadButton.RightFaceRight)) return;
            var done = _capture;
            _capture = null;
            done(key is 0 or (int)KeyboardKey.Escape ? null : key);
            return;
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Pressed(BoundAction.Fullscreen) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            bool on = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _settings.fullscreen = on;
            ApplyFullscreen(on);
        }
        if (Pressed(BoundAction.Screenshot)) _screenshotRequested = true;

        var ui = world.Ui;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || PadPressed(GamepadButton.LeftFaceUp)) ui.Navigate(0, -1);
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || PadPressed(GamepadButton.LeftFaceDown)) ui.Navigate(0, 1);
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || PadPressed(GamepadButton.LeftFaceLeft)) ui.Navigate(-1, 0);
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || PadPressed(GamepadButton.LeftFaceRight)) ui.Navigate(1, 0);
        if ((!alt && Raylib.IsKeyPressed(KeyboardKey.Enter)) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) ui.Submit();
        // A also walks: it presses buttons only once the focus is on one or an overlay is up, so a
        // walk never starts by pressing a button of the level's own screen.
        if (PadPressed(GamepadButton.RightFaceDown) && (ui.Focused is not null || ui.TopLayerOrder > 0)) ui.Submit();

        // Esc and Start back out of the top overlay; with none to back out of they open the pause panel.
        bool pauseKey = Pressed(BoundAction.Pause) || PadPressed(GamepadButton.MiddleRight);
        bool escape = Raylib.IsKeyPressed(KeyboardKey.Escape) && _settings.Key(BoundAction.Pause) != (int)KeyboardKey.Escape;
        if ((pauseKey || escape) && !ui.Back()) _signals.RequestPause();
        if (PadPressed(GamepadButton.RightFaceRight)) ui.Back();
    }

    private bool Pressed(BoundAction action) => Raylib.IsKeyPressed((KeyboardKey)_settings.Key(action));

    private static bool PadPressed(GamepadButton button)
    {
        for (int pad = 0; pad < 4; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, button)) return true;
        return false;
    }
}

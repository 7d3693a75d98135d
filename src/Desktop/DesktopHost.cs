// The window's side of the settings: keys as the player bound them, navigation of the overlays,
// fullscreen and vsync, the quit prompt's way out, and the window's size and place remembered.
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Desktop;

internal sealed class DesktopHost : IWindowHost, IRecordedKeyBinding
{
    private readonly GameSettings _settings;
    private readonly IHostButtons _buttons;
    private Action<int?>? _capture;
    private bool _screenshotRequested;
    private (int X, int Y, int Width, int Height)? _windowed;

    public DesktopHost(IPreferences prefs, IHostButtons? buttons = null)
    {
        _settings = new GameSettings(prefs);
        _buttons = buttons ?? RaylibButtons.Instance;
    }

    public GameSettings Settings => _settings;
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void ApplyFullscreen(bool on)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) == on) return;
        // The windowed size and place are kept first, so a game closed in fullscreen comes back to them; in
        // memory until the run ends, because the window is not part of the run a replay repeats.
        if (on && !Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            var p = Raylib.GetWindowPosition();
            _windowed = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Stores the windowed size and place for the next start (the one before fullscreen, if the run ends in it).</summary>
    public void RememberWindow()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) { if (_windowed is { } r) _settings.windowRect = r; }
        else DesktopApp.Window.Remember(_settings);
    }

    /// <summary>The fullscreen key's effect, applied from the frame that carries it: the setting, then the window.</summary>
    public void SetFullscreen(bool on)
    {
        _settings.fullscreen = on;
        ApplyFullscreen(on);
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

    /// <summary>The key a frame carries for the waiting binding (read by <see cref="HandleKeys"/>, or a recorded one in a replay).</summary>
    public void DeliverKey(int? key)
    {
        var done = _capture;
        _capture = null;
        done?.Invoke(key);
    }

    public bool TakeScreenshotRequest()
    {
        bool r = _screenshotRequested;
        _screenshotRequested = false;
        return r;
    }

    /// <summary>Whether the walk input is down: the bound key, the left mouse button or a pad's A.</summary>
    public bool WalkHeld() =>
        _buttons.MouseDown(MouseButton.Left) || _buttons.KeyDown((KeyboardKey)_settings.Key(BoundAction.Walk)) || _buttons.PadDown(GamepadButton.RightFaceDown);

    /// <summary>One frame of keys and pad buttons, read before the world steps: the overlays' navigation and
    /// the fullscreen key and the key a waiting binding takes, for the frame to apply (and a recording to keep).</summary>
    public (UiNav Nav, FrameSignals Signals, short Bound) HandleKeys()
    {
        _buttons.BeginFrame();
        if (_capture is not null)
        {
            // While a binding waits, the next key (or B) goes to it and nothing else happens this frame.
            int key = _buttons.NextKeyPressed();
            if (key == 0 && !_buttons.PadPressed(GamepadButton.RightFaceRight)) return default;
            bool cancel = key is 0 or (int)KeyboardKey.Escape or > InputFrame.MaxKeyCode;
            return (UiNav.None, FrameSignals.None, cancel ? InputFrame.BindingCancelled : (short)key);
        }

        var signals = FrameSignals.None;
        bool alt = _buttons.KeyDown(KeyboardKey.LeftAlt) || _buttons.KeyDown(KeyboardKey.RightAlt);
        if (Pressed(BoundAction.Fullscreen) || (alt && _buttons.KeyPressed(KeyboardKey.Enter)))
            signals |= Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? FrameSignals.FullscreenOff : FrameSignals.FullscreenOn;
        if (Pressed(BoundAction.Screenshot)) _screenshotRequested = true;

        var nav = UiNav.None;
        if (_buttons.KeyPressed(KeyboardKey.Up) || _buttons.PadPressed(GamepadButton.LeftFaceUp)) nav |= UiNav.Up;
        if (_buttons.KeyPressed(KeyboardKey.Down) || _buttons.PadPressed(GamepadButton.LeftFaceDown)) nav |= UiNav.Down;
        if (_buttons.KeyPressed(KeyboardKey.Left) || _buttons.PadPressed(GamepadButton.LeftFaceLeft)) nav |= UiNav.Left;
        if (_buttons.KeyPressed(KeyboardKey.Right) || _buttons.PadPressed(GamepadButton.LeftFaceRight)) nav |= UiNav.Right;
        if ((!alt && _buttons.KeyPressed(KeyboardKey.Enter)) || _buttons.KeyPressed(KeyboardKey.KpEnter)) nav |= UiNav.Submit;
        if (_buttons.PadPressed(GamepadButton.RightFaceDown)) nav |= UiNav.PadSubmit;

        // Esc and Start back out of the top overlay; with none to back out of they open the pause panel.
        bool pauseKey = Pressed(BoundAction.Pause) || _buttons.PadPressed(GamepadButton.MiddleRight);
        bool escape = _buttons.KeyPressed(KeyboardKey.Escape) && _settings.Key(BoundAction.Pause) != (int)KeyboardKey.Escape;
        if (pauseKey || escape) nav |= UiNav.BackOrPause;
        if (_buttons.PadPressed(GamepadButton.RightFaceRight)) nav |= UiNav.Back;
        return (nav, signals, 0);
    }

    private static readonly (KeyboardKey Key, UiKey Menu)[] MenuKeyMap =
    [
        (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter), (KeyboardKey.Backspace, UiKey.Back),
        (KeyboardKey.One, UiKey.Digit1), (KeyboardKey.Two, UiKey.Digit2), (KeyboardKey.Three, UiKey.Digit3),
        (KeyboardKey.B, UiKey.B), (KeyboardKey.D, UiKey.D), (KeyboardKey.O, UiKey.O), (KeyboardKey.R, UiKey.R),
        (KeyboardKey.S, UiKey.S), (KeyboardKey.V, UiKey.V), (KeyboardKey.W, UiKey.W),
    ];

    /// <summary>The menu keys pressed this frame (after <see cref="HandleKeys"/> read it); Alt+Enter belongs to fullscreen.</summary>
    public UiKey MenuKeys()
    {
        bool alt = _buttons.KeyDown(KeyboardKey.LeftAlt) || _buttons.KeyDown(KeyboardKey.RightAlt);
        var keys = UiKey.None;
        foreach (var (key, menu) in MenuKeyMap)
            if (_buttons.KeyPressed(key) && !(alt && menu == UiKey.Enter)) keys |= menu;
        return keys;
    }

    private bool Pressed(BoundAction action) => _buttons.KeyPressed((KeyboardKey)_settings.Key(action));
}

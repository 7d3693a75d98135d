using System.Numerics;

namespace Shadowline.Engine;

/// <summary>Signals a host sends around a frame that are not the pointer or the menu keys.</summary>
[Flags]
public enum FrameSignals : byte
{
    None = 0,
    /// <summary>The window had the focus during this frame.</summary>
    Focused = 1 << 0,
    /// <summary>Pause (or close the ad card) before this frame, whatever the overlays show. Older
    /// recordings carry Esc this way; newer ones carry it as <see cref="UiNav.BackOrPause"/>.</summary>
    Pause = 1 << 1,
    /// <summary>The fullscreen key turned borderless fullscreen on before this frame.</summary>
    FullscreenOn = 1 << 2,
    /// <summary>The fullscreen key turned it off.</summary>
    FullscreenOff = 1 << 3,
    /// <summary>The mouse button went up since the last frame (before any press of this frame).</summary>
    PointerReleased = 1 << 4,
    /// <summary>The mouse button went down since the last frame. With the walk key or a pad's A held too, the
    /// held state alone never shows the mouse's press and release, so they travel as events.</summary>
    PointerPressed = 1 << 5,
    /// <summary>The mouse button went down and up again since the last frame (a tap, or a click quicker than a
    /// frame), after any release and before any press the frame also carries.</summary>
    PointerTapped = 1 << 6,
}

/// <summary>The overlays' keyboard and pad navigation of one frame, applied in the order listed.</summary>
[Flags]
public enum UiNav : byte
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,
    /// <summary>Enter: press the focused button (or focus the first one).</summary>
    Submit = 1 << 4,
    /// <summary>A pad's A: presses like Enter only while a button has the focus or an overlay is up,
    /// because A also walks and must not press a button of the level's own screen.</summary>
    PadSubmit = 1 << 5,
    /// <summary>Esc, the pause key, Start: back out of the top overlay, or pause when there is none to back out of.</summary>
    BackOrPause = 1 << 6,
    /// <summary>A pad's B: back out of the top overlay.</summary>
    Back = 1 << 7,
}

/// <summary>Everything a host hands the world for one frame: the real time since the last one, the
/// pointer, the menu keys that went down, the other signals, the overlays' navigation and a key that a
/// waiting key binding took (<see cref="Bound"/>: the key code, <see cref="BindingCancelled"/>, or 0 for
/// none). Recording these per frame and handing them back in the same order replays the run.</summary>
public readonly record struct InputFrame(float Delta, bool Held, Vector2 Pointer, UiKey Keys, FrameSignals Signals, UiNav Nav = UiNav.None, short Bound = 0)
{
    /// <summary><see cref="Bound"/> when the waiting key binding was cancelled (Esc, a pad's B).</summary>
    public const short BindingCancelled = -1;
    /// <summary>The highest key code a binding can take.</summary>
    public const short MaxKeyCode = 1023;

    /// <summary>The menu keys that a focused button takes over: with the focus on one, arrows and Enter navigate
    /// instead of reaching a button's own shortcut.</summary>
    public const UiKey NavigationKeys = UiKey.Enter | UiKey.Left | UiKey.Right | UiKey.Up | UiKey.Down;

    /// <summary>Hands the frame's input to <paramref name="world"/> and steps it; <paramref name="pause"/>
    /// raises the host's pause, <paramref name="fullscreen"/> its fullscreen switch, <paramref name="bound"/>
    /// hands the key binding its key (null: cancelled). None changes the world by itself; what the game makes of them does.</summary>
    public void Apply(World world, Action? pause, Action<bool>? fullscreen = null, Action<int?>? bound = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Bound != 0) bound?.Invoke(Bound > 0 ? Bound : null);
        if ((Signals & FrameSignals.Pause) != 0) pause?.Invoke();
        if ((Signals & FrameSignals.FullscreenOn) != 0) fullscreen?.Invoke(true);
        else if ((Signals & FrameSignals.FullscreenOff) != 0) fullscreen?.Invoke(false);
        if (Nav != UiNav.None) Navigate(world.Ui, pause);
        var keys = Keys;
        if (world.Ui.Focused is not null) keys &= ~NavigationKeys;
        world.Input.ReportKeys(keys);
        world.SetFocus((Signals & FrameSignals.Focused) != 0);
        if ((Signals & FrameSignals.PointerReleased) != 0) world.Input.ReportRelease(Pointer);
        if ((Signals & FrameSignals.PointerTapped) != 0)
        {
            world.Input.ReportPress(Pointer);
            world.Input.ReportRelease(Pointer);
        }
        if ((Signals & FrameSignals.PointerPressed) != 0) world.Input.ReportPress(Pointer);
        world.Input.Report(Held, Pointer);
        world.Step(Delta);
    }

    private void Navigate(UiRouter ui, Action? pause)
    {
        if ((Nav & UiNav.Up) != 0) ui.Navigate(0, -1);
        if ((Nav & UiNav.Down) != 0) ui.Navigate(0, 1);
        if ((Nav & UiNav.Left) != 0) ui.Navigate(-1, 0);
        if ((Nav & UiNav.Right) != 0) ui.Navigate(1, 0);
        if ((Nav & UiNav.Submit) != 0) ui.Submit();
        if ((Nav & UiNav.PadSubmit) != 0 && (ui.Focused is not null || ui.TopLayerOrder > 0)) ui.Submit();
        if ((Nav & UiNav.BackOrPause) != 0 && !ui.Back()) pause?.Invoke();
        if ((Nav & UiNav.Back) != 0) ui.Back();
    }
}

// The keys, mouse buttons and pads the window reads, behind one seam so the navigation they drive can be
// tested without a keyboard or a pad at hand.
using Raylib_cs;

namespace Shadowline.Desktop;

/// <summary>The state of the player's buttons in the frame being read.</summary>
internal interface IHostButtons
{
    /// <summary>Reads what the window heard since the last frame; called once a frame before anything else is asked.</summary>
    void BeginFrame();
    bool KeyPressed(KeyboardKey key);
    bool KeyDown(KeyboardKey key);
    /// <summary>The next key pressed this frame from the window's queue, 0 when there is none.</summary>
    int NextKeyPressed();
    bool MouseDown(MouseButton button);
    /// <summary>Whether the button went down this frame on any connected pad.</summary>
    bool PadPressed(GamepadButton button);
    /// <summary>Whether the button is down on any connected pad.</summary>
    bool PadDown(GamepadButton button);
}

/// <summary>The window's own buttons, as the window library polls them once a frame (up to four pads).</summary>
internal sealed class RaylibButtons : IHostButtons
{
    public static readonly RaylibButtons Instance = new();
    private const int Pads = 4;

    // The library samples each key's state once a poll, so a key that goes down and up again between two polls
    // (a quick tap, or any tap during a slow frame) never reads as pressed; its press still waits in the
    // window's queue (16 a frame at most), which is read out here once a frame.
    private readonly int[] _queued = new int[16];
    private int _count, _next;

    public void BeginFrame()
    {
        _count = 0;
        _next = 0;
        for (int key; _count < _queued.Length && (key = Raylib.GetKeyPressed()) != 0;) _queued[_count++] = key;
    }

    public bool KeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Array.IndexOf(_queued, (int)key, 0, _count) >= 0;
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextKeyPressed() => _next < _count ? _queued[_next++] : 0;
    public bool MouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public bool PadPressed(GamepadButton button)
    {
        for (int pad = 0; pad < Pads; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, button)) return true;
        return false;
    }

    public bool PadDown(GamepadButton button)
    {
        for (int pad = 0; pad < Pads; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, button)) return true;
        return false;
    }
}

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
    // window's queue (16 a poll at most), which is read out here once a frame.
    private readonly int[] _arrived = new int[16];
    private readonly KeyPresses _presses = new();

    public void BeginFrame()
    {
        int n = 0;
        for (int key; n < _arrived.Length && (key = Raylib.GetKeyPressed()) != 0;) _arrived[n++] = key;
        _presses.BeginFrame(_arrived.AsSpan(0, n));
    }

    public bool KeyPressed(KeyboardKey key) => _presses.Pressed((int)key);
    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextKeyPressed() => _presses.Next();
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

/// <summary>
/// Key presses handed to the frames one a frame, in the order they came. A frame carries each kind of press
/// once and applies them in an order of its own, so two presses of Down in one slow frame would move the focus
/// once, and Enter then Down would go down before pressing; the presses beyond the first wait for the next
/// frames instead (at 60 frames a second a burst of three takes 50 ms).
/// </summary>
internal sealed class KeyPresses
{
    private readonly int[] _waiting = new int[64];
    private int _count, _current;
    private bool _taken;

    /// <summary>Queues the presses that <paramref name="arrived"/> since the last frame (beyond the room left they are
    /// dropped) and takes the oldest waiting one as this frame's.</summary>
    public void BeginFrame(ReadOnlySpan<int> arrived)
    {
        int room = Math.Min(arrived.Length, _waiting.Length - _count);
        arrived[..room].CopyTo(_waiting.AsSpan(_count));
        _count += room;
        _taken = false;
        _current = 0;
        if (_count == 0) return;
        _current = _waiting[0];
        Array.Copy(_waiting, 1, _waiting, 0, --_count);
    }

    /// <summary>Whether this frame's press is <paramref name="key"/>.</summary>
    public bool Pressed(int key) => key != 0 && key == _current;

    /// <summary>This frame's press for a waiting key binding, once; 0 when there is none.</summary>
    public int Next()
    {
        if (_taken) return 0;
        _taken = true;
        return _current;
    }
}

using System.Numerics;

namespace Shadowline.Engine;

/// <summary>The primary pointer as the host reports it, with press and release edges per frame.</summary>
public sealed class InputState
{
    private bool _reportedHeld;
    private Vector2 _reportedPosition;

    public bool primaryHeld { get; private set; }
    public bool primaryPressed { get; private set; }
    public bool primaryReleased { get; private set; }
    /// <summary>Pointer position in the 1080×1920 reference space, origin top-left.</summary>
    public Vector2 pointerPosition { get; private set; }

    /// <summary>The host reports the pointer before stepping the world.</summary>
    public void Report(bool held, Vector2 referencePosition)
    {
        _reportedHeld = held;
        _reportedPosition = referencePosition;
    }

    public void Report(bool held) => _reportedHeld = held;

    private UiKey _reportedKeys;
    /// <summary>The menu keys that went down since the previous frame.</summary>
    public UiKey keysPressed { get; private set; }

    /// <summary>The host reports key presses as they happen; each counts for the next frame only.</summary>
    public void ReportKeys(UiKey pressed) => _reportedKeys |= pressed;

    internal void BeginFrame()
    {
        primaryPressed = _reportedHeld && !primaryHeld;
        primaryReleased = !_reportedHeld && primaryHeld;
        primaryHeld = _reportedHeld;
        pointerPosition = _reportedPosition;
        keysPressed = _reportedKeys;
        _reportedKeys = UiKey.None;
    }
}

/// <summary>The current world's input.</summary>
public static class Input
{
    private static InputState S => World.Require().Input;
    public static bool primaryHeld => S.primaryHeld;
    public static bool primaryPressed => S.primaryPressed;
    public static bool primaryReleased => S.primaryReleased;
    public static Vector2 pointerPosition => S.pointerPosition;
}

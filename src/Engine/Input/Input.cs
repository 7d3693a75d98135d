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

    // The pointer as the UI router sees it. While something blocks the game's pointer (an ad card is
    // up) the game sees it released, and it stays released until the player lets go.
    internal bool uiHeld, uiPressed, uiReleased;
    internal int blocks;
    private bool _suppressed;

    /// <summary>The host reports the pointer before stepping the world.</summary>
    public void Report(bool held, Vector2 referencePosition)
    {
        _reportedHeld = held;
        _reportedPosition = referencePosition;
    }

    public void Report(bool held) => _reportedHeld = held;

    // Presses and releases reported as they happened since the last frame, so a click whose press and
    // release both fall between two frames still counts; the held state alone would show nothing.
    private bool _eventPress, _eventRelease, _releaseBeforePress, _pressBeforeRelease;

    /// <summary>The host reports a press of the primary pointer as it happens.</summary>
    public void ReportPress(Vector2 referencePosition)
    {
        _reportedHeld = true;
        _reportedPosition = referencePosition;
        _eventPress = true;
    }

    /// <summary>The host reports a release of the primary pointer as it happens.</summary>
    public void ReportRelease(Vector2 referencePosition)
    {
        _reportedHeld = false;
        _reportedPosition = referencePosition;
        if (!_eventPress) { _releaseBeforePress = true; _releasePosition = referencePosition; }
        else _pressBeforeRelease = true;
        _eventRelease = true;
    }

    /// <summary>This frame saw a release that came before its press (a quick let-go and press again).</summary>
    internal bool uiReleaseFirst;
    /// <summary>Where that earlier release happened.</summary>
    internal Vector2 uiReleasePosition;
    private Vector2 _releasePosition;

    private UiKey _reportedKeys;
    /// <summary>The menu keys that went down since the previous frame.</summary>
    public UiKey keysPressed { get; private set; }

    /// <summary>The host reports key presses as they happen; each counts for the next frame only.</summary>
    public void ReportKeys(UiKey pressed) => _reportedKeys |= pressed;

    internal void BeginFrame()
    {
        uiPressed = _eventPress || (_reportedHeld && !uiHeld);
        uiReleased = _eventRelease || (!_reportedHeld && uiHeld);
        // Held before and after with both edges between: the release came first, unless the events say otherwise
        // (a tap of the mouse while the walk key holds).
        uiReleaseFirst = uiPressed && uiReleased && (_releaseBeforePress || (uiHeld && _reportedHeld && !_pressBeforeRelease));
        uiReleasePosition = _releaseBeforePress ? _releasePosition : _reportedPosition;
        bool tap = _eventPress && _eventRelease && !uiReleaseFirst;
        _eventPress = _eventRelease = _releaseBeforePress = _pressBeforeRelease = false;
        uiHeld = _reportedHeld;
        // Held at any moment of a block keeps the game's pointer off until the next release.
        if (!_reportedHeld) _suppressed = false;
        else if (blocks > 0) _suppressed = true;
        bool held = _reportedHeld && !_suppressed;
        primaryPressed = (held && !primaryHeld) || (tap && blocks == 0);
        primaryReleased = (!held && primaryHeld) || (tap && blocks == 0);
        primaryHeld = held;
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

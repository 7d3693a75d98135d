using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// Routes the primary pointer to buttons. The world runs it every frame right after the input state
/// takes the host's report, so a click's effects are seen by that same frame's components.
///
/// The top-most element under the pointer wins: a higher <see cref="Canvas.sortingOrder"/> first, then
/// the later-created object. Visible buttons and visible images with <c>raycastTarget</c> take part; an
/// image passes the hit to the nearest button on its object or above it (a button's own background or
/// label), otherwise it blocks what lies beneath. A click is a press and a release on the same button.
/// The router never consumes the pointer: a press on a button is still a held primary pointer for the game.
/// </summary>
public sealed partial class UiRouter
{
    // Buttons on screen at once; the list grows past it if needed.
    private const int InitialTargets = 64;

    private readonly List<Component> _targets = new(InitialTargets);
    private Button? _pressed;
    private Button? _hovered;
    private Button? _focused;

    /// <summary>The button under the pointer this frame, if any.</summary>
    public Button? Hovered => _hovered;
    /// <summary>The button the pointer went down on and is still held over, if any.</summary>
    public Button? Pressed => _pressed is { pressed: true } ? _pressed : null;

    /// <summary>Raised for every click, just before the button's operation runs (the click sound hangs here).</summary>
    public event Action<Button>? Clicked;

    internal void Register(Component c) => _targets.Add(c);

    internal void Unregister(Component c)
    {
        _targets.Remove(c);
        if (c == _pressed) { _pressed.pressed = false; _pressed = null; }
        if (c == _hovered) { _hovered.hovered = false; _hovered = null; }
        if (c == _focused) _focused = null;
    }

    /// <summary>One frame of routing from the world's input state.</summary>
    internal void Step(World world)
    {
        var input = world.Input;
        var hit = HitTest(input.pointerPosition);

        if (_hovered != hit)
        {
            if (_hovered is not null) _hovered.hovered = false;
            _hovered = hit;
            if (hit is not null) hit.hovered = true;
        }

        // A let-go and a new press within one frame: the old press ends (and may click) first.
        if (input.uiReleaseFirst) Release(input, HitTest(input.uiReleasePosition));

        if (input.uiPressed)
        {
            if (_pressed is not null) _pressed.pressed = false;
            _pressed = hit;
        }

        if (_pressed is not null)
        {
            // A button hidden while held loses the press: it cannot be clicked any more.
            if (!IsClickable(_pressed)) { _pressed.pressed = false; _pressed = null; }
            else _pressed.pressed = input.uiHeld && hit == _pressed;
        }

        if (!input.uiReleaseFirst) Release(input, hit);
    }

    private void Release(InputState input, Button? hit)
    {
        if (!input.uiReleased || _pressed is null) return;
        var b = _pressed;
        b.pressed = false;
        _pressed = null;
        if (hit == b) { Clicked?.Invoke(b); b.Click(); }
    }

    /// <summary>The button a click at this reference point (top-left origin, y down) would reach, if any.</summary>
    public Button? HitTest(Vector2 referencePoint)
    {
        Component? top = null;
        int topOrder = 0;
        long topId = 0;
        for (int i = 0; i < _targets.Count; i++)
        {
            var c = _targets[i];
            if (!IsTarget(c) || !UiLayout.IsVisible(c)) continue;
            var go = c.gameObject;
            int order = UiLayout.SortingOrder(go);
            long id = go.id;
            if (top is not null && (order < topOrder || (order == topOrder && id <= topId))) continue;
            if (!UiLayout.ComputeReferenceRect(go).Contains(referencePoint)) continue;
            top = c; topOrder = order; topId = id;
        }
        if (top is null) return null;
        var button = top as Button ?? ButtonAbove(top.gameObject);
        return button is not null && IsClickable(button) ? button : null;
    }

    private static bool IsTarget(Component c) => c switch
    {
        Button => true,
        Image im => im.raycastTarget,
        RawImage raw => raw.raycastTarget,
        _ => false,
    };

    private static Button? ButtonAbove(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b is not null) return b;
        }
        return null;
    }

    private static bool IsClickable(Button b) => b.interactable && !b.destroyed && UiLayout.IsVisible(b);

    /// <summary>
    /// Clicks the first visible, interactable button on an object with this name, without a pointer
    /// (tests and tools). False when there is none, so a hidden or disabled button is never clicked.
    /// </summary>
    public static bool Click(World world, string buttonObjectName)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.destroyed || o.name != buttonObjectName) continue;
            var b = o.GetComponent<Button>();
            if (b is not null && IsClickable(b)) { world.Ui.Clicked?.Invoke(b); b.Click(); return true; }
        }
        return false;
    }
}

// Keyboard and gamepad navigation: a focus that moves between the buttons of the top-most layer.
using System.Numerics;

namespace Shadowline.Engine;

public sealed partial class UiRouter
{
    /// <summary>The button that keyboard or pad navigation has reached, while it can still be clicked.</summary>
    public Button? Focused => _focused is not null && IsClickable(_focused) && InTopLayer(_focused) ? _focused : null;

    /// <summary>
    /// Moves the focus one step in a direction (x right, y down, one of them non-zero) among the
    /// clickable buttons of the top-most canvas layer, so an overlay's buttons are the only ones reached
    /// while it shows. With no focus yet it lands on the layer's first button (top, then left). False
    /// when there is no button to focus.
    /// </summary>
    public bool Navigate(int dx, int dy)
    {
        int layer = TopLayer();
        if (layer == int.MinValue) { _focused = null; return false; }
        var current = Focused;
        if (current is null) { _focused = FirstIn(layer); return _focused is not null; }

        var fromRect = UiLayout.ComputeReferenceRect(current.gameObject);
        var from = fromRect.center;
        var dir = new Vector2(Math.Sign(dx), Math.Sign(dy));
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i] is not Button b || b == current || !IsClickable(b) || UiLayout.SortingOrder(b.gameObject) != layer) continue;
            var r = UiLayout.ComputeReferenceRect(b.gameObject);
            var d = r.center - from;
            float along = d.X * dir.X + d.Y * dir.Y;
            if (along <= 1f) continue;
            // Sideways distance is the gap between the two buttons' spans, so a wide button straight
            // below counts as straight below; one far off to the side is out of reach in this direction.
            float gap = dir.X != 0 ? Gap(fromRect.y, fromRect.yMax, r.y, r.yMax) : Gap(fromRect.x, fromRect.xMax, r.x, r.xMax);
            // Left and right stay within the row; up and down may step sideways onto the next row.
            if (dir.X != 0 ? gap > 0f : gap > along * 2f) continue;
            float offset = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + gap * 2f + offset * 0.1f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) _focused = best;
        return true;
    }

    /// <summary>Clicks the focused button (Enter, a pad's A). With none focused yet it focuses the top
    /// layer's first button instead, so a press never lands on a button the player has not seen chosen.</summary>
    public bool Submit()
    {
        var f = Focused;
        if (f is not null) { Clicked?.Invoke(f); f.Click(); return true; }
        return Navigate(0, 1);
    }

    /// <summary>Clicks the top layer's cancel button (Esc, a pad's B); false when it has none, so the
    /// host can do its own thing (open the pause panel).</summary>
    public bool Back()
    {
        int layer = TopLayer();
        if (layer == int.MinValue) return false;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            if (_targets[i] is Button { isCancel: true } b && IsClickable(b) && UiLayout.SortingOrder(b.gameObject) == layer)
            {
                Clicked?.Invoke(b);
                b.Click();
                return true;
            }
        }
        return false;
    }

    /// <summary>The sorting order of the top-most canvas with a clickable button; int.MinValue with none.</summary>
    public int TopLayerOrder => TopLayer();

    /// <summary>Puts the focus on a button directly (an overlay that opens with a default choice).</summary>
    public void Focus(Button? button) => _focused = button;

    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    private bool InTopLayer(Button b) => UiLayout.SortingOrder(b.gameObject) == TopLayer();

    private int TopLayer()
    {
        int top = int.MinValue;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i] is not Button b || !IsClickable(b)) continue;
            int order = UiLayout.SortingOrder(b.gameObject);
            if (order > top) top = order;
        }
        return top;
    }

    private Button? FirstIn(int layer)
    {
        Button? best = null;
        var bestAt = Vector2.Zero;
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i] is not Button b || !IsClickable(b) || UiLayout.SortingOrder(b.gameObject) != layer) continue;
            var at = UiLayout.ComputeReferenceRect(b.gameObject).center;
            if (best is null || at.Y < bestAt.Y - 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X)) { best = b; bestAt = at; }
        }
        return best;
    }
}

using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop.UI;

/// <summary>A screen rectangle in pixels, origin top-left.</summary>
internal readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}

/// <summary>Stand-in for the engine's UI layout until it lands: anchors within the parent's rectangle, scaled from the reference resolution.</summary>
internal static class UiRects
{
    public static ScreenRect Compute(RectLayout layout, float screenW, float screenH)
    {
        var parent = layout.transform.parent?.gameObject.GetComponent<RectLayout>();
        var p = parent is null ? new ScreenRect(0, 0, screenW, screenH) : Compute(parent, screenW, screenH);
        float sx = screenW / RectLayout.ReferenceWidth, sy = screenH / RectLayout.ReferenceHeight;

        // Work bottom-up inside the parent, as the anchors are given, then flip to top-left.
        float left = p.Width * layout.anchorMin.X, right = p.Width * layout.anchorMax.X;
        float bottom = p.Height * layout.anchorMin.Y, top = p.Height * layout.anchorMax.Y;
        float w = right - left + layout.sizeDelta.X * sx;
        float h = top - bottom + layout.sizeDelta.Y * sy;
        float pivotX = left + (right - left) * layout.pivot.X + layout.anchoredPosition.X * sx;
        float pivotY = bottom + (top - bottom) * layout.pivot.Y + layout.anchoredPosition.Y * sy;
        float xMin = pivotX - w * layout.pivot.X;
        float yMin = pivotY - h * layout.pivot.Y;
        return new ScreenRect(p.X + xMin, p.Y + p.Height - (yMin + h), w, h);
    }
}

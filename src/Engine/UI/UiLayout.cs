using System.Numerics;

namespace Shadowline.Engine;

/// <summary>An axis-aligned rectangle with its origin at the top-left corner and y growing down.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges are inside on the top-left and outside on the bottom-right, so two rects that touch never both contain a point.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

/// <summary>How the 1080×1920 reference canvas sits in a window: a uniform scale, centred.</summary>
public readonly record struct UiFit(float scale, float offsetX, float offsetY)
{
    public UiRect ToScreen(UiRect r) => new(offsetX + r.x * scale, offsetY + r.y * scale, r.width * scale, r.height * scale);

    public Vector2 ToReference(Vector2 screen) => new((screen.X - offsetX) / scale, (screen.Y - offsetY) / scale);
}

/// <summary>
/// Computes where UI elements are. Layout happens in the reference resolution (1080×1920, portrait):
/// a <see cref="RectLayout"/> is placed inside its parent's rectangle; an object without one fills its
/// parent; an object with a <see cref="Canvas"/> (and anything above it) covers the whole reference canvas.
///
/// Scaling rule: the reference canvas is scaled uniformly by min(screenW / 1080, screenH / 1920) and
/// centred, so a window of another shape shows bars on two sides and nothing is ever stretched or cut.
///
/// Results are in "top-left, y down" coordinates: reference pixels for the reference rects, window
/// pixels for the screen rects. Nothing here allocates; the renderer calls it for every element every frame.
/// </summary>
public static class UiLayout
{
    public const float ReferenceWidth = RectLayout.ReferenceWidth;
    public const float ReferenceHeight = RectLayout.ReferenceHeight;

    public static UiFit Fit(float screenWidth, float screenHeight)
    {
        float scale = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        if (!(scale > 0)) scale = 0;
        return new UiFit(scale, (screenWidth - ReferenceWidth * scale) * 0.5f, (screenHeight - ReferenceHeight * scale) * 0.5f);
    }

    /// <summary>A window position in pixels to the reference space the input state reports (top-left, y down).</summary>
    public static Vector2 ScreenToReference(Vector2 screen, float screenWidth, float screenHeight) =>
        Fit(screenWidth, screenHeight) is { scale: > 0 } f ? f.ToReference(screen) : Vector2.Zero;

    public static UiRect ComputeReferenceRect(RectLayout layout) => FlipY(Place(layout, ParentRectUp(layout.transform)));

    /// <summary>The rect of any UI object: its own layout if it has one, else its parent's rect.</summary>
    public static UiRect ComputeReferenceRect(GameObject obj) => FlipY(RectUp(obj.transform));

    public static UiRect ComputeRect(RectLayout layout, float screenWidth, float screenHeight) =>
        Fit(screenWidth, screenHeight).ToScreen(ComputeReferenceRect(layout));

    public static UiRect ComputeRect(GameObject obj, float screenWidth, float screenHeight) =>
        Fit(screenWidth, screenHeight).ToScreen(ComputeReferenceRect(obj));

    /// <summary>
    /// Whether an element is shown and can be clicked: its object is active in the hierarchy, the
    /// component is enabled, and every canvas on its object or above it is enabled.
    /// </summary>
    public static bool IsVisible(Component element)
    {
        if (!element.isActiveAndEnabled) return false;
        for (var t = element.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Canvas c && !c.destroyed && !c.enabled) return false;
        }
        return true;
    }

    /// <summary>The canvas that governs an element: the nearest one on its object or above it.</summary>
    public static Canvas? CanvasOf(GameObject obj)
    {
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends every visible UI element (images, raw images, labels, sliders, buttons) of the world in
    /// draw order, back to front: canvases by <see cref="Canvas.sortingOrder"/>, then objects in creation
    /// order (a parent before its children), then components in the order they were added. Pointer
    /// routing uses the same order, so what is drawn on top is what gets the click. Allocates nothing
    /// once <paramref name="results"/> has grown to size.
    /// </summary>
    public static void CollectDrawList(World world, List<Component> results)
    {
        int start = results.Count;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy_ || o.destroyed) continue;
            var list = o.ComponentList;
            for (int j = 0; j < list.Count; j++)
                if (IsElement(list[j]) && IsVisible(list[j])) results.Add(list[j]);
        }
        // Creation order is already there; a stable pass by canvas order keeps it within each canvas.
        for (int i = start + 1; i < results.Count; i++)
        {
            var c = results[i];
            int order = SortingOrder(c.gameObject);
            int k = i - 1;
            while (k >= start && SortingOrder(results[k].gameObject) > order) { results[k + 1] = results[k]; k--; }
            results[k + 1] = c;
        }
    }

    private static bool IsElement(Component c) => c is Image or RawImage or TextLabel or Slider or Button;

    internal static int SortingOrder(GameObject obj) => CanvasOf(obj)?.sortingOrder ?? 0;

    // Internally rects are bottom-left, y up, as anchors and offsets are written.

    private static readonly UiRect Root = new(0, 0, ReferenceWidth, ReferenceHeight);

    private static UiRect RectUp(Transform t)
    {
        var go = t.gameObject;
        if (go.GetComponent<Canvas>() is not null) return Root;
        var layout = go.GetComponent<RectLayout>();
        var parent = ParentRectUp(t);
        return layout is null ? parent : Place(layout, parent);
    }

    private static UiRect ParentRectUp(Transform t) => t.parent is { } p ? RectUp(p) : Root;

    private static UiRect Place(RectLayout l, UiRect parent)
    {
        if (l.gameObject.GetComponent<Canvas>() is not null) return Root;
        float minX = parent.x + l.anchorMin.X * parent.width, minY = parent.y + l.anchorMin.Y * parent.height;
        float maxX = parent.x + l.anchorMax.X * parent.width, maxY = parent.y + l.anchorMax.Y * parent.height;
        float w = maxX - minX + l.sizeDelta.X, h = maxY - minY + l.sizeDelta.Y;
        // The pivot sits at anchoredPosition from the point between the anchors that the pivot picks.
        float px = minX + (maxX - minX) * l.pivot.X + l.anchoredPosition.X;
        float py = minY + (maxY - minY) * l.pivot.Y + l.anchoredPosition.Y;
        return new UiRect(px - w * l.pivot.X, py - h * l.pivot.Y, w, h);
    }

    private static UiRect FlipY(UiRect up) => new(up.x, ReferenceHeight - up.y - up.height, up.width, up.height);
}

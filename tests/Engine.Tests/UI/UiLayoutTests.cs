/*
 * Checks how layouts become rectangles and which parts of a world are drawn, in what order.
 * Anchors, pivots and offsets count y upward, while the resulting rects count y downward from the
 * top left of a 1080×1920 reference space; a second set of checks scales and centres that space on
 * a real screen. The layout tests compare through one tolerant helper, and the draw list test
 * builds its own canvases. Both classes also hold their per-frame calls to zero allocations.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.UI;

public class UiLayoutTests
{
    // Reference rect expected for each layout (top-left origin, y down, 1080×1920).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(200, 100), new(20, 30, 200, 100) },
        { "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(300, 150), new(770, 1760, 300, 150) },
        { "centre, moved up-right", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(400, 200), new(440, 810, 400, 200) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new(50, 100, 980, 1720) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200), new(0, 0, 1080, 200) },
    };

    /// <summary>
    /// Puts one element directly under a canvas, so its parent rect is the whole reference space.
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (World world, RectLayout layout) Build(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var el = world.CreateObject("El", canvas.transform).AddComponent<RectLayout>();
        el.anchorMin = aMin; el.anchorMax = aMax; el.pivot = pivot; el.anchoredPosition = pos; el.sizeDelta = size;
        return (world, el);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchored_elements_land_where_expected_in_reference_space_and_on_two_screens(
        string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var (world, el) = Build(aMin, aMax, pivot, pos, size);
        using var _ = world;
        // For the bottom-right case the pivot sits at x = 1080 - 10 = 1070 and y = 1920 - 10 =
        // 1910; as the pivot is the element's own bottom-right corner, the rect starts at 1070 -
        // 300 = 770 and 1910 - 150 = 1760.
        AssertRect(expected, UiLayout.ComputeReferenceRect(el), name);

        // A portrait window at half size: plain half scale.
        AssertRect(new UiRect(expected.x * 0.5f, expected.y * 0.5f, expected.width * 0.5f, expected.height * 0.5f),
            UiLayout.ComputeRect(el, 540, 960), name + " @540x960");

        // A landscape window: height limits the scale (1080/1920) and the canvas is centred across.
        const float s = 1080f / 1920f, ox = (1920 - 1080 * s) / 2;
        // Here s is 0.5625 and ox is (1920 - 607.5) / 2 = 656.25, so the top-left case lands at x
        // = 656.25 + 20 * 0.5625 = 667.5 and y = 16.875. Only x gets an offset, because the height
        // is filled exactly.
        AssertRect(new UiRect(ox + expected.x * s, expected.y * s, expected.width * s, expected.height * s),
            UiLayout.ComputeRect(el, 1920, 1080), name + " @1920x1080");
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_a_plain_object_fills_its_parent()
    {
        using var world = new World();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = world.CreateObject("Panel", canvas.transform).AddComponent<RectLayout>();
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0, 1);
        panel.anchoredPosition = new Vector2(20, -30);
        panel.sizeDelta = new Vector2(200, 100);
        var group = world.CreateObject("Group", panel.transform); // no layout: same rect as the panel
        var inner = world.CreateObject("Inner", group.transform).AddComponent<RectLayout>();
        inner.anchorMin = Vector2.Zero; inner.anchorMax = Vector2.One;
        // With stretched anchors sizeDelta is added to the parent's size: 200 - 20 = 180 and 100 -
        // 20 = 80. Pivot and position stay at their defaults, and the even inset of 10 relies on
        // those being centre and zero.
        inner.sizeDelta = new Vector2(-20, -20);

        AssertRect(new UiRect(20, 30, 200, 100), UiLayout.ComputeReferenceRect(group), "group");
        AssertRect(new UiRect(30, 40, 180, 80), UiLayout.ComputeReferenceRect(inner), "inner");
        AssertRect(new UiRect(0, 0, 1080, 1920), UiLayout.ComputeReferenceRect(canvas), "canvas");
    }

    [Fact]
    public void Screen_positions_map_back_to_the_reference_space_the_input_uses()
    {
        // The middle of a letterboxed landscape window is the middle of the canvas; the left bar is off it.
        Assert.Equal(new Vector2(540, 960), UiLayout.ScreenToReference(new Vector2(960, 540), 1920, 1080));
        // The canvas starts at x = 656.25 here, so 100 maps to (100 - 656.25) / 0.5625, about
        // -989. The result is not clamped, which lets a caller tell that a point is off the
        // canvas.
        Assert.True(UiLayout.ScreenToReference(new Vector2(100, 540), 1920, 1080).X < 0);
    }

    [Fact]
    public void Layout_and_visibility_allocate_nothing()
    {
        var (world, el) = Build(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-10, -10));
        using var _ = world;
        Assert.Equal(0, Alloc.Steady(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // The width changes on each pass, so a rect remembered for one screen size could
                // not stand in for the calculation.
                UiLayout.ComputeRect(el, 540 + i, 960);
                UiLayout.IsVisible(el);
            }
        }));
    }

    private static void AssertRect(UiRect expected, UiRect actual, string what)
    {
        // Scaled values carry float rounding, so exact equality would be too strict. A NaN fails
        // as well, since any comparison with it is false.
        const float eps = 0.01f;
        bool ok = MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
            && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }
}

public class UiDrawListTests
{
    [Fact]
    public void The_draw_list_is_back_to_front_by_canvas_then_creation_and_skips_hidden_parts()
    {
        using var world = new World();
        var top = world.CreateObject("Top").AddComponent<Canvas>();
        // Created first but sorted last among the visible canvases: creation order alone would put
        // its parts before the backdrop, so the expected list proves that sortingOrder is compared
        // first.
        top.sortingOrder = 5;
        var back = world.CreateObject("Back").AddComponent<Canvas>();
        var hidden = world.CreateObject("Hidden").AddComponent<Canvas>();
        hidden.sortingOrder = 9;
        // Its order of 9 is the highest, so if the disabled canvas were not skipped, its image
        // would show up at the end of the list.
        hidden.enabled = false;

        var dialog = world.CreateObject("Dialog", top.transform).AddComponent<Image>();
        var title = world.CreateObject("Title", dialog.transform).AddComponent<TextLabel>();
        var backdrop = world.CreateObject("Backdrop", back.transform).AddComponent<RawImage>();
        var bar = world.CreateObject("Bar", back.transform).AddComponent<Slider>();
        world.CreateObject("Secret", hidden.transform).AddComponent<Image>();
        var off = world.CreateObject("Off", back.transform);
        off.AddComponent<Image>();
        // Two ways to hide a part are covered: here the whole object is inactive, while the label
        // below is a disabled component on an active object.
        off.SetActive(false);
        var disabled = world.CreateObject("Disabled", back.transform).AddComponent<TextLabel>();
        disabled.enabled = false;

        var list = new List<Component>(16);
        UiLayout.CollectDrawList(world, list);
        Assert.Equal<Component>([backdrop, bar, dialog, title], list);

        // Clear keeps the list's capacity, so refilling it needs no new array; the caller has to
        // reuse one list for collecting to stay free of allocations.
        Assert.Equal(0, Alloc.Steady(() => { list.Clear(); UiLayout.CollectDrawList(world, list); }));
    }
}

/*
 * Checks the arithmetic that decides which things are drawn, in which shared draws, in what order
 * and at what pixel size, all on plain values. The culling and screen-rectangle tests look through
 * one fixed camera matrix, so their expected results follow from its angles and planes. The
 * batching tests build keys, feed them to a plan and compare the item indices that come back batch
 * by batch. A plan takes its calls in order: clear, add items, seal, then read the batches;
 * clearing lets it be filled again.
 */
using System.Numerics;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;
using Mesh = Shadowline.Engine.Mesh;

namespace Shadowline.Desktop.Tests;

/// <summary>Culling against the camera, what may share an instanced draw, and the frame's pixel size; no window needed.</summary>
public class RenderBatchingTests
{
    // At the origin looking along +Z, 60° high, portrait, 0.1..100 m.
    private static readonly Matrix4x4 ViewProjection =
        ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 1080f / 1920f, 0.1f, 100f);

    /// <summary>
    /// At z = 10 the view reaches 10 · tan 30° ≈ 5.77 up and down and, times 1080/1920, about 3.25
    /// to each side. The box centred on x = 3.3 therefore has its centre outside the view but spans
    /// 2.3 to 4.3 and must be kept, which a test of centres alone would get wrong.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Boxes => new()
    {
        // what, centre x/y/z, half size, kept
        { "ahead", 0, 0, 10, 0.5f, true },
        { "behind the eye", 0, 0, -5, 0.5f, false },
        { "far to the right", 30, 0, 10, 0.5f, false },
        { "far to the left", -30, 0, 10, 0.5f, false },
        { "far above", 0, 30, 10, 0.5f, false },
        { "far below", 0, -30, 10, 0.5f, false },
        { "past the far plane", 0, 0, 105, 1f, false },
        { "straddling the right edge", 3.3f, 0, 10, 1f, true },
        { "straddling the far plane", 0, 0, 100.5f, 1f, true },
        { "around the eye", 0, 0, 0, 2f, true },
        { "in front but nearer than the near plane", 0, 0, 0.02f, 0.01f, false },
        { "huge, enclosing the view", 0, 0, 50, 500f, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_frustum_keeps_what_may_be_seen_and_drops_what_lies_wholly_outside(string what, float x, float y, float z, float half, bool kept)
    {
        var f = Frustum.FromViewProjection(ViewProjection);
        // The second vector is half the box's size, the same on each axis; the row's description
        // is the failure message.
        Assert.True(f.Intersects(new Vector3(x, y, z), new Vector3(half)) == kept, what);
    }

    [Fact]
    public void A_rotated_scaled_box_is_bounded_by_its_turned_corners()
    {
        // A 4 m long bar turned 90° about Y lies along X: its world box is 4 wide and 0.2 deep.
        var model = Matrix4x4.CreateScale(0.2f, 0.2f, 4f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(5, 0, 3);
        // Half extents of 0.5 scale to 0.1, 0.1 and 2, and the quarter turn moves the 2 from Z to
        // X. The cosine of a float π/2 is not exactly zero, so the extents are compared to four
        // decimals.
        var (c, h) = Frustum.WorldBox(Vector3.Zero, new Vector3(0.5f), model);
        Assert.Equal(new Vector3(5, 0, 3), c);
        Assert.Equal(2f, h.X, 4);
        Assert.Equal(0.1f, h.Y, 4);
        Assert.Equal(0.1f, h.Z, 4);
    }

    /// <summary>
    /// Builds a new mesh on each call, so two fans of one radius are equal in content but are
    /// different objects.
    /// </summary>
    private static Mesh Fan(float radius)
    {
        var m = new Mesh();
        m.vertices = [Vector3.Zero, new Vector3(-radius, 0, radius), new Vector3(radius, 0, radius)];
        m.triangles = [0, 1, 2];
        return m;
    }

    [Fact]
    public void Meshes_of_equal_content_share_a_key_and_others_do_not()
    {
        var shapes = new MeshShapes();
        Mesh a = Fan(3), b = Fan(3), c = Fan(4);
        var ka = BatchKey.Of(shapes.Of(a), PrimitiveShape.None, mirrored: false);
        Assert.Equal(ka, BatchKey.Of(shapes.Of(b), PrimitiveShape.None, mirrored: true)); // both sides drawn: mirroring is no matter
        Assert.NotEqual(ka, BatchKey.Of(shapes.Of(c), PrimitiveShape.None, mirrored: false));

        // A mesh that changes no longer draws with its old twins, and they no longer draw as it.
        a.vertices = [Vector3.Zero, new Vector3(-9, 0, 9), new Vector3(9, 0, 9)];
        // Replacing the vertices must be noticed at the next lookup: the changed mesh now stands
        // for itself, while the unchanged twin and a newly built equal fan still resolve to one
        // common mesh.
        Assert.Same(a, shapes.Of(a));
        Assert.NotSame(a, shapes.Of(b));
        Assert.Same(shapes.Of(b), shapes.Of(Fan(3)));
    }

    [Fact]
    public void Built_in_shapes_group_by_shape_and_winding()
    {
        var cube = BatchKey.Of(null, PrimitiveShape.Cube, mirrored: false);
        Assert.Equal(cube, BatchKey.Of(null, PrimitiveShape.Cube, mirrored: false));
        Assert.NotEqual(cube, BatchKey.Of(null, PrimitiveShape.Cube, mirrored: true)); // culls the other face
        Assert.NotEqual(cube, BatchKey.Of(null, PrimitiveShape.Sphere, mirrored: false));
    }

    /// <summary>
    /// The batching tests need only two keys that differ; the shapes behind them do not matter.
    /// </summary>
    private static readonly BatchKey Cone = BatchKey.Of(null, PrimitiveShape.Quad, false), Glow = BatchKey.Of(null, PrimitiveShape.Sphere, false);
    /// <summary>
    /// Squares 0.2 wide, so two of them overlap when their x values are less than 0.2 apart.
    /// </summary>
    private static ScreenRect At(float x) => new(x, 0, x + 0.2f, 0.2f);

    /// <summary>
    /// An item may join an earlier batch only if it overlaps nothing drawn in between. In the first
    /// row the last item covers -0.5 to -0.3, clear of the one at 0.5, and moves back to batch 0.
    /// In the second it covers 0.15 to 0.35 and meets the one at 0.1 to 0.3; joining batch 0 would
    /// draw it underneath, so it gets a batch of its own.
    /// </summary>
    public static TheoryData<string, (char Key, float X, bool Alone)[], string> Translucent => new()
    {
        // Items far to near; the result lists each batch's items (by their index), batches in drawing order.
        { "apart on screen, one key: one draw", [('c', 0, false), ('g', 0.5f, false), ('c', -0.5f, false)], "0 2|1" },
        { "something between overlaps: kept apart", [('c', 0, false), ('g', 0.1f, false), ('c', 0.15f, false)], "0|1|2" },
        { "overlapping the same key: joins, in order", [('c', 0, false), ('c', 0.1f, false), ('c', 0.1f, false)], "0 1 2" },
        { "a danger marking draws alone", [('c', 0, false), ('c', 0.5f, true), ('c', -0.5f, false)], "0 2|1" },
        { "nothing passes over a danger marking it overlaps", [('c', 0, false), ('c', 0.1f, true), ('c', 0.2f, false)], "0|1|2" },
    };

    [Theory]
    [MemberData(nameof(Translucent))]
    public void Translucent_items_share_a_draw_only_where_back_to_front_order_is_kept(string what, (char Key, float X, bool Alone)[] items, string expected)
    {
        var plan = new BatchPlan();
        plan.Clear();
        for (int i = 0; i < items.Length; i++) plan.AddInOrder(items[i].Key == 'c' ? Cone : Glow, At(items[i].X), i, items[i].Alone);
        plan.Seal();
        var batches = new List<string>();
        for (int b = 0; b < plan.BatchCount; b++) batches.Add(string.Join(" ", plan.Members(b).ToArray()));
        Assert.True(expected == string.Join("|", batches), $"{what}: {string.Join("|", batches)}");
    }

    [Fact]
    public void Opaque_items_group_by_key_whatever_their_order_and_a_plan_starts_afresh()
    {
        var plan = new BatchPlan();
        BatchKey[] keys = [Cone, Glow, Cone, Glow, Cone];
        for (int i = 0; i < keys.Length; i++) plan.AddAnyOrder(keys[i], 10 + i); // the caller's own indices come back
        plan.Seal();
        Assert.Equal(2, plan.BatchCount);
        // Batches come in the order their keys were first added, and items keep their order within
        // a batch.
        Assert.Equal([10, 12, 14], plan.Members(0).ToArray());
        Assert.Equal([11, 13], plan.Members(1).ToArray());
        plan.Clear();
        plan.AddAnyOrder(Glow, 7);
        plan.CloseAll(); // what follows draws after, never folded into the batch before
        plan.AddAnyOrder(Glow, 3);
        plan.AddAnyOrder(Glow, 5);
        plan.Seal();
        Assert.Equal(2, plan.BatchCount);
        Assert.Equal([7], plan.Members(0).ToArray());
        Assert.Equal([3, 5], plan.Members(1).ToArray());
    }

    [Fact]
    public void A_pass_made_room_for_its_items_grows_nothing_however_they_split_into_batches()
    {
        static void Fill(BatchPlan plan)
        {
            // Items marked alone never share, so this is the worst split: as many batches as
            // items.
            for (int i = 0; i < 200; i++) plan.AddInOrder(Cone, At(0), i, alone: true); // 200 batches
            plan.Seal();
        }
        // Each warm-up uses a plan of its own, so the measured plan gains no room from it.
        for (int i = 0; i < 5; i++) { var warm = new BatchPlan(); warm.Clear(200); Fill(warm); } // the JIT settles
        var plan = new BatchPlan();
        plan.Clear(200);
        // Counted for this thread only, and read after the clear that reserves the room, so
        // neither other threads nor that reservation affect the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fill(plan);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, plan.BatchCount);
    }

    [Fact]
    public void A_box_behind_the_eye_covers_the_whole_screen_so_nothing_jumps_past_it()
    {
        // The box spans z from -1.5 to 2.5; corners behind the eye have no usable projection, so
        // the whole screen is the cautious answer.
        Assert.Equal(ScreenRect.Whole, ScreenRect.Of(new Vector3(0, 0, 0.5f), new Vector3(2), ViewProjection));
        var ahead = ScreenRect.Of(new Vector3(0, 0, 10), new Vector3(0.5f), ViewProjection);
        // The near face at z = 9.5 reaches 0.5 / (9.5 · tan 30° · 0.5625) ≈ 0.16 of the half
        // width.
        Assert.True(ahead.MinX < 0 && ahead.MaxX > 0 && ahead.MaxX < 0.3f, $"{ahead}");
    }

    [Fact]
    public void Depth_keys_sort_by_depth_and_keep_one_fixed_order_between_equal_depths()
    {
        (float Depth, int Index)[] items = [(3f, 0), (-2f, 1), (3f, 2), (0f, 3), (-0f, 4), (-2.5f, 5), (float.NaN, 6), (1e-30f, 7), (3f, 8)];
        var keys = items.Select(i => DepthOrder.Key(i.Depth, i.Index)).ToArray();
        var order = items.Select(i => i.Index).ToArray();
        // Array.Sort is not stable, so the order among equal depths has to come from the index
        // within the key. The three items at depth 3 come out as 8, 2, 0, and NaN goes last.
        Array.Sort(keys, order);
        Assert.Equal([5, 1, 4, 3, 7, 8, 2, 0, 6], order); // equal depths: later in the scene first
    }

    [Theory]
    // window letterbox, pixels per point, render scale → frame pixels
    [InlineData(540, 960, 1f, 1f, 540, 960)]
    [InlineData(540, 960, 2f, 1f, 1080, 1920)] // a high-DPI screen has twice the pixels
    [InlineData(540, 960, 1f, 0.5f, 270, 480)]
    [InlineData(540, 960, 1f, 0.2f, 270, 480)] // the scale stops at half
    [InlineData(540, 960, 1f, float.NaN, 540, 960)]
    [InlineData(2160, 3840, 1f, 0.7f, 1512, 2688)]
    [InlineData(2160, 3840, 1f, 0.73f, 1512, 2688)] // onto the 0.1 step
    [InlineData(10, 10, 0f, 1f, FrameSize.MinWidth, FrameSize.MinHeight)]
    public void The_frame_is_drawn_with_the_screen_pixels_it_covers_times_the_render_scale(float w, float h, float ppp, float scale, int ew, int eh)
    {
        // A NaN scale counts as 1, and zero pixels per point gives the minimum size, not an empty
        // frame.
        Assert.Equal((ew, eh), FrameSize.For(new Letterbox(0, 0, w, h), ppp, scale));
    }
}

using System.Numerics;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>The tessellation a round shape is drawn with: coarser only where the outline stays within a pixel.</summary>
public class ShapeDetailTests
{
    // A 960-pixel-high frame with a 60° view: 831 pixels per unit at a depth of one.
    private static readonly float Focal = 480f / MathF.Tan(MathF.PI / 6);

    // The eye at the origin looking along +Z, 60° high, as the 960-pixel frame above.
    private static readonly Frustum View = Frustum.FromViewProjection(
        ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 540f / 960f, 0.1f, 100f));

    /// <summary>As the renderer chooses, for a shape whose centre lies <paramref name="depth"/> ahead of the eye.</summary>
    private static (int Sides, int Rings) Levels(PrimitiveShape shape, in Matrix4x4 model, float depth)
    {
        var (sides, rings, _) = ShapeDetail.Choose(shape, model, depth, View, Focal, Vector3.Zero);
        return (sides, rings);
    }

    public static TheoryData<string, PrimitiveShape, float, float, int> Cases => new()
    {
        // what, shape, uniform scale, depth of its centre, detail level
        { "a sphere filling the view", PrimitiveShape.Sphere, 1f, 2f, 0 },
        { "a ball in front of the view", PrimitiveShape.Sphere, 0.5f, 6f, 1 },
        { "a head across the room", PrimitiveShape.Sphere, 0.4f, 12f, 2 },
        { "a far small sphere", PrimitiveShape.Sphere, 0.3f, 40f, 3 },
        { "a far capsule", PrimitiveShape.Capsule, 0.3f, 40f, 3 },
        { "a far cylinder", PrimitiveShape.Cylinder, 0.3f, 40f, 3 },
        { "a cube has one mesh", PrimitiveShape.Cube, 0.3f, 40f, 0 },
        { "the eye inside the shape", PrimitiveShape.Sphere, 4f, 1f, 0 },
        { "behind the eye", PrimitiveShape.Sphere, 0.3f, -5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Small_far_round_shapes_get_fewer_sides_and_near_ones_keep_them(string what, PrimitiveShape shape, float scale, float depth, int detail)
    {
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1, 0, depth);
        Assert.True(Levels(shape, model, depth) == (detail, detail), what);
    }

    [Fact]
    public void The_chosen_outline_never_strays_more_than_the_allowed_error_and_a_stretched_shape_counts_its_longest_axis()
    {
        for (float depth = 1f; depth < 200f; depth *= 1.05f)
        {
            var model = Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(0, 0, depth);
            int d = Levels(PrimitiveShape.Sphere, model, depth).Sides;
            if (d == 0) continue;
            float radius = 0.35f * Focal / (depth - 0.35f);
            float error = radius * (1f - MathF.Cos(MathF.PI / PrimitiveMeshes.SegmentsAt(d)));
            Assert.True(error <= ShapeDetail.MaxOutlineError + 1e-4f, $"depth {depth}: level {d} strays {error} px");
        }
        // Thin across but long: the long axis decides, so it is not drawn coarser than a ball of that length.
        var bar = Matrix4x4.CreateScale(0.1f, 0.1f, 3f) * Matrix4x4.CreateTranslation(0, 0, 30);
        var ball = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0, 0, 30);
        Assert.Equal(Levels(PrimitiveShape.Capsule, ball, 30), Levels(PrimitiveShape.Capsule, bar, 30));
        // A cylinder's length is straight: a tall thin post is as round as a short one of its thickness, not as a drum of its height.
        var post = Matrix4x4.CreateScale(0.1f, 1.5f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, 15);
        var stub = Matrix4x4.CreateScale(0.1f, 0.1f, 0.1f) * Matrix4x4.CreateTranslation(0, 0, 15);
        var drum = Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0, 0, 15);
        Assert.Equal(Levels(PrimitiveShape.Cylinder, stub, 15), Levels(PrimitiveShape.Cylinder, post, 15));
        Assert.True(Levels(PrimitiveShape.Cylinder, drum, 15).Sides < Levels(PrimitiveShape.Cylinder, post, 15).Sides);
        // An arm, twice as long as it is thick: its rounded ends stretch with its length, its girth stays thin.
        var arm = Matrix4x4.CreateScale(0.17f, 0.34f, 0.17f) * Matrix4x4.CreateTranslation(0, 0, 8);
        var (sides, rings) = Levels(PrimitiveShape.Capsule, arm, 8);
        Assert.True(sides > rings, $"the arm's sides (level {sides}) should be coarser than its rings (level {rings})");
        Assert.Equal(Levels(PrimitiveShape.Capsule, Matrix4x4.CreateScale(0.34f) * Matrix4x4.CreateTranslation(0, 0, 8), 8).Rings, rings);
    }

    public static TheoryData<string, Vector3, Vector3, float, float> AxisCases => new()
    {
        // what, one end, the other, radius, depth of its nearest part in view (±0.01)
        { "a pipe along the path below the eye, from behind it: where it comes in at the bottom edge", new(0, -2, -10), new(0, -2, 30), 0.25f, 2.964f },
        { "a pole pointing at the eye: cut by the near plane", new(0, 0, -5), new(0, 0, 20), 0.05f, 0.05f },
        { "a post standing ahead, top and foot out of view", new(1, -30, 15), new(1, 30, 15), 0.1f, 15f },
        { "a thin pipe 4 below the eye, reaching 10 behind it", new(0, -4, -10), new(0, -4, 30), 0.25f, 6.428f },
        { "a rail wholly beside the view", new(-50, 0, 5), new(-50, 0, 10), 0.1f, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void A_long_shape_is_measured_where_it_comes_nearest_within_the_view(string what, Vector3 a, Vector3 b, float radius, float depth)
    {
        float got = View.NearestDepth(a, b, radius);
        Assert.True(float.IsPositiveInfinity(depth) ? float.IsPositiveInfinity(got) : MathF.Abs(got - depth) < 0.01f, $"{what}: {got}");
    }

    [Fact]
    public void A_thin_pipe_running_past_the_eye_is_drawn_as_round_as_its_visible_part_needs_and_one_at_the_eye_keeps_the_finest_mesh()
    {
        // A 0.5-thick pipe 40 long, lying along the path 4 below the eye and reaching 10 behind it (a row of the table above).
        var pipe = Matrix4x4.CreateScale(0.5f, 20f, 0.5f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -4, 10);
        Assert.True(Levels(PrimitiveShape.Cylinder, pipe, 10).Sides > 0, "where it comes into view it is some 70 px thick, not a drum's width");
        // The same pipe raised to eye height runs straight at the eye: its end fills the view.
        var atEye = pipe * Matrix4x4.CreateTranslation(0, 4, 0);
        Assert.Equal((0, 0), Levels(PrimitiveShape.Cylinder, atEye, 10));
    }

    public static TheoryData<string, PrimitiveShape, Vector3, float, float, bool> CapsCases => new()
    {
        // what, shape, scale, depth of its centre, how far below the eye, caps alone
        { "a guard's touch ring seen from above", PrimitiveShape.Cylinder, new(1.6f, 0.01f, 1.6f), 15f, 12f, true },
        { "the same ring at eye height: its wall is over a pixel tall", PrimitiveShape.Cylinder, new(1.6f, 0.01f, 1.6f), 15f, 0f, false },
        { "the same ring right below the eye", PrimitiveShape.Cylinder, new(1.6f, 0.01f, 1.6f), 3f, 2f, false },
        { "a wide floor pit further off", PrimitiveShape.Cylinder, new(9.6f, 0.01f, 9.7f), 25f, 0f, true },
        { "a low round platform keeps its wall", PrimitiveShape.Cylinder, new(3f, 0.2f, 3f), 20f, 12f, false },
        { "a drum keeps its wall", PrimitiveShape.Cylinder, new(1f, 0.5f, 1f), 40f, 12f, false },
        { "only cylinders", PrimitiveShape.Cube, new(1.6f, 0.01f, 1.6f), 15f, 12f, false },
        { "behind the eye", PrimitiveShape.Cylinder, new(1.6f, 0.01f, 1.6f), -5f, 12f, false },
    };

    [Theory]
    [MemberData(nameof(CapsCases))]
    public void A_flat_disc_drops_its_wall_only_where_the_wall_is_under_a_pixel_tall(string what, PrimitiveShape shape, Vector3 scale, float depth, float below, bool capsOnly)
    {
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(1, -below, depth);
        Assert.True(ShapeDetail.Choose(shape, model, depth, View, Focal, Vector3.Zero).CapsOnly == capsOnly, what);
    }

    [Fact]
    public void The_caps_of_a_cylinder_are_its_two_flat_ends_and_nothing_of_its_wall()
    {
        var cylinder = MeshWeld.Weld(PrimitiveMeshes.Create(PrimitiveShape.Cylinder, 2)!);
        var caps = GpuMeshCache.CapsOf(cylinder);
        int segs = PrimitiveMeshes.SegmentsAt(2);
        Assert.Equal(2 * segs * 3, caps.triangles.Length);
        Assert.All(caps.triangles, v => Assert.True(MathF.Abs(MathF.Abs(caps.vertices[v].Y) - 1f) < 1e-5f));
    }
}

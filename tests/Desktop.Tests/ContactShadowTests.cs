/*
 * Checks ContactShadows.TryFootprint by placing a unit cube in the world and looking at whether a
 * footprint comes back, and with what centre, axes, half sizes, alpha and softness. The cube's own
 * centre and half extents stay the same throughout, so size, turn and height come from the matrix
 * that Place builds. The tests cover placements that must be refused, a turned wall, and a box
 * lifted step by step.
 */
using System.Numerics;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>Which shapes get a contact shadow and how big, from the unit cube's extents under a placement.</summary>
public class ContactShadowTests
{
    private static readonly Vector3 Half = new(0.5f);

    /// <summary>
    /// Scale comes first, then the turn, then the move, so the scale runs along the shape's own
    /// axes and the position is the cube's centre, not its bottom.
    /// </summary>
    private static Matrix4x4 Place(Vector3 scale, Vector3 at, float yaw = 0, float pitch = 0) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(pitch, yaw, 0)) * Matrix4x4.CreateTranslation(at);

    public static TheoryData<string, Vector3, Vector3, float> NoShadow => new()
    {
        { "a floor slab (thin for its footprint)", new Vector3(20, 0.2f, 20), new Vector3(0, -0.1f, 0), 0 },
        { "a rug", new Vector3(2, 0.02f, 2), new Vector3(0, 0.01f, 0), 0 },
        { "a walkway quad laid flat (pitch 90)", new Vector3(2, 8, 0), new Vector3(0, 0.012f, 0), 90 },
        { "a box buried under the floor", Vector3.One, new Vector3(0, -0.6f, 0), 0 },
        { "a lamp's head high above the ground", new Vector3(0.4f), new Vector3(0, 2.5f, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(NoShadow))]
    public void Flat_buried_and_high_shapes_cast_none(string what, Vector3 scale, Vector3 at, float pitch)
    {
        Assert.False(ContactShadows.TryFootprint(Vector3.Zero, Half, Place(scale, at, pitch: pitch), out _), what);
    }

    [Fact]
    public void A_turned_wall_gets_a_footprint_along_its_own_length_not_its_bounding_square()
    {
        Assert.True(ContactShadows.TryFootprint(Vector3.Zero, Half, Place(new Vector3(0.5f, 2.6f, 10), new Vector3(3, 1.3f, 4), yaw: 45), out var f));
        Assert.Equal(new Vector2(3, 4), f.Centre);
        // Which axis is U and which V is left open, so the halves are sorted: 0.5 / 2 = 0.25 and
        // 10 / 2 = 5. A bounding square at 45 degrees would give about 3.71 both ways.
        var halves = new[] { f.HalfU, f.HalfV }.Order().ToArray();
        Assert.Equal(0.25f, halves[0], 4);
        Assert.Equal(5f, halves[1], 4);
        // The long axis runs diagonally, as the wall does.
        var longAxis = f.HalfU > f.HalfV ? f.AxisU : f.AxisV;
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(longAxis.X), 4);
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(longAxis.Y), 4);
    }

    [Fact]
    public void A_shape_whose_bottom_rises_off_the_ground_casts_a_fainter_softer_patch()
    {
        // These seeds let any finite alpha pass first, but softness must exceed zero even for a
        // box touching the ground.
        float last = float.PositiveInfinity, lastSoft = 0;
        foreach (float bottom in (float[])[0, 0.3f, 0.6f, 0.9f])
        {
            Assert.True(ContactShadows.TryFootprint(Vector3.Zero, Half, Place(new Vector3(0.4f), new Vector3(0, bottom + 0.2f, 0)), out var f), $"bottom at {bottom}");
            Assert.True(f.Alpha < last && f.Softness > lastSoft, $"bottom at {bottom}: alpha {f.Alpha}, softness {f.Softness}");
            (last, lastSoft) = (f.Alpha, f.Softness);
        }
    }
}

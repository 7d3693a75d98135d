/*
 * Checks the rotation and hierarchy maths of transforms: angles in degrees as (pitch, yaw, roll),
 * forward along +Z, and the world and local placement of parented objects. Some tests call
 * EulerMath directly on quaternions; the others build a World, set properties on a transform and
 * read derived ones back. Each such test makes and disposes its own World, so no objects carry
 * over between cases.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers all three axes together; a NaN
    /// in either vector fails, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Pitch is positive downward: 30° gives y = -sin 30° = -0.5 and z = cos 30° = √3/2. The "pitch
    /// then yaw" row takes its expected value from EulerMath.Forward, so it checks that the two
    /// ways of getting a forward agree.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Directions => new()
    {
        { "yaw 90 turns forward to +X", new Vector3(0, 90, 0), new Vector3(1, 0, 0) },
        { "yaw -90 turns forward to -X", new Vector3(0, -90, 0), new Vector3(-1, 0, 0) },
        { "pitch 30 tips forward down", new Vector3(30, 0, 0), new Vector3(0, -0.5f, MathF.Sqrt(3) / 2) },
        { "pitch then yaw", new Vector3(26.5f, -114.5f, 0), EulerMath.Forward(26.5f, -114.5f) },
        { "roll leaves forward", new Vector3(0, 0, 45), new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_turn_forward_as_the_convention_says(string _, Vector3 euler, Vector3 expectedForward)
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        t.eulerAngles = euler;
        Near(expectedForward, t.forward);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(26.5f, 245.5f, 0)]
    [InlineData(44.07f, 337.7f, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 200)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Rotations are compared instead of angles, since different angle triples can describe one
        // orientation. The absolute dot is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.ToEuler(q)}");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 0, -45)]
    [InlineData(26.5f, 245.5f, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 200)]
    [InlineData(-720.25f, 1e3f, 0.001f)]
    public void Euler_angles_make_the_rotation_the_library_makes(float x, float y, float z)
    {
        var mine = EulerMath.FromEuler(x, y, z);
        // The library takes yaw first and wants radians, hence the order y, x, z.
        var library = Quaternion.CreateFromYawPitchRoll(y * EulerMath.Deg2Rad, x * EulerMath.Deg2Rad, z * EulerMath.Deg2Rad);
        // Component by component, so the sign has to match as well: -q would turn things the same
        // way yet fail here.
        for (int i = 0; i < 4; i++) Assert.Equal(library[i], mine[i], 1e-6f);
        Assert.Equal(1f, mine.Length(), 1e-6f);
        // Zero angles must give the identity exactly, with no tolerance.
        if (x == 0 && y == 0 && z == 0) Assert.Equal(Quaternion.Identity, mine);
    }

    [Fact]
    public void Roll_rolls_the_right_axis_toward_up()
    {
        // Roll does not move forward, so its direction has to be read from another axis: +90°
        // carries +X onto +Y.
        var q = EulerMath.FromEuler(0, 0, 90);
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
    }

    [Theory]
    [InlineData(0, 0, 10, 0, 0)]      // straight ahead
    [InlineData(10, 0, 0, 0, 90)]     // to the right: yaw 90
    [InlineData(0, -10, 10, 45, 0)]   // down and ahead: pitch 45
    [InlineData(-5, 0, -5, 0, 225)]   // behind left
    public void Look_at_gives_the_expected_rotation(float tx, float ty, float tz, float pitch, float yaw)
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        t.LookAt(new Vector3(tx, ty, tz), Vector3.UnitY);
        var e = t.eulerAngles;
        Assert.Equal(pitch, e.X, 2);
        Assert.Equal(yaw, e.Y, 2);
        // A roll of nothing may come back as a hair under 360, which Wrap180 brings next to 0. Yaw
        // is compared unwrapped, so the target behind left must read 225 and not -135.
        Assert.Equal(0, EulerMath.Wrap180(e.Z), 2);
    }

    [Fact]
    public void A_child_sits_under_a_rotated_scaled_parent()
    {
        using var world = new World();
        var parent = world.CreateObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // Local +Z of a parent turned 90° is world +X, doubled by the scale.
        Near(new Vector3(3, 2, 3), child.position);
        // The parent's scale of 2 must not leak into forward, which keeps length 1.
        Near(new Vector3(1, 0, 0), child.forward);

        // Mirrored along x (as guards are), a local +X offset lands at world -X.
        parent.eulerAngles = Vector3.Zero;
        parent.localScale = new Vector3(-1, 1, 1);
        child.localPosition = new Vector3(1, 0, 0);
        Near(new Vector3(0, 2, 3), child.position);

        // Setting the world position of a child goes through the parent.
        child.position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), child.position);
        // The world offset from the parent is (5, 5, 5) - (1, 2, 3) = (4, 3, 2); undoing the
        // mirror flips x to -4.
        Near(new Vector3(-4, 3, 2), child.localPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_refuses_cycles()
    {
        using var world = new World();
        var a = world.CreateObject("a").transform;
        a.position = new Vector3(5, 0, 0);
        a.eulerAngles = new Vector3(0, 45, 0);
        var b = world.CreateObject("b").transform;
        b.position = new Vector3(0, 1, 0);
        b.SetParent(a);
        Near(new Vector3(0, 1, 0), b.position);
        // b already hangs under a, so putting a under b would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
    /// <summary>
    /// The parents are mirrored or evenly scaled, never stretched unevenly: an uneven stretch over
    /// a turned child gives a shear, which position, rotation and scale cannot hold, so the points
    /// could not all stay put.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 1f, 1f)]    // mirrored along x, as guards are
    [InlineData(0f, 90f, -1f, 1f, 1f)]   // mirrored and turned
    [InlineData(30f, 60f, 2f, 2f, 2f)]   // turned and scaled evenly
    public void Reparenting_keeps_every_point_of_the_object_where_it_was(float pitch, float yaw, float sx, float sy, float sz)
    {
        using var world = new World();
        var parent = world.CreateObject("p").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.eulerAngles = new Vector3(pitch, yaw, 0);
        parent.localScale = new Vector3(sx, sy, sz);
        var child = world.CreateObject("c").transform;
        child.position = new Vector3(4, 0, -2);
        child.eulerAngles = new Vector3(10, 90, 0);
        child.localScale = new Vector3(1, 2, 1);
        // The origin pins the position, and the three unit points pin rotation, scale and
        // mirroring.
        var points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, 2, 3) };
        // ToArray evaluates now. A lazy Select would run after SetParent and compare the new
        // placement with itself.
        var before = points.Select(child.TransformPoint).ToArray();

        child.SetParent(parent);
        for (int i = 0; i < points.Length; i++) Near(before[i], child.TransformPoint(points[i]));
    }
}

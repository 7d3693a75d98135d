/*
 * Checks BezierPath as a curve that is looked up by distance travelled: positions, rotations, the
 * evenly spaced vertices behind them, and the length. MakePath puts a path on a new object and
 * sets its inputs before anything is read. The tests then query it, some after moving the object
 * or changing its points, and compare with hand-worked places or with other queries on the same
 * path.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Motion;

public class BezierPathTests
{
    private static readonly Vector3[] Bend = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 2, 14)];

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The object stays at its default placement, so local points and world points coincide until a
    /// test moves it.
    /// </summary>
    private static BezierPath MakePath(World world, Vector3[] points, bool closed, float spacing = 0.1f)
    {
        var path = world.CreateObject("path").AddComponent<BezierPath>();
        path.points = points;
        path.closed = closed;
        path.spacing = spacing;
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Distances_loop_past_the_end_and_wrap_back_before_the_start(bool closed)
    {
        using var world = new World();
        var path = MakePath(world, Bend, closed);
        float l = path.length;
        Assert.True(l > 30, $"length {l}");

        Near(Bend[0], path.GetPointAtDistance(0));
        // The length itself is the start again, on an open path too: the loop jumps from the end to the start.
        Near(Bend[0], path.GetPointAtDistance(l));
        // 1.5 lengths wrap to 0.5, and further down -1 - 3l wraps to l - 1; that one gets a wider
        // tolerance because rounding grows with the distance.
        Near(path.GetPointAtDistance(0.5f * l), path.GetPointAtDistance(1.5f * l), 2e-3f);
        Near(path.GetPointAtDistance(l - 1), path.GetPointAtDistance(-1), 2e-3f);
        Near(path.GetPointAtDistance(l - 1), path.GetPointAtDistance(-1 - 3 * l), 5e-3f);
        // Just short of the end the two kinds differ: a closed path has come back to the first
        // point, while an open one is still at its last and jumps only on reaching l.
        Near(closed ? Bend[0] : Bend[^1], path.GetPointAtDistance(l - 1e-4f), 2e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(path.GetRotationAtDistance(l - 1), path.GetRotationAtDistance(-1))) > 0.9999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_path_passes_through_every_control_point(bool closed)
    {
        using var world = new World();
        var path = MakePath(world, Bend, closed, 0.05f);
        foreach (var p in Bend)
        {
            float best = float.MaxValue;
            for (int i = 0; i < path.vertexCount; i++) best = MathF.Min(best, Vector3.Distance(p, path.GetVertex(i)));
            // With vertices 0.05 apart, a point on the curve is at most about 0.025 from the
            // nearest one, so 0.03 leaves little room for a curve that misses its control points.
            Assert.True(best < 0.03f, $"{p} is {best} from the path");
        }
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.73f)]
    public void Samples_are_evenly_spaced(bool closed, float spacing)
    {
        using var world = new World();
        var path = MakePath(world, [new(0, 0, 0), new(3, 0, 8), new(-4, 1, 9), new(-6, 0, 1), new(-1, 0, -2)], closed, spacing);
        int n = path.vertexCount;
        // Gaps are straight distances between neighbouring vertices. Their spread is held to about
        // 1% of the spacing, but their average may differ from the requested spacing by 10%, as a
        // length is rarely a whole number of steps: 0.73 tests that.
        float min = float.MaxValue, max = 0, sum = 0;
        for (int i = 1; i < n; i++)
        {
            float d = Vector3.Distance(path.GetVertex(i - 1), path.GetVertex(i));
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
            sum += d;
        }
        Assert.True(max - min < 0.01f * spacing + 1e-4f, $"gaps from {min} to {max}");
        Assert.InRange(sum / (n - 1), spacing * 0.9f, spacing * 1.1f);
        // The length is the sum of these gaps, and nothing is added for the closing stretch of a
        // closed path, so its vertices must run all the way back to the start.
        Assert.Equal(sum, path.length, 3);
    }

    public static TheoryData<string, Vector3[]> Shapes => new()
    {
        { "flat bend", Bend },
        { "straight up", [new(0, 0, 0), new(0, 10, 0)] },
        { "ramp then climb", [new(0, 0, 0), new(5, 1, 0), new(5, 20, 0.01f), new(6, 25, 0)] },
        { "downhill", [new(0, 5, 0), new(0, 0, 10)] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rotation_faces_along_the_path_with_a_stable_up(string _, Vector3[] points)
    {
        using var world = new World();
        var path = MakePath(world, points, closed: false);
        float l = path.length;
        // Starting and stopping 0.2 from the ends keeps the samples 0.05 either side of d from
        // wrapping to the other end, which would spoil the direction.
        for (float d = 0.2f; d < l - 0.2f; d += l / 37)
        {
            var q = path.GetRotationAtDistance(d);
            // The straight climb is the risky shape here: a direction parallel to world up has a
            // zero cross product with it, and normalizing zero gives NaN.
            Assert.False(float.IsNaN(q.X) || float.IsNaN(q.W), $"NaN at {d}");
            var along = Vector3.Normalize(path.GetPointAtDistance(d + 0.05f) - path.GetPointAtDistance(d - 0.05f));
            var forward = Vector3.Transform(Vector3.UnitZ, q);
            // A dot of 0.995 allows roughly 5.7° between the rotation's forward and the measured
            // direction, which is itself a chord across a curve.
            Assert.True(Vector3.Dot(along, forward) > 0.995f, $"at {d}: forward {forward}, path goes {along}");
            // No banking: the right side stays level whenever the path is not vertical.
            var right = Vector3.Transform(Vector3.UnitX, q);
            if (MathF.Abs(along.Y) < 0.95f) Assert.True(MathF.Abs(right.Y) < 1e-3f, $"banked at {d}: right {right}");
        }
    }

    [Fact]
    public void Points_are_local_to_the_object_and_follow_it()
    {
        using var world = new World();
        var path = MakePath(world, [new(0, 0, 0), new(0, 0, 10)], closed: false);
        // Reading the length before the object moves means the later reads must notice the new
        // placement without a call to Rebuild.
        Assert.Equal(10, path.length, 2);
        var t = path.transform;
        t.position = new Vector3(5, 1, 0);
        t.eulerAngles = new Vector3(0, 90, 0);
        t.localScale = new Vector3(2, 2, 2);
        // Lengths are world distances: the scale doubles it.
        Assert.Equal(20, path.length, 2);
        Near(new Vector3(5, 1, 0), path.GetPointAtDistance(0));
        // Distance 10 is measured in the world, so it is halfway along the 20 long path: local +Z
        // now points to +X, giving 5 + 10 = 15.
        Near(new Vector3(15, 1, 0), path.GetPointAtDistance(10));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(10)));
    }

    [Fact]
    public void Rebuild_picks_up_a_changed_point()
    {
        using var world = new World();
        var pts = new Vector3[] { new(0, 0, 0), new(0, 0, 10) };
        var path = MakePath(world, pts, closed: false);
        Assert.Equal(10, path.length, 2);
        // Editing an element leaves the array reference the same, so Rebuild is called to apply
        // it. Assigning a new array below takes effect without that call.
        pts[1] = new Vector3(0, 0, 4);
        path.Rebuild();
        Assert.Equal(4, path.length, 2);
        path.points = [new(0, 0, 0), new(3, 0, 0), new(3, 0, 3)];
        // The straight legs add up to 3 + 3 = 6, and a curve through the three points has to be
        // longer.
        Assert.True(path.length > 6);
    }

    public static TheoryData<Vector3[]> Degenerate => new()
    {
        { Array.Empty<Vector3>() },
        { new[] { new Vector3(1, 2, 3) } },
        { new[] { new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 3) } },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Too_few_distinct_points_give_a_single_point_at_the_object(Vector3[] points)
    {
        using var world = new World();
        var path = MakePath(world, points, closed: false);
        path.transform.position = new Vector3(10, 0, 0);
        // With no points the path sits at the object itself; otherwise the one distinct point (1,
        // 2, 3) is offset by the object's position.
        var expected = points.Length == 0 ? new Vector3(10, 0, 0) : new Vector3(11, 2, 3);
        Assert.Equal(0, path.length);
        // With a length of zero there is nothing to wrap by, so any distance, even NaN, must still
        // give the point and the identity rotation.
        foreach (var d in new[] { 0f, 5f, -3f, float.NaN })
        {
            Near(expected, path.GetPointAtDistance(d));
            Assert.Equal(Quaternion.Identity, path.GetRotationAtDistance(d));
        }
    }
}

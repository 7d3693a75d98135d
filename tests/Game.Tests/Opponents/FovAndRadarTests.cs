/*
 * Covers three opponent components: FOV, which builds a flat fan mesh; EnemyRadar, which finds the
 * nearest guard; and POVDetectionCamera, which turns an object towards a target. Each test class
 * owns a World and reads results only after stepping it, because the components work during the
 * frame. For FOV the first step matters most: shape and material must be set before it, as the fan
 * is built then and not rebuilt later.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Opponents;

public class FovTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private FOV Fan(float segments, float angle, float radius = 5f)
    {
        var f = _world.CreateObject("Cone").AddComponent<FOV>();
        (f.segments, f.angle, f.Radius) = (segments, angle, radius);
        f.mat = new Material(new Color(1, 0.5f, 0, 0.5f));
        _world.Step(1 / 60f);
        return f;
    }

    /// <summary>
    /// Point on the arc in the XZ plane, counted from +X towards +Z: 0 degrees gives (radius, 0, 0)
    /// and 90 degrees gives (0, 0, radius).
    /// </summary>
    private static Vector3 Arc(float degrees, float radius) =>
        new(MathF.Cos(degrees * MathF.PI / 180f) * radius, 0, MathF.Sin(degrees * MathF.PI / 180f) * radius);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // segments, angle: triangles, the arc's start and one triangle's width in degrees
    [InlineData(2f, 45f, 2, 45f, 45f)]
    [InlineData(2.7f, 45f, 2, 45f, 90f / 2.7f)]       // truncated to two triangles, each 2 x angle / 2.7 wide: off centre
    [InlineData(0.5f, 45f, 0, 45f, 0f)]               // below one: nothing at all
    [InlineData(4f, 180f, 4, -90f, 90f)]               // a full disc from -90 degrees
    public void The_fan_has_three_vertices_per_whole_segment_round_the_origin(float segments, float angle, int triangles, float start, float width)
    {
        // The angle is half the spread, so the fan starts at 90 - angle: 45 for 45 degrees, -90
        // for 180. A triangle is 2 x angle / segments wide, using the fraction that the triangle
        // count drops. With 2.7 segments that is 33.3 degrees, so two triangles end near 111.7 and
        // not at 135.
        var fan = Fan(segments, angle);
        var mesh = fan.Mesh!;
        Assert.Equal(3 * triangles, mesh.vertices.Length);
        Assert.Equal(3 * triangles, mesh.triangles.Length);
        Assert.Equal(3 * triangles, mesh.uv.Length);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));
        for (int k = 0; k < triangles; k++)
        {
            // Each triangle starts from vertex 0, not from its own apex copy at 3k, and names the
            // far arc corner before the near one. That order sets the winding, and with it the
            // side that faces the viewer.
            Assert.Equal([0, 3 * k + 2, 3 * k + 1], mesh.triangles.AsSpan(3 * k, 3).ToArray());
            Assert.Equal(Vector3.Zero, mesh.vertices[3 * k]); // the apex, and the unused copies of it
            Near(Arc(start + k * width, 5f), mesh.vertices[3 * k + 1]);
            Near(Arc(start + (k + 1) * width, 5f), mesh.vertices[3 * k + 2]);
        }
        // Texture coordinates are the plain x and z of the vertex, not scaled to the range 0 to 1.
        for (int i = 0; i < mesh.vertices.Length; i++)
            Assert.Equal(new Vector2(mesh.vertices[i].X, mesh.vertices[i].Z), mesh.uv[i]);
    }

    [Fact]
    public void The_default_fan_matches_the_worked_example()
    {
        var mesh = Fan(2f, 45f).Mesh!;
        // 5 x cos 45 degrees is 3.5355. Vertices 2 and 4 are the same point, because neighbouring
        // triangles keep separate corners.
        Near(new Vector3(3.5355f, 0, 3.5355f), mesh.vertices[1]);
        Near(new Vector3(0, 0, 5), mesh.vertices[2]);
        Near(new Vector3(0, 0, 5), mesh.vertices[4]);
        Near(new Vector3(-3.5355f, 0, 3.5355f), mesh.vertices[5]);
    }

    [Fact]
    public void The_first_frame_equips_the_object_to_draw_and_collide_with_the_one_mesh()
    {
        var fan = Fan(6f, 30f);
        var o = fan.gameObject;
        var filter = o.GetComponent<MeshFilter>()!;
        Assert.Same(fan.Mesh, filter.mesh);
        Assert.Same(fan.mat, o.GetComponent<MeshRenderer>()!.material);
        Assert.Same(fan.Mesh, o.GetComponent<MeshCollider>()!.sharedMesh);
        // Later changes do not rebuild it.
        fan.Radius = 50f;
        _world.Step(1 / 60f);
        // Still 6 segments of 3 vertices, and the reach along z is still the old radius of 5, not
        // 50.
        Assert.Equal(18, fan.Mesh!.vertices.Length);
        Assert.True(fan.Mesh.Bounds().max.Z <= 5f + 1e-4f);
    }

    [Fact]
    public void The_fan_moves_and_turns_with_a_patrolling_owner()
    {
        var guard = _world.CreateObject("Guard");
        var cone = _world.CreateObject("Cone", guard.transform);
        var fan = cone.AddComponent<FOV>();
        (fan.Radius, fan.angle, fan.segments) = (4f, 20f, 4f);
        _world.Step(1 / 60f);
        // The collider is added by the step above, so it cannot be fetched earlier.
        var collider = cone.GetComponent<MeshCollider>()!;
        guard.transform.position = new Vector3(10, 0, 0);
        guard.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0); // facing +X
        _world.Step(1 / 60f);
        var (min, max) = collider.bounds;
        // The fan opens along its own +Z, which the quarter turn points to +X. With its apex at x
        // = 10 and a radius of 4, the collider must span 10 to 14, so the bounds have to follow
        // the parent's move and turn.
        Assert.InRange(min.X, 9.9f, 10.1f);
        Assert.InRange(max.X, 13.9f, 14.1f);
    }
}

public class EnemyRadarTests : IDisposable
{
    private readonly World _world = new();
    private readonly EnemyRadar _radar;

    public EnemyRadarTests()
    {
        _radar = _world.CreateObject("Radar").AddComponent<EnemyRadar>();
    }

    public void Dispose() => _world.Dispose();

    private GameObject Guard(string name, float x, float z)
    {
        var g = _world.CreateObject(name);
        g.tag = Tags.Guard;
        g.transform.position = new Vector3(x, 0, z);
        return g;
    }

    [Fact]
    public void With_no_guard_there_is_none_and_one_guard_is_found_at_any_distance()
    {
        _world.Step(1 / 60f);
        Assert.Null(_radar.closestEnemy);
        var far = Guard("Far", 0, 900);
        // Much nearer than the guard but without the Guard tag, so the search must pass it over.
        _world.CreateObject("Untagged").transform.position = new Vector3(1, 0, 0);
        _world.Step(1 / 60f);
        Assert.Same(far.transform, _radar.closestEnemy);
    }

    [Fact]
    public void Of_guards_at_the_same_distance_the_one_the_tag_search_lists_first_wins()
    {
        // The guards at (3, 4), (-4, 3) and (0, -5) are exactly 5 units from the radar at the
        // origin. The squares are whole numbers, so rounding cannot break the tie and only the
        // search order decides.
        var first = Guard("First", 3, 4);
        Guard("Second", -4, 3);
        Guard("Third", 0, -5);
        _world.Step(1 / 60f);
        Assert.Same(first.transform, _radar.closestEnemy);
    }

    [Fact]
    public void A_guard_destroyed_during_a_frame_gives_way_to_the_next_nearest_from_the_next_frame()
    {
        var near = Guard("Near", 0, 2);
        var next = Guard("Next", 0, 6);
        _world.Step(1 / 60f);
        Assert.Same(near.transform, _radar.closestEnemy);
        Component.Destroy(near); // takes effect at the end of the coming frame
        _world.Step(1 / 60f);
        // The guard still exists during the step before and goes at its end, so this is the first
        // search without it.
        _world.Step(1 / 60f);
        Assert.Same(next.transform, _radar.closestEnemy);
    }
}

public class POVDetectionCameraTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_turned_object_follows_a_moving_target_about_the_vertical_only()
    {
        var head = _world.CreateObject("Head");
        // The pitch gives the forward vector a Y part that a turn about the vertical must leave
        // alone. As the lure hangs 4 units up, aiming straight at it would change that part.
        head.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, 20f * EulerMath.Deg2Rad, 0);
        var lure = _world.CreateObject("Lure");
        lure.transform.position = new Vector3(6, 4, 0);
        var turner = _world.CreateObject("Watcher").AddComponent<POVDetectionCamera>();
        (turner.circle, turner.Camera) = (lure, head);
        float pitchDrop = head.transform.forward.Y;
        // Three seconds of frames, in which the lure drifts from z = 0 to 3.58 while the head
        // turns after it.
        for (int i = 0; i < 180; i++)
        {
            lure.transform.position = new Vector3(6, 4, i * 0.02f);
            _world.Step(1 / 60f);
        }
        var f = head.transform.forward;
        Assert.Equal(pitchDrop, f.Y, 4);
        // Turned round to face the lure (east, a little north), from facing north.
        Assert.InRange(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 60f, 90f);
    }
}

/*
 * Checks sphere overlaps and rays against box, sphere, capsule and mesh colliders with
 * hand-computed distances, normals and counts. The two theories and the miss cases take a shape by
 * its setup name from Build, which makes a new world holding the collider under test, and then ask
 * that world's Physics. The facts build their own worlds to cover several colliders at once:
 * nearest hit, masks, buffer limits, order, lifetime and later edits. Each test disposes the world
 * it uses. Some changes are queried straight away and others only after a Step, so the place of
 * each Step call is part of what is tested.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

/// <summary>Sphere overlaps and rays against each shape as placed by its transform.</summary>
public class ShapeQueryTests
{
    /// <summary>Builds one collider named "shape" in a fresh world.</summary>
    private static (World world, Collider shape) Build(string setup)
    {
        // The world is handed back undisposed, so the caller must put it in a using, as the three
        // theories do. The collider must be the one the queries are expected to return, which is
        // why "child box" returns the child and leaves its parent without a collider.
        var w = new World();
        Collider c = setup switch
        {
            "box" => w.Place("shape", Vector3.Zero).Box(),
            // Long along local X, turned 45° so that axis runs along (0.707, 0, -0.707).
            "rotated box" => w.Place("shape", Vector3.Zero, new Vector3(0, 45, 0)).Box(new Vector3(4, 1, 1)),
            // A guard's laser bar: mirrored along x, 5.5 long, from x = 7.25 to 12.75.
            "mirrored bar" => w.Place("shape", new Vector3(10, 0, 0), scale: new Vector3(-5.5f, 0.08f, 0.16f)).Box(),
            // Parent at z = 10 turned 90° and scaled 2: the child at local x = 1 lands at z = 8, 2 wide.
            "child box" => w.Place("shape", new Vector3(1, 0, 0),
                parent: w.Place("parent", new Vector3(0, 0, 10), new Vector3(0, 90, 0), new Vector3(2, 2, 2)).transform).Box(),
            // A square turned 45° under a parent stretched 3× in y: a rhombus with tips at y = ±2.12, x = ±0.71.
            "skewed child box" => w.Place("shape", Vector3.Zero, new Vector3(0, 0, 45),
                parent: w.Place("parent", Vector3.Zero, scale: new Vector3(1, 3, 1)).transform).Box(),
            "scaled sphere" => w.Place("shape", Vector3.Zero, scale: new Vector3(1, 2, 1)).Sphere(0.5f),
            // Along z, segment from z = -1 to 1, radius 0.5.
            "capsule z" => w.Place("shape", Vector3.Zero).Capsule(0.5f, 3, 2),
            // Stretched 2× along its axis: segment from y = -1.5 to 1.5.
            "stretched capsule" => w.Place("shape", Vector3.Zero, scale: new Vector3(1, 2, 1)).Capsule(0.5f, 2, 1),
            // A view cone at height 1, facing +x.
            "fan" => w.Place("shape", new Vector3(0, 1, 0), new Vector3(0, 90, 0)).MeshOf(PhysicsFixture.Fan(5, 45, 4), trigger: true),
            "filter cube" => PrimitiveCollider(w, PrimitiveShape.Cube),
            "filter cylinder" => PrimitiveCollider(w, PrimitiveShape.Cylinder),
            "filter plane" => PrimitiveCollider(w, PrimitiveShape.Plane),
            "filter mesh" => FilterMesh(w),
            _ => throw new ArgumentException(setup),
        };
        return (w, c);
    }

    /// <summary>
    /// Gives the collider no mesh of its own: the shape can only come from the primitive set on the
    /// MeshFilter of the same object. The "filter" rows therefore fail if that lookup breaks, while
    /// the "fan" rows, built through MeshOf, test a mesh collider by another route.
    /// </summary>
    private static Collider PrimitiveCollider(World w, PrimitiveShape shape)
    {
        var o = w.Place("shape", Vector3.Zero);
        o.AddComponent<MeshFilter>().primitive = shape;
        return o.AddComponent<MeshCollider>();
    }

    private static Collider FilterMesh(World w)
    {
        var o = w.Place("shape", Vector3.Zero);
        // The triangle lies flat in the plane y = 0, so a sphere above or below its middle is as
        // far from it as its height: 0.1 up is within radius 0.2, 0.3 down is not.
        o.AddComponent<MeshFilter>().mesh = PhysicsFixture.Triangle(new Vector3(-1, 0, -1), new Vector3(0, 0, 1), new Vector3(1, 0, -1));
        return o.AddComponent<MeshCollider>();
    }

    /// <summary>
    /// Rows come in near pairs, one radius or position just short of the surface and one just
    /// reaching it, so a bounding-box answer fails. For "skewed child box" at (0.6, 1.5) the
    /// rhombus test gives 0.6 / 0.707 + 1.5 / 2.121 = 1.56, above 1 and so outside, by about 0.37,
    /// which a radius of 0.05 can't bridge.
    /// </summary>
    [Theory]
    [InlineData("box", 0.6, 0, 0, 0.05, false)]
    [InlineData("box", 0.6, 0, 0, 0.11, true)]
    [InlineData("box", 0.6, 0.6, 0.6, 0.17, false)]   // corner is sqrt(0.03) = 0.173 away
    [InlineData("box", 0.6, 0.6, 0.6, 0.18, true)]
    [InlineData("box", 0, 0, 0, 0, true)]             // centre inside
    [InlineData("rotated box", 1.2, 0, -1.2, 0.1, true)]   // along the long axis
    [InlineData("rotated box", 1.2, 0, 1.2, 1.0, false)]   // across it: 1.697 from the axis, 0.5 thick
    [InlineData("rotated box", 1.2, 0, 1.2, 1.25, true)]
    [InlineData("mirrored bar", 12.9, 0, 0, 0.1, false)]
    [InlineData("mirrored bar", 12.9, 0, 0, 0.2, true)]
    [InlineData("mirrored bar", 7.2, 0, 0, 0.1, true)]
    [InlineData("mirrored bar", 10, 0.2, 0, 0.1, false)]   // 0.04 thick: 0.16 above
    [InlineData("child box", 0, 0, 6.9, 0.2, true)]
    [InlineData("child box", 0, 0, 6.5, 0.4, false)]
    [InlineData("child box", 0, 0, 11.2, 0.1, false)]      // where a child ignoring the parent's turn would be
    [InlineData("skewed child box", 0, 2.0, 0, 0.01, true)]  // inside the stretched tip
    [InlineData("skewed child box", 0.6, 0, 0, 0.01, true)]
    [InlineData("skewed child box", 0.6, 1.5, 0, 0.05, false)] // outside the rhombus edge
    [InlineData("scaled sphere", 0, 0.95, 0, 0.01, true)]
    [InlineData("scaled sphere", 0, 1.05, 0, 0.01, false)]
    [InlineData("scaled sphere", 0.95, 0, 0, 0.01, true)]  // the largest scale sets the radius
    [InlineData("capsule z", 0, 0.6, 1.0, 0.05, false)]
    [InlineData("capsule z", 0, 0.6, 1.0, 0.15, true)]
    [InlineData("capsule z", 0, 0, 1.95, 0.1, false)]      // past the cap
    [InlineData("capsule z", 0, 0, 1.45, 0.1, true)]
    [InlineData("stretched capsule", 0, 1.9, 0, 0.01, true)]
    [InlineData("stretched capsule", 0, 2.1, 0, 0.01, false)]
    [InlineData("fan", 3, 1.2, 0, 0.3, true)]
    [InlineData("fan", 3, 1.5, 0, 0.3, false)]
    [InlineData("fan", -3, 1, 0, 0.3, false)]             // behind the cone
    [InlineData("fan", 3, 1, 3.7, 0.3, false)]            // outside its 45° edge by 0.49
    [InlineData("fan", 3, 1, 3.3, 0.3, true)]             // 0.21 outside it
    [InlineData("fan", 5.1, 1, 0, 0.2, true)]             // just beyond the arc tip
    [InlineData("filter cube", 0.6, 0, 0, 0.2, true)]
    [InlineData("filter cube", 0.8, 0, 0, 0.2, false)]
    [InlineData("filter mesh", 0, 0.1, 0, 0.2, true)]
    [InlineData("filter mesh", 0, -0.3, 0, 0.2, false)]
    public void Sphere_overlap_follows_the_exact_shape(string setup, float x, float y, float z, float radius, bool expected)
    {
        var (w, shape) = Build(setup);
        using var scope = w;
        var buffer = new Collider[4];
        int n = w.Physics.OverlapSphere(new Vector3(x, y, z), radius, buffer);
        // The world holds a single collider, so the count can only be 0 or 1. The larger buffer
        // would show a collider reported twice.
        Assert.Equal(expected ? 1 : 0, n);
        if (expected) Assert.Same(shape, buffer[0]);
        // CheckSphere must agree with the overlap count on misses as well as hits, so the two
        // queries can't drift apart.
        Assert.Equal(n > 0, w.Physics.CheckSphere(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// Columns are origin, direction, distance, normal. For "rotated box" the half thickness of 0.5
    /// is met at 45°, so the surface is at z = 0.5 / cos 45° = 0.7071 and the distance is 5 -
    /// 0.7071 = 4.2929. For "skewed child box" at x = 0.1 the edge is at y = 2.1213 × (1 - 0.1 /
    /// 0.7071) = 1.8213, which gives 3.1787.
    /// </summary>
    [Theory]
    [InlineData("box", -5, 0, 0, 1, 0, 0, 4.5, -1, 0, 0)]
    [InlineData("box", 0, 5, 0, 0, -1, 0, 4.5, 0, 1, 0)]
    [InlineData("rotated box", 0, 0, 5, 0, 0, -1, 4.2929, 0.7071, 0, 0.7071)]
    [InlineData("mirrored bar", 10, 5, 0, 0, -1, 0, 4.96, 0, 1, 0)]
    [InlineData("mirrored bar", 0, 0, 0, 1, 0, 0, 7.25, -1, 0, 0)]
    [InlineData("child box", 0, 0, 0, 0, 0, 1, 7, 0, 0, -1)]
    [InlineData("skewed child box", 0.1, 5, 0, 0, -1, 0, 3.1787, 0.9487, 0.3162, 0)]   // the rhombus edge, not a turned box
    [InlineData("scaled sphere", 0, 0, -5, 0, 0, 1, 4, 0, 0, -1)]
    [InlineData("capsule z", 0, 0, -5, 0, 0, 1, 3.5, 0, 0, -1)]
    [InlineData("capsule z", 0, 5, 0.5, 0, -1, 0, 4.5, 0, 1, 0)]
    [InlineData("stretched capsule", 0, -5, 0, 0, 1, 0, 3, 0, -1, 0)]
    [InlineData("fan", 3, 5, 0, 0, -1, 0, 4, 0, 1, 0)]
    [InlineData("fan", 3, -5, 0, 0, 1, 0, 6, 0, -1, 0)]     // a surface: seen from below too
    [InlineData("filter cube", -5, 0, 0, 2, 0, 0, 4.5, -1, 0, 0)] // direction need not be unit
    [InlineData("filter cylinder", 0.1, 0, -5, 0, 0, 1, 4.5199, 0.1951, 0, -0.9808)]  // a side facet of the 16-sided, 1 wide, 2 high cylinder
    [InlineData("filter cylinder", 0, 5, 0, 0, -1, 0, 4, 0, 1, 0)]
    [InlineData("filter plane", 0.4, 5, 0.4, 0, -1, 0, 5, 0, 1, 0)]
    public void Ray_reports_distance_point_and_normal(string setup, float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        var (w, shape) = Build(setup);
        using var scope = w;
        var o = new Vector3(ox, oy, oz);
        var d = new Vector3(dx, dy, dz);
        Assert.True(w.Physics.Raycast(o, d, out var hit));
        Assert.Same(shape, hit.collider);
        Assert.Equal(distance, hit.distance, 3);
        // Normalizing matters for the row with direction (2, 0, 0): distance is in world units,
        // not multiples of the direction, so the point is -5 + 4.5 = -0.5.
        AssertNear(o + Vector3.Normalize(d) * distance, hit.point);
        AssertNear(new Vector3(nx, ny, nz), hit.normal);
        // A limit 0.01 short of the surface must turn the same ray into a miss, which shows that
        // the maximum distance is applied to the exact hit and not to a rough bound.
        Assert.False(w.Physics.Raycast(o, d, out _, distance - 0.01f));
    }

    /// <summary>
    /// Two kinds of row share one expected result: rays that start in or on the collider, which is
    /// then skipped altogether, even on the way out, and rays that pass it by. A zero direction is
    /// answered as a miss, not an exception.
    /// </summary>
    [Theory]
    [InlineData("box", 0, 0, 0, 1, 0, 0)]             // starts inside
    [InlineData("box", 0.5, 0, 0, 1, 0, 0)]           // starts on the surface: contained
    [InlineData("capsule z", 0, 0, 1.2, 0, 0, 1)]     // inside the cap
    [InlineData("scaled sphere", 0, 0.9, 0, 0, 1, 0)] // inside the scaled radius
    [InlineData("box", -5, 0, 0, 0, 0, 0)]            // no direction
    [InlineData("box", -5, 0.6, 0, 1, 0, 0)]          // passes above
    [InlineData("fan", 3, 2, 0, 1, 0, 0)]             // parallel to the cone, above it
    [InlineData("filter plane", 0.6, 5, 0, 0, -1, 0)] // beside the 1×1 plane
    [InlineData("rotated box", 2, 0, 2, 0, 0, 1)]     // beside the turned box, where an unturned one would be hit
    public void Ray_misses_or_skips_a_collider_around_its_origin(string setup, float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var (w, _) = Build(setup);
        using var __ = w;
        Assert.False(w.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit));
        // On a miss the out value must hold no collider, so a caller that reads it without testing
        // the result sees null.
        Assert.Null(hit.collider);
    }

    [Fact]
    public void Ray_takes_the_nearest_hit_and_passes_out_of_the_lookers_own_collider()
    {
        using var w = new World();
        // The ray starts at the centre of this capsule, so it would be the closest collider if the
        // one around the origin were not skipped.
        var looker = w.Place("looker", Vector3.Zero).Capsule(0.5f, 2, 1);
        // Placed before the nearer box on purpose: a query that returned the first registered hit
        // would pick this one and fail.
        var far = w.Place("far", new Vector3(0, 0, 9)).Box();
        var near = w.Place("near", new Vector3(0, 0, 4)).Box();
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20));
        Assert.Same(near, hit.collider);
        Assert.Equal(3.5f, hit.distance, 4);
        // No Step follows, so the switch-off must reach the very next ray. The box behind has its
        // front face at 8.5, within the limit of 20.
        near.gameObject.SetActive(false);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20));
        Assert.Same(far, hit.collider);
        Assert.NotSame(looker, hit.collider);
    }

    [Fact]
    public void Layer_two_and_triggers_follow_the_mask_and_the_global_setting()
    {
        using var w = new World();
        var ignored = w.Place("ignored", new Vector3(0, 0, 3)).Box();
        ignored.gameObject.layer = GameObject.IgnoreRaycastLayer;
        var trigger = w.Place("trigger", new Vector3(0, 0, 5)).Box(trigger: true);
        var wall = w.Place("wall", new Vector3(0, 0, 7)).Box();
        var p = w.Physics;

        // With no mask given, the ray passes the box on the ignored layer at z = 3 and stops at
        // the trigger, since triggers count by default.
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(trigger, hit.collider);
        // The full name is needed because this namespace also ends in Physics, so the bare word
        // would mean the namespace and not the class. With all layers asked for, the box at z = 3
        // is hit first.
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, Engine.Physics.AllLayers));
        Assert.Same(ignored, hit.collider);

        var buffer = new Collider[8];
        // Unlike the ray, an overlap without a mask includes the ignored layer: the sphere spans z
        // = 2 to 8 and finds all three. The next call takes that layer out by its bit and finds
        // two.
        Assert.Equal(3, p.OverlapSphere(new Vector3(0, 0, 5), 3, buffer));
        Assert.Equal(2, p.OverlapSphere(new Vector3(0, 0, 5), 3, buffer, ~(1 << GameObject.IgnoreRaycastLayer)));

        p.queriesHitTriggers = false;
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.collider);
        Assert.Equal(2, p.OverlapSphere(new Vector3(0, 0, 5), 3, buffer));
        // The buffer was filled by earlier calls, so just the first two entries, the count
        // returned, belong to this one.
        Assert.Equal([ignored, wall], buffer[..2]);
    }

    [Fact]
    public void Overlap_stops_at_the_buffer_and_keeps_registration_order()
    {
        using var w = new World();
        var all = new List<Collider>();
        for (int i = 0; i < 60; i++)
            all.Add(w.Place($"s{i}", new Vector3((i % 8) - 4, 0, (i / 8) - 4)).Sphere(0.3f));
        // Switching one off and on gives it a new place at the end.
        all[0].enabled = false;
        all[0].enabled = true;
        // Expected order is s1 to s59, then s0. The grid's farthest centre is about 5.66 from the
        // origin, so the radius of 10 reaches all 60 and only the buffer limits the result.
        var expected = all.Skip(1).Append(all[0]).ToList();

        var buffer = new Collider[50];
        // The return value is the number stored, not the number found: 50 here, s1 to s50, with no
        // error for the rest. An empty buffer likewise gives 0.
        Assert.Equal(50, w.Physics.OverlapSphere(Vector3.Zero, 10, buffer));
        Assert.Equal(expected.Take(50), buffer);

        var big = new Collider[80];
        Assert.Equal(60, w.Physics.OverlapSphere(Vector3.Zero, 10, big));
        Assert.Equal(expected, big.Take(60));
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 10, []));
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_take_no_part()
    {
        using var w = new World();
        var inactive = w.Place("inactive", Vector3.Zero).Box();
        var disabled = w.Place("disabled", Vector3.Zero).Box();
        var destroyed = w.Place("destroyed", Vector3.Zero).Box();
        // The child is never switched off itself. It drops out because its parent is inactive,
        // which the last assertion confirms.
        var child = w.Place("child", Vector3.Zero, parent: inactive.transform).Box();
        var live = w.Place("live", Vector3.Zero).Box();
        inactive.gameObject.SetActive(false);
        disabled.enabled = false;
        Component.Destroy(destroyed.gameObject);
        // Destroy takes effect at the end of the frame, so without this step the destroyed box
        // could still be found and the count would be wrong.
        w.Step(0.02f);

        var buffer = new Collider[8];
        Assert.Equal(1, w.Physics.OverlapSphere(Vector3.Zero, 1, buffer));
        Assert.Same(live, buffer[0]);
        Assert.False(child.isActiveAndEnabled);
    }

    [Fact]
    public void Moving_and_reshaping_a_collider_moves_what_queries_see()
    {
        using var w = new World();
        var box = w.Place("box", Vector3.Zero).Box();
        var buffer = new Collider[2];
        box.transform.position = new Vector3(30, 0, 0);     // several cells away
        box.transform.localEulerAngles = new Vector3(0, 45, 0);
        // Read with no step after the move and turn, so bounds must be worked out from the current
        // transform. A unit box turned 45° reaches 0.5 × √2 = 0.7071 along x and z.
        var (min, max) = box.bounds;
        AssertNear(new Vector3(30 - 0.7071f, -0.5f, -0.7071f), min);
        AssertNear(new Vector3(30 + 0.7071f, 0.5f, 0.7071f), max);
        // The turn is undone so that the long box made below lies along x, from 30 - 40 = -10 to
        // 70. That is why the queries at x = -8 and x = -5 find it.
        box.transform.localEulerAngles = Vector3.Zero;
        Assert.Equal(0, w.Physics.OverlapSphere(Vector3.Zero, 1, buffer));
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(30, 0, 0), 1, buffer));

        box.size = new Vector3(80, 1, 1);                   // now spans the whole row, and is seen after a step
        w.Step(0.02f);
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(-8, 0, 0), 0.1f, buffer));
        Assert.True(w.Physics.Raycast(new Vector3(-5, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
    }

    [Fact]
    public void A_mesh_collider_follows_edits_of_its_mesh()
    {
        using var w = new World();
        var o = w.Place("cone", Vector3.Zero);
        var filter = o.AddComponent<MeshFilter>();
        filter.mesh = new Mesh();
        // No sharedMesh is set, so the collider uses the filter's mesh, which is still empty. It
        // must accept that and pick up the geometry later.
        var col = o.AddComponent<MeshCollider>();
        var buffer = new Collider[2];
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f, buffer));  // empty mesh: nothing

        // Built later, as a view cone builds its fan on its first frame.
        var fan = PhysicsFixture.Fan(5, 30, 3);
        filter.mesh.vertices = fan.vertices;
        filter.mesh.triangles = fan.triangles;
        w.Step(0.02f);
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f, buffer));
        // A mesh set on the collider itself takes over from the filter's. The fan is still in the
        // filter, yet its old place must now be empty, as the new triangle starts at x = 10.
        col.sharedMesh = PhysicsFixture.Triangle(new Vector3(10, 0, 0), new Vector3(11, 0, 1), new Vector3(12, 0, 0));
        w.Step(0.02f);
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f, buffer));
    }

    [Fact]
    public void Bad_query_arguments_are_refused_with_a_clear_error()
    {
        using var w = new World();
        w.Place("box", Vector3.Zero).Box();
        var p = w.Physics;
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => p.OverlapSphere(Vector3.Zero, -1, new Collider[1]));
        Assert.Contains("radius", ex.Message);
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // "radius < 0" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.OverlapSphere(Vector3.Zero, float.NaN, new Collider[1]));
        Assert.Throws<ArgumentNullException>(() => p.OverlapSphere(Vector3.Zero, 1, null!));
        // Assert.Throws accepts the exact type only, so a bad position must raise
        // ArgumentException itself and not a subclass such as ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => p.OverlapSphere(new Vector3(float.NaN, 0, 0), 1, new Collider[1]));
        Assert.Throws<ArgumentException>(() => p.Raycast(new Vector3(float.PositiveInfinity, 0, 0), Vector3.UnitX, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1));
        // The world still answers afterwards.
        Assert.Equal(1, p.OverlapSphere(Vector3.Zero, 1, new Collider[1]));
    }

    [Fact]
    public void A_buffer_typed_for_one_shape_takes_hits_of_that_shape()
    {
        // A Collider[] parameter may be handed a narrower array; the query must store into it as it is.
        using var w = new World();
        // The sphere centre at x = 0.75 lies 0.25 from both boxes, whose facing sides are at 0.5
        // and 1, so both are found, in the order they were placed.
        var a = w.Place("a", Vector3.Zero).Box();
        var b = w.Place("b", new Vector3(1.5f, 0, 0)).Box();
        Collider[] boxes = new BoxCollider[4];
        Assert.Equal(2, w.Physics.OverlapSphere(new Vector3(0.75f, 0, 0), 1, boxes));
        Assert.Same(a, boxes[0]);
        Assert.Same(b, boxes[1]);
        // Another shape does not fit in it, as with any such array.
        w.Place("s", new Vector3(0.75f, 2, 0)).Sphere(1);
        // The runtime checks each store into an array against its real element type. The buffer
        // has four slots for three hits, so the sphere is not dropped for lack of room and its
        // store has to throw.
        Assert.Throws<ArrayTypeMismatchException>(() => w.Physics.OverlapSphere(new Vector3(0.75f, 1, 0), 1.5f, boxes));
    }

    /// <summary>
    /// The tolerance covers expected values typed with four decimals. A NaN in the result also
    /// fails, since its distance is never &lt;= tol.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}

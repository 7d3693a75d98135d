using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

/// <summary>The axis-aligned box overlap: exact against each shape, and the same as testing every collider.</summary>
public class BoxQueryTests
{
    [Theory]
    // A bar 4 long turned 45°: its bounds cover both spots, its shape only the one along its length.
    [InlineData("rotated box", 1.2f, 0, -1.2f, true)]
    [InlineData("rotated box", 1.2f, 0, 1.2f, false)]
    // A unit sphere: the query's nearest corner at (0.8, 0.8, 0) lies 1.13 away.
    [InlineData("sphere", 1, 1, 0, false)]
    [InlineData("sphere", 0.9f, 0.5f, 0, true)]
    // A view cone's fan (a surface) facing +z: met where a triangle is, not in the bounds' empty corner.
    [InlineData("fan", 0, 0, 3, true)]
    [InlineData("fan", 2.2f, 0, 0.6f, false)]
    public void A_box_meets_a_shape_only_where_the_shape_is(string shape, float x, float y, float z, bool hit)
    {
        using var w = new World();
        var o = w.Place("shape", Vector3.Zero, shape == "rotated box" ? new Vector3(0, 45, 0) : default);
        Collider c = shape switch
        {
            "rotated box" => o.Box(new Vector3(4, 1, 1)),
            "sphere" => o.Sphere(1),
            _ => o.MeshOf(PhysicsFixture.Fan(4, 45, 4)),
        };
        var buffer = new Collider[2];
        var at = new Vector3(x, y, z);
        var (min, max) = c.bounds;
        Assert.True(Vector3.Clamp(at, min, max) == at, "the spot lies inside the collider's bounds");
        Assert.Equal(hit ? 1 : 0, w.Physics.OverlapBox(at, new Vector3(0.2f), buffer));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Box_queries_match_testing_every_collider(int seed, bool triggersHit)
    {
        using var w = new World();
        var rng = new Random(seed);
        var all = GridAgreementTests.RandomLevel(w, rng, 400);
        w.Physics.queriesHitTriggers = triggersHit;
        for (int i = 0; i < all.Count; i += 13) all[i].enabled = false;
        var got = new Collider[100];
        int total = 0;
        for (int q = 0; q < 300; q++)
        {
            var center = new Vector3((float)rng.NextDouble() * 140 - 70, (float)rng.NextDouble() * 8 - 2, (float)rng.NextDouble() * 50 - 25);
            var half = q % 20 == 0 ? new Vector3(300, 5, 300) : new Vector3((float)rng.NextDouble() * 6, (float)rng.NextDouble() * 3, (float)rng.NextDouble() * 6);
            int mask = q % 3 == 0 ? Engine.Physics.DefaultRaycastLayers : -1;
            // The query first: it brings the shapes up to date that the reference then reads.
            int n = w.Physics.OverlapBox(center, half, got, mask);
            var piece = PhysicsWorld.QueryBox(center, half);
            var want = all.Where(c => c.enabled && (mask & (1 << c.gameObject.layer)) != 0 && (triggersHit || !c.isTrigger)
                && Narrow.Touches(c, piece, 0, center - half, center + half)).Take(got.Length).ToList();
            Assert.Equal(want, got.Take(n));
            total += n;
        }
        Assert.True(total > 300, $"{total} hits");
    }

    [Fact]
    public void Bad_box_queries_are_refused_with_the_reason()
    {
        using var w = new World();
        var p = w.Physics;
        Assert.Equal(0, p.OverlapBox(Vector3.Zero, Vector3.One, []));
        Assert.Throws<ArgumentNullException>(() => p.OverlapBox(Vector3.Zero, Vector3.One, null!));
        Assert.Throws<ArgumentException>(() => p.OverlapBox(new Vector3(float.NaN, 0, 0), Vector3.One, new Collider[1]));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => p.OverlapBox(Vector3.Zero, new Vector3(1, -1, 1), new Collider[1]));
        Assert.Contains("half sizes of zero or more", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.OverlapBox(Vector3.Zero, new Vector3(float.PositiveInfinity), new Collider[1]));
    }
}

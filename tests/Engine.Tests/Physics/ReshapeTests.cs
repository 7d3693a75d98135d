/*
 * Checks the moved list through two counters: movedCount, how many colliders wait to be brought up
 * to date, and syncedLastCount, how many the last sync handled. The reshape test queries once to
 * empty the list, makes a change, reads movedCount, and only then queries again, since that query
 * empties it. Other tests step the world and read a Recorder's log, where + marks a pair that
 * starts touching, = one that goes on and - one that ends.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

// A collider's sizes are properties that put it on the moved list, so steps and queries need not look
// at any collider that did not change: these check the changed one is seen and the rest are not read.
public class ReshapeTests
{
    /// <summary>A collider at the origin that a reshape moves out of a small sphere at (3, 0, 0) into it, or back.</summary>
    public static TheoryData<string> Reshapes => new()
    {
        "box size", "box center", "sphere radius", "sphere center",
        "capsule radius", "capsule height", "capsule direction", "capsule center",
        "mesh swapped", "mesh vertices edited",
    };

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void A_reshaped_collider_is_seen_by_the_next_query_and_alone_is_synced(string change)
    {
        using var w = new World();
        // Bystanders that a scan would have to read.
        for (int i = 0; i < 50; i++) w.Place($"b{i}", new Vector3(-20 - i, 0, 0)).Box();
        var o = w.Place("shape", Vector3.Zero);
        // Its x runs from -1 to -0.5, well short of the probe, which begins at 2.9.
        var far = PhysicsFixture.Triangle(new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(-0.5f, 0, 0));
        Collider c = change.Split(' ')[0] switch
        {
            "box" => o.Box(new Vector3(1, 1, 1)),
            "sphere" => o.Sphere(0.5f),
            "capsule" => o.Capsule(0.5f, 1, change.EndsWith("direction") ? 1 : 0),
            _ => o.MeshOf(far),
        };
        var probe = new Vector3(3, 0, 0);
        var buffer = new Collider[4];
        // Besides proving that the shape starts out of reach, this query clears the placements
        // from the list, so the count read after the change is the change's own.
        Assert.Equal(0, w.Physics.OverlapSphere(probe, 0.1f, buffer));

        switch (change)
        {
            // Half of 7 is 3.5, past the probe's near side at 2.9; a radius of 3 gets there too.
            case "box size": ((BoxCollider)c).size = new Vector3(7, 1, 1); break;
            case "box center": ((BoxCollider)c).center = probe; break;
            case "sphere radius": ((SphereCollider)c).radius = 3; break;
            case "sphere center": ((SphereCollider)c).center = probe; break;
            case "capsule radius": ((CapsuleCollider)c).radius = 3; break;
            case "capsule height": ((CapsuleCollider)c).height = 7; break;
            // At height 1 and radius 0.5 the capsule is a ball, so turning it alone would change
            // nothing; the height makes the new direction show. Two properties are set, yet the
            // collider is queued once.
            case "capsule direction": ((CapsuleCollider)c).direction = 0; ((CapsuleCollider)c).height = 7; break;
            case "capsule center": ((CapsuleCollider)c).center = probe; break;
            case "mesh swapped": ((MeshCollider)c).sharedMesh = PhysicsFixture.Triangle(new Vector3(2, 0, -1), new Vector3(2, 0, 1), new Vector3(4, 0, 0)); break;
            case "mesh vertices edited": far.vertices = [new Vector3(2, 0, -1), new Vector3(2, 0, 1), new Vector3(4, 0, 0)]; break;
        }
        Assert.Equal(1, w.Physics.movedCount);
        Assert.Equal(1, w.Physics.OverlapSphere(probe, 0.1f, buffer));
        Assert.Same(c, buffer[0]);
        Assert.Equal(1, w.Physics.syncedLastCount);
        // The ray drops through (3, 0, 0) from 5 above. For the sphere of radius 3 it only grazes
        // the surface there, so a tangent has to count as a hit.
        Assert.True(w.Physics.Raycast(probe + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(c, hit.collider);
    }

    [Fact]
    public void Sizes_set_before_the_collider_joins_count_and_a_collider_that_left_is_not_queued()
    {
        using var w = new World();
        var o = w.Place("late", Vector3.Zero);
        o.SetActive(false);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(7, 1, 1);
        // An inactive object's collider has not joined, so setting its size queues nothing;
        // joining reads the size as it then stands.
        Assert.Equal(0, w.Physics.movedCount);
        o.SetActive(true);
        var buffer = new Collider[2];
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(3, 0, 0), 0.1f, buffer));

        box.enabled = false;
        box.size = new Vector3(1, 1, 1);
        Assert.Equal(0, w.Physics.movedCount);
        box.enabled = true;
        // Rejoined with a side of 1, the box ends at 0.5; finding it at 3 would mean the old size
        // was kept.
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(3, 0, 0), 0.1f, buffer));
    }

    [Fact]
    public void A_still_world_steps_without_syncing_anything_and_bodies_still_meet_triggers()
    {
        using var host = new HeadlessHost(new World(), 0.02f);
        var w = host.World;
        var rng = new Random(3);
        for (int i = 0; i < 300; i++) w.Place($"c{i}", new Vector3(rng.Next(-100, 100), 0, rng.Next(-100, 100))).Sphere(0.5f, trigger: i % 2 == 0);
        // 500 is far outside the random field of 100 each way, so the zone can meet only the hero.
        var hero = w.Place("hero", new Vector3(500, 0, 0));
        hero.AddComponent<Rigidbody>();
        hero.Sphere(0.5f);
        var zone = w.Place("zone", new Vector3(500, 0, 0)).Box(new Vector3(2, 2, 2), trigger: true);
        var log = new List<string>();
        zone.gameObject.AddComponent<Recorder>().log = log;
        // A mesh collider following its filter is checked each step, and finds nothing changed.
        w.Place("drawn", new Vector3(-300, 0, 0)).AddComponent<MeshFilter>().gameObject.AddComponent<MeshCollider>();
        // Gets the first sync and the hero's entry out of the way, so the measured step sees a
        // settled world.
        host.RunFrames(10);

        log.Clear();
        host.Step();
        Assert.Equal(0, w.Physics.syncedLastCount);
        Assert.Equal(["zone=hero"], log);
    }

    [Fact]
    public void A_body_added_or_removed_up_the_hierarchy_changes_what_meets_the_triggers()
    {
        using var w = new World();
        var root = w.Place("root", Vector3.Zero);
        var child = w.Place("child", Vector3.Zero, parent: root.transform);
        child.Sphere(0.5f);
        var zone = w.Place("zone", Vector3.Zero).Box(new Vector3(2, 2, 2), trigger: true);
        var log = new List<string>();
        zone.gameObject.AddComponent<Recorder>().log = log;
        w.Step(0.02f);
        // The sphere overlaps the trigger, but with no body on either object or above it, no pair
        // is reported.
        Assert.Empty(log);

        var body = root.AddComponent<Rigidbody>();
        w.Step(0.02f);
        Assert.Equal(["zone+child"], log);

        w.Step(0.02f);
        // Destroying waits for the end of the frame.
        Component.Destroy(body);
        w.Step(0.02f);
        // Drops what the step right after Destroy logged; the exit is expected only in the one
        // that follows.
        log.Clear();
        w.Step(0.02f);
        // Without a body nothing moves there, so the pair ends.
        Assert.Equal(["zone-child"], log);
    }

    [Fact]
    public void A_parent_moved_many_times_queues_its_subtree_once()
    {
        using var w = new World();
        var root = w.Place("root", Vector3.Zero);
        var kids = new List<Transform>();
        var parent = root.transform;
        for (int i = 0; i < 10; i++)
        {
            // Even ones hang from the root and odd ones from the one before, giving five chains of
            // two; k9 sits under k8.
            var o = w.Place($"k{i}", new Vector3(0, 0, 1), parent: i % 2 == 0 ? root.transform : parent);
            o.Box(new Vector3(0.2f, 0.2f, 0.2f));
            kids.Add(o.transform);
            parent = o.transform;
        }
        var buffer = new Collider[16];
        Assert.Equal(10, w.Physics.OverlapSphere(Vector3.Zero, 50, buffer));
        int deep = kids[^1].version;

        for (int i = 1; i <= 100; i++) root.transform.position = new Vector3(i, 0, 0);
        Assert.Equal(10, w.Physics.movedCount);
        // The first move marks the subtree and the other 99 find it already marked, so the version
        // rises by 1, not 100.
        Assert.Equal(deep + 1, kids[^1].version);
        Assert.Equal(10, w.Physics.OverlapSphere(new Vector3(100, 0, 0), 50, buffer));
        Assert.Equal(10, w.Physics.syncedLastCount);

        // Brought up to date, the next change walks the subtree again.
        root.transform.position = new Vector3(200, 0, 0);
        Assert.Equal(deep + 2, kids[^1].version);
        Assert.Equal(10, w.Physics.movedCount);
    }

    [Fact]
    public void The_grid_grows_its_buckets_with_a_large_world_and_still_agrees_with_a_full_scan()
    {
        using var w = new World();
        int before = w.Physics.gridBucketCount;
        var rng = new Random(9);
        var all = new List<Collider>();
        for (int i = 0; i < 12_000; i++)
            all.Add(w.Place($"c{i}", new Vector3(rng.Next(-1200, 1200), 0, rng.Next(-1200, 1200))).Sphere(0.5f + (float)rng.NextDouble() * 4));
        var buffer = new Collider[64];
        var want = new Collider[64];
        // Run for its effect: it files the pending colliders, so that growth shows in the bucket
        // count.
        w.Physics.OverlapSphere(Vector3.Zero, 1, buffer);
        Assert.True(w.Physics.gridBucketCount > before, $"{w.Physics.gridBucketCount} buckets");
        // Taking out one in seven after the growth also checks removal from the enlarged table.
        for (int i = 0; i < all.Count; i += 7) all[i].enabled = false;
        for (int q = 0; q < 200; q++)
        {
            var at = new Vector3(rng.Next(-1200, 1200), 0, rng.Next(-1200, 1200));
            int n = w.Physics.OverlapSphere(at, 12, buffer), m = w.Physics.OverlapSphereBruteForce(at, 12, want);
            Assert.Equal(want.Take(m), buffer.Take(n));
            var dir = new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f);
            bool a = w.Physics.Raycast(at, dir, out var gh, 60), b = w.Physics.RaycastBruteForce(at, dir, out var bh, 60);
            Assert.Equal(b, a);
            if (a) Assert.Same(bh.collider, gh.collider);
        }
    }
}

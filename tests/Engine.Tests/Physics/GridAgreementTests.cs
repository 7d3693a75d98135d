/*
 * Compares the physics world's grid-backed queries and trigger pass with slower answers found
 * without the grid. RandomLevel fills a world from a seeded generator, and Compare runs the same
 * sphere and ray queries through both paths, before and after colliders move, change size, leave
 * or rejoin. The trigger test builds its expected pairs with Narrow.Touches. The last two tests
 * place colliders so that buckets are shared or crowded. One generator feeds both level and
 * queries, so changing the number of draws changes what follows for that seed.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

/// <summary>The grid must give exactly what testing every collider gives, on a busy random level.</summary>
public class GridAgreementTests
{
    /// <summary>A level-like spread of every shape, turned, mirrored, parented, on mixed layers, some huge.</summary>
    internal static List<Collider> RandomLevel(World w, Random rng, int count)
    {
        var all = new List<Collider>();
        Vector3 R(float s) => new((float)(rng.NextDouble() * 2 - 1) * s, (float)(rng.NextDouble() * 2 - 1) * s, (float)(rng.NextDouble() * 2 - 1) * s);
        Vector3 Spot() => new((float)rng.NextDouble() * 120 - 60, (float)rng.NextDouble() * 6 - 1, (float)rng.NextDouble() * 40 - 20);
        Vector3 Scale() => new((rng.Next(4) == 0 ? -1 : 1) * (0.3f + (float)rng.NextDouble() * 3), 0.3f + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble() * 2);
        var fan = PhysicsFixture.Fan(4, 40, 5);
        for (int i = 0; i < count; i++)
        {
            Transform? parent = null;
            // The parent's own turn and uneven scale come on top of the child's, so these children
            // can end up skewed as well as mirrored. Their position is then within 2 units on each
            // axis, in the parent's space.
            if (rng.Next(5) == 0) parent = w.Place($"p{i}", Spot(), R(180), Scale()).transform;
            var o = w.Place($"c{i}", parent is null ? Spot() : R(2), R(180), Scale(), parent);
            // One in six goes on the ignore-raycast layer and the rest on layers 0 to 2, so the
            // mask used by some queries in Compare has something to drop.
            o.layer = rng.Next(6) == 0 ? GameObject.IgnoreRaycastLayer : rng.Next(3);
            bool trigger = rng.Next(4) == 0;
            Collider c = rng.Next(5) switch
            {
                0 => o.Box(new Vector3(0.5f + (float)rng.NextDouble() * 3, 0.5f + (float)rng.NextDouble() * 3, 0.5f + (float)rng.NextDouble() * 3), R(0.5f), trigger),
                1 => o.Sphere(0.2f + (float)rng.NextDouble(), trigger),
                2 => o.Capsule(0.2f + (float)rng.NextDouble() * 0.5f, 1 + (float)rng.NextDouble() * 3, rng.Next(3), trigger),
                3 => o.MeshOf(fan, trigger),
                _ => o.Box(trigger: trigger),
            };
            all.Add(c);
        }
        // Floors too big for the cells.
        all.Add(w.Place("floor", new Vector3(0, -1, 0)).Box(new Vector3(200, 0.2f, 60)));
        all.Add(w.Place("sky", new Vector3(0, 30, 0), new Vector3(10, 20, 0)).Box(new Vector3(400, 1, 400), trigger: true));
        return all;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Queries_match_a_full_scan_before_and_after_things_move(int seed, bool triggersHit)
    {
        using var w = new World();
        var rng = new Random(seed);
        var colliders = RandomLevel(w, rng, 400);
        w.Physics.queriesHitTriggers = triggersHit;
        Compare(w, rng, 300);

        // Move a third of them (some far across cells), switch some off and back on, and step.
        for (int i = 0; i < colliders.Count; i += 3)
        {
            var t = colliders[i].transform;
            t.position += new Vector3((float)rng.NextDouble() * 30 - 15, 0, (float)rng.NextDouble() * 10 - 5);
            t.Rotate(new Vector3(0, 37, 0));
        }
        // Indices 1, 18, 35, 52 and so on go off, then 1, 35, 69 come back, so 18 and 52 stay out
        // while others leave and rejoin between two queries.
        for (int i = 1; i < colliders.Count; i += 17) colliders[i].enabled = false;
        for (int i = 1; i < colliders.Count; i += 34) colliders[i].enabled = true;
        Compare(w, rng, 300);
        w.Step(0.02f);
        Compare(w, rng, 100);
    }

    [Fact]
    public void Queries_match_a_full_scan_after_sizes_change_without_any_move()
    {
        using var w = new World();
        var rng = new Random(4);
        var colliders = RandomLevel(w, rng, 400);
        Compare(w, rng, 100);
        var grown = PhysicsFixture.Fan(9, 60, 4);
        // Every kind grows or shrinks across cells, some while switched off, and one mesh is edited in place.
        for (int i = 0; i < colliders.Count; i += 2)
        {
            var c = colliders[i];
            // Only even indices change: 0, 4, 8 grow sixfold and 2, 6, 10 shrink to 0.3. The mesh
            // edit below relies on odd ones still holding the first fan.
            float f = i % 4 == 0 ? 6 : 0.3f;
            // Indices 0, 10, 20 change while disabled, so rejoining has to pick up the new size,
            // not the one last filed.
            if (i % 10 == 0) c.enabled = false;
            switch (c)
            {
                case BoxCollider b: b.size *= f; b.center += new Vector3(f, 0, 0); break;
                case SphereCollider s: s.radius *= f; break;
                case CapsuleCollider k: k.height *= f; k.direction = (k.direction + 1) % 3; break;
                case MeshCollider m: m.sharedMesh = i % 4 == 0 ? grown : null; break;
            }
            if (i % 10 == 0) c.enabled = true;
        }
        Compare(w, rng, 300);
        var edited = colliders.OfType<MeshCollider>().First(m => m.sharedMesh is not null && m.sharedMesh != grown).sharedMesh!;
        // The level's mesh colliders share one fan, so this single assignment resizes those still
        // holding it, though no collider property is set. Its radius goes from 4 to 12.
        edited.vertices = edited.vertices.Select(v => v * 3).ToArray();
        Compare(w, rng, 200);
    }

    [Fact]
    public void Trigger_pass_reports_exactly_the_touching_pairs_of_a_full_scan()
    {
        using var w = new World();
        var rng = new Random(7);
        var colliders = RandomLevel(w, rng, 300);
        var log = new List<string>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var o = colliders[i].gameObject;
            // Bodies go on every fourth collider, as a pair without one reports nothing. Recorders
            // go on the whole list, so both sides of a pair are logged.
            if (i % 4 == 0) o.AddComponent<Rigidbody>();
            o.AddComponent<Recorder>().log = log;
        }
        w.Step(0.02f);

        var expected = new List<string>();
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                Collider a = colliders[i], b = colliders[j];
                // Looking on the object itself is enough here, because the parents RandomLevel
                // makes never get a body.
                var ba = a.gameObject.GetComponent<Rigidbody>();
                var bb = b.gameObject.GetComponent<Rigidbody>();
                if (ba is null && bb is null) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (!Narrow.Touches(a, b)) continue;
                expected.Add($"{a.name}+{b.name}");
                expected.Add($"{b.name}+{a.name}");
            }
        // The order of reports is not under test. Sorting keeps duplicates, so a pair reported
        // twice still fails.
        expected.Sort(StringComparer.Ordinal);
        log.Sort(StringComparer.Ordinal);
        Assert.True(expected.Count > 20, $"{expected.Count} reports");
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Nearby_cells_sharing_a_bucket_give_each_collider_once()
    {
        // Two cells a few apart that hash alike (the nearest such pair lies far out), so one query walks
        // both and reads the shared bucket twice.
        var grid = new BroadGrid();
        (int x, int z, int dx, int dz) pair = default;
        bool found = false;
        // The (0, 0) check keeps a cell from matching itself, and found stands in each loop's
        // condition so that the first match ends all three.
        for (int x = -20000; x < 20000 && !found; x++)
            for (int dx = 0; dx <= 8 && !found; dx++)
                for (int dz = -8; dz <= 8 && !found; dz++)
                    if ((dx, dz) != (0, 0) && grid.Bucket(x, 0) == grid.Bucket(x + dx, dz)) { pair = (x, 0, dx, dz); found = true; }
        Assert.True(found);

        using var w = new World();
        const float C = BroadGrid.CellSize;
        // Half a cell is added to land in the middle: index -3 runs from -3C to -2C, with its
        // middle at -2.5C.
        var a = new Vector3((pair.x + 0.5f) * C, 0, (pair.z + 0.5f) * C);
        var b = new Vector3((pair.x + pair.dx + 0.5f) * C, 0, (pair.z + pair.dz + 0.5f) * C);
        var rng = new Random(5);
        var all = new List<Collider>();
        foreach (var at in new[] { a, b })
            for (int i = 0; i < 6; i++)
            {
                var o = w.Place($"c{all.Count}", at + new Vector3((float)rng.NextDouble() * 8 - 4, 0, (float)rng.NextDouble() * 8 - 4), new Vector3(0, rng.Next(360), 0));
                // Some span several cells, so their first cell and the walk's first cell differ.
                all.Add(i % 3 == 0 ? o.Box(new Vector3(1.5f * C, 1, 0.5f)) : i % 3 == 1 ? o.Sphere(0.8f) : o.Capsule(0.4f, 2, 1));
            }
        // And one filed in both, whose two entries share the bucket.
        var span = w.Place("span", (a + b) * 0.5f).Box(new Vector3(MathF.Abs(b.X - a.X), 1, MathF.Abs(b.Z - a.Z)));
        all.Add(span);

        void Check()
        {
            var got = new Collider[50];
            var want = new Collider[50];
            var mid = (a + b) * 0.5f;
            // The cells are at most 8 apart on either axis, so mid is at most sqrt(4 * 4 + 4 * 4),
            // about 5.7 cells, from both centres, and the 7C sphere around it covers them.
            foreach (var c in new[] { a, b, mid, mid + new Vector3(C * 0.5f, 0, C * 0.5f) })
                foreach (float r in new[] { 3f, C, 2 * C, 5 * C, 7 * C })
                {
                    int n = w.Physics.OverlapSphere(c, r, got), m = w.Physics.OverlapSphereBruteForce(c, r, want);
                    // The sequences are compared in order, so a collider given twice, left out or
                    // placed differently from the full scan fails. With 13 colliders the buffers
                    // never fill.
                    Assert.Equal(want.Take(m), got.Take(n));
                }
        }
        Check();
        // Moves within and across cells, and a collider leaving, keep the shared bucket right.
        all[0].transform.position += new Vector3(C, 0, 0);
        // Indices 0 to 5 stand around a and 6 to 11 around b: 0 and 3 are long boxes, 7 is a
        // sphere.
        all[7].transform.position += new Vector3(0.5f, 0, 0.5f);
        all[3].enabled = false;
        span.transform.position += new Vector3(0.5f, 0, -0.5f);
        Check();
        w.Step(0.02f);
        Check();
        span.enabled = false;
        Check();
        span.enabled = true;
        span.transform.position += new Vector3(C, 0, 0);
        Check();
    }

    [Fact]
    public void Crowded_cells_stay_right_through_many_rounds_of_moves_and_leaves()
    {
        // A small patch where many colliders of one to three cells across share each cell, so every
        // bucket holds colliders that start in it and ones that only pass through, and keeps refiling.
        using var w = new World();
        var rng = new Random(11);
        const float C = BroadGrid.CellSize;
        Vector3 Spot() => new((float)rng.NextDouble() * 5 * C, 0, (float)rng.NextDouble() * 5 * C);
        var all = new List<Collider>();
        for (int i = 0; i < 120; i++)
        {
            var o = w.Place($"c{i}", Spot(), new Vector3(0, rng.Next(360), 0));
            all.Add(i % 3 == 0 ? o.Box(new Vector3(0.2f + (float)rng.NextDouble() * 2 * C, 1, 0.2f + (float)rng.NextDouble() * 2 * C))
                : i % 3 == 1 ? o.Sphere(0.3f + (float)rng.NextDouble() * C) : o.Capsule(0.3f, 1 + (float)rng.NextDouble() * C, 0));
        }
        var got = new Collider[200];
        var want = new Collider[200];
        for (int round = 0; round < 40; round++)
        {
            // A collider can be picked more than once in a round, and disabled ones are moved too,
            // so several changes can pile up before the queries read any of them.
            for (int k = 0; k < 15; k++)
            {
                var c = all[rng.Next(all.Count)];
                switch (rng.Next(4))
                {
                    case 0: c.transform.position = Spot(); break;
                    case 1: c.transform.position += new Vector3((float)rng.NextDouble() - 0.5f, 0, (float)rng.NextDouble() - 0.5f) * C; break;
                    case 2: c.transform.Rotate(new Vector3(0, 45, 0)); break;
                    default: c.enabled = !c.enabled; break;
                }
            }
            for (int q = 0; q < 20; q++)
            {
                var at = Spot() + new Vector3(0, (float)rng.NextDouble() - 0.5f, 0);
                float r = (float)rng.NextDouble() * 2 * C;
                int n = w.Physics.OverlapSphere(at, r, got), m = w.Physics.OverlapSphereBruteForce(at, r, want);
                Assert.Equal(want.Take(m), got.Take(n));
            }
        }
    }

    private static void Compare(World w, Random rng, int queries)
    {
        var p = w.Physics;
        var grid = new Collider[50];
        var full = new Collider[50];
        int hits = 0, rays = 0;
        for (int q = 0; q < queries; q++)
        {
            var c = new Vector3((float)rng.NextDouble() * 140 - 70, (float)rng.NextDouble() * 8 - 2, (float)rng.NextDouble() * 50 - 25);
            float r = q % 10 == 0 ? 40 : (float)rng.NextDouble() * 10;
            // -1 has all bits set, so it lets every layer through. Engine.Physics is spelled out
            // because plain Physics would mean this test namespace.
            int mask = q % 4 == 0 ? Engine.Physics.DefaultRaycastLayers : -1;
            int n = p.OverlapSphere(c, r, grid, mask);
            int m = p.OverlapSphereBruteForce(c, r, full, mask);
            Assert.Equal(full.Take(m), grid.Take(n));
            hits += n;

            var dir = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 0.6f - 0.3f, (float)rng.NextDouble() * 2 - 1);
            float max = q % 5 == 0 ? float.PositiveInfinity : (float)rng.NextDouble() * 30;
            bool a = p.Raycast(c, dir, out var gh, max, mask);
            bool b = p.RaycastBruteForce(c, dir, out var bh, max, mask);
            Assert.Equal(b, a);
            if (!a) continue;
            rays++;
            Assert.Same(bh.collider, gh.collider);
            // Exact equality, with no tolerance: the grid may only narrow down which colliders are
            // tested, not change the distance that comes out.
            Assert.Equal(bh.distance, gh.distance);
        }
        // The level is busy enough that the comparison means something.
        Assert.True(hits > queries && rays > queries / 4, $"{hits} overlaps, {rays} ray hits");
    }
}

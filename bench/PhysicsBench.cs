using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Bench;

/// <summary>
/// A level-sized world: 500 colliders (walls, obstacles, trigger volumes, patrolling guards with view
/// cones, a floor) and 50 lookers that each run one sight test's queries per frame: a 10-unit sphere
/// overlap into a 50-entry buffer and a ray towards the hero.
/// </summary>
internal static class PhysicsBench
{
    private const int Lookers = 50;
    private const float Reach = 10f;

    /// <summary>Walks a guard back and forth along x every physics step, as a patrol does.</summary>
    private sealed class Patrol : Component
    {
        public Vector3 origin;
        public float phase;
        public override void OnPhysicsStep()
        {
            phase += 0.02f;
            transform.position = origin + new Vector3(MathF.Sin(phase) * 3, 0, 0);
        }
    }

    /// <summary>Runs the sight queries every frame.</summary>
    private sealed class Looker : Component
    {
        public Transform target = null!;
        public readonly Collider[] buffer = new Collider[50];
        public bool seen;
        public override void OnFrame() => seen = Look(transform, target, buffer);
    }

    private static bool Look(Transform self, Transform target, Collider[] buffer)
    {
        var p = self.position;
        int n = Physics.OverlapSphere(p, Reach, buffer);
        bool any = false;
        for (int i = 0; i < n; i++)
            if (buffer[i].transform == target) { any = true; break; }
        any |= Physics.Raycast(p, target.position - p, out _, Reach);
        return any;
    }

    public static void Run(string[] args)
    {
        using var host = new HeadlessHost(new World(), 0.02f);
        var world = host.World;
        var rng = new Random(42);
        var hero = BuildLevel(world, rng, out var lookers);
        int colliders = world.Physics.colliderCount;

        var buffer = new Collider[50];
        var positions = lookers.Select(l => l.transform.position).ToArray();
        var heroPos = hero.position;
        var physics = world.Physics;

        // The full scan runs first, so the JIT's profile of the shared exact tests is its own and not
        // shaped by whatever the grid path or the trigger pass happen to call: the reference stays at
        // its best, whatever our path does.
        for (int i = 0; i < 200; i++)
            foreach (var p in positions) physics.OverlapSphereBruteForce(p, Reach, buffer);

        // Warm up: first frames file everything in cells, size the scratch buffers and jit the paths.
        host.RunFrames(200);

        void Sight()
        {
            for (int i = 0; i < positions.Length; i++)
            {
                physics.OverlapSphere(positions[i], Reach, buffer);
                physics.Raycast(positions[i], heroPos - positions[i], out _, Reach);
            }
        }
        void Rays() { for (int i = 0; i < positions.Length; i++) physics.Raycast(positions[i], heroPos - positions[i], out _, Reach); }
        void Grid() { for (int i = 0; i < positions.Length; i++) physics.OverlapSphere(positions[i], Reach, buffer); }
        void Full() { for (int i = 0; i < positions.Length; i++) physics.OverlapSphereBruteForce(positions[i], Reach, buffer); }

        // Check the two agree before timing them.
        var other = new Collider[50];
        foreach (var p in positions)
        {
            int a = physics.OverlapSphere(p, Reach, buffer), b = physics.OverlapSphereBruteForce(p, Reach, other);
            if (a != b || !buffer.AsSpan(0, a).SequenceEqual(other.AsSpan(0, b)))
                throw new InvalidOperationException("grid and full scan disagree");
        }

        // By wall time, so tiering has settled before anything is timed.
        Measure.WarmUp(() => { Sight(); Rays(); Grid(); Full(); });
        var (sightUs, sightAlloc) = Measure.Loop(2000, Sight);
        var (rayUs, _) = Measure.Loop(2000, Rays);
        // The machine's speed drifts; interleave the two and take the median of several rounds.
        var grids = new List<double>(); var fulls = new List<double>(); var ratios = new List<double>();
        for (int round = 0; round < 7; round++)
        {
            var (g, _) = Measure.Loop(500, Grid);
            var (f, _) = Measure.Loop(500, Full);
            grids.Add(g); fulls.Add(f); ratios.Add(f / g);
        }
        double gridUs = Measure.Median(grids), fullUs = Measure.Median(fulls), speedup = Measure.Median(ratios);
        // A whole frame: guards patrol in the physics step, the trigger pass runs, the lookers look.
        var (frameUs, frameAlloc) = Measure.Loop(2000, host.Step);

        double hits = positions.Average(p => physics.OverlapSphere(p, Reach, buffer));
        var (idleUs, idleAlloc) = PhysicsIdleBench.Measure1();
        Console.WriteLine($"colliders={colliders}");
        Console.WriteLine($"lookers={Lookers}");
        // How many colliders one sight sphere really touches: the part of the work no grid can skip.
        Console.WriteLine($"overlap_hits_avg={hits:F1}");
        Console.WriteLine($"sight_query_us={sightUs / Lookers:F3}");
        Console.WriteLine($"overlap_us={gridUs / Lookers:F3}");
        Console.WriteLine($"ray_us={rayUs / Lookers:F3}");
        Console.WriteLine($"overlap_full_scan_us={fullUs / Lookers:F3}");
        Console.WriteLine($"overlap_speedup={speedup:F1}");
        Console.WriteLine($"physics_frame_us={frameUs:F1}");
        Console.WriteLine($"sight_alloc_bytes={sightAlloc:F0}");
        Console.WriteLine($"physics_alloc_bytes={frameAlloc:F0}");
        Console.WriteLine($"physics_idle_100k_us={idleUs:F1}");
        Console.WriteLine($"physics_idle_alloc_bytes={idleAlloc:F0}");
    }

    /// <summary>A level about 160 × 40 along a path on x, its pieces spread over it.</summary>
    private static Transform BuildLevel(World w, Random rng, out List<Looker> lookers)
    {
        float X() => (float)rng.NextDouble() * 160 - 80;
        float Z() => (float)rng.NextDouble() * 40 - 20;
        var fan = Fan(5, 35, 6);
        int made = 0;

        w.CreateObject("floor").AddComponent<BoxCollider>().size = new Vector3(170, 0.2f, 50);
        made++;

        var hero = w.CreateObject("hero");
        hero.transform.position = new Vector3(0, 1, 0);
        hero.AddComponent<Rigidbody>();
        var heroCol = hero.AddComponent<CapsuleCollider>();
        heroCol.radius = 0.4f; heroCol.height = 1.8f;
        made++;

        lookers = [];
        for (int i = 0; i < Lookers; i++)
        {
            var o = w.CreateObject($"looker{i}");
            o.transform.position = new Vector3(X(), 1, Z());
            o.transform.localEulerAngles = new Vector3(0, rng.Next(360), 0);
            o.AddComponent<CapsuleCollider>();
            var l = o.AddComponent<Looker>();
            l.target = hero.transform;
            lookers.Add(l);
            made++;
        }

        // Guards (bars mirrored along x) patrolling with a view cone on a child.
        for (int i = 0; i < 40; i++)
        {
            var g = w.CreateObject($"guard{i}");
            g.tag = "Circle";
            g.transform.position = new Vector3(X(), 0.5f, Z());
            g.transform.localScale = new Vector3(-1, 1, 1);
            g.AddComponent<Rigidbody>();
            g.AddComponent<CapsuleCollider>();
            g.AddComponent<Patrol>().origin = g.transform.position;
            var cone = w.CreateObject("cone", g.transform);
            cone.transform.localPosition = new Vector3(0, 0.2f, 0);
            var mc = cone.AddComponent<MeshCollider>();
            mc.sharedMesh = fan;
            mc.isTrigger = true;
            made += 2;
        }

        // Trigger volumes along the path.
        for (int i = 0; i < 40; i++)
        {
            var t = w.CreateObject($"zone{i}");
            t.transform.position = new Vector3(-80 + i * 4, 1, Z() * 0.3f);
            var b = t.AddComponent<BoxCollider>();
            b.size = new Vector3(2, 3, 4);
            b.isTrigger = true;
            made++;
        }

        // The rest: walls and obstacles, turned and stretched.
        while (made < 500)
        {
            var o = w.CreateObject($"wall{made}");
            o.tag = rng.Next(3) == 0 ? "Obstacle" : "Wall";
            o.transform.position = new Vector3(X(), (float)rng.NextDouble() * 2, Z());
            o.transform.localEulerAngles = new Vector3(0, rng.Next(360), 0);
            o.transform.localScale = new Vector3(0.5f + (float)rng.NextDouble() * 4, 1 + (float)rng.NextDouble() * 2, 0.3f + (float)rng.NextDouble());
            if (rng.Next(5) == 0) o.AddComponent<SphereCollider>();
            else o.AddComponent<BoxCollider>();
            made++;
        }
        return hero.transform;
    }

    private static Mesh Fan(float radius, float halfAngle, int segments)
    {
        var v = new Vector3[segments + 2];
        var t = new int[segments * 3];
        for (int i = 0; i <= segments; i++)
        {
            float a = (90 - halfAngle + i * 2 * halfAngle / segments) * MathF.PI / 180;
            v[i + 1] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
        for (int k = 0; k < segments; k++) { t[3 * k] = 0; t[3 * k + 1] = k + 2; t[3 * k + 2] = k + 1; }
        var m = new Mesh { name = "cone" };
        m.vertices = v;
        m.triangles = t;
        return m;
    }
}

using System.Globalization;
using System.Numerics;
using Shadowline.Bench.Peers;
using Shadowline.Engine;

namespace Shadowline.Bench;

/// <summary>
/// Our grid against other libraries' trees on the same random worlds (500, 10,000 and 100,000 boxes
/// and spheres at a level's density) and the same queries: box overlaps the size of a sight check and
/// rays, half of sight length and half across the world. Every query's hits are checked equal on both
/// sides before anything is timed.
/// </summary>
internal static class PeersBench
{
    private const int Queries = 1000;
    // Colliders per square unit of ground, as in a level.
    private const float Density = 0.08f;
    // Half the rays are sight checks, half look across the whole world.
    private const float SightLength = 20f;

    private readonly record struct BoxQuery(Vector3 center, Vector3 half);
    private readonly record struct RayQuery(Vector3 origin, Vector3 direction, float length);

    public static void Run(string[] args)
    {
        int[] sizes = [500, 10_000, 100_000];
        if (args.Length > 0)
        {
            if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 10 || n > 1_000_000)
            {
                Console.Error.WriteLine($"peers benchmark: the number of colliders is a whole number from 10 to 1000000, got '{args[0]}'");
                return;
            }
            sizes = [n];
        }
        foreach (int n in sizes) RunSize(n);
    }

    private static void RunSize(int n)
    {
        using var world = new World();
        var rng = new Random(n);
        float side = MathF.Sqrt(n / Density);
        var colliders = BuildWorld(world, rng, n, side);
        var physics = world.Physics;

        var boxes = new BoxQuery[Queries];
        var rays = new RayQuery[Queries];
        for (int i = 0; i < Queries; i++)
        {
            boxes[i] = new BoxQuery(Spot(rng, side), new Vector3(1 + (float)rng.NextDouble() * 5, 1 + (float)rng.NextDouble() * 2, 1 + (float)rng.NextDouble() * 5));
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            rays[i] = new RayQuery(Spot(rng, side), Vector3.Normalize(new Vector3(MathF.Cos(a), (float)rng.NextDouble() * 0.2f - 0.1f, MathF.Sin(a))),
                i % 2 == 0 ? SightLength : side * 1.5f);
        }

        var results = new Collider[512];
        var hits = new List<Collider>(512);
        IPeerTree[] peers = [new JitterPeer(), new AetherPeer()];
        foreach (var peer in peers)
        {
            peer.Build(colliders);
            Check(peer, physics, boxes, rays, results, hits);

            void OursOverlap() { foreach (var q in boxes) physics.OverlapBox(q.center, q.half, results); }
            void PeerOverlap() { foreach (var q in boxes) peer.Overlap(q.center, q.half, hits); }
            void OursRay() { foreach (var q in rays) physics.Raycast(q.origin, q.direction, out _, q.length); }
            void PeerRay() { foreach (var q in rays) peer.Ray(q.origin, q.direction, q.length, out _); }
            Report(peer.Name, n, "overlap", OursOverlap, PeerOverlap);
            Report(peer.Name, n, "ray", OursRay, PeerRay);
        }
        // Our queries allocate nothing once warm.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var q in boxes) physics.OverlapBox(q.center, q.half, results);
        foreach (var q in rays) physics.Raycast(q.origin, q.direction, out _, q.length);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peers_colliders={n} ours_alloc_bytes={bytes / (2.0 * Queries):F1}"));
    }

    private static Vector3 Spot(Random rng, float side) =>
        new((float)rng.NextDouble() * side - side / 2, (float)rng.NextDouble() * 3, (float)rng.NextDouble() * side - side / 2);

    /// <summary>Boxes (turned about the vertical, some stretched like walls) and spheres, all still.</summary>
    private static List<Collider> BuildWorld(World w, Random rng, int n, float side)
    {
        var all = new List<Collider>(n);
        for (int i = 0; i < n; i++)
        {
            var o = w.CreateObject("c");
            o.transform.position = Spot(rng, side);
            if (i % 4 == 0)
            {
                all.Add(o.AddComponent<SphereCollider>());
                ((SphereCollider)all[^1]).radius = 0.3f + (float)rng.NextDouble();
                continue;
            }
            o.transform.localEulerAngles = new Vector3(0, rng.Next(360), 0);
            var b = o.AddComponent<BoxCollider>();
            b.size = i % 10 == 1
                ? new Vector3(4 + (float)rng.NextDouble() * 8, 2, 0.3f)
                : new Vector3(0.5f + (float)rng.NextDouble() * 2, 0.5f + (float)rng.NextDouble() * 2, 0.5f + (float)rng.NextDouble() * 2);
            all.Add(b);
        }
        // Bring every shape up to date before the peers read the bounds.
        w.Physics.OverlapBox(Vector3.Zero, Vector3.One, new Collider[1]);
        return all;
    }

    private static void Check(IPeerTree peer, PhysicsWorld physics, BoxQuery[] boxes, RayQuery[] rays, Collider[] results, List<Collider> hits)
    {
        long total = 0;
        foreach (var q in boxes)
        {
            int k = physics.OverlapBox(q.center, q.half, results);
            peer.Overlap(q.center, q.half, hits);
            hits.Sort((a, b) => a.order.CompareTo(b.order));
            if (k != hits.Count || !results.AsSpan(0, k).SequenceEqual(hits.ToArray()))
                throw new InvalidOperationException($"{peer.Name}: overlap at {q.center} found {hits.Count}, ours {k}");
            total += k;
        }
        int met = 0;
        foreach (var q in rays)
        {
            bool ours = physics.Raycast(q.origin, q.direction, out var hit, q.length);
            var other = peer.Ray(q.origin, q.direction, q.length, out float t);
            // A tie in distance may fall to either side's first find; the distance must still agree.
            bool same = ours ? other is not null && (other == hit.collider || t == hit.distance) : other is null;
            if (!same)
                throw new InvalidOperationException($"{peer.Name}: ray from {q.origin} met {(other is null ? "nothing" : $"#{other.order} at {t}")}, ours {(ours ? $"#{hit.collider.order} at {hit.distance}" : "nothing")}");
            if (ours) met++;
        }
        if (total == 0 || met == 0) throw new InvalidOperationException($"{peer.Name}: the queries met nothing, so agreeing proves nothing");
    }

    private static void Report(string peer, int n, string kind, Action ours, Action theirs)
    {
        Measure.WarmUp(() => { ours(); theirs(); }, 1.0);
        // The machine's speed drifts: interleave the two and take medians of several rounds.
        var us = new List<double>(); var them = new List<double>(); var ratios = new List<double>();
        for (int round = 0; round < 9; round++)
        {
            var (a, _) = Measure.Loop(20, ours);
            var (b, _) = Measure.Loop(20, theirs);
            us.Add(a / Queries); them.Add(b / Queries); ratios.Add(b / a);
        }
        double o = Measure.Median(us), p = Measure.Median(them), r = Measure.Median(ratios);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peer={peer} colliders={n} query={kind} ours_us={o:F3} peer_us={p:F3} ratio={r:F2}"));
    }
}

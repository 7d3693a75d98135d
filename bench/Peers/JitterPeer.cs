/*
 * Answers box and ray queries through Jitter2's tree so they can be compared with the engine's
 * own. Build wraps each collider in a proxy and must run before Overlap or Ray. The tree narrows
 * the search by bounding boxes, then the engine's exact shape tests decide what is hit. Overlap
 * reuses one candidate list between calls, so an instance serves one query at a time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Shadowline.Engine;

namespace Shadowline.Bench.Peers;

/// <summary>Jitter2's dynamic tree (a 3D bounding-volume hierarchy), its proxies static.</summary>
internal sealed class JitterPeer : IPeerTree
{
    private sealed class Proxy(Collider c) : IDynamicTreeProxy, IRayCastable
    {
        public readonly Collider collider = c;
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        /// <summary>
        /// Copied from the collider once, at construction: its bounds must be current before Build,
        /// and a later move needs a rebuild.
        /// </summary>
        public JBoundingBox WorldBoundingBox { get; } = new(
            new JVector(c.boundsMin.X, c.boundsMin.Y, c.boundsMin.Z),
            new JVector(c.boundsMax.X, c.boundsMax.Y, c.boundsMax.Z));

        public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            normal = JVector.Zero;
            lambda = 0;
            var o = new Vector3(origin.X, origin.Y, origin.Z);
            var d = new Vector3(direction.X, direction.Y, direction.Z);
            // The tree calls this for a leaf its ray reaches; the exact distance goes back as
            // lambda, which matches because the direction has unit length.
            if (!Narrow.Ray(collider, o, d, out float t, out var n)) return false;
            normal = new JVector(n.X, n.Y, n.Z);
            lambda = t;
            return true;
        }
    }

    private DynamicTree _tree = null!;
    private readonly List<IDynamicTreeProxy> _found = new(256);

    public string Name => "jitter2";

    public void Build(IReadOnlyList<Collider> colliders)
    {
        _tree = new DynamicTree((_, _) => true);
        foreach (var c in colliders) _tree.AddProxy(new Proxy(c), false);
        // Regroup the whole tree once, as a world would over its first steps: the tree at its best.
        _tree.Optimize(4, 1f, false);
    }

    public void Overlap(Vector3 center, Vector3 halfExtents, List<Collider> hits)
    {
        hits.Clear();
        _found.Clear();
        Vector3 lo = center - halfExtents, hi = center + halfExtents;
        var box = new JBoundingBox(new JVector(lo.X, lo.Y, lo.Z), new JVector(hi.X, hi.Y, hi.Z));
        _tree.Query(_found, in box);
        foreach (var p in _found)
        {
            var c = ((Proxy)p).collider;
            // A box can overlap where the shape does not: a sphere of radius 1 at the origin has
            // (0.9, 0, 0.9) inside its bounds, yet that point is about 1.27 from the centre.
            if (PeerTests.BoxTouches(c, center, halfExtents)) hits.Add(c);
        }
    }

    public Collider? Ray(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        // On a miss the result is null and the distance stays 0, so callers must test the
        // collider, not the distance.
        distance = 0;
        // The tree keeps the nearest; a tie goes to whichever it met first, so equal distances are settled by the caller's check.
        if (!_tree.RayCast(new JVector(origin.X, origin.Y, origin.Z), new JVector(direction.X, direction.Y, direction.Z),
                maxDistance, null, null, out var proxy, out _, out float lambda)) return null;
        distance = lambda;
        return ((Proxy)proxy!).collider;
    }
}

using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Bench.Peers;

/// <summary>
/// Another library's bounding-volume tree filled with the same colliders as our world. The tree only
/// finds candidates; the exact tests are our own, shared, so both sides must give the same hits and
/// the timing compares how each finds what to test.
/// </summary>
internal interface IPeerTree
{
    string Name { get; }
    void Build(IReadOnlyList<Collider> colliders);
    /// <summary>The colliders touching the axis-aligned box, into <paramref name="hits"/> (cleared first).</summary>
    void Overlap(Vector3 center, Vector3 halfExtents, List<Collider> hits);
    /// <summary>The nearest collider the ray (unit direction) meets within <paramref name="maxDistance"/>.</summary>
    Collider? Ray(Vector3 origin, Vector3 direction, float maxDistance, out float distance);
}

/// <summary>The exact tests both sides settle candidates with, and the nearest-hit rule (ties to the older collider).</summary>
internal static class PeerTests
{
    public static bool BoxTouches(Collider c, Vector3 center, Vector3 halfExtents)
    {
        Vector3 qmin = center - halfExtents, qmax = center + halfExtents;
        if (c.boundsMin.X > qmax.X || c.boundsMax.X < qmin.X || c.boundsMin.Y > qmax.Y || c.boundsMax.Y < qmin.Y
            || c.boundsMin.Z > qmax.Z || c.boundsMax.Z < qmin.Z) return false;
        var q = PhysicsWorld.QueryBox(center, halfExtents);
        return PhysicsWorld.BoxTouches(c, in q, qmin, qmax);
    }

    /// <summary>Takes the collider if the ray meets it before the best so far.</summary>
    public static bool Consider(Collider c, Vector3 o, Vector3 d, Vector3 invD, ref Collider? best, ref float bestT)
    {
        if (Geometry.RayAabb(o, invD, c.boundsMin, c.boundsMax, bestT) > bestT) return false;
        if (!Narrow.Ray(c, o, d, out float t, out _)) return false;
        if (t > bestT || (t == bestT && best is not null && best.order < c.order)) return false;
        best = c;
        bestT = t;
        return true;
    }
}

// The brute-force answers to the same queries: the references the grid must agree with, for tests and the benchmark.
using System.Numerics;

namespace Shadowline.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>The same query by testing every collider: the reference the grid must agree with.</summary>
    internal int OverlapSphereBruteForce(Vector3 center, float radius, Collider[] results, int layerMask = -1)
    {
        CheckSphereArgs(center, radius);
        Sync();
        var q = ConvexPiece.Point(center);
        var r = new Vector3(radius);
        int count = 0;
        bool filter = layerMask != -1 || !queriesHitTriggers;
        for (int i = 0; i < _count && count < results.Length; i++)
        {
            var c = _list[i];
            if (c is null) continue;
            if (filter && ((layerMask & (1 << c.gameObject.layer)) == 0 || (!queriesHitTriggers && c.isTrigger))) continue;
            if (Narrow.Touches(c, q, radius, center - r, center + r)) results[count++] = c;
        }
        return count;
    }

    internal bool RaycastBruteForce(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (!CheckRayArgs(origin, direction, maxDistance, out var d)) return false;
        Sync();
        var ray = new RayState(origin, d, maxDistance, layerMask, queriesHitTriggers, ++_stamp);
        for (int i = 0; i < _count; i++) if (_list[i] is { } c) Consider(ref ray, c);
        return Result(in ray, out hit);
    }

    /// <summary>The colliders waiting on the moved list.</summary>
    internal int movedCount => _moved.Count;

    /// <summary>The grid's bucket count, which grows with what is filed.</summary>
    internal int gridBucketCount => _grid.bucketCount;
}

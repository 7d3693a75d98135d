// The box query: the colliders touching an axis-aligned box, through the same grid walk as the sphere.
using System.Numerics;

namespace Shadowline.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Writes the colliders touching the axis-aligned box of half size <paramref name="halfExtents"/>
    /// around <paramref name="center"/> into <paramref name="results"/> (at most its length), in
    /// registration order, and returns how many.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentException($"A box query needs a finite centre, not {center}.", nameof(center));
        if (!(halfExtents.X >= 0 && halfExtents.Y >= 0 && halfExtents.Z >= 0)
            || !float.IsFinite(halfExtents.X) || !float.IsFinite(halfExtents.Y) || !float.IsFinite(halfExtents.Z))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "A box query needs finite half sizes of zero or more.");
        if (results.Length == 0) return 0;
        Sync();
        Vector3 qmin = center - halfExtents, qmax = center + halfExtents;
        int n = Gather(qmin, qmax, layerMask, queriesHitTriggers);
        var q = QueryBox(center, halfExtents);
        int count = 0;
        for (int i = 0; i < n && count < results.Length; i++)
        {
            var c = _list[_cand[i]]!;
            if (BoxTouches(c, in q, qmin, qmax)) results[count++] = c;
        }
        return count;
    }

    internal static ConvexPiece QueryBox(Vector3 center, Vector3 halfExtents) => new()
    {
        kind = ConvexKind.Box,
        a = center,
        x = new Vector3(halfExtents.X, 0, 0),
        y = new Vector3(0, halfExtents.Y, 0),
        z = new Vector3(0, 0, halfExtents.Z),
        ortho = true,
        ux = Vector3.UnitX,
        uy = Vector3.UnitY,
        uz = Vector3.UnitZ,
        ext = halfExtents,
    };

    /// <summary>The exact test of the box query, for a collider whose bounds meet the box.</summary>
    internal static bool BoxTouches(Collider c, in ConvexPiece q, Vector3 qmin, Vector3 qmax)
    {
        if (c.kind == ShapeKind.None) return false;
        // Bounds inside the box hold the shape too; a sphere's nearest point in the box settles it.
        if (Vector3.Max(c.boundsMin, qmin) == c.boundsMin && Vector3.Min(c.boundsMax, qmax) == c.boundsMax) return true;
        if (c.kind == ShapeKind.Sphere)
        {
            var p = c.core.a;
            return Vector3.DistanceSquared(Vector3.Clamp(p, qmin, qmax), p) <= c.worldRadius * c.worldRadius;
        }
        return Narrow.Touches(c, in q, 0, qmin, qmax);
    }
}

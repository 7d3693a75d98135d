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
        var shapes = _shapes;
        var list = _list;
        int count = 0;
        for (int i = 0; i < n && count < results.Length; i++)
        {
            int slot = _cand[i];
            // The packed shapes settle spheres and right-angled boxes without loading the collider.
            ref var s = ref shapes[slot];
            bool touches = s.test switch
            {
                SlotTest.Sphere => SphereTouchesBox(s.a, s.radius, qmin, qmax),
                SlotTest.Box => Inside(s.min, s.max, qmin, qmax) || BoxTouchesBox(s.a, s.ux, s.uy, s.uz, s.ext, center, halfExtents),
                _ => BoxTouches(list[slot]!, in q, qmin, qmax),
            };
            if (touches) results[count++] = list[slot]!;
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
        switch (c.kind)
        {
            case ShapeKind.None: return false;
            case ShapeKind.Sphere: return SphereTouchesBox(c.core.a, c.worldRadius, qmin, qmax);
            case ShapeKind.Box when c.core.ortho:
                return Inside(c.boundsMin, c.boundsMax, qmin, qmax) || BoxTouchesBox(c.core.a, c.core.ux, c.core.uy, c.core.uz, c.core.ext, q.a, q.ext);
        }
        // Bounds inside the box hold the shape too.
        if (Inside(c.boundsMin, c.boundsMax, qmin, qmax)) return true;
        return Narrow.Touches(c, in q, 0, qmin, qmax);
    }

    private static bool Inside(Vector3 min, Vector3 max, Vector3 qmin, Vector3 qmax) =>
        Vector3.Max(min, qmin) == min && Vector3.Min(max, qmax) == max;

    private static bool SphereTouchesBox(Vector3 p, float r, Vector3 qmin, Vector3 qmax) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, qmin, qmax), p) <= r * r;

    /// <summary>
    /// A box with right-angled unit edges against the axis-aligned query box, by separating axes: the
    /// box's three edges and their nine crossings with the world axes (the world axes themselves are the
    /// bounds test the candidate has passed). An axis along which both project to nothing separates nothing.
    /// </summary>
    private static bool BoxTouchesBox(Vector3 c, Vector3 ux, Vector3 uy, Vector3 uz, Vector3 ext, Vector3 qc, Vector3 h)
    {
        var d = qc - c;
        if (Apart(d, ux, ext.X, h)) return false;
        if (Apart(d, uy, ext.Y, h)) return false;
        if (Apart(d, uz, ext.Z, h)) return false;
        for (int k = 0; k < 3; k++)
        {
            var u = k == 0 ? ux : k == 1 ? uy : uz;
            if (Crossed(d, new Vector3(0, -u.Z, u.Y), ux, uy, uz, ext, h)) return false;
            if (Crossed(d, new Vector3(u.Z, 0, -u.X), ux, uy, uz, ext, h)) return false;
            if (Crossed(d, new Vector3(-u.Y, u.X, 0), ux, uy, uz, ext, h)) return false;
        }
        return true;
    }

    private static bool Apart(Vector3 d, Vector3 u, float e, Vector3 h) =>
        MathF.Abs(Vector3.Dot(d, u)) > e + Vector3.Dot(h, Vector3.Abs(u));

    private static bool Crossed(Vector3 d, Vector3 l, Vector3 ux, Vector3 uy, Vector3 uz, Vector3 ext, Vector3 h)
    {
        float box = ext.X * MathF.Abs(Vector3.Dot(l, ux)) + ext.Y * MathF.Abs(Vector3.Dot(l, uy)) + ext.Z * MathF.Abs(Vector3.Dot(l, uz));
        return MathF.Abs(Vector3.Dot(d, l)) > box + Vector3.Dot(h, Vector3.Abs(l));
    }
}

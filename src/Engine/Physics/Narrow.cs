using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shadowline.Engine;

/// <summary>Exact tests between cached world-space collider shapes.</summary>
internal static class Narrow
{
    private static bool BoxesMeet(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;

    /// <summary>Whether the collider touches a convex core grown by <paramref name="rq"/> (bounds qmin..qmax).</summary>
    public static bool Touches(Collider c, in ConvexPiece q, float rq, Vector3 qmin, Vector3 qmax)
    {
        switch (c.kind)
        {
            case ShapeKind.None: return false;
            case ShapeKind.Mesh:
            {
                var v = c.meshVerts; var t = c.meshTris;
                bool point = q.kind == ConvexKind.Point;
                float r2 = rq * rq;
                for (int i = 0, k = 0; i < c.triCount; i++, k += 3)
                {
                    var a = v[t[k]]; var b = v[t[k + 1]]; var d = v[t[k + 2]];
                    if (!BoxesMeet(Vector3.Min(a, Vector3.Min(b, d)), Vector3.Max(a, Vector3.Max(b, d)), qmin, qmax)) continue;
                    // A corner inside a sphere settles it without the nearest-point search.
                    if (point && (Vector3.DistanceSquared(a, q.a) <= r2 || Vector3.DistanceSquared(b, q.a) <= r2 || Vector3.DistanceSquared(d, q.a) <= r2)) return true;
                    if (Geometry.Overlap(ConvexPiece.Triangle(a, b, d), 0, q, rq)) return true;
                }
                return false;
            }
            default: return Geometry.Overlap(c.core, c.worldRadius, q, rq);
        }
    }

    // A sphere query against the simple shapes, from their parts: the same arithmetic in the same order
    // as Geometry.Overlap with a point core, so both give the same answer to the last bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SphereTouchesSphere(Vector3 c, float rc, Vector3 center, float rq)
    {
        float r = rc + rq;
        return Vector3.DistanceSquared(c, center) <= r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SphereTouchesCapsule(Vector3 a, Vector3 b, float rc, Vector3 center, float rq)
    {
        float r = rq + rc;
        return Geometry.PointSegmentDistSqInline(center, a, b) <= r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SphereTouchesBox(Vector3 c, Vector3 ux, Vector3 uy, Vector3 uz, Vector3 ext, Vector3 center, float rq)
    {
        float r = rq + 0f;
        return Geometry.PointBoxDistSqInline(center, c, ux, uy, uz, ext) <= r * r;
    }

    /// <summary>The mesh case of <see cref="Touches(Collider, in ConvexPiece, float, Vector3, Vector3)"/> for a sphere, the same steps with the point's closed form called directly.</summary>
    public static bool SphereTouchesMesh(Collider c, Vector3 center, float rq, Vector3 qmin, Vector3 qmax)
    {
        var v = c.meshVerts; var t = c.meshTris;
        float r2 = rq * rq, r = rq + 0f, e2 = r * r;
        // Finite bounds mean finite corners, and then the plain min / max instructions bound each
        // triangle the same as far as the comparisons can tell (they differ only in the sign of a zero).
        bool finite = float.IsFinite(c.boundsMin.X + c.boundsMin.Y + c.boundsMin.Z + c.boundsMax.X + c.boundsMax.Y + c.boundsMax.Z);
        for (int i = 0, k = 0; i < c.triCount; i++, k += 3)
        {
            var a = v[t[k]]; var b = v[t[k + 1]]; var d = v[t[k + 2]];
            bool meets = finite
                ? BoxesMeet(Vector3.MinNative(a, Vector3.MinNative(b, d)), Vector3.MaxNative(a, Vector3.MaxNative(b, d)), qmin, qmax)
                : BoxesMeet(Vector3.Min(a, Vector3.Min(b, d)), Vector3.Max(a, Vector3.Max(b, d)), qmin, qmax);
            if (!meets) continue;
            if (Vector3.DistanceSquared(a, center) <= r2 || Vector3.DistanceSquared(b, center) <= r2 || Vector3.DistanceSquared(d, center) <= r2) return true;
            if (Vector3.DistanceSquared(center, Geometry.ClosestOnTriangle(center, a, b, d)) <= e2) return true;
        }
        return false;
    }

    public static bool Touches(Collider x, Collider y)
    {
        if (x.kind == ShapeKind.None || y.kind == ShapeKind.None) return false;
        if (!BoxesMeet(x.boundsMin, x.boundsMax, y.boundsMin, y.boundsMax)) return false;
        if (x.kind != ShapeKind.Mesh) return Touches(y, x.core, x.worldRadius, x.boundsMin, x.boundsMax);
        var v = x.meshVerts; var t = x.meshTris;
        for (int i = 0, k = 0; i < x.triCount; i++, k += 3)
        {
            var a = v[t[k]]; var b = v[t[k + 1]]; var d = v[t[k + 2]];
            var tmin = Vector3.Min(a, Vector3.Min(b, d)); var tmax = Vector3.Max(a, Vector3.Max(b, d));
            if (!BoxesMeet(tmin, tmax, y.boundsMin, y.boundsMax)) continue;
            if (Touches(y, ConvexPiece.Triangle(a, b, d), 0, tmin, tmax)) return true;
        }
        return false;
    }

    /// <summary>The distance and surface normal where a ray (unit direction) first meets the collider from outside.</summary>
    public static bool Ray(Collider c, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        switch (c.kind)
        {
            case ShapeKind.Sphere:
                if (!Geometry.RaySphere(o, d, c.core.a, c.worldRadius, out t)) return false;
                normal = Geometry.SafeNormalize(o + d * t - c.core.a, -d);
                return true;
            case ShapeKind.Capsule:
                return Geometry.RayCapsule(o, d, c.core.a, c.core.b, c.worldRadius, out t, out normal);
            case ShapeKind.Box:
                return Geometry.RayBox(o, d, c.core, out t, out normal);
            case ShapeKind.Mesh:
            {
                var v = c.meshVerts; var tr = c.meshTris;
                bool any = false;
                t = float.PositiveInfinity;
                for (int i = 0, k = 0; i < c.triCount; i++, k += 3)
                {
                    var a = v[tr[k]]; var b = v[tr[k + 1]]; var e = v[tr[k + 2]];
                    if (!Geometry.RayTriangle(o, d, a, b, e, out float ti) || ti >= t) continue;
                    t = ti; any = true;
                    var n = Vector3.Cross(b - a, e - a);
                    normal = Geometry.SafeNormalize(Vector3.Dot(n, d) > 0 ? -n : n, -d);
                }
                return any;
            }
            default: return false;
        }
    }
}

/// <summary>Which closed form settles a sphere query against a slot, read from <see cref="SlotShape"/> alone.</summary>
internal enum SlotTest : byte { Collider, Sphere, Capsule, Box }

/// <summary>
/// A collider's bounds and, for the simple shapes, the parts the exact sphere test needs, packed by slot:
/// the bounds and a sphere or capsule share the first cache line, a box's edges follow.
/// </summary>
internal struct SlotShape
{
    public Vector3 min;
    public float radius;
    public Vector3 max;
    public SlotTest test;
    public Vector3 a, b;
    public Vector3 ux, uy, uz, ext;

    public void Set(Collider c)
    {
        min = c.boundsMin; max = c.boundsMax;
        // Bounds that are not numbers decide nothing: the collider's own test settles it.
        if (float.IsNaN(min.X) || float.IsNaN(min.Y) || float.IsNaN(min.Z) || float.IsNaN(max.X) || float.IsNaN(max.Y) || float.IsNaN(max.Z))
        {
            min = new Vector3(float.NegativeInfinity);
            max = new Vector3(float.PositiveInfinity);
            test = SlotTest.Collider;
            return;
        }
        radius = c.worldRadius;
        a = c.core.a;
        b = c.core.b;
        test = SlotTest.Collider;
        switch (c.kind)
        {
            case ShapeKind.Sphere: test = SlotTest.Sphere; break;
            case ShapeKind.Capsule: test = SlotTest.Capsule; break;
            case ShapeKind.Box when c.core.ortho:
                test = SlotTest.Box;
                ux = c.core.ux; uy = c.core.uy; uz = c.core.uz; ext = c.core.ext;
                break;
        }
    }
}

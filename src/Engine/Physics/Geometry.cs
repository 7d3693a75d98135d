using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shadowline.Engine;

internal enum ConvexKind : byte { Point, Segment, Triangle, Box }

/// <summary>
/// A convex piece in world space: a point, segment, triangle or box (any parallelepiped, so boxes under
/// skewing parents stay exact). Spheres and capsules are a point or segment plus a radius.
/// </summary>
internal struct ConvexPiece
{
    public ConvexKind kind;
    public Vector3 a, b, c;          // point / segment ends / triangle corners; a is the box centre
    public Vector3 x, y, z;          // box half-edge vectors
    public bool ortho;               // box edges at right angles: the closed-form tests apply
    public Vector3 ux, uy, uz, ext;  // unit edges and half extents when ortho

    public static ConvexPiece Point(Vector3 p) => new() { kind = ConvexKind.Point, a = p };
    public static ConvexPiece Segment(Vector3 p, Vector3 q) => new() { kind = ConvexKind.Segment, a = p, b = q };
    public static ConvexPiece Triangle(Vector3 p, Vector3 q, Vector3 r) => new() { kind = ConvexKind.Triangle, a = p, b = q, c = r };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector3 Support(Vector3 d)
    {
        switch (kind)
        {
            case ConvexKind.Point: return a;
            case ConvexKind.Segment: return Vector3.Dot(a, d) >= Vector3.Dot(b, d) ? a : b;
            case ConvexKind.Triangle:
            {
                float da = Vector3.Dot(a, d), db = Vector3.Dot(b, d), dc = Vector3.Dot(c, d);
                return da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
            }
            default:
                return a + (Vector3.Dot(x, d) >= 0 ? x : -x) + (Vector3.Dot(y, d) >= 0 ? y : -y) + (Vector3.Dot(z, d) >= 0 ? z : -z);
        }
    }
}

/// <summary>Closed-form distance and ray tests, and a distance search for the convex pairs that have none.</summary>
internal static class Geometry
{
    public static float ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-20f) return 0;
        return Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PointSegmentDistSqInline(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-20f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(p, a + (b - a) * t);
    }

    public static float PointSegmentDistSq(Vector3 p, Vector3 a, Vector3 b)
    {
        float t = ClosestOnSegment(p, a, b);
        return Vector3.DistanceSquared(p, a + (b - a) * t);
    }

    /// <summary>Squared distance between two segments (closest points by clamped parameters).</summary>
    public static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-20f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>The point of triangle abc nearest to p (by Voronoi regions, so thin triangles are safe).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) { float v = d1 / (d1 - d3); return a + ab * v; }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) { float w = d2 / (d2 - d6); return a + ac * w; }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) { float w = (d4 - d3) / ((d4 - d3) + (d5 - d6)); return b + (c - b) * w; }
        float sum = va + vb + vc;
        if (sum <= 1e-30f)
        {
            // Degenerate (zero-area) triangle: the nearest of its edges.
            var q1 = a + ab * ClosestOnSegment(p, a, b);
            var q2 = a + ac * ClosestOnSegment(p, a, c);
            var q3 = b + (c - b) * ClosestOnSegment(p, b, c);
            var best = q1;
            if (Vector3.DistanceSquared(p, q2) < Vector3.DistanceSquared(p, best)) best = q2;
            if (Vector3.DistanceSquared(p, q3) < Vector3.DistanceSquared(p, best)) best = q3;
            return best;
        }
        float denom = 1f / sum;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    public static float PointBoxDistSq(Vector3 p, in ConvexPiece box)
    {
        var d = p - box.a;
        float s = 0, v;
        v = Vector3.Dot(d, box.ux); v = MathF.Abs(v) - box.ext.X; if (v > 0) s += v * v;
        v = Vector3.Dot(d, box.uy); v = MathF.Abs(v) - box.ext.Y; if (v > 0) s += v * v;
        v = Vector3.Dot(d, box.uz); v = MathF.Abs(v) - box.ext.Z; if (v > 0) s += v * v;
        return s;
    }

    // Copies of PointBoxDistSq and PointSegmentDistSq, step for step, from loose parts and always inlined,
    // for the sphere query's call-free loop. Separate so the reference's own code stays as it is.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PointBoxDistSqInline(Vector3 p, Vector3 centre, Vector3 ux, Vector3 uy, Vector3 uz, Vector3 ext)
    {
        var d = p - centre;
        float s = 0, v;
        v = Vector3.Dot(d, ux); v = MathF.Abs(v) - ext.X; if (v > 0) s += v * v;
        v = Vector3.Dot(d, uy); v = MathF.Abs(v) - ext.Y; if (v > 0) s += v * v;
        v = Vector3.Dot(d, uz); v = MathF.Abs(v) - ext.Z; if (v > 0) s += v * v;
        return s;
    }

    /// <summary>Whether the cores, grown by their radii, touch.</summary>
    public static bool Overlap(in ConvexPiece p, float rp, in ConvexPiece q, float rq)
    {
        float r = rp + rq;
        float r2 = r * r;
        // Order the pair so each closed form is written once.
        if (p.kind > q.kind) return Overlap(q, rq, p, rp);
        switch (p.kind)
        {
            case ConvexKind.Point:
                switch (q.kind)
                {
                    case ConvexKind.Point: return Vector3.DistanceSquared(p.a, q.a) <= r2;
                    case ConvexKind.Segment: return PointSegmentDistSq(p.a, q.a, q.b) <= r2;
                    case ConvexKind.Triangle: return Vector3.DistanceSquared(p.a, ClosestOnTriangle(p.a, q.a, q.b, q.c)) <= r2;
                    default:
                        if (q.ortho) return PointBoxDistSq(p.a, q) <= r2;
                        break;
                }
                break;
            case ConvexKind.Segment:
                if (q.kind == ConvexKind.Segment) return SegmentSegmentDistSq(p.a, p.b, q.a, q.b) <= r2;
                break;
        }
        return Within(p, q, r);
    }

    /// <summary>
    /// Whether two convex cores lie within <paramref name="margin"/> of each other: a distance search over
    /// their difference, refining a simplex towards the origin, that stops as soon as it proves either answer.
    /// </summary>
    public static bool Within(in ConvexPiece p, in ConvexPiece q, float margin)
    {
        Span<Vector3> s = stackalloc Vector3[4];
        int n = 0;
        var v = p.Support(Vector3.UnitX) - q.Support(-Vector3.UnitX);
        float scale = MathF.Max(1f, v.Length());
        float tol = 1e-6f * scale * scale;
        float last = float.PositiveInfinity;
        for (int iter = 0; iter < 48; iter++)
        {
            float vv = v.LengthSquared();
            if (vv <= tol * 1e-4f) return true;
            var w = p.Support(-v) - q.Support(v);
            float vw = Vector3.Dot(v, w);
            // A separating direction with a gap wider than the margin: apart.
            if (vw > 0 && vw * vw > vv * margin * margin) return false;
            // No further progress: |v| is the distance.
            if (vv - vw <= 1e-6f * vv + tol * 1e-3f) return vv <= margin * margin * (1 + 1e-5f) + tol * 1e-3f;
            s[n++] = w;
            v = Reduce(s, ref n);
            if (n == 4) return true;
            float nv = v.LengthSquared();
            if (nv >= last) return nv <= margin * margin * (1 + 1e-5f) + tol * 1e-3f;
            last = nv;
        }
        return v.LengthSquared() <= margin * margin * (1 + 1e-4f) + tol;
    }

    /// <summary>The point of the simplex nearest the origin; drops the corners that do not support it.</summary>
    private static Vector3 Reduce(Span<Vector3> s, ref int n)
    {
        switch (n)
        {
            case 1: return s[0];
            case 2:
            {
                // Newest point is last.
                var a = s[1]; var b = s[0];
                var ab = b - a;
                float t = Vector3.Dot(-a, ab);
                if (t <= 0) { s[0] = a; n = 1; return a; }
                float len2 = ab.LengthSquared();
                if (t >= len2) { n = 1; return b; }
                return a + ab * (t / len2);
            }
            case 3: return ReduceTriangle(s, ref n, 0, 1, 2);
            default:
            {
                var a = s[0]; var b = s[1]; var c = s[2]; var d = s[3];
                bool oa = OriginOutside(b, c, d, a), ob = OriginOutside(a, c, d, b);
                bool oc = OriginOutside(a, b, d, c), od = OriginOutside(a, b, c, d);
                if (!oa && !ob && !oc && !od) return Vector3.Zero; // n stays 4: the origin is inside
                Span<Vector3> best = stackalloc Vector3[3];
                Span<Vector3> tmp = stackalloc Vector3[3];
                int bestN = 0; float bestD = float.PositiveInfinity; var bestV = Vector3.Zero;
                for (int face = 0; face < 4; face++)
                {
                    bool outside = face switch { 0 => oa, 1 => ob, 2 => oc, _ => od };
                    if (!outside) continue;
                    int k = 0;
                    for (int i = 0; i < 4; i++) if (i != face) tmp[k++] = s[i];
                    int m = 3;
                    var pv = ReduceTriangle(tmp, ref m, 0, 1, 2);
                    float dd = pv.LengthSquared();
                    if (dd < bestD) { bestD = dd; bestV = pv; bestN = m; tmp[..m].CopyTo(best); }
                }
                if (bestN == 0) return Vector3.Zero;
                best[..bestN].CopyTo(s);
                n = bestN;
                return bestV;
            }
        }
    }

    /// <summary>True when the origin lies on the other side of plane abc from <paramref name="opposite"/> (or the tetrahedron is flat).</summary>
    private static bool OriginOutside(Vector3 a, Vector3 b, Vector3 c, Vector3 opposite)
    {
        var nrm = Vector3.Cross(b - a, c - a);
        float so = Vector3.Dot(-a, nrm);
        float sd = Vector3.Dot(opposite - a, nrm);
        if (MathF.Abs(sd) <= 1e-12f * MathF.Max(1f, nrm.LengthSquared())) return true;
        return so * sd < 0;
    }

    private static Vector3 ReduceTriangle(Span<Vector3> s, ref int n, int ia, int ib, int ic)
    {
        var a = s[ia]; var b = s[ib]; var c = s[ic];
        var p = Vector3.Zero;
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) { s[0] = a; n = 1; return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) { s[0] = b; n = 1; return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) { float v = d1 / (d1 - d3); s[0] = a; s[1] = b; n = 2; return a + ab * v; }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) { s[0] = c; n = 1; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) { float w = d2 / (d2 - d6); s[0] = a; s[1] = c; n = 2; return a + ac * w; }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) { float w = (d4 - d3) / ((d4 - d3) + (d5 - d6)); s[0] = b; s[1] = c; n = 2; return b + (c - b) * w; }
        float sum = va + vb + vc;
        if (sum <= 1e-30f)
        {
            // Flat simplex: keep the best edge.
            s[0] = a; s[1] = b; n = 2;
            return a + ab * ClosestOnSegment(Vector3.Zero, a, b);
        }
        float denom = 1f / sum;
        s[0] = a; s[1] = b; s[2] = c; n = 3;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    // ---------------------------------------------------------------- rays (unit direction; t is distance)

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity; normal = default;
        if (PointSegmentDistSq(o, pa, pb) <= r * r) return false;
        var ba = pb - pa;
        float baba = ba.LengthSquared();
        if (baba > 1e-20f)
        {
            var oa = o - pa;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            float a = baba - bard * bard;
            if (a > 1e-12f * baba)
            {
                float b = baba * rdoa - baoa * bard;
                float c = baba * oaoa - baoa * baoa - r * r * baba;
                float h = b * b - a * c;
                if (h >= 0)
                {
                    float tc = (-b - MathF.Sqrt(h)) / a;
                    float y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba)
                    {
                        t = tc;
                        var p = o + d * tc;
                        normal = p - (pa + ba * (y / baba));
                    }
                }
            }
        }
        if (RaySphere(o, d, pa, r, out float t1) && t1 < t) { t = t1; normal = o + d * t1 - pa; }
        if (RaySphere(o, d, pb, r, out float t2) && t2 < t) { t = t2; normal = o + d * t2 - pb; }
        if (float.IsPositiveInfinity(t)) return false;
        normal = SafeNormalize(normal, -d);
        return true;
    }

    /// <summary>Ray against a box as three slabs between opposite faces; works for skewed boxes too.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, in ConvexPiece box, out float t, out Vector3 normal)
    {
        if (box.ortho && box.ext.X > 1e-10f && box.ext.Y > 1e-10f && box.ext.Z > 1e-10f)
            return RayOrthoBox(o, d, box.a, box.ux, box.uy, box.uz, box.ext, out t, out normal);
        t = 0; normal = default;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        bool inside = true;
        for (int k = 0; k < 3; k++)
        {
            Vector3 ak, n;
            switch (k)
            {
                case 0: ak = box.x; n = Vector3.Cross(box.y, box.z); break;
                case 1: ak = box.y; n = Vector3.Cross(box.z, box.x); break;
                default: ak = box.z; n = Vector3.Cross(box.x, box.y); break;
            }
            if (n.LengthSquared() <= 1e-30f) return false; // a box flat in two directions has no faces to hit
            if (!Slab(n, MathF.Abs(Vector3.Dot(n, ak)), Vector3.Dot(n, o - box.a), Vector3.Dot(n, d), 1e-12f * n.Length(),
                    ref tmin, ref tmax, ref normal, ref inside)) return false;
        }
        if (inside || tmax < 0 || tmin < 0) return false;
        t = tmin;
        normal = SafeNormalize(normal, -d);
        return true;
    }

    /// <summary>
    /// The same slabs for a box with right-angled edges, in its own frame: each face pair is an edge's
    /// unit vector and half length, so no face normals need building.
    /// </summary>
    private static bool RayOrthoBox(Vector3 o, Vector3 d, Vector3 c, Vector3 ux, Vector3 uy, Vector3 uz, Vector3 ext, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        bool inside = true;
        for (int k = 0; k < 3; k++)
        {
            var u = k == 0 ? ux : k == 1 ? uy : uz;
            float w = k == 0 ? ext.X : k == 1 ? ext.Y : ext.Z;
            if (!Slab(u, w, Vector3.Dot(u, m), Vector3.Dot(u, d), 1e-12f, ref tmin, ref tmax, ref normal, ref inside)) return false;
        }
        if (inside || tmax < 0 || tmin < 0) return false;
        t = tmin;
        return true;
    }

    /// <summary>
    /// One slab of a box: the faces at ±<paramref name="w"/> along <paramref name="n"/>, the ray's origin at
    /// <paramref name="s"/> and its direction at <paramref name="v"/> along it. Narrows the ray's span and
    /// keeps the entered face's normal; false once the ray misses.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(Vector3 n, float w, float s, float v, float parallel, ref float tmin, ref float tmax, ref Vector3 normal, ref bool inside)
    {
        if (MathF.Abs(s) > w) inside = false;
        if (MathF.Abs(v) <= parallel) return MathF.Abs(s) <= w; // along the faces: in between them or never
        float t1 = (-w - s) / v, t2 = (w - s) / v;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) { tmin = t1; normal = v > 0 ? -n : n; }
        if (t2 < tmax) tmax = t2;
        return !(tmin > tmax);
    }

    /// <summary>Ray against a triangle from either side; a hit at the origin itself does not count.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) <= 1e-12f * e1.Length() * e2.Length()) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0 || u > 1) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, qv) * inv;
        return t > 1e-6f;
    }

    /// <summary>Entry distance of a ray into an axis-aligned box, or infinity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxT)
    {
        var t1 = (min - o) * invD; var t2 = (max - o) * invD;
        var lo = Vector3.Min(t1, t2); var hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        // NaN (ray in a face plane, parallel to it) compares false and keeps the box: a safe answer for a prefilter.
        return enter <= exit || float.IsNaN(enter) || float.IsNaN(exit) ? enter : float.PositiveInfinity;
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l2 = v.LengthSquared();
        return l2 > 1e-30f ? v / MathF.Sqrt(l2) : fallback;
    }
}

// Sphere and ray queries through the grid, and the exact tests they settle candidates with.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Shadowline.Engine;

public sealed partial class PhysicsWorld
{
    // A query box over more cells than this reads the collider list instead: past it the list is the cheaper walk.
    private const int MaxQueryCells = 4096;

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> (at most its length) and returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckSphereArgs(center, radius);
        if (results.Length == 0) return 0;
        return SphereQuery(center, radius, results, layerMask);
    }

    /// <summary>Whether any collider on the given layers touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.DefaultRaycastLayers)
    {
        CheckSphereArgs(center, radius);
        return SphereQuery(center, radius, null, layerMask) > 0;
    }

    /// <summary>Candidates in registration order; without a buffer it stops at the first hit.</summary>
    private int SphereQuery(Vector3 center, float radius, Collider[]? results, int layerMask)
    {
        Sync();
        var r = new Vector3(radius);
        Vector3 qmin = center - r, qmax = center + r;
        int n = Gather(qmin, qmax, layerMask, queriesHitTriggers);
        var cands = _cand.AsSpan(0, n);

        int kept = Settle(cands, _shapes, center, radius);

        int limit = results?.Length ?? 1;
        // A span stores without the element type check a base-class array needs; an array of a narrower
        // type (legal for reference arrays) keeps the checked store.
        bool direct = results is not null && results.GetType() == typeof(Collider[]);
        var output = direct ? new Span<Collider>(results) : default;
        var list = _list;
        var q = ConvexPiece.Point(center);
        int count = 0;
        for (int i = 0; i < kept && count < limit; i++)
        {
            int v = cands[i];
            var c = list[v >= 0 ? v : ~v]!;
            if (v < 0 && !(c.kind == ShapeKind.Mesh ? Narrow.SphereTouchesMesh(c, center, radius, qmin, qmax) : Narrow.Touches(c, q, radius, qmin, qmax))) continue;
            if (direct) output[count] = c;
            else if (results is not null) results[count] = c;
            count++;
        }
        return count;
    }

    /// <summary>
    /// Settles what the packed shapes can. Kept candidates are compacted in place, those that need the
    /// collider's own test stored inverted. A method of its own with no calls, so the centre stays in a
    /// register instead of being spilled and reloaded every round.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Settle(Span<int> cands, SlotShape[] shapes, Vector3 center, float radius)
    {
        float r2 = radius * radius;
        int kept = 0;
        for (int i = 0; i < cands.Length; i++)
        {
            int slot = cands[i];
            ref var s = ref shapes[slot];
            Vector3 lo = s.min, hi = s.max;
            // The plain min / max instructions suffice: no NaN gets here (Set sees to it) and the sign of a
            // zero vanishes in the square.
            if (Vector3.DistanceSquared(Vector3.MinNative(Vector3.MaxNative(center, lo), hi), center) > r2) continue;
            int keep = slot;
            // Bounds wholly inside the sphere hold the shape too: no exact test needed.
            var far = Vector3.MaxNative(Vector3.Abs(center - lo), Vector3.Abs(hi - center));
            if (far.LengthSquared() > r2)
            {
                switch (s.test)
                {
                    case SlotTest.Sphere:
                        if (!Narrow.SphereTouchesSphere(s.a, s.radius, center, radius)) continue;
                        break;
                    case SlotTest.Capsule:
                        if (!Narrow.SphereTouchesCapsule(s.a, s.b, s.radius, center, radius)) continue;
                        break;
                    case SlotTest.Box:
                        if (!Narrow.SphereTouchesBox(s.a, s.ux, s.uy, s.uz, s.ext, center, radius)) continue;
                        break;
                    default:
                        keep = ~slot;
                        break;
                }
            }
            cands[kept++] = keep;
        }
        return kept;
    }

    /// <summary>The nearest hit along the ray, skipping a collider that contains the origin and layer 2 unless asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (!CheckRayArgs(origin, direction, maxDistance, out var d)) return false;
        Sync();
        var ray = new RayState(origin, d, maxDistance, layerMask, queriesHitTriggers, ++_stamp);
        var g = _grid;
        for (int i = 0; i < g.bigCount; i++) Consider(ref ray, g.big[i]);
        StepThroughCells(ref ray);
        return Result(in ray, out hit);
    }

    /// <summary>The nearest hit a ray walk found, as callers see it.</summary>
    private static bool Result(in RayState ray, out RaycastHit hit)
    {
        hit = default;
        if (ray.best is null) return false;
        hit = new RaycastHit { collider = ray.best, distance = ray.bestT, point = ray.o + ray.d * ray.bestT, normal = ray.bestNormal };
        return true;
    }

    private struct RayState
    {
        public Vector3 o, d, invD;
        public float maxT;
        public int mask;
        public bool triggers;
        public int stamp;
        public Collider? best;
        public float bestT;
        public Vector3 bestNormal;

        public RayState(Vector3 o, Vector3 d, float maxT, int mask, bool triggers, int stamp)
        {
            this.o = o; this.d = d; invD = Vector3.One / d; this.maxT = maxT;
            this.mask = mask; this.triggers = triggers; this.stamp = stamp;
            best = null; bestT = maxT; bestNormal = default;
        }
    }

    /// <summary>Tests one collider against the ray; <paramref name="boundsMet"/> when its grid entry's copy of the bounds already passed.</summary>
    private static void Consider(ref RayState ray, Collider c, bool boundsMet = false)
    {
        if (c.stamp == ray.stamp) return;
        c.stamp = ray.stamp;
        if ((ray.mask & (1 << c.gameObject.layer)) == 0 || (!ray.triggers && c.isTrigger) || c.kind == ShapeKind.None) return;
        float limit = ray.bestT;
        if (!boundsMet && Geometry.RayAabb(ray.o, ray.invD, c.boundsMin, c.boundsMax, limit) > limit) return;
        if (!Narrow.Ray(c, ray.o, ray.d, out float t, out var normal)) return;
        if (t > ray.bestT || (t == ray.bestT && ray.best is not null && ray.best.order < c.order)) return;
        ray.best = c; ray.bestT = t; ray.bestNormal = normal;
    }

    /// <summary>Steps through the cells the ray crosses, nearest first, and stops once a hit lies before the next cell.</summary>
    private void StepThroughCells(ref RayState ray)
    {
        var g = _grid;
        if (g.filedMin.X > g.filedMax.X) return;
        // Clip to the filed region so an endless ray ends.
        var pad = new Vector3(1e-3f);
        float tEnter = Geometry.RayAabb(ray.o, ray.invD, g.filedMin - pad, g.filedMax + pad, ray.maxT);
        if (float.IsPositiveInfinity(tEnter)) return;
        float tEnd = MathF.Min(ray.maxT, ExitT(ray.o, ray.invD, g.filedMin - pad, g.filedMax + pad));
        var p = ray.o + ray.d * tEnter;
        int x = BroadGrid.CellOf(p.X), z = BroadGrid.CellOf(p.Z);
        int sx = ray.d.X > 0 ? 1 : ray.d.X < 0 ? -1 : 0;
        int sz = ray.d.Z > 0 ? 1 : ray.d.Z < 0 ? -1 : 0;
        const float C = BroadGrid.CellSize;
        float tx = sx == 0 ? float.PositiveInfinity : ((x + (sx > 0 ? 1 : 0)) * C - ray.o.X) * ray.invD.X;
        float tz = sz == 0 ? float.PositiveInfinity : ((z + (sz > 0 ? 1 : 0)) * C - ray.o.Z) * ray.invD.Z;
        float dx = sx == 0 ? 0 : C * MathF.Abs(ray.invD.X);
        float dz = sz == 0 ? 0 : C * MathF.Abs(ray.invD.Z);
        for (int steps = 0; steps < 100_000; steps++)
        {
            int b = g.Bucket(x, z);
            var entries = g.buckets[b];
            for (int i = 0, n = g.counts[b]; i < n; i++)
            {
                // The entry's own copy of the bounds turns most away without loading the collider.
                ref var e = ref entries![i];
                if (Geometry.RayAabb(ray.o, ray.invD, e.lo.AsVector3(), e.hi.AsVector3(), ray.bestT) > ray.bestT) continue;
                Consider(ref ray, _list[e.slot]!, boundsMet: true);
            }
            float exit = MathF.Min(tx, tz);
            // Every point before this cell's exit lies in a cell already seen; a tie may still sit beyond.
            if (ray.best is not null && ray.bestT < exit) return;
            if (exit > tEnd) return;
            if (tx <= tz) { x += sx; tx += dx; }
            else { z += sz; tz += dz; }
        }
    }

    private static float ExitT(Vector3 o, Vector3 invD, Vector3 min, Vector3 max)
    {
        var t1 = (min - o) * invD; var t2 = (max - o) * invD;
        var hi = Vector3.Max(t1, t2);
        float exit = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        return float.IsNaN(exit) ? float.PositiveInfinity : exit;
    }

    /// <summary>Collects, once each and in registration order, the colliders passing the filters whose bounds meet the box.</summary>
    private int Gather(Vector3 min, Vector3 max, int mask, bool triggers)
    {
        var g = _grid;
        // Every collider at most once, plus one slot the branch-free appends write past the last.
        if (_cand.Length <= _count + g.bigCount) Array.Resize(ref _cand, Math.Max(_cand.Length * 2, _count + g.bigCount + 1));
        var cand = _cand;
        int n = 0;
        if (!BroadGrid.Range(min, max, out int x0, out int z0, out int x1, out int z1, MaxQueryCells))
        {
            // A query bigger than the level: the list itself is the cheaper walk, and holds the big ones too.
            for (int i = 0; i < _count; i++)
                if (_list[i] is { } c && Meets(c.boundsMin, c.boundsMax, min, max)) cand[n++] = i;
        }
        else
        {
            for (int i = 0; i < g.bigCount; i++)
                if (g.big[i] is var c && Meets(c.boundsMin, c.boundsMax, min, max)) cand[n++] = c.slot;
            n = GatherCells(g, cand, n, min, max, x0, z0, x1, z1);
        }

        if (mask != -1 || !triggers)
        {
            int kept = 0;
            for (int i = 0; i < n; i++)
            {
                var c = _list[cand[i]]!;
                if ((mask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger)) cand[kept++] = cand[i];
            }
            n = kept;
        }
        return n == 0 ? 0 : Order(cand, n, _marks);
    }

    /// <summary>
    /// Appends the colliders filed in the cells x0..x1, z0..z1 whose bounds meet the box. A collider is
    /// taken only in the first cell of its range that the walk covers, so it comes once without marks,
    /// and the loop has no branch on data the CPU could not predict.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int GatherCells(BroadGrid g, int[] cand, int n, Vector3 min, Vector3 max, int x0, int z0, int x1, int z1)
    {
        var buckets = g.buckets;
        var counts = g.counts;
        var splits = g.splits;
        var output = cand.AsSpan();
        Vector128<float> qlo = min.AsVector128(), qhi = max.AsVector128();
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int b = g.Bucket(x, z);
                var entries = buckets[b];
                if (entries is null) continue;
                // Along an axis where this is the walk's first cell, any cell of the collider's range will do;
                // elsewhere only colliders whose range starts here. Those form one run of the bucket.
                int need = (x == x0 ? 1 : 0) | (z == z0 ? 2 : 0);
                int cnt = counts[b], sp = 3 * b;
                int from = need == 3 ? 0 : need == 2 ? splits[sp] : splits[sp + 1];
                int to = (need & 1) != 0 ? cnt : splits[sp + 2];
                var cell = entries.AsSpan(from, to - from);
                long key = BroadGrid.Key(x, z);
                if (!g.mixed[b])
                {
                    // The whole bucket is one cell: this one, or another that hashes alike.
                    if (g.owner[b] != key) continue;
                    foreach (ref var e in cell)
                    {
                        var meets = Vector128.LessThanOrEqual(e.lo, qhi) & Vector128.GreaterThanOrEqual(e.hi, qlo);
                        output[n] = e.lo.AsInt32().GetElement(3);
                        n += (meets.ExtractMostSignificantBits() & 0b111) == 0b111 ? 1 : 0;
                    }
                    continue;
                }
                var keys = g.cells[b].AsSpan(from, cell.Length);
                for (int i = 0; i < cell.Length; i++)
                {
                    ref var e = ref cell[i];
                    var meets = Vector128.LessThanOrEqual(e.lo, qhi) & Vector128.GreaterThanOrEqual(e.hi, qlo);
                    bool take = (keys[i] == key) & ((meets.ExtractMostSignificantBits() & 0b111) == 0b111);
                    output[n] = e.slot;
                    n += take ? 1 : 0;
                }
            }
        return n;
    }

    private const int SortedCandidates = 24;

    /// <summary>Sorts distinct slots by marking them and reading the marks back: slots run in registration order.</summary>
    private static int Order(int[] cand, int n, ulong[] marks)
    {
        // A few candidates spread over a big world's slots sort quicker than the marks between them are read.
        if (n <= SortedCandidates)
        {
            cand.AsSpan(0, n).Sort();
            return n;
        }
        int lo = int.MaxValue, hi = -1;
        for (int i = 0; i < n; i++)
        {
            int slot = cand[i], w = slot >> 6;
            marks[w] |= 1UL << slot;
            lo = Math.Min(lo, w);
            hi = Math.Max(hi, w);
        }
        n = 0;
        for (int w = lo; w <= hi; w++)
        {
            ulong bits = marks[w];
            marks[w] = 0;
            while (bits != 0)
            {
                cand[n++] = (w << 6) | BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }
        return n;
    }

    // Written as "not apart" so bounds that are not numbers stay candidates for the exact test.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Meets(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        !(amin.X > bmax.X || amax.X < bmin.X || amin.Y > bmax.Y || amax.Y < bmin.Y || amin.Z > bmax.Z || amax.Z < bmin.Z);

    private static void CheckSphereArgs(Vector3 center, float radius)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentException($"A sphere query needs a finite centre, not {center}.", nameof(center));
        if (!(radius >= 0) || float.IsPositiveInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere query needs a finite radius of zero or more.");
    }

    private static bool CheckRayArgs(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            throw new ArgumentException($"A ray needs a finite origin, not {origin}.", nameof(origin));
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z))
            throw new ArgumentException($"A ray needs a finite direction, not {direction}.", nameof(direction));
        if (!(maxDistance >= 0))
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A ray's length is zero or more.");
        float len = direction.Length();
        if (len <= 1e-20f) return false;
        unit = direction / len;
        return true;
    }
}

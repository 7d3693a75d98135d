/*
 * Checks Geometry.Overlap against answers reached in another way. Each Poly holds one shape twice:
 * as corners and edges, which Separation projects onto axes, and as the ConvexPiece core handed to
 * the search. The random theory draws seeded pairs and compares yes or no in both argument orders.
 * The fact uses gaps worked out by hand to check the margins.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

/// <summary>
/// The distance search used for box, triangle and capsule pairs, checked against separating axes, which
/// are exact for polyhedra and share no code with it.
/// </summary>
public class ConvexTests
{
    private sealed record Poly(Vector3[] verts, Vector3[] edges, ConvexPiece core);

    /// <summary>
    /// x, y and z are half-extent vectors: with x = (0.5, 0, 0) the box is 1 wide. They need not be
    /// at right angles to one another.
    /// </summary>
    private static Poly Box(Vector3 c, Vector3 x, Vector3 y, Vector3 z)
    {
        var v = new List<Vector3>();
        foreach (var sx in new[] { -1, 1 }) foreach (var sy in new[] { -1, 1 }) foreach (var sz in new[] { -1, 1 })
            v.Add(c + x * sx + y * sy + z * sz);
        return new Poly([.. v], [x, y, z], new ConvexPiece { kind = ConvexKind.Box, a = c, x = x, y = y, z = z });
    }

    private static Poly Tri(Vector3 a, Vector3 b, Vector3 c) => new([a, b, c], [b - a, c - b, a - c], ConvexPiece.Triangle(a, b, c));

    /// <summary>Largest gap along any candidate axis: positive means apart by that much, negative overlapping.</summary>
    private static float Separation(Poly p, Poly q)
    {
        var axes = new List<Vector3>();
        void AddFaces(Poly s)
        {
            // Crossing two edge directions gives a face normal: three for a box, even a skewed
            // one, and for a triangle the same normal three times over, which costs only time.
            for (int i = 0; i < s.edges.Length; i++)
                for (int j = i + 1; j < s.edges.Length; j++) axes.Add(Vector3.Cross(s.edges[i], s.edges[j]));
        }
        AddFaces(p); AddFaces(q);
        foreach (var e in p.edges) foreach (var f in q.edges) axes.Add(Vector3.Cross(e, f));
        float best = float.NegativeInfinity;
        foreach (var ax in axes)
        {
            // Parallel edges cross to about zero, and normalizing that would give noise or NaN and
            // spoil the maximum.
            if (ax.LengthSquared() < 1e-8f) continue;
            var n = Vector3.Normalize(ax);
            float pmin = p.verts.Min(v => Vector3.Dot(v, n)), pmax = p.verts.Max(v => Vector3.Dot(v, n));
            float qmin = q.verts.Min(v => Vector3.Dot(v, n)), qmax = q.verts.Max(v => Vector3.Dot(v, n));
            // One of the two differences is the gap, whichever side q lies on. With p over 0 to 1,
            // q over 1.5 to 2 gives 0.5 and q over 0.7 to 2 gives -0.3. The largest over the axes
            // decides, since a single separating axis proves the shapes apart.
            best = MathF.Max(best, MathF.Max(qmin - pmax, pmin - qmax));
        }
        return best;
    }

    [Theory]
    [InlineData("box-box", 11)]
    [InlineData("skewed-box", 12)]
    [InlineData("box-triangle", 13)]
    [InlineData("triangle-triangle", 14)]
    public void Overlap_agrees_with_separating_axes(string kind, int seed)
    {
        var rng = new Random(seed);
        Vector3 R(float s) => new((float)(rng.NextDouble() * 2 - 1) * s, (float)(rng.NextDouble() * 2 - 1) * s, (float)(rng.NextDouble() * 2 - 1) * s);
        Poly Shape(bool first)
        {
            var c = first ? Vector3.Zero : R(kind == "triangle-triangle" ? 1.2f : 2.2f);
            bool tri = kind == "triangle-triangle" || (kind == "box-triangle" && !first);
            if (tri) return Tri(c + R(1.5f), c + R(1.5f), c + R(1.5f));
            var rot = Quaternion.Normalize(new Quaternion(R(1), (float)rng.NextDouble() + 0.1f));
            var x = Vector3.Transform(Vector3.UnitX, rot) * (0.2f + (float)rng.NextDouble());
            var y = Vector3.Transform(Vector3.UnitY, rot) * (0.2f + (float)rng.NextDouble());
            var z = Vector3.Transform(Vector3.UnitZ, rot) * (0.2f + (float)rng.NextDouble());
            // z is sheared by the y that was just sheared, so no two of the three edges stay at a
            // right angle.
            if (kind == "skewed-box") { y += x * 0.8f; z -= y * 0.5f; }
            return Box(c, x, y, z);
        }
        int meets = 0, apart = 0;
        for (int i = 0; i < 3000; i++)
        {
            var p = Shape(true); var q = Shape(false);
            float sep = Separation(p, q);
            if (MathF.Abs(sep) < 2e-3f) continue;   // too close to call in single precision
            bool expected = sep < 0;
            Assert.True(expected == Geometry.Overlap(p.core, 0, q.core, 0), $"case {i}: separation {sep}");
            Assert.True(expected == Geometry.Overlap(q.core, 0, p.core, 0), $"case {i} swapped: separation {sep}");
            if (expected) meets++; else apart++;
        }
        // Guards the random ranges: if nearly all pairs met, or nearly all missed, agreement would
        // prove little.
        Assert.True(meets > 300 && apart > 300, $"{meets} meeting, {apart} apart");
    }

    [Fact]
    public void A_margin_grows_a_core_into_a_rounded_shape()
    {
        // A segment (a capsule's core) beside a unit box: the gap is exactly 1 along x.
        var box = Box(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f)).core;
        box.ortho = false;   // force the general search
        var seg = ConvexPiece.Segment(new Vector3(1.5f, -3, 0), new Vector3(1.5f, 3, 0));
        Assert.False(Geometry.Overlap(seg, 0.99f, box, 0));
        Assert.True(Geometry.Overlap(seg, 1.01f, box, 0));
        // Towards a box edge the gap is diagonal: from (1.5, 0, 1.5) to the edge at (0.5, y, 0.5) is sqrt(2).
        var diag = ConvexPiece.Segment(new Vector3(1.5f, -3, 1.5f), new Vector3(1.5f, 3, 1.5f));
        // sqrt(2) is about 1.414, so 1.40 falls short and 1.43 reaches.
        Assert.False(Geometry.Overlap(diag, 1.40f, box, 0));
        Assert.True(Geometry.Overlap(diag, 1.43f, box, 0));
    }
}

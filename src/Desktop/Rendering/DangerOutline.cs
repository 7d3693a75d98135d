using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// The shapes of the rims drawn around what kills, and the contrast measure they are held to.
/// Flat built-in shapes (rings, stripes) grow in their own plane; solid ones (laser bars) get a shell
/// seen from inside, so only its silhouette shows around the bar; flat custom meshes (view cones) get
/// a band along their outline, outside the shape, so the translucent fill keeps its own colour.
/// </summary>
internal static class DangerOutline
{
    /// <summary>Corners of a band turn in steps no wider than this, so the rim stays round at a cone's tip.</summary>
    private const float JoinStep = MathF.PI / 9f;

    /// <summary>Thin for its footprint (a floor ring or stripe): grown sideways only, drawn under the fill.</summary>
    public static bool IsFlat(PrimitiveShape shape, in Matrix4x4 model)
    {
        if (shape == PrimitiveShape.Plane) return true;
        float sx = Axis(model, 0), sy = Axis(model, 1), sz = Axis(model, 2);
        return sy < 0.25f * MathF.Min(sx, sz);
    }

    /// <summary>The length of the model's local X (0), Y (1) or Z (2) axis in the world.</summary>
    public static float Axis(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    /// <summary>A unit shape's placement grown by <paramref name="width"/> world units on every side of
    /// the axes asked for; null when an axis has collapsed to nothing.</summary>
    public static Matrix4x4? Grown(in Matrix4x4 model, float width, bool alongY)
    {
        float sx = Axis(model, 0), sy = Axis(model, 1), sz = Axis(model, 2);
        if (sx <= 1e-4f || sz <= 1e-4f || (alongY && sy <= 1e-4f)) return null;
        return Matrix4x4.CreateScale(1f + 2f * width / sx, alongY ? 1f + 2f * width / sy : 1f, 1f + 2f * width / sz) * model;
    }

    /// <summary>Whether a custom mesh lies in one horizontal plane of its own space (a view cone's fan).</summary>
    public static bool IsFlat(Mesh mesh)
    {
        var v = mesh.vertices;
        if (v.Length < 3) return false;
        float lo = v[0].Y, hi = lo;
        foreach (var p in v) { lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y); }
        return hi - lo <= 1e-4f;
    }

    /// <summary>
    /// A band of <paramref name="width"/> (in the mesh's own units) around the outline of a flat mesh,
    /// outside it: one quad out from every edge that only one triangle uses, and a rounded joint at each
    /// corner. Vertices at the same place count as one, so a fan built of separate triangles works too.
    /// </summary>
    public static Mesh Band(Mesh source, float width, string name = "danger rim")
    {
        var src = source.vertices;
        var tris = source.triangles;
        var map = MeshWeld.Remap(src, null, out var points, out _);

        // Each undirected edge: how many triangles use it, and the corner opposite it in the last one.
        var edges = new Dictionary<(int, int), (int Count, int A, int B, int Opposite)>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = map[tris[t]], b = map[tris[t + 1]], c = map[tris[t + 2]];
            if (a == b || b == c || a == c) continue;
            Count(edges, a, b, c); Count(edges, b, c, a); Count(edges, c, a, b);
        }

        var verts = new List<Vector3>();
        var outTris = new List<int>();
        var normalsAt = new Dictionary<int, List<Vector3>>();
        foreach (var e in edges.Values)
        {
            if (e.Count != 1) continue;
            Vector3 a = points[e.A], b = points[e.B];
            var along = b - a;
            var n = Vector3.Normalize(new Vector3(along.Z, 0, -along.X));
            if (Vector3.Dot(n, points[e.Opposite] - a) > 0) n = -n;
            Quad(verts, outTris, a, b, b + n * width, a + n * width);
            Add(normalsAt, e.A, n);
            Add(normalsAt, e.B, n);
        }
        foreach (var (corner, ns) in normalsAt)
        {
            if (ns.Count != 2) continue;
            var p = points[corner];
            Vector3 from = ns[0], to = ns[1];
            float turn = MathF.Atan2(from.Z * to.X - from.X * to.Z, Vector3.Dot(from, to));
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(turn) / JoinStep));
            var prev = from;
            for (int s = 1; s <= steps; s++)
            {
                float ang = turn * s / steps;
                // Turning about Y by ang in the XZ plane, the same sense as the measured turn.
                var next = new Vector3(from.X * MathF.Cos(ang) + from.Z * MathF.Sin(ang), 0, -from.X * MathF.Sin(ang) + from.Z * MathF.Cos(ang));
                int i0 = verts.Count;
                verts.Add(p); verts.Add(p + prev * width); verts.Add(p + next * width);
                outTris.Add(i0); outTris.Add(i0 + 1); outTris.Add(i0 + 2);
                prev = next;
            }
        }

        var mesh = new Mesh { name = name };
        mesh.vertices = verts.ToArray();
        mesh.normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray();
        mesh.triangles = outTris.ToArray();
        return mesh;
    }

    private static void Count(Dictionary<(int, int), (int Count, int A, int B, int Opposite)> edges, int a, int b, int opposite)
    {
        var key = a < b ? (a, b) : (b, a);
        edges[key] = edges.TryGetValue(key, out var e) ? e with { Count = e.Count + 1 } : (1, a, b, opposite);
    }

    private static void Add(Dictionary<int, List<Vector3>> at, int corner, Vector3 n)
    {
        if (!at.TryGetValue(corner, out var list)) at.Add(corner, list = new List<Vector3>(2));
        list.Add(n);
    }

    private static void Quad(List<Vector3> verts, List<int> tris, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c); verts.Add(d);
        tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        tris.Add(i); tris.Add(i + 2); tris.Add(i + 3);
    }

    /// <summary>Relative luminance of an sRGB colour (0 black … 1 white), as the contrast guidelines define it.</summary>
    public static double Luminance(int r, int g, int b)
    {
        static double Linear(int v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
    }

    /// <summary>Contrast ratio of two luminances, 1:1 (same) to 21:1 (black on white).</summary>
    public static double Contrast(double la, double lb) => (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
}

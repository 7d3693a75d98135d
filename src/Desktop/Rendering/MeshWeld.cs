using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// The built-in shapes repeat vertices where their texture coordinates part (a round shape's seam, each
/// pole's ring of copies). The world's shaders read no texture coordinates, so for drawing the copies
/// merge into one: the same triangles with about a third fewer vertices for software GL to transform.
/// Danger rims weld by place alone to find a mesh's outline.
/// </summary>
internal static class MeshWeld
{
    // Positions and normals of one shape's copies differ only in their last bits (sin 2π is not quite 0).
    private const float Grid = 1e-4f;

    public static Mesh Weld(Mesh mesh)
    {
        var n = mesh.normals.Length == mesh.vertices.Length ? mesh.normals : null;
        var remap = Remap(mesh.vertices, n, out var keptV, out var keptN);
        var tris = mesh.triangles;
        var welded = new int[tris.Length];
        for (int t = 0; t < tris.Length; t++) welded[t] = remap[tris[t]];
        var result = new Mesh { name = mesh.name, vertices = keptV.ToArray() };
        if (n is not null) result.normals = keptN.ToArray();
        result.triangles = welded;
        return result;
    }

    /// <summary>For each vertex, the index of the first one at the same place (and, given normals, facing the same
    /// way); <paramref name="kept"/> and <paramref name="keptNormals"/> list those first ones.</summary>
    public static int[] Remap(Vector3[] v, Vector3[]? n, out List<Vector3> kept, out List<Vector3> keptNormals)
    {
        var first = new Dictionary<(int, int, int, int, int, int), int>(v.Length);
        var remap = new int[v.Length];
        kept = new List<Vector3>(v.Length);
        keptNormals = new List<Vector3>(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            var ni = n is null ? Vector3.Zero : n[i];
            var key = (Q(v[i].X), Q(v[i].Y), Q(v[i].Z), Q(ni.X), Q(ni.Y), Q(ni.Z));
            if (!first.TryGetValue(key, out int at))
            {
                at = kept.Count;
                first.Add(key, at);
                kept.Add(v[i]);
                keptNormals.Add(ni);
            }
            remap[i] = at;
        }
        return remap;
    }

    private static int Q(float x) => (int)MathF.Round(x / Grid);
}

using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// The built-in shapes repeat vertices where their texture coordinates part (a round shape's seam, each
/// pole's ring of copies). The world's shaders read no texture coordinates, so for drawing the copies
/// merge into one: the same triangles with about a third fewer vertices for software GL to transform.
/// </summary>
internal static class MeshWeld
{
    // Positions and normals of one shape's copies differ only in their last bits (sin 2π is not quite 0).
    private const float Grid = 1e-4f;

    public static Mesh Weld(Mesh mesh)
    {
        var v = mesh.vertices;
        var n = mesh.normals.Length == v.Length ? mesh.normals : null;
        var first = new Dictionary<(int, int, int, int, int, int), int>(v.Length);
        var remap = new int[v.Length];
        var keptV = new List<Vector3>(v.Length);
        var keptN = new List<Vector3>(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            var ni = n is null ? Vector3.Zero : n[i];
            var key = (Q(v[i].X), Q(v[i].Y), Q(v[i].Z), Q(ni.X), Q(ni.Y), Q(ni.Z));
            if (!first.TryGetValue(key, out int at))
            {
                at = keptV.Count;
                first.Add(key, at);
                keptV.Add(v[i]);
                keptN.Add(ni);
            }
            remap[i] = at;
        }
        var tris = mesh.triangles;
        var welded = new int[tris.Length];
        for (int t = 0; t < tris.Length; t++) welded[t] = remap[tris[t]];
        var result = new Mesh { name = mesh.name, vertices = keptV.ToArray() };
        if (n is not null) result.normals = keptN.ToArray();
        result.triangles = welded;
        return result;
    }

    private static int Q(float x) => (int)MathF.Round(x / Grid);
}

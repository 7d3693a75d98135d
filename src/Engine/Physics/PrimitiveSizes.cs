using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// The sizes of the built-in shapes, as a mesh collider without a mesh takes them from its filter:
/// a unit cube, a sphere of diameter 1, a capsule and a cylinder of diameter 1 and height 2 along Y,
/// a 1×1 plane facing up (XZ) and a 1×1 quad facing -Z (XY). The renderer should draw the same sizes.
/// </summary>
public static class PrimitiveSizes
{
    public const float SphereRadius = 0.5f;
    public const float CapsuleRadius = 0.5f;
    public const float CapsuleHeight = 2f;
    public const float CylinderRadius = 0.5f;
    public const float CylinderHeight = 2f;
    public const int CylinderSides = 16;

    internal static readonly Mesh Plane = Flat(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitX, Vector3.UnitZ);
    internal static readonly Mesh Quad = Flat(new Vector3(-0.5f, -0.5f, 0), Vector3.UnitY, Vector3.UnitX);
    internal static readonly Mesh Cylinder = BuildCylinder();

    private static Mesh Flat(Vector3 corner, Vector3 u, Vector3 v)
    {
        var m = new Mesh { name = "collision-flat" };
        m.vertices = [corner, corner + u, corner + u + v, corner + v];
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    private static Mesh BuildCylinder()
    {
        int n = CylinderSides;
        float h = CylinderHeight / 2, r = CylinderRadius;
        var v = new Vector3[2 * n + 2];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            v[i] = new Vector3(MathF.Cos(a) * r, -h, MathF.Sin(a) * r);
            v[n + i] = new Vector3(MathF.Cos(a) * r, h, MathF.Sin(a) * r);
        }
        v[2 * n] = new Vector3(0, -h, 0);
        v[2 * n + 1] = new Vector3(0, h, 0);
        var t = new List<int>(n * 12);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            t.AddRange([i, n + i, j, j, n + i, n + j]);     // side
            t.AddRange([2 * n, i, j]);                      // bottom cap
            t.AddRange([2 * n + 1, n + j, n + i]);          // top cap
        }
        var m = new Mesh { name = "collision-cylinder" };
        m.vertices = v;
        m.triangles = t.ToArray();
        return m;
    }
}

using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// Mesh data for the built-in shapes, centred on the origin, with clockwise front faces (the
/// left-handed convention <see cref="Mesh.RecalculateNormals"/> uses) and outward normals.
/// Sizes match <see cref="PrimitiveSizes"/>, so what is drawn is what collides:
/// cube 1×1×1; sphere 1 across; cylinder and capsule 1 across and 2 tall (along Y);
/// plane 1×1 lying in XZ, facing +Y (scale it up for a floor); quad 1×1 in XY, facing −Z (towards a camera looking along +Z).
/// </summary>
public static class PrimitiveMeshes
{
    public const int RoundSegments = 16;
    // Rings step by the same angle as the round sides, so an outline seen from the side is as true as one seen end on.
    public const int SphereRings = RoundSegments / 2;

    /// <summary>The round shapes come in this many tessellations, finest first: something small on screen
    /// looks the same with fewer sides and costs the graphics driver far fewer vertices, and something
    /// large on screen (a guard's ring right in front of the view) gets twice the usual sides.</summary>
    public const int DetailLevels = 4;
    private static readonly (int Segments, int Rings)[] Detail = [(2 * RoundSegments, 2 * SphereRings), (RoundSegments, SphereRings), (12, 6), (8, 4)];

    /// <summary>Round sides of detail level <paramref name="detail"/> (0 is the finest).</summary>
    public static int SegmentsAt(int detail) => Detail[Math.Clamp(detail, 0, DetailLevels - 1)].Segments;

    /// <summary>The shape at detail level <paramref name="detail"/>: coarser round sides and rings, the same
    /// size, normals and winding. Shapes with no round sides are the same at every level.</summary>
    public static Mesh? Create(PrimitiveShape shape, int detail) => Create(shape, detail, detail);

    /// <summary>As <see cref="Create(PrimitiveShape, int)"/>, with the sides around the axis of level <paramref name="sides"/>
    /// and the rings of a sphere's or capsule's rounded ends of level <paramref name="rings"/>: a capsule stretched
    /// along its axis (an arm, a leg) needs finer rings for its long ends than sides for its thin girth.</summary>
    public static Mesh? Create(PrimitiveShape shape, int sides, int rings)
    {
        int segs = Detail[Math.Clamp(sides, 0, DetailLevels - 1)].Segments;
        rings = Detail[Math.Clamp(rings, 0, DetailLevels - 1)].Rings;
        return shape switch
        {
            PrimitiveShape.Sphere => Sphere(segs, rings),
            PrimitiveShape.Cylinder => Cylinder(segs),
            PrimitiveShape.Capsule => Capsule(segs, rings),
            _ => Create(shape),
        };
    }

    /// <summary>A new mesh for the shape; null for <see cref="PrimitiveShape.None"/>.</summary>
    public static Mesh? Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Quad => Quad(),
        _ => null,
    };

    public static Mesh Cube()
    {
        var b = new Builder("Cube");
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, each half a unit long.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            b.Face(n * 0.5f, u * 0.5f, v * 0.5f, n);
        }
        return b.Build();
    }

    public static Mesh Sphere() => Sphere(RoundSegments, SphereRings);

    public static Mesh Sphere(int segments, int rings) => RoundBody("Sphere", 0f, segments, rings);

    /// <summary>A sphere split at the equator with the halves pushed 0.5 apart: 2 tall, 1 across.</summary>
    public static Mesh Capsule() => Capsule(RoundSegments, SphereRings);

    /// <summary>As <see cref="Capsule()"/>; <paramref name="rings"/> is made even so the equator can split.</summary>
    public static Mesh Capsule(int segments, int rings) => RoundBody("Capsule", 0.5f, segments, rings + rings % 2);

    private static Mesh RoundBody(string name, float halfStretch, int segs, int rings)
    {
        var b = new Builder(name);
        // With a stretch, the equator is doubled so the straight middle gets its own band.
        segs = Math.Max(3, segs);
        rings = Math.Max(2, rings);
        var ringIndex = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings; // 0 at the top
            ringIndex.Add(AddRing(b, lat, segs, halfStretch, upperHalf: r <= rings / 2));
            if (halfStretch > 0 && r == rings / 2)
                ringIndex.Add(AddRing(b, lat, segs, halfStretch, upperHalf: false));
        }
        for (int r = 0; r + 1 < ringIndex.Count; r++)
        {
            int a0 = ringIndex[r], a1 = ringIndex[r + 1];
            for (int s = 0; s < segs; s++)
            {
                int i00 = a0 + s, i01 = a0 + s + 1, i10 = a1 + s, i11 = a1 + s + 1;
                b.Triangle(i00, i10, i11);
                b.Triangle(i00, i11, i01);
            }
        }
        return b.Build();
    }

    private static int AddRing(Builder b, float lat, int segs, float halfStretch, bool upperHalf)
    {
        int first = b.Count;
        float y = MathF.Cos(lat), rad = MathF.Sin(lat);
        float offset = upperHalf ? halfStretch : -halfStretch;
        for (int s = 0; s <= segs; s++)
        {
            float lon = 2 * MathF.PI * s / segs;
            var n = new Vector3(rad * MathF.Sin(lon), y, rad * MathF.Cos(lon));
            var p = n * 0.5f + new Vector3(0, offset, 0);
            b.Vertex(p, n, new Vector2((float)s / segs, lat / MathF.PI));
        }
        return first;
    }

    public static Mesh Cylinder() => Cylinder(RoundSegments);

    public static Mesh Cylinder(int segments)
    {
        var b = new Builder("Cylinder");
        int segs = Math.Max(3, segments);
        int side = b.Count;
        for (int s = 0; s <= segs; s++)
        {
            float lon = 2 * MathF.PI * s / segs;
            var n = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
            b.Vertex(n * 0.5f + Vector3.UnitY, n, new Vector2((float)s / segs, 0));
            b.Vertex(n * 0.5f - Vector3.UnitY, n, new Vector2((float)s / segs, 1));
        }
        for (int s = 0; s < segs; s++)
        {
            int t0 = side + 2 * s, b0 = t0 + 1, t1 = t0 + 2, b1 = t0 + 3;
            b.Triangle(t0, b0, b1);
            b.Triangle(t0, b1, t1);
        }
        foreach (float y in (float[])[1f, -1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Vertex(n, n, new Vector2(0.5f, 0.5f));
            int rim = b.Count;
            for (int s = 0; s <= segs; s++)
            {
                float lon = 2 * MathF.PI * s / segs;
                var d = new Vector3(MathF.Sin(lon), 0, MathF.Cos(lon));
                b.Vertex(d * 0.5f + n, n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (int s = 0; s < segs; s++) b.Triangle(centre, rim + s, rim + s + 1);
        }
        return b.Build();
    }

    public static Mesh Plane()
    {
        var b = new Builder("Plane");
        b.Face(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f, Vector3.UnitY);
        return b.Build();
    }

    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        b.Face(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>Collects vertices and orders every triangle clockwise as seen from outside.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p); _n.Add(n); _uv.Add(uv);
            return _v.Count - 1;
        }

        /// <summary>A square face at <paramref name="c"/> spanning ±u and ±v.</summary>
        public void Face(Vector3 c, Vector3 u, Vector3 v, Vector3 n)
        {
            int i0 = Vertex(c - u - v, n, new Vector2(0, 1));
            int i1 = Vertex(c - u + v, n, new Vector2(0, 0));
            int i2 = Vertex(c + u + v, n, new Vector2(1, 0));
            int i3 = Vertex(c + u - v, n, new Vector2(1, 1));
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
        }

        /// <summary>Adds a triangle, swapping two corners if needed so (b−a)×(c−a) points along the normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return; // the poles' collapsed slivers
            var outward = _n[a] + _n[b] + _n[c];
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public Mesh Build() => new()
        {
            name = name,
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            uv = _uv.ToArray(),
            triangles = _t.ToArray(),
        };
    }
}

/*
 * Checks the generated primitive meshes against geometric rules instead of stored vertex lists.
 * Shapes gives the expected bounds of each shape, and CoarserShapes multiplies those rows by the
 * coarser detail levels. StretchedShapes pairs different levels for sides and rings. The theories
 * all pass through SizeAndWindingHold, and the two that ask for a detail level add NoSlivers. The
 * two facts at the end tie the meshes to the physics sizes and to fixed facing directions.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveShape, Vector3, Vector3> Shapes => new()
    {
        { PrimitiveShape.Cube, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Cylinder, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Capsule, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Plane, new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f) },
        { PrimitiveShape.Quad, new(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_their_documented_size_and_face_outward_clockwise(PrimitiveShape shape, Vector3 min, Vector3 max) =>
        SizeAndWindingHold(PrimitiveMeshes.Create(shape)!, shape, min, max);

    /// <summary>
    /// Detail starts at 1 because the test compares each level with detail - 1, so level 0 has no
    /// finer neighbour to be measured against.
    /// </summary>
    public static TheoryData<PrimitiveShape, int, Vector3, Vector3> CoarserShapes()
    {
        var data = new TheoryData<PrimitiveShape, int, Vector3, Vector3>();
        foreach (var row in Shapes)
            for (int detail = 1; detail < PrimitiveMeshes.DetailLevels; detail++)
                data.Add((PrimitiveShape)row[0], detail, (Vector3)row[1], (Vector3)row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(CoarserShapes))]
    public void Coarser_tessellations_keep_the_size_normals_and_winding(PrimitiveShape shape, int detail, Vector3 min, Vector3 max)
    {
        var m = PrimitiveMeshes.Create(shape, detail)!;
        SizeAndWindingHold(m, shape, min, max);
        var finer = PrimitiveMeshes.Create(shape, detail - 1)!;
        bool round = shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder;
        // A higher detail number means fewer triangles, and a round shape must strictly lose some
        // at each step. Cube, plane and quad have no curve to simplify, so their index lists must
        // stay identical.
        if (round) Assert.True(m.triangles.Length < finer.triangles.Length, $"{shape} at {detail} is no coarser than at {detail - 1}");
        else Assert.Equal(finer.triangles, m.triangles);
        NoSlivers(m, $"{shape} at {detail}");
    }

    public static TheoryData<PrimitiveShape, int, int> StretchedShapes()
    {
        var data = new TheoryData<PrimitiveShape, int, int>();
        foreach (var shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Capsule })
            for (int sides = 1; sides < PrimitiveMeshes.DetailLevels; sides++)
                for (int rings = 0; rings < sides; rings++)
                    data.Add(shape, sides, rings);
        return data;
    }

    [Theory]
    [MemberData(nameof(StretchedShapes))]
    public void Finer_rings_than_sides_keep_the_shape_and_cost_between_the_two_levels(PrimitiveShape shape, int sides, int rings)
    {
        var m = PrimitiveMeshes.Create(shape, sides, rings)!;
        // The capsule is two units tall and the sphere one, so only the Y bounds depend on the
        // shape.
        SizeAndWindingHold(m, shape, new(-0.5f, shape == PrimitiveShape.Capsule ? -1f : -0.5f, -0.5f), new(0.5f, shape == PrimitiveShape.Capsule ? 1f : 0.5f, 0.5f));
        NoSlivers(m, $"{shape} with sides {sides}, rings {rings}");
        // InRange includes both ends, so the + 1 and - 1 make the comparison strict: more
        // triangles than the coarse level has and fewer than the fine one.
        Assert.InRange(m.triangles.Length, PrimitiveMeshes.Create(shape, sides)!.triangles.Length + 1, PrimitiveMeshes.Create(shape, rings)!.triangles.Length - 1);
    }

    // No slivers left over from the poles: every triangle covers some area.
    private static void NoSlivers(Mesh m, string what)
    {
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            var v = m.vertices;
            // The length of the cross product is twice the triangle's area, so the 1e-5 limit
            // stands for an area of 5e-6. Two corners at the same point give zero.
            var area = Vector3.Cross(v[m.triangles[t + 1]] - v[m.triangles[t]], v[m.triangles[t + 2]] - v[m.triangles[t]]).Length();
            Assert.True(area > 1e-5f, $"{what}: triangle {t / 3} has no area");
        }
    }

    private static void SizeAndWindingHold(Mesh m, PrimitiveShape shape, Vector3 min, Vector3 max)
    {
        var (lo, hi) = m.Bounds();
        // The tolerance leaves room for round shapes whose vertices do not land exactly on an axis
        // extreme.
        Assert.True(Vector3.Distance(lo, min) < 0.02f && Vector3.Distance(hi, max) < 0.02f, $"{shape}: {lo}..{hi}");
        Assert.Equal(m.vertices.Length, m.normals.Length);
        Assert.Equal(m.vertices.Length, m.uv.Length);
        Assert.NotEmpty(m.triangles);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            // The vertex order sets the sign of this vector. For (-0.5,-0.5,0), (-0.5,0.5,0),
            // (0.5,0.5,0) it is (0,0,-1), the direction a quad's normals must have.
            var face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            // The shapes are centred on the origin, so the vector to a triangle's centre also
            // points outward and can be compared with the face direction.
            var centre = (m.vertices[a] + m.vertices[b] + m.vertices[c]) / 3f;
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0, $"{shape}: triangle {t / 3} winds against its normals");
            // For the closed shapes "outward" also means away from the centre.
            if (shape is not (PrimitiveShape.Plane or PrimitiveShape.Quad))
                Assert.True(Vector3.Dot(face, centre) > 0, $"{shape}: triangle {t / 3} faces inward");
        }
        foreach (var n in m.normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Drawn_sizes_match_the_sizes_physics_collides_with()
    {
        var (lo, hi) = PrimitiveMeshes.Cylinder().Bounds();
        // The X extent stands for the diameter, hence twice the radius below. A change to either
        // the mesh or the physics constant alone fails here.
        Assert.Equal(PrimitiveSizes.CylinderHeight, hi.Y - lo.Y, 3);
        Assert.Equal(2 * PrimitiveSizes.CylinderRadius, hi.X - lo.X, 3);
        (lo, hi) = PrimitiveMeshes.Capsule().Bounds();
        Assert.Equal(PrimitiveSizes.CapsuleHeight, hi.Y - lo.Y, 3);
        Assert.Equal(2 * PrimitiveSizes.CapsuleRadius, hi.X - lo.X, 3);
        (lo, hi) = PrimitiveMeshes.Sphere().Bounds();
        Assert.Equal(2 * PrimitiveSizes.SphereRadius, hi.X - lo.X, 3);
    }

    [Fact]
    public void The_quad_faces_a_camera_looking_along_plus_z_and_the_plane_faces_up()
    {
        Assert.All(PrimitiveMeshes.Quad().normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(PrimitiveMeshes.Plane().normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}

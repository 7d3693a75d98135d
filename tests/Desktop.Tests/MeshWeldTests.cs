/*
 * Checks vertex welding on five built-in shapes at each detail level, by walking the mesh before
 * and after corner by corner. Shapes supplies the cases and says which of them must lose vertices,
 * and the theory welds each one and compares.
 */
using System.Numerics;
using Shadowline.Desktop.Rendering;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>The built-in shapes as drawn: their repeated seam and pole vertices merged, nothing else changed.</summary>
public class MeshWeldTests
{
    public static TheoryData<PrimitiveShape, int, bool> Shapes()
    {
        var data = new TheoryData<PrimitiveShape, int, bool>();
        // The flag is true for the round shapes, whose vertex count must fall; for the cube and
        // plane it must stay equal.
        foreach (var shape in (PrimitiveShape[])[PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Plane])
            for (int detail = 0; detail < PrimitiveMeshes.DetailLevels; detail++)
                data.Add(shape, detail, shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Welding_keeps_every_triangle_where_it_was_facing_the_same_way_with_fewer_vertices_where_copies_stood(PrimitiveShape shape, int detail, bool hasCopies)
    {
        var mesh = PrimitiveMeshes.Create(shape, detail)!;
        var welded = MeshWeld.Weld(mesh);
        // Equal lengths also keep the loop's shared index within both arrays.
        Assert.Equal(mesh.triangles.Length, welded.triangles.Length);
        for (int t = 0; t < mesh.triangles.Length; t++)
        {
            // Welding may renumber vertices, so corners are matched by their place in the triangle
            // list and compared through what each index points to.
            int a = mesh.triangles[t], b = welded.triangles[t];
            Assert.True(Vector3.Distance(mesh.vertices[a], welded.vertices[b]) < 1e-3f, $"{shape} corner {t} moved");
            Assert.True(Vector3.Distance(mesh.normals[a], welded.normals[b]) < 1e-3f, $"{shape} corner {t} turned");
        }
        if (hasCopies) Assert.True(welded.vertices.Length < mesh.vertices.Length, $"{shape} at {detail}: {welded.vertices.Length} of {mesh.vertices.Length}");
        else Assert.Equal(mesh.vertices.Length, welded.vertices.Length); // a cube's corners differ in their normals
    }
}

using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// A view cone's fan: a flat sector in the object's local ground plane, opening <see cref="angle"/>
/// to either side of local +Z, built once on the first frame and drawn and collided with as is.
/// </summary>
public sealed class FOV : Component
{
    private const float Deg2Rad = 0.017453292f;

    private Mesh? myMesh;
    public float Radius;
    public float angle;
    public float segments = 2f;
    private float segmentAngle;
    private Vector3[] verts = [];
    private Vector3[] normals = [];
    private int[] triangles = [];
    private Vector2[] uvs = [];
    private float actualAngle;
    public Material mat = new();

    internal Mesh? Mesh => myMesh;
    internal float ActualAngle => actualAngle;

    public override void OnStart()
    {
        var o = gameObject;
        var filter = o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        var collider = o.AddComponent<MeshCollider>();
        renderer.material = mat;
        // A filter made in code has no mesh of its own yet; asking for it gives a fresh one.
        filter.mesh ??= new Mesh { name = "view cone" };
        myMesh = filter.mesh;
        buildMesh();
        collider.sharedMesh = myMesh;
    }

    private void buildMesh()
    {
        var mesh = myMesh!;
        mesh.Clear();
        actualAngle = 90f - angle;
        segmentAngle = angle * 2f / segments;
        int s = (int)segments;
        int n = Math.Max(0, 3 * s);
        verts = new Vector3[n];
        normals = new Vector3[n];
        triangles = new int[n];
        uvs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            verts[i] = Vector3.Zero;
            normals[i] = Vector3.UnitY;
        }
        float a = actualAngle;
        for (int i = 1; i < n; i += 3)
        {
            verts[i] = new Vector3(MathF.Cos(a * Deg2Rad) * Radius, 0, MathF.Sin(a * Deg2Rad) * Radius);
            a += segmentAngle;
            verts[i + 1] = new Vector3(MathF.Cos(a * Deg2Rad) * Radius, 0, MathF.Sin(a * Deg2Rad) * Radius);
        }
        for (int j = 0; j < n; j += 3)
        {
            triangles[j] = 0;
            triangles[j + 1] = j + 2;
            triangles[j + 2] = j + 1;
        }
        for (int i = 0; i < n; i++) uvs[i] = new Vector2(verts[i].X, verts[i].Z);
        mesh.vertices = verts;
        mesh.normals = normals;
        mesh.triangles = triangles;
        mesh.uv = uvs;
    }
}

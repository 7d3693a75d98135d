/*
 * Extension methods that add one configured object or component and return it, so a test can chain
 * Place into a shape and keep the collider. Place sets the transform before a collider is added,
 * and the collider helpers set sizes after adding. Fan and Triangle build meshes from raw vertices
 * and indices, ready for MeshOf.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

/// <summary>Small builders for physics worlds: objects placed by position, Euler angles and scale.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// scale is nullable because the default Vector3 is zero, which would collapse the object; null
    /// becomes one. Position, angles and scale are relative to the parent when there is one.
    /// </summary>
    public static GameObject Place(this World w, string name, Vector3 pos, Vector3 euler = default, Vector3? scale = null, Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.transform.localPosition = pos;
        o.transform.localEulerAngles = euler;
        o.transform.localScale = scale ?? Vector3.One;
        return o;
    }

    public static BoxCollider Box(this GameObject o, Vector3? size = null, Vector3 center = default, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.size = size ?? Vector3.One;
        c.center = center;
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(this GameObject o, float radius = 0.5f, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(this GameObject o, float radius, float height, int direction, bool trigger = false)
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = radius; c.height = height; c.direction = direction; c.isTrigger = trigger;
        return c;
    }

    public static MeshCollider MeshOf(this GameObject o, Mesh mesh, bool trigger = false)
    {
        var c = o.AddComponent<MeshCollider>();
        c.sharedMesh = mesh;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A flat fan in the local XZ plane around +Z, apex at the origin, as view cones are built.</summary>
    public static Mesh Fan(float radius, float halfAngle, int segments)
    {
        var v = new Vector3[segments + 2];
        var t = new int[segments * 3];
        v[0] = Vector3.Zero;
        for (int i = 0; i <= segments; i++)
        {
            // 90 degrees points along +Z. For halfAngle 40 and 5 segments the rim runs from 50 to
            // 130 degrees in steps of 16. segments must be at least 1, as it divides.
            float a = (90 - halfAngle + i * 2 * halfAngle / segments) * MathF.PI / 180;
            v[i + 1] = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
        // Taking k + 2 before k + 1 makes the cross product of the two edges from the apex point
        // along +Y.
        for (int k = 0; k < segments; k++) { t[3 * k] = 0; t[3 * k + 1] = k + 2; t[3 * k + 2] = k + 1; }
        var m = new Mesh();
        m.vertices = v;
        m.triangles = t;
        return m;
    }

    public static Mesh Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var m = new Mesh();
        m.vertices = [a, b, c];
        m.triangles = [0, 1, 2];
        return m;
    }
}

using System.Numerics;

namespace Shadowline.Engine;

internal enum ShapeKind : byte { None, Sphere, Capsule, Box, Mesh }

/// <summary>Base of every collider shape; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    // Registration with the world's physics: slot in its list, and a number that grows with every
    // registration, so a collider switched off and on again counts as a new one.
    internal int slot = -1;
    /// <summary>On the physics world's list of moved colliders.</summary>
    internal bool queued;
    internal long order;
    internal int stamp;
    internal Rigidbody? body;
    /// <summary>Index in the physics world's list of colliders on a body, or -1.</summary>
    internal int moverIndex = -1;

    // World-space shape, rebuilt only when the transform or the shape's own fields changed.
    internal ShapeKind kind;
    internal ConvexPiece core;
    internal float worldRadius;
    internal Vector3[] meshVerts = NoVectors.Three;
    internal int[] meshTris = [];
    internal int triCount;
    internal Vector3 boundsMin, boundsMax;
    internal int cachedVersion = int.MinValue;
    internal Transform? cachedTransform;

    // Broadphase cells this collider is filed under.
    internal int cellMinX, cellMinZ, cellMaxX, cellMaxZ;
    internal bool filed;
    internal bool oversize;

    public sealed override void OnEnable() => world.Physics.Register(this);
    public sealed override void OnDisable() => world.Physics.Unregister(this);

    /// <summary>World-space bounds as of the last physics update (min, max).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (slot >= 0) world.Physics.SyncOne(this);
            else Refresh();
            return (boundsMin, boundsMax);
        }
    }

    /// <summary>A size of the shape changed: the world rebuilds it at its next step or query.</summary>
    private protected void Reshaped()
    {
        if (slot >= 0) world.Physics.Moved(this);
    }

    /// <summary>Called when the collider leaves the world, to let go of what tells it about changes.</summary>
    internal virtual void Left() { }

    /// <summary>True when the shape must be rebuilt.</summary>
    internal bool Stale() => cachedTransform is null || cachedTransform.version != cachedVersion || ParamsChanged();

    /// <summary>Rebuilds the world-space shape and bounds from the transform.</summary>
    internal void Refresh()
    {
        var t = transform;
        cachedTransform = t;
        cachedVersion = t.version;
        var m = t.localToWorldMatrix;
        Build(m);
    }

    internal abstract bool ParamsChanged();
    private protected abstract void Build(in Matrix4x4 m);

    private protected static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private protected void SetSphere(Vector3 c, float r)
    {
        kind = ShapeKind.Sphere;
        core = ConvexPiece.Point(c);
        worldRadius = r;
        boundsMin = c - new Vector3(r);
        boundsMax = c + new Vector3(r);
    }

    private protected void SetCapsule(Vector3 p, Vector3 q, float r)
    {
        kind = ShapeKind.Capsule;
        core = ConvexPiece.Segment(p, q);
        worldRadius = r;
        boundsMin = Vector3.Min(p, q) - new Vector3(r);
        boundsMax = Vector3.Max(p, q) + new Vector3(r);
    }

    private protected void SetBox(Vector3 c, Vector3 x, Vector3 y, Vector3 z)
    {
        kind = ShapeKind.Box;
        worldRadius = 0;
        var k = new ConvexPiece { kind = ConvexKind.Box, a = c, x = x, y = y, z = z };
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        const float tol = 1e-5f;
        k.ortho = lx > 0 && ly > 0 && lz > 0
            && MathF.Abs(Vector3.Dot(x, y)) <= tol * lx * ly
            && MathF.Abs(Vector3.Dot(y, z)) <= tol * ly * lz
            && MathF.Abs(Vector3.Dot(z, x)) <= tol * lz * lx;
        if (k.ortho)
        {
            k.ux = x / lx; k.uy = y / ly; k.uz = z / lz;
            k.ext = new Vector3(lx, ly, lz);
        }
        core = k;
        var e = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
        boundsMin = c - e;
        boundsMax = c + e;
    }

    /// <summary>Local sphere → world: the radius grows with the largest axis scale.</summary>
    private protected void BuildSphere(in Matrix4x4 m, Vector3 center, float radius)
    {
        float s = MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
        SetSphere(Vector3.Transform(center, m), MathF.Abs(radius) * s);
    }

    /// <summary>Local capsule → world: the length follows its axis's scale, the radius the larger of the other two.</summary>
    private protected void BuildCapsule(in Matrix4x4 m, Vector3 center, float radius, float height, int direction)
    {
        int dir = Math.Clamp(direction, 0, 2);
        var axis = Row(m, dir);
        float axisLen = axis.Length();
        float rs = MathF.Max(Row(m, (dir + 1) % 3).Length(), Row(m, (dir + 2) % 3).Length());
        float r = MathF.Abs(radius) * rs;
        float half = MathF.Max(MathF.Abs(height) * 0.5f * axisLen, r);
        var c = Vector3.Transform(center, m);
        var u = axisLen > 0 ? axis / axisLen : Vector3.Zero;
        SetCapsule(c - u * (half - r), c + u * (half - r), r);
    }

    private protected void BuildBox(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var h = Vector3.Abs(size) * 0.5f;
        SetBox(Vector3.Transform(center, m), Row(m, 0) * h.X, Row(m, 1) * h.Y, Row(m, 2) * h.Z);
    }

    private protected void BuildMesh(in Matrix4x4 m, Vector3[] verts, int[] tris)
    {
        kind = ShapeKind.Mesh;
        worldRadius = 0;
        if (meshVerts.Length < verts.Length) meshVerts = new Vector3[verts.Length];
        {
            var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
            for (int i = 0; i < verts.Length; i++)
            {
                var w = Vector3.Transform(verts[i], m);
                meshVerts[i] = w;
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            boundsMin = min; boundsMax = max;
        }
        meshTris = tris;
        // Indices were checked against the vertices when the mesh was set; a later shrink of the
        // vertices alone would leave some dangling, so those triangles are dropped.
        triCount = tris.Length / 3;
        for (int i = 0; i < triCount * 3; i++)
            if ((uint)tris[i] >= (uint)verts.Length) { triCount = i / 3; break; }
        if (triCount == 0) SetNothing();
    }

    /// <summary>No shape (an empty mesh, a filter with no shape): empty bounds, so nothing ever meets it.</summary>
    private protected void SetNothing()
    {
        kind = ShapeKind.None;
        triCount = 0;
        boundsMin = new Vector3(float.PositiveInfinity);
        boundsMax = new Vector3(float.NegativeInfinity);
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;
    private Vector3 _builtCenter, _builtSize;

    public Vector3 center { get => _center; set { _center = value; Reshaped(); } }
    public Vector3 size { get => _size; set { _size = value; Reshaped(); } }

    internal override bool ParamsChanged() => _center != _builtCenter || _size != _builtSize;

    private protected override void Build(in Matrix4x4 m)
    {
        _builtCenter = _center; _builtSize = _size;
        BuildBox(m, _center, _size);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private Vector3 _builtCenter;
    private float _builtRadius;

    public Vector3 center { get => _center; set { _center = value; Reshaped(); } }
    public float radius { get => _radius; set { _radius = value; Reshaped(); } }

    internal override bool ParamsChanged() => _center != _builtCenter || _radius != _builtRadius;

    private protected override void Build(in Matrix4x4 m)
    {
        _builtCenter = _center; _builtRadius = _radius;
        BuildSphere(m, _center, _radius);
    }
}

/// <summary>A capsule along a local axis (0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;
    private Vector3 _builtCenter;
    private float _builtRadius, _builtHeight;
    private int _builtDirection;

    public Vector3 center { get => _center; set { _center = value; Reshaped(); } }
    public float radius { get => _radius; set { _radius = value; Reshaped(); } }
    public float height { get => _height; set { _height = value; Reshaped(); } }
    public int direction { get => _direction; set { _direction = value; Reshaped(); } }

    internal override bool ParamsChanged() =>
        _center != _builtCenter || _radius != _builtRadius || _height != _builtHeight || _direction != _builtDirection;

    private protected override void Build(in Matrix4x4 m)
    {
        _builtCenter = _center; _builtRadius = _radius; _builtHeight = _height; _builtDirection = _direction;
        BuildCapsule(m, _center, _radius, _height, _direction);
    }
}

/// <summary>
/// A collider made of a mesh's triangles (the object's <see cref="MeshFilter"/> mesh unless set). With
/// neither, it takes the filter's primitive shape. A mesh is a surface: it is touched where its triangles
/// are, from either side, and never counts as containing a point.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private Mesh? _builtMesh;
    private int _builtMeshVersion;
    private PrimitiveShape _builtPrimitive;
    // The mesh that tells this collider when it changes.
    private Mesh? _heard;
    /// <summary>Index in the physics world's list of mesh colliders that follow their filter, or -1.</summary>
    internal int followIndex = -1;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (slot >= 0) world.Physics.Follow(this);
            Reshaped();
        }
    }

    /// <summary>Without a mesh of its own it takes the filter's, which can be swapped without telling the collider.</summary>
    internal bool followsFilter => _sharedMesh is null;

    internal void MeshChanged() => Reshaped();

    internal override void Left() => Listen(null);

    private void Listen(Mesh? mesh)
    {
        if (_heard == mesh) return;
        _heard?.colliders?.Remove(this);
        _heard = mesh;
        if (mesh is not null) (mesh.colliders ??= new List<MeshCollider>(1)).Add(this);
    }

    private (Mesh? mesh, PrimitiveShape primitive) Source()
    {
        if (_sharedMesh is not null) return (_sharedMesh, PrimitiveShape.None);
        var filter = gameObject.GetComponent<MeshFilter>();
        if (filter is null) return (null, PrimitiveShape.None);
        return filter.mesh is { } m ? (m, PrimitiveShape.None) : (null, filter.primitive);
    }

    internal override bool ParamsChanged()
    {
        var (mesh, prim) = Source();
        return mesh != _builtMesh || prim != _builtPrimitive || (mesh is not null && mesh.version != _builtMeshVersion);
    }

    private protected override void Build(in Matrix4x4 m)
    {
        var (mesh, prim) = Source();
        _builtMesh = mesh; _builtPrimitive = prim; _builtMeshVersion = mesh?.version ?? 0;
        // Only a collider in the world listens, so a mesh does not keep colliders that left alive.
        Listen(slot >= 0 ? mesh : null);
        if (mesh is not null) { BuildMesh(m, mesh.vertices, mesh.triangles); return; }
        switch (prim)
        {
            case PrimitiveShape.Cube: BuildBox(m, Vector3.Zero, Vector3.One); break;
            case PrimitiveShape.Sphere: BuildSphere(m, Vector3.Zero, PrimitiveSizes.SphereRadius); break;
            case PrimitiveShape.Capsule:
                BuildCapsule(m, Vector3.Zero, PrimitiveSizes.CapsuleRadius, PrimitiveSizes.CapsuleHeight, 1); break;
            case PrimitiveShape.Cylinder: BuildMesh(m, PrimitiveSizes.Cylinder.vertices, PrimitiveSizes.Cylinder.triangles); break;
            case PrimitiveShape.Plane: BuildMesh(m, PrimitiveSizes.Plane.vertices, PrimitiveSizes.Plane.triangles); break;
            case PrimitiveShape.Quad: BuildMesh(m, PrimitiveSizes.Quad.vertices, PrimitiveSizes.Quad.triangles); break;
            default: SetNothing(); break;
        }
    }
}

/// <summary>Marks an object that moves; only moving objects are tested against the rest for triggers.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public bool useGravity;

    // Colliders look up their body lazily; a body coming or going tells them to look again.
    public sealed override void OnEnable() => world.Physics.BodiesChanged(this);
    public sealed override void OnDisable() => world.Physics.BodiesChanged(this);
}

/// <summary>The nearest thing a ray met.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public readonly Transform transform => collider.transform;
}

using System.Numerics;

namespace Shadowline.Engine;

/// <summary>Triangle mesh data. The renderer uploads it once and again only after a change (see <see cref="version"/>).</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = NoVectors.Three;
    private Vector3[] _normals = NoVectors.Three;
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public string name = "mesh";
    public int version { get; private set; }

    /// <summary>The colliders built from this mesh, told when it changes.</summary>
    internal List<MeshCollider>? colliders;

    private void Changed()
    {
        version++;
        if (colliders is null) return;
        for (int i = 0; i < colliders.Count; i++) colliders[i].MeshChanged();
    }

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; Changed(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; Changed(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; Changed(); } }

    /// <summary>Three indices per triangle into <see cref="vertices"/>.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices.", nameof(value));
            _triangles = value;
            Changed();
        }
    }

    public void Clear()
    {
        _vertices = []; _normals = []; _uv = []; _triangles = [];
        Changed();
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    /// <summary>Flat-ish normals: each vertex gets the sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise front faces in a left-handed world: (b-a)×(c-a) points out.
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (_vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = _vertices[0]; var max = min;
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

/// <summary>The built-in shapes a mesh filter can stand for, each centred on the origin with size 1.</summary>
public enum PrimitiveShape { None, Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>The shape an object draws: a built-in primitive or a custom mesh.</summary>
public sealed class MeshFilter : Component
{
    public PrimitiveShape primitive = PrimitiveShape.Cube;
    private Mesh? _mesh;

    /// <summary>A custom mesh; setting one replaces the primitive.</summary>
    public Mesh? mesh
    {
        get => _mesh;
        set { _mesh = value; if (value is not null) primitive = PrimitiveShape.None; }
    }
}

/// <summary>A surface's look: colour, and whether it blends (view cones are translucent).</summary>
public sealed class Material
{
    public Color color = Color.White;
    public bool transparent;
    /// <summary>Unlit materials ignore the light (UI-like glows, lasers).</summary>
    public bool unlit;
    public string? texture;
    /// <summary>Marks what kills (guard rings, patrol stripes, lasers, view cones): drawn in the player's
    /// danger palette with a light and a dark rim, so it reads by shape on any ground, not by colour alone.</summary>
    public bool danger;

    public Material() { }
    public Material(Color color, bool transparent = false) { this.color = color; this.transparent = transparent || color.a < 1f; }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material material = new();
    public bool castShadows = true;
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shadowline.Engine;
using Mesh = Shadowline.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Soft dark patches on the ground under what stands on it, so nothing seems to float: each opaque
/// lit shape whose bottom is near the ground (y = 0) gets a blurred rounded box the size of its
/// footprint, fainter and wider the higher its bottom is. All of them go in one translucent draw
/// after the opaque pass, from one vertex buffer filled each frame (software GL pays a fixed cost per
/// instance of an instanced draw, which for a four-cornered patch is most of the work). Flat things (floors, walkways, rugs) cast none, and a
/// renderer with <see cref="MeshRenderer.castShadows"/> off casts none.
/// </summary>
internal sealed unsafe class ContactShadows : IDisposable
{
    /// <summary>Just above the floor and the walkway strips laid on it, below the markings drawn after.</summary>
    public const float DrawHeight = 0.018f;
    /// <summary>A bottom higher than this above the ground casts nothing.</summary>
    public const float MaxLift = 1.6f;
    public const float BaseAlpha = 0.5f;
    public const float MinAlpha = 0.04f;

    private readonly RMaterial _material;
    private readonly int _locStrength;
    private float _strength = -1f;
    private Patch[] _patches = new Patch[256];
    private int _count;
    // The vertex buffer on the driver's side and the native arrays that fill it, for this many patches.
    private Raylib_cs.Mesh _gpu;
    private int _capacity;
    private float* _position, _local, _box, _round;
    private ushort* _indices;

    private readonly record struct Patch(Footprint F, float Round);

    public int Count => _count;

    private ContactShadows(RMaterial material, int locStrength)
    {
        _material = material;
        _locStrength = locStrength;
    }

    /// <summary>Null when the shader does not compile (the frame is drawn without contact shadows then).</summary>
    public static ContactShadows? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return new ContactShadows(material, Raylib.GetShaderLocation(shader, "strength"));
    }

    public void Clear() => _count = 0;

    /// <summary>Adds the shadow of one shape drawn with <paramref name="model"/>, when it stands on the ground;
    /// <paramref name="centre"/> and <paramref name="half"/> are its local bounds.</summary>
    public void Add(Mesh? mesh, PrimitiveShape shape, Vector3 centre, Vector3 half, in Matrix4x4 model)
    {
        float round = mesh is not null ? 0.35f : shape switch
        {
            PrimitiveShape.Cube => 0.35f,
            PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Capsule => 1f,
            _ => 0f, // planes and quads are flat
        };
        if (round > 0f && TryFootprint(centre, half, model, out var f)) Push(f, round);
    }

    /// <summary>Where a box of <paramref name="half"/> extents around <paramref name="centre"/> (local)
    /// meets the ground: the footprint's centre, its two axes across the ground, and how high its bottom is.
    /// False for a box that is flat, buried, or too high to cast.</summary>
    internal static bool TryFootprint(Vector3 centre, Vector3 half, in Matrix4x4 model, out Footprint f)
    {
        f = default;
        var c = Vector3.Transform(centre, model);
        var ax = new Vector3(model.M11, model.M12, model.M13) * half.X;
        var ay = new Vector3(model.M21, model.M22, model.M23) * half.Y;
        var az = new Vector3(model.M31, model.M32, model.M33) * half.Z;
        float vertical = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        float bottom = c.Y - vertical, top = c.Y + vertical;
        if (top < 0.05f || bottom > MaxLift) return false;

        // Across the ground: the two axes that lie widest on it (for an upright shape, its X and Z).
        var px = new Vector2(ax.X, ax.Z); var py = new Vector2(ay.X, ay.Z); var pz = new Vector2(az.X, az.Z);
        float lx = px.Length(), ly = py.Length(), lz = pz.Length();
        Vector2 u, v;
        if (ly <= lx && ly <= lz) { u = px; v = pz; }
        else if (lx <= ly && lx <= lz) { u = py; v = pz; }
        else { u = px; v = py; }
        float hu = u.Length(), hv = v.Length();
        float height = 2 * vertical;
        if (height < 0.04f || height < 0.1f * 2 * MathF.Min(hu, hv) || hu < 1e-4f || hv < 1e-4f) return false;

        float lift = MathF.Max(bottom, 0f);
        float fade = 1f - lift / MaxLift;
        float alpha = BaseAlpha * fade * fade;
        // Too faint to see, yet its wide rim would still cost a patch of blended pixels.
        if (alpha < MinAlpha) return false;
        f = new Footprint(new Vector2(c.X, c.Z), u / hu, v / hv, hu, hv,
            Softness: MathF.Min(0.1f + 0.3f * MathF.Min(hu, hv), 0.4f) + 0.25f * lift,
            Alpha: alpha);
        return true;
    }

    internal readonly record struct Footprint(Vector2 Centre, Vector2 AxisU, Vector2 AxisV, float HalfU, float HalfV, float Softness, float Alpha);

    private void Push(in Footprint f, float round)
    {
        if (_count == _patches.Length) Array.Resize(ref _patches, _count * 2);
        _patches[_count++] = new Patch(f, round);
    }

    /// <summary>Draws this frame's shadows over the opaque pass (depth tested, not written); returns how many.</summary>
    public int Draw(float strength)
    {
        if (_count == 0 || strength <= 0f || !Fit(_count)) return 0;
        if (strength != _strength)
        {
            _strength = strength;
            float s = strength;
            Raylib.SetShaderValue(_material.Shader, _locStrength, &s, ShaderUniformDataType.Float);
        }
        for (int i = 0; i < _count; i++) Corners(i, _patches[i]);
        int n = 4 * _count;
        Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexVertices, _position, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexTexCoords, _local, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexTangents, _box, n * 4 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_gpu, Raylib_cs.Mesh.VboIdIndexNormals, _round, n * 3 * sizeof(float), 0);
        var mesh = _gpu;
        mesh.TriangleCount = 2 * _count; // only this frame's patches of the buffer
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        Rlgl.EnableDepthMask();
        return _count;
    }

    /// <summary>The four corners of patch <paramref name="i"/>: on the ground at the footprint plus its soft rim,
    /// each carrying where it lies across the patch and, the same at every corner, the box it darkens.</summary>
    private void Corners(int i, in Patch p)
    {
        var f = p.F;
        float eu = f.HalfU + f.Softness, ev = f.HalfV + f.Softness;
        for (int c = 0; c < 4; c++)
        {
            float su = c is 0 or 3 ? -1f : 1f, sv = c < 2 ? -1f : 1f;
            var at = f.Centre + f.AxisU * (su * eu) + f.AxisV * (sv * ev);
            int v = 4 * i + c;
            _position[3 * v] = at.X; _position[3 * v + 1] = DrawHeight; _position[3 * v + 2] = at.Y;
            _local[2 * v] = su * eu; _local[2 * v + 1] = sv * ev;
            _box[4 * v] = f.HalfU; _box[4 * v + 1] = f.HalfV; _box[4 * v + 2] = f.Softness; _box[4 * v + 3] = f.Alpha;
            _round[3 * v] = p.Round; // y and z stay as allocated, zero
        }
    }

    /// <summary>Makes the vertex buffer hold at least <paramref name="patches"/> patches; false when the driver refuses.</summary>
    private bool Fit(int patches)
    {
        if (patches <= _capacity) return true;
        if (patches > GpuMeshCache.MaxVertices / 4) return false;
        int capacity = Math.Min(Math.Max(patches, Math.Max(256, 2 * _capacity)), GpuMeshCache.MaxVertices / 4);
        Release();
        int n = 4 * capacity;
        _position = (float*)NativeMemory.AllocZeroed((nuint)(n * 3), sizeof(float));
        _local = (float*)NativeMemory.AllocZeroed((nuint)(n * 2), sizeof(float));
        _box = (float*)NativeMemory.AllocZeroed((nuint)(n * 4), sizeof(float));
        _round = (float*)NativeMemory.AllocZeroed((nuint)(n * 3), sizeof(float));
        var indices = _indices = (ushort*)NativeMemory.Alloc((nuint)(capacity * 6), sizeof(ushort));
        for (int q = 0; q < capacity; q++)
        {
            ushort b = (ushort)(4 * q);
            ushort* t = indices + 6 * q;
            t[0] = b; t[1] = (ushort)(b + 1); t[2] = (ushort)(b + 2); t[3] = b; t[4] = (ushort)(b + 2); t[5] = (ushort)(b + 3);
        }
        var gpu = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = 2 * capacity,
            Vertices = _position,
            TexCoords = _local,
            Normals = _round,
            Tangents = _box,
            Indices = indices,
        };
        Raylib.UploadMesh(ref gpu, true);
        // Ours, freed by us: Raylib frees only what it allocated. The indices stay: a mesh without them is drawn as a plain vertex list.
        gpu.Vertices = null; gpu.TexCoords = null; gpu.Normals = null; gpu.Tangents = null;
        if (gpu.VboId is null || gpu.VboId[0] == 0) { Release(); return false; }
        _gpu = gpu;
        _capacity = capacity;
        return true;
    }

    private void Release()
    {
        if (_capacity > 0)
        {
            _gpu.Indices = null;
            Raylib.UnloadMesh(_gpu);
        }
        _gpu = default;
        _capacity = 0;
        NativeMemory.Free(_position); NativeMemory.Free(_local); NativeMemory.Free(_box); NativeMemory.Free(_round); NativeMemory.Free(_indices);
        _position = _local = _box = _round = null;
        _indices = null;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadMaterial(_material);
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec2 local;
        flat out vec4 box;
        flat out float roundness;
        void main()
        {
            // Every corner of a patch carries the same box (its half sizes, soft rim and darkness) and roundness.
            local = vertexTexCoord;
            box = vertexTangent;
            roundness = vertexNormal.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Darkness by the distance to a rounded box: full inside, fading out over the soft rim.
    private const string Fragment = """
        #version 330
        in vec2 local;
        flat in vec4 box;
        flat in float roundness;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec2 hs = box.xy;
            float rim = box.z;
            float r = roundness * min(hs.x, hs.y);
            vec2 q = abs(local) - (hs - r);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float k = 1.0 - smoothstep(-0.35 * rim, rim, d);
            finalColor = vec4(0.0, 0.0, 0.0, box.w * strength * k);
        }
        """;
}

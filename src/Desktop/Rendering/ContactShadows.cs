using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;
using Mesh = Shadowline.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Soft dark patches on the ground under what stands on it, so nothing seems to float: each opaque
/// lit shape whose bottom is near the ground (y = 0) gets a blurred rounded box the size of its
/// footprint, fainter and wider the higher its bottom is. All of them go in one instanced
/// translucent draw after the opaque pass. Flat things (floors, walkways, rugs) cast none, and a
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
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _count;
    // Custom meshes' own bounds, kept until the mesh changes: scanning vertices every frame would be wasted work.
    private readonly Dictionary<Mesh, (int Version, Vector3 Min, Vector3 Max)> _bounds = new(16, ReferenceEqualityComparer.Instance);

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
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return new ContactShadows(material, Raylib.GetShaderLocation(shader, "strength"));
    }

    public void Clear() => _count = 0;

    /// <summary>Adds the shadow of one shape drawn with <paramref name="model"/>, when it stands on the ground.</summary>
    public void Add(Mesh? mesh, PrimitiveShape shape, in Matrix4x4 model)
    {
        Vector3 centre, half;
        float round;
        if (mesh is not null)
        {
            var (min, max) = BoundsOf(mesh);
            centre = (min + max) * 0.5f;
            half = (max - min) * 0.5f;
            round = 0.35f;
        }
        else
        {
            (half, round) = shape switch
            {
                PrimitiveShape.Cube => (new Vector3(0.5f), 0.35f),
                PrimitiveShape.Sphere => (new Vector3(0.5f), 1f),
                PrimitiveShape.Cylinder or PrimitiveShape.Capsule => (new Vector3(0.5f, 1f, 0.5f), 1f),
                _ => (Vector3.Zero, 0f), // planes and quads are flat
            };
            if (half == Vector3.Zero) return;
            centre = Vector3.Zero;
        }
        if (TryFootprint(centre, half, model, out var f)) Push(f, round);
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
        if (_count == _instances.Length) Array.Resize(ref _instances, _count * 2);
        // Laid out for the shader (each row here is a column there): the plane's X and Z run along
        // the footprint's axes, the second column carries the box's extents, softness and darkness.
        var su = f.AxisU * (2 * (f.HalfU + f.Softness));
        var sv = f.AxisV * (2 * (f.HalfV + f.Softness));
        _instances[_count++] = new Matrix4x4(
            su.X, f.HalfU, sv.X, f.Centre.X,
            0, f.HalfV, 0, DrawHeight,
            su.Y, f.Softness, sv.Y, f.Centre.Y,
            round, f.Alpha, 0, 1);
    }

    private (Vector3 Min, Vector3 Max) BoundsOf(Mesh mesh)
    {
        if (_bounds.TryGetValue(mesh, out var b) && b.Version == mesh.version) return (b.Min, b.Max);
        if (_bounds.Count >= 256) _bounds.Clear(); // meshes of scenes long gone
        var (min, max) = mesh.Bounds();
        _bounds[mesh] = (mesh.version, min, max);
        return (min, max);
    }

    /// <summary>Draws this frame's shadows over the opaque pass (depth tested, not written); returns how many.</summary>
    public int Draw(GpuMeshCache meshes, float strength)
    {
        if (_count == 0 || strength <= 0f || !meshes.TryGetPrimitive(PrimitiveShape.Plane, out var plane)) return 0;
        if (strength != _strength)
        {
            _strength = strength;
            float s = strength;
            Raylib.SetShaderValue(_material.Shader, _locStrength, &s, ShaderUniformDataType.Float);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* p = _instances) Raylib.DrawMeshInstanced(plane, _material, p, _count);
        Rlgl.EnableDepthMask();
        return _count;
    }

    public void Dispose() => Raylib.UnloadMaterial(_material);

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 local;
        flat out vec4 box;
        flat out float roundness;
        void main()
        {
            mat4 m = instanceTransform;
            box = m[1];
            roundness = m[0].w;
            // The plane runs -0.5..0.5; across it the shadow spans the footprint plus its soft rim.
            local = vertexPosition.xz * 2.0 * (m[1].xy + m[1].z);
            vec3 wp = m[3].xyz + vertexPosition.x * m[0].xyz + vertexPosition.z * m[2].xyz;
            gl_Position = mvp * vec4(wp, 1.0);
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

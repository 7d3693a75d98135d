using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;
using EColor = Shadowline.Engine.Color;
using RColor = Raylib_cs.Color;
using Mesh = Shadowline.Engine.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Draws the world from the view camera into the current render target: opaque meshes near to
/// far, then translucent ones far to near without depth writes, then particles. Nothing here
/// allocates once the lists have grown to the scene's size.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // The light travels down, to the right and away from a camera looking along +Z, so the faces a
    // player sees first (top, left, front) are the bright ones.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    private static readonly Vector3 LightColor = new(0.78f, 0.76f, 0.72f);
    private static readonly Vector3 SkyAmbient = new(0.42f, 0.44f, 0.50f);
    private static readonly Vector3 GroundAmbient = new(0.24f, 0.22f, 0.21f);

    public const float ShakeSeconds = 0.25f;
    public const float ShakeAmplitude = 0.06f;

    private const int CullFront = 0, CullBack = 1, Quads = 0x0007;

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Mesh? Mesh;
        public PrimitiveShape Shape;
        public Matrix4x4 Model;
        public float Depth;
    }


    private readonly GpuMeshCache _meshes = new();
    private readonly List<MeshRenderer> _renderers = new(512);
    private readonly List<ParticleEffect> _effects = new(32);
    private DrawItem[] _opaque = new DrawItem[512];
    private DrawItem[] _transparent = new DrawItem[128];
    private int _opaqueCount, _transparentCount;
    // Sorting keys and indices instead of the items keeps the sort cheap and allocation-free.
    private float[] _keys = new float[512];
    private int[] _order = new int[512];

    private readonly Shader _shader;
    private RMaterial _material;
    private readonly bool _lit;
    private readonly int _locLightDir, _locLightColor, _locSky, _locGround, _locViewPos, _locUnlit;
    private float _unlitValue = -1f;
    private float _shakeLeft;
    private float _shakeClock;

    public int LastDrawCount { get; private set; }

    public WorldRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lit = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_lit) Log.Warn("The lighting shader did not compile; drawing flat colours.");
        _material = Raylib.LoadMaterialDefault();
        if (_lit)
        {
            _material.Shader = _shader;
            _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
            _locGround = Raylib.GetShaderLocation(_shader, "groundAmbient");
            _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
            SetVec3(_locLightDir, LightDirection);
            SetVec3(_locLightColor, LightColor);
            SetVec3(_locSky, SkyAmbient);
            SetVec3(_locGround, GroundAmbient);
        }
    }

    /// <summary>Device.Vibrated: a short shake of the view.</summary>
    public void Shake() => _shakeLeft = ShakeSeconds;

    public static RColor ToRaylib(EColor c) => new(To255(c.r), To255(c.g), To255(c.b), To255(c.a));
    private static byte To255(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Clears the target with the camera's background and draws the world; false when there is no camera.</summary>
    public bool Draw(World world, int width, int height, float realDelta)
    {
        _meshes.BeginFrame();
        LastDrawCount = 0;
        var cam = Engine.Camera.Main(world);
        if (cam is null)
        {
            Raylib.ClearBackground(new RColor(12, 12, 16, 255));
            return false;
        }
        Raylib.ClearBackground(ToRaylib(cam.backgroundColor with { a = 1f }));

        var camT = cam.transform;
        var eye = camT.position;
        var rot = camT.rotation;
        if (_shakeLeft > 0)
        {
            _shakeClock += realDelta;
            float k = ShakeAmplitude * (_shakeLeft / ShakeSeconds);
            var offset = new Vector3(MathF.Sin(_shakeClock * 91f), MathF.Sin(_shakeClock * 73f + 1.3f), 0) * k;
            eye += Vector3.Transform(offset, rot);
            _shakeLeft -= realDelta;
        }
        var view = ViewMath.View(eye, rot);
        var proj = ViewMath.Perspective(cam.fieldOfView, width / (float)height, cam.nearClipPlane, cam.farClipPlane);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);

        Collect(world, eye, forward);

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        if (_lit) SetVec3(_locViewPos, eye);

        // Opaque near to far (hidden pixels fail the depth test early), translucent far to near.
        SortByDepth(_opaque, _opaqueCount, farFirst: false);
        for (int i = 0; i < _opaqueCount; i++) DrawItemNow(ref _opaque[_order[i]]);

        SortByDepth(_transparent, _transparentCount, farFirst: true);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++) DrawItemNow(ref _transparent[_order[i]]);
        DrawParticles(world, view);
        Rlgl.EnableDepthMask();

        // Leave the state the 2D drawing expects.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        return true;
    }

    private void Collect(World world, Vector3 eye, Vector3 forward)
    {
        _opaqueCount = _transparentCount = 0;
        _renderers.Clear();
        world.FindComponents(_renderers);
        foreach (var r in _renderers)
        {
            if (!r.isActiveAndEnabled || r.material is null) continue;
            var filter = r.gameObject.GetComponent<MeshFilter>();
            if (filter is null) continue;
            var mesh = filter.mesh;
            var shape = filter.primitive;
            if (mesh is null && shape == PrimitiveShape.None) continue;

            var model = r.transform.localToWorldMatrix;
            var item = new DrawItem
            {
                Renderer = r,
                Mesh = mesh,
                Shape = shape,
                Model = model,
                Depth = Vector3.Dot(model.Translation - eye, forward),
            };
            if (r.material.transparent || r.material.color.a < 1f) Push(ref _transparent, ref _transparentCount, item);
            else Push(ref _opaque, ref _opaqueCount, item);
        }
    }

    private void SortByDepth(DrawItem[] items, int count, bool farFirst)
    {
        if (_keys.Length < count) { _keys = new float[items.Length]; _order = new int[items.Length]; }
        for (int i = 0; i < count; i++) { _keys[i] = farFirst ? -items[i].Depth : items[i].Depth; _order[i] = i; }
        Array.Sort(_keys, _order, 0, count);
    }

    private static void Push(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    private void DrawItemNow(ref DrawItem item)
    {
        Raylib_cs.Mesh gpu;
        bool custom = item.Mesh is not null;
        if (custom ? !_meshes.TryGet(item.Mesh!, out gpu) : !_meshes.TryGetPrimitive(item.Shape, out gpu)) return;

        // Built-in shapes are closed (or one-sided on purpose) and wound clockwise, which the Z flip
        // turns into clockwise on screen: keep those, drop the rest. Level meshes may be wound either
        // way, so they draw both sides.
        if (custom) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFront); }

        var m = item.Renderer.material;
        float unlit = m.unlit ? 1f : 0f;
        if (_lit && unlit != _unlitValue) { _unlitValue = unlit; SetFloat(_locUnlit, unlit); }
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(m.color);
        Raylib.DrawMesh(gpu, _material, ViewMath.ToRaylib(item.Model));
        LastDrawCount++;
    }

    private void DrawParticles(World world, in Matrix4x4 view)
    {
        _effects.Clear();
        world.FindComponents(_effects);
        // The camera's right and up in world space, from the view's rows.
        Matrix4x4.Invert(view, out var camToWorld);
        var right = new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13);
        var up = new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23);
        bool any = false;
        foreach (var fx in _effects)
        {
            if (!fx.isActiveAndEnabled || fx.particleCount == 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(Quads);
                any = true;
            }
            float half = fx.size * 0.5f;
            var r = right * half;
            var u = up * half;
            var c = fx.color;
            foreach (ref readonly var p in fx.Particles)
            {
                float fade = p.Life > 0 ? 1f - p.Age / p.Life : 0f;
                Rlgl.Color4ub(To255(c.r), To255(c.g), To255(c.b), To255(c.a * fade));
                var q = p.Position;
                Vertex(q - r - u); Vertex(q + r - u); Vertex(q + r + u); Vertex(q - r + u);
                LastDrawCount++;
            }
        }
        if (any)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);

    public void Dispose()
    {
        _meshes.Dispose();
        // Frees the maps and our shader (Raylib keeps its default shader).
        Raylib.UnloadMaterial(_material);
    }
}

using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;
using Shadowline.Game;
using EColor = Shadowline.Engine.Color;
using Mesh = Shadowline.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Draws the world from the view camera into the current render target: opaque meshes near to
/// far, then translucent ones far to near without depth writes, then particles. Nothing here
/// allocates once the lists have grown to the scene's size.
/// </summary>
internal sealed unsafe partial class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1, Quads = 0x0007;

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Mesh? Mesh;
        public PrimitiveShape Shape;
        public Matrix4x4 Model;
        public float Depth;
        /// <summary>A negative scale turns the winding inside out.</summary>
        public bool Mirrored;
        public BatchKey Key;
        public ScreenRect Rect;
    }


    private readonly GpuMeshCache _meshes = new();
    private readonly List<MeshRenderer> _renderers = new(512);
    private readonly List<ParticleEffect> _effects = new(32);
    private readonly List<SceneLight> _lights = new(4);
    private DrawItem[] _opaque = new DrawItem[512];
    private DrawItem[] _transparent = new DrawItem[128];
    private int _opaqueCount, _transparentCount;
    // Sorting keys and indices instead of the items keeps the sort cheap and allocation-free.
    private long[] _keys = new long[512];
    private int[] _order = new int[512];

    private readonly LitProgram _single;
    private readonly LitProgram? _instanced;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private CameraShake _shake;
    private readonly ContactShadows? _shadows;

    public int LastDrawCount { get; private set; }

    public WorldRenderer()
    {
        _single = LitProgram.Load(LitShader.Vertex, LitShader.Fragment, instanced: false)
            ?? throw new InvalidOperationException("Raylib has no default material.");
        if (!_single.Lit) Log.Warn("The lighting shader did not compile; drawing flat colours.");
        _instanced = _single.Lit ? LitProgram.Load(LitShader.InstancedVertex, LitShader.Fragment, instanced: true) : null;
        if (_single.Lit && _instanced is null) Log.Warn("The instancing shader did not compile; drawing shapes one by one.");
        _shadows = _single.Lit ? ContactShadows.Load() : null;
        if (_single.Lit && _shadows is null) Log.Warn("The contact shadow shader did not compile; drawing without them.");
        // Every built-in shape at every detail, before the first frame: one that first turns coarser mid-level costs nothing then.
        _meshes.PrepareAllPrimitives();
    }

    /// <summary>Device.Vibrated: a short shake of the view.</summary>
    public void Shake() => _shake.Start();

    /// <summary>Whether a shake is running: every frame shows the eye somewhere else.</summary>
    public bool Shaking => _shake.Active;

    public static RColor ToRaylib(EColor c) => new(To255(c.r), To255(c.g), To255(c.b), To255(c.a));
    private static byte To255(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Clears the target with the camera's background and draws the world; false when there is no camera.</summary>
    public bool Draw(World world, int width, int height, float realDelta)
    {
        _meshes.BeginFrame();
        _stream.BeginFrame();
        LastDrawCount = 0;
        var cam = Engine.Camera.Main(world);
        if (cam is null)
        {
            Raylib.ClearBackground(new RColor(12, 12, 16, 255));
            return false;
        }
        Raylib.ClearBackground(ToRaylib(cam.backgroundColor with { a = 1f }));

        var camT = cam.transform;
        // Between the last two physics steps, as everything else is drawn (see Transform.Drawn).
        var eye = camT.Drawn(out var rot).Translation;
        eye += Vector3.Transform(_shake.Advance(realDelta), rot);
        var view = ViewMath.View(eye, rot);
        var proj = ViewMath.Perspective(cam.fieldOfView, width / (float)height, cam.nearClipPlane, cam.farClipPlane);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        BeginDangerFrame(cam.fieldOfView);

        BeginCulling(view, proj, height, eye);
        Collect(world, eye, forward);

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        var light = SceneLighting.Of(world, _lights);
        _single.SetViewPos(eye);
        _single.SetLight(light);
        _instanced?.SetViewPos(eye);
        _instanced?.SetLight(light);
        _instanced?.SetViewProjection(ViewMath.ToRaylib(_viewProjection));

        // Opaque near to far (hidden pixels fail the depth test early), translucent far to near.
        SortByDepth(_opaque, _opaqueCount, farFirst: false);
        _opaquePass = true;
        if (_instanced is not null) DrawOpaqueBatched(_instanced);
        else for (int i = 0; i < _opaqueCount; i++) DrawItemNow(ref _opaque[_order[i]]);
        _opaquePass = false;
        BlendFor(rims: false); // on again for the shadows and the translucent pass
        FlushNow(); // the opaque pass rasterises while the shadows and translucent items are prepared
        if (_shadows is not null && _shadows.Draw(light.ShadowStrength) is var shadows and > 0)
        {
            LastDrawCount += shadows;
            _stats.Add(2 * shadows);
        }

        SortByDepth(_transparent, _transparentCount, farFirst: true);
        Rlgl.DisableDepthMask();
        // Translucent marks often lie right on the floor or on other flat markings: they show over them.
        GlCalls.LayOver(true);
        if (_instanced is not null) DrawTranslucentBatched(_instanced);
        else for (int i = 0; i < _transparentCount; i++) DrawItemNow(ref _transparent[_order[i]]);
        GlCalls.LayOver(false);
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

    private bool _opaquePass, _blending = true;

    /// <summary>
    /// Blending for the draw about to be made: off in the opaque pass, where an opaque colour comes out the same
    /// either way but software GL then skips reading and mixing every pixel under it; on for a draw with danger
    /// rims (a shade see-through) and outside that pass.
    /// </summary>
    private void BlendFor(bool rims)
    {
        bool on = rims || !_opaquePass;
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void Collect(World world, Vector3 eye, Vector3 forward)
    {
        _opaqueCount = _transparentCount = 0;
        _shadows?.Clear();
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

            var model = r.transform.drawnMatrix;
            var (centre, half) = _bounds.Of(mesh, shape);
            var item = new DrawItem
            {
                Renderer = r,
                Mesh = mesh,
                Shape = shape,
                Model = model,
                Depth = Vector3.Dot(model.Translation - eye, forward),
                Mirrored = model.GetDeterminant() < 0,
            };
            // Out of view is not drawn, though its contact shadow may still reach into the view.
            if (r.material.transparent || r.material.color.a < 1f)
            {
                if (InView(ref item, centre, half, transparent: true)) Push(ref _transparent, ref _transparentCount, item);
            }
            else
            {
                if (InView(ref item, centre, half, transparent: false)) Push(ref _opaque, ref _opaqueCount, item);
                if (r.castShadows && !r.material.unlit) _shadows?.Add(mesh, shape, centre, half, model);
            }
        }
    }

    private void SortByDepth(DrawItem[] items, int count, bool farFirst)
    {
        if (_keys.Length < count) { _keys = new long[items.Length]; _order = new int[items.Length]; }
        for (int i = 0; i < count; i++) { _keys[i] = DepthOrder.Key(farFirst ? -items[i].Depth : items[i].Depth, i); _order[i] = i; }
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
        if (custom ? !_meshes.TryGet(item.Mesh!, out gpu) : !_meshes.TryGetPrimitive(item.Shape, item.Key.Sides, item.Key.Rings, item.Key.CapsOnly, out gpu)) return;

        // Built-in shapes are closed (or one-sided on purpose) and wound clockwise, which the Z flip
        // turns into clockwise on screen: keep those, drop the rest. Level meshes may be wound either
        // way, so they draw both sides.
        if (custom) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(item.Mirrored ? CullBack : CullFront); }
        _single.SetTwoSided(custom);

        var m = item.Renderer.material;
        _single.SetUnlit(m.unlit);
        BlendFor(m.danger);
        var color = m.color;
        if (m.danger && !DrawDangerRims(gpu, item, ref color)) return;
        DrawOne(gpu, item.Model, color);
    }

    /// <summary>One mesh in one colour through the one-by-one program, counted in the frame's figures.</summary>
    private void DrawOne(Raylib_cs.Mesh gpu, in Matrix4x4 model, EColor color)
    {
        _single.Material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(color);
        Raylib.DrawMesh(gpu, _single.Material, ViewMath.ToRaylib(model));
        Counted(gpu.TriangleCount);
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
        int quads = 0;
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
                quads++;
            }
        }
        if (any)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            // The batch holds this many quads before it draws what it has and starts again.
            const int QuadsPerFlush = 8192;
            for (int left = quads; left > 0; left -= QuadsPerFlush) _stats.Add(2 * Math.Min(left, QuadsPerFlush));
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>A vibration seen as a short, fading jitter of the eye across the view (camera space).</summary>
    internal struct CameraShake
    {
        public const float Seconds = 0.25f;
        public const float Amplitude = 0.06f;
        private float _left, _clock;

        public readonly bool Active => _left > 0;

        public void Start() => _left = Seconds;

        /// <summary>This frame's offset; zero once the shake has run its time.</summary>
        public Vector3 Advance(float realDelta)
        {
            if (_left <= 0) return Vector3.Zero;
            _clock += realDelta;
            float k = Amplitude * (_left / Seconds);
            _left -= realDelta;
            return new Vector3(MathF.Sin(_clock * 91f), MathF.Sin(_clock * 73f + 1.3f), 0) * k;
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _single.Dispose();
        _instanced?.Dispose();
        _shadows?.Dispose();
        _stream.Dispose();
    }

    /// <summary>A compiled lighting shader in a material, with its uniform locations.</summary>
    private sealed class LitProgram : IDisposable
    {
        public RMaterial Material;
        public bool Lit { get; }
        private readonly Shader _shader;
        private readonly int _locViewPos, _locUnlit, _locTwoSided, _locLightDir, _locLightColor, _locSky, _locGround;
        private SceneLighting _light;
        private bool _lightSet;
        private float _unlit = -1f, _twoSided = -1f;

        private LitProgram(RMaterial material, Shader shader, bool lit)
        {
            Material = material;
            _shader = shader;
            Lit = lit;
            if (!lit) return;
            _locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _locUnlit = Raylib.GetShaderLocation(shader, "unlit");
            _locTwoSided = Raylib.GetShaderLocation(shader, "twoSided");
            _locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _locSky = Raylib.GetShaderLocation(shader, "skyAmbient");
            _locGround = Raylib.GetShaderLocation(shader, "groundAmbient");
        }

        /// <summary>Sends the scene's light, only when it differs from what the shader already has.</summary>
        public void SetLight(in SceneLighting light)
        {
            if (!Lit || (_lightSet && light == _light)) return;
            _light = light;
            _lightSet = true;
            SetVec3(_locLightDir, light.Direction);
            SetVec3(_locLightColor, light.Color);
            SetVec3(_locSky, light.Sky);
            SetVec3(_locGround, light.Ground);
        }

        /// <summary>Null for an instanced program that did not compile; a flat one for a plain program that did not.</summary>
        public static LitProgram? Load(string vertex, string fragment, bool instanced)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            bool ok = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
            if (!ok && instanced) return null;
            var material = Raylib.LoadMaterialDefault();
            if (ok)
            {
                // Each instance's matrix comes in through the attribute in the model-matrix slot (see InstanceStream).
                if (instanced)
                {
                    shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
                    // Each instance brings its colour; the program's own stays white.
                    var white = Vector4.One;
                    Raylib.SetShaderValue(shader, shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, ShaderUniformDataType.Vec4);
                }
                material.Shader = shader;
            }
            return new LitProgram(material, material.Shader, ok);
        }

        public void SetViewPos(Vector3 eye) { if (Lit) SetVec3(_locViewPos, eye); }

        /// <summary>The first attribute slot of the per-instance matrix (instanced programs only).</summary>
        public int InstanceLocation => _shader.Locs[(int)ShaderLocationIndex.MatrixModel];

        /// <summary>Makes this the program GL draws with.</summary>
        public void Use() => Rlgl.EnableShader(_shader.Id);

        /// <summary>The frame's view and projection, for an instanced program whose instances carry their own model matrix.</summary>
        public void SetViewProjection(Matrix4x4 viewProjection)
        {
            int loc = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            if (!Lit || loc < 0) return;
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(loc, viewProjection);
        }

        public void SetUnlit(bool unlit) => SetFlag(_locUnlit, ref _unlit, unlit);

        /// <summary>Level meshes draw both sides and are lit from the side the eye sees; built-in shapes show only their outside.</summary>
        public void SetTwoSided(bool twoSided) => SetFlag(_locTwoSided, ref _twoSided, twoSided);

        private void SetFlag(int loc, ref float current, bool on)
        {
            float v = on ? 1f : 0f;
            if (!Lit || v == current || loc < 0) return;
            current = v;
            Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Float);
        }

        private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);

        // Frees the maps and our shader (Raylib keeps its default one).
        public void Dispose() => Raylib.UnloadMaterial(Material);
    }
}

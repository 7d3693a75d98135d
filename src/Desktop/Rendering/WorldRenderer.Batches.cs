using System.Numerics;
using Raylib_cs;
using Shadowline.Engine;
using Mesh = Shadowline.Engine.Mesh;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Culling and instancing: what lies outside the camera's view is skipped, and what is left is drawn
/// in as few instanced draws as the passes allow (see <see cref="BatchPlan"/>). Danger markings keep
/// their own draws, for their rims.
/// </summary>
internal sealed unsafe partial class WorldRenderer
{
    // Danger rims grow the shape by this much in its plane, so its bounds must too.
    private const float RimMargin = 0.3f;

    private readonly LocalBounds _bounds = new();
    private readonly MeshShapes _sameShapes = new();
    private readonly BatchPlan _opaquePlan = new(), _transparentPlan = new();
    private readonly InstanceStream _stream = new();
    private Frustum _frustum;
    private Matrix4x4 _viewProjection;
    private float _focalPixels;
    private Vector3 _eye;
    private DrawStats _stats;

    /// <summary>The GL draw calls and triangles of the last frame's world (the UI is counted apart).</summary>
    public DrawStats LastStats => _stats;

    private void BeginCulling(in Matrix4x4 view, in Matrix4x4 proj, int frameHeight, Vector3 eye)
    {
        _eye = eye;
        _stats = default;
        _focalPixels = MathF.Abs(proj.M22) * frameHeight * 0.5f;
        _viewProjection = view * proj;
        _frustum = Frustum.FromViewProjection(_viewProjection);
    }

    /// <summary>False when the item lies wholly outside the view; else fills in its batch key and screen rectangle.</summary>
    private bool InView(ref DrawItem item, Vector3 centre, Vector3 half, bool transparent)
    {
        if (item.Renderer.material.danger) half += new Vector3(RimMargin);
        var (c, h) = Frustum.WorldBox(centre, half, item.Model);
        if (!_frustum.Intersects(c, h)) { _stats.Culled++; return false; }
        if (item.Mesh is { } mesh) item.Key = BatchKey.Of(_sameShapes.Of(mesh), item.Shape, item.Mirrored);
        else
        {
            var (sides, rings, capsOnly) = ShapeDetail.Choose(item.Shape, item.Model, item.Depth, _frustum, _focalPixels, _eye);
            item.Key = BatchKey.Of(null, item.Shape, item.Mirrored, (sides, rings), capsOnly);
        }
        if (transparent) item.Rect = ScreenRect.Of(c, h, _viewProjection);
        return true;
    }

    private void DrawOpaqueBatched(LitProgram program)
    {
        // Faces that lie in one plane show whichever is drawn last, so the order of the batches is kept
        // as it always was: lit built-in shapes shape by shape, then everything else near to far.
        // Room for every renderer in the world, so a view that later shows more of them grows nothing mid-play.
        _opaquePlan.Clear(Math.Max(_opaqueCount, _renderers.Count));
        for (int rank = (int)PrimitiveShape.Cube; rank <= OtherRank; rank++)
        {
            if (rank == OtherRank) _opaquePlan.CloseAll();
            for (int i = 0; i < _opaqueCount; i++)
            {
                ref var item = ref _opaque[_order[i]];
                if (RankOf(item) != rank) continue;
                // Bars and cones draw one by one (their rims take other meshes or culling); the empty key keeps them apart.
                _opaquePlan.AddAnyOrder(DrawsAlone(item) ? default : item.Key, i);
            }
        }
        _opaquePlan.Seal();
        for (int b = 0; b < _opaquePlan.BatchCount; b++)
        {
            var members = _opaquePlan.Members(b);
            if (_opaquePlan.KeyOf(b) == default)
            {
                foreach (int m in members) DrawItemNow(ref _opaque[_order[m]]);
                continue;
            }
            DrawBatch(program, _opaquePlan.KeyOf(b), members, _opaque);
        }
    }

    private const int OtherRank = (int)PrimitiveShape.Quad + 1;

    private static int RankOf(in DrawItem item)
    {
        var m = item.Renderer.material;
        return item.Mesh is null && !item.Mirrored && !m.unlit && !m.danger ? (int)item.Shape : OtherRank;
    }

    private void DrawTranslucentBatched(LitProgram program)
    {
        _transparentPlan.Clear(Math.Max(_transparentCount, _renderers.Count));
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[_order[i]];
            _transparentPlan.AddInOrder(item.Key, item.Rect, i, alone: DrawsAlone(item));
        }
        _transparentPlan.Seal();
        for (int b = 0; b < _transparentPlan.BatchCount; b++)
        {
            var members = _transparentPlan.Members(b);
            ref var first = ref _transparent[_order[members[0]]];
            if (DrawsAlone(first))
            {
                foreach (int m in members) DrawItemNow(ref _transparent[_order[m]]);
                continue;
            }
            DrawBatch(program, _transparentPlan.KeyOf(b), members, _transparent);
        }
    }

    /// <summary>One instanced draw of every member: its colour in the model matrix's spare bottom row, unlit as alpha + 2.</summary>
    private void DrawBatch(LitProgram program, in BatchKey key, ReadOnlySpan<int> members, DrawItem[] items)
    {
        Raylib_cs.Mesh gpu;
        if (key.Custom is not null ? !_meshes.TryGet(key.Custom, out gpu) : !_meshes.TryGetPrimitive(key.Shape, key.Sides, key.Rings, key.CapsOnly, out gpu)) return;
        // A flat danger marking brings its two rims, drawn just before it as in the one-by-one path.
        int most = 3 * members.Length;
        if (_instances.Length < most) _instances = new Matrix4x4[Math.Max(most, _instances.Length * 2)];
        int n = 0;
        bool rims = false;
        foreach (int m in members)
        {
            ref var item = ref items[_order[m]];
            var material = item.Renderer.material;
            var c = material.color;
            if (material.danger)
            {
                if (ReferenceEquals(item.Renderer, LeaveOut)) continue;
                c = DangerFill(c, underRims: true);
                AddGrownRims(item.Model, ref n);
                rims = true;
            }
            AddInstance(item.Model, c, material.unlit, ref n);
        }
        if (n == 0) return;
        // As in the one-by-one path: built-in shapes keep their clockwise faces, level meshes draw both sides.
        if (key.Custom is not null) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(key.Mirrored ? CullBack : CullFront); }
        program.SetTwoSided(key.Custom is not null);
        program.Use();
        BlendFor(rims);
        fixed (Matrix4x4* p = _instances) _stream.Draw(gpu, program.InstanceLocation, p, n);
        Counted(gpu.TriangleCount, n);
    }

    private void AddInstance(in Matrix4x4 model, Engine.Color c, bool unlit, ref int n)
    {
        // Laid out as the shader reads it: a row of this matrix is a column of the shader's, so the
        // colour goes in the last column here (the bottom row there).
        var mat = model;
        mat.M14 = c.r; mat.M24 = c.g; mat.M34 = c.b; mat.M44 = Math.Clamp(c.a, 0f, 1f) + (unlit ? 2f : 0f);
        _instances[n++] = mat;
    }

    // A software rasteriser starts on what it has been handed while this thread submits the rest; about
    // this many triangles a flush keeps it busy without paying a flush per draw.
    private const int FlushEveryTriangles = 4000;
    private long _sinceFlush;

    /// <summary>A draw of <paramref name="instances"/> copies of a mesh: in the frame's figures, and towards the next flush.</summary>
    private void Counted(int triangles, int instances = 1)
    {
        _stats.Add(triangles, instances);
        LastDrawCount += instances;
        _sinceFlush += (long)triangles * instances;
        if (_sinceFlush >= FlushEveryTriangles) FlushNow();
    }

    private void FlushNow()
    {
        if (_sinceFlush == 0) return;
        GlCalls.Flush();
        _sinceFlush = 0;
    }
}

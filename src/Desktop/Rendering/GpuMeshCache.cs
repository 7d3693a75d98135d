using System.Numerics;
using System.Runtime.InteropServices;
using Shadowline.Engine;
using RMesh = Raylib_cs.Mesh;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// Engine meshes on the GPU: uploaded on first use, uploaded again only when the mesh's version
/// changes (the old buffers are freed), and dropped when no object has drawn them for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Raylib's index buffer is 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;
    private const long EvictAfterFrames = 300;

    private sealed class Entry
    {
        public RMesh Gpu;
        public ushort* Indices;
        public int Version = int.MinValue;
        public long LastUsed;
        public bool Drawable;
    }

    private readonly Dictionary<Mesh, Entry> _custom = new(64, ReferenceEqualityComparer.Instance);
    // By shape, the detail levels of its sides and of its rings, and whether only the caps are kept.
    private const int PrimitiveSlots = 8 * PrimitiveMeshes.DetailLevels * PrimitiveMeshes.DetailLevels * 2;
    private readonly Entry?[] _primitive = new Entry?[PrimitiveSlots];
    private readonly Mesh?[] _primitiveData = new Mesh?[PrimitiveSlots];
    // Room made up front: the first eviction comes mid-play, where nothing may allocate.
    private readonly List<Mesh> _evict = new(64);
    private readonly HashSet<Mesh> _reportedTooBig = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int UploadCount { get; private set; }
    public int LiveCount => _custom.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, e) in _custom)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            Free(_custom[mesh]);
            _custom.Remove(mesh);
        }
        _evict.Clear();
    }

    /// <summary>Builds and uploads every built-in shape at every detail level, so a shape that first turns
    /// coarser mid-level (a guard walking off into the distance) costs nothing then.</summary>
    public void PrepareAllPrimitives()
    {
        for (var shape = PrimitiveShape.Cube; shape <= PrimitiveShape.Quad; shape++)
        {
            // A shape without round sides is drawn at level 0 alone (see ShapeDetail.Choose).
            int levels = ShapeDetail.IsRound(shape) ? PrimitiveMeshes.DetailLevels : 1;
            bool rings = shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule;
            for (int detail = 0; detail < levels; detail++)
            {
                // Rings are never coarser than the sides they go with.
                for (int r = rings ? 0 : detail; r <= detail; r++) TryGetPrimitive(shape, detail, r, capsOnly: false, out _);
                if (shape == PrimitiveShape.Cylinder) TryGetPrimitive(shape, detail, detail, capsOnly: true, out _);
            }
        }
    }

    /// <summary>The shape with sides of detail level <paramref name="sides"/> and rings of level <paramref name="rings"/>
    /// (see <see cref="PrimitiveMeshes.DetailLevels"/>); with <paramref name="capsOnly"/>, only its flat ends (see
    /// <see cref="ShapeDetail.CapsOnly"/>).</summary>
    public bool TryGetPrimitive(PrimitiveShape shape, int sides, int rings, bool capsOnly, out RMesh gpu)
    {
        const int Levels = PrimitiveMeshes.DetailLevels;
        int i = (((int)shape * Levels + sides) * Levels + rings) * 2 + (capsOnly ? 1 : 0);
        if ((int)shape <= 0 || (uint)sides >= Levels || (uint)rings >= Levels || i >= _primitive.Length) { gpu = default; return false; }
        var e = _primitive[i];
        if (e is null)
        {
            _primitiveData[i] = PrimitiveMeshes.Create(shape, sides, rings) is { } made ? MeshWeld.Weld(capsOnly ? CapsOf(made) : made) : null;
            e = _primitive[i] = new Entry();
        }
        var data = _primitiveData[i]!;
        if (e.Version != data.version) Upload(e, data, dynamic: false);
        gpu = e.Gpu;
        return e.Drawable;
    }

    /// <summary>The triangles of a shape that face straight up or down (a cylinder's ends), on all its vertices.</summary>
    internal static Mesh CapsOf(Mesh mesh)
    {
        var n = mesh.normals;
        var tris = mesh.triangles;
        var kept = new List<int>(tris.Length);
        for (int t = 0; t + 2 < tris.Length; t += 3)
            if (Flat(tris[t]) && Flat(tris[t + 1]) && Flat(tris[t + 2])) kept.AddRange([tris[t], tris[t + 1], tris[t + 2]]);
        return new Mesh { name = mesh.name + " caps", vertices = mesh.vertices, normals = n, triangles = kept.ToArray() };

        bool Flat(int v) => MathF.Abs(n[v].Y) > 0.99f;
    }

    public bool TryGet(Mesh mesh, out RMesh gpu)
    {
        if (!_custom.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _custom.Add(mesh, e);
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.version) Upload(e, mesh, dynamic: true);
        gpu = e.Gpu;
        return e.Drawable;
    }

    private void Upload(Entry e, Mesh mesh, bool dynamic)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        int n = verts.Length;
        // Same sizes (a view cone rebuilt each frame): write into the buffers already on the GPU.
        if (dynamic && e.Drawable && e.Gpu.VertexCount == n && e.Gpu.TriangleCount * 3 == tris.Length)
        {
            e.Version = mesh.version;
            Fill(mesh, out var p, out var nor, out var tex, e.Indices);
            var gpu = e.Gpu;
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, RMesh.VboIdIndexVertices, p, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, RMesh.VboIdIndexTexCoords, tex, n * 2 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, RMesh.VboIdIndexNormals, nor, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, RMesh.VboIdIndexIndices, e.Indices, tris.Length * sizeof(ushort), 0);
            NativeMemory.Free(p); NativeMemory.Free(nor); NativeMemory.Free(tex);
            UploadCount++;
            return;
        }

        Free(e);
        e.Version = mesh.version;
        if (n == 0 || tris.Length < 3) return;
        if (n > MaxVertices)
        {
            if (_reportedTooBig.Add(mesh))
                Log.Warn($"Mesh '{mesh.name}' has {n} vertices; the renderer draws meshes of up to {MaxVertices}. It is skipped.");
            return;
        }

        ushort* idx = (ushort*)NativeMemory.Alloc((nuint)tris.Length, sizeof(ushort));
        Fill(mesh, out var pos, out var normals, out var uv, idx);
        var fresh = new RMesh
        {
            VertexCount = n,
            TriangleCount = tris.Length / 3,
            Vertices = pos,
            Normals = normals,
            TexCoords = uv,
            Indices = idx,
        };
        Raylib_cs.Raylib.UploadMesh(ref fresh, dynamic);
        // The GPU has the data now; only the index pointer must stay set (it tells Raylib to draw indexed).
        NativeMemory.Free(pos); NativeMemory.Free(normals); NativeMemory.Free(uv);
        fresh.Vertices = null; fresh.Normals = null; fresh.TexCoords = null;
        e.Gpu = fresh;
        e.Indices = idx;
        e.Drawable = fresh.VaoId != 0 || fresh.VboId != null;
        UploadCount++;
    }

    /// <summary>Copies a mesh into native arrays (the caller frees the three it gets) and its indices into <paramref name="idx"/>.</summary>
    private static void Fill(Mesh mesh, out float* pos, out float* nor, out float* tex, ushort* idx)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        var normals = mesh.normals;
        var uv = mesh.uv;
        int n = verts.Length;
        pos = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        nor = (float*)NativeMemory.AllocZeroed((nuint)(n * 3), sizeof(float));
        tex = (float*)NativeMemory.AllocZeroed((nuint)(n * 2), sizeof(float));
        for (int i = 0; i < n; i++)
        {
            pos[3 * i] = verts[i].X; pos[3 * i + 1] = verts[i].Y; pos[3 * i + 2] = verts[i].Z;
        }
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        if (normals.Length == n)
        {
            for (int i = 0; i < n; i++) { nor[3 * i] = normals[i].X; nor[3 * i + 1] = normals[i].Y; nor[3 * i + 2] = normals[i].Z; }
        }
        else
        {
            // No normals given: sum the faces around each vertex, as the engine's RecalculateNormals does.
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                nor[3 * a] += fn.X; nor[3 * a + 1] += fn.Y; nor[3 * a + 2] += fn.Z;
                nor[3 * b] += fn.X; nor[3 * b + 1] += fn.Y; nor[3 * b + 2] += fn.Z;
                nor[3 * c] += fn.X; nor[3 * c + 1] += fn.Y; nor[3 * c + 2] += fn.Z;
            }
        }
        if (uv.Length == n)
            for (int i = 0; i < n; i++) { tex[2 * i] = uv[i].X; tex[2 * i + 1] = uv[i].Y; }
    }

    private static void Free(Entry e)
    {
        if (e.Indices is not null)
        {
            var gpu = e.Gpu;
            gpu.Indices = null; // ours, freed below; Raylib frees only what it allocated
            Raylib_cs.Raylib.UnloadMesh(gpu);
            NativeMemory.Free(e.Indices);
            e.Indices = null;
        }
        e.Gpu = default;
        e.Drawable = false;
    }

    public void Dispose()
    {
        foreach (var e in _custom.Values) Free(e);
        _custom.Clear();
        foreach (var e in _primitive) if (e is not null) Free(e);
        Array.Clear(_primitive);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// The frame's instance matrices in one vertex buffer: each instanced draw writes its matrices after
/// the previous draw's and points the mesh's instance attributes at them. Raylib's own instanced draw
/// makes and frees a buffer, and sets every uniform and texture of the material, on every call.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    private const int FloatType = 0x1406;
    private uint _vbo;
    private int _capacity, _used; // in matrices

    public void BeginFrame() => _used = 0;

    /// <summary>Draws <paramref name="n"/> copies of <paramref name="mesh"/> with the program already in use;
    /// <paramref name="modelLocation"/> is the first of the four attribute slots its instance matrix takes.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, int modelLocation, Matrix4x4* instances, int n)
    {
        if (n <= 0 || modelLocation < 0) return;
        // A full buffer is replaced by a larger one; draws already made keep the old one until the driver is done with it.
        if (_used + n > _capacity) Grow(Math.Max(n, 2 * _capacity));
        int offset = _used * sizeof(Matrix4x4);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.UpdateVertexBuffer(_vbo, instances, n * sizeof(Matrix4x4), offset);
        _used += n;
        for (uint i = 0; i < 4; i++)
        {
            uint slot = (uint)modelLocation + i;
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttribute(slot, 4, FloatType, false, sizeof(Matrix4x4), offset + (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, n);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void Grow(int capacity)
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _capacity = Math.Max(capacity, 256);
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
        _used = 0;
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = _used = 0;
    }
}

using System.Numerics;
using Shadowline.Engine;
using Mesh = Shadowline.Engine.Mesh;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// What may share one instanced draw: the same triangles (a built-in shape, or meshes of equal
/// content) and the same face culling. Colour, lit or unlit, and the model matrix ride per instance.
/// </summary>
internal readonly record struct BatchKey(Mesh? Custom, PrimitiveShape Shape, bool Mirrored, int Sides = 0, int Rings = 0, bool CapsOnly = false)
{
    /// <summary>Level meshes draw both sides, so a mirrored one needs no batch of its own.</summary>
    public static BatchKey Of(Mesh? sameShape, PrimitiveShape shape, bool mirrored, (int Sides, int Rings) detail = default, bool capsOnly = false) =>
        sameShape is not null ? new(sameShape, PrimitiveShape.None, false) : new(null, shape, mirrored, detail.Sides, detail.Rings, capsOnly);
}

/// <summary>
/// Meshes with the same vertices and triangles (view cones of one radius and angle are separate
/// meshes of equal content) map to one of them, so they draw as one. Each mesh is compared once per
/// version; nothing allocates once every mesh has been seen.
/// </summary>
internal sealed class MeshShapes
{
    private readonly Dictionary<Mesh, (int Version, Mesh Shape, int ShapeVersion)> _of = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, List<Mesh>> _byHash = new(64);

    /// <summary>The mesh that stands for every mesh equal to <paramref name="mesh"/> (itself when it is the first).</summary>
    public Mesh Of(Mesh mesh)
    {
        if (_of.TryGetValue(mesh, out var e) && e.Version == mesh.version && e.Shape.version == e.ShapeVersion) return e.Shape;
        if (_of.Count >= 1024) { _of.Clear(); _byHash.Clear(); } // meshes of scenes long gone
        int hash = Hash(mesh);
        if (!_byHash.TryGetValue(hash, out var list)) _byHash[hash] = list = new List<Mesh>(2);
        Mesh? shape = null;
        foreach (var m in list)
            if (ReferenceEquals(m, mesh) || SameContent(m, mesh)) { shape = m; break; }
        if (shape is null) { list.Add(mesh); shape = mesh; }
        _of[mesh] = (mesh.version, shape, shape.version);
        return shape;
    }

    private static int Hash(Mesh m)
    {
        var h = new HashCode();
        h.Add(m.vertices.Length);
        h.Add(m.triangles.Length);
        foreach (var v in m.vertices) h.Add(v);
        foreach (var t in m.triangles) h.Add(t);
        return h.ToHashCode();
    }

    private static bool SameContent(Mesh a, Mesh b) =>
        a.vertices.AsSpan().SequenceEqual(b.vertices) && a.triangles.AsSpan().SequenceEqual(b.triangles)
        && a.normals.AsSpan().SequenceEqual(b.normals) && a.uv.AsSpan().SequenceEqual(b.uv);
}

/// <summary>Where something covers the screen, in normalised device coordinates (−1..1 each way).</summary>
internal readonly record struct ScreenRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ScreenRect Whole = new(-1, -1, 1, 1);

    public bool Overlaps(in ScreenRect o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

    public ScreenRect Union(in ScreenRect o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>The screen rectangle around a world box; the whole screen when any corner is behind the eye.</summary>
    public static ScreenRect Of(Vector3 centre, Vector3 half, in Matrix4x4 viewProjection)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var c = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            if (c.W <= 1e-5f) return Whole;
            float x = c.X / c.W, y = c.Y / c.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return new ScreenRect(minX, minY, maxX, maxY);
    }
}

/// <summary>
/// Sorts a pass's items into instanced batches. Opaque items group by key alone (the depth test
/// makes their order free). Translucent ones come far to near, and one joins an earlier batch of its
/// key only when nothing drawn between covers any of the same screen: blended colours then come out
/// as if drawn strictly back to front, with far fewer draws.
/// </summary>
internal sealed class BatchPlan
{
    private BatchKey[] _keys = new BatchKey[16];
    private ScreenRect[] _rects = new ScreenRect[16];
    private bool[] _open = new bool[16];
    private int[] _counts = new int[16], _starts = new int[16];
    private int[] _batchOf = new int[256];
    private int[] _members = new int[256], _tags = new int[256];
    private int _batches, _items;

    public int BatchCount => _batches;

    /// <summary>Starts a pass of up to <paramref name="items"/> items: room for as many batches is made now, so
    /// the batches a moving scene splits into later never grow an array mid-play.</summary>
    public void Clear(int items = 0)
    {
        _batches = 0;
        _items = 0;
        if (_keys.Length < items) Grow(ref _keys, items);
        if (_rects.Length < items) Grow(ref _rects, items);
        if (_open.Length < items) Grow(ref _open, items);
        if (_counts.Length < items) { Grow(ref _counts, items); Grow(ref _starts, items); }
        if (_batchOf.Length < items) { Grow(ref _batchOf, items); Grow(ref _members, items); Grow(ref _tags, items); }
    }

    private static void Grow<T>(ref T[] array, int atLeast) => Array.Resize(ref array, Math.Max(atLeast, array.Length * 2));

    /// <summary>Opaque: <paramref name="item"/> (the caller's index) goes in the batch of this key, made when new. Returns the batch's index.</summary>
    public int AddAnyOrder(in BatchKey key, int item)
    {
        for (int b = 0; b < _batches; b++)
            if (_open[b] && _keys[b] == key) return Join(b, item);
        return Join(NewBatch(key, default, open: true), item);
    }

    /// <summary>What is added from now on starts batches of its own, drawn after those so far.</summary>
    public void CloseAll() => Array.Clear(_open, 0, _batches);

    /// <summary>Translucent, in drawing order (far to near). <paramref name="alone"/> items never share a draw.</summary>
    public int AddInOrder(in BatchKey key, in ScreenRect rect, int item, bool alone = false)
    {
        if (!alone)
            for (int b = _batches - 1; b >= 0; b--)
            {
                if (_open[b] && _keys[b] == key)
                {
                    _rects[b] = _rects[b].Union(rect);
                    return Join(b, item);
                }
                if (_rects[b].Overlaps(rect)) break;
            }
        return Join(NewBatch(key, rect, open: !alone), item);
    }

    private int NewBatch(in BatchKey key, in ScreenRect rect, bool open)
    {
        if (_batches == _keys.Length)
        {
            int n = _batches * 2;
            Array.Resize(ref _keys, n); Array.Resize(ref _rects, n); Array.Resize(ref _open, n);
            Array.Resize(ref _counts, n); Array.Resize(ref _starts, n);
        }
        _keys[_batches] = key;
        _rects[_batches] = rect;
        _open[_batches] = open;
        _counts[_batches] = 0;
        return _batches++;
    }

    private int Join(int b, int item)
    {
        if (_items == _batchOf.Length)
        {
            Array.Resize(ref _batchOf, _items * 2); Array.Resize(ref _members, _items * 2); Array.Resize(ref _tags, _items * 2);
        }
        _tags[_items] = item;
        _batchOf[_items++] = b;
        _counts[b]++;
        return b;
    }

    /// <summary>Lays the items out batch by batch, each batch's in the order they were added.</summary>
    public void Seal()
    {
        int at = 0;
        for (int b = 0; b < _batches; b++) { _starts[b] = at; at += _counts[b]; _counts[b] = 0; }
        for (int i = 0; i < _items; i++)
        {
            int b = _batchOf[i];
            _members[_starts[b] + _counts[b]++] = _tags[i];
        }
    }

    public BatchKey KeyOf(int batch) => _keys[batch];

    /// <summary>After <see cref="Seal"/>: the caller's indices of the items in <paramref name="batch"/>, in the order they were added.</summary>
    public ReadOnlySpan<int> Members(int batch) => _members.AsSpan(_starts[batch], _counts[batch]);
}

/// <summary>
/// A sort key of a depth and the item's place in the scene: equal depths keep one fixed order (later
/// in the scene first), so faces that lie in one plane show the same one whatever else is in view.
/// </summary>
internal static class DepthOrder
{
    public static long Key(float depth, int index)
    {
        if (float.IsNaN(depth)) depth = float.MaxValue;
        int bits = BitConverter.SingleToInt32Bits(depth == 0f ? 0f : depth); // −0 sorts as 0
        // Negative floats order backwards by their bits; flipping all but the sign puts them in order.
        if (bits < 0) bits ^= int.MaxValue;
        return ((long)bits << 32) | (uint)(int.MaxValue - index);
    }
}

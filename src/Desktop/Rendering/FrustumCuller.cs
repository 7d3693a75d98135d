using System.Numerics;
using Shadowline.Engine;
using Mesh = Shadowline.Engine.Mesh;

namespace Shadowline.Desktop.Rendering;

/// <summary>
/// The camera's view volume as six planes taken from its view-projection matrix (row-vector form,
/// clip = v · VP, depth −1..1), tested against world-space boxes. A box is kept when any part of it
/// may be inside; only boxes wholly outside one plane are dropped.
/// </summary>
internal readonly struct Frustum
{
    // Each plane scaled so its normal is a unit vector: a plane's value at a point is then its distance.
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;
    // A point's depth ahead of the eye (clip space's w).
    private readonly Vector4 _depth;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f, Vector4 depth) =>
        (_left, _right, _bottom, _top, _near, _far, _depth) = (Unit(l), Unit(r), Unit(b), Unit(t), Unit(n), Unit(f), depth);

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(w + x, w - x, w + y, w - y, w + z, w - z, w);
    }

    private static Vector4 Unit(Vector4 p)
    {
        float n = new Vector3(p.X, p.Y, p.Z).Length();
        return n > 1e-20f ? p / n : p;
    }

    /// <summary>
    /// The depth of the nearest point of the segment <paramref name="a"/>–<paramref name="b"/> that lies within
    /// <paramref name="margin"/> of the view: where a long pipe or rail comes closest on screen, not where it
    /// runs on behind the eye or beside the view. Infinity when no part of it does.
    /// </summary>
    public float NearestDepth(Vector3 a, Vector3 b, float margin)
    {
        float from = 0f, to = 1f;
        if (!(Clip(_left, a, b, margin, ref from, ref to) && Clip(_right, a, b, margin, ref from, ref to)
            && Clip(_bottom, a, b, margin, ref from, ref to) && Clip(_top, a, b, margin, ref from, ref to)
            && Clip(_near, a, b, margin, ref from, ref to) && Clip(_far, a, b, margin, ref from, ref to)))
            return float.PositiveInfinity;
        // Depth is linear along the segment, so its least is at one end of the part kept.
        return MathF.Min(Depth(Vector3.Lerp(a, b, from)), Depth(Vector3.Lerp(a, b, to)));
    }

    private float Depth(Vector3 p) => Vector3.Dot(new Vector3(_depth.X, _depth.Y, _depth.Z), p) + _depth.W;

    /// <summary>Narrows [from, to] along a→b to the part within <paramref name="margin"/> of the plane's inner side.</summary>
    private static bool Clip(Vector4 p, Vector3 a, Vector3 b, float margin, ref float from, ref float to)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float da = Vector3.Dot(n, a) + p.W + margin, db = Vector3.Dot(n, b) + p.W + margin;
        if (da < 0f && db < 0f) return false;
        if (da < 0f) from = MathF.Max(from, da / (da - db));
        else if (db < 0f) to = MathF.Min(to, da / (da - db));
        return from <= to;
    }

    /// <summary>False only when the box around <paramref name="centre"/> lies wholly outside the view.</summary>
    public bool Intersects(Vector3 centre, Vector3 half) =>
        Inside(_left, centre, half) && Inside(_right, centre, half) && Inside(_bottom, centre, half)
        && Inside(_top, centre, half) && Inside(_near, centre, half) && Inside(_far, centre, half);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 h)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // The box's corner farthest along the plane's normal: if even that is behind, all of it is.
        return Vector3.Dot(n, c) + p.W + Vector3.Dot(Vector3.Abs(n), h) >= 0f;
    }

    /// <summary>The world-space box around a local box drawn with <paramref name="model"/>.</summary>
    public static (Vector3 Centre, Vector3 Half) WorldBox(Vector3 localCentre, Vector3 localHalf, in Matrix4x4 model)
    {
        var c = Vector3.Transform(localCentre, model);
        var h = new Vector3(
            MathF.Abs(model.M11) * localHalf.X + MathF.Abs(model.M21) * localHalf.Y + MathF.Abs(model.M31) * localHalf.Z,
            MathF.Abs(model.M12) * localHalf.X + MathF.Abs(model.M22) * localHalf.Y + MathF.Abs(model.M32) * localHalf.Z,
            MathF.Abs(model.M13) * localHalf.X + MathF.Abs(model.M23) * localHalf.Y + MathF.Abs(model.M33) * localHalf.Z);
        return (c, h);
    }
}

/// <summary>Local bounds of what a renderer draws: the built-in shapes' once, a mesh's until it changes.</summary>
internal sealed class LocalBounds
{
    private readonly (Vector3 Centre, Vector3 Half)[] _shapes = new (Vector3, Vector3)[8];
    private readonly bool[] _shapeKnown = new bool[8];
    private readonly Dictionary<Mesh, (int Version, Vector3 Centre, Vector3 Half)> _meshes = new(64, ReferenceEqualityComparer.Instance);

    public (Vector3 Centre, Vector3 Half) Of(Mesh? mesh, PrimitiveShape shape)
    {
        if (mesh is not null)
        {
            if (_meshes.TryGetValue(mesh, out var b) && b.Version == mesh.version) return (b.Centre, b.Half);
            if (_meshes.Count >= 1024) _meshes.Clear(); // meshes of scenes long gone
            var (min, max) = mesh.Bounds();
            var box = ((min + max) * 0.5f, (max - min) * 0.5f);
            _meshes[mesh] = (mesh.version, box.Item1, box.Item2);
            return box;
        }
        int i = (int)shape;
        if (i <= 0 || i >= _shapes.Length) return (Vector3.Zero, Vector3.Zero);
        if (!_shapeKnown[i])
        {
            var (min, max) = PrimitiveMeshes.Create(shape)!.Bounds();
            _shapes[i] = ((min + max) * 0.5f, (max - min) * 0.5f);
            _shapeKnown[i] = true;
        }
        return _shapes[i];
    }
}

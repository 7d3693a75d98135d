using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// A smooth path through control points (local to this object), sampled into evenly spaced vertices.
/// Any distance is valid: beyond the end it continues from the start, and negative distances wrap back.
/// </summary>
/// <remarks>
/// Each pair of neighbouring control points is joined by a cubic curve whose handles follow the
/// direction from the previous to the next point, so the path passes through every point without a
/// kink. The curves are sampled in world space (distances are world units whatever the object's
/// scale) and resampled at equal spacing; queries then interpolate between two vertices. The samples
/// are built on first use, again after <see cref="Rebuild"/>, and again when the object moves, the
/// list of points is replaced, or <see cref="closed"/> or <see cref="spacing"/> change. Changing a
/// point inside the same array needs <see cref="Rebuild"/>.
/// </remarks>
public sealed class BezierPath : Component
{
    /// <summary>Control points in the object's local space; handles are placed automatically.</summary>
    public Vector3[] points = NoVectors.Three;
    public bool closed;
    /// <summary>Distance between the sampled vertices.</summary>
    public float spacing = 0.1f;

    /// <summary>Handle length as a share of the distance to the neighbouring point.</summary>
    internal const float HandleScale = 0.5f;
    // A spacing below a millimetre is taken as one: finer adds vertices, not accuracy.
    private const float MinSpacing = 0.001f;
    // A path never holds more vertices than this, whatever its length and spacing.
    private const int MaxVertices = 1 << 20;
    // Fine samples per output spacing, so the even pass can interpolate linearly.
    private const int FineStepsPerSpacing = 8;
    // Even a short curve gets enough pieces to follow its bend; a huge one is capped so a stray control point cannot exhaust memory.
    private const int MinPiecesPerSegment = 8, MaxPiecesPerSegment = 100_000;

    private Vector3[] _vertices = new Vector3[1];
    private Quaternion[] _rotations = [Quaternion.Identity];
    private float[] _distances = new float[1];   // cumulative length at each vertex
    private int _count;
    private float _length;

    // Scratch for the fine sampling that the even vertices are taken from; kept to rebuild without garbage.
    private Vector3[] _fine = NoVectors.Three;
    private float[] _fineDistances = [];

    private bool _built;
    private Vector3[]? _builtPoints;
    private int _builtPointCount;
    private bool _builtClosed;
    private float _builtSpacing;
    private int _builtVersion;

    public float length { get { EnsureBuilt(); return _length; } }

    /// <summary>How many evenly spaced vertices the path holds now.</summary>
    public int vertexCount { get { EnsureBuilt(); return _count; } }

    /// <summary>A sampled vertex in world space.</summary>
    public Vector3 GetVertex(int index)
    {
        EnsureBuilt();
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {_count} vertices.");
        return _vertices[index];
    }

    public Vector3 GetPointAtDistance(float distance)
    {
        EnsureBuilt();
        if (_count == 1) return _vertices[0];
        int i = Locate(distance, out float f);
        return Vector3.Lerp(_vertices[i], _vertices[i + 1], f);
    }

    /// <summary>Faces along the path, with a stable up.</summary>
    public Quaternion GetRotationAtDistance(float distance)
    {
        EnsureBuilt();
        if (_count == 1) return _rotations[0];
        int i = Locate(distance, out float f);
        return Quaternion.Slerp(_rotations[i], _rotations[i + 1], f);
    }

    /// <summary>Resamples after <see cref="points"/> changed.</summary>
    public void Rebuild()
    {
        var pts = points ?? [];
        var m = transform.localToWorldMatrix;
        _builtPoints = points;
        _builtPointCount = pts.Length;
        _builtClosed = closed;
        _builtSpacing = spacing;
        _builtVersion = transform.version;
        _built = true;

        if (pts.Length < 2)
        {
            // Nothing to walk: the path is a single point at the object.
            _count = 1;
            _length = 0;
            _vertices[0] = pts.Length == 1 ? Vector3.Transform(pts[0], m) : transform.position;
            _rotations[0] = Quaternion.Identity;
            _distances[0] = 0;
            return;
        }

        // Counts for up to this many segments sit on the stack (1 KB); a longer path pays one array.
        const int MaxStackSegments = 256;
        int n = pts.Length;
        int segments = closed ? n : n - 1;
        float step = float.IsFinite(spacing) && spacing > MinSpacing ? spacing : MinSpacing;

        // Fine pass: each curve cut into small pieces, enough that the even pass can interpolate linearly.
        int fineCount = 1;
        Span<int> perSegment = segments <= MaxStackSegments ? stackalloc int[segments] : new int[segments];
        for (int s = 0; s < segments; s++)
        {
            Handles(pts, s, m, out var p0, out var p1, out var p2, out var p3);
            float hull = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3);
            int pieces = (int)Math.Clamp(MathF.Ceiling(hull / step * FineStepsPerSpacing), MinPiecesPerSegment, MaxPiecesPerSegment);
            perSegment[s] = pieces;
            fineCount += pieces;
        }
        EnsureCapacity(ref _fine, fineCount);
        EnsureCapacity(ref _fineDistances, fineCount);
        int k = 0;
        Handles(pts, 0, m, out var first, out _, out _, out _);
        _fine[0] = first;
        _fineDistances[0] = 0;
        for (int s = 0; s < segments; s++)
        {
            Handles(pts, s, m, out var p0, out var p1, out var p2, out var p3);
            int pieces = perSegment[s];
            for (int j = 1; j <= pieces; j++)
            {
                var p = Cubic(p0, p1, p2, p3, j / (float)pieces);
                _fine[k + 1] = p;
                _fineDistances[k + 1] = _fineDistances[k] + Vector3.Distance(_fine[k], p);
                k++;
            }
        }
        float total = _fineDistances[k];

        // Even pass: vertices at equal arc distances, as close to the asked spacing as divides the length.
        int divisions = Math.Max(1, (int)MathF.Round(total / step));
        divisions = Math.Min(divisions, MaxVertices - 1);
        _count = divisions + 1;
        EnsureCapacity(ref _vertices, _count);
        EnsureCapacity(ref _rotations, _count);
        EnsureCapacity(ref _distances, _count);
        int cursor = 0;
        for (int v = 0; v < _count; v++)
        {
            float at = total * v / divisions;
            while (cursor < k - 1 && _fineDistances[cursor + 1] < at) cursor++;
            float span = _fineDistances[cursor + 1] - _fineDistances[cursor];
            float f = span > 0 ? Math.Clamp((at - _fineDistances[cursor]) / span, 0f, 1f) : 0f;
            _vertices[v] = Vector3.Lerp(_fine[cursor], _fine[cursor + 1], f);
        }
        _vertices[_count - 1] = _fine[k];
        if (closed) _vertices[_count - 1] = _vertices[0];

        _distances[0] = 0;
        for (int v = 1; v < _count; v++) _distances[v] = _distances[v - 1] + Vector3.Distance(_vertices[v - 1], _vertices[v]);
        _length = _distances[_count - 1];

        BuildRotations();
    }

    private void BuildRotations()
    {
        var lastUp = Vector3.UnitY;
        for (int v = 0; v < _count; v++)
        {
            var tangent = Tangent(v);
            if (tangent.LengthSquared() < 1e-12f)
            {
                _rotations[v] = v > 0 ? _rotations[v - 1] : Quaternion.Identity;
                continue;
            }
            // World up, made square to the tangent; on a vertical stretch keep the up the path had before it.
            var up = Vector3.UnitY - tangent * Vector3.Dot(Vector3.UnitY, tangent);
            if (up.LengthSquared() < 1e-6f)
            {
                up = lastUp - tangent * Vector3.Dot(lastUp, tangent);
                if (up.LengthSquared() < 1e-6f) up = Vector3.UnitZ - tangent * Vector3.Dot(Vector3.UnitZ, tangent);
            }
            up = Vector3.Normalize(up);
            lastUp = up;
            var q = EulerMath.LookRotation(tangent, up);
            // Neighbours on the same side of the quaternion sphere, so slerp between them takes the short turn.
            if (v > 0 && Quaternion.Dot(q, _rotations[v - 1]) < 0) q = -q;
            _rotations[v] = q;
        }
    }

    /// <summary>Direction of travel at a vertex, from its neighbours (around the join on a closed path).</summary>
    private Vector3 Tangent(int v)
    {
        int last = _count - 1;
        Vector3 a, b;
        if (v == 0 || v == last)
        {
            if (closed && last >= 2) { a = _vertices[last - 1]; b = _vertices[1]; }
            else if (v == 0) { a = _vertices[0]; b = _vertices[1]; }
            else { a = _vertices[last - 1]; b = _vertices[last]; }
        }
        else { a = _vertices[v - 1]; b = _vertices[v + 1]; }
        var d = b - a;
        float len = d.Length();
        return len > 1e-9f ? d / len : Vector3.Zero;
    }

    /// <summary>Finds the vertex span of a distance after the looping rule; <paramref name="f"/> is the share of the span.</summary>
    private int Locate(float distance, out float f)
    {
        float d = Wrap(distance, _length);
        int lo = 0, hi = _count - 1;
        // Largest i with _distances[i] <= d.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _distances[lo + 1] - _distances[lo];
        f = span > 0 ? Math.Clamp((d - _distances[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }

    /// <summary>The looping rule: distances fold into [0, length); the length itself is the start again.</summary>
    internal static float Wrap(float distance, float length)
    {
        if (!(length > 0) || !float.IsFinite(distance)) return 0;
        float d = distance % length;
        if (d < 0) d += length;
        return d >= length ? 0 : d;
    }

    private void EnsureBuilt()
    {
        if (_built && ReferenceEquals(_builtPoints, points) && (points?.Length ?? 0) == _builtPointCount
            && _builtClosed == closed && _builtSpacing.Equals(spacing) && _builtVersion == transform.version)
            return;
        Rebuild();
    }

    /// <summary>The four control points of curve <paramref name="s"/> in world space.</summary>
    private void Handles(Vector3[] pts, int s, Matrix4x4 m, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = pts.Length;
        int a = s, b = (s + 1) % n;
        p0 = Vector3.Transform(pts[a], m);
        p3 = Vector3.Transform(pts[b], m);
        var ta = AnchorTangent(pts, a, m);
        var tb = AnchorTangent(pts, b, m);
        float gap = Vector3.Distance(p0, p3) * HandleScale;
        p1 = p0 + ta * gap;
        p2 = p3 - tb * gap;
    }

    /// <summary>Unit direction through a control point: from the previous point to the next, or toward the only neighbour at an open end.</summary>
    private Vector3 AnchorTangent(Vector3[] pts, int i, Matrix4x4 m)
    {
        int n = pts.Length;
        Vector3 prev, next;
        if (closed)
        {
            prev = pts[(i - 1 + n) % n];
            next = pts[(i + 1) % n];
        }
        else
        {
            prev = pts[Math.Max(i - 1, 0)];
            next = pts[Math.Min(i + 1, n - 1)];
        }
        var d = Vector3.Transform(next, m) - Vector3.Transform(prev, m);
        float len = d.Length();
        return len > 1e-9f ? d / len : Vector3.Zero;
    }

    private static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    private static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length < count) array = new T[Math.Max(count, array.Length * 2)];
    }
}

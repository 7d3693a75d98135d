using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shadowline.Engine;

/// <summary>
/// A spatial hash of cubic cells: each collider is filed under every cell its bounds cover. Cells that
/// hash alike share a bucket, which only adds candidates that the bounds test then drops. Colliders
/// covering too many cells (a floor, a huge trigger) go to a short list that every query checks.
/// Entries live in pooled arrays, so moving colliders re-file without allocating once warm.
/// </summary>
internal sealed class BroadGrid
{
    public const float CellSize = 8f;
    public const float InvCell = 1f / CellSize;
    public const int MaxCellsPerCollider = 64;
    private const int Limit = 1 << 20;

    internal readonly int[] heads;
    internal readonly int mask;
    internal Collider?[] entCol = new Collider?[1024];
    internal int[] entNext = new int[1024];
    private int[] _entPrev = new int[1024];
    private int[] _entBucket = new int[1024];
    private int[] _entOwnNext = new int[1024];
    private int _used;
    private int _free = -1;

    internal Collider[] big = new Collider[16];
    internal int bigCount;

    // Bounds of everything filed in cells (grows only); rays are clipped to it.
    internal Vector3 filedMin = new(float.PositiveInfinity), filedMax = new(float.NegativeInfinity);

    public BroadGrid(int buckets = 4096)
    {
        heads = new int[buckets];
        Array.Fill(heads, -1);
        mask = buckets - 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Bucket(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & mask;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CellOf(float v)
    {
        float f = MathF.Floor(v * InvCell);
        return f < -Limit ? -Limit : f > Limit ? Limit : (int)f;
    }

    /// <summary>The cell range of a box, or false when it is too big or not finite to file in cells.</summary>
    public static bool Range(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, int maxCells)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(min.Z)
            || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !float.IsFinite(max.Z)) return false;
        x0 = CellOf(min.X); y0 = CellOf(min.Y); z0 = CellOf(min.Z);
        x1 = CellOf(max.X); y1 = CellOf(max.Y); z1 = CellOf(max.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        return cells <= maxCells;
    }

    public void Insert(Collider c)
    {
        if (!Range(c.boundsMin, c.boundsMax, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, MaxCellsPerCollider))
        {
            c.oversize = true;
            if (bigCount == big.Length) Array.Resize(ref big, big.Length * 2);
            big[bigCount++] = c;
            return;
        }
        c.oversize = false;
        c.cellMinX = x0; c.cellMinY = y0; c.cellMinZ = z0; c.cellMaxX = x1; c.cellMaxY = y1; c.cellMaxZ = z1;
        filedMin = Vector3.Min(filedMin, c.boundsMin);
        filedMax = Vector3.Max(filedMax, c.boundsMax);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int e = NewEntry();
                    int b = Bucket(x, y, z);
                    entCol[e] = c;
                    _entBucket[e] = b;
                    _entPrev[e] = -1;
                    entNext[e] = heads[b];
                    if (heads[b] >= 0) _entPrev[heads[b]] = e;
                    heads[b] = e;
                    _entOwnNext[e] = c.firstEntry;
                    c.firstEntry = e;
                }
    }

    public void Remove(Collider c)
    {
        if (c.oversize)
        {
            for (int i = 0; i < bigCount; i++)
                if (big[i] == c)
                {
                    // Keep the rest in order; queries sort by registration anyway, but order stays stable.
                    Array.Copy(big, i + 1, big, i, bigCount - i - 1);
                    big[--bigCount] = null!;
                    break;
                }
            c.oversize = false;
            return;
        }
        int e = c.firstEntry;
        while (e >= 0)
        {
            int next = _entOwnNext[e];
            int prev = _entPrev[e], after = entNext[e];
            if (prev >= 0) entNext[prev] = after; else heads[_entBucket[e]] = after;
            if (after >= 0) _entPrev[after] = prev;
            entCol[e] = null;
            entNext[e] = _free;
            _free = e;
            e = next;
        }
        c.firstEntry = -1;
    }

    /// <summary>Re-files a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (!c.oversize && c.firstEntry >= 0
            && Range(c.boundsMin, c.boundsMax, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1, MaxCellsPerCollider)
            && x0 == c.cellMinX && y0 == c.cellMinY && z0 == c.cellMinZ && x1 == c.cellMaxX && y1 == c.cellMaxY && z1 == c.cellMaxZ)
        {
            filedMin = Vector3.Min(filedMin, c.boundsMin);
            filedMax = Vector3.Max(filedMax, c.boundsMax);
            return;
        }
        Remove(c);
        Insert(c);
    }

    private int NewEntry()
    {
        if (_free >= 0)
        {
            int e = _free;
            _free = entNext[e];
            return e;
        }
        if (_used == entCol.Length)
        {
            int n = entCol.Length * 2;
            Array.Resize(ref entCol, n);
            Array.Resize(ref entNext, n);
            Array.Resize(ref _entPrev, n);
            Array.Resize(ref _entBucket, n);
            Array.Resize(ref _entOwnNext, n);
        }
        return _used++;
    }
}

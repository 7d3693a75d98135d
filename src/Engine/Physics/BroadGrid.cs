using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Shadowline.Engine;

/// <summary>
/// A spatial hash of square cells over the ground plane (x, z): levels are flat, so height is left to
/// the bounds test. Each collider is filed under every cell its bounds cover. Cells that hash alike
/// share a bucket, which only adds candidates that the bounds test then drops. Colliders covering too
/// many cells (a floor, a huge trigger) go to a short list that every query checks.
/// A bucket keeps its entries (slot and bounds) side by side, so a query reads them in one sweep
/// without touching the colliders; buckets only grow, so re-filing allocates nothing once warm.
/// </summary>
internal sealed class BroadGrid
{
    // Several times the game's unit-sized objects, so most colliders fall in one to four cells.
    public const float CellSize = 8f;
    public const float InvCell = 1f / CellSize;
    // A collider spanning more cells than this (a floor, a long wall) is kept in the big list instead.
    public const int MaxCellsPerCollider = 64;
    // Cell coordinates are clamped here, far beyond any level, so a far-off position still maps to a cell without int overflow.
    private const int Limit = 1 << 20;

    /// <summary>
    /// One collider in one cell, in 32 bytes: bounds as four lanes so a query tests all six faces in two
    /// vector compares, the fourth lanes carrying the slot and whether this cell is the first of the
    /// collider's range along x (bit 0) and z (bit 1). A box query takes a collider only in the first
    /// cell of the overlap of the two ranges, so it meets each collider once.
    /// </summary>
    internal struct Entry
    {
        public Vector128<float> lo, hi;
        public readonly int slot => lo.AsInt32().GetElement(3);
        public readonly int first => hi.AsInt32().GetElement(3);
    }

    /// <summary>Where first-cell bits sort in a bucket: 0, 1, 3, 2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Group(int first) => first ^ (first >> 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static Entry MakeEntry(Collider c, int x, int z) => new()
    {
        lo = c.boundsMin.AsVector128().AsInt32().WithElement(3, c.slot).AsSingle(),
        hi = c.boundsMax.AsVector128().AsInt32().WithElement(3, (x == c.cellMinX ? 1 : 0) | (z == c.cellMinZ ? 2 : 0)).AsSingle(),
    };

    internal Entry[]?[] buckets;
    // The cell of each entry, beside it, read only in buckets that hold more than one cell.
    internal long[]?[] cells;
    internal int[] counts;
    // The cell a bucket was filled for, and whether cells that hash alike have joined it since it was empty.
    internal long[] owner;
    internal bool[] mixed;
    internal int mask;
    // A bucket keeps its entries grouped by their first-cell bits, in the order 0, 1, 3, 2, and these
    // are where the first three groups end (three per bucket). Whatever the walk's first row and column,
    // the entries it may take then form one run, so a cell inside the walk reads only the colliders
    // that start there instead of every collider passing through.
    internal int[] splits;

    // Colliders too large for cells are few (floors, walls); the list doubles if not.
    private const int InitialBigCapacity = 16;
    // A cell's bucket starts small: most cells hold a handful of colliders.
    private const int InitialBucketEntries = 8;
    // A power of two (the bucket is a mask of the hash) well above the cells a level occupies; the
    // table doubles once its entries outnumber its buckets this many times, so a bucket keeps holding
    // a handful of cells whatever the size of the world.
    public const int DefaultBucketCount = 4096;
    public const int MaxLoad = 2;
    // Large primes spread neighbouring cells over the buckets.
    private const int HashPrimeX = 73856093, HashPrimeZ = 83492791;

    internal Collider[] big = new Collider[InitialBigCapacity];
    internal int bigCount;

    // Bounds of everything filed in cells (grows only); rays are clipped to it.
    internal Vector3 filedMin = new(float.PositiveInfinity), filedMax = new(float.NegativeInfinity);

    // Entries filed in cells, over all buckets.
    internal int entryCount;

    public BroadGrid(int bucketCount = DefaultBucketCount)
    {
        Debug.Assert(BitOperations.IsPow2(bucketCount), "The bucket count is a power of two.");
        Allocate(bucketCount);
    }

    /// <summary>Empty buckets, and their bookkeeping, for <paramref name="n"/> buckets.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(buckets), nameof(cells), nameof(counts), nameof(owner), nameof(mixed), nameof(splits))]
    private void Allocate(int n)
    {
        buckets = new Entry[]?[n];
        cells = new long[]?[n];
        counts = new int[n];
        owner = new long[n];
        mixed = new bool[n];
        mask = n - 1;
        splits = new int[n * 3];
    }

    public int bucketCount => counts.Length;

    /// <summary>Doubles the buckets and re-files every entry by its cell; entries keep their bounds and first-cell bits.</summary>
    private void Grow()
    {
        var oldBuckets = buckets;
        var oldCells = cells;
        var oldCounts = counts;
        Allocate(oldCounts.Length * 2);
        for (int b = 0; b < oldCounts.Length; b++)
        {
            var arr = oldBuckets[b];
            var keys = oldCells[b];
            if (arr is null || keys is null) continue;
            for (int i = 0; i < oldCounts[b]; i++)
            {
                long key = keys[i];
                Add(Bucket((int)(key >> 32), (int)key), in arr[i], key);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Bucket(int x, int z) => ((x * HashPrimeX) ^ (z * HashPrimeZ)) & mask;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CellOf(float v)
    {
        float f = MathF.Floor(v * InvCell);
        return f < -Limit ? -Limit : f > Limit ? Limit : (int)f;
    }

    /// <summary>The cell range of a box, or false when it is too big or not finite to file in cells.</summary>
    public static bool Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1, int maxCells)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(min.Z)
            || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !float.IsFinite(max.Z)) return false;
        x0 = CellOf(min.X); z0 = CellOf(min.Z);
        x1 = CellOf(max.X); z1 = CellOf(max.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        return cells <= maxCells;
    }

    // Buckets made ahead for a scene's ground: enough for a level several times our largest.
    public const int MaxReservedCells = 1024;
    // Room kept in a reserved bucket beyond what is filed there: the guards, bars and hero passing through.
    public const int PasserRoom = 8;

    /// <summary>Gives every cell of the box (up to <see cref="MaxReservedCells"/> of them) a bucket with room for
    /// <see cref="PasserRoom"/> more entries than it holds, ahead of use.</summary>
    public void Reserve(Vector3 min, Vector3 max)
    {
        if (!Range(min, max, out int x0, out int z0, out int x1, out int z1, MaxReservedCells)) return;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int b = Bucket(x, z);
                int need = Math.Max(InitialBucketEntries, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(counts[b] + PasserRoom)));
                var arr = buckets[b];
                var keys = cells[b];
                if (arr is null || keys is null) { buckets[b] = new Entry[need]; cells[b] = new long[need]; }
                else if (arr.Length < need)
                {
                    Array.Resize(ref arr, need); buckets[b] = arr;
                    Array.Resize(ref keys, need); cells[b] = keys;
                }
            }
    }

    public void Insert(Collider c)
    {
        if (!Range(c.boundsMin, c.boundsMax, out int x0, out int z0, out int x1, out int z1, MaxCellsPerCollider))
        {
            c.oversize = true;
            if (bigCount == big.Length) Array.Resize(ref big, big.Length * 2);
            big[bigCount++] = c;
            return;
        }
        c.oversize = false;
        c.filed = true;
        c.cellMinX = x0; c.cellMinZ = z0; c.cellMaxX = x1; c.cellMaxZ = z1;
        filedMin = Vector3.Min(filedMin, c.boundsMin);
        filedMax = Vector3.Max(filedMax, c.boundsMax);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var entry = MakeEntry(c, x, z);
                Add(Bucket(x, z), in entry, Key(x, z));
                entryCount++;
            }
        if (entryCount > MaxLoad * counts.Length) Grow();
    }

    // The entry by reference: a method passing a struct of vector registers by value is not compiled ahead
    // of time (that calling convention may change between runtimes), so it waited for the JIT on a first load.
    /// <summary>Files one entry in bucket <paramref name="b"/>, at the end of its first-cell group.</summary>
    private void Add(int b, in Entry e, long key)
    {
        var arr = buckets[b];
        var keys = cells[b];
        int n = counts[b];
        if (arr is null || keys is null) { buckets[b] = arr = new Entry[InitialBucketEntries]; cells[b] = keys = new long[InitialBucketEntries]; }
        else if (n == arr.Length)
        {
            Array.Resize(ref arr, n * 2); buckets[b] = arr;
            Array.Resize(ref keys, n * 2); cells[b] = keys;
        }
        if (n == 0) { owner[b] = key; mixed[b] = false; }
        else if (owner[b] != key) mixed[b] = true;
        // Open a gap at the end of the entry's group: each later group hands its first entry to its end.
        int hole = n;
        for (int k = 2, g = Group(e.first); k >= g; k--)
        {
            int start = splits[3 * b + k];
            arr[hole] = arr[start];
            keys[hole] = keys[start];
            hole = start;
            splits[3 * b + k] = start + 1;
        }
        arr[hole] = e;
        keys[hole] = key;
        counts[b] = n + 1;
        CheckBucket(b);
    }

    public void Remove(Collider c)
    {
        if (c.oversize)
        {
            for (int i = 0; i < bigCount; i++)
                if (big[i] == c)
                {
                    Array.Copy(big, i + 1, big, i, bigCount - i - 1);
                    big[--bigCount] = null!;
                    break;
                }
            c.oversize = false;
            return;
        }
        if (!c.filed) return;
        // One entry per cell; two cells of one collider may share a bucket, so match the cell too.
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
            {
                int b = Bucket(x, z);
                int i = IndexOf(b, c.slot, Key(x, z));
                Debug.Assert(i >= 0, "A filed collider has an entry in each of its cells.");
                if (i < 0) continue;
                var arr = buckets[b]!;
                var keys = cells[b]!;
                int n = counts[b];
                // Close the gap with the last of its group, then each later group's last fills the gap
                // left at that group's front.
                int hole = i;
                for (int k = Group(arr[i].first); k <= 3; k++)
                {
                    int last = (k < 3 ? splits[3 * b + k] : n) - 1;
                    arr[hole] = arr[last];
                    keys[hole] = keys[last];
                    hole = last;
                    if (k < 3) splits[3 * b + k] = last;
                }
                counts[b] = n - 1;
                entryCount--;
                CheckBucket(b);
            }
        c.filed = false;
    }

    /// <summary>Re-files a collider whose bounds changed; while it stays in the same cells only its entries' bounds change.</summary>
    public void Update(Collider c)
    {
        if (c.filed
            && Range(c.boundsMin, c.boundsMax, out int x0, out int z0, out int x1, out int z1, MaxCellsPerCollider)
            && x0 == c.cellMinX && z0 == c.cellMinZ && x1 == c.cellMaxX && z1 == c.cellMaxZ)
        {
            filedMin = Vector3.Min(filedMin, c.boundsMin);
            filedMax = Vector3.Max(filedMax, c.boundsMax);
            Rewrite(c, c.slot);
            return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>The collider moved from <paramref name="oldSlot"/> to its current slot of the world's list.</summary>
    public void Reslot(Collider c, int oldSlot)
    {
        if (c.filed) Rewrite(c, oldSlot);
    }

    private void Rewrite(Collider c, int oldSlot)
    {
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
            {
                int b = Bucket(x, z);
                int i = IndexOf(b, oldSlot, Key(x, z));
                Debug.Assert(i >= 0, "A filed collider has an entry in each of its cells.");
                if (i >= 0) buckets[b]![i] = MakeEntry(c, x, z);
            }
    }

    /// <summary>A bucket's group ends run in order within its count, and each entry sits in its first-cell group.</summary>
    [Conditional("DEBUG")]
    private void CheckBucket(int b)
    {
        int n = counts[b];
        int s0 = splits[3 * b], s1 = splits[3 * b + 1], s2 = splits[3 * b + 2];
        Debug.Assert(0 <= s0 && s0 <= s1 && s1 <= s2 && s2 <= n, "A bucket's group ends run in order within its count.");
        var arr = buckets[b];
        if (arr is null) return;
        for (int i = 0; i < n; i++)
        {
            int g = Group(arr[i].first);
            int start = g == 0 ? 0 : splits[3 * b + g - 1], end = g < 3 ? splits[3 * b + g] : n;
            Debug.Assert(start <= i && i < end, "An entry sits in the group of its first-cell bits.");
        }
    }

    /// <summary>Where the entry of collider slot <paramref name="slot"/> for cell <paramref name="key"/> sits in bucket <paramref name="b"/>, or -1.</summary>
    private int IndexOf(int b, int slot, long key)
    {
        var arr = buckets[b]!;
        var keys = cells[b]!;
        int n = counts[b];
        for (int i = 0; i < n; i++)
            if (arr[i].slot == slot && keys[i] == key) return i;
        return -1;
    }
}

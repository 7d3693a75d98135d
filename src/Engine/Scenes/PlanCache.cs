namespace Shadowline.Engine;

/// <summary>
/// A content file as it was read: its full path, last write time, length and a hash of its bytes.
/// A file written moments before it was read is "unsettled": file systems keep write times coarsely
/// (a few milliseconds, up to seconds on some), so an edit of the same length right after could keep
/// the time; such a file is compared by its bytes instead.
/// </summary>
internal sealed record ContentStamp(string Path, long WriteTicks, long Length, int Hash, bool Settled)
{
    private static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(3);

    /// <summary>The stamp of bytes just read from <paramref name="fullPath"/>, whose file looked like
    /// <paramref name="before"/> before the read (so a write during the read shows as a change later).</summary>
    public static ContentStamp Read(string fullPath, FileInfo before, ReadOnlySpan<byte> bytes)
    {
        var written = before.LastWriteTimeUtc;
        bool settled = DateTime.UtcNow - written > SettleTime;
        return new ContentStamp(fullPath, written.Ticks, before.Length, HashOf(bytes), settled);
    }

    /// <summary>Whether the file on disk is still the one read.</summary>
    public bool Unchanged()
    {
        try
        {
            var now = new FileInfo(Path);
            if (!now.Exists || now.Length != Length || now.LastWriteTimeUtc.Ticks != WriteTicks) return false;
            return Settled || HashOf(File.ReadAllBytes(Path)) == Hash;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // read it again; the reader reports what is wrong with it
        }
    }

    /// <summary>FNV-1a over the bytes. Only ever compared within this process; a plain loop, because the
    /// library's hash of a byte span runs code compiled at run time on its first use.</summary>
    internal static int HashOf(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        return (int)(h ^ (h >> 32));
    }
}

/// <summary>
/// Scene and prefab plans read in this process, so each file is parsed and checked once and every later
/// load builds from the plan. A plan is used again only while every file it was read from is unchanged
/// and the registry makes the same types under its names; an edited file is read at the next load. A
/// file that fails to read leaves nothing behind, so its fixed version is read at the next load too.
/// </summary>
internal static class PlanCache
{
    // Far more than the game's scenes and prefabs; a long test run over many temporary folders starts over.
    private const int MaxPlans = 512;

    private static readonly object Gate = new();
    // Keyed by text (folder, kind, name): a plain string dictionary needs no code of its own at start-up.
    private static readonly Dictionary<string, ScenePlan> Plans = new(StringComparer.Ordinal);
    private static long _filesParsed;

    /// <summary>Content files parsed since the process started (scenes and prefabs, each counted per read).</summary>
    public static long FilesParsed => Interlocked.Read(ref _filesParsed);

    internal static void CountParse() => Interlocked.Increment(ref _filesParsed);

    /// <summary>The checked plan of a scene file relative to the content folder; throws <see cref="SceneLoadException"/>.</summary>
    public static ScenePlan Scene(string contentDirFull, string file, ComponentRegistry registry) =>
        Get(contentDirFull + "|scene|" + file, contentDirFull, file, registry, static (dir, name, reg) => SceneReader.ReadScene(dir, name, reg));

    /// <summary>The checked plan of a prefab as a stand-alone tree; throws <see cref="SceneLoadException"/>.</summary>
    public static ScenePlan Prefab(string contentDirFull, string name, ComponentRegistry registry) =>
        Get(contentDirFull + "|prefab|" + name, contentDirFull, name, registry, static (dir, n, reg) => SceneReader.ReadPrefab(dir, n, reg));

    /// <summary>Whether a plan of the scene file is kept, current or not.</summary>
    internal static bool IsKept(string contentDirFull, string file)
    {
        lock (Gate) return Plans.ContainsKey(contentDirFull + "|scene|" + file);
    }

    /// <summary>Forgets every plan (tests compare a cached build with a fresh read).</summary>
    internal static void Clear()
    {
        lock (Gate) Plans.Clear();
    }

    private static ScenePlan Get(string key, string dir, string name, ComponentRegistry registry,
        Func<string, string, ComponentRegistry, ScenePlan> read)
    {
        ScenePlan? plan;
        lock (Gate) Plans.TryGetValue(key, out plan);
        if (plan is not null && plan.FitsRegistry(registry) && AllUnchanged(plan.Files)) return plan;

        plan = read(dir, name, registry);
        lock (Gate)
        {
            if (Plans.Count >= MaxPlans) Plans.Clear();
            Plans[key] = plan;
        }
        return plan;
    }

    private static bool AllUnchanged(ContentStamp[] files)
    {
        foreach (var f in files)
            if (!f.Unchanged()) return false;
        return true;
    }
}

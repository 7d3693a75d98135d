using System.Globalization;
using System.Numerics;

namespace Shadowline.Engine;

/// <summary>Folds values into a 64-bit FNV-1a hash; floats by their bit pattern, so any difference counts.</summary>
public sealed class WorldHasher
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;
    private ulong _h = Offset;

    public ulong Value => _h;

    public void Add(byte b)
    {
        _h ^= b;
        _h *= Prime;
    }

    public void Add(int v)
    {
        for (int i = 0; i < 4; i++) Add((byte)(v >> (8 * i)));
    }

    public void Add(long v)
    {
        Add((int)v);
        Add((int)(v >> 32));
    }

    public void Add(bool v) => Add((byte)(v ? 1 : 0));
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(string s)
    {
        Add(s.Length);
        foreach (char c in s) { Add((byte)c); Add((byte)(c >> 8)); }
    }
}

/// <summary>
/// The fingerprint a replay ends with: every live object (name, active, its transform), the world's
/// clock and scene, every stored preference, and whatever the game adds (the run's flags). Two runs
/// that end with the same hash ended in the same state as far as anyone can see.
/// </summary>
public static class WorldHash
{
    public static string Compute(World world, Action<World, WorldHasher>? extra = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var h = new WorldHasher();
        h.Add(world.Scenes.activeSceneIndex);
        h.Add(world.Time.frameCount);
        h.Add(world.Time.time);
        h.Add(world.Time.timeScale);
        var objects = world.Objects;
        h.Add(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            h.Add(o.name);
            h.Add(o.activeSelf);
            var t = o.transform;
            h.Add(t.localPosition);
            h.Add(t.localRotation);
            h.Add(t.localScale);
        }
        foreach (var e in PreferenceEntries.Of(world.Preferences))
        {
            h.Add(e.Key);
            h.Add((byte)e.Kind);
            h.Add(e.Int);
            h.Add(e.Float);
            h.Add(e.Text);
        }
        extra?.Invoke(world, h);
        return h.Value.ToString("x16", CultureInfo.InvariantCulture);
    }
}

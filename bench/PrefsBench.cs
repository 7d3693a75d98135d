/*
 * Times preference reads and writes, tween starts and path queries, one group after another, and
 * prints the results as name=value lines. Run hands a fresh temporary folder to Preferences and
 * removes it afterwards, then runs Tweens and Paths, which touch no files. Each group warms its
 * code up before timing it. Bytes counted here come from the current thread's counter, so work
 * done on other threads is not in them. The steps in Preferences share one store and one rising
 * value, so their order matters.
 */
using System.Diagnostics;
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Bench;

/// <summary>
/// The preferences store on a real file in a temporary data folder: per-frame reads, changed-value
/// writes (some back to back, some spread over seconds so background checkpoints run meanwhile),
/// and the cost of starting tweens and walking a path, which game code does every frame.
/// </summary>
internal static class PrefsBench
{
    private static readonly string[] PolledKeys = ["Tiger", "Green", "Blue", "Grey", "Headphone", "Headgear", "Mute"];

    public static void Run(string[] args)
    {
        // The random suffix gives each run its own folder, so no values from an earlier or
        // parallel run are read.
        var dir = Path.Combine(Path.GetTempPath(), "shadowline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Preferences(dir);
        }
        finally
        {
            // Preferences has disposed the store by now, even after an exception, so its file is
            // no longer held open. A failed delete with an IOException only leaves the folder
            // behind; other exceptions still surface.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        Tweens();
        Paths();
    }

    private static void Preferences(string dir)
    {
        using var prefs = new SqlitePreferences(dir);
        foreach (var k in PolledKeys) prefs.SetInt(k, 1);
        prefs.SetInt("Score", 0);
        prefs.SetFloat("movespeed", 2.7f);
        prefs.SetString("Text", "Watch the video and increase speed by .2x");

        // Reads: what the progress store does every frame.
        int sink = 0;
        Measure.WarmUp(() => { for (int i = 0; i < 1000; i++) sink += prefs.GetInt("Tiger"); }, 1.0);
        const int reads = 20_000_000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // The reads sit directly in the loop, with no delegate call per read to inflate a figure
        // measured in nanoseconds.
        for (int i = 0; i < reads; i++) sink += prefs.GetInt("Tiger");
        double readNs = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / reads;
        double readAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)reads;

        // One call reads all seven keys, so pollUs is the cost of a round, not of one read.
        var (pollUs, pollAlloc) = Measure.Loop(10_000, () =>
        {
            for (int k = 0; k < PolledKeys.Length; k++) sink += prefs.GetInt(PolledKeys[k]);
        });

        // Writes of changed values. First back to back, then spread out as a game spreads them,
        // so the timer's checkpoints run while writes go on.
        var times = new List<double>(6000);
        int value = 1;
        // These 200 writes are not recorded, which keeps first-use costs out of the samples.
        // Incrementing first makes each write differ from the stored value.
        for (int i = 0; i < 200; i++) TimedSet(prefs, ++value);
        long w0 = GC.GetAllocatedBytesForCurrentThread();
        // The list has room for 6000 samples, so these 5000 adds never grow it and writeAlloc
        // holds no list bytes.
        for (int i = 0; i < 5000; i++) times.Add(TimedSet(prefs, ++value));
        double writeAlloc = (GC.GetAllocatedBytesForCurrentThread() - w0) / 5000.0;
        var spread = Stopwatch.StartNew();
        while (spread.Elapsed.TotalSeconds < 5)
        {
            times.Add(TimedSet(prefs, ++value));
            Thread.Sleep(5);
        }
        double worstUs = times.Max();
        double medianUs = Measure.Median(times);
        var sorted = times.ToArray();
        Array.Sort(sorted);
        // Nearest-rank percentile: with 5500 samples, 5494.5 rounds up to 5495, giving index 5494
        // and leaving five slower samples above it.
        double p999Us = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.999) - 1)];

        long commitsBefore = prefs.CommitCount;
        // value is what the last timed write stored, so each of these sets repeats it; the
        // difference in CommitCount is what repeats cost.
        for (int i = 0; i < 100_000; i++) prefs.SetInt("Score", value);
        long unchangedCommits = prefs.CommitCount - commitsBefore;

        var save = Stopwatch.StartNew();
        // A new value, so the timed Save follows a real change; the figure covers both calls.
        prefs.SetInt("Score", ++value);
        prefs.Save();
        double saveMs = save.Elapsed.TotalMilliseconds;

        Console.WriteLine($"pref_read_ns={readNs:F1}");
        Console.WriteLine($"pref_read_alloc_bytes={readAlloc:F0}");
        Console.WriteLine($"pref_poll7_us={pollUs:F3}");
        Console.WriteLine($"pref_poll7_alloc_bytes={pollAlloc:F0}");
        Console.WriteLine($"pref_write_us={medianUs:F1}");
        Console.WriteLine($"pref_write_p999_us={p999Us:F1}");
        Console.WriteLine($"pref_write_max_us={worstUs:F1}");
        Console.WriteLine($"pref_write_alloc_bytes={writeAlloc:F0}");
        Console.WriteLine($"pref_write_max_ms={worstUs / 1000:F3}");
        Console.WriteLine($"pref_writes={times.Count}");
        Console.WriteLine($"pref_background_checkpoints={prefs.CheckpointCount}");
        Console.WriteLine($"pref_unchanged_set_commits={unchangedCommits}");
        Console.WriteLine($"pref_save_ms={saveMs:F3}");
        // Using the sum here keeps the reads from counting as dead code.
        GC.KeepAlive(sink);
    }

    private static double TimedSet(SqlitePreferences prefs, int value)
    {
        long t0 = Stopwatch.GetTimestamp();
        prefs.SetInt("Score", value);
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    private static void Tweens()
    {
        // A watcher starts a one-second yaw-only look-at every frame, for minutes.
        using var host = new HeadlessHost(new World());
        var camera = host.World.CreateObject("camera").transform;
        var target = new Vector3(3, 0, 8);
        int frame = 0;
        // frame is shared with the loop below, so the target keeps swinging by up to one unit
        // along x across warm-up and measurement.
        void OneFrame()
        {
            camera.TweenLookAt(target + new Vector3(MathF.Sin(frame++ * 0.05f), 0, 0), 1f, Vector3.Zero, true);
            host.Step();
        }
        Measure.WarmUp(OneFrame, 1.0);

        const int starts = 60_000;
        long startBytes = 0;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < starts; i++)
        {
            // The counter is read right around the start, so startBytes excludes what host.Step
            // allocates, while frameUs covers both.
            long a = GC.GetAllocatedBytesForCurrentThread();
            camera.TweenLookAt(target + new Vector3(MathF.Sin(frame++ * 0.05f), 0, 0), 1f, Vector3.Zero, true);
            startBytes += GC.GetAllocatedBytesForCurrentThread() - a;
            host.Step();
        }
        double frameUs = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / starts;
        var (_, frameAlloc) = Measure.Loop(6000, OneFrame);

        Console.WriteLine($"tween_start_alloc_bytes={startBytes / (double)starts:F0}");
        Console.WriteLine($"tween_frame_alloc_bytes={frameAlloc:F0}");
        Console.WriteLine($"tween_frame_us={frameUs:F2}");
        // Read after more than 66,000 starts, so a slot count far below that shows that slots are
        // reused.
        Console.WriteLine($"tween_running={host.World.Tweens.RunningCount}");
        Console.WriteLine($"tween_pool_slots={host.World.Tweens.Capacity}");
    }

    private static void Paths()
    {
        using var world = new World();
        var path = world.CreateObject("path").AddComponent<BezierPath>();
        var pts = new Vector3[40];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(MathF.Cos(i * 0.7f) * 20, 0, i * 5);
        path.points = pts;
        float d = 0;
        float length = path.length;
        void Query()
        {
            // d is not wrapped here: after 100,000 queries it is near 4,700, so handling distances
            // beyond the length is left to the path.
            d += 0.047f;
            _ = path.GetPointAtDistance(d);
            _ = path.GetRotationAtDistance(d);
        }
        Measure.WarmUp(Query, 0.5);
        var (_, alloc) = Measure.Loop(100_000, Query);
        const int n = 2_000_000;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) Query();
        double ns = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / n;

        var rebuild = Stopwatch.StartNew();
        path.Rebuild();
        double rebuildMs = rebuild.Elapsed.TotalMilliseconds;

        Console.WriteLine($"path_length={length:F1}");
        Console.WriteLine($"path_vertices={path.vertexCount}");
        Console.WriteLine($"path_query_ns={ns:F0}");
        Console.WriteLine($"path_query_alloc_bytes={alloc:F0}");
        Console.WriteLine($"path_rebuild_ms={rebuildMs:F2}");
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;
using Shadowline.Engine;
using Shadowline.Game;
using Shadowline.Game.Tools;

namespace Shadowline.Bench;

/// <summary>
/// Scene loads, warm and cold. Warm: a generated 300-object level scene loaded from files (read,
/// check, build, activate) 20 times after a warm-up, the median as <c>scene_load_ms</c> and
/// <c>scene_load_warm_us</c>, reading and checking the files alone (as after an edit, without the kept plan) as <c>scene_check_ms</c>, and the bytes a
/// load allocates (<c>scene_load_alloc_kb</c> with its world, <c>scene_load_bytes_per_object</c> the
/// load alone); the same for a real level of the game (<c>level_load_*</c>). Cold: the first load
/// in a fresh process, the JIT included, each a child process of this one, the median of several:
/// a real level (<c>scene_load_cold_ms</c>) and the launch scene (<c>launch_load_cold_ms</c>), each
/// with the part spent reading and checking the files (<c>_read_ms</c>) and the JIT's share.
/// The cold figures come twice: as built (JIT only) and, with <c>_r2r</c> in their names, from a copy
/// of this benchmark published with ReadyToRun as the game's published build is. Options:
/// <c>--level N</c> (default 1), <c>--runs N</c> child processes per cold figure (default 7),
/// <c>--no-cold</c>, <c>--no-r2r</c>.
/// </summary>
internal static class ScenesBench
{
    public sealed class Patrol : Behaviour
    {
        public float speed = 1;
        public GameObject? body = null;
        public Animator? anim = null;
        public Transform? target = null;
        public BezierPath? path = null;
        public List<Collider> sensors = new();
        public void Alert(string why) => _ = why;
    }

    private const int Loads = 20;

    public static void Run(string[] args)
    {
        if (args.Length == 3 && args[0] == ColdChildFlag) { ColdChild(args[1], args[2]); return; }
        int level = 1, runs = 7;
        bool cold = true, r2r = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out level) && level is >= 1 and <= 26: i++; break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out runs) && runs > 0: i++; break;
                case "--no-cold": cold = false; break;
                case "--no-r2r": r2r = false; break;
                default:
                    Console.Error.WriteLine($"scenes benchmark: unknown or incomplete option '{args[i]}' (--level 1-26, --runs N, --no-cold, --no-r2r)");
                    return;
            }
        }
        Log.ToConsole = false;
        Generated();
        RealLevel(level);
        if (!cold) return;
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the benchmark cannot find its own executable");
        ColdLines("", self, level, runs);
        // As the published game runs: compiled ahead of time, the JIT left with what that could not cover.
        if (r2r && PublishReadyToRun() is { } published) ColdLines("_r2r", published, level, runs);
    }

    private static void ColdLines(string suffix, string exe, int level, int runs)
    {
        var levelCold = ColdMedian(exe, level.ToString(CultureInfo.InvariantCulture), runs);
        Console.WriteLine($"scene_load_cold{suffix}_ms={F2(levelCold.Ms)}");
        Console.WriteLine($"scene_load_cold{suffix}_read_ms={F2(levelCold.ReadMs)}");
        Console.WriteLine($"scene_load_cold{suffix}_jit_ms={F2(levelCold.JitMs)}");
        Console.WriteLine($"scene_load_cold{suffix}_jit_methods={levelCold.Methods:F0}");
        var launchCold = ColdMedian(exe, "launch", runs);
        Console.WriteLine($"launch_load_cold{suffix}_ms={F2(launchCold.Ms)}");
        Console.WriteLine($"launch_load_cold{suffix}_read_ms={F2(launchCold.ReadMs)}");
        Console.WriteLine($"launch_load_cold{suffix}_jit_ms={F2(launchCold.JitMs)}");
        Console.WriteLine($"launch_load_cold{suffix}_jit_methods={launchCold.Methods:F0}");
    }

    /// <summary>This benchmark published with ReadyToRun into a temporary folder (its own artifacts, so the
    /// developer build is left alone); null, with the reason on stderr, when that fails.</summary>
    private static string? PublishReadyToRun()
    {
        var repo = Path.GetDirectoryName(ContentPaths.Find())!;
        var project = Path.Combine(repo, "bench", "Bench.csproj");
        // One folder per checkout, so two checkouts never build over each other's artifacts.
        var outDir = Path.Combine(Path.GetTempPath(), "shadowline-bench-r2r" + repo.Replace(Path.DirectorySeparatorChar, '_').Replace(':', '_'));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "true", "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-o", outDir, "--artifacts-path", Path.Combine(outDir, ".artifacts"), "-v", "quiet", "-nologo" })
            start.ArgumentList.Add(a);
        using var publish = Process.Start(start)!;
        var stdout = publish.StandardOutput.ReadToEndAsync();
        var stderr = publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        var exe = Path.Combine(outDir, OperatingSystem.IsWindows() ? "Shadowline.Bench.exe" : "Shadowline.Bench");
        if (publish.ExitCode == 0 && File.Exists(exe)) return exe;
        Console.Error.WriteLine($"scenes benchmark: the ReadyToRun publish failed (exit {publish.ExitCode}): {stdout.Result}{stderr}");
        return null;
    }

    private static string F2(double x) => x.ToString("F2", CultureInfo.InvariantCulture);

    private static void Generated()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shadowline-scenes-bench-" + Environment.ProcessId);
        try
        {
            int objects = Generate(dir);
            var registry = ComponentRegistry.WithEngineTypes().Register<Patrol>();
            var list = ContentLoader.LoadBuildList(dir, registry);

            for (int i = 0; i < 3; i++) LoadOnce(list); // warm the field maps and the JIT
            var load = new List<double>(Loads);
            var check = new List<double>(Loads);
            long bytes = 0, loadBytes = 0;
            for (int i = 0; i < Loads; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                load.Add(LoadOnce(list, out long b));
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                loadBytes += b;
                long t0 = Stopwatch.GetTimestamp();
                SceneReader.ReadScene(dir, "scenes/level.json", registry); // a full read, as after an edit
                check.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            double median = Measure.Median(load);
            Console.WriteLine($"scene_objects={objects}");
            Console.WriteLine($"scene_load_ms={F2(median)}");
            Console.WriteLine($"scene_load_warm_us={median * 1000:F0}");
            Console.WriteLine($"scene_check_ms={F2(Measure.Median(check))}");
            Console.WriteLine($"scene_load_alloc_kb={bytes / Loads / 1024}");
            Console.WriteLine($"scene_load_bytes_per_object={loadBytes / Loads / objects}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A real level reloaded in one world, as the game does from one attempt to the next.</summary>
    private static void RealLevel(int level)
    {
        using var world = GameContent.CreateWorld(new MemoryPreferences(), GameServices.Defaults());
        for (int i = 0; i < 3; i++) world.Scenes.LoadNow(level);
        var times = new List<double>(Loads);
        long bytes = 0;
        int objects = 0;
        for (int i = 0; i < Loads; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Scenes.LoadNow(level);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            objects = CountInScene(world);
        }
        Console.WriteLine($"level_objects={objects}");
        Console.WriteLine($"level_load_warm_us={Measure.Median(times):F0}");
        Console.WriteLine($"level_load_bytes_per_object={bytes / Loads / objects}");
    }

    private static int CountInScene(World world)
    {
        int n = 0;
        var scene = world.Scenes.activeScene;
        foreach (var o in world.Objects)
            if (!o.destroyed && o.scene == scene) n++;
        return n;
    }

    private const string ColdChildFlag = "--cold-child";

    /// <summary>Runs this benchmark again as a child for each cold figure: the median load, and of it the
    /// JIT's time and the methods it compiled.</summary>
    private static (double Ms, double ReadMs, double JitMs, double Methods) ColdMedian(string self, string what, int runs)
    {
        var times = new List<double>(runs);
        var reads = new List<double>(runs);
        var jit = new List<double>(runs);
        var methods = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // Started through the dotnet host, the host needs the assembly again.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ScenesBench).Assembly.Location);
            foreach (var a in new[] { "scenes", ColdChildFlag, what, ContentPaths.Find() }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var f = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (child.ExitCode != 0 || f.Length < 4 || !double.TryParse(f[^4], CultureInfo.InvariantCulture, out var readMs)
                || !double.TryParse(f[^3], CultureInfo.InvariantCulture, out var ms)
                || !double.TryParse(f[^2], CultureInfo.InvariantCulture, out var jitMs) || !double.TryParse(f[^1], CultureInfo.InvariantCulture, out var n))
                throw new InvalidOperationException($"the cold load of '{what}' failed (exit {child.ExitCode}): {output}");
            times.Add(ms);
            reads.Add(readMs);
            jit.Add(jitMs);
            methods.Add(n);
        }
        return (Measure.Median(times), Measure.Median(reads), Measure.Median(jit), Measure.Median(methods));
    }

    /// <summary>In a fresh process: the game's world, then one timed load (the launch scene or a level).
    /// Prints the milliseconds of its plan (read and checked), of the whole load, the JIT's milliseconds
    /// during it and the methods it compiled.</summary>
    private static void ColdChild(string what, string contentDir)
    {
        Log.ToConsole = false;
        int index = what == "launch" ? GameBoot.LaunchScene : int.Parse(what, CultureInfo.InvariantCulture);
        using var world = GameContent.CreateWorld(new MemoryPreferences(), GameServices.Defaults(), contentDir);
        var jit0 = System.Runtime.JitInfo.GetCompilationTime();
        long methods0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        long t0 = Stopwatch.GetTimestamp();
        // The load reads and checks the files first (the plan), then builds; the plan is timed on its own.
        var fault = world.Scenes.Check(index);
        if (fault is not null) throw fault;
        double readMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        world.Scenes.LoadNow(index);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime() - jit0).TotalMilliseconds;
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount() - methods0;
        Console.WriteLine(readMs.ToString("F3", CultureInfo.InvariantCulture));
        Console.WriteLine(ms.ToString("F3", CultureInfo.InvariantCulture));
        Console.WriteLine(jitMs.ToString("F3", CultureInfo.InvariantCulture));
        Console.WriteLine(methods.ToString(CultureInfo.InvariantCulture));
    }

    private static double LoadOnce(BuildList list) => LoadOnce(list, out _);

    private static double LoadOnce(BuildList list, out long bytes)
    {
        using var world = new World(list);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Scenes.LoadNow(0);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        if (world.Objects.Count < 300) throw new InvalidOperationException($"only {world.Objects.Count} objects were built");
        return ms;
    }

    /// <summary>Writes build.json, two prefabs and a level of walls, triggers, guards, a path and a menu; returns the object count.</summary>
    private static int Generate(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "prefabs"));
        File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [ { \"name\": \"Level\", \"file\": \"scenes/level.json\" } ] }");
        File.WriteAllText(Path.Combine(dir, "prefabs", "Guard.json"), """
            { "objects": [
              { "id": "guard", "name": "Guard", "tag": "Circle", "components": [
                { "type": "Patrol", "speed": 2, "body": "#body", "anim": "#body/Animator", "sensors": ["#guard/CapsuleCollider", "#eye/SphereCollider"] },
                { "type": "CapsuleCollider", "isTrigger": true, "radius": 0.4, "height": 1.8 },
                { "type": "Rigidbody" } ] },
              { "id": "body", "name": "Body", "parent": "guard", "components": [
                { "type": "Animator" }, { "type": "MeshFilter", "primitive": "Capsule" },
                { "type": "MeshRenderer", "material": { "color": [0.8, 0.2, 0.2] } } ] },
              { "id": "eye", "name": "Eye", "parent": "body", "position": [0, 1.6, 0.2], "components": [ { "type": "SphereCollider", "radius": 0.2 } ] }
            ] }
            """);

        var s = new StringBuilder();
        int count = 0;
        void Obj(string json) { s.Append(count == 0 ? "\n    " : ",\n    ").Append(json); count++; }

        s.Append("{ \"objects\": [");
        Obj("""{ "id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 8, -12], "rotation": [30, 0, 0], "components": [ { "type": "Camera", "fieldOfView": 55 } ] }""");
        Obj("""{ "id": "level", "name": "Level" }""");
        Obj("""{ "id": "path", "name": "Path", "parent": "level", "components": [ { "type": "BezierPath", "points": [[0,0,0],[0,0,10],[10,0,20],[20,0,20],[30,0,10]], "spacing": 0.1 } ] }""");
        Obj("""{ "id": "hero", "name": "Hero", "tag": "Player", "parent": "level", "components": [ { "type": "CapsuleCollider" }, { "type": "Rigidbody" }, { "type": "Animator" }, { "type": "MeshFilter", "primitive": "Capsule" }, { "type": "MeshRenderer", "material": { "color": "#3366CC" } } ] }""");
        for (int i = 0; i < 120; i++)
            Obj($$"""{ "id": "wall{{i}}", "name": "Wall", "tag": "Obstacle", "parent": "level", "position": [{{i % 12 * 3}}, 0, {{i / 12 * 3}}], "scale": [3, 2, 0.3], "components": [ { "type": "BoxCollider", "size": [1, 1, 1] }, { "type": "MeshFilter", "primitive": "Cube" }, { "type": "MeshRenderer", "material": { "color": [0.6, 0.6, 0.65] } } ] }""");
        for (int i = 0; i < 50; i++)
            Obj($$"""{ "id": "zone{{i}}", "name": "Zone", "tag": "{{(i % 3 == 0 ? "door" : "Wall")}}", "parent": "level", "layer": 2, "position": [{{i}}, 0, {{i * 2}}], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [2, 2, 1] } ] }""");
        for (int i = 0; i < 25; i++)
        {
            Obj($$"""{ "id": "g{{i}}", "prefab": "Guard", "parent": "level", "position": [{{i * 2}}, 0, 5], "overrides": { "Patrol.speed": {{1 + i % 4}}, "Patrol.target": "#hero", "Patrol.path": "#path/BezierPath" } }""");
            count += 2; // the prefab's two children
        }
        Obj("""{ "id": "ui", "name": "Canvas", "components": [ { "type": "Canvas", "sortingOrder": 1 } ] }""");
        for (int i = 0; i < 50; i++)
            Obj($$"""{ "id": "btn{{i}}", "name": "Button{{i}}", "parent": "ui", "components": [ { "type": "RectLayout", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [{{i % 5 * 200}}, {{-i / 5 * 150}}], "sizeDelta": [180, 120] }, { "type": "Image", "color": [0.2, 0.2, 0.2, 0.8] }, { "type": "Button", "target": "#g{{i % 25}}/Patrol", "operation": "Alert", "argument": "tap{{i}}" } ] }""");
        s.Append("\n] }\n");
        File.WriteAllText(Path.Combine(dir, "scenes", "level.json"), s.ToString());
        return count;
    }
}

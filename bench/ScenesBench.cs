using System.Diagnostics;
using System.Globalization;
using System.Text;
using Shadowline.Engine;

namespace Shadowline.Bench;

/// <summary>
/// Loads a generated 300-object level scene from files (read, check, build, activate) 20 times and
/// prints the median: <c>scene_load_ms</c>. Also <c>scene_check_ms</c>, reading and checking alone,
/// and <c>scene_load_alloc_kb</c>, bytes allocated per load (world included).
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
        var dir = Path.Combine(Path.GetTempPath(), "shadowline-scenes-bench-" + Environment.ProcessId);
        try
        {
            int objects = Generate(dir);
            var registry = ComponentRegistry.WithEngineTypes().Register<Patrol>();
            var list = ContentLoader.LoadBuildList(dir, registry);
            var source = (SceneFileSource)list.Entries[0].Source;

            for (int i = 0; i < 3; i++) LoadOnce(list); // warm the field maps and the JIT
            var load = new List<double>(Loads);
            var check = new List<double>(Loads);
            long bytes = 0;
            for (int i = 0; i < Loads; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                load.Add(LoadOnce(list));
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                long t0 = Stopwatch.GetTimestamp();
                source.Check();
                check.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Console.WriteLine($"scene_objects={objects}");
            Console.WriteLine($"scene_load_ms={Measure.Median(load).ToString("F2", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"scene_check_ms={Measure.Median(check).ToString("F2", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"scene_load_alloc_kb={bytes / Loads / 1024}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double LoadOnce(BuildList list)
    {
        using var world = new World(list);
        long t0 = Stopwatch.GetTimestamp();
        world.Scenes.LoadNow(0);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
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

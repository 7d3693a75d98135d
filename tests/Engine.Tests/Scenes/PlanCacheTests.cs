using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

/// <summary>Scene and prefab files are read once per process and loads build from the kept plan, until a file changes.</summary>
public class PlanCacheTests : IDisposable
{
    private readonly TempContent _content = Fixtures.Copy();

    public void Dispose() => _content.Dispose();

    private World NewWorld() => new(ContentLoader.LoadBuildList(_content.Dir, Fixtures.Registry())) { CatchComponentErrors = true };

    private static KindsProbe Probe(World w) => w.FindIncludingInactive("Hero")!.GetComponent<KindsProbe>()!;

    private static float GuardSpeed(World w, string guard) => w.FindIncludingInactive(guard)!.GetComponent<GuardBrain>()!.speed;

    private string Read(string file) => File.ReadAllText(Path.Combine(_content.Dir, file));

    [Fact]
    public void Files_are_parsed_once_and_later_loads_and_prefab_instances_build_from_the_plan()
    {
        using var first = NewWorld();
        long before = PlanCache.FilesParsed;
        first.Scenes.LoadNow(0);
        Assert.Equal(2, PlanCache.FilesParsed - before); // the scene and its one prefab

        long afterFirst = PlanCache.FilesParsed;
        using var second = NewWorld();
        second.Scenes.LoadNow(0);
        second.Scenes.LoadNow(0);
        var a = Prefabs.Instantiate(second, "Guard", new Vector3(1, 0, 0), Quaternion.Identity);
        var b = Prefabs.Instantiate(second, "Guard", new Vector3(2, 0, 0), Quaternion.Identity);
        long parsedPrefab = PlanCache.FilesParsed - afterFirst;
        Prefabs.Instantiate(second, "Guard", new Vector3(3, 0, 0), Quaternion.Identity);

        Assert.Equal(1, parsedPrefab); // the prefab on its own, once for every instance after it
        Assert.Equal(parsedPrefab, PlanCache.FilesParsed - afterFirst);
        Assert.Equal(6f, GuardSpeed(second, "Guard A"));
        Assert.NotSame(a, b);
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(2, 0, 0)), (a.transform.position, b.transform.position));
        Assert.Same(a.transform.Find("Body")!.gameObject.GetComponent<Animator>(), a.GetComponent<GuardBrain>()!.anim);
    }

    [Fact]
    public void Every_load_gets_its_own_lists_arrays_and_nested_values()
    {
        using var w1 = NewWorld();
        w1.Scenes.LoadNow(0);
        var p1 = Probe(w1);
        var m1 = w1.FindIncludingInactive("Hero")!.GetComponent<MeshRenderer>()!.material;
        // What one load does to its values must not reach the next load built from the same plan.
        p1.points[0] = new Vector3(9, 9, 9);
        p1.weights.Add(7);
        m1.color = Color.Blue;

        using var w2 = NewWorld();
        w2.Scenes.LoadNow(0);
        var p2 = Probe(w2);
        var m2 = w2.FindIncludingInactive("Hero")!.GetComponent<MeshRenderer>()!.material;

        Assert.NotSame(p1.points, p2.points);
        Assert.NotSame(p1.weights, p2.weights);
        Assert.NotSame(p1.anims, p2.anims);
        Assert.NotSame(m1, m2);
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 2)], p2.points);
        Assert.Equal([0.5f, 1f], p2.weights);
        Assert.Equal(Color.Red, m2.color);
        Assert.Same(w2.FindIncludingInactive("Main Camera")!.GetComponent<Camera>(), p2.cam);
    }

    [Theory]
    [InlineData("scenes/kinds.json", "\"GuardBrain.speed\": 6", "\"GuardBrain.speed\": 8", "Guard A", 8f, false)]
    [InlineData("prefabs/Guard.json", "\"speed\": 2", "\"speed\": 3", "Guard", 3f, false)]
    [InlineData("scenes/kinds.json", "\"GuardBrain.speed\": 6", "\"GuardBrain.speed\": 8", "Guard A", 8f, true)]
    [InlineData("prefabs/Guard.json", "\"speed\": 2", "\"speed\": 3", "Guard", 3f, true)]
    public void An_edited_file_is_read_again_at_the_next_load(string file, string from, string to, string guard, float expected, bool sameWriteTime)
    {
        var path = Path.Combine(_content.Dir, file);
        var text = Read(file);
        if (sameWriteTime) _content.Write(file, text); // saved just now, so a quick second save can keep its time
        else File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
        using var world = NewWorld();
        world.Scenes.LoadNow(0);
        var written = File.GetLastWriteTimeUtc(path);

        // Same length; with a coarse file clock even the same write time: then only the bytes tell.
        _content.Write(file, text.Replace(from, to));
        if (sameWriteTime) File.SetLastWriteTimeUtc(path, written);
        world.Scenes.LoadNow(0);
        Assert.Equal(expected, GuardSpeed(world, guard));
    }

    [Theory]
    [InlineData("scenes/kinds.json")]
    [InlineData("prefabs/Guard.json")]
    public void A_broken_file_fails_with_one_error_naming_it_and_keeps_the_scene_then_its_fix_loads(string file)
    {
        using var world = NewWorld();
        world.Scenes.LoadNow(0);
        var running = world.FindIncludingInactive("Hero");
        var good = Read(file);
        var failures = new List<SceneLoadException>();
        world.Scenes.LoadFailed += (_, e) => failures.Add(e);

        _content.Write(file, good.Replace("\"objects\"", "\"objects\" oops"));
        world.Scenes.LoadScene(0);
        world.Step(1f / 60f);
        var error = Assert.Single(failures);
        Assert.Equal(file, error.File);
        Assert.Contains("bad JSON", error.Message);
        Assert.StartsWith(file, error.Message);
        Assert.Same(running, world.FindIncludingInactive("Hero"));

        _content.Write(file, good.Replace("\"speed\": 2", "\"speed\": 5"));
        world.Scenes.LoadScene(0);
        world.Step(1f / 60f);
        Assert.Single(failures);
        Assert.NotSame(running, world.FindIncludingInactive("Hero"));
        Assert.Equal(file.StartsWith("prefabs", StringComparison.Ordinal) ? 5f : 2f, GuardSpeed(world, "Guard"));
    }

    [Fact]
    public async Task A_scene_read_ahead_on_a_worker_loads_without_parsing_and_a_fault_still_shows_at_its_load()
    {
        using var world = NewWorld();
        long before = PlanCache.FilesParsed;
        await world.Scenes.ReadAhead(0);
        Assert.Equal(2, PlanCache.FilesParsed - before); // the scene and its prefab, off the loading thread
        Assert.Empty(world.Objects);                      // and nothing built yet
        long read = PlanCache.FilesParsed;
        world.Scenes.LoadNow(0);
        Assert.Equal(read, PlanCache.FilesParsed);
        Assert.NotNull(world.FindIncludingInactive("Hero"));

        // Broken meanwhile: the read ahead keeps quiet, the load names the fault as it always did.
        _content.Write("scenes/kinds.json", Read("scenes/kinds.json").Replace("\"objects\"", "\"objects\" oops"));
        await world.Scenes.ReadAhead(0);
        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadNow(0));
        Assert.Contains("bad JSON", e.Message);
        Assert.True(world.Scenes.ReadAhead(99).IsCompletedSuccessfully); // no such scene: nothing to read, no fault
    }

    [Fact]
    public void A_plan_read_with_one_registry_serves_another_only_when_it_makes_the_same_types()
    {
        using var world = NewWorld();
        world.Scenes.LoadNow(0);
        // The same names without the probe type: the scene is read again and the unknown type is named.
        var without = ComponentRegistry.WithEngineTypes().Register<GuardBrain>().Register<Probe>().Register<Picky>();
        using var other = new World(ContentLoader.LoadBuildList(_content.Dir, without));
        var e = Assert.Throws<SceneLoadException>(() => other.Scenes.LoadNow(0));
        Assert.Contains("unknown component type 'KindsProbe'", e.Message);
    }
}

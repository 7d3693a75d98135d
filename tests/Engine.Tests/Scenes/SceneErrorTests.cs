/*
 * Feeds broken scene and prefab files to the loader and checks that the fault comes back as a
 * SceneLoadException whose message tells where it lies. Single-fault cases go through Load, which
 * writes the text into a throwaway copy of the fixture content and returns the exception from
 * SceneReader.ReadScene. Two further tests run a whole World, to show that a failed load neither
 * disturbs the running scene nor leaves half-built objects acting. The last test mutates a good
 * file at random, first as text and then as JSON values, and accepts only a clean load or a load
 * error.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

public class SceneErrorTests
{
    /// <summary>
    /// Path relative to the content folder, used both to write the file and as the prefix expected
    /// in messages. Inside this class the name hides System.IO.File, so file calls here must spell
    /// out the namespace.
    /// </summary>
    private const string File = "scenes/broken.json";

    private static string Scene(string objects) => "{ \"objects\": [\n" + objects + "\n] }";

    /// <summary>
    /// Writes the scene, then runs setup, then reads, so setup can add prefabs the scene refers to
    /// or replace the scene itself. Only the exception outlives the call, because the temp folder
    /// is deleted on return.
    /// </summary>
    private static SceneLoadException Load(string text, Action<TempContent>? setup = null)
    {
        using var content = Fixtures.Copy();
        content.Write(File, text);
        setup?.Invoke(content);
        // Assert.Throws demands exactly this exception type, so a raw JSON or IO exception
        // escaping the reader fails the test, and so does a file that loads without complaint.
        return Assert.Throws<SceneLoadException>(() => SceneReader.ReadScene(content.Dir, File, Fixtures.Registry()));
    }

    // Each broken file and what its one message must say (besides the file name).
    public static TheoryData<string, string, string> Broken => new()
    {
        { "bad JSON, with line and column", "{ \"objects\": [\n  { \"id\": \"a\"\n    \"name\": \"b\" } ] }", "bad JSON at line 3, column 5" },
        { "not an object", "[]", "a scene file is an object" },
        { "unknown top-level key", "{ \"objets\": [] }", "unknown key 'objets' — did you mean 'objects'?" },
        { "unknown object key", Scene("{ \"id\": \"a\", \"postion\": [0, 0, 0] }"), "object 'a': postion: unknown key 'postion' — did you mean 'position'?" },
        { "unknown type", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"BoxColider\" } ] }"), "object 'a': BoxColider: unknown component type 'BoxColider' — did you mean 'BoxCollider'?" },
        { "component without type", Scene("{ \"id\": \"a\", \"components\": [ { \"size\": [1, 1, 1] } ] }"), "a component needs \"type\"" },
        { "unknown field", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"GuardBrain\", \"sped\": 3 } ] }"), "GuardBrain.sped: unknown field 'sped' on GuardBrain — did you mean 'speed'?" },
        { "field set twice", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"GuardBrain\", \"speed\": 3, \"speed\": 4 } ] }"), "GuardBrain.speed: the field is set twice" },
        { "string for a number", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"GuardBrain\", \"speed\": \"fast\" } ] }"), "GuardBrain.speed: expected a number, got the string \"fast\"" },
        { "fraction for a whole number", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"KindsProbe\", \"count\": 1.5 } ] }"), "KindsProbe.count: expected a whole number" },
        { "short vector", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"BoxCollider\", \"size\": [1, 2] } ] }"), "BoxCollider.size: expected [x, y, z], got a list of 2" },
        { "bad position", Scene("{ \"id\": \"a\", \"position\": [0, \"up\", 0] }"), "position: expected [x, y, z] of numbers, item 1 is the string \"up\"" },
        { "bad colour", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"Image\", \"color\": \"#GG0000\" } ] }"), "Image.color: expected a colour" },
        { "unknown enum name", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"MeshFilter\", \"primitive\": \"Cub\" } ] }"), "'Cub' is not a PrimitiveShape — did you mean 'Cube'?" },
        { "enum by number", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"MeshFilter\", \"primitive\": 1 } ] }"), "expected the name of a PrimitiveShape" },
        { "bad nested field", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"MeshRenderer\", \"material\": { \"colour\": [1, 0, 0] } } ] }"), "MeshRenderer.material: unknown field 'colour' on Material — did you mean 'color'?" },
        { "dangling reference", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"GuardBrain\", \"body\": \"#bdy\" } ] }, { \"id\": \"body\" }"), "GuardBrain.body: reference '#bdy' names no object — did you mean 'body'?" },
        { "reference without #", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"GuardBrain\", \"body\": \"a\" } ] }"), "expected a reference \"#id\" or \"#id/Type\"" },
        { "missing component", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"GuardBrain\", \"anim\": \"#a/Animator\" } ] }"), "GuardBrain.anim: '#a/Animator': object 'a' has no Animator" },
        { "component of the wrong type", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"BoxCollider\" }, { \"type\": \"GuardBrain\", \"anim\": \"#a/BoxCollider\" } ] }"), "'#a/BoxCollider' is a BoxCollider; the field takes a Animator" },
        { "typed reference on an object field", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"GuardBrain\", \"body\": \"#a/GuardBrain\" } ] }"), "this field takes an object" },
        { "bad item in a reference list", Scene("{ \"id\": \"a\", \"components\": [ { \"type\": \"KindsProbe\", \"anims\": [\"#a/Animator\"] } ] }"), "KindsProbe.anims[0]: '#a/Animator': object 'a' has no Animator" },
        { "duplicate id", Scene("{ \"id\": \"a\" }, { \"id\": \"a\" }"), "object 'a': id: duplicate id 'a'" },
        { "bad id", Scene("{ \"id\": \"a/b\" }"), "an id may not contain '/'" },
        { "missing parent", Scene("{ \"id\": \"a\", \"parent\": \"nowhere\" }"), "object 'a': parent: parent 'nowhere' names no object" },
        { "parent cycle", Scene("{ \"id\": \"a\", \"parent\": \"b\" }, { \"id\": \"b\", \"parent\": \"c\" }, { \"id\": \"c\", \"parent\": \"a\" }"), "objects are each other's parents" },
        { "own parent", Scene("{ \"id\": \"a\", \"parent\": \"a\" }"), "objects are each other's parents: 'a' > 'a'" },
        { "layer out of range", Scene("{ \"id\": \"a\", \"layer\": 40 }"), "layer: a layer is a whole number from 0 to 31" },
        { "active not a bool", Scene("{ \"id\": \"a\", \"active\": \"no\" }"), "active: expected true or false" },
        { "unknown prefab", Scene("{ \"id\": \"g\", \"prefab\": \"Gaurd\" }"), "object 'g': prefab: unknown prefab 'Gaurd' — did you mean 'Guard'?" },
        { "path as prefab name", Scene("{ \"id\": \"g\", \"prefab\": \"../scenes/kinds\" }"), "is not a prefab name" },
        { "unknown instance key", Scene("{ \"id\": \"g\", \"prefab\": \"Guard\", \"override\": {} }"), "unknown key 'override' — did you mean 'overrides'?" },
        { "override of an unknown field", Scene("{ \"id\": \"g\", \"prefab\": \"Guard\", \"overrides\": { \"GuardBrain.sped\": 1 } }"), "overrides.GuardBrain.sped: unknown field 'sped' on GuardBrain — did you mean 'speed'?" },
        { "override of an unknown object", Scene("{ \"id\": \"g\", \"prefab\": \"Guard\", \"overrides\": { \"bod/Animator.enabled\": false } }"), "prefab 'Guard' has no object 'bod' — did you mean 'body'?" },
        { "override of a missing component", Scene("{ \"id\": \"g\", \"prefab\": \"Guard\", \"overrides\": { \"body/Camera.fieldOfView\": 1 } }"), "has no Camera" },
        { "override value of the wrong kind", Scene("{ \"id\": \"g\", \"prefab\": \"Guard\", \"overrides\": { \"eye/SphereCollider.radius\": true } }"), "SphereCollider.radius: expected a number, got true" },
        { "button operation misspelt", Scene("{ \"id\": \"t\", \"components\": [ { \"type\": \"KindsProbe\" } ] }, { \"id\": \"b\", \"components\": [ { \"type\": \"Button\", \"target\": \"#t/KindsProbe\", \"operation\": \"Goo\" } ] }"), "object 'b': Button.operation: KindsProbe has no public operation 'Goo' — did you mean 'Go'?" },
        { "button operation with the wrong parameters", Scene("{ \"id\": \"t\", \"components\": [ { \"type\": \"Animator\" } ] }, { \"id\": \"b\", \"components\": [ { \"type\": \"Button\", \"target\": \"#t/Animator\", \"operation\": \"SetBool\" } ] }"), "operation 'SetBool' on Animator must take nothing or one string" },
        { "button without target", Scene("{ \"id\": \"b\", \"components\": [ { \"type\": \"Button\", \"operation\": \"Go\" } ] }"), "the button calls 'Go' but has no target" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_gives_one_message_naming_file_object_and_field(string what, string text, string fragment)
    {
        var e = Load(text);
        Assert.StartsWith(File, e.Message);
        // A fragment is matched rather than the whole message, so rows stay valid when wording
        // around it changes. Case and punctuation still count, since the comparison is ordinal.
        Assert.True(e.Message.Contains(fragment, StringComparison.Ordinal), $"{what}: expected \"{fragment}\" in:\n{e.Message}");
    }

    [Fact]
    public void Faults_inside_a_prefab_name_the_prefab_file()
    {
        // The expected prefix joins the prefab's file with 'g', the id the scene gave the
        // instance, and not with 'r', the id used inside the prefab.
        var e = Load(Scene("{ \"id\": \"g\", \"prefab\": \"Bad\" }"),
            c => c.Write("prefabs/Bad.json", "{ \"objects\": [ { \"id\": \"r\", \"components\": [ { \"type\": \"GuardBrain\", \"body\": \"#ghost\" } ] } ] }"));
        Assert.StartsWith("prefabs/Bad.json: object 'g'", e.Message);
        Assert.Contains("reference '#ghost' names no object", e.Message);

        // Loop contains an instance of Loop, so expanding it without a check would never end. The
        // reader has to notice the repeat and report it.
        e = Load(Scene("{ \"id\": \"g\", \"prefab\": \"Loop\" }"), c => c.Write("prefabs/Loop.json", "{ \"objects\": [ { \"id\": \"r\", \"prefab\": \"Loop\" } ] }"));
        Assert.Contains("prefab 'Loop' instances itself", e.Message);

        // Neither 'r' nor 's' has a parent, which makes two roots, and an instance could not then
        // stand for one object.
        e = Load(Scene("{ \"id\": \"g\", \"prefab\": \"Two\" }"), c => c.Write("prefabs/Two.json", "{ \"objects\": [ { \"id\": \"r\" }, { \"id\": \"s\" } ] }"));
        Assert.Contains("prefabs/Two.json: a prefab has exactly one root object", e.Message);
    }

    [Fact]
    public void A_missing_scene_file_is_a_load_error()
    {
        using var content = Fixtures.Copy();
        var e = Assert.Throws<SceneLoadException>(() => SceneReader.ReadScene(content.Dir, "scenes/none.json", Fixtures.Registry()));
        Assert.StartsWith("scenes/none.json: file not found", e.Message);
    }

    [Fact]
    public void A_broken_scene_leaves_the_running_scene_as_it_was()
    {
        using var content = Fixtures.Copy();
        // Object 'a' is valid and comes before the faulty 'b', so a loader that built objects
        // while still reading would leave "A" behind for the lookup below to find.
        content.Write("scenes/small.json", Scene("{ \"id\": \"a\", \"name\": \"A\" }, { \"id\": \"b\", \"name\": \"B\", \"components\": [ { \"type\": \"Probe\", \"nope\": 1 } ] }"));
        // With CatchComponentErrors on, the failed load by name ends up in the log and Step
        // returns normally. The flag does not cover LoadNow, which throws from this same world at
        // the end of the test.
        using var world = new World(ContentLoader.LoadBuildList(content.Dir, Fixtures.Registry())) { CatchComponentErrors = true };
        var errors = new List<string>();
        Action<LogLevel, string> listen = (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        // Written is a static event, so the handler must come off in the finally block; otherwise
        // it would outlive this test and keep collecting errors from others.
        Log.Written += listen;
        try
        {
            world.Scenes.LoadNow(0);
            int before = world.Objects.Count;
            // True here means the request was accepted, not that the scene can load: the file is
            // already broken at this point.
            Assert.True(world.Scenes.LoadScene("Small"));
            world.Step(1f / 60f);
            Assert.Equal("Kinds", world.Scenes.activeSceneName);
            Assert.Equal(before, world.Objects.Count);
            Assert.NotNull(world.Find("Hero"));
            Assert.Null(world.FindIncludingInactive("A"));
            Assert.Contains(errors, m => m.Contains("scenes/small.json: object 'b' (B): Probe.nope: unknown field 'nope'"));
        }
        finally { Log.Written -= listen; }

        // Without the desktop's catch-all the fault surfaces to the caller, still as a load error.
        Assert.Throws<SceneLoadException>(() => world.Scenes.LoadNow(1));
    }

    /// <summary>
    /// Level -1 is a proper whole number, so reading accepts it and only Picky's setter refuses it
    /// while the scene is built. By then the Probes listed ahead of it may already exist, which is
    /// the state this test is about.
    /// </summary>
    [Fact]
    public void A_value_refused_while_building_leaves_no_component_of_that_build_running()
    {
        using var content = Fixtures.Copy();
        content.Write("scenes/small.json", Scene(
            "{ \"id\": \"a\", \"components\": [ { \"type\": \"Probe\" } ] }, " +
            "{ \"id\": \"b\", \"parent\": \"a\", \"components\": [ { \"type\": \"Probe\" }, { \"type\": \"Picky\", \"Level\": -1 } ] }"));
        using var world = new World(ContentLoader.LoadBuildList(content.Dir, Fixtures.Registry()));
        var moments = new List<string>();
        // Probe looks this list up as a service and drops its entry when there is none. Without
        // this line the check for an empty list would pass whatever happened.
        world.Services.Set(moments);

        // The index is looked up by name, so the test does not depend on the order of the build
        // list.
        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadNow(world.Scenes.BuildList.Entries.First(x => x.Name == "Small").BuildIndex));
        Assert.Contains("Picky.Level", e.Message);
        // Gives any OnCreate or OnEnable still queued from the failed build a chance to run before
        // the list is checked.
        world.Step(1f / 60f);
        // Half a scene must not act: no OnCreate (which could claim a single instance or ask for a load), and nothing left behind.
        Assert.Empty(moments);
        Assert.Null(world.FindIncludingInactive("a"));
        Assert.Null(world.FindIncludingInactive("b"));
    }

    /// <summary>
    /// The first phase edits characters, which mostly breaks the JSON; the second swaps single
    /// values in a valid tree, which gets past the parser. Both share the random source and the
    /// counters, so adding or removing a draw changes every later round.
    /// </summary>
    [Fact]
    public void No_mutation_of_a_good_file_throws_anything_but_a_load_error()
    {
        var good = System.IO.File.ReadAllText(Path.Combine(Fixtures.ContentDir, "scenes", "kinds.json"));
        const string alphabet = "{}[],:\"#/ 0123456789.-eatrunlxyzGuardBoxCollider";
        // The fixed seed repeats the same sequence of edits on each run, so a failing round can be
        // reproduced.
        var rng = new Random(1234);
        using var content = Fixtures.Copy();
        var registry = Fixtures.Registry();
        int loaded = 0, refused = 0;
        for (int round = 0; round < 400; round++)
        {
            var chars = good.ToCharArray().ToList();
            // Gives one to three edits per round.
            int edits = 1 + rng.Next(3);
            for (int k = 0; k < edits; k++)
            {
                // Drawn from the current length, because earlier edits change it. Two earlier
                // edits remove at most 24 characters, so the list cannot run empty here while the
                // good file is longer than that.
                int at = rng.Next(chars.Count);
                switch (rng.Next(4))
                {
                    case 0: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, alphabet[rng.Next(alphabet.Length)]); break;
                    case 2: chars[at] = alphabet[rng.Next(alphabet.Length)]; break;
                    // Cuts 1 to 12 characters, capped at what is left: three characters from the
                    // end, a draw of 10 removes only 3. RemoveRange would throw without the cap.
                    default: chars.RemoveRange(at, Math.Min(chars.Count - at, 1 + rng.Next(12))); break;
                }
            }
            Try(new string(chars.ToArray()));
        }
        // Guards against a hollow test: if all 400 rounds were refused, or nearly all loaded, one
        // of the two outcomes would hardly be exercised.
        Assert.True(refused > 200 && loaded > 0, $"text mutations: {refused} refused, {loaded} loaded");

        // Well-formed JSON with one value swapped for a value of another kind reaches every converter.
        JsonNode[] odd = [1, -1, 1.5, 1e39, "x", "#hero", "#g1/body/Animator", "#nobody", "#hero/Camera", "", "#", true,
            new JsonArray(), new JsonArray(1, 2), new JsonArray(1, 2, 3), new JsonArray("#cam", null), new JsonObject()];
        // The parser rejects comments by default, so they are skipped here to let the fixture
        // contain them. Trees written back out have none.
        var parsed = JsonNode.Parse(good, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        // Each slot is a container and the place within it: a string key for an object, an int
        // index for an array.
        var slots = new List<(JsonNode parent, object key)>();
        Collect(parsed, slots);
        refused = loaded = 0;
        for (int round = 0; round < 600; round++)
        {
            // Each round changes a fresh clone, so exactly one value differs from the good file
            // and the slots, which point into parsed, stay valid.
            var tree = parsed.DeepClone();
            var (parent, key) = slots[rng.Next(slots.Count)];
            // The slot's container belongs to parsed, so its twin in the clone is found by path.
            // "$" is the path of the root.
            var target = parent.GetPath() is var at && at == "$" ? tree : FindByPath(tree, at)!;
            // The draw has one more outcome than odd has entries, and that extra one stands for
            // JSON null. The entry is cloned because a JsonNode can have only one parent;
            // attaching the same node in a second round would throw.
            var value = rng.Next(odd.Length + 1) is var n && n == odd.Length ? null : odd[n].DeepClone();
            if (key is int i) target.AsArray()[i] = value; else target.AsObject()[(string)key] = value;
            Try(tree.ToJsonString());
        }
        Assert.True(refused > 300 && loaded > 0, $"value mutations: {refused} refused, {loaded} loaded");

        // Counts a text as loaded only after it has been read, built and stepped once, and as
        // refused on a load error. Any other exception passes through and fails the test. The same
        // file is overwritten each round, so every round needs its own source and world.
        void Try(string text)
        {
            content.Write(File, text);
            try
            {
                // Reading checks everything; building what passed must not fail in another way either.
                var source = new SceneFileSource(content.Dir, File, registry);
                using var world = new World(new BuildList().Add("Fuzz", source));
                world.Scenes.LoadNow(0);
                world.Step(1f / 60f);
                loaded++;
            }
            catch (SceneLoadException) { refused++; }
        }
    }

    /// <summary>
    /// Records the place of each value below the root, depth first, including places that hold
    /// null. For {"a": [1, null]} that gives three slots: "a" in the root, then 0 and 1 in the
    /// array. The root is not a slot and so is never replaced.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> slots)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o) { slots.Add((o, k)); if (v is not null) Collect(v, slots); }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) { slots.Add((a, i)); if (a[i] is { } v) Collect(v, slots); }
    }

    /// <summary>The node of a cloned tree at the path a node had in the original.</summary>
    private static JsonNode? FindByPath(JsonNode node, string path)
    {
        // Depth-first search comparing path strings; null means no match in this branch, and the
        // callers above go on to the next sibling. The test's use of the result without a null
        // check relies on the clone having the same shape as parsed.
        if (node.GetPath() == path) return node;
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null && FindByPath(v, path) is { } f) return f; }
        if (node is JsonArray a) foreach (var v in a) { if (v is not null && FindByPath(v, path) is { } f) return f; }
        return null;
    }
}

/*
 * Checks how scenes are found and vetted on disk: the build list, the rules for names and paths,
 * the search for the content folder and the validator's report. Tests that change files work on a
 * temporary copy from Fixtures.Copy, which is deleted or released through using, while read-only
 * tests use the shared fixture folder. BuildList and Json make a two-scene list whose second entry
 * is the one under test.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

public class ContentTests
{
    /// <summary>
    /// The first entry is a valid scene named Kinds, so the row that names its scene Kinds again
    /// meets a duplicate.
    /// </summary>
    private static string BuildList(string name, string file) =>
        $"{{ \"scenes\": [ {{ \"name\": \"Kinds\", \"file\": \"scenes/kinds.json\" }}, {{ \"name\": {Json(name)}, \"file\": {Json(file)} }} ] }}";

    /// <summary>
    /// Serializing escapes backslashes and the NUL character. Pasted in raw, they would make the
    /// JSON itself invalid, and the loader would fail before reaching the name and path rules.
    /// </summary>
    private static string Json(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    [Theory]
    [InlineData("../x", "scenes/small.json", "is not a scene name")]
    [InlineData("a/b", "scenes/small.json", "is not a scene name")]
    [InlineData("c:\\x", "scenes/small.json", "is not a scene name")]
    [InlineData("/etc", "scenes/small.json", "is not a scene name")]
    [InlineData("Kinds", "scenes/small.json", "two scenes are named 'Kinds'")]
    [InlineData("Esc", "../outside.json", "leaves the content folder")]
    [InlineData("Esc", "scenes/../../outside.json", "leaves the content folder")]
    [InlineData("Esc", "/etc/passwd", "relative to the content folder")]
    [InlineData("Esc", "c:\\windows\\x.json", "relative to the content folder")]
    [InlineData("Esc", "scenes/a\0.json", "NUL character")]
    public void The_build_list_refuses_path_like_names_and_files_outside_the_content_folder(string name, string file, string fragment)
    {
        using var content = Fixtures.Copy();
        content.Write("build.json", BuildList(name, file));
        var e = Assert.Throws<SceneLoadException>(() => ContentLoader.LoadBuildList(content.Dir, Fixtures.Registry()));
        // The error must name the list itself, since the fault lies there and not in a scene file.
        Assert.StartsWith("build.json", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void The_build_list_gives_indices_in_order_and_bad_json_names_its_line()
    {
        var list = ContentLoader.LoadBuildList(Fixtures.ContentDir, Fixtures.Registry());
        Assert.Equal(["Kinds", "Small"], list.Entries.Select(e => e.Name));
        Assert.True(list.TryGet("Small", out var small) && small.BuildIndex == 1);
        // The source keeps the path as written in the list, relative to the content folder.
        Assert.Equal("scenes/small.json", ((SceneFileSource)small.Source).File);

        using var content = Fixtures.Copy();
        // Files saved with a byte-order mark read like any other.
        foreach (var f in new[] { "build.json", "scenes/small.json", "prefabs/Guard.json" })
            content.Write(f, "\uFEFF" + File.ReadAllText(Path.Combine(content.Dir, f)));
        // Loading scene 1 and then scene 0 makes the world read small.json, kinds.json and the
        // Guard prefab, so each file given a mark above is really parsed.
        using (var world = new World(ContentLoader.LoadBuildList(content.Dir, Fixtures.Registry())))
        {
            world.Scenes.LoadNow(1);
            Assert.NotNull(world.Find("B"));
            world.Scenes.LoadNow(0);
            Assert.NotNull(world.Find("Guard A"));
        }

        content.Write("build.json", "{ \"scenes\": [\n  { \"name\": \"A\" \"file\": \"a.json\" } ] }");
        var e = Assert.Throws<SceneLoadException>(() => ContentLoader.LoadBuildList(content.Dir, Fixtures.Registry()));
        Assert.Contains("build.json: bad JSON at line 2", e.Message);
    }

    [Theory]
    [InlineData("../scenes/kinds")]
    [InlineData("scenes/kinds.json")]
    [InlineData("Nowhere")]
    public void Scenes_load_by_build_list_name_only(string name)
    {
        using var world = new World(ContentLoader.LoadBuildList(Fixtures.ContentDir, Fixtures.Registry()));
        // A refused name returns false and queues nothing, so a later step has no load to carry
        // out. The second row is the path of a real scene file, which still does not count as a
        // name.
        Assert.False(world.Scenes.LoadScene(name));
        Assert.False(world.Scenes.HasPendingLoad);
    }

    [Fact]
    public void The_content_folder_is_found_next_to_the_program_or_above_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "shadowline-paths-" + Guid.NewGuid().ToString("N"));
        // A nested folder like a build's output, so the search has to climb three levels to reach
        // root.
        var deep = Path.Combine(root, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content"));
            Assert.Equal(Path.Combine(root, "content"), ContentPaths.Find(deep));
            Directory.CreateDirectory(Path.Combine(deep, "content"));
            Assert.Equal(Path.Combine(deep, "content"), ContentPaths.Find(deep)); // the nearest wins
            // Inside a repository its own content wins over a build's copy, which may be stale.
            File.WriteAllText(Path.Combine(root, ContentPaths.RepositoryMarker), "");
            // With the marker in root, the content folder beside it wins although deep still has a
            // nearer one.
            Assert.Equal(Path.Combine(root, "content"), ContentPaths.Find(deep));
            // The test run itself finds the repository's content folder, not the copy beside the test build.
            Assert.Equal(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content")), ContentPaths.Find());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_validator_prints_a_line_per_scene_and_counts_errors()
    {
        using var content = Fixtures.Copy();
        var output = new StringWriter();
        // The return value is the number of errors, so 0 means that every scene passed.
        Assert.Equal(0, SceneValidator.ValidateAll(content.Dir, Fixtures.Registry(), output));
        Assert.Contains("ok    0 Kinds (scenes/kinds.json, 13 objects)", output.ToString());
        Assert.Contains("ok    1 Small (scenes/small.json, 2 objects)", output.ToString());

        // The object is well formed except for x, which Probe does not have, so exactly one error
        // is expected.
        content.Write("scenes/small.json", "{ \"objects\": [ { \"id\": \"a\", \"components\": [ { \"type\": \"Probe\", \"x\": 1 } ] } ] }");
        // A fresh writer keeps the first run's lines from satisfying the checks on the second.
        output = new StringWriter();
        Assert.Equal(1, SceneValidator.ValidateAll(content.Dir, Fixtures.Registry(), output));
        var text = output.ToString();
        // A failing scene must not stop the others from being checked and reported.
        Assert.Contains("ok    0 Kinds", text);
        Assert.Contains("FAIL  1 Small (scenes/small.json)", text);
        Assert.Contains("scenes/small.json: object 'a': Probe.x: unknown field 'x' on Probe", text);
    }
}

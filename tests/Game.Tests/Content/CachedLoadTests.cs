/*
 * Loads the same scene three times, once from a temporary copy of the JSON files and twice from
 * the usual content folder, and requires identical results. Each load gets a world of its own,
 * which is flattened to text lines before it is disposed, so the comparison never touches live
 * objects. References are written as hierarchy paths, since instances differ between worlds. Line
 * order counts too: objects and components must come back in the same sequence.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>A load built from a kept plan makes the same scene as one read fresh from the files.</summary>
public class CachedLoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory case, so each case gets its own folder and
    /// File.Copy never meets an existing target.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "shadowline-cached-load-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(23)]
    public void A_real_scene_built_from_the_kept_plan_equals_one_read_fresh(int buildIndex)
    {
        var content = ContentPaths.Find();
        CopyScenes(content, _copy); // a folder no plan was read from yet
        var fresh = Snapshot(content: _copy, buildIndex);
        var first = Snapshot(content, buildIndex);
        var again = Snapshot(content, buildIndex); // from the plan the load before kept

        // Three empty snapshots would also be equal, so this stops a load that produced almost
        // nothing from passing.
        Assert.True(fresh.Count > 100, $"only {fresh.Count} lines");
        Assert.Equal(fresh, first);
        Assert.Equal(fresh, again);
    }

    private static void CopyScenes(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>Every object of the loaded scene, right after the load, with every field a file can set.</summary>
    private static List<string> Snapshot(string content, int buildIndex)
    {
        using var world = GameContent.CreateWorld(new MemoryPreferences(), Fixtures.Services(), content);
        world.CatchComponentErrors = true;
        world.Scenes.LoadNow(buildIndex);
        var scene = world.Scenes.activeScene;
        var lines = new List<string>();
        foreach (var o in world.Objects)
        {
            if (!o.Exists() || o.scene != scene) continue;
            var t = o.transform;
            lines.Add($"{PathOf(o)} tag={o.tag} layer={o.layer} active={o.activeSelf} at={t.localPosition} turn={t.localRotation} scale={t.localScale}");
            var components = new List<Component>();
            o.GetComponents(components);
            foreach (var c in components)
            {
                var s = new StringBuilder("  ").Append(c.GetType().Name);
                foreach (var f in SettableFields(c.GetType())) s.Append(' ').Append(f.Name).Append('=').Append(Format(f.GetValue(c), 0));
                lines.Add(s.ToString());
            }
        }
        return lines;
    }

    private static IEnumerable<FieldInfo> SettableFields(Type type)
    {
        // This call already includes inherited public fields, but reflection leaves out a base
        // class's private ones, hence the walk up the base types below. DeclaredOnly there keeps
        // an inherited protected field from being listed twice.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) yield return f;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(SceneFieldAttribute), true)) yield return f;
    }

    private static string PathOf(GameObject o)
    {
        var parent = o.transform.parent;
        return parent is null ? o.name : PathOf(parent.gameObject) + "/" + o.name;
    }

    /// <summary>
    /// Arm order matters: string precedes IEnumerable, or text would print as a list of characters,
    /// and objects and components become paths instead of being expanded. A field's value starts at
    /// depth 0 and its items at 1; at depth 3 a list or plain object shrinks to its type name,
    /// which bounds cyclic data, while numbers and strings still print in full.
    /// </summary>
    private static string Format(object? v, int depth) => v switch
    {
        null => "null",
        GameObject g => "go:" + PathOf(g),
        Component c => $"{c.GetType().Name}@{PathOf(c.gameObject)}",
        string s => '"' + s + '"',
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items when depth < 3 => "[" + string.Join(", ", items.Cast<object?>().Select(i => Format(i, depth + 1))) + "]",
        _ when depth < 3 && v.GetType().GetConstructor(Type.EmptyTypes) is not null =>
            "{" + string.Join(", ", v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name + "=" + Format(f.GetValue(v), depth + 1))) + "}",
        _ => v.GetType().Name,
    };
}

/*
 * Turns the JSON build list into a BuildList, stopping at the first fault, so a caller gets either
 * the complete list or an exception. LoadBuildList parses the file and walks the entries in order;
 * Text fetches each required string and reports a bad one by its JSON position, such as
 * scenes[2].name.
 */
using System.Text.Json;

namespace Shadowline.Engine;

/// <summary>Reads the build list (content/build.json) into scenes backed by their files.</summary>
public static class ContentLoader
{
    public const string BuildListFile = "build.json";

    /// <summary>
    /// The build list: <c>{ "scenes": [ { "name": "Shop", "file": "scenes/shop.json" }, ... ] }</c>, build
    /// index = position. Names are plain names; files stay inside the content folder. Scene files are read
    /// when they load (or by the validator). Every fault is a <see cref="SceneLoadException"/>.
    /// </summary>
    public static BuildList LoadBuildList(string contentDir, ComponentRegistry registry)
    {
        var dir = Path.GetFullPath(contentDir);
        var full = Path.Combine(dir, BuildListFile);
        if (!File.Exists(full)) throw new SceneLoadException(BuildListFile, null, null, $"file not found (looked in {dir})");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(SceneReader.WithoutBom(File.ReadAllBytes(full)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneLoadException(BuildListFile, null, null, $"bad JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException(BuildListFile, null, null, $"cannot read the file: {e.Message}", e);
        }

        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
                throw new SceneLoadException(BuildListFile, null, null, "the build list is { \"scenes\": [ { \"name\": ..., \"file\": ... }, ... ] }");
            var list = new BuildList();
            // Each pass either adds one scene or throws, so this stays equal to the build index
            // Add assigns.
            int index = 0;
            foreach (var s in scenes.EnumerateArray())
            {
                var at = $"scenes[{index}]";
                if (s.ValueKind != JsonValueKind.Object) throw new SceneLoadException(BuildListFile, null, at, "each scene is { \"name\": ..., \"file\": ... }");
                var name = Text(s, "name", at);
                var file = Text(s, "file", at);
                // Keys are case-sensitive: "Name" is rejected here even beside a valid "name".
                foreach (var p in s.EnumerateObject())
                    if (p.Name is not ("name" or "file")) throw new SceneLoadException(BuildListFile, null, $"{at}.{p.Name}", $"unknown key '{p.Name}'");
                if (!SceneReader.IsPlainName(name) || name.Contains('.'))
                    throw new SceneLoadException(BuildListFile, null, $"{at}.name", $"'{name}' is not a scene name: use a plain name without slashes, dots or drive letters");
                // Tested before Add, whose ArgumentException for a duplicate would not carry the
                // position in the file. The match is ordinal, so "Shop" and "shop" can both be
                // listed.
                if (list.TryGet(name, out _)) throw new SceneLoadException(BuildListFile, null, $"{at}.name", $"two scenes are named '{name}'");
                SceneReader.InsideContent(dir, file, $"{BuildListFile}: {at}.file '{file}'");
                list.Add(name, new SceneFileSource(dir, file, registry));
                index++;
            }
            return list;
        }
    }

    private static string Text(JsonElement s, string key, string at)
    {
        // The kind test must precede GetString, which throws on a number or object. Blank text is
        // refused, but other text is returned untrimmed.
        if (!s.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new SceneLoadException(BuildListFile, null, $"{at}.{key}", $"\"{key}\" must be a non-empty string");
        return v.GetString()!;
    }
}

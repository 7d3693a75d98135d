namespace Shadowline.Engine;

/// <summary>Finds the content folder the game reads scenes and prefabs from.</summary>
public static class ContentPaths
{
    /// <summary>The file that marks the repository's root folder.</summary>
    public const string RepositoryMarker = "Shadowline.slnx";

    /// <summary>
    /// Inside the repository (a build folder under it), the repository's own "content": the build
    /// copies content next to the executable only when it builds, so that copy can be stale while a
    /// level is being edited. Elsewhere (a published build) "content" next to the executable, or in
    /// the nearest parent folder that has one. Throws with the places looked at when there is none.
    /// </summary>
    public static string Find() => Find(AppContext.BaseDirectory);

    public static string Find(string startDir)
    {
        var looked = new List<string>();
        string? first = null;
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDir)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            bool exists = Directory.Exists(candidate);
            if (exists && File.Exists(Path.Combine(dir.FullName, RepositoryMarker))) return candidate;
            if (exists) first ??= candidate;
            looked.Add(candidate);
        }
        if (first is not null) return first;
        throw new DirectoryNotFoundException(
            $"No content folder found: looked for 'content' next to the program and in every folder above it ({looked[0]} … {looked[^1]}).");
    }
}

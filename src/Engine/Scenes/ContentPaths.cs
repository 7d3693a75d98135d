namespace Shadowline.Engine;

/// <summary>Finds the content folder the game reads scenes and prefabs from.</summary>
public static class ContentPaths
{
    /// <summary>
    /// "content" next to the executable, or in the nearest parent folder that has one (running from a
    /// build folder inside the repository). Throws with the places looked at when there is none.
    /// </summary>
    public static string Find() => Find(AppContext.BaseDirectory);

    public static string Find(string startDir)
    {
        var looked = new List<string>();
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDir)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
            looked.Add(candidate);
        }
        throw new DirectoryNotFoundException(
            $"No content folder found: looked for 'content' next to the program and in every folder above it ({looked[0]} … {looked[^1]}).");
    }
}

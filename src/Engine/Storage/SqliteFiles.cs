using System.Globalization;

namespace Shadowline.Engine;

/// <summary>File handling shared by the SQLite stores of the data folder.</summary>
internal static class SqliteFiles
{
    /// <summary>
    /// Renames a database and its WAL and shared-memory files to "&lt;path&gt;.&lt;label&gt;-&lt;time&gt;" (numbered
    /// when that name is taken) so it can be looked at later; nothing is deleted. Returns the new name;
    /// an IOException or UnauthorizedAccessException means it could not be moved.
    /// </summary>
    public static string MoveAside(string path, string label)
    {
#pragma warning disable RS0030 // a file name for people to find, in their local time; no frame reads it
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{path}.{label}-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.{label}-{stamp}-{n}";
        File.Move(path, aside);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }
}

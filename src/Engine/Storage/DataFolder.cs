namespace Shadowline.Engine;

/// <summary>Where the player's files live: progress, logs, screenshots.</summary>
public static class DataFolder
{
    public const string AppFolderName = "shadowline";

    /// <summary>The per-user folder: local application data/shadowline (on Linux usually ~/.local/share/shadowline).</summary>
    public static string Default
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
                throw new StorageException("There is no per-user data folder on this system (is HOME set?); choose one with --data-dir.");
            return Path.Combine(root, AppFolderName);
        }
    }

    /// <summary>The folder's full path, without creating it (for commands that only read).</summary>
    public static string Resolve(string? overrideDir)
    {
        try
        {
            return Path.GetFullPath(string.IsNullOrWhiteSpace(overrideDir) ? Default : overrideDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StorageException($"The data folder '{overrideDir}' is not a usable path: {e.Message}", e);
        }
    }

    /// <summary>
    /// Creates the folder (the default one when <paramref name="overrideDir"/> is null or empty), checks
    /// that a file can be written in it and returns its full path. Any failure is a
    /// <see cref="StorageException"/> naming the folder.
    /// </summary>
    public static string Prepare(string? overrideDir)
    {
        string dir = Resolve(overrideDir);

        try
        {
            Directory.CreateDirectory(dir);
            // Creating a folder can succeed where writing into it does not (read-only mounts, permissions).
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StorageException($"Cannot write to the data folder {dir}: {e.Message}", e);
        }
        return dir;
    }
}

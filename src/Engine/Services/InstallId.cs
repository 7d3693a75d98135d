namespace Shadowline.Engine;

/// <summary>
/// This installation's id: made once (a random id, nothing about the player) and kept in the data
/// folder's <see cref="FileName"/>, so every event of every session says which install sent it.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    /// <summary>The id kept in <paramref name="dataDir"/>, made and stored there the first time. A file
    /// that holds no id is replaced (one log line); one that cannot be written gives an id for this run only.</summary>
    public static string Get(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out _)) return text;
                Log.Warn($"Analytics: {path} holds no install id ('{Shorten(text)}'); a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Analytics: cannot read {path} ({e.Message}); a new install id is made.");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDir);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Analytics: cannot keep the install id in {path} ({e.Message}); this run's events carry one of their own.");
        }
        return id;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}

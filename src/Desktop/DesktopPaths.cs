using Shadowline.Engine;

namespace Shadowline.Desktop;

/// <summary>The user's data folder and the files the desktop app keeps there.</summary>
internal static class DesktopPaths
{
    /// <summary>The progress store's file name; its journal files share the prefix.</summary>
    public const string ProgressFile = SqlitePreferences.FileName;
    public const string LogFile = "shadowline.log";

    /// <summary>Deletes the progress file and the daily-reward calendar with their journal companions; returns how many went.</summary>
    public static int ResetProgress(string dataDir)
    {
        int deleted = 0;
        foreach (var file in (string[])[ProgressFile, LocalDailyRewardCalendar.FileName])
            foreach (var suffix in (string[])["", "-wal", "-shm", "-journal"])
            {
                var path = Path.Combine(dataDir, file + suffix);
                if (!File.Exists(path)) continue;
                File.Delete(path);
                deleted++;
            }
        return deleted;
    }

    /// <summary>The folder the app's content (fonts, textures) was copied to.</summary>
    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    public static string ScreenshotName(DateTime now) => $"screenshot-{Stamp(now)}.png";

    /// <summary>A file-name stamp of the local time, to the millisecond.</summary>
    public static string Stamp(DateTime now) => now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
}

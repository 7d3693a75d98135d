/*
 * Fills a real log file in a temporary folder past a small size limit and checks how it rotates:
 * how many files stay, how each begins, and that the kept lines run on without a gap. Log is
 * static, so the test changes settings shared by the whole process and Dispose has to put them
 * back.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Device;

/// <summary>The log file is the process's one; nothing else may write to it while these run.</summary>
[CollectionDefinition("Log file", DisableParallelization = true)]
public sealed class LogFileCollection;

[Collection("Log file")]
public sealed class LogRotationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"shadowline-log-{Guid.NewGuid():N}");
    private readonly LogCapture _quiet = new();

    /// <summary>
    /// Runs after the test even when an assertion failed. The file is closed before its folder is
    /// deleted, since an open file can block the deletion.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.RotateAtBytes = Log.MaxFileBytes;
        Log.ClearFirstLines();
        _quiet.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_full_file_rotates_into_three_files_each_starting_with_the_first_lines_and_the_oldest_goes()
    {
        var path = Path.Combine(_dir, "game.log");
        Log.OpenFile(path);
        Log.RotateAtBytes = 4096;
        Log.FirstLine("Shadowline 9.9.9");
        Log.FirstLine("Data folder: somewhere");
        // Each message has 70 characters, so 400 of them make at least 28,000 bytes, far more than
        // three files of about 4096 can hold.
        for (int i = 0; i < 400; i++) Log.Info($"line {i:D4} " + new string('x', 60));
        Log.CloseFile();

        var files = new[] { path, Log.RotatedPath(path, 1), Log.RotatedPath(path, 2) };
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.False(File.Exists(Log.RotatedPath(path, 3)));
        foreach (var f in files)
        {
            Assert.True(new FileInfo(f).Length < 4096 + 200, $"{f} is {new FileInfo(f).Length} bytes");
            var lines = File.ReadAllLines(f);
            Assert.EndsWith("Shadowline 9.9.9", lines[0]);
            Assert.EndsWith("Data folder: somewhere", lines[1]);
        }
        // The newest lines are in the current file, in order, and nothing between the kept files is missing.
        var kept = files.Reverse().SelectMany(File.ReadAllLines).Where(l => l.Contains(" line ")).Select(l => int.Parse(l[(l.IndexOf(" line ") + 6)..][..4])).ToList();
        Assert.Equal(399, kept[^1]);
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }
}

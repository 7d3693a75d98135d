using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>A start reads the scenes it is about to enter ahead of their loads: the launch scene and the level the player goes on to.</summary>
public class ReadAheadTests : IDisposable
{
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "shadowline-read-ahead-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    [Theory]
    [InlineData(null, null, "scenes/level26.json")] // a first launch goes to the first level
    [InlineData(5, null, "scenes/level05.json")]    // the stored level
    [InlineData(5, 7, "scenes/level07.json")]       // a level asked for wins over the stored one
    [InlineData(99, null, "scenes/level25.json")]   // a stored level past the list: the one that repeats
    public void The_launch_scene_and_the_level_entered_next_are_read(int? stored, int? given, string expected)
    {
        // A folder no plan was read from yet, so only the read ahead can have kept one.
        var content = ContentPaths.Find();
        foreach (var f in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        var prefs = new MemoryPreferences();
        if (stored is int s) prefs.SetInt(Loader.KeyActiveScene, s);
        using var world = GameContent.CreateWorld(prefs, Fixtures.Services(), _copy);
        var dir = Path.GetFullPath(_copy);

        GameBoot.ReadAhead(world, given);

        Assert.True(PlanCache.IsKept(dir, "scenes/shop.json"));
        Assert.True(PlanCache.IsKept(dir, expected), expected);
        foreach (var other in new[] { "scenes/level05.json", "scenes/level07.json", "scenes/level25.json", "scenes/level26.json" })
            if (other != expected) Assert.False(PlanCache.IsKept(dir, other), other);
        Assert.False(prefs.HasKey(Loader.KeyActiveScene) && stored is null, "reading ahead stores nothing");
    }
}

using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>A start reads the scenes it is about to enter ahead of their loads, the launch scene and the level the player goes on to,
/// and a level being played the level it goes on to.</summary>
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
        CopyContent();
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

    [Theory]
    [InlineData(26, "scenes/level01.json")] // the first launch's level goes on to level 1
    [InlineData(3, "scenes/level04.json")]
    [InlineData(24, "scenes/level25.json")]
    [InlineData(25, null)]                  // the last level repeats: nothing more to read
    public async Task While_a_level_is_played_the_level_it_goes_on_to_is_read(int level, string? expected)
    {
        CopyContent();
        var prefs = new MemoryPreferences();
        prefs.SetInt(Loader.KeyActiveScene, level);
        using var world = GameContent.CreateWorld(prefs, Fixtures.Services(), _copy);
        var dir = Path.GetFullPath(_copy);
        GameBoot.ReadEachNextLevelAhead(world);

        GameBoot.Launch(world);
        world.Step(1f / 60f); // the stored level loads
        Assert.Equal(level, world.Scenes.activeSceneIndex);
        await world.Scenes.LastReadAhead;

        var current = $"scenes/level{level:00}.json";
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir, "scenes"), "level*.json"))
        {
            var name = "scenes/" + Path.GetFileName(file);
            if (name != current) Assert.Equal(name == expected, PlanCache.IsKept(dir, name));
        }
    }

    /// <summary>A folder no plan was read from yet, so only what the test does can have kept one.</summary>
    private void CopyContent()
    {
        var content = ContentPaths.Find();
        foreach (var f in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }
}

using Shadowline.Engine;

namespace Shadowline.Game.Tests.Content;

/// <summary>The death overlay's skip: it goes where the level-complete overlay's next button goes, stores that level and reports a skip.</summary>
public class DeathSkipTests
{
    [Theory]
    [InlineData(26, "1", 1)]   // the first launch: the level after it is 1
    [InlineData(3, "4", 4)]
    [InlineData(25, "25", 25)] // the last level holds
    public void Skip_on_the_death_overlay_loads_the_next_level_and_stores_it(int level, string next, int stored)
    {
        var analytics = new RecordingAnalytics();
        var prefs = new MemoryPreferences();
        using var run = new ContentRun(prefs, analytics, level: level);
        var hero = run.Hero;
        hero.canvasRestart!.SetActive(true);
        run.World.Step(ContentRun.Frame);
        analytics.Events.Clear();

        Assert.True(UiRouter.Click(run.World, "Skip"), "the death overlay has no visible skip button");
        run.World.Step(ContentRun.Frame);

        Assert.Equal(next, run.World.Scenes.activeSceneName);
        Assert.Equal(stored, prefs.GetInt(Loader.KeyActiveScene, -1));
        Assert.Contains("design:Tutorial:Skipped", analytics.Events);
        Assert.DoesNotContain(analytics.Events, e => e.StartsWith("Start:", StringComparison.Ordinal));
        Assert.Equal("", run.Problems());
    }

    [Fact]
    public void A_skip_without_a_next_button_names_what_is_missing()
    {
        using var world = new World();
        var skip = world.CreateObject("Skip").AddComponent<DeathSkip>();
        skip.levels = world.CreateObject("UI").AddComponent<NextLevel>();
        var e = Assert.Throws<InvalidOperationException>(skip.skip);
        Assert.Contains("'Skip' has no next button", e.Message);
    }
}

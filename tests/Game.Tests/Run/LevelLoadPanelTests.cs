/*
 * Checks what the player sees and can do when a level cannot be loaded. The build list holds a
 * launch scene at index 0 and four Flaky levels, and the constructor launches into level 1 so that
 * a scene is running. A test breaks some levels, requests one and steps a frame; the failure
 * brings up LevelLoadPanel, whose Retry and Skip buttons are clicked through UiRouter. The marker
 * object that each level builds shows which scene is really there.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

/// <summary>A level whose file is broken: a panel naming it and why, with Retry and Skip.</summary>
public class LevelLoadPanelTests : IDisposable
{
    /// <summary>A scene file that can be broken and mended between tries.</summary>
    private sealed class Flaky(string name) : ICheckedSceneSource
    {
        public bool Broken;
        public void Prepare()
        {
            // Throws before Build is reached, so a broken level adds nothing to the world.
            if (Broken) throw new SceneLoadException($"scenes/{name}.json", "#hero", "Movementtest.walkPath", "no object with id 'heroPath'");
        }
        public void Build(World world, Scene scene) => world.CreateObject("Marker " + name);
    }

    /// <summary>
    /// Slot 0 stays null because the launch scene has that index; the levels that can be broken are
    /// 1 to 4.
    /// </summary>
    private readonly Flaky[] _levels = new Flaky[5];
    private readonly World _world;
    private readonly LogCapture _log = new();

    public LevelLoadPanelTests()
    {
        var list = new BuildList();
        list.Add("Launch", Fixtures.LaunchScene);
        for (int i = 1; i < _levels.Length; i++) list.Add("Scene" + i, _levels[i] = new Flaky("Scene" + i));
        var prefs = new MemoryPreferences();
        // Sends the launch to level 1 instead of scene 26, which this short list does not have.
        prefs.SetInt(Loader.KeyActiveScene, 1);
        _world = GameBoot.CreateWorld(list, prefs, Fixtures.Services());
        _world.CatchComponentErrors = true;
        GameBoot.Launch(_world);
        // The launch only requests level 1; this frame loads it.
        _world.Step(1 / 60f);
    }

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    private void Frame() => _world.Step(1 / 60f);

    [Fact]
    public void A_broken_level_shows_its_name_and_reason_over_the_running_scene_and_Retry_loads_it_once_mended()
    {
        _levels[2].Broken = true;
        _world.Scenes.LoadScene(2);
        Frame();
        var panel = LevelLoadPanel.Showing(_world);
        Assert.NotNull(panel);
        // The failed request must leave level 1 active, so that the panel has a running scene
        // beneath it.
        Assert.Equal(1, _world.Scenes.activeSceneIndex);
        Assert.NotNull(_world.Find("Marker Scene1")); // the running scene stays
        var texts = new List<TextLabel>();
        panel.gameObject.GetComponentsInChildren(texts);
        // The labels may break their text over several lines, so line breaks are turned into
        // spaces before comparing.
        Assert.Contains(texts, t => t.text.Replace('\n', ' ') == "Level 2 (Scene2) could not be loaded");
        Assert.Contains(texts, t => t.text.Replace('\n', ' ').Contains("scenes/Scene2.json: object #hero: Movementtest.walkPath: no object with id 'heroPath'"));

        Assert.True(UiRouter.Click(_world, LevelLoadPanel.RetryName)); // still broken: the panel comes back
        Frame();
        Frame();
        Assert.Equal(1, _world.Scenes.activeSceneIndex);
        // A failed retry must offer the choice again, or the player would be left without a way
        // on.
        Assert.NotNull(LevelLoadPanel.Showing(_world));

        // Mending the same source object is enough, because a retry calls Prepare again.
        _levels[2].Broken = false;
        Assert.True(UiRouter.Click(_world, LevelLoadPanel.RetryName));
        Frame();
        Frame();
        Assert.Equal(2, _world.Scenes.activeSceneIndex);
        Assert.Null(LevelLoadPanel.Showing(_world));
    }

    [Theory]
    [InlineData(2, new[] { 2, 3 }, 4)]   // the next that loads, past a second broken one
    [InlineData(4, new[] { 4 }, 1)]      // past the last level: level 1, never the shop
    public void Skip_goes_to_the_next_level_that_loads(int requested, int[] broken, int expected)
    {
        // In the first row levels 2 and 3 are broken, so a single Skip has to pass both and land
        // on 4. In the second, level 4 is the last, so the search goes on at 1 and leaves out
        // index 0.
        foreach (var b in broken) _levels[b].Broken = true;
        _world.Scenes.LoadScene(requested);
        Frame();
        Assert.True(UiRouter.Click(_world, LevelLoadPanel.SkipName));
        Frame();
        Frame();
        Assert.Equal(expected, _world.Scenes.activeSceneIndex);
        Assert.Null(LevelLoadPanel.Showing(_world));
    }
}

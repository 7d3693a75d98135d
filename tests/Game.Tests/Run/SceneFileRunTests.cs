/*
 * Checks that scene files can create and wire the game's components. One test compares the
 * component list with the assembly by reflection, one validates the scenes in the Content folder,
 * and the last loads those scenes and plays a level to its end. That run goes from walking to a
 * choice stop, through a button click, to the exit, and checks what was saved and reported.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

/// <summary>The game's components as scene files create and wire them.</summary>
public class SceneFileRunTests
{
    private static string ContentDir => Path.Combine(AppContext.BaseDirectory, "Content");

    [Fact]
    public void Every_exported_component_of_the_game_is_listed_and_registers()
    {
        // The sets must match in both directions: a new public component that is not listed fails,
        // and so does a listed type that is abstract or not public.
        var exported = typeof(GameComponents).Assembly.GetExportedTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract).ToHashSet();
        Assert.Equal(exported, GameComponents.Types.ToHashSet());
        var registry = GameComponents.CreateRegistry();
        Assert.All(GameComponents.Types, t => Assert.True(registry.Contains(t), t.Name));
    }

    [Fact]
    public void The_fixture_scenes_validate()
    {
        var output = new StringWriter();
        int problems = SceneValidator.ValidateAll(ContentDir, GameComponents.CreateRegistry(), output);
        // The validator's output is the failure message, so a broken scene names its own problem.
        Assert.True(problems == 0, output.ToString());
        Assert.Contains("2 scene(s), no errors", output.ToString());
    }

    [Fact]
    public void A_level_from_its_scene_file_walks_to_a_choice_takes_a_button_and_ends_at_the_exit()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("ActiveScene", 1);
        var analytics = new RecordingAnalytics();
        using var world = GameBoot.CreateWorld(ContentLoader.LoadBuildList(ContentDir, GameComponents.CreateRegistry()), prefs, Fixtures.Services(analytics));
        GameBoot.Launch(world);
        world.Step(1 / 60f);
        Assert.Equal("Walk", world.Scenes.activeSceneName);
        var hero = world.Find("Hero")!.GetComponent<Movementtest>()!;
        Assert.Equal(2, hero.anim.Count); // the hidden model is animated too
        Assert.NotNull(hero.customImage);

        var host = new HeadlessHost(world); // the world's own using closes it
        host.Hold();
        bool RunUntil(Func<bool> c, float s) => host.RunUntil(c, s);
        // Find returns only active objects, so a result here means that the panel has been
        // switched on, not just that it exists.
        Assert.True(RunUntil(() => world.Find("Panel") is not null, 5f), "the choice stop never showed its panel");
        Assert.False(hero.isMovable);
        Assert.True(hero.customImage!.enabled);
        Assert.True(UiRouter.Click(world, "KeepB"));
        // The step lets the click's removal take effect. Searching inactive objects as well then
        // proves that Cube1 is gone and not merely hidden.
        world.Step(1 / 60f);
        Assert.True(world.Find("Cube2") is not null);
        Assert.Null(world.FindIncludingInactive("Cube1"));

        Assert.True(RunUntil(() => hero.isMovable, 11f), "the choice stop never ended");
        Assert.True(RunUntil(() => world.Find("Complete") is not null, 10f), "the hero never finished the level");
        // The level started as 1, so finishing it stores 2, along with the 500 coins it earned.
        Assert.Equal(2, prefs.GetInt("ActiveScene"));
        Assert.Equal(500, prefs.GetInt("Score"));
        Assert.Equal(["start", "Complete:Level_1"], analytics.Events);
        Assert.True(world.Find("Guard")!.GetComponent<GuardMovement>()!.DistanceTravelled > 0);
    }
}

/*
 * Checks the four scene-loading operations of NextLevel, called directly and through a UI button.
 * The constructor launches a world whose saved level is 3, adds the component under test and
 * clears the events recorded so far, so each test starts in scene 3 with an empty event list. A
 * requested scene becomes the active one only on a later world step, which is why the tests step
 * between the press and the check of the active scene.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

public class NextLevelTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly World _world;
    private readonly NextLevel _next;

    public NextLevelTests()
    {
        var list = Fixtures.BuildList(27);
        // The space in this name would expose a lookup or an event that altered the name it was
        // given.
        list.Add("Shop Level", static _ => { });
        _prefs.SetInt("ActiveScene", 3);
        _world = GameBoot.CreateWorld(list, _prefs, Fixtures.Services(_analytics));
        GameBoot.Launch(_world);
        _world.Step(1 / 60f);
        _next = _world.CreateObject("Buttons").AddComponent<NextLevel>();
        // Launching records an event of its own, which would break the exact event lists compared
        // below.
        _analytics.Events.Clear();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Loadscene_loads_the_named_scene_and_reports_its_name_unchanged()
    {
        _next.Loadscene("Shop Level");
        Assert.Equal(["Start:Level_Shop Level"], _analytics.Events);
        _world.Step(1 / 60f);
        Assert.Equal("Shop Level", _world.Scenes.activeSceneName);
    }

    /// <summary>
    /// The cap itself is excluded: 3.49 still starts and 3.5 does not. A refused press leaves scene
    /// 3 active and records no event.
    /// </summary>
    [Theory]
    [InlineData(3.3f, true)]
    [InlineData(3.49f, true)]
    [InlineData(3.5f, false)]
    [InlineData(3.7f, false)]
    public void Loadscenereward_starts_only_below_the_speed_cap(float speed, bool starts)
    {
        Loader.Instance!.moveSpeed = speed;
        _next.Loadscenereward("Scene5");
        _world.Step(1 / 60f);
        Assert.Equal(starts ? 5 : 3, _world.Scenes.activeSceneIndex);
        Assert.Equal(starts ? ["Start:Level_Scene5"] : [], _analytics.Events);
    }

    [Fact]
    public void Loadscene7_adds_2000_coins_per_press_and_stores_them_at_once()
    {
        // Two presses before any step both count: 10 + 2000 + 2000 = 4010, in memory and in the
        // preferences alike.
        Loader.Instance!.score = 10;
        _next.Loadscene7("Scene9");
        _next.Loadscene7("Scene9");
        Assert.Equal(4010, Loader.Instance.score);
        Assert.Equal(4010, _prefs.GetInt("Score"));
        _world.Step(1 / 60f);
        Assert.Equal(9, _world.Scenes.activeSceneIndex);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void LoadsceneSkip_stores_the_next_level_loads_the_named_scene_and_reports_a_skip()
    {
        _next.LoadsceneSkip("Scene8");
        // The stored level is one past the starting level 3, whatever scene the call names; here
        // that is scene 8.
        Assert.Equal(4, _prefs.GetInt("ActiveScene"));
        Assert.Equal(["design:Tutorial:Skipped"], _analytics.Events);
        _world.Step(1 / 60f);
        Assert.Equal(8, _world.Scenes.activeSceneIndex);
    }

    [Theory]
    [InlineData(nameof(NextLevel.Loadscene))]
    [InlineData(nameof(NextLevel.LoadsceneSkip))]
    [InlineData(nameof(NextLevel.Loadscenereward))]
    [InlineData(nameof(NextLevel.Loadscene7))]
    public void Every_operation_binds_to_a_button_that_passes_the_scene_name(string operation)
    {
        // The button finds its operation by name and hands it the argument string, so each method
        // must keep a signature that takes one scene name.
        var b = _world.CreateObject("Next").AddComponent<Button>();
        b.target = _next;
        b.operation = operation;
        b.argument = "Scene6";
        Assert.Null(b.Validate());
        Assert.True(UiRouter.Click(_world, "Next"));
        _world.Step(1 / 60f);
        Assert.Equal(6, _world.Scenes.activeSceneIndex);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_nothing_loads()
    {
        using var log = new LogCapture();
        _next.Loadscene("No Such Scene");
        _world.Step(1 / 60f);
        Assert.Equal(3, _world.Scenes.activeSceneIndex);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("No Such Scene"));
    }
}

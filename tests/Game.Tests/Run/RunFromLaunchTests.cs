/*
 * Plays whole levels from launch, with the hero, guards and exit meeting through the engine's own
 * trigger pass instead of direct handler calls. Levels supplies the scenes, Boot creates the world
 * and its host and launches it, and BuildLevel fills the hero, overlay and guard fields when a
 * level scene loads. The tests therefore step at least once before they read those fields, and set
 * any starting preferences before Boot. RunUntil then advances frames until a condition holds or
 * its time limit passes.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

/// <summary>Whole runs from launch through the real frame loop: trigger pass, paths and tweens.</summary>
public class RunFromLaunchTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();
    private readonly RecordingAnalytics _analytics = new();
    private World? _world;
    private HeadlessHost? _host;
    private Movementtest _hero = null!;
    private GameObject _canvas = null!, _canvasRestart = null!;
    private readonly List<GuardMovement> _guards = new();

    /// <summary>
    /// A test that closes its own world sets the host to null first, so nothing is left to dispose
    /// here.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Rebuild comes after the points are assigned, so that the path is computed from them. Inside
    /// this class the method's name hides System.IO.Path, which has to be written in full.
    /// </summary>
    private static BezierPath Path(World w, string name, params Vector3[] points)
    {
        var p = w.CreateObject(name).AddComponent<BezierPath>();
        p.points = points;
        p.Rebuild();
        return p;
    }

    /// <summary>A short straight level: the hero walks +Z from the origin; the exit stands at z = 8.</summary>
    private void BuildLevel(World w, bool withGuards)
    {
        var hero = w.CreateObject("Hero");
        hero.tag = Tags.Player;
        hero.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        hero.AddComponent<Rigidbody>();
        var model = w.CreateObject("Model", hero.transform);
        model.AddComponent<Animator>();
        _hero = hero.AddComponent<Movementtest>();
        _hero.charecter = [model];
        // The path is straight and starts at the origin, so the distance travelled can be read as
        // the hero's z position.
        _hero.walkPath = Path(w, "Hero path", new Vector3(0, 0, 0), new Vector3(0, 0, 6), new Vector3(0, 0, 12));

        var cam = w.CreateObject("Main Camera");
        cam.tag = Tags.MainCamera;
        var follow = cam.AddComponent<CameraFollow>();
        follow.player = hero.transform;
        follow.offset = new Vector3(0, 6, -6);
        _hero.Camera1 = cam.AddComponent<Camera>();
        _hero.cube = w.CreateObject("Marker");
        _hero.scoreUI = w.CreateObject("Score").AddComponent<TextLabel>();
        _hero.level = w.CreateObject("Level").AddComponent<TextLabel>();
        _canvas = w.CreateObject("Level complete");
        _canvas.SetActive(false);
        _canvasRestart = w.CreateObject("Death");
        _canvasRestart.SetActive(false);
        _hero.canvas = _canvas;
        _hero.canvasRestart = _canvasRestart;

        var exit = w.CreateObject("Exit");
        exit.tag = Tags.Exit;
        exit.transform.position = new Vector3(0, 0.5f, 8);
        var box = exit.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 2, 0.5f);

        // Without guards the list stays empty, and nothing can kill the hero on its way to the
        // exit.
        if (!withGuards) return;
        // One guard crosses the hero's standing spot; the other patrols far off.
        var paths = new[]
        {
            Path(w, "Guard path 0", new Vector3(-6, 0, 0), new Vector3(0, 0, 0), new Vector3(6, 0, 0)),
            Path(w, "Guard path 1", new Vector3(20, 0, 20), new Vector3(30, 0, 20), new Vector3(40, 0, 20)),
        };
        for (int i = 0; i < 2; i++)
        {
            var g = w.CreateObject("Guard" + i);
            g.tag = Tags.Circle;
            g.AddComponent<BoxCollider>().isTrigger = true;
            g.AddComponent<Rigidbody>();
            var gm = g.AddComponent<GuardMovement>();
            gm.walkPath = paths[i];
            gm.moveSpeed = 3f;
            _guards.Add(gm);
        }
    }

    /// <summary>
    /// Index 26 is the tutorial level and is matched first. The default of -1 matches no index, so
    /// no level gets guards, and the null for other indexes leaves them without this content.
    /// </summary>
    private BuildList Levels(int guardLevel = -1) => Fixtures.BuildList(27, level: i =>
        i == 26 ? w => BuildLevel(w, withGuards: false) :
        i == guardLevel ? w => BuildLevel(w, withGuards: true) : null);

    private void Boot(int guardLevel = -1)
    {
        _world = GameBoot.CreateWorld(Levels(guardLevel), _prefs, Fixtures.Services(_analytics));
        _host = new HeadlessHost(_world);
        GameBoot.Launch(_world);
    }

    private bool RunUntil(Func<bool> condition, float seconds) => _host!.RunUntil(condition, seconds);

    [Fact]
    public void The_first_launch_plays_the_tutorial_level_and_its_exit_stores_level_1_and_5000_coins()
    {
        // The preferences are empty here, and that is what sends the launch to scene 26 instead of
        // a numbered level.
        Boot();
        _world!.Step(1 / 60f);
        Assert.Equal(26, _world.Scenes.activeSceneIndex);

        _world.Input.Report(true);
        Assert.True(RunUntil(() => !_hero.isMovable, 10f), "the hero never reached the exit");
        // The exit box is 0.5 deep around z = 8, so its near face is at 7.75. The hero's box
        // reaches 0.3 ahead of its centre, which puts first contact near 7.45.
        Assert.InRange(_hero.distanceTravelled, 7f, 8.5f);

        // The save is complete as soon as the hero stops, before the overlay appears. The tutorial
        // is reported as level 0 and the stored next level is 1.
        Assert.Equal(1, _prefs.GetInt("ActiveScene"));
        Assert.Equal(5000, _prefs.GetInt("Score"));
        Assert.Equal(5000, Loader.Instance!.score);
        Assert.Equal(["start", "design:Tutorial:Completed", "Complete:Level_0"], _analytics.Events);
        Assert.True(RunUntil(() => _canvas.activeSelf, 1.2f));
        Assert.Equal("5000", _hero.scoreUI!.text);
    }

    [Fact]
    public void The_tutorial_finished_on_the_real_save_file_is_there_at_the_next_launch_and_in_the_report()
    {
        // A new folder name for each run keeps an earlier run's save from being read as this
        // one's.
        string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shadowline-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The usings close in reverse order, world first and preferences last, so both files
            // are closed before the second launch opens the same folder.
            using (var prefs = new SqlitePreferences(dir))
            using (var analytics = new LocalAnalytics(dir))
            using (var world = GameBoot.CreateWorld(Levels(), prefs, Fixtures.Services(analytics)))
            {
                _world = world;
                _host = new HeadlessHost(world);
                GameBoot.Launch(world);
                _host.Step();
                _host.Hold();
                Assert.True(RunUntil(() => _canvas.activeSelf, 12f));
            }
            // The using has already closed this world, so the fields are cleared to keep Dispose
            // and later code away from it.
            _world = null;
            _host = null;

            // This launch gets no analytics service for the folder, so the report below counts
            // only the first run's completion.
            using (var prefs = new SqlitePreferences(dir))
            using (var world = GameBoot.CreateWorld(Levels(), prefs))
            {
                GameBoot.Launch(world);
                world.Step(1 / 60f);
                Assert.Equal(1, world.Scenes.activeSceneIndex);
                Assert.Equal(5000, Loader.Instance!.score);
            }

            var report = new StringWriter();
            Assert.Equal(0, AnalyticsReport.Print(dir, report));
            Assert.Contains(report.ToString().Split('\n'), l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is ["Level_0", "1", "1", "0", "0", "100%", "1", "0", "(0%)"]); // its start is the first launch
            Assert.Contains("Tutorial:Completed", report.ToString());
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleanup does not fail the
            // test or hide its real error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_guard_touch_stops_every_guard_records_the_failure_and_shows_the_death_overlay_after_5_seconds()
    {
        _prefs.SetInt("ActiveScene", 5);
        Boot(guardLevel: 5);
        _world!.Step(1 / 60f);
        Assert.Equal(5, _world.Scenes.activeSceneIndex);

        // Input is never held, so the hero stands at the origin, and the first guard walks into it
        // from x = -6.
        Assert.True(RunUntil(() => _hero.IsDead, 10f), "no guard touched the hero");
        Assert.All(_guards, g => Assert.False(g.isMovableGuard));
        Assert.Equal(["start", "Fail:Level_5"], _analytics.Events);
        // Positions are kept to prove that the guards really stand still; the flag alone would not
        // show a guard that still drifts.
        var stoppedAt = _guards.Select(g => g.transform.position).ToArray();
        float diedAt = _world.Time.time;

        // A false result means the full 4.9 seconds ran without the overlay. The next call allows
        // 0.3 more, so it must appear between 4.9 and 5.2 seconds after the death.
        Assert.False(RunUntil(() => _canvasRestart.activeSelf, 4.9f));
        Assert.True(RunUntil(() => _canvasRestart.activeSelf, 0.3f));
        Assert.InRange(_world.Time.time - diedAt, 4.95f, 5.2f);
        Assert.Equal(stoppedAt, _guards.Select(g => g.transform.position).ToArray());
        Assert.Equal(1, _world.Device.vibrationCount);
        Assert.Equal(["start", "Fail:Level_5"], _analytics.Events); // dead heroes are not killed twice
    }
}

/*
 * Checks the guards' patrol in a headless world: which guard becomes the shared instance, how far
 * it walks per step, how freezing holds it, and how it follows a curved path. The constructor
 * builds two scenes of two guards each, loads the first and runs one frame, so a test starts with
 * guards already released. The tests then advance time through Physics and compare
 * DistanceTravelled, position and the model's walking flag.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Opponents;

public class GuardMovementTests : IDisposable
{
    private readonly World _world;
    private readonly HeadlessHost _physics;
    /// <summary>
    /// Filled by the scene builders in load order: indexes 0 and 1 belong to the first scene, while
    /// 2 and 3 exist only once the second scene has been loaded.
    /// </summary>
    private readonly List<GuardMovement> _guards = new();

    public GuardMovementTests()
    {
        var list = new BuildList();
        for (int s = 0; s < 2; s++)
            list.Add("Guards" + s, w =>
            {
                for (int i = 0; i < 2; i++)
                {
                    var g = w.CreateObject("Guard" + i);
                    g.tag = Tags.Circle;
                    var gm = g.AddComponent<GuardMovement>();
                    gm.isMovableGuard = false; // the first frame must release it anyway
                    w.CreateObject("Model", g.transform).AddComponent<Animator>();
                    _guards.Add(gm);
                }
            });
        _world = new World(list);
        _physics = new HeadlessHost(_world, 0.02f);
        _world.Scenes.LoadNow(0);
        _world.Step(1 / 60f);
    }

    public void Dispose() => _physics.Dispose();

    private void Physics(int n) => _physics.RunFrames(n);

    [Fact]
    public void The_first_guard_of_each_scene_is_the_single_instance()
    {
        Assert.Same(_guards[0], GuardMovement.Guardmovement);
        _world.Scenes.LoadScene(1);
        _world.Step(1 / 60f);
        Assert.Same(_guards[2], GuardMovement.Guardmovement);
    }

    [Fact]
    public void Guards_patrol_from_the_first_frame_at_moveSpeed_per_second()
    {
        Assert.All(_guards.Take(2), g => Assert.True(g.isMovableGuard));
        Physics(1);
        // One 0.02 s step covers 0.2 units, so the speed is 10 units per second and ten steps make
        // 2.
        Assert.Equal(0.2f, _guards[0].DistanceTravelled, 5);
        Physics(9);
        Assert.Equal(2f, _guards[0].DistanceTravelled, 4);
    }

    [Fact]
    public void A_frozen_guard_resumes_from_where_it_stopped()
    {
        Physics(5);
        var g = _guards[0];
        g.isMovableGuard = false;
        float at = g.DistanceTravelled;
        var pos = g.transform.position;
        var model = g.GetComponentInChildren<Animator>()!;
        Assert.True(model.GetBool("isWalking"));
        Physics(100);
        Assert.Equal(at, g.DistanceTravelled);
        Assert.Equal(pos, g.transform.position);
        Assert.False(model.GetBool("isWalking")); // a frozen guard stands still in its model too
        g.isMovableGuard = true;
        Physics(1);
        Assert.Equal(at + 0.2f, g.DistanceTravelled, 4);
        Assert.True(model.GetBool("isWalking"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(60)]
    public void A_guard_stands_on_its_path_facing_along_it_and_loops_past_the_end(int steps)
    {
        var pathObject = _world.CreateObject("Path");
        pathObject.transform.position = new Vector3(2, 0, 0);
        var path = pathObject.AddComponent<BezierPath>();
        path.points = [new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(3, 0, 8)];
        path.Rebuild();
        var g = _guards[1];
        g.walkPath = path;
        Physics(steps);
        float d = g.DistanceTravelled;
        // At 0.2 units a step, 60 steps make about 12 units, which must be past the end; the
        // shorter runs are let through here.
        Assert.True(d > path.length || steps < 60);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(d), g.transform.position) < 1e-4f);
        Assert.True(Quaternion.Dot(path.GetRotationAtDistance(d), g.transform.rotation) > 0.9999f);
        // One path length less must be the same point. After a single step d minus the length is
        // negative, so this also covers distances before the start.
        Assert.True(Vector3.Distance(path.GetPointAtDistance(d - path.length), g.transform.position) < 1e-3f);
    }
}

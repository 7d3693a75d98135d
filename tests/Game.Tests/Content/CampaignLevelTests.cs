using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Content;

/// <summary>The built levels' shape: the walk is the hero's and ends in the gate, patrols loop, and the framed stops frame their subject.</summary>
public class CampaignLevelTests
{
    public static TheoryData<int> Built() => new() { 1, 2, 8, 11, 15, 17, 20, 23 };

    [Theory]
    [MemberData(nameof(Built))]
    public void The_walk_starts_at_the_hero_and_ends_in_the_exit_and_every_patrol_is_a_closed_loop(int level)
    {
        using var run = new ContentRun(level: level);
        var hero = run.Hero;
        var path = hero.walkPath!;

        float startGap = Vector3.Distance(path.GetPointAtDistance(0), hero.transform.position);
        Assert.True(startGap < 0.05f, $"the hero stands {startGap:0.00} from the start of its walk");

        // The last point of the walk lies inside the exit's volume: the gate is where the walk ends, so a
        // hero can never walk past it (nor loop back to the start).
        var exit = run.World.FindWithTag(Tags.Exit)!.GetComponent<BoxCollider>()!;
        var end = exit.transform.InverseTransformPoint(path.GetVertex(path.vertexCount - 1)) - exit.center;
        var half = exit.size / 2;
        // The walk runs along the volume's floor, hence the small allowance below it.
        Assert.True(MathF.Abs(end.X) <= half.X && MathF.Abs(end.Z) <= half.Z && MathF.Abs(end.Y) <= half.Y + 0.01f,
            $"the walk ends at {end} from the exit's centre, outside its volume (half size {half})");

        var guards = run.World.FindAllWithTag(Tags.Circle);
        Assert.NotEmpty(guards);
        foreach (var g in guards)
        {
            var loop = g.GetComponent<GuardMovement>()!.walkPath!;
            Assert.True(loop.closed, $"{g.transform.parent?.gameObject.name ?? g.name}'s patrol is not closed");
            Assert.True(loop.length > 2f, $"{g.name}'s patrol is only {loop.length:0.0} long");
            float seam = Vector3.Distance(loop.GetVertex(0), loop.GetVertex(loop.vertexCount - 1));
            Assert.True(seam < 0.01f, $"{g.name}'s patrol jumps {seam:0.00} where it closes");

            // Nobody patrols the first steps of the walk: a level never opens on a catch.
            float nearest = float.MaxValue;
            for (int i = 0; i < loop.vertexCount; i++)
                for (float d = 0; d <= 2f; d += 0.25f)
                {
                    var a = loop.GetVertex(i);
                    var b = path.GetPointAtDistance(d);
                    nearest = MathF.Min(nearest, new Vector2(a.X - b.X, a.Z - b.Z).Length());
                }
            Assert.True(nearest > 2f, $"{g.transform.parent?.gameObject.name}'s patrol comes within {nearest:0.0} of the start");
        }
    }

    [Fact]
    public void Level_11s_choice_stop_turns_the_view_onto_the_watchman_and_shows_what_the_choice_did()
    {
        using var run = new ContentRun(level: 11);
        var w = run.World;
        var hero = run.Hero;
        hero.immortality = true;
        run.Hold(true);
        Assert.True(run.RunUntil(() => hero.pannel!.activeInHierarchy, 30f), "the hero never reached the choice stop");
        run.RunUntil(() => false, 4.2f); // the 4 s move to the fixed shot

        // Where the shot's centre line meets the ground, from the camera as the stop left it.
        var cam = hero.Camera1!.transform;
        var f = cam.forward;
        Assert.True(f.Y < -0.1f, "the shot does not look down at the quay");
        var ground = cam.position + f * (-cam.position.Y / f.Y);
        var subject = hero.cube!.transform.position;
        float miss = new Vector2(ground.X - subject.X, ground.Z - subject.Z).Length();
        Assert.True(miss < 2f, $"the shot meets the ground at ({ground.X:0.0}, {ground.Z:0.0}), {miss:0.0} from the watchman");

        // The second choice puts him in the boat; the shot holds on it until the stop ends.
        Assert.True(UiRouter.Click(w, "Choice B"));
        w.Step(ContentRun.Frame);
        Assert.True(hero.cube2!.activeInHierarchy, "the boat did not cast off");
        Assert.False(hero.cube1.Exists(), "the net is still there");
        Assert.False(cam.GetComponent<CameraFollow>()!.enabled, "the view left the pier before the stop ended");

        Assert.True(run.RunUntil(() => hero.isMovable, 7f), "the stop did not end");
        run.RunUntil(() => false, 0.1f);
        Assert.True(cam.GetComponent<CameraFollow>()!.enabled);
        Assert.False(hero.cube.Exists());
        Assert.True(hero.cube2.activeInHierarchy, "what was chosen is gone before the hero walks past it");
    }

    [Fact]
    public void Level_8s_fuse_box_offers_three_cameras_and_cutting_one_sends_its_bay_guard_off()
    {
        using var run = new ContentRun(level: 8);
        var w = run.World;
        var hero = run.Hero;
        hero.immortality = true; // the guards' timing is the autoplay test's business
        var stop = w.FindComponent<CameraDestroy>()!;
        run.Hold(true);
        Assert.True(run.RunUntil(() => stop.pannel!.activeInHierarchy, 10f), "the hero never reached the fuse box");
        run.Hold(false);
        Assert.Equal(3, w.FindAllWithTag(Tags.Circle).Length);
        var others = new[] { stop.cam, stop.cam3, stop.plane, stop.plane3 };

        Assert.True(UiRouter.Click(w, "Camera B"));
        w.Step(ContentRun.Frame);
        Assert.False(stop.cam2.Exists(), "camera B is still up");
        Assert.False(stop.plane2.Exists(), "bay B is still watched");
        Assert.Equal(2, w.FindAllWithTag(Tags.Circle).Length); // bay B's guard went with it
        Assert.All(others, o => Assert.True(o.Exists()));
        Assert.False(stop.pannel.Exists(), "the choice stays on screen after it was made");
        Assert.True(hero.Camera1!.GetComponent<CameraFollow>()!.enabled);
    }
}

/*
 * Checks the hero's controller: its start-up, walking speed, hold on the path, labels and camera
 * zoom. RunFixture supplies the hero, two animators, labels, camera and store; a test launches it,
 * sets the hold state or the hero's flags, and advances by physics steps. Speed grows while the
 * input is held and falls back on release, and the path distance follows from it. The zoom depends
 * on isDead and isRevive instead, which may both be set.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

public class MovementtestTests
{
    [Theory]
    [InlineData(-1, "0")]
    [InlineData(7, "7")]
    public void First_frame_builds_the_controller_list_reads_the_level_and_the_base_speed(int storedLevel, string label)
    {
        using var f = new RunFixture(p =>
        {
            // A negative level stands for no stored level; the label then shows 0.
            if (storedLevel >= 0) p.SetInt("ActiveScene", storedLevel);
            p.SetFloat("movespeed", 3.1f);
        }).Launch();
        Assert.True(f.Hero.isMovable);
        Assert.Equal(new[] { f.Anim0, f.Anim1 }, f.Hero.anim);
        Assert.Equal(3.1f, f.Hero.speed);
        f.Steps(1);
        Assert.Equal(label, f.LevelLabel.text);
        Assert.Equal("0", f.ScoreLabel.text);
    }

    [Fact]
    public void Holding_grows_the_speed_by_0_002_per_second_and_a_release_resets_it()
    {
        using var f = new RunFixture().Launch();
        f.Hold(true);
        f.Seconds(10);
        // Ten seconds at 0.002 a second add 0.02 to the base speed of 2.7.
        Assert.Equal(2.72f, f.Hero.speed, 4);
        Assert.True(f.Anim0.GetBool("isWalking"));
        Assert.True(f.Anim1.GetBool("isWalking"));
        f.Hold(false);
        f.Steps(1);
        // Compared without a tolerance: the release sets the base speed again instead of slowing
        // down towards it.
        Assert.Equal(2.7f, f.Hero.speed);
        Assert.False(f.Anim0.GetBool("isWalking"));
        Assert.False(f.Anim1.GetBool("isWalking"));
    }

    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 1.5f)]
    [InlineData(false, -0.75f)]
    public void The_hero_is_pinned_to_its_path_every_step_and_loops_past_either_end(bool held, float beyond)
    {
        using var f = new RunFixture().Launch();
        var path = f.World.CreateObject("Path").AddComponent<BezierPath>();
        path.points = [new Vector3(0, 0, 0), new Vector3(2, 0, 5), new Vector3(0, 0, 10)];
        path.Rebuild();
        f.Hero.walkPath = path;
        // Starts 1.5 past the end or 0.75 before the beginning, so the first step already has to
        // loop.
        float start = beyond < 0 ? beyond : path.length + beyond;
        f.Hero.distanceTravelled = start;
        f.Hero.transform.position = new Vector3(50, 50, 50); // pushed off by something else
        f.Hold(held);
        f.Steps(1);
        float at = f.Hero.distanceTravelled;
        // The speed grows before the hero moves: 2.7 + 0.002 * 0.02 = 2.70004, times 0.02 seconds.
        // The distance itself is not wrapped and stays outside the path's length.
        Assert.Equal(held ? start + 2.70004f * 0.02f : start, at, 5);
        // Brings the distance back into the path's range by one length, to find the point where
        // the hero should stand.
        float wrapped = beyond < 0 ? at + path.length : at - path.length;
        Assert.True(Vector3.Distance(path.GetPointAtDistance(wrapped), f.Hero.transform.position) < 1e-3f);
        Assert.True(Quaternion.Dot(path.GetRotationAtDistance(at), f.Hero.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void A_stopped_hero_keeps_its_speed_and_animation_but_the_labels_still_refresh()
    {
        using var f = new RunFixture().Launch();
        f.Hold(true);
        f.Steps(10);
        float speed = f.Hero.speed;
        f.Hero.isMovable = false;
        // The two animators get opposite values while the input is still held, so writing the same
        // value to both would change one of them.
        f.Anim0.SetBool("isWalking", true);
        f.Anim1.SetBool("isWalking", false);
        f.Store.score = 321;
        f.Steps(25);
        Assert.Equal(speed, f.Hero.speed);
        Assert.True(f.Anim0.GetBool("isWalking"));
        Assert.False(f.Anim1.GetBool("isWalking"));
        Assert.Equal("321", f.ScoreLabel.text);
        f.ScoreLabel.text = "scribbled";
        // The score has not changed, so this shows that the label is rewritten on every step and
        // not just when the score differs.
        f.Steps(1);
        Assert.Equal("321", f.ScoreLabel.text);
    }

    /// <summary>A run whose view camera starts at 60° with the given death and revive state.</summary>
    private static RunFixture ZoomingRun(bool dead, bool revived)
    {
        var f = new RunFixture().Launch();
        f.Hero.Camera1 = f.Camera;
        f.Camera.fieldOfView = 60f;
        f.Hero.isDead = dead;
        f.Hero.isRevive = revived;
        return f;
    }

    [Theory]
    [InlineData(false, false, 60f)]
    [InlineData(true, false, 59.4f)]          // 60 + (30 - 60) * 0.02
    [InlineData(false, true, 59.8f)]          // 60 + (50 - 60) * 0.02
    [InlineData(true, true, 59.212f)]         // first towards 30, then from there towards 50
    public void Each_physics_step_zooms_by_the_state_of_the_run(bool dead, bool revived, float fov)
    {
        using var f = ZoomingRun(dead, revived);
        // With both flags set the two zooms run one after the other in the same step: 60 to 59.4,
        // then 59.4 + (50 - 59.4) * 0.02 = 59.212.
        f.Steps(1);
        Assert.Equal(fov, f.Camera.fieldOfView, 3);
    }

    [Theory]
    [InlineData(true, false, 30f)]
    [InlineData(false, true, 50f)]
    [InlineData(true, true, 40f)]
    public void The_zoom_settles_without_overshooting(bool dead, bool revived, float settles)
    {
        using var f = ZoomingRun(dead, revived);
        float last = 60f;
        for (int i = 0; i < 2000; i++)
        {
            f.Steps(1);
            // The start of 60 lies above each target, so the view may narrow or rest but not
            // widen; the small margin absorbs rounding.
            Assert.True(f.Camera.fieldOfView <= last + 1e-4f);
            last = f.Camera.fieldOfView;
        }
        // With both flags the pulls towards 30 and 50 balance near 40.1, which rounds to 40 at
        // zero decimals.
        Assert.Equal(settles, f.Camera.fieldOfView, 0);
    }

    [Fact]
    public void ZoomIn_does_nothing_while_the_hero_lives()
    {
        using var f = new RunFixture().Launch();
        f.Hero.Camera1 = f.Camera;
        f.Camera.fieldOfView = 60f;
        // Called directly, so the check for a living hero must be inside ZoomIn and not just in
        // its caller.
        f.Hero.ZoomIn();
        Assert.Equal(60f, f.Camera.fieldOfView);
    }
}

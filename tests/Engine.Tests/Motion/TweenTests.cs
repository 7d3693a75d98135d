/*
 * Checks the tweens that transforms start and a world's runner advances: the values written at
 * chosen moments, what happens when tweens overlap, and when a handle stops reporting that it
 * runs. A test starts tweens through the transform, steps the world by fixed frames, then reads
 * the transform, the handles and the runner's count. Most expected values rest on linear easing,
 * so progress equals elapsed time over duration. Runs meant to finish a tween go one frame beyond
 * its duration, so that rounding in the summed 0.1 s steps cannot leave it unfinished.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Motion;

public class TweenTests
{
    private const float Frame = 0.1f;

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    private static void Near(float expected, float actual, float tol = 1e-2f) =>
        Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same orientation, so the sign of the dot is dropped.
    /// </summary>
    private static void SameOrientation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {EulerMath.ToEuler(expected)}, got {EulerMath.ToEuler(actual)}");

    /// <summary>
    /// Makes a new host on every call, but time and tweens belong to the world, so successive calls
    /// carry on from each other.
    /// </summary>
    private static void Run(World world, int frames) => new HeadlessHost(world, Frame).RunFrames(frames);

    /// <summary>
    /// 337.7 is the same heading as -22.3, so half the short way is -11.15. From 170 to -170 is 20°
    /// across the back, passing 180. 765 is 45, which lies 135° from -90, so halfway is -90 + 67.5
    /// = -22.5.
    /// </summary>
    public static TheoryData<float, Vector3, float> ShortTurns => new()
    {
        // start yaw, target, yaw at the halfway point
        { 0, new Vector3(0, 337.7f, 0), -11.15f },
        { 0, new Vector3(0, -22.3f, 0), -11.15f },
        { 170, new Vector3(0, -170, 0), 180 },
        { -90, new Vector3(0, 720 + 45, 0), -22.5f },
    };

    [Theory]
    [MemberData(nameof(ShortTurns))]
    public void Rotate_takes_the_short_way_to_the_same_orientation(float startYaw, Vector3 target, float halfwayYaw)
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        t.eulerAngles = new Vector3(0, startYaw, 0);
        t.TweenRotate(target, 1f).SetEase(Ease.Linear);

        Run(world, 5);
        Near(EulerMath.Wrap180(halfwayYaw), EulerMath.Wrap180(t.eulerAngles.Y), 0.05f);
        // Turning about yaw alone must not bring in pitch on the way.
        Near(0, EulerMath.Wrap180(t.eulerAngles.X), 0.01f);

        Run(world, 6);
        SameOrientation(EulerMath.FromEuler(target), t.rotation);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    [Theory]
    [InlineData(Axis.X)]
    [InlineData(Axis.Y)]
    [InlineData(Axis.Z)]
    public void Move_along_one_axis_leaves_the_others_to_a_tween_that_moves_them(Axis axis)
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        t.position = new Vector3(1, 2, 3);
        var goal = new Vector3(11, 22, 33);
        // The whole move starts first and lasts longer; the axis tween starts second, so it writes
        // over its own axis while it runs.
        t.TweenMove(goal, 1f).SetEase(Ease.Linear);
        var axisTween = axis switch
        {
            Axis.X => t.TweenMoveX(-9, 0.5f),
            Axis.Y => t.TweenMoveY(-8, 0.5f),
            _ => t.TweenMoveZ(-7, 0.5f),
        };
        axisTween.SetEase(Ease.Linear);

        Run(world, 3);
        var p = t.position;
        var move = Vector3.Lerp(new Vector3(1, 2, 3), goal, 0.3f);
        // After 0.3 s the half-second axis tween is at 0.6. For X that gives 1 - 10 * 0.6 = -5,
        // where the move alone would have put 4.
        float axisValue = axis switch { Axis.X => 1 + (-9 - 1) * 0.6f, Axis.Y => 2 + (-8 - 2) * 0.6f, _ => 3 + (-7 - 3) * 0.6f };
        var expected = axis switch
        {
            Axis.X => move with { X = axisValue },
            Axis.Y => move with { Y = axisValue },
            _ => move with { Z = axisValue },
        };
        Near(expected, p);

        // The axis tween has ended; the move keeps going and takes that axis back.
        Run(world, 8);
        Near(goal, t.position);
    }

    [Fact]
    public void Move_along_an_axis_keeps_what_a_component_sets_on_the_other_axes()
    {
        using var world = new World();
        var obj = world.CreateObject();
        var pusher = obj.AddComponent<Pusher>();
        obj.transform.TweenMoveY(5, 1f);
        Run(world, 12);
        // Twelve pushes add 6 on x and -3 on z. A tween that wrote the whole position from its own
        // start would wipe them out.
        Near(new Vector3(12 * 0.5f, 5, -12 * 0.25f), obj.transform.position);
        Assert.Equal(12, pusher.frames);
    }

    /// <summary>
    /// Moves its object every frame, standing in for game code that shares a transform with a
    /// tween; the count shows that it ran on all twelve frames.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public int frames;
        public override void OnFrame()
        {
            frames++;
            transform.position += new Vector3(0.5f, 0, -0.25f);
        }
    }

    public static TheoryData<Vector3, Vector3> YawOnlyCases => new()
    {
        // start Euler, point to look at
        { new Vector3(20, 10, 15), new Vector3(10, 3, 0) },
        { new Vector3(-30, 200, 0), new Vector3(-4, -6, -4) },
        { new Vector3(0, 0, 40), new Vector3(0, 50, -10) },
    };

    [Theory]
    [MemberData(nameof(YawOnlyCases))]
    public void Look_at_around_y_only_turns_the_yaw_and_keeps_pitch_and_roll(Vector3 startEuler, Vector3 point)
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        t.eulerAngles = startEuler;
        // Read back from the transform instead of taken from startEuler, and wrapped, so that the
        // later comparisons use the same form of the angles.
        float pitch = EulerMath.Wrap180(t.eulerAngles.X), roll = EulerMath.Wrap180(t.eulerAngles.Z);
        // A zero up, as the game passes it.
        t.TweenLookAt(point, 0.5f, Vector3.Zero, aroundYOnly: true);

        // Checked after every step, not just at the end, because a blend between two full
        // rotations could tilt midway and still finish right.
        for (int i = 0; i < 6; i++)
        {
            world.Step(Frame);
            Near(pitch, EulerMath.Wrap180(t.eulerAngles.X), 0.02f);
            Near(roll, EulerMath.Wrap180(t.eulerAngles.Z), 0.02f);
        }
        // Yaw is 0 toward +Z and 90 toward +X, hence Atan2(x, z). The point's height plays no
        // part: (0, 50, -10) gives 180.
        float yaw = MathF.Atan2(point.X, point.Z) * EulerMath.Rad2Deg;
        Near(0, EulerMath.Wrap180(t.eulerAngles.Y - yaw), 0.02f);
    }

    [Fact]
    public void Look_at_with_zero_up_faces_the_point_with_world_up()
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        t.position = new Vector3(1, 1, 1);
        t.eulerAngles = new Vector3(0, 0, 30);
        var point = new Vector3(-5, 4, 7);
        t.TweenLookAt(point, 0.3f);
        Run(world, 4);
        Near(Vector3.Normalize(point - t.position), t.forward);
        // A level right axis shows that the starting roll of 30° is gone; up.Y above zero then
        // rules out ending upside down.
        Near(0, t.right.Y, 1e-3f);
        Assert.True(t.up.Y > 0);
    }

    [Fact]
    public void Tweens_never_stop_each_other_and_the_later_one_writes_last()
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        var first = t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        // 0.45 s falls between two frames, so this tween clearly runs after four steps and has
        // ended after five.
        var second = t.TweenMove(new Vector3(0, 0, 10), 0.45f).SetEase(Ease.Linear);

        Run(world, 2);
        // Both write the whole position, so the first tween's x of 2 is replaced by the second's
        // 0, and z is 10 * 0.2 / 0.45 = 4.44.
        Near(new Vector3(0, 0, 10 * 0.2f / 0.45f), t.position);
        Assert.True(first.IsRunning && second.IsRunning);

        Run(world, 3);
        Assert.False(second.IsRunning);
        Assert.True(first.IsRunning);
        // From now on only the first writes, still from where it started.
        Run(world, 1);
        // At 0.6 s the first tween gives x = 6 and z back at 0: it still measures from its own
        // start, not from where the second left the object.
        Near(new Vector3(6, 0, 0), t.position);
        Run(world, 5);
        Near(new Vector3(10, 0, 0), t.position);
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly()
    {
        using var world = new World();
        var obj = world.CreateObject();
        var other = world.CreateObject().transform;
        var h = obj.transform.TweenMove(new Vector3(5, 0, 0), 1f);
        obj.transform.TweenLookAt(Vector3.One, 1f, Vector3.Zero, true);
        var kept = other.TweenMoveZ(3, 1f);
        Run(world, 2);
        // The destroyed object has two tweens, one with no handle kept, so the count of 1 below
        // proves that both went and the other object's stayed.
        Component.Destroy(obj);
        Run(world, 2);
        Assert.False(h.IsRunning);
        Assert.True(kept.IsRunning);
        Assert.Equal(1, world.Tweens.RunningCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_until_time_runs_again()
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        var h = t.TweenMove(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Run(world, 2);
        world.Time.timeScale = 0;
        Run(world, 30);
        // Two frames made 0.2 of the way, y = 2; the thirty frames with time stopped add nothing,
        // and the tween still counts as running.
        Near(new Vector3(0, 2, 0), t.position);
        Assert.True(h.IsRunning);
        world.Time.timeScale = 1;
        Run(world, 9);
        Near(new Vector3(0, 10, 0), t.position);
        Assert.False(h.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_duration_completes_on_the_next_step(float duration)
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        var h = t.TweenRotate(new Vector3(0, 90, 0), duration);
        t.TweenMoveX(4, duration);
        // Even with zero or negative duration a tween does not finish inside the call that starts
        // it; the next step writes the goal and removes it.
        Assert.True(h.IsRunning);
        world.Step(Frame);
        SameOrientation(EulerMath.FromEuler(0, 90, 0), t.rotation);
        Near(4, t.position.X, 1e-5f);
        Assert.Equal(0, world.Tweens.RunningCount);
    }

    /// <summary>
    /// The goal and the duration are both 1, so x after half a second is the eased progress itself:
    /// out-quad 1 - 0.5² = 0.75, in-quad 0.5² = 0.25, out-cubic 1 - 0.5³ = 0.875. A null row leaves
    /// SetEase uncalled to test the default.
    /// </summary>
    [Theory]
    [InlineData(null, 0.75f)]   // out-quad when nothing is said
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void Easing_shapes_the_progress(Ease? ease, float atHalf)
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        var h = t.TweenMoveX(1, 1f);
        if (ease is { } e) h.SetEase(e);
        Run(world, 5);
        Near(atHalf, t.position.X, 1e-3f);
    }

    [Fact]
    public void A_look_at_started_every_frame_reuses_its_records()
    {
        using var world = new World();
        var t = world.CreateObject().transform;
        TweenHandle earliest = default;
        var runner = world.Tweens;
        // Ten minutes at 60 frames a second, each frame a new one-second turn, as a watcher does.
        for (int frame = 0; frame < 36_000; frame++)
        {
            var h = t.TweenLookAt(new Vector3(MathF.Sin(frame * 0.01f), 0, 1), 1f, Vector3.Zero, true);
            if (frame == 0) earliest = h;
            world.Step(1 / 60f);
        }
        // Each new turn outlasts the one before and takes its record over.
        Assert.Equal(1, runner.RunningCount);
        Assert.True(runner.Capacity <= 128, $"pool grew to {runner.Capacity}");
        // The first handle's slot has been reused many times over; the old handle must not see the new tween.
        Assert.False(earliest.IsRunning);
        // A stale handle must accept this call without throwing.
        earliest.SetEase(Ease.Linear);
    }

    [Fact]
    public void Ending_the_world_ends_its_tweens()
    {
        // Not a using declaration, because the world is disposed halfway and its runner and handle
        // are read afterwards.
        var world = new World();
        var t = world.CreateObject().transform;
        var h = t.TweenMove(Vector3.One, 1f);
        world.Dispose();
        Assert.False(h.IsRunning);
        Assert.Equal(0, world.Tweens.RunningCount);
    }
}

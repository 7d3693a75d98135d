/*
 * Compares where the hero and camera are simulated with where they are drawn when frames and
 * physics steps do not line up. At 60 frames and 50 steps a second, one frame in six has no step,
 * so raw positions stall while drawn ones should not. StraightPath puts the hero on a straight
 * line, where equal speed means equal distance per frame. The tests hold the input, step the host
 * frame by frame and measure the drawn movement.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Run;

/// <summary>What the image shows of the walking hero at 60 frames a second over 50 physics steps.</summary>
public class DrawnMotionTests
{
    private const float Frame = 1f / 60f;

    private static RunFixture StraightPath()
    {
        var f = new RunFixture().Launch();
        var path = f.World.CreateObject("Path").AddComponent<BezierPath>();
        // The three points lie on one line, so bends cannot change the distance measured between
        // two frames.
        path.points = [new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(0, 0, 100)];
        path.Rebuild();
        f.Hero.walkPath = path;
        f.Hero.distanceTravelled = 1f;
        // One frame puts the hero on the path before a test takes its starting position.
        f.Host.Step(Frame);
        return f;
    }

    [Fact]
    public void The_walking_hero_is_drawn_moving_an_even_step_every_frame()
    {
        using var f = StraightPath();
        f.Hold(true);
        // Lets the start from standing pass, so that it does not count in the measured frames.
        for (int i = 0; i < 10; i++) f.Host.Step(Frame);
        var drawnSteps = new float[120];
        var simulatedSteps = new float[120];
        var drawn = f.Hero.transform.drawnMatrix.Translation;
        var simulated = f.Hero.transform.position;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step(Frame);
            var d = f.Hero.transform.drawnMatrix.Translation;
            drawnSteps[i] = Vector3.Distance(d, drawn);
            simulatedSteps[i] = Vector3.Distance(f.Hero.transform.position, simulated);
            drawn = d;
            simulated = f.Hero.transform.position;
        }
        float mean = drawnSteps.Average();
        // At a speed of about 2.7 the hero covers 2.7 / 60 = 0.045 a frame. Without this check a
        // hero standing still would pass as perfectly even.
        Assert.True(mean > 0.04f, $"the hero hardly moved: {mean} a frame");
        for (int i = 0; i < drawnSteps.Length; i++)
            Assert.True(MathF.Abs(drawnSteps[i] - mean) <= 0.1f * mean, $"frame {i}: drawn step {drawnSteps[i]}, mean {mean}");
        // The raw placement stands still one frame in six: what the drawing smooths away.
        Assert.Contains(simulatedSteps, s => s < 1e-6f);
    }

    // Every phase of the 60/50 beat: the press lands on a frame with or without a physics step.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_press_moves_the_drawn_hero_in_its_frame_or_the_next(int phase)
    {
        using var f = StraightPath();
        // The pattern of frames with and without a step repeats after six frames, so waiting 0 to
        // 5 frames puts the press at each point of it.
        for (int i = 0; i < phase; i++) f.Host.Step(Frame);
        var before = f.Hero.transform.drawnMatrix.Translation;
        f.Hold(true);
        f.Host.Step(Frame);
        // Two frames last 0.033 seconds, longer than a 0.02 second step, so at least one step
        // falls within them.
        f.Host.Step(Frame);
        Assert.True(Vector3.Distance(before, f.Hero.transform.drawnMatrix.Translation) > 1e-4f);
    }

    [Fact]
    public void The_camera_following_the_hero_is_drawn_smoothly_too()
    {
        using var f = StraightPath();
        f.Hold(true);
        for (int i = 0; i < 10; i++) f.Host.Step(Frame);
        var cam = f.Camera.transform;
        var last = cam.Drawn(out _).Translation;
        float min = float.MaxValue, max = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step(Frame);
            var d = cam.Drawn(out _).Translation;
            float step = Vector3.Distance(d, last);
            min = MathF.Min(min, step);
            max = MathF.Max(max, step);
            last = d;
        }
        // One stalled frame makes the minimum 0 and fails. So does a camera that does not move at
        // all, because 0 is not greater than 0.
        Assert.True(min > 0.5f * max, $"camera steps from {min} to {max}");
    }
}

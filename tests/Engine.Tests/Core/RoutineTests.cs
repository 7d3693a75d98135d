/*
 * Exercises routines, which are iterators yielding Wait values, started on a Behaviour and resumed
 * by World.Step. Setup gives a world without scenes and one owner to start them on. Marks logs a
 * line on each side of a single wait, so the log shows which routines resumed and in what order.
 * Faulty throws from its body or from its wait condition. A routine count of zero at the end shows
 * that finished, ownerless and failed routines are dropped.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Behaviour { }

    private static IEnumerator<Wait> Marks(List<string> log, string name, Wait wait)
    {
        log.Add(name + ".begin");
        yield return wait;
        log.Add(name + ".end");
    }

    private static (World world, Owner owner) Setup()
    {
        var world = new World();
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        return (world, owner);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_waits_run()
    {
        var (world, owner) = Setup();
        using var _ = world;
        var log = new List<string>();
        owner.StartRoutine(Marks(log, "scaled", Wait.Seconds(0.5f)));
        owner.StartRoutine(Marks(log, "real", Wait.RealSeconds(0.5f)));
        world.Time.timeScale = 0;
        // Sixty frames are a full second of real time, twice the wait, so the real routine has
        // ample time while the scaled one gains nothing.
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);
        Assert.Equal(new[] { "scaled.begin", "real.begin", "real.end" }, log);
        world.Time.timeScale = 1;
        // Half a second is 30 frames on paper. The extra one leaves room for rounding in the
        // summed deltas.
        for (int i = 0; i < 31; i++) world.Step(1 / 60f);
        Assert.Equal("scaled.end", log[^1]);
    }

    [Fact]
    public void A_routine_ends_with_its_owner_and_survives_deactivation()
    {
        var (world, owner) = Setup();
        using var _ = world;
        var log = new List<string>();
        owner.StartRoutine(Marks(log, "a", Wait.Seconds(0.1f)));
        owner.gameObject.SetActive(false);
        // Ten frames are about 0.17 s, enough for the 0.1 s wait to end if the routine keeps
        // running while its owner is inactive.
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        Assert.Contains("a.end", log);

        owner.gameObject.SetActive(true);
        owner.StartRoutine(Marks(log, "b", Wait.Seconds(0.1f)));
        // The owner goes at the end of the next frame, long before the 0.1 s are up, so the
        // routine must be dropped in mid-wait.
        Component.Destroy(owner.gameObject);
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        Assert.DoesNotContain("b.end", log);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Next_frame_and_until_resume_on_later_frames_only()
    {
        var (world, owner) = Setup();
        using var _ = world;
        var log = new List<string>();
        bool flag = false;
        owner.StartRoutine(Marks(log, "next", Wait.NextFrame));
        // The lambda reads the captured variable anew at each check, so setting flag further down
        // is seen on the following step.
        owner.StartRoutine(Marks(log, "until", Wait.Until(() => flag)));
        world.Step(1 / 60f);
        Assert.Equal(new[] { "next.begin", "until.begin", "next.end" }, log);
        world.Step(1 / 60f);
        Assert.DoesNotContain("until.end", log);
        flag = true;
        world.Step(1 / 60f);
        Assert.Equal("until.end", log[^1]);
    }

    private static IEnumerator<Wait> Faulty(bool inCondition)
    {
        // Waiting a frame first makes the fault arise inside World.Step and not in the call that
        // starts the routine.
        yield return Wait.NextFrame;
        // Here the exception comes from evaluating the condition, outside the iterator's own body.
        if (inCondition) yield return Wait.Until(() => throw new InvalidOperationException("gone"));
        else throw new InvalidOperationException("gone");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_in_a_routine_or_its_condition_is_logged_and_the_others_go_on(bool inCondition)
    {
        var (world, owner) = Setup();
        using var _ = world;
        world.CatchComponentErrors = true;
        var log = new List<string>();
        // Started ahead of the healthy routine, so a fault that cut the frame's pass short for
        // good would keep "later.end" out of the log.
        owner.StartRoutine(Faulty(inCondition));
        owner.StartRoutine(Marks(log, "later", Wait.Seconds(0.1f)));
        for (int i = 0; i < 20; i++) world.Step(1 / 60f);
        // One error over 20 frames: the failed routine is removed, and its condition is not tried
        // again on each frame.
        Assert.Equal(1, world.ErrorCount);
        Assert.Equal(new[] { "later.begin", "later.end" }, log);
        Assert.Equal(0, world.Routines.Count);
    }
    [Fact]
    public void A_fault_that_reaches_the_caller_leaves_the_other_routines_running()
    {
        var (world, owner) = Setup();
        using var _ = world;
        var log = new List<string>();
        owner.StartRoutine(Faulty(inCondition: false));
        owner.StartRoutine(Marks(log, "later", Wait.Seconds(0.1f)));
        // CatchComponentErrors keeps its default here, so the exception comes out of Step.
        Assert.Throws<InvalidOperationException>(() => world.Step(1 / 60f));
        // None of these steps may throw again. The faulty routine has to be gone, and the other
        // one must finish its wait even though a step was broken off.
        for (int k = 0; k < 20; k++) world.Step(1 / 60f);
        Assert.Equal(new[] { "later.begin", "later.end" }, log);
        Assert.Equal(0, world.Routines.Count);
    }
}

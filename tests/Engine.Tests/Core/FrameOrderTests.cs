/*
 * Pins down the order in which a world calls its components and how many physics steps a frame
 * runs. Recorder writes each call into one static list, so a test can compare the whole sequence
 * across objects; a test that reads the list first replaces it. Spawner adds a Recorder to its own
 * object from a chosen callback, to show that latecomers still get their calls in order.
 * StepCounter only reports physics steps.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all recorders so that the interleaving between objects is visible. Being
        /// static, it outlives a world and would carry calls over from an earlier test.
        /// </summary>
        public static List<string> Calls = new();
        public string label = "";
        public bool destroyInFrame;

        public override void OnCreate() => Calls.Add($"{label}.create");
        public override void OnEnable() => Calls.Add($"{label}.enable");
        public override void OnDisable() => Calls.Add($"{label}.disable");
        public override void OnStart() => Calls.Add($"{label}.start");
        public override void OnPhysicsStep() => Calls.Add($"{label}.physics");
        public override void OnDestroy() => Calls.Add($"{label}.destroy");

        public override void OnFrame()
        {
            Calls.Add($"{label}.frame");
            // Destroy only marks the object: Exists still answers true in the same handler, and
            // disable and destroy follow after the frame calls.
            if (destroyInFrame) { Destroy(gameObject); Calls.Add($"{label}.exists={gameObject.Exists()}"); }
        }
    }

    private static BuildList TwoScenes() => new BuildList()
        .Add("A", w =>
        {
            // The label is set after AddComponent, yet "a.create" is expected. That works because
            // OnCreate waits until the whole scene has been built.
            var a = w.CreateObject("a").AddComponent<Recorder>(); a.label = "a";
            var b = w.CreateObject("b").AddComponent<Recorder>(); b.label = "b"; b.destroyInFrame = true;
        })
        .Add("B", w => { var c = w.CreateObject("c").AddComponent<Recorder>(); c.label = "c"; });

    [Fact]
    public void Frames_run_moments_in_order_with_a_destroy_and_a_scene_load()
    {
        Recorder.Calls = new();
        using var world = new World(TwoScenes());
        world.Scenes.LoadNow(0);
        world.Step(0.02f); // one physics step
        world.Scenes.LoadScene(1);
        // The marker separates the request from its effect: a's teardown must come after it. By
        // then b is already gone, so it is not torn down again.
        Recorder.Calls.Add("--");
        world.Step(0.02f);

        Assert.Equal(new[]
        {
            // Creation for every object of the scene first, then activation.
            "a.create", "b.create", "a.enable", "b.enable",
            "a.start", "b.start", "a.physics", "b.physics",
            "a.frame", "b.frame", "b.exists=True",
            "b.disable", "b.destroy",
            "--",
            // The load requested last frame is applied before anything else runs.
            "a.disable", "a.destroy",
            "c.create", "c.enable", "c.start", "c.physics", "c.frame",
        }, Recorder.Calls);
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_not_frames()
    {
        Recorder.Calls = new();
        using var world = new World(new BuildList().Add("s", w => w.CreateObject().AddComponent<Recorder>().label = "r"));
        world.Scenes.LoadNow(0);
        world.Time.timeScale = 0;
        world.Step(0.1f);
        Assert.DoesNotContain("r.physics", Recorder.Calls);
        Assert.Contains("r.frame", Recorder.Calls);
        // Scaled time stands still, so nothing builds up towards a physics step, while the
        // unscaled delta still shows the real 0.1 s.
        Assert.Equal(0f, world.Time.deltaTime);
        Assert.Equal(0.1f, world.Time.unscaledDeltaTime, 5);
    }

    [Theory]
    [InlineData(0.019f, 1f, 0)]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 0.5f, 2)]   // 0.05 s of scaled time
    [InlineData(5f, 1f, 16)]      // a stall counts as at most 1/3 s
    public void Physics_steps_follow_the_accumulator(float realDelta, float scale, int expectedSteps)
    {
        int steps = 0;
        using var world = new World(new BuildList().Add("s", w => w.CreateObject().AddComponent<StepCounter>().onStep = () => steps++));
        world.Scenes.LoadNow(0);
        world.Time.timeScale = scale;
        // Steps are the whole multiples of 0.02 s in the scaled, capped delta. At half speed 0.1 s
        // gives 0.05 s, hence two steps with 0.01 s left over; a 5 s stall is cut to 1/3 s, which
        // holds 16.
        world.Step(realDelta);
        Assert.Equal(expectedSteps, steps);
    }

    private sealed class Spawner : Behaviour
    {
        public string when = "";
        public bool done;
        public override void OnCreate() { if (when == "create") Spawn(); }
        public override void OnPhysicsStep() { if (when == "physics") Spawn(); }
        public override void OnFrame() { if (when == "frame") Spawn(); }

        // As a prefab instanced while the scene comes up: a batch of its own inside the scene's.
        public override void OnEnable()
        {
            if (when != "enable") return;
            // This batch opens and closes while the scene's own is still open. Closing it must not
            // create or enable the scene's other objects early or twice, which the checks on "a"
            // would reveal.
            world.BeginBatch();
            Spawn();
            world.EndBatch();
        }

        private void Spawn()
        {
            // Physics steps and frames recur, so without this guard a new Recorder would be added
            // each time.
            if (done) return;
            done = true;
            // The label is set before the component is added, so it is right even when OnCreate
            // runs straight away.
            gameObject.AddComponent(new Recorder { label = "n" });
        }
    }

    [Theory]
    [InlineData("create")]
    [InlineData("physics")]
    [InlineData("frame")]
    [InlineData("enable")]
    public void A_component_added_by_another_starts_before_its_first_step_or_frame(string when)
    {
        Recorder.Calls = new();
        using var world = new World(new BuildList().Add("s", w =>
        {
            w.CreateObject("s").AddComponent<Spawner>().when = when;
            w.CreateObject("a").AddComponent<Recorder>().label = "a";
        }));
        world.Scenes.LoadNow(0);
        // Each call covers two physics steps. The second call is needed for a component added in
        // OnFrame, because that frame's physics steps are already over.
        world.Step(0.04f);
        world.Step(0.04f);

        var mine = Recorder.Calls.Where(c => c.StartsWith("n.")).ToList();
        // The first three calls must be these, so neither a physics step nor a frame can have
        // reached the component before its start.
        Assert.Equal(new[] { "n.create", "n.enable", "n.start" }, mine.Take(3));
        Assert.Contains("n.physics", mine);
        Assert.Contains("n.frame", mine);
        Assert.Single(Recorder.Calls, "a.create");
        Assert.Single(Recorder.Calls, "a.enable");
        // Made while the scene was being built, it joins the scene's batch: created after the others, enabled with them.
        if (when == "create")
            Assert.Equal(new[] { "a.create", "n.create", "a.enable", "n.enable" }, Recorder.Calls.Take(4));
    }

    private sealed class StepCounter : Behaviour
    {
        public Action? onStep;
        public override void OnPhysicsStep()
        {
            // Inside a physics step deltaTime reads as the fixed step, whatever the frame's length
            // or the time scale.
            Assert.Equal(0.02f, World.Require().Time.deltaTime);
            onStep?.Invoke();
        }
    }
}

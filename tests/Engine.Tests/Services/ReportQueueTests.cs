/*
 * Pins down when World.Step runs callbacks posted to world.Reports, and what happens when one of
 * them posts another or throws. Each test appends names to a shared list from the callbacks and
 * compares the whole list, so both order and count matter. The list needs no lock because the
 * callbacks run inside Step, on the test's thread.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Services;

public class ReportQueueTests
{
    private sealed class Starter : Component
    {
        public List<string>? calls;
        public override void OnStart() => calls!.Add("start");
        public override void OnPhysicsStep() => calls!.Add("physics");
    }

    [Fact]
    public void Reports_run_after_input_and_the_UI_routing_and_before_the_frames_pending_starts()
    {
        var calls = new List<string>();
        using var world = new World();
        var o = world.CreateObject("Button");
        o.AddComponent<Canvas>();
        o.AddComponent<Image>();
        o.AddComponent<Button>().onClick = () => calls.Add($"click held={world.Input.primaryHeld}");
        var centre = new Vector2(540, 960);
        // The press gets a frame of its own, so that the release in the measured frame completes a
        // click. Clearing the list afterwards drops whatever the first frame added.
        world.Input.Report(true, centre);
        world.Step(0.02f);
        calls.Clear();

        world.CreateObject("Starter").AddComponent<Starter>().calls = calls;
        world.Reports.Post(() => calls.Add("report"));
        var thread = new Thread(() => world.Reports.Post(() => calls.Add("report from a thread")));
        thread.Start();
        // Joining before the step fixes the order: the thread's report is queued second.
        thread.Join();
        world.Input.Report(false, centre);
        world.Step(0.02f);

        Assert.Equal(["click held=False", "report", "report from a thread", "start", "physics"], calls);
    }

    [Fact]
    public void A_report_posted_by_a_report_waits_for_the_next_frame_and_a_faulty_one_does_not_stop_the_rest_in_the_desktop_host()
    {
        var calls = new List<string>();
        using var world = new World { CatchComponentErrors = true };
        using var log = new Listen();
        world.Reports.Post(() => { calls.Add("first"); world.Reports.Post(() => calls.Add("posted by first")); });
        world.Reports.Post(() => throw new InvalidOperationException("bad report"));
        world.Reports.Post(() => calls.Add("third"));
        world.Step(0.02f);
        Assert.Equal(["first", "third"], calls);
        // The throwing report is counted once and "third" still runs. The nested post shows up
        // after the second Step.
        Assert.Equal(1, world.ErrorCount);
        world.Step(0.02f);
        Assert.Equal(["first", "third", "posted by first"], calls);
    }

    /// <summary>Keeps the logged fault off the console.</summary>
    private sealed class Listen : IDisposable
    {
        private readonly bool _console = Log.ToConsole;
        public Listen() => Log.ToConsole = false;
        public void Dispose() => Log.ToConsole = _console;
    }
}

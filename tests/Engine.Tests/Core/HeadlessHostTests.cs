// Frames, not Core: the physics Core struct would hide a Core namespace here until it is renamed.
namespace Shadowline.Engine.Tests.Core;

/// <summary>
/// Each test launches its own host on an empty scene with preferences held in memory, so neither
/// objects nor stored values pass from one test to the next. The frame length is a parameter
/// because waits are counted in whole frames.
/// </summary>
public class HeadlessHostTests
{
    private static HeadlessHost Host(float frame = 1f / 60f) => new HeadlessHost(new BuildList().Add("empty", _ => { }), new MemoryPreferences(), frame).Launch();

    [Fact]
    public void A_wait_that_never_ends_names_what_it_waited_for_and_how_long()
    {
        using var host = Host(0.02f);
        var e = Assert.Throws<HostWaitTimeoutException>(() => host.RunUntil("the hero reaches the exit", () => false, 1.5f));
        Assert.Equal("the hero reaches the exit", e.What);
        Assert.Equal(1.5f, e.WaitedSeconds, 3);
        Assert.Contains("\"the hero reaches the exit\"", e.Message);
        Assert.Contains("1.5 s", e.Message);
        // The limit of 1.5 s is 75 frames of 0.02 s, and the world must have run just those before
        // giving up.
        Assert.Equal(75 * 0.02f, host.World.Time.time, 3);
    }

    [Fact]
    public void A_wait_stops_on_the_frame_its_condition_holds()
    {
        using var host = Host();
        int frames = 0;
        host.World.CreateObject("counter").AddComponent<Counter>().onFrame = () => frames++;
        host.RunUntil("ten frames", () => frames == 10, 5f);
        Assert.Equal(10, frames);
        // The condition is tested before any frame runs, so even a wait of zero seconds can
        // succeed.
        Assert.True(host.RunUntil(() => frames == 10, 0f)); // holds already: no frame runs
        Assert.Equal(10, frames);
    }

    // Spans that are whole frames on paper but not in float arithmetic must not gain a frame.
    [Theory]
    [InlineData(0.02f, 4.9f, 245)]
    [InlineData(0.02f, 0.2f, 10)]
    [InlineData(1f / 60f, 0.3f, 18)]
    [InlineData(1f / 60f, 4.9f, 294)]
    [InlineData(1f / 60f, 0.01f, 1)]
    [InlineData(1f / 60f, 0f, 0)]
    public void Seconds_become_whole_frames(float frame, float seconds, int frames)
    {
        using var host = Host(frame);
        // A part of a frame rounds up: 0.01 s is 0.6 of a 1/60 s frame and counts as one. A
        // quotient only a hair above a whole number must not.
        Assert.Equal(frames, host.FramesIn(seconds));
    }

    [Fact]
    public void Hold_and_release_reach_the_next_frames_input()
    {
        using var host = Host();
        // Hold lasts until Release, and each shows in the input only after the following step.
        host.Hold();
        host.Step();
        Assert.True(host.World.Input.primaryHeld);
        host.Release();
        host.Step();
        Assert.False(host.World.Input.primaryHeld);
    }

    private sealed class Counter : Behaviour
    {
        public Action? onFrame;
        public override void OnFrame() => onFrame?.Invoke();
    }
}

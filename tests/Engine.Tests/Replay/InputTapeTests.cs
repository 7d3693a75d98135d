/*
 * Checks what each kind of InputTape keeps once more frames arrive than it can hold. LastSeconds
 * drops the oldest frames, FirstFrames ignores late ones and WholeRun grows. The helper F writes
 * the frame number into the pointer's X, so a test can read back which frames survived.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Replay;

public class InputTapeTests
{
    private static InputFrame F(float delta, int n) => new(delta, n % 2 == 0, new Vector2(n, 0), UiKey.None, FrameSignals.Focused);

    [Theory]
    [InlineData(1f / 60f, 3600)]   // 60 s at 60 Hz: exactly the span
    [InlineData(1f / 144f, 8640)]
    [InlineData(0.25f, 240)]
    public void The_ring_keeps_the_last_span_of_frames_oldest_first(float delta, int framesInSpan)
    {
        var tape = InputTape.LastSeconds(60);
        // Three spans plus 17 wraps the ring several times and ends off a span boundary. At 60 Hz
        // that is 10817 frames, so the oldest one kept is number 7217 when 3600 fit.
        int total = framesInSpan * 3 + 17;
        for (int i = 0; i < total; i++) tape.Add(F(delta, i));
        // One frame fewer is accepted because summed float deltas may land just beside the span.
        Assert.InRange(tape.Count, framesInSpan - 1, framesInSpan);
        Assert.Equal(total, tape.TotalFrames);
        Assert.Equal(total - tape.Count, tape.DroppedFrames);
        var kept = tape.ToArray();
        for (int i = 0; i < kept.Length; i++) Assert.Equal(total - kept.Length + i, (int)kept[i].Pointer.X);
    }

    [Fact]
    public void Frames_shorter_than_the_ring_was_sized_for_keep_the_newest_that_fit()
    {
        var tape = InputTape.LastSeconds(1);
        // These frames add up to only about one second, so the count limit, not the time span, has
        // to push old ones out.
        for (int i = 0; i < 10_000; i++) tape.Add(F(0.0001f, i));
        Assert.Equal(9_999, (int)tape[tape.Count - 1].Pointer.X);
        Assert.True(tape.Count <= 241);
    }

    [Fact]
    public void Adding_to_the_ring_allocates_nothing()
    {
        var tape = InputTape.LastSeconds(60);
        var frame = F(1f / 60f, 1);
        for (int i = 0; i < 5000; i++) tape.Add(frame); // past the wrap
        Assert.Equal(0, Alloc.Steady(() => { for (int i = 0; i < 100_000; i++) tape.Add(frame); }));
    }

    [Fact]
    public void A_first_frames_tape_keeps_the_start_says_when_it_no_longer_holds_the_run_and_allocates_nothing()
    {
        var tape = InputTape.FirstFrames(100);
        // Measured after the tape is made, so its own buffer is not counted, and read again before
        // the asserts that could allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) tape.Add(F(1f / 60f, i));
        Assert.True(tape.HoldsWholeRun);
        for (int i = 100; i < 150; i++) tape.Add(F(1f / 60f, i));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(tape.HoldsWholeRun);
        Assert.Equal(100, tape.Count);
        Assert.Equal(99, (int)tape[99].Pointer.X);
    }

    [Fact]
    public void A_whole_run_tape_keeps_everything()
    {
        var tape = InputTape.WholeRun();
        for (int i = 0; i < 5000; i++) tape.Add(F(1f / 60f, i));
        Assert.Equal(5000, tape.Count);
        Assert.Equal(0, tape.DroppedFrames);
        Assert.Equal(4999, (int)tape[4999].Pointer.X);
    }
}

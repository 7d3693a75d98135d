namespace Shadowline.Desktop.Tests;

public class DrawPacingTests
{
    // Frames of 1/60 s; in the script each is F (something to show) or B (quiet: behind, or paused with nothing changing). Expected: the frames drawn.
    [Theory]
    [InlineData("FFFF", "0,1,2,3")]                 // in front: every frame
    [InlineData("BBBBBBBBBBBBB", "0,6,12")]          // behind from the start: the first, then ten a second
    [InlineData("FFBBBBBBBBF", "0,1,7,10")]          // focus lost: the next picture a tenth of a second on; back: at once
    [InlineData("FBFBFB", "0,2,4")]                  // flickering focus never holds back a frame in front
    public void A_quiet_window_is_drawn_ten_times_a_second_and_at_once_when_something_changes(string frames, string drawn)
    {
        var pacing = new DrawPacing();
        var shown = new List<int>();
        for (int i = 0; i < frames.Length; i++)
            if (pacing.ShouldDraw(frames[i] == 'B', 1 / 60f, out _)) shown.Add(i);
        Assert.Equal(drawn, string.Join(',', shown));
    }

    [Fact]
    public void A_drawn_frame_advances_by_the_real_time_since_the_last_drawn_one()
    {
        var pacing = new DrawPacing();
        Assert.True(pacing.ShouldDraw(false, 0.02f, out float first));
        Assert.Equal(0.02f, first, 5);
        float drawn = 0;
        int frames = 0;
        while (!pacing.ShouldDraw(true, 0.03f, out drawn)) frames++;
        // Three frames of 0.03 s held back, the fourth drawn: a camera shake goes on as if every frame had been.
        Assert.Equal(3, frames);
        Assert.Equal(0.12f, drawn, 4);
        Assert.True(pacing.ShouldDraw(false, 0.016f, out float front));
        Assert.Equal(0.016f, front, 5);
    }
}

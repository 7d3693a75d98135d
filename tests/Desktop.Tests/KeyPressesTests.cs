namespace Shadowline.Desktop.Tests;

public class KeyPressesTests
{
    // Frames split by '|', each with the key codes that arrived since the last one; expected: the press each
    // frame carries ('-' for none).
    [Theory]
    [InlineData("264|265|", "264 265 -")]            // one a frame: as they came
    [InlineData("264 264 257| |", "264 264 257")]    // Down, Down, Enter within one slow frame: each in turn
    [InlineData("257 264|263|", "257 264 263")]      // what waits goes before what comes later
    [InlineData("| |", "- - -")]
    public void Presses_reach_the_frames_one_a_frame_in_the_order_they_came(string frames, string carried)
    {
        var presses = new KeyPresses();
        var seen = new List<string>();
        foreach (var f in frames.Split('|'))
        {
            presses.BeginFrame(f.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray());
            int key = presses.Next();
            Assert.True(key == 0 || presses.Pressed(key));
            Assert.Equal(0, presses.Next()); // a binding takes the frame's press once
            seen.Add(key == 0 ? "-" : key.ToString());
        }
        Assert.Equal(carried, string.Join(' ', seen));
    }
}

namespace Shadowline.Desktop.Tests;

public class QuickClicksTests
{
    // Frames split by '|'; in each, P and R are raw presses and releases in order, H the window library's press
    // edge, o the pointer outside the window. Expected: the frames a missed click is reported as a tap in.
    [Theory]
    [InlineData("P H| | | R| |", "")]            // a slow click the window library saw at once
    [InlineData("P| H| | R| |", "")]             // ... or a frame later
    [InlineData("P| | H R| |", "")]              // ... its edge in the frame the raw release was read
    [InlineData("P R| | |", "1")]                // press and release between two polls: missed
    [InlineData("P| R| |", "2")]                 // read across two frames, never seen
    [InlineData("P R P R| | |", "1,2")]          // two missed clicks: one tap a frame
    [InlineData("o P R| | |", "")]               // a click on another window
    [InlineData("H| | |", "")]                   // edges without raw events (no XInput): nothing added
    [InlineData("H| | | P R| |", "4")]           // an edge of its own does not hide a later missed click
    [InlineData("P R| H| |", "")]                // an edge a frame late still counts: never a click twice
    [InlineData("P R| | H| |", "1")]             // one two frames after a missed click is a new click, not this one
    public void Clicks_the_window_library_missed_are_reported_once(string frames, string taps)
    {
        var clicks = new QuickClicks();
        var reported = new List<int>();
        var script = frames.Split('|');
        for (int i = 0; i < script.Length; i++)
        {
            var tokens = script[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var edges = tokens.Where(t => t is "P" or "R").Select(t => t == "P").ToArray();
            if (clicks.Frame(tokens.Contains("H"), edges, pointerInside: !tokens.Contains("o"))) reported.Add(i);
        }
        Assert.Equal(taps, string.Join(',', reported));
    }

    [Fact]
    public void Presses_whose_release_never_comes_do_not_stop_later_clicks_being_found()
    {
        var clicks = new QuickClicks();
        for (int i = 0; i < 20; i++) Assert.False(clicks.Frame(false, [true], true));
        // The oldest presses went to make room; a click now is matched with its own release.
        Assert.False(clicks.Frame(false, [true, false], true));
        Assert.True(clicks.Frame(false, [], true));
    }
}

/*
 * Runs the soak tool for 8000 frames with each of two seeds and judges the run by its exit code
 * and by the key=value lines it prints, parsed here into a dictionary.
 */
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>A short soak over the real campaign: random holds, clicks, pauses, focus losses, revives and purchases.</summary>
public class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    public void A_short_soak_raises_nothing_and_leaves_the_save_agreeing_with_what_it_earned_and_spent(int seed)
    {
        using var log = new LogCapture();
        var output = new StringWriter();
        int code = Soak.Run(new SoakOptions(Frames: 8000, Seed: seed), output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Only the first '=' splits a line, so a value may contain another one. A key printed more
        // than once keeps its last value.
        var values = lines.Where(l => l.Contains('=')).GroupBy(l => l[..l.IndexOf('=')]).ToDictionary(g => g.Key, g => g.Last()[(g.Key.Length + 1)..]);
        Assert.True(code == 0, output.ToString());
        Assert.Equal("0", values["exceptions"]);
        Assert.Equal("true", values["stored_consistent"]);
        Assert.Equal("0", values["coins_unexplained"]);
        // The minimum of three wins keeps a run that hardly played from passing just because
        // nothing went wrong.
        Assert.True(int.Parse(values["levels_won"]) >= 3, output.ToString());
        foreach (var key in (string[])["heap_mb_start", "heap_mb_end", "rss_mb_start", "rss_mb_end"]) Assert.True(double.Parse(values[key], System.Globalization.CultureInfo.InvariantCulture) > 0, key);
    }
}

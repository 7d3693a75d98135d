using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>The levels built around the set pieces, the tutorial and the zone scalers, over the real content.</summary>
public class BuiltLevelTests(Xunit.Abstractions.ITestOutputHelper testOutput)
{
    [Theory]
    [InlineData(26)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(24)]
    [InlineData(25)]
    public void Autoplay_wins_the_level(int level)
    {
        using var log = new LogCapture();
        var prefs = new MemoryPreferences();
        if (level != 26) prefs.SetInt(Loader.KeyActiveScene, level);
        using var world = GameContent.CreateWorld(prefs);
        var output = new StringWriter();
        bool won = Autoplay.Play(world, 1, output);
        testOutput.WriteLine(output.ToString().Trim());
        Assert.True(won, output.ToString());
        Assert.StartsWith($"level {level}: completed", output.ToString());
    }
}

/*
 * Lets the autoplay pilot finish one level from a prepared save, then compares the overlay's
 * Reward label with the stored balance. Ads load without latency, and the pilot's report must name
 * the expected level before the overlay is looked at.
 */
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>The real level-complete overlay names the coins the exit really added.</summary>
public class LevelCompleteRewardTests
{
    /// <summary>
    /// In the last row the purse has room for only 100 more, so the label must say +100 where the
    /// other replayed levels say +500.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 26, "+5000 coins", 5000)]                          // first launch: nothing stored
    [InlineData(26, 0, 26, "+500 coins", 500)]                              // the tutorial played again later
    [InlineData(3, 0, 3, "+500 coins", 500)]
    [InlineData(1, int.MaxValue - 100, 1, "+100 coins", int.MaxValue)]      // a full purse stops at the top
    public void The_overlay_shows_the_coins_actually_added(int? activeScene, int score, int level, string shown, int balance)
    {
        using var log = new LogCapture();
        var prefs = new MemoryPreferences();
        // Null leaves the key absent, which is what makes the first row a first launch.
        if (activeScene is int a) prefs.SetInt(Loader.KeyActiveScene, a);
        prefs.SetInt(Loader.KeyScore, score);
        var services = Fixtures.Services() with { AdNetwork = GameServices.HouseAds(new HouseAdOptions { LatencySeconds = 0 }) };
        using var world = GameBoot.CreateWorld(GameContent.LoadBuildList(), prefs, services);
        var report = new StringWriter();
        Assert.True(Autoplay.Play(world, 1, report), report.ToString());
        Assert.StartsWith($"level {level}: completed", report.ToString());

        var hero = world.FindComponent<Movementtest>()!;
        var labels = new List<TextLabel>();
        hero.canvas!.GetComponentsInChildren(labels);
        // Single throws unless exactly one label has this name.
        var label = labels.Single(l => l.gameObject.name == "Reward");
        Assert.Equal(shown, label.text);
        Assert.Equal(balance, prefs.GetInt(Loader.KeyScore));
    }
}

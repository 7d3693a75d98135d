using System.Diagnostics;
using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Desktop.Tests;

/// <summary>The desktop's Esc with the real game wiring: it closes an ad card before it ever pauses.</summary>
[Collection("Game world")] // the game's progress store is one per process: one world at a time
public class AdCardKeysTests
{
    [Fact]
    public void Esc_closes_a_showing_rewarded_card_without_pausing_and_pauses_once_no_card_is_up()
    {
        var ctx = new DesktopContext(new DesktopOptions { AdLatency = 0 }, AppProcess.TempDir(), new DesktopSignals());
        var world = GameWiring.Bootstrap.CreateWorld(ctx);
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            GameBoot.Launch(world, 1);
            world.Step(1 / 60f);
            DailyRewardPanel.Find(world)?.Close(); // a fresh data folder opens the day's claim first; it holds time too
            var clock = Stopwatch.StartNew();
            while (!AdCard.IsShowing(world) && clock.Elapsed.TotalSeconds < 10)
            {
                world.Step(1 / 60f);
                AdsManager.myAdsManager!.DisplayRewardedVideoAd();
            }
            Assert.True(AdCard.IsShowing(world), "the rewarded video never showed");

            ctx.Signals.RequestPause();
            Assert.False(AdCard.IsShowing(world));
            Assert.False(Loader.Instance!.pause!.activeSelf);
            Assert.Equal(1f, world.Time.timeScale);

            world.Step(1 / 60f);
            ctx.Signals.RequestPause();
            Assert.True(Loader.Instance.pause.activeSelf);
        }
        finally
        {
            Log.ToConsole = console;
            world.Dispose();
            (world.Preferences as IDisposable)?.Dispose();
        }
    }
}

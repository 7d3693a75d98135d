/*
 * Plays one long session through the calendar, the tutorial level, the shop and a purchase, then
 * launches again from the same folder to see what was kept. Launch builds a world over the given
 * save and steps it into its first scene; Click and RunUntil drive it from there. Both launches
 * share the folder and the fixed date, so the second one must find the day's reward already
 * claimed. The balance is followed throughout: 100 from the claim, 5100 after the exit, 100 after
 * the deal.
 */
using Microsoft.Data.Sqlite;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>The loop around the levels on the real content, with the real save file and calendar file.</summary>
public class ShopRunTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly DateOnly Today = new(2026, 12, 23);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-shop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Created with the test instance, so it captures both launches for the warning check at the
    /// end.
    /// </summary>
    private readonly LogCapture _log = new();

    public ShopRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    private World Launch(SqlitePreferences prefs)
    {
        // The calendar keeps its file in the save folder and takes its date from Today, so the
        // result does not depend on the day the test is run.
        var calendar = new LocalDailyRewardCalendar(DailyRewards.Days, _dir, () => Today, opensOnLaunch: true);
        var world = GameBoot.CreateWorld(GameContent.LoadBuildList(), prefs, Fixtures.Services(calendar: calendar));
        GameBoot.Launch(world);
        // The launch needs a frame before the level is the active scene, and callers look at that
        // scene at once.
        world.Step(Frame);
        return world;
    }

    private static bool RunUntil(World world, Func<bool> condition, float seconds)
    {
        // The limit is game time, not real time: 60 seconds is about 3600 steps. The condition is
        // asked again after the loop, so one met on the very last step still counts.
        for (int i = 0; i < seconds / Frame && !condition(); i++) world.Step(Frame);
        return condition();
    }

    private static void Click(World world, string button)
    {
        // A missing or unclickable button fails here with the scene's name; the step after it lets
        // the game act on the press.
        Assert.True(UiRouter.Click(world, button), $"no clickable '{button}' in scene {world.Scenes.activeSceneName}");
        world.Step(Frame);
    }

    private static GameObject?[] HeroModels(World world) => world.FindComponent<LoadCharecter>()!.charecters;

    [Fact]
    public void First_launch_claim_play_buy_character_1_start_and_relaunch_keeps_unlock_choice_and_balance()
    {
        using (var prefs = new SqlitePreferences(_dir))
        using (var world = Launch(prefs))
        {
            // The first level of the day opens the calendar with day 1 due.
            Assert.Equal("26", world.Scenes.activeSceneName);
            Assert.True(DailyRewardPanel.Find(world).Exists(), "the calendar did not open");
            Click(world, DailyRewardPanel.ClaimButtonName);
            Assert.Equal(100, Loader.Instance!.score);
            Click(world, DailyRewardPanel.CloseButtonName);
            // Time has to run at normal speed again, or the hero could not walk to the exit below.
            Assert.Equal(1f, world.Time.timeScale);

            // The tutorial level's exit pays 5000.
            var hero = world.FindComponent<Movementtest>()!;
            Assert.True(HeroModels(world)[0]!.activeSelf);
            world.Input.Report(true);
            Assert.True(RunUntil(world, () => hero.canvas!.activeInHierarchy, 60f), $"the hero stopped at {hero.distanceTravelled:0.0}");
            world.Input.Report(false);
            // 100 from the claim plus 5000 from the exit.
            Assert.Equal(5100, Loader.Instance.score);
            Click(world, "Next");
            world.Step(Frame);
            Assert.Equal("1", world.Scenes.activeSceneName);

            // Into the shop from the level's menu; the deal buys character 1 for 5000.
            Click(world, "Shop");
            world.Step(Frame);
            Assert.Equal(0, world.Scenes.activeSceneIndex);
            Assert.Equal("5100", world.Find("Balance")!.GetComponent<TextLabel>()!.text);
            Click(world, "Next");
            // The balance of 5100 covers the deal but not this price, so the unlock below has to
            // come from the deal.
            Assert.Equal("10000", world.Find("Price")!.GetComponent<TextLabel>()!.text);
            // Calls the router directly because the Click helper would fail the test on a refused
            // press.
            Assert.False(UiRouter.Click(world, "Start")); // faded while locked
            // The keyboard must not get round the locked button either: after Enter the shop is
            // still the active scene.
            world.Input.ReportKeys(UiKey.Enter);
            world.Step(Frame);
            Assert.Equal(0, world.Scenes.activeSceneIndex);
            Click(world, "Deal");
            world.Step(Frame);
            Assert.Equal("Select", world.Find("Price")!.GetComponent<TextLabel>()!.text);
            // 5100 less the 5000 of the deal.
            Assert.Equal("100", world.Find("Balance")!.GetComponent<TextLabel>()!.text);

            Click(world, "Start");
            world.Step(Frame);
            Assert.Equal("1", world.Scenes.activeSceneName);
            // Only index 1, the character just bought, may be active; a second active model would
            // fail the comparison.
            Assert.Equal([false, true, false, false, false, false, false], HeroModels(world).Select(m => m!.activeSelf));
        } // quit: nothing else stored the balance

        using (var prefs = new SqlitePreferences(_dir))
        using (var world = Launch(prefs))
        {
            Assert.Equal("1", world.Scenes.activeSceneName);
            Assert.False(DailyRewardPanel.Find(world).Exists()); // today's claim is done
            Assert.Equal(100, Loader.Instance!.score);
            // The unlock and the choice are separate keys, so each is checked on its own before
            // the model on screen.
            Assert.Equal(1, prefs.GetInt(Loader.KeyTiger));
            Assert.Equal(1, prefs.GetInt(Loader.KeySelectedCharecter));
            Assert.True(HeroModels(world)[1]!.activeSelf);
            Assert.Single(HeroModels(world), m => m!.activeSelf);
            world.Step(Frame); // the coin label follows on the first physics step
            Assert.Equal("100", world.FindComponent<Movementtest>()!.scoreUI!.text);
        }
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }
}

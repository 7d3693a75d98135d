/*
 * Checks what a claimed reward day does to the score, the reward total, the character unlock, the
 * save count and the log. Three tests hand MenuRun a ScriptedCalendar and fire its event through
 * Raise, so the payout runs without a panel or a date. The last test uses LocalDailyRewardCalendar
 * with a fixed date and reaches the same payout by clicking through the panel. Two amounts are
 * kept apart: the score gains a sum that goes with the day number, while the calendar's own amount
 * is added to the total under KeyReward.
 */
using Shadowline.Engine;
using Shadowline.Game.Tests.Menus;

namespace Shadowline.Game.Tests.Progress;

/// <summary>A calendar the test claims from directly, with amounts of its own.</summary>
internal sealed class ScriptedCalendar(params DailyReward[] days) : IDailyRewardCalendar
{
    public event Action<int>? onClaim;
    public int DayCount => days.Length;
    /// <summary>
    /// Days count from 1 and the array from 0, so day 1 reads days[0]; day 0 or a day past DayCount
    /// throws.
    /// </summary>
    public DailyReward GetReward(int day) => days[day - 1];
    public DailyRewardStatus Status => new(0, 1, 1);
    public bool TryClaim() => false;
    public bool OpensOnLaunch => false;
    public bool TakeLaunchOpening() => false;
    /// <summary>
    /// Fires the claim event directly, because TryClaim here refuses every claim. With no
    /// subscriber it does nothing.
    /// </summary>
    public void Raise(int day) => onClaim?.Invoke(day);
}

public class DailyRewardClaimTests
{
    private static ScriptedCalendar Week() => new(Enumerable.Range(1, 7).Select(d => new DailyReward("coins", d * 10, "coins")).ToArray());

    [Theory]
    [InlineData(1, 200, 300, 0)]
    [InlineData(2, 200, 500, 0)]
    [InlineData(3, 200, 700, 0)]
    [InlineData(4, 200, 1200, 0)]
    [InlineData(5, 200, 1700, 1)]
    [InlineData(6, 200, 200, 0)]
    [InlineData(7, 200, 200, 0)]
    public void A_claimed_day_pays_its_coins_stores_the_score_and_the_calendar_total_and_flushes(int day, int before, int after, int tiger)
    {
        // The score gains 100, 300, 500, 1000 and 1500 on days 1 to 5 and nothing on days 6 and 7,
        // although Week lists 10 to 70. Day 5 also sets the Tiger key.
        var calendar = Week();
        using var run = new MenuRun(calendar: calendar);
        run.Store.score = before;
        // Starting at 5 shows that the claim adds to the total instead of replacing it: day 3
        // gives 5 + 30 = 35.
        run.Prefs.SetInt(Loader.KeyReward, 5);
        int saves = run.Prefs.Saves;

        calendar.Raise(day);

        Assert.Equal(after, run.Store.score);
        Assert.Equal(after, run.Prefs.GetInt(Loader.KeyScore, -1));
        Assert.Equal(5 + day * 10, run.Prefs.GetInt(Loader.KeyReward));
        Assert.Equal(tiger, run.Prefs.GetInt(Loader.KeyTiger));
        // One claim costs one flush, however many keys it writes.
        Assert.Equal(saves + 1, run.Prefs.Saves);
        // The unlock field is refreshed from its key during a frame, so it can be checked after
        // this step.
        run.Step();
        Assert.Equal(tiger, run.Store.unlockedcharecter1);
    }

    [Fact]
    public void Each_claim_is_credited_once_even_with_the_shop_scenes_second_store_alive()
    {
        var calendar = new ScriptedCalendar(new DailyReward("coins", 10, "coins"), new DailyReward("coins", 20, "coins"));
        using var run = new MenuRun(calendar: calendar);
        run.World.Scenes.LoadScene(0); // brings an unclaimed Loader along
        run.Step(2);

        calendar.Raise(1);
        calendar.Raise(2);

        // 100 for day 1 plus 300 for day 2. If the second Loader were credited too, the total
        // below would be 60 instead of 30.
        Assert.Equal(400, Loader.Instance!.score);
        Assert.Equal(30, run.Prefs.GetInt(Loader.KeyReward));
    }

    [Fact]
    public void The_claim_logs_the_unit_text_and_the_amount()
    {
        using var log = new LogCapture();
        var calendar = Week();
        using var run = new MenuRun(calendar: calendar);
        calendar.Raise(3);
        Assert.Contains(log.Lines, l => l.Text == "coins");
        Assert.Contains(log.Lines, l => l.Text == "30");
    }

    [Fact]
    public void On_the_first_level_of_the_day_the_panel_opens_its_claim_pays_day_1_and_closing_gives_time_back()
    {
        // A fixed date keeps both claim clicks on the same day, even when the test runs across
        // midnight.
        var today = new DateOnly(2026, 12, 23);
        var calendar = new LocalDailyRewardCalendar(DailyRewards.Days, today: () => today, opensOnLaunch: true);
        using var run = new MenuRun(calendar: calendar);
        var level = run.World.CreateObject("Overlay button").AddComponent<DailyRewardButton>();
        run.Step();

        var panel = DailyRewardPanel.Find(run.World);
        Assert.True(panel.Exists());
        Assert.Equal(0f, run.World.Time.timeScale);
        Assert.True(UiRouter.Click(run.World, DailyRewardPanel.ClaimButtonName));
        Assert.Equal(100, run.Store.score);
        Assert.False(UiRouter.Click(run.World, DailyRewardPanel.ClaimButtonName)); // claimed today
        Assert.True(UiRouter.Click(run.World, DailyRewardPanel.CloseButtonName));
        run.Step();
        Assert.False(DailyRewardPanel.Find(run.World).Exists());
        Assert.Equal(1f, run.World.Time.timeScale);

        // Later levels of the run leave it closed; the overlay's button still opens it.
        run.World.CreateObject("Another").AddComponent<DailyRewardButton>();
        run.Step();
        Assert.False(DailyRewardPanel.Find(run.World).Exists());
        // Opening by hand does not depend on the launch opening, which the first button's frame
        // has used up.
        level.Open();
        Assert.True(DailyRewardPanel.Find(run.World).Exists());
    }
}

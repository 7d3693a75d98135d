/*
 * Drives the daily reward panel through a whole visit in a world without a window: show, claim by
 * Enter, a second Enter, then close by Back. Keys are reported to the input and take effect in the
 * next Step, so each report is followed by one. The calendar has no data folder and a fixed date.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Services;

public class DailyRewardPanelTests
{
    private static readonly DailyReward[] Days = [new("coins", 10, "coins"), new("coins", 20, "coins"), new("gems", 3, "star")];

    private static string Text(World world, string name) => world.Find(name)!.GetComponent<TextLabel>()!.text;

    [Fact]
    public void The_panel_claims_from_the_keyboard_shows_the_ticks_and_tomorrow_and_gives_time_back_when_closed()
    {
        using var world = new World();
        var today = new DateOnly(2026, 12, 23);
        var calendar = new LocalDailyRewardCalendar(Days, today: () => today);
        var claimed = new List<int>();
        calendar.onClaim += claimed.Add;
        // Half speed, not 1, tells restoring the earlier scale apart from simply resetting it to
        // normal.
        world.Time.timeScale = 0.5f;

        DailyRewardPanel.Show(world, calendar);
        world.Step(1 / 60f);
        Assert.Equal(0f, world.Time.timeScale);
        Assert.Equal("Claim day 1", world.Find(DailyRewardPanel.ClaimButtonName)!.transform.GetChild(0).gameObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("Tomorrow: day 2, 20 coins", Text(world, "DailyRewardTomorrow"));

        world.Input.ReportKeys(UiKey.Enter);
        world.Step(1 / 60f);
        Assert.Equal([1], claimed);
        // Claiming day 1 must not push this line on to day 3: tomorrow is still day 2.
        Assert.Equal("Tomorrow: day 2, 20 coins", Text(world, "DailyRewardTomorrow"));
        Assert.False(world.Find(DailyRewardPanel.ClaimButtonName)!.GetComponent<Button>()!.interactable);
        // The tick is found by position, as child 4 of the day's cell, so a change in the order
        // the panel adds children breaks this lookup.
        var ticks = world.Find("DailyRewardDay1")!.transform.GetChild(4).gameObject.GetComponent<TextLabel>()!;
        Assert.True(ticks.enabled);

        world.Input.ReportKeys(UiKey.Enter); // nothing more to claim today
        world.Step(1 / 60f);
        Assert.Equal([1], claimed);

        world.Input.ReportKeys(UiKey.Back);
        world.Step(1 / 60f);
        Assert.False(DailyRewardPanel.Find(world).Exists());
        Assert.Equal(0.5f, world.Time.timeScale);
    }
}

using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The menu overlay's door to the daily-reward calendar: its button opens the calendar's panel, and
/// on the first level of a run it opens by itself when today's claim is still due.
/// </summary>
public sealed class DailyRewardButton : Component
{
    public override void OnStart()
    {
        var calendar = world.Services.Require<IDailyRewardCalendar>();
        if (!calendar.OpensOnLaunch || !calendar.TakeLaunchOpening()) return;
        if (calendar.Status.DueDay is not null) DailyRewardPanel.Show(world, calendar);
    }

    public void Open() => DailyRewardPanel.Show(world, world.Services.Require<IDailyRewardCalendar>());
}

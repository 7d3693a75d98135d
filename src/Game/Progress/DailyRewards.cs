using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>The seven days of the daily-reward calendar, as the panel shows them. The coins a claim pays
/// come from <see cref="Loader"/>'s own table; these records say the same, so the panel never promises more.</summary>
public static class DailyRewards
{
    public static readonly DailyReward[] Days =
    [
        new("coins", 100, "coins"),
        new("coins", 300, "coins"),
        new("coins", 500, "coins"),
        new("coins", 1000, "coins"),
        new("coins + Tiger", 1500, "character"),
        new("bonus star", 1, "star"),
        new("bonus stars", 2, "star"),
    ];

    /// <summary>A calendar kept in memory that never opens by itself: for tools and tests.</summary>
    public static IDailyRewardCalendar InMemory() => new LocalDailyRewardCalendar(Days);
}

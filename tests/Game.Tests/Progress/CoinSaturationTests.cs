/*
 * Pays coins by each route in Routes, and claims a daily reward, with the stored value close to
 * int.MaxValue, then checks that it stops there. Pay turns a route's name into the calls that
 * grant it, and the results are read from the store and from the preferences.
 */
using Shadowline.Engine;
using Shadowline.Game.Tests.Menus;

namespace Shadowline.Game.Tests.Progress;

/// <summary>Every way coins come in stops at the top of the int range; a wrapped balance would be a debt.</summary>
public class CoinSaturationTests : IDisposable
{
    private readonly MenuRun _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<string, int> Routes => new()
    {
        { "the +250 video offer", 250 },
        { "the start-with-2000 bonus", 2000 },
        { "the daily reward of day 5", 1500 },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Coins_saturate_at_the_int_range_and_the_saturated_balance_is_stored(string route, int amount)
    {
        var store = _run.Store;
        // Half the amount fits and the other half would overflow: for 250 the score starts 125
        // below the top.
        store.score = int.MaxValue - amount / 2;
        Pay(route);
        Assert.Equal(int.MaxValue, store.score);
        Assert.Equal(int.MaxValue, _run.Prefs.GetInt(Loader.KeyScore));

        // Below the top the full amount still arrives.
        store.score = 1000;
        Pay(route);
        Assert.Equal(1000 + amount, store.score);
    }

    [Fact]
    public void The_daily_reward_total_saturates_too()
    {
        _run.Prefs.SetInt(Loader.KeyReward, int.MaxValue - 1);
        _run.Store.OnDailyRewardClaimed(3);
        Assert.Equal(int.MaxValue, _run.Prefs.GetInt(Loader.KeyReward));
    }

    private void Pay(string route)
    {
        // The cases must repeat the names in Routes exactly; any other text is paid as the day 5
        // reward.
        switch (route)
        {
            case "the +250 video offer":
                _run.Overlay.coin();
                AdsManager.BroadcastReward();
                break;
            case "the start-with-2000 bonus":
                _run.World.CreateObject("Buttons").AddComponent<NextLevel>().Loadscene7("Scene1");
                break;
            default:
                _run.Store.OnDailyRewardClaimed(5);
                break;
        }
    }
}

using Shadowline.Engine;

namespace Shadowline.Game.Tests.Services;

/// <summary>An ad network the test drives by hand: loads finish, rewards arrive and ads close when the test says.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public static readonly AdUnitSettings Units = new("house-pub-1111222233334444/0000000001", "house-pub-1111222233334444/0000000002");

    public int Starts;
    public readonly List<FakeAd> Interstitials = new();
    public readonly List<FakeAd> Rewarded = new();
    /// <summary>When set, a load finishes at once (before LoadAd returns) with this outcome.</summary>
    public bool? AutoFill;

    public void Initialize(Action<AdNetworkStatus> onComplete) { Starts++; onComplete(new AdNetworkStatus(true)); }

    public IInterstitialAd CreateInterstitial(string adUnitId) { var a = new FakeAd(this, adUnitId); Interstitials.Add(a); return a; }

    public IRewardedAd CreateRewarded(string adUnitId) { var a = new FakeAd(this, adUnitId); Rewarded.Add(a); return a; }

    public FakeAd CurrentRewarded => Rewarded[^1];

    /// <summary>Sets the network and the unit settings on a world, before its ads manager starts.</summary>
    public static FakeAdNetwork On(World world)
    {
        var n = new FakeAdNetwork();
        world.Services.Set<IAdNetwork>(n);
        world.Services.Set(Units);
        return n;
    }
}

internal sealed class FakeAd(FakeAdNetwork network, string unitId) : IInterstitialAd, IRewardedAd
{
    public readonly string UnitId = unitId;
    public int Loads, Shows;
    private bool _loaded;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdReward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdLoadFailed>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        Loads++;
        if (network.AutoFill is bool fill) Finish(fill);
    }

    public void Finish(bool filled)
    {
        if (filled) { _loaded = true; OnAdLoaded?.Invoke(this, EventArgs.Empty); }
        else OnAdFailedToLoad?.Invoke(this, new AdLoadFailed("no fill"));
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        Shows++;
    }

    public void Earn() => OnUserEarnedReward?.Invoke(this, new AdReward("coins", 10));

    public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    /// <summary>The whole video: earned, then closed.</summary>
    public void Watch() { Earn(); Close(); }
}

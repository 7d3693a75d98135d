using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The game's one door to the ad network. The first one claims <see cref="myAdsManager"/> and survives
/// scene loads. Rewarded ads carry no callback: a requester arms its own reward intent flag, asks for the
/// ad, and pays out from <see cref="RewardedVideoEarnedRewawrd"/> only when it finds that flag armed.
/// </summary>
public sealed class AdsManager : Component
{
    public static AdsManager? myAdsManager;

    // The events belong to the class, so a component may subscribe before any manager exists.
    // A C# event holds an immutable list: a broadcast keeps the list it began with.
    public static event Action? InterstialLoaded;
    public static event Action? RewardedVideoEarnedRewawrd;
    public static event Action? RewardedVideoEarnedRewawrdspeed;

    /// <summary>Shows the rewarded ad if one is loaded; otherwise the request is dropped.</summary>
    public void DisplayRewardedVideoAd()
    {
    }

    /// <summary>Shows the interstitial if one is loaded, then requests the next and broadcasts <see cref="InterstialLoaded"/>.</summary>
    public void DisplayAd()
    {
    }

    internal static void BroadcastInterstitialShown() => InterstialLoaded?.Invoke();

    internal static void BroadcastReward()
    {
        RewardedVideoEarnedRewawrd?.Invoke();
        RewardedVideoEarnedRewawrdspeed?.Invoke();
    }
}

/// <summary>The bridge through which scene objects show an interstitial.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    public void ShowInterStitial() => AdsManager.myAdsManager!.DisplayAd();

    public void ShowRewardedAd() => AdsManager.myAdsManager!.DisplayRewardedVideoAd();

    public void AdsManager_InterstialLoaded() { }

    public void AdsManager_RewardedVideoEarnedRewawrd() { }
}

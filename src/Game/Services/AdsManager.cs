using System.Runtime.ExceptionServices;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The game's one door to the ad network. The first one claims <see cref="myAdsManager"/> and survives
/// scene loads. Rewarded ads carry no callback: a requester arms its own reward intent flag, asks for the
/// ad, and pays out from <see cref="RewardedVideoEarnedRewawrd"/> only when it finds that flag armed.
/// A load that brings no ad is tried again after a back-off (2 s, doubling up to a minute), so a
/// dry spell of the network never leaves the revive dead for the rest of the launch.
/// </summary>
public sealed class AdsManager : Component
{
    public const float RetryFirstSeconds = 2f;
    public const float RetryMaxSeconds = 60f;

    public static AdsManager? myAdsManager;

    // The events belong to the class, so a component may subscribe before any manager exists.
    // A C# event holds an immutable list: a broadcast keeps the list it began with.
    public static event Action? InterstialLoaded;
    public static event Action? RewardedVideoEarnedRewawrd;
    public static event Action? RewardedVideoEarnedRewawrdspeed;

    internal IInterstitialAd? interstitial;
    internal IRewardedAd? rewardedAd;

    private IAdNetwork? _network;
    private AdUnitSettings? _units;
    private float _interstitialRetry = RetryFirstSeconds;
    private float _rewardedRetry = RetryFirstSeconds;

    /// <summary>The claimed manager, or a clear error naming what the scenes are missing.</summary>
    internal static AdsManager Require() =>
        myAdsManager.Exists() ? myAdsManager : throw new InvalidOperationException("No ads manager: the launch scene (build index 0) must hold an AdsManager.");

    public override void OnCreate()
    {
        if (myAdsManager.Exists())
        {
            Destroy(gameObject);
            return;
        }
        myAdsManager = this;
        gameObject.SurviveLoads();
    }

    public override void OnStart()
    {
        // A copy that lost the claim is destroyed at the end of its first frame; it must not start the network.
        if (myAdsManager != this) return;
        _network = world.Services.Require<IAdNetwork>(nameof(AdsManager));
        _units = world.Services.Require<AdUnitSettings>(nameof(AdsManager));
        _network.Initialize(static _ => { });
        RequestInterstitial();
        CreateAndLoadRewardedAd();
    }

    /// <summary>Shows the rewarded ad if one is loaded; otherwise the request is dropped.</summary>
    public void DisplayRewardedVideoAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    /// <summary>Shows the interstitial if one is loaded, then requests the next and broadcasts <see cref="InterstialLoaded"/>.</summary>
    public void DisplayAd()
    {
        if (interstitial is null || !interstitial.IsLoaded()) return;
        interstitial.Show();
        _interstitialRetry = RetryFirstSeconds;
        RequestInterstitial();
        BroadcastInterstitialShown();
    }

    private void RequestInterstitial()
    {
        if (_network is null || _units is null) return;
        var ad = _network.CreateInterstitial(_units.Interstitial);
        interstitial = ad;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        ad.LoadAd(AdRequest.Empty());
    }

    private void CreateAndLoadRewardedAd()
    {
        if (_network is null || _units is null) return;
        var ad = _network.CreateRewarded(_units.Rewarded);
        rewardedAd = ad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.LoadAd(AdRequest.Empty());
    }

    internal void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        _rewardedRetry = RetryFirstSeconds;
        Log.Info("HandleRewardedAdLoaded event received");
    }

    public void HandleUserEarnedReward(object? sender, AdReward args) => BroadcastReward();

    internal void HandleRewardedAdClosed(object? sender, EventArgs args) => CreateAndLoadRewardedAd();

    private void HandleRewardedAdFailedToLoad(object? sender, AdLoadFailed args)
    {
        if (!ReferenceEquals(sender, rewardedAd)) return; // an ad already replaced
        float wait = _rewardedRetry;
        _rewardedRetry = MathF.Min(_rewardedRetry * 2, RetryMaxSeconds);
        Log.Info($"Rewarded ad not loaded ({args.Message}); trying again in {wait:0} s");
        StartRoutine(RetryRewarded(rewardedAd!, wait));
    }

    private void HandleInterstitialFailedToLoad(object? sender, AdLoadFailed args)
    {
        if (!ReferenceEquals(sender, interstitial)) return;
        float wait = _interstitialRetry;
        _interstitialRetry = MathF.Min(_interstitialRetry * 2, RetryMaxSeconds);
        Log.Info($"Interstitial not loaded ({args.Message}); trying again in {wait:0} s");
        StartRoutine(RetryInterstitial(interstitial!, wait));
    }

    // Real seconds: a paused game still gets its ad back. A close or a show in the meantime has
    // already replaced the failed ad, and then there is nothing to retry.
    private IEnumerator<Wait> RetryRewarded(IRewardedAd failed, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (ReferenceEquals(rewardedAd, failed)) CreateAndLoadRewardedAd();
    }

    private IEnumerator<Wait> RetryInterstitial(IInterstitialAd failed, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (ReferenceEquals(interstitial, failed)) RequestInterstitial();
    }

    /// <summary>The reward broadcast's subscribers as they stand (tests look for an owner in it).</summary>
    internal static Delegate[] RewardSubscribers() => RewardedVideoEarnedRewawrd?.GetInvocationList() ?? [];

    internal static void BroadcastInterstitialShown() => Broadcast(InterstialLoaded, ref _interstitialList);

    internal static void BroadcastReward()
    {
        Broadcast(RewardedVideoEarnedRewawrd, ref _rewardList);
        Broadcast(RewardedVideoEarnedRewawrdspeed, ref _speedList);
    }

    // Each event's subscriber list as an array, rebuilt only when the subscriptions change, so a
    // broadcast allocates nothing.
    private struct Subscribers
    {
        public Action? Of;
        public Delegate[] List;
    }

    private static Subscribers _interstitialList, _rewardList, _speedList;

    /// <summary>Calls every subscriber as the list stood when the broadcast began, in subscription order.
    /// A subscriber that throws does not keep the others from their reward; the first fault is rethrown after all ran.</summary>
    private static void Broadcast(Action? ev, ref Subscribers cache)
    {
        if (ev is null) return;
        if (!ReferenceEquals(ev, cache.Of))
        {
            cache.List = ev.GetInvocationList();
            cache.Of = ev;
        }
        var list = cache.List;
        Exception? first = null;
        for (int i = 0; i < list.Length; i++)
        {
            try { ((Action)list[i])(); }
            catch (Exception e) { first ??= e; }
        }
        if (first is not null) ExceptionDispatchInfo.Throw(first);
    }
}

/// <summary>The bridge through which scene objects show an interstitial.</summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    public override void OnCreate()
    {
        // Unlike the ads manager, a second bridge stays: it just never becomes the instance.
        if (Instance.Exists()) return;
        Instance = this;
        gameObject.SurviveLoads();
    }

    public override void OnEnable()
    {
        AdsManager.InterstialLoaded += AdsManager_InterstialLoaded;
        AdsManager.RewardedVideoEarnedRewawrd += AdsManager_RewardedVideoEarnedRewawrd;
    }

    public override void OnDisable()
    {
        AdsManager.InterstialLoaded -= AdsManager_InterstialLoaded;
        AdsManager.RewardedVideoEarnedRewawrd -= AdsManager_RewardedVideoEarnedRewawrd;
    }

    public void ShowInterStitial() => AdsManager.Require().DisplayAd();

    public void ShowRewardedAd() => AdsManager.Require().DisplayRewardedVideoAd();

    public void AdsManager_InterstialLoaded() { }

    public void AdsManager_RewardedVideoEarnedRewawrd() { }
}

/// <summary>Starts the ad network in the scene that holds it; the ads manager starts it too, which is harmless.</summary>
public sealed class Ads : Component
{
    public override void OnStart() => world.Services.Get<IAdNetwork>()?.Initialize(static _ => { });
}

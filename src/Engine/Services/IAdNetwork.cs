namespace Shadowline.Engine;

/// <summary>A load request with no keywords, targeting or extras: the only kind the game makes.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Empty() => new();
}

/// <summary>What the network says was earned. The game gives every reward the same meaning.</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>Why a load brought no ad (no fill, ads switched off).</summary>
public sealed class AdLoadFailed(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>Whether the network has finished starting.</summary>
public sealed class AdNetworkStatus(bool ready) : EventArgs
{
    public bool Ready { get; } = ready;
}

/// <summary>
/// The ad network. Every report (loaded, earned, closed, failed, start completed) reaches its handler on
/// the main loop, at the frame's fixed report point (<see cref="World.Reports"/>), never on the
/// network's own threads.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> is called once it has. Asking twice is harmless.</summary>
    void Initialize(Action<AdNetworkStatus> onComplete);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);
}

/// <summary>A full-screen ad between moments of play.</summary>
public interface IInterstitialAd
{
    /// <summary>A load that brought no ad. Reported so a caller can try again later.</summary>
    event EventHandler<AdLoadFailed>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the ad if it is loaded; otherwise does nothing. An ad is shown once.</summary>
    void Show();
}

/// <summary>A video that earns a reward when watched to its end. The reward is reported after
/// <see cref="Show"/> has returned and before the close.</summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdReward>? OnUserEarnedReward;
    event EventHandler<EventArgs>? OnAdClosed;
    /// <summary>A load that brought no ad. Reported so a caller can try again later.</summary>
    event EventHandler<AdLoadFailed>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the ad if it is loaded; otherwise does nothing. An ad is shown once.</summary>
    void Show();
}

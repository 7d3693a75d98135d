namespace Shadowline.Engine;

/// <summary>How the house network behaves: the desktop's --ads, --ad-fill and --ad-latency.</summary>
public sealed record HouseAdOptions
{
    /// <summary>Off: every load fails with no fill.</summary>
    public bool Enabled { get; init; } = true;
    /// <summary>The share of loads that bring an ad, 0 to 1.</summary>
    public double Fill { get; init; } = 1;
    /// <summary>How long a load takes, in real seconds, on a background thread.</summary>
    public double LatencySeconds { get; init; } = 1;
    /// <summary>Seeds the fill draws and the choice of ad; null takes the world's seed.</summary>
    public int? Seed { get; init; }
    /// <summary>Counts the latency in the world's unscaled time instead of on a background timer, and
    /// delivers a finished load at the end of the frame where its time is up (reported at the next
    /// frame's report point). Recorded runs use it so a replay sees every load finish at the same frame.</summary>
    public bool WorldClock { get; init; }
}

/// <summary>One ad the house network can show: the game promoting its own levels and characters.</summary>
public sealed record HouseCreative(string Title, string Line, Color Color);

/// <summary>
/// Our own ad network, run on this machine. Loads finish on a background thread after the configured
/// latency and may bring no ad (fill below 1, or ads off); every report is posted to the world's
/// <see cref="World.Reports"/>, so handlers run on the main loop. A shown ad is a full-window card in
/// the world (<see cref="AdCard"/>): the world's time stands still and the pointer stays off the game
/// until it is closed.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IDisposable
{
    public const float InterstitialCloseAfterSeconds = 2f;
    public const float RewardedSeconds = 5f;

    public static readonly HouseCreative[] Creatives =
    [
        new("Level 7: the first boss", "Its health drains while you stay at its back. Don't let it turn round.", new Color(0.55f, 0.16f, 0.16f)),
        new("Tiger is in the shop", "The fastest-looking agent yet. Unlock him with your coins.", new Color(0.78f, 0.45f, 0.1f)),
        new("Level 9: the gauntlet", "Three shooting guards, one corridor. Come at each from behind.", new Color(0.2f, 0.3f, 0.55f)),
        new("Set Green free", "Watch one video in the shop and Green walks with you.", new Color(0.15f, 0.5f, 0.28f)),
        new("Level 12: two watchers", "Stay behind the crates: what they can't see can't catch you.", new Color(0.35f, 0.22f, 0.5f)),
        new("Come back tomorrow", "The daily calendar pays out coins every day you play.", new Color(0.6f, 0.5f, 0.12f)),
    ];

    private readonly World _world;
    private readonly Random _random;
    private readonly CancellationTokenSource _stop = new();

    private HouseAdOptions _options;

    /// <summary>May change while running (a network that comes back); it applies to the next load.</summary>
    public HouseAdOptions Options
    {
        get => _options;
        set => _options = Checked(value);
    }

    /// <summary>Loads asked for since the start (tests and the log read it).</summary>
    public int LoadsStarted { get; private set; }

    public HouseAdNetwork(World world, HouseAdOptions? options = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _options = Checked(options ?? new HouseAdOptions());
        _random = new Random(_options.Seed ?? world.Seed);
        world.FrameEnded += DeliverDue;
    }

    // Loads timed by the world clock, in the order they were started: when each is due, and its report.
    // A struct of our own rather than a tuple: a list of it comes precompiled with this assembly.
    private readonly record struct Due(float due, Action report);

    private readonly List<Due> _onWorldClock = new(4);

    private void DeliverDue()
    {
        if (_onWorldClock.Count == 0) return;
        float now = _world.Time.unscaledTime;
        for (int i = 0; i < _onWorldClock.Count; i++)
        {
            var (due, report) = _onWorldClock[i];
            if (now < due) continue;
            _world.Reports.Post(report);
            _onWorldClock.RemoveAt(i--);
        }
    }

    private static HouseAdOptions Checked(HouseAdOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (double.IsNaN(o.Fill) || o.Fill < 0 || o.Fill > 1)
            throw new ArgumentOutOfRangeException(nameof(o), o.Fill, "Fill must be between 0 and 1.");
        if (double.IsNaN(o.LatencySeconds) || o.LatencySeconds < 0 || o.LatencySeconds > 600)
            throw new ArgumentOutOfRangeException(nameof(o), o.LatencySeconds, "Latency must be between 0 and 600 seconds.");
        return o;
    }

    public void Initialize(Action<AdNetworkStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // Starting is as asynchronous as a load: the callback comes through the report queue.
        RunLater(0, () => onComplete(new AdNetworkStatus(true)));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseAd(this, adUnitId, rewarded: false);

    public IRewardedAd CreateRewarded(string adUnitId) => new HouseAd(this, adUnitId, rewarded: true);

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _world.FrameEnded -= DeliverDue;
        _onWorldClock.Clear();
        _stop.Cancel();
        _stop.Dispose();
    }

    /// <summary>Decided on the main thread at the load, so a seed replays the same fills.</summary>
    private (bool filled, HouseCreative creative) Draw()
    {
        var creative = Creatives[_random.Next(Creatives.Length)];
        bool filled = Options.Enabled && (Options.Fill >= 1 || (Options.Fill > 0 && _random.NextDouble() < Options.Fill));
        return (filled, creative);
    }

    /// <summary>Waits on a background thread, then posts the report to the main loop.</summary>
    private void RunLater(double seconds, Action report)
    {
        if (_stop.IsCancellationRequested) return;
        if (Options.WorldClock)
        {
            _onWorldClock.Add(new Due((float)(_world.Time.unscaledTime + seconds), report));
            return;
        }
        var token = _stop.Token;
        var reports = _world.Reports;
        _ = Task.Run(async () =>
        {
            try
            {
                if (seconds > 0) await Task.Delay(TimeSpan.FromSeconds(seconds), token).ConfigureAwait(false);
                if (!token.IsCancellationRequested) reports.Post(report);
            }
            catch (OperationCanceledException) { }
        }, CancellationToken.None);
    }

    private sealed class HouseAd(HouseAdNetwork network, string unitId, bool rewarded) : IInterstitialAd, IRewardedAd
    {
        private enum State { New, Loading, Loaded, Failed, Shown }

        private State _state;
        private HouseCreative? _creative;

        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdReward>? OnUserEarnedReward;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<AdLoadFailed>? OnAdFailedToLoad;

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            if (_state is State.Loading or State.Loaded or State.Shown) return;
            _state = State.Loading;
            network.LoadsStarted++;
            var (filled, creative) = network.Draw();
            network.RunLater(network.Options.LatencySeconds, () => Finish(filled, creative));
        }

        private void Finish(bool filled, HouseCreative creative)
        {
            if (_state != State.Loading) return;
            if (filled)
            {
                _state = State.Loaded;
                _creative = creative;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                _state = State.Failed;
                OnAdFailedToLoad?.Invoke(this, new AdLoadFailed(network.Options.Enabled ? $"no fill for {unitId}" : "ads are off"));
            }
        }

        public bool IsLoaded() => _state == State.Loaded;

        public void Show()
        {
            if (_state != State.Loaded || AdCard.IsShowing(network._world)) return;
            _state = State.Shown;
            var reports = network._world.Reports;
            if (rewarded)
            {
                AdCard.Show(network._world, _creative!, rewarded: true,
                    onEarned: () => reports.Post(() => OnUserEarnedReward?.Invoke(this, new AdReward("revive", 1))),
                    onClosed: () => reports.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty)));
            }
            else
            {
                AdCard.Show(network._world, _creative!, rewarded: false, onEarned: null, onClosed: null);
            }
        }
    }
}

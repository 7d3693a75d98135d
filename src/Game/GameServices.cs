using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The outside services the game talks to, in one record, with their defaults. Every world the game
/// runs in gets them from here (<see cref="GameBoot.CreateWorld"/>); a component that finds one
/// missing fails with a <see cref="MissingServiceException"/> naming it, it never makes its own.
/// </summary>
public sealed record GameServices
{
    public required IAnalytics Analytics { get; init; }
    public required IStoreReview StoreReview { get; init; }
    /// <summary>The sound device; silent by default, the desktop puts the real one here.</summary>
    public required IAudio Audio { get; init; }
    public required IDailyRewardCalendar Calendar { get; init; }
    /// <summary>Makes the ad network for the world whose frame its reports join.</summary>
    public required Func<World, IAdNetwork> AdNetwork { get; init; }
    /// <summary>The ad units from the content's settings file; the ads manager needs them to load anything.</summary>
    public AdUnitSettings? AdUnits { get; init; }

    /// <summary>What a run without outside accounts uses: the local analytics record in
    /// <paramref name="dataDir"/> (none recorded without one) and the in-game rating card.</summary>
    public static GameServices Defaults(string? dataDir = null) => new()
    {
        Analytics = dataDir is null ? NullAnalytics.Instance : new LocalAnalytics(dataDir),
        StoreReview = new LocalStoreReview(),
        Audio = new SilentAudio(),
        // Tools and tests keep the calendar in memory; the desktop gives the one kept in the data folder.
        Calendar = DailyRewards.InMemory(),
        AdNetwork = HouseAds(),
    };

    /// <summary>The house ad network with <paramref name="options"/> (its defaults when null).</summary>
    public static Func<World, IAdNetwork> HouseAds(HouseAdOptions? options = null) => world => new HouseAdNetwork(world, options);

    /// <summary>Puts every service into <paramref name="world"/>, which then owns (and disposes) them.</summary>
    public void InstallInto(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Set(Analytics ?? throw new InvalidOperationException("GameServices.Analytics is not set."));
        world.Services.Set(StoreReview ?? throw new InvalidOperationException("GameServices.StoreReview is not set."));
        world.Services.Set(Calendar ?? throw new InvalidOperationException("GameServices.Calendar is not set."));
        var ads = AdNetwork ?? throw new InvalidOperationException("GameServices.AdNetwork is not set.");
        world.Services.Set(ads(world));
        if (AdUnits is not null) world.Services.Set(AdUnits);
        GameAudio.Install(world, Audio ?? throw new InvalidOperationException("GameServices.Audio is not set."));
    }
}

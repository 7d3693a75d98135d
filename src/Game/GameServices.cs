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
    // Next here: the ad network and the daily-reward calendar, each with its local default in Defaults.

    /// <summary>What a run without outside accounts uses: the local analytics record in
    /// <paramref name="dataDir"/> (none recorded without one) and the in-game rating card.</summary>
    public static GameServices Defaults(string? dataDir = null) => new()
    {
        Analytics = dataDir is null ? NullAnalytics.Instance : new LocalAnalytics(dataDir),
        StoreReview = new LocalStoreReview(),
        Audio = new SilentAudio(),
    };

    /// <summary>Puts every service into <paramref name="world"/>, which then owns (and disposes) them.</summary>
    public void InstallInto(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Set(Analytics ?? throw new InvalidOperationException("GameServices.Analytics is not set."));
        world.Services.Set(StoreReview ?? throw new InvalidOperationException("GameServices.StoreReview is not set."));
        GameAudio.Install(world, Audio ?? throw new InvalidOperationException("GameServices.Audio is not set."));
    }
}

using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>Sets up a world for the game: preferences and the outside services. Desktop, autoplay and tests use it.</summary>
public static class GameBoot
{
    public const int LaunchScene = 0;

    /// <summary>A world over <paramref name="buildList"/> with the given store and services.
    /// Analytics is dropped when none is given; reviews use the in-game rating card unless one is given.</summary>
    public static World CreateWorld(BuildList buildList, IPreferences prefs, IAnalytics? analytics = null, IStoreReview? storeReview = null)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        ArgumentNullException.ThrowIfNull(prefs);
        var world = new World(buildList) { Preferences = prefs };
        world.Services.Set(analytics ?? NullAnalytics.Instance);
        world.Services.Set(storeReview ?? new LocalStoreReview());
        return world;
    }

    /// <summary>Gives the world its ad network: the house network with <paramref name="options"/>, over the
    /// ad units of the content's settings file. The ads manager finds both when it starts.</summary>
    public static HouseAdNetwork SetUpAds(World world, AdUnitSettings units, HouseAdOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(units);
        var network = new HouseAdNetwork(world, options);
        world.Services.Set(units);
        world.Services.Set<IAdNetwork>(network);
        return network;
    }

    /// <summary>Loads the launch scene now; its progress store asks for the stored level. With
    /// <paramref name="level"/> that level is asked for instead (the frame's last request wins),
    /// so the store and services exist either way and nothing stored changes.</summary>
    public static void Launch(World world, int? level = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.LoadNow(LaunchScene);
        if (level is int n) world.Scenes.LoadScene(n);
    }
}

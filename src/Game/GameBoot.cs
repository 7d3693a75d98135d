using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>Sets up a world for the game: preferences and the outside services. Desktop, autoplay and tests use it.</summary>
public static class GameBoot
{
    public const int LaunchScene = 0;

    /// <summary>A world over <paramref name="buildList"/> with the given store and services
    /// (<see cref="GameServices.Defaults"/> when none are given).</summary>
    public static World CreateWorld(BuildList buildList, IPreferences prefs, GameServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        ArgumentNullException.ThrowIfNull(prefs);
        var world = new World(buildList) { Preferences = prefs };
        (services ?? GameServices.Defaults()).InstallInto(world);
        // A save file that refuses writes (full disk, read-only folder) is told to the player and retried.
        if (prefs is ISaveHealth health) SaveNotice.Watch(world, health);
        LevelLoadPanel.Watch(world);
        return world;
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

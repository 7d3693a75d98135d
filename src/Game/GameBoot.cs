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

    /// <summary>Reads and checks, ahead of their loads, the scenes a start enters: the launch scene and the level
    /// the player goes on to (<paramref name="level"/> when given, else the stored one, as the progress store
    /// will pick it). Hosts call it on a worker while their window opens; faults are left for the loads to report.</summary>
    public static void ReadAhead(World world, int? level = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Check(LaunchScene);
        int count = world.Scenes.BuildList.Count;
        int next = level ?? Loader.LevelToLoad(world.Preferences, count, out _);
        if (next > LaunchScene && next < count) world.Scenes.Check(next);
    }

    /// <summary>
    /// From now on, while each level is played, the level a win or a skip goes on to is read on a worker
    /// (see <see cref="SceneManager.ReadAhead"/>), so that going on builds at once instead of parsing its files
    /// on the frame thread. For the interactive game; tools and tests load as before.
    /// </summary>
    public static void ReadEachNextLevelAhead(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Loaded += scene =>
        {
            // The launch scene goes on to the stored level, which the start read already.
            if (scene.buildIndex == LaunchScene) return;
            int count = world.Scenes.BuildList.Count;
            int next = Loader.UsableLevel(Loader.NextStoredLevel(scene.buildIndex), count);
            if (next != scene.buildIndex) world.Scenes.ReadAhead(next);
        };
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

    /// <summary>As <see cref="Launch"/>, for a player's start straight into <paramref name="level"/> (the command
    /// line, or a replay of such a start): that level shows and reports its own number, not the stored one's.</summary>
    public static void LaunchInto(World world, int? level)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (level is int n) world.Services.Set(new LevelJump(n));
        Launch(world, level);
    }
}

/// <summary>
/// The level a start went to straight, past the stored one. That level's HUD shows, and its exit reports,
/// its own number instead of the stored level's (which is left as it is); once its exit stores the next
/// level, play goes on from there as usual.
/// </summary>
public sealed record LevelJump(int Level)
{
    /// <summary>The level the HUD shows and the exit reports while <paramref name="active"/> plays: the stored one
    /// (0 before the first launch's tutorial is done), unless a start went straight to this level.</summary>
    public static int Shown(World world, int stored, int active) =>
        world.Services.Get<LevelJump>() is { } jump && jump.Level == active && active != Loader.FirstLevel ? active : stored;
}

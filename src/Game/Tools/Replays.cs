using Shadowline.Engine;

namespace Shadowline.Game.Tools;

/// <summary>
/// Recording and replaying the game. A recorded run starts from what <see cref="Start"/> captured (seed,
/// level, the calendar's day and claim, the ad settings, the stored preferences) and every frame's input;
/// a replay builds a world from that alone (in memory: nothing of the player's is touched), hands it the
/// same frames and ends with <see cref="Hash"/>.
/// </summary>
public static class Replays
{
    /// <summary>The world hash with the run's flags: the progress store's state and the hero's.</summary>
    public static string Hash(World world) => WorldHash.Compute(world, AddRunFlags);

    private static void AddRunFlags(World world, WorldHasher h)
    {
        var loader = world.FindComponent<Loader>(includeInactive: true);
        h.Add(loader is not null);
        if (loader is not null)
        {
            h.Add(loader.score);
            h.Add(loader.moveSpeed);
            h.Add(loader.ispasued);
            h.Add(loader.selectedCharecter);
        }
        var hero = world.FindComponent<Movementtest>(includeInactive: true);
        h.Add(hero is not null);
        if (hero is not null)
        {
            h.Add(hero.distanceTravelled);
            h.Add(hero.IsDead);
            h.Add(hero.isMovable);
            h.Add(hero.immortality);
        }
        h.Add(AdCard.IsShowing(world));
    }

    /// <summary>What Esc does in the game: closes a showing ad card (if it may close yet), else pauses or resumes.</summary>
    public static void Pause(World world)
    {
        if (AdCard.IsShowing(world)) { AdCard.CloseShowing(world); return; }
        if (Loader.Instance.Exists()) Loader.Instance.TogglePause();
    }

    /// <summary>What the fullscreen key does to a run: the stored setting follows (it is part of the state a
    /// replay compares), and so does the window when there is one, as with the settings panel's own switch.</summary>
    public static void Fullscreen(World world, bool on)
    {
        ArgumentNullException.ThrowIfNull(world);
        new GameSettings(world.Preferences).fullscreen = on;
        world.Services.Get<IWindowHost>()?.ApplyFullscreen(on);
    }

    /// <summary>A key the run's waiting key binding took (null: cancelled), handed to the window host that waits for it.</summary>
    public static void BindKey(World world, int? key)
    {
        ArgumentNullException.ThrowIfNull(world);
        (world.Services.Get<IWindowHost>() as IRecordedKeyBinding)?.DeliverKey(key);
    }

    /// <summary>The start of a recording for a world about to launch: call it before the launch, after the
    /// world (with its seed, store and calendar) exists.</summary>
    public static Recording Start(World world, int? level, DateOnly today, HouseAdOptions ads)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ads);
        var calendar = world.Services.Get<IDailyRewardCalendar>() as LocalDailyRewardCalendar;
        return new Recording
        {
            Seed = world.Seed,
            Level = level,
            Today = today,
            CalendarClaim = calendar?.LastClaim,
            CalendarOpensOnLaunch = calendar?.OpensOnLaunch ?? false,
            AdsOn = ads.Enabled,
            AdFill = ads.Fill,
            AdLatency = ads.LatencySeconds,
            StartingSave = PreferenceEntries.Of(world.Preferences),
        };
    }

    /// <summary>The ad network of a recorded or replayed run: latency on the world clock, draws from the run's seed.</summary>
    public static HouseAdOptions AdOptions(Recording r) =>
        new() { Enabled = r.AdsOn, Fill = Math.Clamp(r.AdFill, 0, 1), LatencySeconds = Math.Clamp(r.AdLatency, 0, 600), WorldClock = true, Seed = r.Seed };

    /// <summary>A world that starts as the recording did, over <paramref name="buildList"/>; not launched yet.</summary>
    public static World CreateWorld(Recording r, BuildList buildList, AdUnitSettings? adUnits)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(buildList);
        if (r.Level >= buildList.Count)
            throw new ReplayFormatException($"the replay starts in build index {r.Level}; this build has 0 to {buildList.Count - 1}");
        var today = r.Today ?? DateOnly.MinValue;
        var calendar = new LocalDailyRewardCalendar(DailyRewards.Days, dataDir: null, () => today, r.CalendarOpensOnLaunch);
        if (r.CalendarClaim is var (day, date)) calendar.RestoreClaim(day, date);
        var world = new World(buildList) { Preferences = PreferenceEntries.ToMemory(r.StartingSave) };
        world.SetSeed(r.Seed);
        new GameServices
        {
            Analytics = NullAnalytics.Instance, // a replay records nothing
            StoreReview = new LocalStoreReview(),
            Calendar = calendar,
            AdNetwork = GameServices.HouseAds(AdOptions(r)),
            AdUnits = adUnits,
            Audio = new SilentAudio(), // a replay plays headless; its sounds draw from the seed all the same
        }.InstallInto(world);
        // A window of its own stands in, so the settings panel's key binding waits for the recorded key.
        world.Services.Set<IWindowHost>(new ReplayWindowHost());
        return world;
    }

    /// <summary>Launches <paramref name="world"/> as the recording did.</summary>
    public static void Launch(World world, Recording r) => GameBoot.LaunchInto(world, r.Level);

    /// <summary>Plays every frame of the recording headless, then returns the hash; <paramref name="afterFrame"/>
    /// runs after each frame (a caller counting frames for its messages).</summary>
    public static string Play(World world, Recording r, Action? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(r);
        Action pause = () => Pause(world);
        Action<bool> fullscreen = on => Fullscreen(world, on);
        Action<int?> bound = key => BindKey(world, key);
        foreach (var f in r.Frames)
        {
            f.Apply(world, pause, fullscreen, bound);
            afterFrame?.Invoke();
        }
        return Hash(world);
    }

    /// <summary>Reads, builds, launches and plays a recording over the real content; returns the hash.</summary>
    public static string PlayFile(Recording r, string? contentDir = null)
    {
        string dir = contentDir ?? ContentPaths.Find();
        using var world = CreateWorld(r, GameContent.LoadBuildList(dir), AdUnitSettings.Load(dir));
        Launch(world, r);
        return Play(world, r);
    }

    /// <summary>What a replay's hash says about the recording; <paramref name="matches"/> is false only when
    /// the recording holds an end hash and the replay's differs.</summary>
    public static string Verdict(Recording r, string hash, out bool matches)
    {
        ArgumentNullException.ThrowIfNull(r);
        matches = r.EndHash is null || r.EndHash == hash;
        string partial = r.DroppedFrames > 0
            ? $" The recording holds only the last {r.Frames.Count} frames of a longer run ({r.DroppedFrames} earlier ones were not kept), so the replay starts them from the starting save and can differ."
            : "";
        if (r.EndHash is null) return $"replay hash {hash} (the recording has no end hash: its run did not end cleanly).{partial}";
        if (matches) return $"replay hash {hash} matches the recording.{partial}";
        if (r.Build != BuildInfo.Version)
            return $"replay hash {hash} differs from the recording's {r.EndHash}: it was recorded on build {r.Build} and replayed on build {BuildInfo.Version}, which plays it differently.{partial}";
        return $"replay hash {hash} differs from the recording's {r.EndHash} on the same build {BuildInfo.Version}: the run did not replay the same.{partial}";
    }
}

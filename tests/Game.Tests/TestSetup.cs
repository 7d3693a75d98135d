using Shadowline.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Shadowline.Game.Tests;

/// <summary>Records analytics events as short strings: "start", "Start:Level_x", "Complete:Level_0", "Fail:…", "design:…".</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> Events = new();
    public void Start() => Events.Add("start");
    public void ProgressionEvent(ProgressionStatus status, string name) => Events.Add($"{status}:{name}");
    public void DesignEvent(string name) => Events.Add($"design:{name}");
}

internal static class Fixtures
{
    // The shipped ad units, read once: every test world gets the game's real settings file.
    private static readonly Lazy<AdUnitSettings> ContentAdUnits = new(() => AdUnitSettings.Load(ContentPaths.Find()));

    /// <summary>The game's default services with the given stand-ins in their slots.</summary>
    public static GameServices Services(IAnalytics? analytics = null, IStoreReview? storeReview = null, IDailyRewardCalendar? calendar = null, IAudio? audio = null)
    {
        var services = GameServices.Defaults();
        return services with
        {
            Analytics = analytics ?? services.Analytics,
            StoreReview = storeReview ?? services.StoreReview,
            Calendar = calendar ?? services.Calendar,
            AdUnits = ContentAdUnits.Value,
            Audio = audio ?? services.Audio,
        };
    }

    /// <summary>A build list of <paramref name="count"/> scenes; 0 holds the progress store and the
    /// analytics manager unless <paramref name="launch"/> builds it, the others are named "Scene{i}"
    /// and built by <paramref name="level"/> when given.</summary>
    public static BuildList BuildList(int count = 27, Action<World>? launch = null, Func<int, Action<World>?>? level = null)
    {
        var list = new BuildList();
        list.Add("Launch", launch ?? LaunchScene);
        for (int i = 1; i < count; i++)
        {
            var build = level?.Invoke(i) ?? (static _ => { });
            list.Add("Scene" + i, build);
        }
        return list;
    }

    public static void LaunchScene(World world)
    {
        world.CreateObject("Loader").AddComponent<Loader>();
        world.CreateObject("Analytics").AddComponent<AnalyticsManager>();
    }
}

using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The one door to the analytics and store-review services. The first one claims
/// <see cref="myAnalyticsManager"/>, starts analytics and survives scene loads; a copy that a later
/// scene brings destroys itself.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public static AnalyticsManager? myAnalyticsManager;

    /// <summary>Lets a requested review go on to be shown; set per scene.</summary>
    public bool showReviewBool;
    public string lvlName = "Level_";
    public string skip = "Tutorial";

    internal IReviewClient? _reviewManager;
    private IAnalytics _analytics = NullAnalytics.Instance;

    /// <summary>The claimed manager, or a clear error naming what the scenes are missing.</summary>
    internal static AnalyticsManager Require() =>
        myAnalyticsManager.Exists() ? myAnalyticsManager : throw new InvalidOperationException("No analytics manager: the launch scene (build index 0) must hold an AnalyticsManager.");

    public override void OnCreate()
    {
        if (myAnalyticsManager.Exists())
        {
            Destroy(gameObject);
            return;
        }
        _analytics = world.Services.Require<IAnalytics>(nameof(AnalyticsManager));
        myAnalyticsManager = this;
        _analytics.Start();
        gameObject.SurviveLoads();
    }

    public override void OnStart()
    {
        _reviewManager = world.Services.Require<IStoreReview>(nameof(AnalyticsManager)).CreateClient();
    }

    // Starts are keyed by the literal prefix, completions and failures by lvlName; with the defaults they agree.
    public void LevelStart(string level_name) => _analytics.ProgressionEvent(ProgressionStatus.Start, "Level_" + level_name);
    public void LevelComplete(string level_name) => _analytics.ProgressionEvent(ProgressionStatus.Complete, lvlName + level_name);
    public void LevelOver(string level_name) => _analytics.ProgressionEvent(ProgressionStatus.Fail, lvlName + level_name);
    public void Skip(string level_name) => _analytics.DesignEvent(skip + level_name);

    public void AskReview() => StartRoutine(AskReviewCoro());

    private IEnumerator<Wait> AskReviewCoro()
    {
        if (_reviewManager is null)
        {
            // Asked before the first frame: the client does not exist yet, so there is nothing to ask.
            Log.Warn("A store review was asked for before the analytics manager's first frame; it is skipped.");
            yield break;
        }
        var request = _reviewManager.RequestReviewFlow();
        while (!request.isDone) yield return Wait.NextFrame;
        while (!showReviewBool) yield return Wait.NextFrame;
        if (request.error != ReviewError.None) yield break;
        var info = request.result;
        if (info is not null) _reviewManager.LaunchReviewFlow(info);
    }
}

using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// Tells the player, once per kind of problem and run, that progress could not be saved: a small
/// banner at the top for a few seconds that never takes a click. Meanwhile the store keeps the
/// refused values in memory and the watcher asks it to write them again every few seconds.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NoticeName = "SaveNotice";
    public const int SortingOrder = 1500;
    public const float ShowSeconds = 6f;
    /// <summary>Real seconds before the first try of the refused writes; each failed try doubles it up to a minute,
    /// since a try at a file another program holds can take a second of the frame.</summary>
    public const float RetrySeconds = 3f;
    public const float MaxRetrySeconds = 60f;

    private float _elapsed;

    /// <summary>The text on screen in this world, or null.</summary>
    public static string? Showing(World world)
    {
        var n = world.FindComponent<SaveNotice>();
        return n is null ? null : n.gameObject.GetComponentInChildren<TextLabel>()?.text;
    }

    /// <summary>Watches <paramref name="health"/> for <paramref name="world"/>: refusals show the notice, frames retry.</summary>
    public static void Watch(World world, ISaveHealth health)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(health);
        var told = new HashSet<SaveProblem>();
        float nextRetry = 0, wait = RetrySeconds;
        health.SaveRefused += problem =>
        {
            if (nextRetry == 0) nextRetry = world.Time.realtimeSinceStartup + wait;
            if (!told.Add(problem)) return;
            Log.Warn(SaveProblems.Notice(problem));
            if (!world.IsDisposed) Show(world, SaveProblems.Notice(problem));
        };
        world.FrameEnded += () =>
        {
            if (!health.HasUnsaved) return;
            float now = world.Time.realtimeSinceStartup;
            if (nextRetry == 0) nextRetry = now + wait;
            if (now < nextRetry) return;
            if (health.RetryUnsaved())
            {
                Log.Info("Progress saved again.");
                wait = RetrySeconds;
                nextRetry = 0;
                return;
            }
            nextRetry = now + wait;
            wait = MathF.Min(wait * 2, MaxRetrySeconds);
        };
    }

    internal static void Show(World world, string text)
    {
        var root = world.CreateObject(NoticeName);
        root.SurviveLoads();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var rect = root.AddComponent<RectLayout>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0, -24);
        rect.sizeDelta = new Vector2(1000, 96);
        var back = root.AddComponent<Image>();
        back.color = new Color(0.45f, 0.08f, 0.06f, 0.9f);
        back.raycastTarget = false; // a notice never stands between the player and the game
        var labelObject = world.CreateObject("SaveNoticeText", root.transform);
        var labelRect = labelObject.AddComponent<RectLayout>();
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.sizeDelta = Vector2.Zero;
        var label = labelObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = 38;
        root.AddComponent<SaveNotice>();
    }

    public override void OnFrame()
    {
        _elapsed += world.Time.unscaledDeltaTime;
        if (_elapsed >= ShowSeconds) Destroy(gameObject);
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// A level that cannot be loaded (a broken scene file) is no silent dead end: a panel over the
/// running scene names the level and the reason, with Retry (the same level again) and Skip (the
/// next level that loads). The running scene stays as it was until one is pressed.
/// </summary>
internal sealed class LevelLoadPanel : Component
{
    public const string PanelName = "LevelLoadPanel";
    public const string RetryName = "LevelLoadRetry";
    public const string SkipName = "LevelLoadSkip";
    public const int SortingOrder = 1800;
    private const int WrapWidth = 40, MaxReasonChars = 400;

    /// <summary>The build index that failed.</summary>
    public int level { get; private set; }
    public string message { get; private set; } = "";

    public static LevelLoadPanel? Showing(World world) => world.FindComponent<LevelLoadPanel>();

    /// <summary>Shows the panel whenever a requested scene of <paramref name="world"/> fails to load.</summary>
    public static void Watch(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.LoadFailed += (entry, error) =>
        {
            if (!world.IsDisposed) Show(world, entry, error);
        };
    }

    internal static void Show(World world, SceneEntry entry, SceneLoadException error)
    {
        if (Showing(world) is { } old) world.Destroy(old.gameObject);
        var root = world.CreateObject(PanelName);
        root.SurviveLoads();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Place(root.AddComponent<RectLayout>(), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        root.AddComponent<Image>().color = new Color(0, 0, 0, 0.7f); // blocks the clicks beneath

        var box = world.CreateObject("LevelLoadBox", root.transform);
        Place(box.AddComponent<RectLayout>(), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 1100));
        box.AddComponent<Image>().color = new Color(0.12f, 0.1f, 0.14f, 0.97f);

        string index = entry.BuildIndex.ToString(CultureInfo.InvariantCulture);
        // The game's scenes are named by their number; a name says more only when it differs.
        string title = entry.Name == index ? $"Level {index} could not be loaded" : $"Level {index} ({entry.Name}) could not be loaded";
        Label(world, box, "LevelLoadTitle", Wrap(title), 54, new Vector2(0, 380), new Vector2(900, 200));
        var reason = error.Message.Length > MaxReasonChars ? error.Message[..MaxReasonChars] + "…" : error.Message;
        Label(world, box, "LevelLoadReason", Wrap(reason), 34, new Vector2(0, 80), new Vector2(900, 420));

        var panel = root.AddComponent<LevelLoadPanel>();
        panel.level = entry.BuildIndex;
        panel.message = error.Message;
        ButtonAt(world, box, RetryName, "Retry", new Vector2(0, -260), new Color(0.18f, 0.75f, 0.44f), panel.Retry);
        ButtonAt(world, box, SkipName, "Skip", new Vector2(0, -440), new Color(0.88f, 0.65f, 0.15f), panel.Skip);
        Log.Warn($"{title}: {error.Message}");
    }

    /// <summary>Asks for the same level again; a file fixed meanwhile loads.</summary>
    public void Retry()
    {
        Destroy(gameObject);
        world.Scenes.LoadScene(level);
    }

    /// <summary>Goes on to the next level after the broken one that loads (past the last level, level 1).</summary>
    public void Skip()
    {
        Destroy(gameObject);
        int count = world.Scenes.BuildList.Count;
        for (int step = 1; step < count; step++)
        {
            int candidate = level + step;
            if (candidate >= count) candidate = candidate - count + 1; // the levels start at 1; 0 is the shop
            if (candidate == level || candidate < 1) continue;
            if (world.Scenes.Check(candidate) is null) { world.Scenes.LoadScene(candidate); return; }
            Log.Warn($"Skipped level {candidate.ToString(CultureInfo.InvariantCulture)} too: it cannot be loaded either.");
        }
        Log.Error("No level of the build list can be loaded.");
    }

    private static void Place(RectLayout r, Vector2 min, Vector2 max, Vector2 at, Vector2 size)
    {
        r.anchorMin = min;
        r.anchorMax = max;
        r.anchoredPosition = at;
        r.sizeDelta = size;
    }

    private static void Label(World world, GameObject parent, string name, string text, float size, Vector2 at, Vector2 box)
    {
        var o = world.CreateObject(name, parent.transform);
        Place(o.AddComponent<RectLayout>(), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, box);
        var label = o.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
    }

    private static void ButtonAt(World world, GameObject parent, string name, string text, Vector2 at, Color color, Action click)
    {
        var o = world.CreateObject(name, parent.transform);
        Place(o.AddComponent<RectLayout>(), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(560, 140));
        o.AddComponent<Image>().color = color;
        o.AddComponent<Button>().onClick = click;
        Label(world, o, name + "Text", text, 64, Vector2.Zero, new Vector2(560, 140));
    }

    /// <summary>Breaks at spaces so the text fits the box (labels draw '\n' as a new line).</summary>
    private static string Wrap(string text)
    {
        var sb = new StringBuilder();
        int line = 0;
        foreach (var w in text.Split(' '))
        {
            if (line > 0 && line + 1 + w.Length > WrapWidth) { sb.Append('\n'); line = 0; }
            else if (line > 0) { sb.Append(' '); line++; }
            sb.Append(w);
            line += w.Length;
        }
        return sb.ToString();
    }
}

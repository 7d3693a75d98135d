using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// A house ad on screen: a full-window card with what it promotes, a countdown and a close button
/// (the desktop's Esc closes it too). An interstitial can be closed after 2 s; a rewarded video earns
/// its reward when its 5-s countdown has run out, and closing it earlier earns nothing. While a card
/// shows, the world's time stands still and the pointer does not reach the game; closing gives both back.
/// The countdown runs on real time, since scaled time is stopped.
/// </summary>
public sealed class AdCard : Component
{
    public const string CardName = "AdCard";
    public const string CloseButtonName = "AdCardClose";
    public const int SortingOrder = 2000;
    /// <summary>The sound of each second of a rewarded video's countdown.</summary>
    public const string TickSound = "ad_tick";

    private static readonly string[] RewardIn = ["Reward earned!", "Reward in 1 s", "Reward in 2 s", "Reward in 3 s", "Reward in 4 s", "Reward in 5 s"];
    private static readonly string[] CloseIn = ["Close", "Close in 1", "Close in 2"];

    private bool _rewarded;
    private float _closeAfter, _rewardAfter;
    private float _elapsed;
    private int _tickedAt = -1;
    private bool _earned, _closed, _holding;
    private Action? _onEarned, _onClosed;
    private TextLabel _countdown = null!, _closeText = null!;
    private Button _close = null!;
    private Slider _bar = null!;

    public bool Rewarded => _rewarded;
    public bool Earned => _earned;
    /// <summary>Real seconds the card has been up.</summary>
    public float Elapsed => _elapsed;
    public bool CanClose => !_closed && _elapsed >= _closeAfter;

    /// <summary>The card on screen in this world, if any.</summary>
    public static AdCard? Showing(World world)
    {
        var card = world.FindComponent<AdCard>();
        return card is not null && !card._closed ? card : null;
    }

    public static bool IsShowing(World world) => Showing(world) is not null;

    /// <summary>Closes the card on screen if it may be closed now (the desktop's Esc); true when one closed.</summary>
    public static bool CloseShowing(World world) => Showing(world)?.Close() ?? false;

    /// <summary>Closes the card if its close is allowed yet; true when it closed.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        _closed = true;
        Release();
        Destroy(gameObject);
        _onClosed?.Invoke();
        return true;
    }

    internal static AdCard Show(World world, HouseCreative creative, bool rewarded, Action? onEarned, Action? onClosed)
    {
        var root = world.CreateObject(CardName);
        // The card belongs to the launch, not to the level behind it.
        root.SurviveLoads();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Stretch(root.AddComponent<RectLayout>());
        // Full-window and a raycast target: nothing beneath it can be clicked.
        root.AddComponent<Image>().color = new Color(0.02f, 0.03f, 0.05f, 0.94f);

        var panel = world.CreateObject("AdCardPanel", root.transform);
        var panelRect = panel.AddComponent<RectLayout>();
        panelRect.anchorMin = new Vector2(0.06f, 0.12f);
        panelRect.anchorMax = new Vector2(0.94f, 0.88f);
        panelRect.sizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().color = creative.Color;

        Label(world, panel, "AdCardCaption", rewarded ? "HOUSE AD · REWARDED VIDEO" : "HOUSE AD", 44, new Vector2(0, -60), new Vector2(860, 70), new Color(1, 1, 1, 0.75f), top: true);
        Label(world, panel, "AdCardTitle", creative.Title, 84, new Vector2(0, -200), new Vector2(900, 200), Color.White, top: true);
        Label(world, panel, "AdCardLine", creative.Line, 54, new Vector2(0, -400), new Vector2(860, 260), new Color(1, 1, 1, 0.92f), top: true, wrap: true);

        var card = root.AddComponent<AdCard>();
        card._rewarded = rewarded;
        card._closeAfter = rewarded ? 0f : HouseAdNetwork.InterstitialCloseAfterSeconds;
        card._rewardAfter = rewarded ? HouseAdNetwork.RewardedSeconds : 0f;
        card._onEarned = onEarned;
        card._onClosed = onClosed;

        var bar = world.CreateObject("AdCardProgress", panel.transform);
        var barRect = bar.AddComponent<RectLayout>();
        barRect.anchoredPosition = new Vector2(0, -220);
        barRect.sizeDelta = new Vector2(820, 28);
        card._bar = bar.AddComponent<Slider>();
        card._bar.fillColor = new Color(1f, 0.82f, 0.25f);
        card._bar.backgroundColor = new Color(0, 0, 0, 0.45f);
        card._bar.value = 0;

        card._countdown = Label(world, panel, "AdCardCountdown", "", 64, new Vector2(0, -320), new Vector2(860, 100), new Color(1f, 0.86f, 0.35f), top: false);

        var close = world.CreateObject(CloseButtonName, panel.transform);
        var closeRect = close.AddComponent<RectLayout>();
        closeRect.anchorMin = closeRect.anchorMax = new Vector2(0.5f, 0f);
        closeRect.pivot = new Vector2(0.5f, 0f);
        closeRect.anchoredPosition = new Vector2(0, 70);
        closeRect.sizeDelta = new Vector2(560, 150);
        close.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        card._close = close.AddComponent<Button>();
        card._close.onClick = () => card.Close();
        card._closeText = Label(world, close, "AdCardCloseText", "", 64, Vector2.Zero, Vector2.Zero, Color.White, top: false, fill: true);

        card._holding = true;
        world.Time.holds++;
        world.Input.blocks++;
        card.Refresh();
        return card;
    }

    public override void OnFrame()
    {
        if (_closed) return;
        _elapsed += world.Time.unscaledDeltaTime;
        if (_rewarded && !_earned && _elapsed >= _rewardAfter)
        {
            _earned = true;
            _onEarned?.Invoke();
        }
        Refresh();
    }

    public override void OnDestroy() => Release();

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        world.Time.holds--;
        world.Input.blocks--;
    }

    /// <summary>Labels come from fixed strings, so a frame of countdown builds none.</summary>
    private void Refresh()
    {
        if (_rewarded)
        {
            int left = Math.Clamp((int)MathF.Ceiling(_rewardAfter - _elapsed), 0, RewardIn.Length - 1);
            _countdown.text = RewardIn[left];
            if (left != _tickedAt)
            {
                _tickedAt = left;
                // A world without audio (a tool, an engine test) shows the card without the tick.
                if (left > 0) world.Services.Get<IAudio>()?.Play(TickSound, 0.5f, 1f, false);
            }
            _bar.value = _elapsed / _rewardAfter;
            _closeText.text = _earned ? "Close" : "Skip (no reward)";
        }
        else
        {
            int left = Math.Clamp((int)MathF.Ceiling(_closeAfter - _elapsed), 0, CloseIn.Length - 1);
            _countdown.text = "";
            _bar.value = _elapsed / _closeAfter;
            _closeText.text = CloseIn[left];
        }
        _close.interactable = CanClose;
    }

    private static void Stretch(RectLayout r)
    {
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
    }

    private static TextLabel Label(World world, GameObject parent, string name, string text, float size, Vector2 at, Vector2 box, Color color, bool top, bool wrap = false, bool fill = false)
    {
        var o = world.CreateObject(name, parent.transform);
        var r = o.AddComponent<RectLayout>();
        if (fill) Stretch(r);
        else
        {
            if (top) { r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f); r.pivot = new Vector2(0.5f, 1f); }
            r.anchoredPosition = at;
            r.sizeDelta = box;
        }
        var label = o.AddComponent<TextLabel>();
        label.text = wrap ? Wrap(text, 28) : text;
        label.fontSize = size;
        label.color = color;
        return label;
    }

    /// <summary>Breaks a line at spaces so it fits the card (the label draws '\n' as a new line).</summary>
    internal static string Wrap(string text, int width)
    {
        var words = text.Split(' ');
        var sb = new System.Text.StringBuilder();
        int line = 0;
        foreach (var w in words)
        {
            if (line > 0 && line + 1 + w.Length > width) { sb.Append('\n'); line = 0; }
            else if (line > 0) { sb.Append(' '); line++; }
            sb.Append(w);
            line += w.Length;
        }
        return sb.ToString();
    }
}

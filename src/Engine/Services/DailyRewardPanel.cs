/*
 * Builds and runs the daily reward screen on top of whatever level is loaded. Show stores the
 * calendar, stops time, creates the objects once through Build and fills in their state through
 * Refresh. Claim changes the calendar and calls Refresh again, so everything that varies is set
 * there and not in Build. Close puts back the time scale that Show saved and destroys the whole
 * object tree.
 */
using System.Globalization;
using System.Numerics;

namespace Shadowline.Engine;

/// <summary>
/// The calendar's own screen: the days with the claimed ones ticked, today's claim button and what
/// tomorrow brings. Time stands still while it is open (the level waits behind it) and runs at its
/// old rate again when it closes.
/// </summary>
public sealed class DailyRewardPanel : Component
{
    public const string PanelName = "DailyReward";
    public const string ClaimButtonName = "DailyRewardClaim";
    public const string CloseButtonName = "DailyRewardClose";

    /// <summary>
    /// Also the colour of the claim button while a claim can be made.
    /// </summary>
    private static readonly Color Claimed = Hex("#2E9E5BFF");
    private static readonly Color Due = Hex("#2F6FB8FF");
    private static readonly Color Later = Hex("#2A3646FF");

    private IDailyRewardCalendar _calendar = null!;
    /// <summary>
    /// The scale in force before the panel opened, which need not be 1.
    /// </summary>
    private float _timeScaleBefore = 1f;
    /// <summary>
    /// _tiles and _ticks have one entry per day, with day d at index d - 1; Build fills both and
    /// Refresh walks them together.
    /// </summary>
    private Image[] _tiles = [];
    private TextLabel[] _ticks = [];
    private TextLabel _tomorrow = null!;
    private TextLabel _claimText = null!;
    private Button _claim = null!;
    private Image _claimImage = null!;

    /// <summary>The open panel of this world, if any.</summary>
    public static DailyRewardPanel? Find(World world) => world.FindComponent<DailyRewardPanel>();

    /// <summary>Opens the panel (or brings the open one up to date) for the world's calendar.</summary>
    public static DailyRewardPanel Show(World world, IDailyRewardCalendar calendar)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(calendar);
        var open = Find(world);
        // Returning here also protects the saved time scale: a second pass through the code below
        // would save the stopped 0, and Close would then leave the game frozen.
        if (open.Exists()) { open.Refresh(); return open; }

        var root = world.CreateObject(PanelName);
        // Opened as a level comes up; it must not vanish with the scene it opened over.
        root.SurviveLoads();
        // Lower than AdCard.SortingOrder (2000), which gives the two canvases a fixed order.
        root.AddComponent<Canvas>().sortingOrder = 900;
        Stretch(root.AddComponent<RectLayout>());
        root.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.66f);
        var panel = root.AddComponent<DailyRewardPanel>();
        panel._calendar = calendar;
        // Must be read before the next line sets it to 0.
        panel._timeScaleBefore = world.Time.timeScale;
        world.Time.timeScale = 0f;
        panel.Build();
        panel.Refresh();
        return panel;
    }

    /// <summary>Claims today's day, then shows the calendar as it now stands.</summary>
    public void Claim()
    {
        // The outcome is not assumed: Refresh reads the status again, so a refused claim simply
        // shows the unchanged calendar.
        _calendar.TryClaim();
        Refresh();
    }

    public void Close()
    {
        // A second call would write the saved scale over whatever has been set since the first.
        if (destroyed) return;
        world.Time.timeScale = _timeScaleBefore;
        Destroy(gameObject);
    }

    /// <summary>
    /// Needs _calendar to be set already. The labels whose text depends on the day start empty and
    /// wait for Refresh.
    /// </summary>
    private void Build()
    {
        var w = world;
        var box = Element(w, "DailyRewardBox", transform, new Vector2(0, 0), new Vector2(980, 1380));
        box.gameObject.AddComponent<Image>().color = Hex("#182230F5");
        Label(w, "DailyRewardTitle", box.transform, new Vector2(0, 590), new Vector2(900, 120), "Daily reward", 88, Hex("#FFD23FFF"));
        Label(w, "DailyRewardHint", box.transform, new Vector2(0, 500), new Vector2(900, 60), "Come back every day: a missed day starts again at day 1", 34, Hex("#C8D2DCFF"));

        int n = _calendar.DayCount;
        _tiles = new Image[n];
        _ticks = new TextLabel[n];
        for (int i = 0; i < n; i++)
        {
            int row = i / 4, col = i % 4;
            // Four tiles to a row, with a shorter last row centred. For 7 days the first row has x
            // = -337.5, -112.5, 112.5, 337.5 at y = 290, and the second, with inRow 3, has x =
            // -225, 0, 225 at y = -40. The 225 by 330 steps leave gaps of 20 and 30 around tiles
            // of 205 by 300.
            int inRow = Math.Min(4, n - row * 4);
            float x = (col - (inRow - 1) / 2f) * 225f;
            float y = 290f - row * 330f;
            // Calendar days count from 1, array indexes from 0.
            var reward = _calendar.GetReward(i + 1);
            var tile = Element(w, $"DailyRewardDay{i + 1}", box.transform, new Vector2(x, y), new Vector2(205, 300));
            _tiles[i] = tile.gameObject.AddComponent<Image>();
            // The tile only displays state, so it takes no pointer hits.
            _tiles[i].raycastTarget = false;
            Label(w, "Day", tile.transform, new Vector2(0, 115), new Vector2(200, 50), $"Day {i + 1}", 38, Color.White);
            var pic = Element(w, "Picture", tile.transform, new Vector2(0, 35), new Vector2(86, 86));
            var picImage = pic.gameObject.AddComponent<Image>();
            picImage.color = PictureColor(reward.picture);
            picImage.raycastTarget = false;
            Label(w, "Amount", tile.transform, new Vector2(0, -45), new Vector2(200, 56), reward.amount.ToString(CultureInfo.InvariantCulture), 46, Color.White);
            Label(w, "Unit", tile.transform, new Vector2(0, -90), new Vector2(200, 40), reward.unit, 28, Hex("#E6ECF2FF"));
            // Every tile gets its tick now; Refresh merely switches it on or off.
            _ticks[i] = Label(w, "Tick", tile.transform, new Vector2(0, -128), new Vector2(200, 36), "\u2713 claimed", 28, Color.White);
        }

        _tomorrow = Label(w, "DailyRewardTomorrow", box.transform, new Vector2(0, -380), new Vector2(940, 60), "", 40, Hex("#C8D2DCFF"));

        var claim = Element(w, ClaimButtonName, box.transform, new Vector2(0, -490), new Vector2(620, 130));
        _claimImage = claim.gameObject.AddComponent<Image>();
        _claim = claim.gameObject.AddComponent<Button>();
        _claim.onClick = Claim;
        claim.gameObject.AddComponent<KeyShortcut>().key = UiKey.Enter;
        _claimText = Label(w, "Text", claim.transform, Vector2.Zero, new Vector2(620, 130), "", 56, Color.White);

        var close = Element(w, CloseButtonName, box.transform, new Vector2(0, -615), new Vector2(360, 90));
        close.gameObject.AddComponent<Image>().color = Hex("#3A4658FF");
        close.gameObject.AddComponent<Button>().onClick = Close;
        close.gameObject.AddComponent<KeyShortcut>().key = UiKey.Back;
        Label(w, "Text", close.transform, Vector2.Zero, new Vector2(360, 90), "Close", 44, Color.White);
    }

    /// <summary>Shows the calendar as it stands today.</summary>
    public void Refresh()
    {
        // Read once, so the tiles and the button work from the same status.
        var s = _calendar.Status;
        for (int i = 0; i < _tiles.Length; i++)
        {
            int day = i + 1;
            // Claimed days form an unbroken run from day 1. With ClaimedDays 2 and DueDay 3, tiles
            // 1 and 2 are green and ticked, 3 is blue and the rest are dark.
            bool claimed = day <= s.ClaimedDays;
            _tiles[i].color = claimed ? Claimed : s.DueDay == day ? Due : Later;
            _ticks[i].enabled = claimed;
        }
        // No due day means there is nothing left to claim today.
        if (s.DueDay is int due)
        {
            _claim.interactable = true;
            _claimImage.color = Claimed;
            _claimText.text = $"Claim day {due}";
            // After the last day the calendar starts over: of 7 days, due 3 announces day 4 and
            // due 7 announces day 1.
            ShowTomorrow(due >= _calendar.DayCount ? 1 : due + 1);
        }
        else
        {
            _claim.interactable = false;
            _claimImage.color = Later;
            _claimText.text = "Claimed today";
            // Passed on without wrapping, so NextDay has to be a day that GetReward accepts.
            ShowTomorrow(s.NextDay);
        }
    }

    // Tomorrow's day if today's claim is made (or was made): a missed day would start again at day 1.
    private void ShowTomorrow(int day)
    {
        var next = _calendar.GetReward(day);
        _tomorrow.text = $"Tomorrow: day {day}, {next.amount.ToString(CultureInfo.InvariantCulture)} {next.unit}";
    }

    /// <summary>
    /// An unknown picture name gets the neutral grey instead of failing.
    /// </summary>
    private static Color PictureColor(string picture) => picture switch
    {
        "coins" => Hex("#FFC83DFF"),
        "character" => Hex("#F08A2CFF"),
        "star" => Hex("#7FD6FFFF"),
        _ => Hex("#C8D2DCFF"),
    };

    /// <summary>
    /// Takes "#" and eight hex digits in the order red, green, blue, alpha. "#2E9E5BFF" gives 46,
    /// 158, 91 and 255, each divided by 255. All eight digits are needed, as a shorter string would
    /// shift the channels. The static colours above use it too, so a malformed one there fails as
    /// soon as the type is initialised.
    /// </summary>
    private static Color Hex(string s)
    {
        uint v = uint.Parse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// Anchors on opposite corners with no extra size make the rectangle follow its parent's size.
    /// </summary>
    private static void Stretch(RectLayout r)
    {
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        r.sizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Positions in Build are offsets around the parent's middle with y upwards: in the 1380-high
    /// box the title sits at 590 and the close button at -615.
    /// </summary>
    private static RectLayout Element(World w, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var r = w.CreateObject(name, parent).AddComponent<RectLayout>();
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Returns the label so that Build can keep the ones Refresh rewrites.
    /// </summary>
    private static TextLabel Label(World w, string name, Transform parent, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Element(w, name, parent, position, size).gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        return label;
    }
}

using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The progress store: holds the player's progress for the whole run and mirrors it to the
/// preferences under fixed keys. The first one created claims <see cref="Instance"/>, sends the game
/// on to the stored level and survives every scene load; later copies keep to their own fields.
/// </summary>
public sealed class Loader : Component
{
    public const string KeyScore = "Score";
    public const string KeyMoveSpeed = "movespeed";
    public const string KeyMute = "Mute";
    public const string KeyReview = "Review";
    public const string KeyText = "Text";
    public const string KeyActiveScene = "ActiveScene";
    public const string KeySelectedCharecter = "selectedCharecter";
    public const string KeyTiger = "Tiger";
    public const string KeyGreen = "Green";
    public const string KeyBlue = "Blue";
    public const string KeyGrey = "Grey";
    public const string KeyHeadphone = "Headphone";
    public const string KeyHeadgear = "Headgear";
    public const string KeyReward = "MY_REWARD_KEY";

    /// <summary>The level of the first launch.</summary>
    public const int FirstLevel = 26;
    // Once level 25 is finished the stored level stays 25 (the design's rule; 26 is the tutorial played first).
    private const int HeldLevel = 25;
    public const float BaseMoveSpeed = 2.7f;
    public const string SpeedOfferText = "Watch the video and increase speed by .2x";

    public int selectedCharecter;
    public int score;
    public float moveSpeed;
    public int vibration;
    public int unlockedcharecter1;
    public int unlockedcharecter2;
    public int unlockedcharecter3;
    public int unlockedcharecter4;
    public int unlockedcharecter5;
    public int unlockedcharecter6;
    public GameObject? pause;
    public bool ispasued;
    public string text = "";
    public int review;

    /// <summary>The claimed progress store; empty (or destroyed) until the launch scene's Loader is created.</summary>
    public static Loader? Instance { get; private set; }

    /// <summary>The claimed store, or a clear error naming what the scenes are missing.</summary>
    internal static Loader Require() =>
        Instance.Exists() ? Instance : throw new InvalidOperationException("No progress store: the launch scene (build index 0) must hold a Loader.");

    private IPreferences Prefs => world.Preferences;

    public override void OnCreate()
    {
        if (Instance.Exists()) return;
        Instance = this;
        LoadScene();
        ScoreLoad();
        vibrationLoad();
        MovespeedLoad();
        LoadReview();
        LoadText();
        gameObject.SurviveLoads();
    }

    public override void OnStart()
    {
        // Exact comparisons on purpose: 0 means nothing stored, 2.7 is the untouched base speed.
        if (moveSpeed == 0f)
        {
            moveSpeed = BaseMoveSpeed;
            text = SpeedOfferText;
        }
        else if (moveSpeed == BaseMoveSpeed)
        {
            text = SpeedOfferText;
        }
    }

    public override void OnFrame()
    {
        // Unlocks and the vibration toggle are written by many screens; polling keeps the fields current.
        var p = Prefs;
        unlockedcharecter1 = p.GetInt(KeyTiger, 0);
        unlockedcharecter2 = p.GetInt(KeyGreen, 0);
        unlockedcharecter3 = p.GetInt(KeyBlue, 0);
        unlockedcharecter4 = p.GetInt(KeyGrey, 0);
        unlockedcharecter5 = p.GetInt(KeyHeadphone, 0);
        unlockedcharecter6 = p.GetInt(KeyHeadgear, 0);
        vibration = p.GetInt(KeyMute, 0);
    }

    public void ScoreSave() => Prefs.SetInt(KeyScore, score);
    public void ScoreLoad() => score = Prefs.GetInt(KeyScore, 0);
    public void MovespeedSave() => Prefs.SetFloat(KeyMoveSpeed, moveSpeed);
    public void MovespeedLoad() => moveSpeed = Prefs.GetFloat(KeyMoveSpeed, 0f);
    public void vibrationSave() => Prefs.SetInt(KeyMute, 1);
    public void vibrationSave1() => Prefs.SetInt(KeyMute, 0);
    public void vibrationLoad() => vibration = Prefs.GetInt(KeyMute, 0);
    public void SaveReview() => Prefs.SetInt(KeyReview, 1);
    public void LoadReview() => review = Prefs.GetInt(KeyReview, 0);
    public void SaveText() => Prefs.SetString(KeyText, text);
    public void LoadText() => text = Prefs.GetString(KeyText, "");

    /// <summary>Stores the level after the active one: 26 wraps to 1, 25 stays 25.</summary>
    public void SaveScene() => Prefs.SetInt(KeyActiveScene, NextStoredLevel(world.Scenes.activeSceneIndex));

    internal static int NextStoredLevel(int activeIndex)
    {
        int i = activeIndex;
        if (i == FirstLevel) i = 0;
        if (i != HeldLevel) i++;
        return i;
    }

    /// <summary>Asks for the stored level (26 on the first launch); it loads on the next frame. A stored level
    /// outside the build list (a damaged or hand-edited save) loads the nearest real level and is repaired.</summary>
    public void LoadScene()
    {
        int level = LevelToLoad(Prefs, world.Scenes.BuildList.Count, out int stored);
        if (level != stored && Prefs.HasKey(KeyActiveScene))
        {
            Log.Warn($"The stored level {stored} is not in the build list; loading level {level} instead and storing it.");
            Prefs.SetInt(KeyActiveScene, level);
        }
        else level = stored;
        world.Scenes.LoadScene(level);
    }

    /// <summary>The level a launch loads: the stored one (<paramref name="stored"/>; 26 before the first launch),
    /// or the nearest real level when that is outside the build list.</summary>
    internal static int LevelToLoad(IPreferences prefs, int sceneCount, out int stored)
    {
        stored = prefs.GetInt(KeyActiveScene, FirstLevel);
        return UsableLevel(stored, sceneCount);
    }

    /// <summary>Above the build list: the level that repeats; below it: the first-launch level.</summary>
    internal static int UsableLevel(int stored, int sceneCount)
    {
        if (stored >= 0 && stored < sceneCount) return stored;
        return Math.Clamp(stored < 0 ? FirstLevel : HeldLevel, 0, Math.Max(sceneCount - 1, 0));
    }

    public void StartGame() => Prefs.SetInt(KeySelectedCharecter, selectedCharecter);

    public void Unlock1() => Prefs.SetInt(KeyTiger, 1);
    public void Unlock2() => Prefs.SetInt(KeyGreen, 1);
    public void Unlock3() => Prefs.SetInt(KeyBlue, 1);
    public void Unlock4() => Prefs.SetInt(KeyGrey, 1);
    public void Unlock5() => Prefs.SetInt(KeyHeadphone, 1);
    public void Unlock6() => Prefs.SetInt(KeyHeadgear, 1);

    public override void OnFocusChanged(bool hasFocus)
    {
        ispasued = !hasFocus;
        // A game left in the background stands still; coming back leaves the panel up until Resume.
        if (!hasFocus && Instance == this && pause.Exists() && !pause.activeSelf)
        {
            pause.SetActive(true);
            world.Time.timeScale = 0f;
        }
    }

    // Only the claimed store listens to the calendar, so each claim is credited once.
    private IDailyRewardCalendar? _calendar;

    public override void OnEnable()
    {
        if (Instance != this) return;
        _calendar = world.Services.Require<IDailyRewardCalendar>();
        _calendar.onClaim += OnDailyRewardClaimed;
    }

    public override void OnDisable()
    {
        if (_calendar is null) return;
        _calendar.onClaim -= OnDailyRewardClaimed;
        _calendar = null;
    }

    /// <summary>The calendar's claim of <paramref name="day"/>: the day's coins (and on day 5 character 1),
    /// the running total of the calendar's amounts, and a flush so the claim survives a crash.</summary>
    public void OnDailyRewardClaimed(int day)
    {
        var reward = world.Services.Require<IDailyRewardCalendar>().GetReward(day);
        Log.Info(reward.unit);
        Log.Info(reward.amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var store = Require();
        store.score = Coins.Add(store.score, DailyCoins(day));
        if (day == 5) store.Unlock1();
        store.ScoreSave();
        Prefs.SetInt(KeyReward, Coins.Add(Prefs.GetInt(KeyReward, 0), reward.amount));
        Prefs.Save();
        GameAudio.Play(world, Sfx.DailyClaim);
    }

    internal static int DailyCoins(int day) => day switch { 1 => 100, 2 => 300, 3 => 500, 4 => 1000, 5 => 1500, _ => 0 };

    /// <summary>The pause panel's resume button: time runs again and the panel hides, unless the game lacks focus.</summary>
    public void OnResume()
    {
        if (ispasued) return;
        world.Time.timeScale = 1f;
        if (pause.Exists()) pause.SetActive(false);
    }

    /// <summary>The desktop's Esc key: shows the pause panel and stops time, or resumes as the panel's button does.
    /// Without a pause panel in the scenes it does nothing.</summary>
    public void TogglePause()
    {
        if (!pause.Exists()) return;
        if (pause.activeSelf) { OnResume(); return; }
        pause.SetActive(true);
        world.Time.timeScale = 0f;
    }
}

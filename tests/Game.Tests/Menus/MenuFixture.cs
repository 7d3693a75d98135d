/*
 * Builds the world that the menu tests run in, with in-memory preferences and a counting review
 * service. MenuRun stores the scene to start in, creates the world, launches it and runs one
 * frame, so the start scene is up when the constructor returns. Launch adds the shop to scene 0,
 * and Level fills scene 1 with the overlay and the hero's models. A second MenuRun given the same
 * preferences acts as a relaunch.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Menus;

/// <summary>Counts the review flows asked for; each completes at once and shows nothing.</summary>
internal sealed class CountingReview : IStoreReview, IReviewClient
{
    public int Requests;
    /// <summary>
    /// Hands out itself, so Requests adds up over all the clients that are created.
    /// </summary>
    public IReviewClient CreateClient() => this;
    /// <summary>
    /// The operation is done at the first poll but carries an error and no info, so a caller that
    /// checks the error goes no further.
    /// </summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow() { Requests++; return new(static () => true, ReviewError.NotAvailable, null); }
    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info) => new(static () => true, 0, true);
}

/// <summary>Preferences in memory that count the flushes to disk.</summary>
internal sealed class FlushCountingPreferences : IPreferences
{
    public readonly MemoryPreferences Inner = new();
    public int Saves;
    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Inner.SetInt(key, value);
    public void SetFloat(string key, float value) => Inner.SetFloat(key, value);
    public void SetString(string key, string value) => Inner.SetString(key, value);
    public bool HasKey(string key) => Inner.HasKey(key);
    public void DeleteKey(string key) => Inner.DeleteKey(key);
    public void DeleteAll() => Inner.DeleteAll();
    /// <summary>
    /// Counts without forwarding. Values can be read back from Inner as soon as they are set, so a
    /// run that reuses this object also sees values that were never saved; only Saves tells whether
    /// a flush was asked for.
    /// </summary>
    public void Save() => Saves++;
}

/// <summary>
/// A launch scene with the progress store and, in level 1, a menu overlay built in code; level 0 (the
/// launch scene) also holds a seven-model shop. Starts in level 1 unless told otherwise.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly FlushCountingPreferences Prefs;
    public readonly CountingReview Reviews = new();
    public readonly World World;
    /// <summary>
    /// The initializer runs before the constructor body, so the capture is in place when the world
    /// is created. Dispose releases it last, after the world.
    /// </summary>
    private readonly LogCapture _log = new();

    public MenuRun(FlushCountingPreferences? prefs = null, int activeScene = 1, IDailyRewardCalendar? calendar = null, IAudio? audio = null)
    {
        Prefs = prefs ?? new FlushCountingPreferences();
        // Replaces the stored scene even in preferences taken over from an earlier run, so a
        // relaunch starts in activeScene and not where that run ended.
        Prefs.SetInt(Loader.KeyActiveScene, activeScene);
        World = GameBoot.CreateWorld(Fixtures.BuildList(3, launch: Launch, level: i => i == 1 ? Level : null), Prefs,
            Fixtures.Services(storeReview: Reviews, calendar: calendar, audio: audio));
        GameBoot.Launch(World);
        World.Step(Frame);
    }

    /// <summary>
    /// Loader.Instance is static and not tied to this World, so two live runs would share one
    /// answer. Dispose the first run's world before building the next.
    /// </summary>
    public Loader Store => Loader.Instance!;
    /// <summary>
    /// Searched again on each use, because a scene load replaces the component. A reference kept
    /// across a load points to the old one.
    /// </summary>
    public UiManager Overlay => World.FindComponent<UiManager>()!;
    public CharecterSelection Shop => World.FindComponent<CharecterSelection>()!;

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(Frame); }

    public void Dispose()
    {
        World.Dispose();
        _log.Dispose();
    }

    private static void Launch(World world)
    {
        Fixtures.LaunchScene(world);
        var shop = world.CreateObject("Shop").AddComponent<CharecterSelection>();
        shop.charecters = new GameObject?[7];
        for (int i = 0; i < 7; i++)
        {
            var model = world.CreateObject("Model" + i);
            // Starts hidden, so a model seen active is one that the shop has switched on.
            model.SetActive(false);
            shop.charecters[i] = model;
        }
        shop.scoreUI = world.CreateObject("Balance").AddComponent<TextLabel>();
        shop.price = world.CreateObject("Price").AddComponent<TextLabel>();
        shop.panel = world.CreateObject("Offer");
        shop.panelimg = shop.panel.AddComponent<Image>();
        shop.Locked = world.CreateObject("Lock").AddComponent<TextLabel>();
        shop.pricepanel = world.CreateObject("PricePlate").AddComponent<RawImage>();
        shop.buybutton = world.CreateObject("Start");
    }

    private static void Level(World world)
    {
        var root = world.CreateObject("Overlay");
        var ui = root.AddComponent<UiManager>();
        ui.canvas = root.AddComponent<Canvas>();
        ui.canvas.enabled = false; // the overlay switches it on itself
        var shopUi = world.CreateObject("ShopUI", root.transform);
        ui.ShopUI = shopUi.AddComponent<Canvas>();
        ui.setting = world.CreateObject("Settings", root.transform);
        ui.setting.SetActive(false);
        ui.shop = world.CreateObject("ShopPanel", root.transform);
        ui.shop.SetActive(false);
        ui.speedup = world.CreateObject("Caption").AddComponent<TextLabel>();
        ui.speedup1 = world.CreateObject("Caption2").AddComponent<TextLabel>();
        var models = world.CreateObject("Hero").AddComponent<LoadCharecter>();
        models.charecters = new GameObject?[7];
        for (int i = 0; i < 7; i++)
        {
            var model = world.CreateObject("LevelModel" + i, models.transform);
            // Hidden here too: the level's LoadCharecter has to activate the chosen one.
            model.SetActive(false);
            models.charecters[i] = model;
        }
    }
}

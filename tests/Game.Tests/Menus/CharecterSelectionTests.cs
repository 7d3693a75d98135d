/*
 * Exercises the character shop: carousel, prices and locks, both ways of buying, the unlock by
 * reward, and starting a level. State passes between the shop, the progress store (Loader) and the
 * preferences, so a test acts on one and checks the others. OpenShop sets the store first and then
 * loads scene 0, so that the shop comes up on the wanted character and balance. Relaunch tests
 * dispose the world and build a second MenuRun on the same preferences.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Menus;

public class CharecterSelectionTests : IDisposable
{
    private readonly MenuRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Preference keys of the unlock flags, indexed by character number. Index 0 is never looked up
    /// here, as character 0 can be used from the start.
    /// </summary>
    private static readonly string[] Keys = ["", "Tiger", "Green", "Blue", "Grey", "Headphone", "Headgear"];

    /// <summary>Goes back to the shop scene from the level, with the carousel on <paramref name="shown"/>.</summary>
    private CharecterSelection OpenShop(int shown = 0, int balance = 0)
    {
        _run.Store.selectedCharecter = shown;
        _run.Store.score = balance;
        // The load takes hold only as the world steps, so the shop has to be looked up after the
        // steps, not before.
        _run.World.Scenes.LoadScene(0);
        _run.Step(2);
        return _run.Shop;
    }

    /// <summary>
    /// Returns the lowest active index, or -1 when no model is shown. It would miss a second active
    /// model, so the carousel test adds Assert.Single.
    /// </summary>
    private static int ActiveModel(CharecterSelection shop) => Array.FindIndex(shop.charecters, m => m!.activeSelf);

    [Theory]
    [InlineData(6, true, 0)]
    [InlineData(0, false, 6)]
    [InlineData(3, true, 4)]
    [InlineData(3, false, 2)]
    public void The_carousel_wraps_both_ways_and_shows_one_model(int from, bool next, int to)
    {
        var shop = OpenShop(from);
        Assert.Equal(from, ActiveModel(shop));
        if (next) shop.NextCharecter(); else shop.PreviousCharecter();
        Assert.Equal(to, _run.Store.selectedCharecter);
        Assert.Equal(to, ActiveModel(shop));
        Assert.Single(shop.charecters, m => m!.activeSelf);
    }

    [Theory]
    [InlineData(0, "Select", false, false)]
    [InlineData(1, "10000", true, false)]
    [InlineData(2, "15000", true, true)]
    [InlineData(3, "25000", true, false)]
    [InlineData(4, "35000", true, false)]
    [InlineData(5, "60000", true, false)]
    [InlineData(6, "100000", true, false)]
    public void A_shown_character_shows_its_lock_price_and_offer(int shown, string price, bool locked, bool offer)
    {
        var shop = OpenShop(shown);
        Assert.Equal(price, shop.price!.text);
        Assert.Equal(locked, shop.Locked!.enabled);
        // Only character 2 has the offer panel; it is the one that BuyRward gives for a reward
        // instead of coins.
        Assert.Equal(offer, shop.panel!.activeSelf);
        Assert.Equal(offer, shop.panelimg!.enabled);
        // Contrary to its name, buybutton is active only when the character is already unlocked.
        Assert.Equal(!locked, shop.buybutton!.activeSelf);

        if (shown == 0) return;
        // Writing the flag to the preferences is enough: the shop picks it up while stepping, with
        // no purchase call.
        _run.Prefs.SetInt(Keys[shown], 1);
        _run.Step(2);
        Assert.Equal("Select", shop.price.text);
        Assert.False(shop.Locked.enabled);
        Assert.False(shop.panel.activeSelf);
        Assert.True(shop.buybutton.activeSelf);
    }

    /// <summary>
    /// Tries each price with one coin too few, the exact sum and one coin over. Character 1 at
    /// 10000: a balance of 9999 is left alone, 10000 drops to 0 and 10001 drops to 1. Rows with
    /// false go through Buy, rows with true through BuyRward.
    /// </summary>
    public static TheoryData<int, bool, int, int> Purchases()
    {
        var data = new TheoryData<int, bool, int, int>();
        int[] buy = [0, 10000, 15000, 25000, 35000, 60000, 100000];
        int[] cheap = [0, 5000, 0, 15000, 20000, 30000, 70000];
        for (int s = 1; s <= 6; s++)
            foreach (int delta in (int[])[-1, 0, 1])
            {
                data.Add(s, false, buy[s] + delta, delta >= 0 ? buy[s] : 0);
                // Character 2 has no reduced price in coins, so its 0 in cheap is skipped.
                if (s != 2) data.Add(s, true, cheap[s] + delta, delta >= 0 ? cheap[s] : 0);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_needs_at_least_the_price_and_stores_the_reduced_balance_with_the_unlock(int shown, bool cheaper, int balance, int taken)
    {
        var shop = OpenShop(shown, balance);
        if (cheaper) shop.BuyRward(); else shop.Buy();

        // No row has a price of 0, so a positive amount taken means that the purchase went
        // through.
        bool bought = taken > 0;
        Assert.Equal(balance - taken, _run.Store.score);
        Assert.Equal(bought ? 1 : 0, _run.Prefs.GetInt(Keys[shown]));
        // OpenShop changes the balance in the store only, so the saved one still reads 0 unless a
        // purchase has written it.
        Assert.Equal(bought ? balance - taken : 0, _run.Prefs.GetInt(Loader.KeyScore));
        Assert.Equal(!bought, shop.Locked!.enabled);
        _run.Step();
        Assert.Equal((balance - taken).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.scoreUI!.text);

        // Bought once, it is never charged again.
        if (cheaper) shop.BuyRward(); else shop.Buy();
        Assert.Equal(balance - taken, _run.Store.score);
    }

    [Fact]
    public void Character_0_costs_nothing()
    {
        // The balance covers the dearest character, so a charge of any listed price would show.
        var shop = OpenShop(0, 500000);
        shop.Buy();
        shop.BuyRward();
        Assert.Equal(500000, _run.Store.score);
    }

    [Fact]
    public void A_purchase_survives_quitting_at_once_with_the_character_and_the_reduced_balance()
    {
        // Saved before the new run is launched, so the balance is read the way a fresh start reads
        // it. Character 3 costs 25000, which leaves 5000.
        _run.Prefs.SetInt(Loader.KeyScore, 30000);
        _run.World.Dispose();
        using var run = new MenuRun(_run.Prefs);
        run.Store.selectedCharecter = 3;
        run.World.Scenes.LoadScene(0);
        run.Step(2);
        Assert.Equal("30000", run.Shop.scoreUI!.text);
        run.Shop.Buy();
        run.Step();
        Assert.Equal("5000", run.Shop.scoreUI!.text); // the label follows the purchase
        run.World.Dispose(); // quit before any other save

        using var relaunched = new MenuRun(_run.Prefs);
        Assert.Equal(5000, relaunched.Store.score);
        Assert.Equal(1, relaunched.Store.unlockedcharecter3);
    }

    [Fact]
    public void Character_2_for_a_watched_ad_waits_armed_until_any_reward_arrives()
    {
        var shop = OpenShop(2);
        shop.BuyRward(); // no ad ready
        _run.Step(3);
        Assert.Equal(0, _run.Prefs.GetInt("Green"));
        Assert.True(shop.Locked!.enabled);

        // The broadcast takes no argument to say which offer it pays, so the request still armed
        // in the shop claims it.
        AdsManager.BroadcastReward();
        Assert.Equal(1, _run.Prefs.GetInt("Green"));
        Assert.False(shop.Locked.enabled);
        Assert.Equal(0, _run.Store.score);
    }

    [Fact]
    public void Start_does_nothing_while_locked_and_starts_the_stored_level_with_the_character_once_bought()
    {
        var shop = OpenShop(1, 10000);
        // Time is stopped first so that the later check can show that a successful start sets the
        // scale back to 1.
        _run.World.Time.timeScale = 0f;
        shop.Ontap();
        _run.Step();
        Assert.Equal(0, _run.World.Scenes.activeSceneIndex);
        Assert.False(_run.Prefs.HasKey(Loader.KeySelectedCharecter));

        shop.Buy();
        shop.Ontap();
        Assert.Equal(1, _run.Prefs.GetInt(Loader.KeySelectedCharecter));
        Assert.Equal(1f, _run.World.Time.timeScale);
        _run.Step();
        Assert.Equal(1, _run.World.Scenes.activeSceneIndex);
        var models = _run.World.FindComponent<LoadCharecter>()!.charecters;
        Assert.Equal([false, true, false, false, false, false, false], models.Select(m => m!.activeSelf));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 0)]  // not the shop's: the level still has its hero
    [InlineData(-1, 0)]
    public void After_a_relaunch_the_level_shows_the_stored_character_and_the_shop_opens_on_character_0(int stored, int shown)
    {
        // The level takes its character from this value at launch. The models run from 0 to 6, and
        // an index outside them, such as 9 or -1, falls back to 0.
        _run.Prefs.SetInt(Loader.KeySelectedCharecter, stored);
        _run.World.Dispose();
        using var run = new MenuRun(_run.Prefs);
        var models = run.World.FindComponent<LoadCharecter>()!.charecters;
        Assert.True(models[shown]!.activeSelf);
        Assert.Single(models, m => m!.activeSelf);

        run.World.Scenes.LoadScene(0);
        run.Step(2);
        Assert.Equal(0, ActiveModel(run.Shop));
        run.Shop.Ontap();
        // Read with a default of -1, so that a missing key cannot pass for a stored 0.
        Assert.Equal(0, run.Prefs.GetInt(Loader.KeySelectedCharecter, -1));
    }
}

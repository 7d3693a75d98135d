using System.Globalization;
using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// The character shop's carousel: shows one model at a time with its lock state and price, buys it
/// with coins (or character 2 with a watched rewarded ad) and starts play with it once unlocked.
/// The shown index is the progress store's <see cref="Loader.selectedCharecter"/>.
/// </summary>
public sealed class CharecterSelection : Component
{
    public const string SelectText = "Select";

    /// <summary>Coin prices of characters 1 to 6 (index 0 is free).</summary>
    internal static readonly int[] BuyPrice = [0, 10000, 15000, 25000, 35000, 60000, 100000];
    /// <summary>The cheaper terms; character 2 goes for a watched ad instead (0 here).</summary>
    internal static readonly int[] RewardPrice = [0, 5000, 0, 15000, 20000, 30000, 70000];
    private static readonly string[] PriceText = [SelectText, "10000", "15000", "25000", "35000", "60000", "100000"];

    public GameObject?[] charecters = [];
    public TextLabel? scoreUI;
    public TextLabel? price;
    public GameObject? panel;
    public Image? panelimg;
    public TextLabel? Locked;
    public RawImage? pricepanel;
    public GameObject? buybutton;

    private bool character;
    private int _shownScore = int.MinValue;

    public override void OnEnable() => AdsManager.RewardedVideoEarnedRewawrd += GenerateReward;
    public override void OnDisable() => AdsManager.RewardedVideoEarnedRewawrd -= GenerateReward;

    public override void OnStart()
    {
        var store = Loader.Require();
        SetModel(store.selectedCharecter, true);
        ShowBalance(store.score);
    }

    public override void OnFrame()
    {
        var store = Loader.Require();
        int s = store.selectedCharecter;
        // The balance label follows a purchase at once: a stale balance would overstate the coins left.
        if (store.score != _shownScore) ShowBalance(store.score);
        if (s == 0) { ShowUnlocked(); return; }
        if (s < 1 || s > 6) return;
        if (UnlockFlag(store, s) == 1) { ShowUnlocked(); return; }
        if (Locked.Exists()) Locked.enabled = true;
        if (price.Exists()) price.text = PriceText[s];
        if (buybutton.Exists()) buybutton.SetActive(false);
        if (panel.Exists()) panel.SetActive(s == 2);
        if (panelimg.Exists()) panelimg.enabled = s == 2;
    }

    private void ShowUnlocked()
    {
        if (Locked.Exists()) Locked.enabled = false;
        if (price.Exists()) price.text = SelectText;
        if (panel.Exists()) panel.SetActive(false);
        if (panelimg.Exists()) panelimg.enabled = false;
        if (buybutton.Exists()) buybutton.SetActive(true);
    }

    private void ShowBalance(int score)
    {
        _shownScore = score;
        if (scoreUI.Exists()) scoreUI.text = score.ToString(CultureInfo.InvariantCulture);
    }

    public void NextCharecter()
    {
        if (charecters.Length == 0) return;
        var store = Loader.Require();
        SetModel(store.selectedCharecter, false);
        store.selectedCharecter = (store.selectedCharecter + 1) % charecters.Length;
        SetModel(store.selectedCharecter, true);
    }

    public void PreviousCharecter()
    {
        if (charecters.Length == 0) return;
        var store = Loader.Require();
        SetModel(store.selectedCharecter, false);
        int s = store.selectedCharecter - 1;
        if (s < 0) s += charecters.Length;
        store.selectedCharecter = s;
        SetModel(s, true);
    }

    private void SetModel(int index, bool active)
    {
        if (index < 0 || index >= charecters.Length) return;
        var model = charecters[index];
        if (model.Exists()) model.SetActive(active);
    }

    public void Ontap()
    {
        if (Locked.Exists() && Locked.enabled) return;
        var store = Loader.Require();
        store.StartGame();
        store.LoadScene();
        world.Time.timeScale = 1f;
    }

    public void Buy() => Purchase(BuyPrice);

    public void BuyRward()
    {
        var store = Loader.Require();
        if (store.selectedCharecter == 2)
        {
            if (store.unlockedcharecter2 != 0) return;
            if (AdsManager.myAdsManager.Exists()) AdsManager.myAdsManager.DisplayRewardedVideoAd();
            character = true;
            return;
        }
        Purchase(RewardPrice);
    }

    private void Purchase(int[] prices)
    {
        var store = Loader.Require();
        int s = store.selectedCharecter;
        if (s < 1 || s > 6 || prices[s] <= 0) return;
        if (store.score < prices[s] || UnlockFlag(store, s) != 0) return;
        store.score -= prices[s];
        // Stored with the unlock: quitting right after a purchase must not leave the character free.
        store.ScoreSave();
        if (Locked.Exists()) Locked.enabled = false;
        Unlock(store, s);
    }

    private void GenerateReward()
    {
        if (!character) return;
        character = false;
        if (Locked.Exists()) Locked.enabled = false;
        Loader.Require().Unlock2();
    }

    internal static int UnlockFlag(Loader store, int index) => index switch
    {
        1 => store.unlockedcharecter1,
        2 => store.unlockedcharecter2,
        3 => store.unlockedcharecter3,
        4 => store.unlockedcharecter4,
        5 => store.unlockedcharecter5,
        6 => store.unlockedcharecter6,
        _ => 1,
    };

    private static void Unlock(Loader store, int index)
    {
        switch (index)
        {
            case 1: store.Unlock1(); break;
            case 2: store.Unlock2(); break;
            case 3: store.Unlock3(); break;
            case 4: store.Unlock4(); break;
            case 5: store.Unlock5(); break;
            case 6: store.Unlock6(); break;
        }
    }
}

/// <summary>A level's character models in the shop's carousel order; the one chosen in the shop walks the level.</summary>
public sealed class LoadCharecter : Component
{
    public GameObject?[] charecters = [];

    public override void OnEnable()
    {
        int chosen = world.Preferences.GetInt(Loader.KeySelectedCharecter, 0);
        // Only the shop writes the index; one from elsewhere must not leave the level without a hero.
        if (chosen < 0 || chosen >= charecters.Length) chosen = 0;
        if (charecters.Length == 0) return;
        var model = charecters[chosen];
        if (model.Exists()) model.SetActive(true);
    }
}

/// <summary>Turns the shop's pedestal slowly about the vertical, so each figure shows all round.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 25f;

    public override void OnFrame() =>
        transform.rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * world.Time.deltaTime);
}

/// <summary>
/// The shop's deal button: the cheaper coin terms of <see cref="CharecterSelection.BuyRward"/>, shown with
/// its price while a character that has them (1, 3 to 6) is shown locked. Character 2's terms are the video offer.
/// </summary>
public sealed class ShopDeal : Component
{
    public GameObject? button;
    public TextLabel? caption;
    /// <summary>The start button, shown faded while the shown character is locked (starting then does nothing).</summary>
    public Button? start;

    private static readonly string[] Captions = BuildCaptions();

    private static string[] BuildCaptions()
    {
        var c = new string[CharecterSelection.RewardPrice.Length];
        for (int i = 0; i < c.Length; i++) c[i] = "Deal: " + CharecterSelection.RewardPrice[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        return c;
    }

    public override void OnFrame()
    {
        if (!Loader.Instance.Exists()) return;
        var store = Loader.Instance;
        int s = store.selectedCharecter;
        bool locked = s is >= 1 and <= 6 && CharecterSelection.UnlockFlag(store, s) != 1;
        if (start.Exists()) start.interactable = !locked;
        bool show = locked && s != 2;
        if (button.Exists() && button.activeSelf != show) button.SetActive(show);
        if (show && caption.Exists()) caption.text = Captions[s];
    }
}

using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// A level's menu overlay: the start canvas that stands over the level until the first hold, and the
/// buttons for the shop, the settings, vibration, the review and three rewarded offers (250 coins, a
/// 0.2 speed step, character 2). Rewards carry no callback: each offer arms its own flag and
/// <see cref="GenerateReward"/> pays out whatever it finds armed when any reward arrives.
/// </summary>
public sealed class UiManager : Component
{
    public const int CoinReward = 250;
    public const float SpeedStep = 0.2f;
    public const float MaxSpeed = 3.5f;
    public const string MaxSpeedText = "Max Speed Reached";
    public const float ShopUIDelay = 0.5f;

    public Canvas? canvas;
    public Canvas? ShopUI;
    public GameObject? setting;
    public GameObject? shop;
    public TextLabel? speedup;
    public TextLabel? speedup1;

    private bool Coin;
    private bool speed;
    private bool unlock2;

    // The start canvas's time off: from the first frame of a stretch with it off to the last one.
    // Every such frame asks for ShopUI to go off half a scaled second later; one routine keeps those
    // asks as this window instead of a routine per frame, so nothing is allocated while it runs.
    private double _offFrom = double.NaN;
    private double _offUntil = double.NaN;
    private bool _lateCallRunning;

    public override void OnEnable() => AdsManager.RewardedVideoEarnedRewawrd += GenerateReward;
    public override void OnDisable() => AdsManager.RewardedVideoEarnedRewawrd -= GenerateReward;

    public override void OnStart()
    {
        if (canvas.Exists()) canvas.enabled = true;
        ShowCaption();
    }

    public override void OnFrame()
    {
        if (world.Input.primaryHeld && canvas.Exists()) canvas.enabled = false;
        if (canvas.Exists() && !canvas.enabled)
        {
            double now = world.Time.time;
            if (double.IsNaN(_offFrom) || now > _offUntil + ShopUIDelay) _offFrom = now;
            _offUntil = now;
            if (!_lateCallRunning) { _lateCallRunning = true; StartRoutine(LateCall()); }
        }
        ShowCaption();
    }

    private void ShowCaption()
    {
        var text = Loader.Require().text;
        if (speedup.Exists()) speedup.text = text;
        if (speedup1.Exists()) speedup1.text = text;
    }

    /// <summary>Switches ShopUI off on every frame that ends a half second after a frame with the start canvas off.</summary>
    private IEnumerator<Wait> LateCall()
    {
        var time = world.Time;
        while (true)
        {
            yield return Wait.NextFrame;
            double now = time.time, before = now - time.deltaTime;
            // A frame of stopped time matures nothing: the waits stand still with the clock.
            if (time.deltaTime <= 0f || double.IsNaN(_offFrom)) continue;
            if (now >= _offFrom + ShopUIDelay && before < _offUntil + ShopUIDelay && ShopUI.Exists()) ShopUI.enabled = false;
        }
    }

    public void shopUI()
    {
        if (shop.Exists()) shop.SetActive(true);
        world.Scenes.LoadScene(0);
    }

    public void Setting()
    {
        if (setting.Exists()) setting.SetActive(true);
        world.Time.timeScale = 0f;
    }

    public void VibrationButton()
    {
        var store = Loader.Require();
        if (store.vibration == 0) store.vibrationSave();
        else if (store.vibration == 1) store.vibrationSave1();
    }

    public void coin()
    {
        Coin = true;
        ShowRewardedAd();
    }

    public void speedUp()
    {
        speed = true;
        ShowRewardedAd();
    }

    public void reward()
    {
        unlock2 = true;
        ShowRewardedAd();
    }

    // Without a ready ad (or an ads manager) nothing shows and the armed flag waits for the next reward.
    private static void ShowRewardedAd()
    {
        if (AdsManager.myAdsManager.Exists()) AdsManager.myAdsManager.DisplayRewardedVideoAd();
    }

    public void back()
    {
        world.Time.timeScale = 1f;
        Loader.Require().LoadScene();
    }

    public void Review()
    {
        var store = Loader.Require();
        if (store.review != 0) return;
        AnalyticsManager.Require().AskReview();
        store.SaveReview();
    }

    public void canvasControl() { }

    private void GenerateReward()
    {
        var store = Loader.Require();
        if (Coin)
        {
            Coin = false;
            store.score = Coins.Add(store.score, CoinReward);
            store.ScoreSave();
            GameAudio.Play(world, Sfx.Coin);
        }
        if (unlock2)
        {
            unlock2 = false;
            store.Unlock2();
        }
        if (speed)
        {
            speed = false;
            // Strictly below the cap: 3.3 + 0.2 lands just above 3.5 and still offers one more step.
            if (store.moveSpeed < MaxSpeed)
            {
                store.moveSpeed += SpeedStep;
                store.MovespeedSave();
                store.text = Loader.SpeedOfferText;
                store.SaveText();
            }
            else
            {
                store.text = MaxSpeedText;
                store.SaveText();
                store.moveSpeed = MaxSpeed;
                store.MovespeedSave();
            }
        }
    }
}

/// <summary>Placed on the overlay's score display; it does nothing of its own.</summary>
public sealed class ScoreScript : Component
{
}

/// <summary>Placed on the overlay's fading canvas; it does nothing of its own.</summary>
public sealed class CanvasFader : Component
{
}

/// <summary>Shows the vibration setting on the settings panel's toggle.</summary>
public sealed class VibrationCaption : Component
{
    public string onText = "Vibration: on";
    public string offText = "Vibration: off";
    private TextLabel? _label;

    public override void OnStart() => _label = GetComponent<TextLabel>();

    public override void OnFrame()
    {
        if (_label is null || !Loader.Instance.Exists()) return;
        _label.text = Loader.Instance.vibration == 0 ? onText : offText;
    }
}

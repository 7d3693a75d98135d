/*
 * Checks the level's menu overlay: how it gives way to play, its settings, its ad offers, the
 * vibration and review buttons and the way to the shop. The tests call the button handlers
 * directly on a MenuRun, which xUnit builds anew for each case. An offer is paid in two steps: its
 * handler arms it, and AdsManager.BroadcastReward then delivers the reward. Results are read from
 * the store, the preferences or the overlay, often after a step in which they take effect.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Menus;

public class UiManagerTests : IDisposable
{
    private readonly MenuRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Caption shown while the speed can still be raised. It is compared whole with the labels and
    /// with the stored text, so a change of wording must be made in both places.
    /// </summary>
    private const string Offer = "Watch the video and increase speed by .2x";

    [Fact]
    public void The_overlay_stands_until_the_first_hold_and_ShopUI_follows_half_a_scaled_second_later()
    {
        var ui = _run.Overlay;
        Assert.True(ui.canvas!.enabled);
        Assert.Equal(Offer, ui.speedup!.text);
        Assert.Equal(Offer, ui.speedup1!.text);
        // Thirty frames are the full half second, but the countdown starts only with a hold, so
        // both canvases stay on.
        _run.Step(30);
        Assert.True(ui.canvas.enabled);
        Assert.True(ui.ShopUI!.enabled);

        _run.World.Input.Report(true);
        _run.Step();
        Assert.False(ui.canvas.enabled); // in the frame of the hold
        _run.World.Input.Report(false);
        // Half a second is 30 frames. Together with the frame of the hold this makes 28, just
        // short of it; the 4 frames that follow make 32, just past it.
        _run.Step(27);
        Assert.True(ui.ShopUI.enabled);
        _run.Step(4);
        Assert.False(ui.ShopUI.enabled);

        // Switched on again while the start canvas stays off, it goes off again within half a second.
        ui.ShopUI.enabled = true;
        _run.Step(31);
        Assert.False(ui.ShopUI.enabled);
        Assert.False(ui.canvas.enabled);
    }

    [Fact]
    public void Settings_stop_time_so_the_pending_ShopUI_switch_waits_until_back_restores_it()
    {
        var ui = _run.Overlay;
        _run.World.Input.Report(true);
        _run.Step();
        _run.World.Input.Report(false);
        ui.Setting();
        Assert.True(ui.setting!.activeSelf);
        Assert.Equal(0f, _run.World.Time.timeScale);
        // Two seconds of frames are four times the delay, but the countdown uses scaled time and
        // the scale is 0.
        _run.Step(120);
        Assert.True(ui.ShopUI!.enabled);

        ui.back();
        Assert.Equal(1f, _run.World.Time.timeScale);
        _run.Step();
        Assert.Equal(1, _run.World.Scenes.activeSceneIndex); // the stored level, loaded again
        // Looked up again because the reload replaced the overlay; ui still refers to the old one.
        Assert.True(_run.Overlay.canvas!.enabled);
    }

    /// <summary>
    /// Starting speed, then the speed and caption after each ad. The cap is tested before the step
    /// is added: from 3.4 the first ad gives 3.6000001, above 3.5, and keeps the offer caption. The
    /// second finds the speed past the cap, sets it to 3.5 and changes the caption.
    /// </summary>
    public static TheoryData<float, float[], string[]> SpeedRuns => new()
    {
        { 2.7f, [2.9f, 3.1f, 3.3f, 3.5000002f, 3.5f], [Offer, Offer, Offer, Offer, "Max Speed Reached"] },
        { 3.4f, [3.6000001f, 3.5f], [Offer, "Max Speed Reached"] },
    };

    [Theory]
    [MemberData(nameof(SpeedRuns))]
    public void Each_watched_speed_ad_steps_the_speed_and_stores_speed_and_caption(float from, float[] speeds, string[] captions)
    {
        _run.Store.moveSpeed = from;
        for (int i = 0; i < speeds.Length; i++)
        {
            // A reward uses up the armed offer, so it has to be armed again for each ad.
            _run.Overlay.speedUp();
            AdsManager.BroadcastReward();
            // Below the cap the steps carry float rounding; at and past it the exact value decides the next step.
            if (speeds[i] < 3.5f) Assert.Equal(speeds[i], _run.Store.moveSpeed, 1e-6f);
            else Assert.Equal(speeds[i], _run.Store.moveSpeed);
            Assert.Equal(_run.Store.moveSpeed, _run.Prefs.GetFloat(Loader.KeyMoveSpeed));
            Assert.Equal(captions[i], _run.Prefs.GetString(Loader.KeyText));
            _run.Step();
            Assert.Equal(captions[i], _run.Overlay.speedup!.text);
        }
    }

    [Fact]
    public void An_offer_without_a_ready_ad_stays_armed_and_is_paid_with_the_next_reward_of_any_kind()
    {
        _run.Store.score = 40;
        _run.Overlay.coin();     // no ad ready: nothing shows
        _run.Step();
        Assert.Equal(40, _run.Store.score);
        _run.Overlay.speedUp();
        AdsManager.BroadcastReward();
        // One broadcast pays both armed offers: 250 coins, from 40 to 290, and one speed step, up
        // to 2.9.
        Assert.Equal(290, _run.Store.score);
        Assert.Equal(290, _run.Prefs.GetInt(Loader.KeyScore));
        Assert.Equal(2.9f, _run.Store.moveSpeed);

        AdsManager.BroadcastReward(); // someone else's reward: nothing left armed here
        Assert.Equal(290, _run.Store.score);
        Assert.Equal(2.9f, _run.Store.moveSpeed);
    }

    [Fact]
    public void The_character_offer_unlocks_character_2()
    {
        _run.Overlay.reward();
        AdsManager.BroadcastReward();
        Assert.Equal(1, _run.Prefs.GetInt(Loader.KeyGreen));
        _run.Step();
        Assert.Equal(1, _run.Store.unlockedcharecter2);
    }

    [Fact]
    public void A_reward_after_the_level_is_gone_pays_nothing_there()
    {
        var old = _run.Overlay;
        old.coin();
        // Replaces the scene while the offer is armed. The request must end with its overlay, so
        // the broadcast below leaves the balance at 0.
        _run.World.Scenes.LoadScene(2);
        _run.Step();
        AdsManager.BroadcastReward();
        Assert.Equal(0, _run.Store.score);
    }

    [Fact]
    public void The_vibration_toggle_stores_1_then_0()
    {
        _run.Overlay.VibrationButton();
        Assert.Equal(1, _run.Prefs.GetInt(Loader.KeyMute));
        _run.Step();
        _run.Overlay.VibrationButton();
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, _run.Prefs.GetInt(Loader.KeyMute, -1));
    }

    [Fact]
    public void Review_asks_until_a_relaunch_reads_the_stored_flag()
    {
        _run.Overlay.Review();
        _run.Step(2);
        Assert.Equal(1, _run.Reviews.Requests);
        Assert.Equal(1, _run.Prefs.GetInt(Loader.KeyReview));
        _run.Overlay.Review(); // review is read on creation only
        _run.Step(2);
        Assert.Equal(2, _run.Reviews.Requests);

        _run.World.Dispose();
        // The new run has its own CountingReview, so its count starts at 0 and covers only the
        // relaunched overlay.
        using var relaunched = new MenuRun(_run.Prefs);
        relaunched.Overlay.Review();
        relaunched.Step(2);
        Assert.Equal(0, relaunched.Reviews.Requests);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_panel_and_loads_the_shop()
    {
        var ui = _run.Overlay;
        ui.shopUI();
        Assert.True(ui.shop!.activeSelf);
        // The panel is open as soon as the handler returns, whereas the scene changes only when
        // the world steps.
        _run.Step();
        Assert.Equal(0, _run.World.Scenes.activeSceneIndex);
    }
}

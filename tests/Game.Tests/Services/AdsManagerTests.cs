/*
 * Checks how AdsManager loads, shows and replaces ads, and how its static events carry a reward to
 * whoever subscribed. AdsWorld launches a world over a FakeAdNetwork, whose loads stay pending
 * until a test calls Finish or sets AutoFill; Earn and Close then play the network's part.
 * FlagHolder is a subscriber that takes a reward only while armed. UIManager is the second way in,
 * passing show requests on to the manager. Since the events are static, handlers a test adds by
 * hand are removed in a finally block.
 */
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Services;

/// <summary>A component with its own reward intent flag, as the menu overlay and the shop have.</summary>
internal sealed class FlagHolder : Component
{
    public bool armed;
    public int granted;

    /// <summary>
    /// Subscribing here and unsubscribing in OnDisable ties the callback to the active state: a
    /// switched off holder gets no reward, and one switched on again is subscribed once, not twice.
    /// </summary>
    public override void OnEnable() => AdsManager.RewardedVideoEarnedRewawrd += GenerateReward;
    public override void OnDisable() => AdsManager.RewardedVideoEarnedRewawrd -= GenerateReward;

    public void GenerateReward()
    {
        // The flag is cleared before the count rises, so one arming yields at most one grant
        // however many rewards follow.
        if (!armed) return;
        armed = false;
        granted++;
    }
}

/// <summary>A launch scene holding the store, analytics, the ads manager and the bridge, over a hand-driven network.</summary>
internal sealed class AdsWorld : IDisposable
{
    public readonly World World;
    public readonly FakeAdNetwork Network;
    /// <summary>
    /// A field initializer runs before the constructor body, so lines logged during world creation
    /// and launch are captured too.
    /// </summary>
    private readonly LogCapture _log = new();

    /// <summary>
    /// The order matters: the network and ad units must be set on the world before the first step,
    /// because that is when the manager starts and asks for them. The optional level callback fills
    /// scene 1 only.
    /// </summary>
    public AdsWorld(Action<World>? level = null)
    {
        World = GameBoot.CreateWorld(Fixtures.BuildList(3, launch: w =>
        {
            Fixtures.LaunchScene(w);
            var ads = w.CreateObject("Ads");
            ads.AddComponent<AdsManager>();
            ads.AddComponent<UIManager>();
        }, level: i => i == 1 ? level : null), new MemoryPreferences());
        Network = FakeAdNetwork.On(World);
        GameBoot.Launch(World, 1);
        World.Step(1 / 60f);
    }

    public AdsManager Manager => AdsManager.myAdsManager!;

    public FlagHolder Holder(string name = "Holder") => World.CreateObject(name).AddComponent<FlagHolder>();

    public IReadOnlyList<string> LogLines => _log.Lines.Select(l => l.Text).ToList();

    public void Dispose()
    {
        // The world goes first, so anything it logs while shutting down still reaches the capture.
        World.Dispose();
        _log.Dispose();
    }
}

public class AdsManagerTests
{
    [Fact]
    public void The_start_loads_one_interstitial_and_one_rewarded_ad_with_the_settings_units_and_logs_the_load()
    {
        using var a = new AdsWorld();
        Assert.True(a.Network.Starts >= 1);
        Assert.Equal(FakeAdNetwork.Units.Interstitial, Assert.Single(a.Network.Interstitials).UnitId);
        var rewarded = Assert.Single(a.Network.Rewarded);
        Assert.Equal(FakeAdNetwork.Units.Rewarded, rewarded.UnitId);
        Assert.Equal(1, rewarded.Loads);
        // The ad was requested at the start but AutoFill is unset, so it counts as loaded only
        // from this call, which raises OnAdLoaded and makes the manager log the line.
        rewarded.Finish(true);
        Assert.Contains("HandleRewardedAdLoaded event received", a.LogLines);
        Assert.True(a.Manager.gameObject.SurvivesLoads);
    }

    // No quiet stand-in: a world whose services lack the ad units (or the network) says which one.
    [Fact]
    public void Without_ad_units_the_manager_names_the_missing_service()
    {
        using var world = GameBoot.CreateWorld(Fixtures.BuildList(2, launch: w =>
        {
            Fixtures.LaunchScene(w);
            var ads = w.CreateObject("Ads");
            ads.AddComponent<AdsManager>();
            ads.AddComponent<UIManager>();
            ads.AddComponent<Ads>();
        }), new MemoryPreferences(), Fixtures.Services() with { AdUnits = null });
        GameBoot.Launch(world);
        // Launch itself succeeds; the error comes from the first step, when the components start.
        // AdsManager is the one named, although other ad components share its object.
        var e = Assert.Throws<MissingServiceException>(() => world.Step(1 / 60f));
        Assert.Equal(typeof(AdUnitSettings), e.Service);
        Assert.Contains("AdsManager needs the AdUnitSettings service", e.Message);
    }

    [Fact]
    public void A_show_without_a_loaded_ad_is_dropped_and_the_flag_stays_armed_for_the_next_reward_whoever_asked()
    {
        using var a = new AdsWorld();
        var holder = a.Holder();
        holder.armed = true;
        a.Manager.DisplayRewardedVideoAd(); // nothing loaded yet
        Assert.Equal(0, a.Network.CurrentRewarded.Shows);
        Assert.Single(a.Network.Rewarded); // and no new load

        // Loading the ad does not replay the dropped request; a new show is needed.
        a.Network.CurrentRewarded.Finish(true);
        UIManager.Instance!.ShowRewardedAd(); // someone else's request, with no flag of its own
        // The reward is broadcast to all subscribers without regard to who asked, so the holder
        // armed earlier collects it from the bridge's request.
        a.Network.CurrentRewarded.Watch();

        Assert.Equal(1, holder.granted);
        Assert.False(holder.armed);
    }

    [Fact]
    public void Two_flags_in_different_components_are_both_granted_by_one_reward_and_a_clear_flag_gets_nothing()
    {
        using var a = new AdsWorld();
        var first = a.Holder("First");
        var second = a.Holder("Second");
        var idle = a.Holder("Idle");
        // The third holder stays unarmed although it is subscribed as well, which gives the
        // expected counts 1, 1 and 0.
        first.armed = second.armed = true;
        a.Network.CurrentRewarded.Finish(true);
        a.Manager.DisplayRewardedVideoAd();
        a.Network.CurrentRewarded.Earn();
        Assert.Equal((1, 1, 0), (first.granted, second.granted, idle.granted));
    }

    [Fact]
    public void A_reward_while_the_owner_is_switched_off_misses_it_and_its_flag_waits_for_the_next_reward()
    {
        using var a = new AdsWorld();
        var holder = a.Holder();
        holder.armed = true;
        holder.gameObject.SetActive(false);
        // Broadcasting directly leaves the network out, so only the subscription decides who is
        // reached.
        AdsManager.BroadcastReward();
        Assert.Equal(0, holder.granted);
        Assert.True(holder.armed);
        holder.gameObject.SetActive(true);
        AdsManager.BroadcastReward();
        Assert.Equal(1, holder.granted);
    }

    [Fact]
    public void A_close_loads_a_fresh_rewarded_ad_whether_or_not_the_reward_was_earned()
    {
        using var a = new AdsWorld();
        var holder = a.Holder();
        holder.armed = true;
        a.Network.CurrentRewarded.Finish(true);
        a.Manager.DisplayRewardedVideoAd();
        // Close without Earn raises only the closed event, so the flag stays armed while the
        // manager still replaces the ad.
        a.Network.CurrentRewarded.Close(); // closed before the end: nothing earned
        Assert.Equal(0, holder.granted);
        Assert.True(holder.armed);
        // Two ads: the one from the start and its replacement, which the manager now holds and has
        // loaded once.
        Assert.Equal(2, a.Network.Rewarded.Count);
        Assert.Same(a.Network.CurrentRewarded, a.Manager.rewardedAd);
        Assert.Equal(1, a.Network.CurrentRewarded.Loads);
    }

    [Fact]
    public void DisplayAd_without_a_loaded_interstitial_shows_requests_and_broadcasts_nothing_and_with_one_does_all_three()
    {
        using var a = new AdsWorld();
        int broadcasts = 0;
        // Kept in a variable so that the removal in the finally block matches this very delegate;
        // the static event would otherwise carry it into later tests.
        Action count = () => broadcasts++;
        AdsManager.InterstialLoaded += count;
        try
        {
            UIManager.Instance!.ShowInterStitial();
            Assert.Single(a.Network.Interstitials);
            Assert.Equal(0, broadcasts);

            // Only the first interstitial is finished. The one requested during the show stays
            // pending, which is why exactly two exist afterwards.
            a.Network.Interstitials[0].Finish(true);
            UIManager.Instance.ShowInterStitial();
            Assert.Equal(1, a.Network.Interstitials[0].Shows);
            Assert.Equal(2, a.Network.Interstitials.Count); // the next one loads while this one shows
            Assert.Same(a.Network.Interstitials[1], a.Manager.interstitial);
            Assert.Equal(1, broadcasts);
        }
        finally { AdsManager.InterstialLoaded -= count; }
    }

    [Fact]
    public void A_second_ads_manager_destroys_its_own_object_and_the_first_keeps_its_ads_and_subscribers()
    {
        using var a = new AdsWorld();
        var first = a.Manager;
        var ad = first.rewardedAd;
        var holder = a.Holder();
        var copy = a.World.CreateObject("Ads again");
        copy.AddComponent<AdsManager>();
        // The copy gives up its object during this step, while the static instance and the first
        // manager's ad stay as they were.
        a.World.Step(1 / 60f);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, AdsManager.myAdsManager);
        Assert.Same(ad, first.rewardedAd);
        Assert.Single(a.Network.Rewarded); // the copy never started the network's loads
        holder.armed = true;
        AdsManager.BroadcastReward();
        Assert.Equal(1, holder.granted);
    }

    /// <summary>
    /// Unlike a second AdsManager, a second UIManager is not destroyed. It only fails to take
    /// Instance, and its reward subscription comes and goes with its object's active state.
    /// </summary>
    [Fact]
    public void A_second_bridge_stays_in_its_scene_without_the_claim_and_subscribes_while_active()
    {
        using var a = new AdsWorld();
        var first = UIManager.Instance;
        var o = a.World.CreateObject("Bridge again");
        var second = o.AddComponent<UIManager>();
        a.World.Step(1 / 60f);
        Assert.False(o.IsDestroyed);
        Assert.Same(first, UIManager.Instance);
        Assert.Contains(AdsManager.RewardSubscribers(), d => ReferenceEquals(d.Target, second));
        o.SetActive(false);
        Assert.DoesNotContain(AdsManager.RewardSubscribers(), d => ReferenceEquals(d.Target, second));
    }

    [Fact]
    public void A_broadcast_calls_the_list_as_it_began_in_order_twice_for_a_double_subscription_and_past_a_faulty_subscriber()
    {
        using var a = new AdsWorld();
        var calls = new List<string>();
        Action first = () => calls.Add("first");
        Action faulty = () => { calls.Add("faulty"); throw new InvalidOperationException("shop fault"); };
        Action last = () => calls.Add("last");
        Action late = () => calls.Add("late");
        // The first one leaves and brings a newcomer mid-broadcast: it is still called, the newcomer is not.
        Action leaving = null!;
        leaving = () => { calls.Add("leaving"); AdsManager.RewardedVideoEarnedRewawrd -= leaving; AdsManager.RewardedVideoEarnedRewawrd += late; };
        AdsManager.RewardedVideoEarnedRewawrd += leaving;
        AdsManager.RewardedVideoEarnedRewawrd += first;
        AdsManager.RewardedVideoEarnedRewawrd += first;
        AdsManager.RewardedVideoEarnedRewawrd += faulty;
        AdsManager.RewardedVideoEarnedRewawrd += last;
        try
        {
            // The exception surfaces only after the whole list has run: "last" is recorded
            // although it follows the faulty subscriber.
            var e = Assert.Throws<InvalidOperationException>(AdsManager.BroadcastReward);
            Assert.Equal("shop fault", e.Message);
            Assert.Equal(["leaving", "first", "first", "faulty", "last"], calls);

            calls.Clear();
            // The list now holds first, first, faulty, last, late. Removing one first and faulty
            // leaves first, last, late, the order expected below.
            AdsManager.RewardedVideoEarnedRewawrd -= first; // an equal callback removes one of the two
            AdsManager.RewardedVideoEarnedRewawrd -= faulty;
            AdsManager.BroadcastReward();
            Assert.Equal(["first", "last", "late"], calls);
        }
        finally
        {
            AdsManager.RewardedVideoEarnedRewawrd -= first;
            AdsManager.RewardedVideoEarnedRewawrd -= last;
            AdsManager.RewardedVideoEarnedRewawrd -= late;
        }
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_a_back_off_that_doubles_up_to_a_minute()
    {
        using var a = new AdsWorld();
        // With AutoFill false, each retry fails inside its own LoadAd call. The two ads from the
        // start were requested earlier and are still pending, so they are failed by hand.
        a.Network.AutoFill = false;
        a.Network.CurrentRewarded.Finish(false); // the first load fails; every retry fails at once
        a.Network.Interstitials[0].Finish(false);
        var loadsAt = new List<int>();
        int seen = a.Network.Rewarded.Count;
        // 130 simulated seconds at 60 steps each. The waits add up to 2, 6, 14, 30, 62 and 122;
        // the next try would come at 182, outside the loop. Rounding to whole seconds hides the
        // offset of a frame or so.
        for (int s = 1; s <= 130 * 60; s++)
        {
            a.World.Step(1 / 60f);
            if (a.Network.Rewarded.Count != seen) { seen = a.Network.Rewarded.Count; loadsAt.Add((int)MathF.Round(s / 60f)); }
        }
        // 2, 4, 8, 16, 32, then capped at 60 s between tries.
        Assert.Equal([2, 6, 14, 30, 62, 122], loadsAt);
        // Seven is the first interstitial plus its six retries.
        Assert.Equal(7, a.Network.Interstitials.Count); // the interstitial keeps the same rhythm

        a.Network.AutoFill = true;
        // The next try is due about 52 seconds from here, so 61 seconds are sure to include it,
        // and this time it fills.
        for (int s = 0; s < 61 * 60; s++) a.World.Step(1 / 60f);
        Assert.True(a.Manager.rewardedAd!.IsLoaded());
        // A good load starts the back-off over.
        a.Network.AutoFill = false;
        a.Manager.DisplayRewardedVideoAd();
        // The close requests a new ad, which fails at once, and the count is taken after that. One
        // more ad within 2.1 seconds means the wait is back at 2 seconds; a kept back-off would
        // wait 60.
        a.Network.CurrentRewarded.Close();
        int before = a.Network.Rewarded.Count;
        for (int s = 0; s < (int)(2.1f * 60); s++) a.World.Step(1 / 60f);
        Assert.Equal(before + 1, a.Network.Rewarded.Count);
    }
}

/*
 * Tests the house ad network and the card it shows, from load to close. A load finishes after its
 * latency, and its result reaches handlers while the world is being stepped, so the tests keep
 * stepping to receive it. Rig joins a world, a network and one list of reports, which makes the
 * order of events checkable. Real-time loads are awaited with Until, the card's own timing is
 * measured in frames with Seconds, and the last class puts the load itself on the world's clock.
 */
using System.Diagnostics;
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Services;

public class HouseAdNetworkTests
{
    private const float Frame = 1f / 60f;
    private const string Unit = "house-pub-1234567890123456/0000000001";

    /// <summary>A bare world with the network; every report it gets is written down in order.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly World World = new();
        public readonly HouseAdNetwork Network;
        public readonly List<string> Reports = new();

        /// <summary>
        /// Zero latency by default keeps tests short when the load is not their subject.
        /// </summary>
        public Rig(HouseAdOptions? options = null) => Network = new HouseAdNetwork(World, options ?? new HouseAdOptions { LatencySeconds = 0 });

        public IRewardedAd Rewarded()
        {
            // The handlers are attached before the caller gets the ad, so no report can be missed.
            // Ads of one rig share the list, and entries do not say which ad they came from.
            var ad = Network.CreateRewarded(Unit);
            ad.OnAdLoaded += (_, _) => Reports.Add("loaded");
            ad.OnAdFailedToLoad += (_, e) => Reports.Add("failed: " + e.Message);
            ad.OnUserEarnedReward += (_, _) => Reports.Add("earned");
            ad.OnAdClosed += (_, _) => Reports.Add("closed");
            return ad;
        }

        /// <summary>Steps until the condition holds; loads finish on another thread in real time.</summary>
        public void Until(Func<bool> condition)
        {
            // The limit is on real time, since the load does not wait for frames. The loop must
            // step instead of sleeping because reports are delivered by World.Step.
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed.TotalSeconds < 10, "timed out waiting for the network");
                World.Step(Frame);
            }
        }

        public void Seconds(float s)
        {
            // Rounding matters: 4.9 s is 294 frames, but the float division may land just below
            // that, and a bare cast would then lose a frame.
            for (int i = 0; i < (int)MathF.Round(s / Frame); i++) World.Step(Frame);
        }

        public IRewardedAd LoadedRewarded()
        {
            var ad = Rewarded();
            ad.LoadAd(AdRequest.Empty());
            Until(ad.IsLoaded);
            // Drops the loaded report, so tests see just what follows the show. Reports of ads
            // loaded earlier in the same rig go with it.
            Reports.Clear();
            return ad;
        }

        public void Dispose()
        {
            // The network goes before the world it reports to. One test has already disposed it by
            // then, so a second Dispose must do no harm.
            Network.Dispose();
            World.Dispose();
        }
    }

    [Theory]
    [InlineData(true, 1.0, 20)]
    [InlineData(true, 0.0, 0)]
    [InlineData(false, 1.0, 0)]
    public void Fill_and_ads_off_decide_how_many_loads_bring_an_ad(bool enabled, double fill, int filled)
    {
        using var rig = new Rig(new HouseAdOptions { Enabled = enabled, Fill = fill, LatencySeconds = 0 });
        var ads = Enumerable.Range(0, 20).Select(_ => rig.Rewarded()).ToList();
        ads.ForEach(a => a.LoadAd(AdRequest.Empty()));
        // A load ends in one report, either loaded or failed, so 20 reports mean that the 20 loads
        // have finished.
        rig.Until(() => rig.Reports.Count == 20);
        Assert.Equal(filled, ads.Count(a => a.IsLoaded()));
        if (!enabled) Assert.All(rig.Reports, r => Assert.Equal("failed: ads are off", r));
    }

    [Fact]
    public void A_partial_fill_is_the_same_for_the_same_seed()
    {
        bool[] Outcomes(int seed)
        {
            // A new network per call starts the seeded sequence from the beginning, which is what
            // makes two runs comparable.
            using var rig = new Rig(new HouseAdOptions { Fill = 0.5, LatencySeconds = 0, Seed = seed });
            var ads = Enumerable.Range(0, 40).Select(_ => rig.Rewarded()).ToList();
            ads.ForEach(a => a.LoadAd(AdRequest.Empty()));
            rig.Until(() => rig.Reports.Count == 40);
            return ads.Select(a => a.IsLoaded()).ToArray();
        }
        var a = Outcomes(7);
        Assert.Equal(a, Outcomes(7));
        // About 20 of 40 are expected at a fill of 0.5. The wide range just rules out a fill
        // treated as nearly none or nearly full.
        Assert.InRange(a.Count(x => x), 5, 35);
    }

    [Fact]
    public void A_load_takes_its_latency_and_nothing_reaches_a_handler_outside_a_frame()
    {
        using var rig = new Rig(new HouseAdOptions { LatencySeconds = 0.2 });
        var ad = rig.Rewarded();
        var clock = Stopwatch.StartNew();
        ad.LoadAd(AdRequest.Empty());
        Thread.Yield();
        // No Step has run since LoadAd, so even a finished load must not have called a handler.
        Assert.Empty(rig.Reports);
        rig.Until(ad.IsLoaded);
        // The bound is a little under 0.2 s to leave room for timer precision.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.19, $"loaded after {clock.Elapsed.TotalSeconds:0.000} s");
        Assert.Equal(["loaded"], rig.Reports);
    }

    [Fact]
    public void A_show_without_a_loaded_ad_shows_no_card()
    {
        // Five seconds keeps the load unfinished, so the first Show meets an ad with no load and
        // the second one still loading.
        using var rig = new Rig(new HouseAdOptions { LatencySeconds = 5 });
        var ad = rig.Rewarded();
        ad.Show();
        ad.LoadAd(AdRequest.Empty());
        ad.Show();
        rig.World.Step(Frame);
        Assert.Null(AdCard.Showing(rig.World));
    }

    [Fact]
    public void A_rewarded_card_stops_time_keeps_the_pointer_from_the_game_and_earns_only_when_its_countdown_has_run_out()
    {
        using var rig = new Rig();
        var w = rig.World;
        var ad = rig.LoadedRewarded();
        var centre = new Vector2(540, 960);
        // The game holds the pointer before the card opens, so the test can see the card take it
        // away.
        w.Input.Report(true, centre);
        w.Step(Frame);
        Assert.True(w.Input.primaryHeld);

        ad.Show();
        Assert.Empty(rig.Reports); // the reward comes after Show has returned
        var card = AdCard.Showing(w)!;
        float time = w.Time.time;
        rig.Seconds(4.9f);
        // World time stands still while the card is up, yet the countdown goes on, so the
        // countdown cannot depend on Time.time.
        Assert.Equal(time, w.Time.time);
        Assert.False(w.Input.primaryHeld);
        Assert.Empty(rig.Reports);
        Assert.False(ad.IsLoaded()); // an ad is shown once

        // 4.9 s and 0.2 s make 5.1 s, just past the 5 second countdown.
        rig.Seconds(0.2f);
        Assert.Equal(["earned"], rig.Reports);
        Assert.True(card.Close());
        // The closed report is checked after one more step, as reports arrive within a frame.
        w.Step(Frame);
        Assert.Equal(["earned", "closed"], rig.Reports);
        Assert.True(w.Time.time > time);
        // The pointer held through the card comes back only after it is let go.
        Assert.False(w.Input.primaryHeld);
        w.Input.Report(false, centre);
        w.Step(Frame);
        w.Input.Report(true, centre);
        w.Step(Frame);
        Assert.True(w.Input.primaryHeld && w.Input.primaryPressed);
    }

    [Fact]
    public void A_rewarded_cards_countdown_ticks_once_a_second_and_stops_at_the_reward()
    {
        using var rig = new Rig();
        var audio = new RecordingAudio();
        // The audio must be in place before Show, because the first tick sounds as the card opens.
        rig.World.Services.Set<IAudio>(audio);
        rig.LoadedRewarded().Show();
        Assert.Equal(1, audio.Count(AdCard.TickSound)); // "Reward in 5 s" as it opens
        rig.Seconds(2.5f);
        // Ticks at 0, 1 and 2 s make three.
        Assert.Equal(3, audio.Count(AdCard.TickSound));
        rig.Seconds(4f); // past the reward, the card still up
        // At 6.5 s in total the count is five, from 0 to 4 s; the moment of the reward has no
        // tick.
        Assert.Equal(5, audio.Count(AdCard.TickSound));
        Assert.All(audio.Played, p => Assert.False(p.DucksMusic));
    }

    [Fact]
    public void A_pointer_let_go_on_the_card_reaches_the_game_again_with_the_first_press_after_the_close()
    {
        using var rig = new Rig();
        var w = rig.World;
        rig.LoadedRewarded().Show();
        var close = UiLayout.ComputeReferenceRect(w.Find(AdCard.CloseButtonName)!).center;
        // Press and release on the close button: the router closes the card on the release.
        w.Input.Report(true, close);
        w.Step(Frame);
        Assert.False(w.Input.primaryHeld);
        w.Input.Report(false, close);
        w.Step(Frame);
        Assert.Null(AdCard.Showing(w));
        w.Input.Report(true, close);
        w.Step(Frame);
        Assert.True(w.Input.primaryHeld && w.Input.primaryPressed);
    }

    [Fact]
    public void Closing_a_rewarded_card_early_earns_nothing_but_is_reported_closed()
    {
        using var rig = new Rig();
        var ad = rig.LoadedRewarded();
        ad.Show();
        rig.Seconds(3f);
        Assert.True(UiRouter.Click(rig.World, AdCard.CloseButtonName));
        // Nine seconds in total is well past the countdown, so a timer that outlived the card
        // would show up here as an earned report.
        rig.Seconds(6f);
        Assert.Equal(["closed"], rig.Reports);
        Assert.Null(AdCard.Showing(rig.World));
    }

    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2.1f, true)]
    public void An_interstitial_closes_by_button_or_Esc_only_after_2_seconds(float after, bool closes)
    {
        using var rig = new Rig();
        var ad = rig.Network.CreateInterstitial(Unit);
        ad.LoadAd(AdRequest.Empty());
        rig.Until(ad.IsLoaded);
        ad.Show();
        rig.Seconds(after);
        // Click returns whether the button took the click, so at 1.9 s it must be refused and the
        // card must stay.
        Assert.Equal(closes, UiRouter.Click(rig.World, AdCard.CloseButtonName));
        Assert.Equal(!closes, AdCard.IsShowing(rig.World));
        if (!closes) Assert.False(AdCard.CloseShowing(rig.World)); // the desktop's Esc waits as well
    }

    [Fact]
    public void While_a_card_shows_a_second_ad_is_not_shown_over_it_and_stays_loaded()
    {
        using var rig = new Rig();
        var first = rig.LoadedRewarded();
        // Both ads are loaded before either is shown, so the second Show is turned down because of
        // the card and not for want of an ad.
        var second = rig.LoadedRewarded();
        first.Show();
        second.Show();
        // A refused show must not use the ad up, as a successful one does.
        Assert.True(second.IsLoaded());
        var cards = new List<AdCard>();
        rig.World.FindComponents(cards);
        Assert.Single(cards);
    }

    [Fact]
    public void The_start_callback_and_loads_after_the_network_is_closed_never_arrive()
    {
        using var rig = new Rig(new HouseAdOptions { LatencySeconds = 0.05 });
        bool started = false;
        rig.Network.Initialize(_ => started = true);
        // Waiting for the start callback proves that this network does deliver, so the silence
        // after Dispose means something.
        rig.Until(() => started);
        var ad = rig.Rewarded();
        ad.LoadAd(AdRequest.Empty());
        rig.Network.Dispose();
        // 0.2 s is four times the latency, long enough for the dropped load to have reported.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 0.2) rig.World.Step(Frame);
        Assert.Empty(rig.Reports);
    }
}

/// <summary>
/// With WorldClock set, latency is counted in stepped frames instead of real time, so the frame in
/// which a load reports can be stated exactly.
/// </summary>
public class HouseAdNetworkWorldClockTests
{
    [Theory]
    [InlineData(0.0, 1f / 60f, 2)]     // due at once: posted at the first frame's end, reported at the second's report point
    [InlineData(0.5, 1f / 60f, 31)]
    [InlineData(0.5, 0.1f, 6)]
    public void A_load_on_the_world_clock_finishes_at_the_same_frame_every_time(double latency, float frame, int expectedFrame)
    {
        // Repeating with a new world and the same seed shows that the result does not vary from
        // run to run.
        for (int run = 0; run < 3; run++)
        {
            using var world = new World();
            using var network = new HouseAdNetwork(world, new HouseAdOptions { LatencySeconds = latency, WorldClock = true, Fill = 0.5, Seed = 7 });
            var ad = network.CreateRewarded("u");
            // Both handlers store n, the number of the step being run, because a load that fails
            // at this fill is as good for timing as one that succeeds. A value left at -1 means no
            // report within 100 steps.
            int loadedAt = -1, n = 0;
            ad.OnAdLoaded += (_, _) => loadedAt = n;
            ad.OnAdFailedToLoad += (_, _) => loadedAt = n;
            ad.LoadAd(AdRequest.Empty());
            // At 0.1 s a frame, 0.5 s takes five frames and the report comes in the sixth; at 60
            // frames a second it is 30 and then the 31st.
            for (n = 1; n <= 100 && loadedAt < 0; n++) world.Step(frame);
            Assert.Equal(expectedFrame, loadedAt);
        }
    }
}

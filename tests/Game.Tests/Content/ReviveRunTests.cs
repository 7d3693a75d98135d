using System.Diagnostics;
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Game.Tests.Content;

/// <summary>Whole runs on the real content with the real house ad network: background loads, the
/// report queue, the ad card and the revive button of the level's death overlay.</summary>
public class ReviveRunTests
{
    private const float Frame = ContentRun.Frame;

    /// <summary>Steps frames until the condition holds, for at most this much real time (the network's
    /// loads finish on their own thread in real time, whatever the frames do).</summary>
    private static bool StepUntil(World w, Func<bool> condition, double realSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            w.Step(Frame);
        }
        return true;
    }

    private static void Seconds(World w, float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / Frame); i++) w.Step(Frame);
    }

    private static List<GuardMovement> Guards(World w)
    {
        var list = new List<GuardMovement>();
        w.FindComponents(list);
        return list;
    }

    [Fact]
    public void Level_1_caught_revive_watch_the_video_then_walk_on_immune_for_5_seconds()
    {
        using var run = new ContentRun(level: 1, ads: new HouseAdOptions { LatencySeconds = 0.01 });
        var w = run.World;
        var hero = run.Hero;
        var ads = AdsManager.myAdsManager!;

        // Holding from the first frame meets the crossing guard at its stripe.
        run.Hold(true);
        Assert.True(run.RunUntil(() => hero.IsDead, 30), "the guard never caught the hero");
        float caughtAt = hero.distanceTravelled;
        run.Hold(false);
        Assert.True(run.RunUntil(() => hero.canvasRestart!.activeInHierarchy, 6), "no death overlay");
        Assert.True(StepUntil(w, () => ads.rewardedAd!.IsLoaded()), "the rewarded video never loaded");
        Assert.All(Guards(w), g => Assert.False(g.isMovableGuard));

        Assert.True(UiRouter.Click(w, "Revive"));
        var card = AdCard.Showing(w);
        Assert.NotNull(card);
        Assert.True(card.Rewarded);

        // While the video plays the world stands still and the held pointer does not reach the game.
        float time = w.Time.time;
        run.Hold(true);
        Seconds(w, 4.8f);
        Assert.Equal(time, w.Time.time);
        Assert.False(w.Input.primaryHeld);
        Assert.True(hero.IsDead);
        Assert.False(card.Earned);
        run.Hold(false);

        // The countdown runs out: the reward comes through the queue on the next frame.
        Seconds(w, 0.3f);
        Assert.True(card.Earned);
        Assert.False(hero.IsDead);
        Assert.Equal(caughtAt - 2.5f, hero.distanceTravelled);
        Assert.False(hero.canvasRestart!.activeInHierarchy);
        Assert.Same(card, AdCard.Showing(w)); // still up until the player closes it

        Assert.True(UiRouter.Click(w, AdCard.CloseButtonName));
        Assert.Null(AdCard.Showing(w));
        w.Step(Frame);
        Assert.True(w.Time.time > time, "closing the card did not give the time back");

        // Guards patrol again, and the hero may move, half a second after the reward's time runs.
        Seconds(w, 0.4f);
        Assert.False(hero.isMovable);
        Assert.All(Guards(w), g => Assert.False(g.isMovableGuard));
        Seconds(w, 0.2f);
        Assert.True(hero.isMovable);
        Assert.All(Guards(w), g => Assert.True(g.isMovableGuard));
        var expected = hero.walkPath!.GetPointAtDistance(caughtAt - 2.5f);
        Assert.True(Vector3.Distance(expected, hero.transform.position) < 1e-3f, $"the hero stands at {hero.transform.position}, not {expected}");

        // A guard's touch within the 5 s does nothing; after them it kills.
        var guard = w.FindWithTag(Tags.Circle)!.GetComponent<Collider>()!;
        Seconds(w, 4.2f);
        hero.OnTriggerEnter(guard);
        Assert.False(hero.IsDead);
        Seconds(w, 0.3f);
        hero.OnTriggerEnter(guard);
        Assert.True(hero.IsDead);
        Assert.Equal("", run.Problems());
    }

    [Fact]
    public void With_ads_off_the_revive_does_nothing_until_the_network_comes_back_and_a_retry_brings_a_video()
    {
        using var run = new ContentRun(level: 1, ads: new HouseAdOptions { Enabled = false, LatencySeconds = 0 });
        var w = run.World;
        var hero = run.Hero;
        var network = (HouseAdNetwork)w.Services.Get<IAdNetwork>()!;
        run.Hold(true);
        Assert.True(run.RunUntil(() => hero.IsDead, 30));
        run.Hold(false);
        Assert.True(run.RunUntil(() => hero.canvasRestart!.activeInHierarchy, 6));

        // No video: the press is dropped, the hero stays dead and the flag stays armed.
        Assert.True(UiRouter.Click(w, "Revive"));
        Assert.Null(AdCard.Showing(w));
        Assert.True(hero.IsDead && hero.reviveReward);
        int loads = network.LoadsStarted;

        network.Options = network.Options with { Enabled = true };
        Assert.True(StepUntil(w, () => AdsManager.myAdsManager!.rewardedAd!.IsLoaded()), "no retry brought a video");
        Assert.True(network.LoadsStarted > loads);

        Assert.True(UiRouter.Click(w, "Revive"));
        Assert.NotNull(AdCard.Showing(w));
        Seconds(w, 5.2f);
        Assert.False(hero.IsDead);
    }

    [Fact]
    public void Reports_from_the_network_thread_reach_their_handlers_on_the_main_thread_at_the_frame_report_point()
    {
        using var run = new ContentRun(level: 1, ads: new HouseAdOptions { LatencySeconds = 0.02 });
        var w = run.World;
        var network = w.Services.Get<IAdNetwork>()!;
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        bool inStep = false;
        var stepping = new List<bool>();
        w.FrameEnded += () => inStep = false;

        network.Initialize(_ => { threads.Add(Environment.CurrentManagedThreadId); stepping.Add(inStep); });
        var ad = network.CreateRewarded("house-pub-0000000000000001/0000000001");
        ad.OnAdLoaded += (_, _) => { threads.Add(Environment.CurrentManagedThreadId); stepping.Add(inStep); };
        ad.LoadAd(AdRequest.Empty());
        Assert.False(ad.IsLoaded());

        var clock = Stopwatch.StartNew();
        while (threads.Count < 2 && clock.Elapsed.TotalSeconds < 10)
        {
            inStep = true;
            w.Step(Frame);
        }
        Assert.Equal([main, main], threads);
        Assert.Equal([true, true], stepping);
        Assert.True(ad.IsLoaded());
    }
}

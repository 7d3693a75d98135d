using System.Diagnostics;
using System.Globalization;
using Shadowline.Engine;
using Shadowline.Game;

namespace Shadowline.Bench;

/// <summary>
/// The ads manager with 20 reward subscribers (each with its own intent flag, half of them armed each
/// frame) and a reward earned every frame through the manager's handler: the cost of one reward
/// broadcast, and the bytes a whole frame allocates.
/// </summary>
internal static class AdsBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 200_000;
    private const int Subscribers = 20;

    private sealed class Subscriber : Component
    {
        public int index;
        public bool armed;
        public int granted;

        public override void OnEnable() => AdsManager.RewardedVideoEarnedRewawrd += GenerateReward;
        public override void OnDisable() => AdsManager.RewardedVideoEarnedRewawrd -= GenerateReward;

        // Half the flags are armed again each frame, so the broadcast pays out and skips alike.
        public override void OnFrame() => armed = (world.Time.frameCount + index) % 2 == 0;

        private void GenerateReward()
        {
            if (!armed) return;
            armed = false;
            granted++;
        }
    }

    /// <summary>Raises a reward every frame the way the network's report does, timing the broadcast alone.</summary>
    private sealed class RewardEveryFrame : Component
    {
        private static readonly AdReward Reward = new("bench", 1);
        public double lastUs;

        public override void OnFrame()
        {
            long t0 = Stopwatch.GetTimestamp();
            AdsManager.myAdsManager!.HandleUserEarnedReward(null, Reward);
            lastUs = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency; // finer than a TimeSpan tick
        }
    }

    public static void Run(string[] args)
    {
        Log.ToConsole = false;
        var list = new BuildList();
        list.Add("Ads", w =>
        {
            var o = w.CreateObject("Ads");
            o.AddComponent<AdsManager>();
            o.AddComponent<UIManager>();
            for (int i = 0; i < Subscribers; i++) w.CreateObject("Subscriber " + i).AddComponent<Subscriber>().index = i;
        });
        using var world = GameBoot.CreateWorld(list, new MemoryPreferences(), GameServices.Defaults() with
        {
            AdNetwork = GameServices.HouseAds(new HouseAdOptions { LatencySeconds = 0 }),
            AdUnits = new AdUnitSettings("house-pub-0000000000000001/0000000001", "house-pub-0000000000000001/0000000002"),
        });
        world.Scenes.LoadNow(0);
        var driver = world.CreateObject("Driver").AddComponent<RewardEveryFrame>();
        void Step() => world.Step(Frame);

        Measure.WarmUp(Step, 2.0);
        var times = new List<double>(Frames);
        var (_, alloc) = Measure.Loop(Frames, () => { Step(); });
        // A second pass reads the broadcast's own time (the list above is the whole frame's).
        for (int i = 0; i < Frames; i++) { Step(); times.Add(driver.lastUs); }
        var subs = new List<Subscriber>();
        world.FindComponents(subs);
        if (subs.Count != Subscribers || subs.Any(s => s.granted == 0)) Console.Error.WriteLine("ads benchmark: a subscriber was never paid; the figures are not of a broadcast");
        Console.WriteLine($"reward_subscribers={Subscribers + 1}");
        Console.WriteLine($"reward_broadcast_us={Measure.Median(times).ToString("0.000", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"ads_alloc_bytes={alloc.ToString("0.0", CultureInfo.InvariantCulture)}");
    }
}

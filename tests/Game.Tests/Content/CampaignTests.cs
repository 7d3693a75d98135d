using System.Globalization;
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>The 26 levels as one campaign: each level's build, the shots it frames, what its opponents see, and the whole run from a first launch.</summary>
public class CampaignTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shadowline-campaign-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Play order from a first launch: 26, then 1 to 25.</summary>
    private static readonly int[] PlayOrder = [26, .. Enumerable.Range(1, 25)];

    public static TheoryData<int> AllLevels() => new(PlayOrder);

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_path_starts_at_the_hero_and_its_exit_volume_lies_on_it(int level)
    {
        using var run = new ContentRun(level: level);
        var hero = run.Hero;
        var path = hero.walkPath!;
        var start = path.GetPointAtDistance(0);
        Assert.True(Across(start, hero.transform.position) < 0.3f, $"the hero stands {Across(start, hero.transform.position):0.00} from the start of its path");

        var exit = run.World.FindWithTag(Tags.Exit)!.GetComponent<Collider>();
        Assert.NotNull(exit);
        Assert.True(exit.isTrigger, "the exit is not a trigger volume");
        float? meet = ShotTakes.MeetingDistance(path, exit);
        Assert.True(meet is not null, "the hero's path never reaches the exit volume");
        // The path may run a little past the exit, not on into another level's worth of ground.
        Assert.InRange(path.length - meet.Value, 0f, 8f);
        Assert.Equal("", run.Problems());
    }

    public static TheoryData<int, string> ShotsOfAllLevels()
    {
        var data = new TheoryData<int, string>();
        foreach (int level in PlayOrder)
        {
            var text = File.ReadAllText(Path.Combine(ContentPaths.Find(), "scenes", $"level{level:00}.json"));
            foreach (var shot in FixedShots.All)
                if (text.Contains($"\"tag\": \"{shot.Tag}\"", StringComparison.Ordinal)) data.Add(level, shot.Tag);
        }
        return data;
    }

    // Wherever a level carries a fixed shot, the shot's centre meets something that stands or patrols there.
    [Theory]
    [MemberData(nameof(ShotsOfAllLevels))]
    public void Every_fixed_shot_meets_a_subject(int level, string tag)
    {
        using var run = new ContentRun(level: level);
        var w = run.World;
        var volume = w.FindWithTag(tag)!.GetComponent<Collider>()!;
        var shot = FixedShots.Find(tag)!.Value;
        Assert.Null(ShotTakes.Play(w, volume, shot));
        var ground = ShotTakes.GroundPoint(run.Hero.Camera1!.transform);
        Assert.NotNull(ground);

        var renderers = new List<MeshRenderer>();
        w.FindComponents(renderers);
        var near = renderers.Where(r => r.enabled && r.gameObject.activeInHierarchy && r.transform.lossyScale.Y >= 0.3f
                && Across(r.transform.position, ground.Value) <= 2.5f)
            .Select(r => r.gameObject.name).ToList();
        // Or a beat: a guard whose patrol passes there is the shot's subject (level 4 looks down the corridor at one).
        var guards = new List<GuardMovement>();
        w.FindComponents(guards);
        foreach (var g in guards)
        {
            var loop = g.walkPath;
            if (!loop.Exists()) continue;
            for (float d = 0; d < loop.length; d += 0.25f)
                if (Across(loop.GetPointAtDistance(d), ground.Value) <= 2.5f) { near.Add(g.gameObject.name + "'s beat"); break; }
        }
        Assert.True(near.Count > 0, $"the {tag} shot meets the ground at {ground.Value} with nothing standing or passing there");
    }

    // The sight test looks at the first 50 colliders in reach; a crowded reach could hide the hero.
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void No_opponent_ever_has_more_colliders_in_reach_than_its_sight_test_looks_at(int level)
    {
        using var run = new ContentRun(level: level);
        var w = run.World;
        run.Hero.immortality = true;
        var reaches = new List<(Transform eye, float radius, string name)>();
        void Add<T>(Func<T, float> radius) where T : Component
        {
            var found = new List<T>();
            w.FindComponents(found);
            foreach (var o in found) reaches.Add((o.transform, radius(o), o.gameObject.name));
        }
        Add<POVDetection>(o => o.maxRadius);
        Add<ShootScript>(o => o.maxRadius);
        Add<Boss>(o => o.maxRadius);
        Add<Boss14>(o => o.maxRadius);

        var buffer = new Collider[1000];
        int most = 0;
        string worst = "";
        // Half a minute of patrols with the hero standing at its start.
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            w.Step(ContentRun.Frame);
            if (frame % 15 != 0) continue;
            foreach (var (eye, radius, name) in reaches)
            {
                if (!eye.Exists() || !eye.gameObject.activeInHierarchy) continue;
                int n = w.Physics.OverlapSphere(eye.position, radius, buffer, Physics.AllLayers);
                if (n > most) (most, worst) = (n, name);
            }
        }
        Assert.True(most <= SightTest.BufferSize, $"{worst} has {most} colliders within its reach");
    }

    // Each level is its own place: a light of its own, and a ground that a player tells from the levels either side.
    [Fact]
    public void Every_level_sets_its_light_and_no_neighbours_share_a_ground_colour()
    {
        var grounds = new List<(int level, Color colour, Color light)>();
        foreach (int level in PlayOrder)
        {
            using var run = new ContentRun(level: level);
            var light = run.World.FindComponent<SceneLight>();
            Assert.True(light is not null, $"level {level} has no SceneLight");
            grounds.Add((level, Ground(run.World), light.color));
        }
        for (int i = 1; i < grounds.Count; i++)
        {
            var (a, b) = (grounds[i - 1], grounds[i]);
            Assert.True(Distance(a.colour, b.colour) >= 24f, $"levels {a.level} and {b.level} share a ground colour ({a.colour}, {b.colour})");
            Assert.True(Distance(a.light, b.light) >= 8f, $"levels {a.level} and {b.level} share a light colour");
        }
    }

    /// <summary>The colour of the widest box whose top is the ground the hero walks on (y = 0).</summary>
    private static Color Ground(World w)
    {
        var renderers = new List<MeshRenderer>();
        w.FindComponents(renderers);
        MeshRenderer? widest = null;
        float best = 0;
        foreach (var r in renderers)
        {
            if (r.GetComponent<MeshFilter>() is not { primitive: PrimitiveShape.Cube }) continue;
            var scale = r.transform.lossyScale;
            float top = r.transform.position.Y + MathF.Abs(scale.Y) / 2;
            float area = MathF.Abs(scale.X * scale.Z);
            if (MathF.Abs(top) <= 0.05f && area > best) (widest, best) = (r, area);
        }
        Assert.NotNull(widest);
        return widest.material.color;
    }

    /// <summary>Distance between two colours in 0-255 steps.</summary>
    private static float Distance(Color a, Color b) =>
        255f * MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Fact]
    public void Every_level_dresses_its_hero_from_the_seven_models()
    {
        foreach (int level in PlayOrder)
        {
            using var run = new ContentRun(level: level);
            var load = run.World.FindComponent<LoadCharecter>();
            Assert.True(load is not null, $"level {level} has no LoadCharecter");
            Assert.Equal(7, load.charecters.Length);
            Assert.All(load.charecters, m => Assert.True(m.Exists(), $"level {level}: a model slot is empty"));
            Assert.Equal(7, load.charecters.Distinct().Count());
            Assert.Single(load.charecters, m => m!.activeSelf); // the chosen one (the free first model)
            Assert.True(load.charecters[0]!.activeSelf);
        }
    }

    // From a first launch: 26, then 1 to 25, then 25 again, every one won without a revive.
    [Fact]
    public void Autoplay_wins_the_whole_campaign_from_a_first_launch_without_a_revive()
    {
        Directory.CreateDirectory(_dir);
        var csv = Path.Combine(_dir, "report.csv");
        var output = new StringWriter();
        int code = Autoplay.Run(new AutoplayOptions(Levels: 27, ReportPath: csv), output);
        Assert.Contains("won 27 of 27", output.ToString());
        Assert.True(code == 0, output.ToString());

        var rows = File.ReadAllLines(csv).Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal([.. PlayOrder.Select(i => i.ToString()), "25"], rows.Select(r => r[2]));
        Assert.All(rows, r => Assert.True(r[3] == "1" && r[5] == "0" && r[6] == "0", $"level {r[2]}: won {r[3]}, deaths {r[5]}, revives {r[6]}"));
        // A gentle start: the first launch and levels 1 to 3 ask for little timing.
        Assert.All(rows.Take(4), r => Assert.InRange(int.Parse(r[7]), 0, 3));
        // And no wall: no level asks for more than twice the waits of both its neighbours.
        Assert.DoesNotContain("wall:", output.ToString());
        // And a rise: the last eight levels ask for at least twice the waits of the first eight, the finale the most.
        var demand = rows.Select(r => int.Parse(r[7], CultureInfo.InvariantCulture)).ToList();
        double first = demand.Take(8).Average(), last = demand.Skip(18).Take(8).Average();
        Assert.True(last >= 2 * first, $"the last eight levels average {last:0.0} waits against {first:0.0} in the first eight");
        Assert.True(demand[25] == demand.Max(), $"the finale asks for {demand[25]} waits, level {rows[demand.IndexOf(demand.Max())][2]} for {demand.Max()}");
    }

    private static float Across(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

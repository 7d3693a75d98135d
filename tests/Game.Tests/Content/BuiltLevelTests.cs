/*
 * Checks that the levels with set pieces can be won and that their scenes are wired the way the
 * game's code expects. One class lets Autoplay play each level to its end. The other opens levels
 * in a ContentRun and inspects camera shots, trigger volumes, the tutorial, scaling zones and
 * doors, either straight after loading or while frames run. Objects are found by tag, name or
 * type, so renaming one in the content breaks the matching test row.
 */
using System.Numerics;
using Shadowline.Engine;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Content;

/// <summary>The levels built around the set pieces, the tutorial and the zone scalers, over the real content.</summary>
public class BuiltLevelTests(Xunit.Abstractions.ITestOutputHelper testOutput)
{
    [Theory]
    [InlineData(26)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(24)]
    [InlineData(25)]
    public void Autoplay_wins_the_level(int level)
    {
        using var log = new LogCapture();
        var prefs = new MemoryPreferences();
        // Empty preferences already start at level 26; any other level has to be stored as the
        // active one before the world is built.
        if (level != 26) prefs.SetInt(Loader.KeyActiveScene, level);
        using var world = GameContent.CreateWorld(prefs);
        var output = new StringWriter();
        bool won = Autoplay.Play(world, 1, output);
        // Written before the asserts, so the result line is in the test log whether the level is
        // won or lost.
        testOutput.WriteLine(output.ToString().Trim());
        Assert.True(won, output.ToString());
        Assert.StartsWith($"level {level}: completed", output.ToString());
    }
}

/// <summary>What the built levels carry, and where their fixed shots look, computed from the camera the responses leave behind.</summary>
public class BuiltLevelShotTests
{
    // The level's subject stands where the shot's centre line meets the ground.
    [Theory]
    [InlineData(10, "cube10", false, "Roulette table")]
    [InlineData(10, "cube10", true, "Cashier's cage")]
    [InlineData(16, "Cube16", false, "Mainframe")]
    [InlineData(18, "Cube18", false, "Hod carrier's crossing")]
    [InlineData(18, "Wall18", false, "Scaffold tower")]
    [InlineData(21, "Wall21", false, "Vault door")]
    [InlineData(24, "Cube24", false, "Exit")]
    [InlineData(25, "Cube25", false, "Exit")]
    public void Each_fixed_shot_looks_at_the_subject_the_level_puts_there(int level, string tag, bool leave, string subject)
    {
        using var run = new ContentRun(level: level);
        var w = run.World;
        var hero = run.Hero;
        var volume = w.FindWithTag(tag)?.GetComponent<Collider>();
        Assert.NotNull(volume);
        // A tag without a fixed shot has no value here, and the test fails at this point.
        var shot = FixedShots.Find(tag)!.Value;

        // Plays the response to entering the volume, or to leaving it when leave is true. The
        // camera is read only afterwards, because its final place is what the test measures.
        Assert.Null(ShotTakes.Play(w, volume, shot, leave));

        var cam = hero.Camera1!.transform;
        // Leaving keeps the height and depth of the shot and replaces only X, so the camera slides
        // sideways to the second subject.
        var expected = leave ? shot.Position with { X = FixedShots.Cube10ExitX } : shot.Position;
        Assert.True(Vector3.Distance(expected, cam.position) < 0.05f, $"the view ended at {cam.position}, not {expected}");
        var ground = ShotTakes.GroundPoint(cam);
        Assert.NotNull(ground);
        var target = w.Find(subject);
        Assert.NotNull(target);
        var p = target.transform.position;
        // Distance on the ground plane only, so the height of the subject's pivot does not matter.
        // An offset of 1 in both X and Z gives 1.41 and passes; 1.5 in both gives 2.12 and fails.
        float off = MathF.Sqrt((p.X - ground.Value.X) * (p.X - ground.Value.X) + (p.Z - ground.Value.Z) * (p.Z - ground.Value.Z));
        Assert.True(off <= 2f, $"{subject} stands {off:0.00} from where the {tag} shot meets the ground ({ground.Value})");
        // Among these shots only Cube25 uses a wider field of view.
        Assert.Equal(tag == "Cube25" ? 70f : 60f, hero.Camera1.fieldOfView);
        Assert.Equal("", run.Problems());
    }

    // Every tag the dispatch answers to is on a trigger volume the hero's path meets.
    [Theory]
    [InlineData(26, "Pannel1 Pannel2 Pannel3 Pannel4 Exit")]
    [InlineData(10, "cube10 cube10-2 Exit")]
    [InlineData(13, "Exit")]
    [InlineData(16, "Cube16 door Exit")]
    [InlineData(18, "Cube18 Wall18 Exit")]
    [InlineData(21, "Wall21 Exit")]
    [InlineData(22, "Exit")]
    [InlineData(24, "Cube24 Exit")]
    [InlineData(25, "door Cube25 Exit")]
    public void The_tagged_volumes_are_triggers_on_the_heros_path_in_walking_order(int level, string tags)
    {
        using var run = new ContentRun(level: level);
        var path = run.Hero.walkPath!;
        // Starts below zero so that a volume met right at the start of the path, at distance 0,
        // still passes.
        float last = -1;
        foreach (var tag in tags.Split(' '))
        {
            var found = run.World.FindAllWithTag(tag);
            // Exactly one object may carry each tag; a duplicate fails here.
            var volume = Assert.Single(found).GetComponent<Collider>();
            Assert.NotNull(volume);
            Assert.True(volume.isTrigger, $"{tag} is not a trigger");
            float? meet = ShotTakes.MeetingDistance(path, volume);
            // A volume the path misses gives null, and comparing null with a number is false, so a
            // miss fails here just like a wrong order. Two volumes met at the same distance fail
            // too.
            Assert.True(meet > last, $"{tag} is not met after the volume before it (met at {meet})");
            last = meet!.Value;
        }
    }

    [Fact]
    public void The_tutorial_rides_with_the_hero_on_a_body_of_its_own_and_holds_four_distinct_panels()
    {
        using var run = new ContentRun(level: 26);
        var t = run.World.FindComponent<Tutorail>();
        Assert.NotNull(t);
        Assert.Same(run.Hero, t.Movementtest);
        // As a child of the hero the tutorial moves with him.
        Assert.Same(run.Hero.transform, t.transform.parent);
        Assert.NotNull(t.GetComponent<Rigidbody>());
        Assert.True(t.GetComponent<Collider>()!.isTrigger);
        Assert.Contains(t.anim, run.Hero.anim);
        var panels = new[] { t.Pannel1, t.Pannel2, t.Pannel3, t.Pannel4 };
        // A missing panel is filtered out and one assigned twice is merged, so either mistake
        // brings the count below four.
        Assert.Equal(4, panels.Where(p => p.Exists()).Distinct().Count());
        // Only the second panel is showing when the level starts.
        Assert.Equal([false, true, false, false], panels.Select(p => p!.activeSelf));
    }

    // Zone kind and how many; every zone must be crossed by a hazard that shrinks in it and grows back after.
    [Theory]
    [InlineData(13, "Scale13", 4)]
    [InlineData(21, "Scale21", 2)]
    [InlineData(22, "Scale22", 2)]
    [InlineData(22, "Scalesecond22", 2)]
    [InlineData(25, "Scale25", 2)]
    [InlineData(25, "Scalesecond25", 2)]
    public void Each_zone_shrinks_a_hazard_passing_it_and_lets_it_grow_back(int level, string kind, int count)
    {
        using var run = new ContentRun(level: level);
        var w = run.World;
        var zones = new List<ZoneScaler>();
        w.FindComponents(zones);
        // The full type name is compared, because levels 22 and 25 hold both a Scale and a
        // Scalesecond kind and each is counted in its own row.
        zones.RemoveAll(z => z.GetType().Name != kind);
        Assert.Equal(count, zones.Count);

        var hazards = w.FindAllWithTag(Tags.Circle).Select(g => g.transform).ToList();
        var shrunk = new HashSet<ZoneScaler>();
        var grew = new HashSet<ZoneScaler>();
        // Remembers which zone last shrank each hazard. By the time the hazard grows back another
        // zone may be nearer, and the credit must go to the one it left.
        var wasInside = new Dictionary<Transform, ZoneScaler>();
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            w.Step(ContentRun.Frame);
            foreach (var h in hazards)
            {
                // Zones of one kind share their scales: the one the hazard is at is the nearest.
                var z = zones.MinBy(z => Vector2.Distance(new(z.transform.position.X, z.transform.position.Z), new(h.position.X, h.position.Z)))!;
                // The scales are compared exactly, so a hazard halfway between two sizes counts as
                // neither. Once it has grown back its entry is removed, and it must shrink again
                // before it can credit another zone.
                if (h.localScale == z.InsideScale) { shrunk.Add(z); wasInside[h] = z; }
                else if (wasInside.TryGetValue(h, out var before) && h.localScale == before.OutsideScale) { grew.Add(before); wasInside.Remove(h); }
            }
        }
        // The sets hold zones, not events: one zone shrinking many hazards still counts once, so
        // every zone has to do its part within the 1,500 frames.
        Assert.Equal(count, shrunk.Count);
        Assert.Equal(count, grew.Count);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(25)]
    public void A_door_is_swung_open_before_the_hero_reaches_it_and_shuts_behind_it(int level)
    {
        using var run = new ContentRun(level: level);
        var hero = run.Hero;
        var door = run.World.FindWithTag(Tags.Door)!.transform;
        hero.immortality = true;
        // Guards are frozen and the hero is immortal, so the walk to the door cannot be cut short
        // by a catch.
        RunActions.SetAllGuardsMovable(run.World, false);
        run.Hold(true);
        float doorZ = door.position.Z;
        Assert.True(run.RunUntil(() => hero.transform.position.Z >= doorZ - 0.6f, 60f), "the hero never reached the door");
        var open = Quaternion.CreateFromYawPitchRoll(100f * MathF.PI / 180f, 0, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.999 the door is within about 5 degrees of the 100-degree open pose.
        Assert.True(MathF.Abs(Quaternion.Dot(open, door.rotation)) > 0.999f, $"the door is at {door.eulerAngles} as the hero reaches it");
        Assert.True(run.RunUntil(() => hero.transform.position.Z >= doorZ + 4.5f, 10f));
        // The condition is never met, so this simply runs 0.6 s more and gives the door time to
        // finish closing; the false result is expected and ignored.
        run.RunUntil(() => false, 0.6f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, door.rotation)) > 0.999f, $"the door stayed at {door.eulerAngles}");
    }
}

/*
 * Plays the built levels headlessly and checks the opponents at a chosen moment or at the end. Two
 * tests drive a ContentRun themselves, holding the input and stepping the world; the others go
 * through Autoplayed, where a pilot plays the level until it reports an outcome. Opponents are
 * collected by the look callback when the level is first active, because a defeated one may be
 * gone when the run is over. Each test disposes the run or world it uses.
 */
using Shadowline.Engine;
using Shadowline.Game.Tests.Content;
using Shadowline.Game.Tools;

namespace Shadowline.Game.Tests.Opponents;

/// <summary>Whole runs of the real opponent levels: each kind does what it is for on the content as built.</summary>
public class OpponentLevelTests
{
    [Fact]
    public void Level_3s_watcher_sees_a_hero_who_just_holds_and_stops_the_run()
    {
        using var run = new ContentRun(level: 3);
        var watcher = run.World.FindComponent<POVDetection>()!;
        run.Hold(true);
        // RunUntil gives false if the time runs out first. The watcher's shootpov is true until it
        // sees the hero and false from then on.
        Assert.True(run.RunUntil(() => !watcher.shootpov, 60f), "the watcher never saw a hero walking past its cone");
        var hero = run.Hero;
        Assert.False(hero.isMovable);
        Assert.True(hero.canvasRestart!.activeSelf);
        Assert.True(hero.anim[0].GetBool("isDefeat"));
        // Three seconds on, the watcher's object is removed; the one interstitial is marked shown.
        Assert.True(run.RunUntil(() => watcher.IsDestroyed, 3.2f));
        Assert.True(watcher.dead);
    }

    /// <summary>Autoplay's pilot plays <paramref name="level"/> once; <paramref name="look"/> sees the level's
    /// first frame (to keep hold of what is removed later), and the finished scene is left in place.</summary>
    private static (World world, string line) Autoplayed(int level, Action<World>? look = null)
    {
        // The world is handed to the caller undisposed, so the finished scene can still be
        // examined; the caller has to dispose it.
        var world = GameContent.CreateWorld(new MemoryPreferences());
        var pilot = new Autoplay.Pilot(new HeadlessHost(world, Autoplay.FrameDelta));
        GameBoot.Launch(world, level);
        bool looked = false;
        // The cap of 36,000 frames keeps a level that is neither won nor lost from looping
        // forever.
        for (int i = 0; i < 60 * 600; i++)
        {
            var outcome = pilot.Frame();
            // This comes before the outcome is examined, so look is called even if the level ends
            // in that same frame. The looked flag holds it to one call although the level stays
            // active for many frames.
            if (!looked && world.Scenes.activeSceneIndex == level) { look?.Invoke(world); looked = true; }
            if (outcome is { } o) return (world, $"level {o.index}: {o.text}");
        }
        // This text matches none of the patterns the tests expect, so running into the cap fails
        // them.
        return (world, "undecided");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void Autoplay_wins_the_shooting_levels_by_shooting_every_guard_it_comes_up_behind(int level)
    {
        var shooters = new List<ShootScript>();
        var (world, line) = Autoplayed(level, w => w.FindComponents(shooters));
        using var _ = world;
        Assert.Matches($@"^level {level}: completed in \d+\.\d s \(revived 0\)$", line);
        Assert.NotEmpty(shooters);
        // One shot guard is enough here; those still standing are left out of the check below.
        Assert.Contains(shooters, s => !s.shoot);
        // A shot guard is gone, and with it the touch.
        Assert.All(shooters.Where(s => !s.shoot), s => Assert.False(s.guard1.Exists()));
    }

    [Fact]
    public void In_level_6_the_wall_keeps_one_guard_standing_and_the_first_guards_shot_switches_the_watcher_off()
    {
        var shooters = new List<ShootScript>();
        POVDetection? watcher = null;
        ConeFlash? sign = null;
        var (world, line) = Autoplayed(6, w => { w.FindComponents(shooters); watcher = w.FindComponent<POVDetection>(); sign = w.FindComponent<ConeFlash>(); });
        using var _ = world;
        Assert.Matches(@"^level 6: completed in \d+\.\d s \(revived 0\)$", line);
        var first = Assert.Single(shooters, s => ReferenceEquals(s, ShootScript.Instance));
        Assert.False(first.shoot);
        // Single fails unless there is exactly one other shooter, so the level must hold two.
        var behindWall = shooters.Single(s => !ReferenceEquals(s, first));
        Assert.True(behindWall.shoot, "the stone wall stops the shot at the guard behind it");
        Assert.True(behindWall.guard1.Exists());
        // The hero walked through the watcher's cone after the shot: it never saw, and its fan is grey.
        Assert.True(watcher!.shootpov);
        Assert.Equal(sign!.offColor, sign.fan!.mat.color);
        Assert.False(sign.fan.mat.danger, "a switched-off cone still carries the danger outline");
    }

    [Fact]
    public void In_level_7_the_boss_is_shot_down_with_its_bar_shown_and_the_hero_walks_on_to_the_exit()
    {
        Boss? boss = null;
        var (world, line) = Autoplayed(7, w => boss = w.FindComponent<Boss>());
        using var _ = world;
        Assert.Matches(@"^level 7: completed in \d+\.\d s \(revived 0\)$", line);
        // Health may land a little below zero, while the slider further down must read exactly 0.
        Assert.True(boss!.health <= 0);
        Assert.False(boss.guard1.Exists());
        Assert.True(boss.healthBarUI!.activeSelf);
        Assert.Equal(0f, boss.slider!.value);
    }

    [Fact]
    public void In_level_14_the_walking_boss_falls_its_overlay_shows_and_the_next_level_is_stored()
    {
        Boss14? boss = null;
        var (world, line) = Autoplayed(14, w => boss = w.FindComponent<Boss14>());
        using var _ = world;
        Assert.Matches(@"^level 14: completed in \d+\.\d s \(revived 0\)$", line);
        Assert.False(boss!.guard1.Exists());
        Assert.True(boss.canvas!.activeSelf);
        Assert.Equal(15, world.Preferences.GetInt(Loader.KeyActiveScene));
    }

    [Fact]
    public void In_level_19_the_marker_stands_over_the_guard_the_radar_finds_nearest()
    {
        using var run = new ContentRun(level: 19);
        var radar = run.World.FindComponent<EnemyRadar>()!;
        var marker = run.World.FindComponent<RadarMarker>()!;
        run.Hold(true);
        for (int i = 0; i < 120; i++) run.World.Step(ContentRun.Frame);
        var nearest = radar.closestEnemy!;
        Assert.Equal(Tags.Guard, nearest.gameObject.tag);
        var guards = run.World.FindAllWithTag(Tags.Guard);
        var hero = radar.transform.position;
        // Recomputes the shortest distance over all tagged guards. Comparing distances rather than
        // objects accepts either of two equally near guards.
        Assert.Equal(guards.Min(g => System.Numerics.Vector3.Distance(hero, g.transform.position)), System.Numerics.Vector3.Distance(hero, nearest.position), 4);
        // This extra frame can change which guard is nearest, so closestEnemy is read anew below
        // instead of reusing the earlier variable.
        run.World.Step(ContentRun.Frame);
        var m = marker.marker!.transform.position;
        Assert.True(marker.marker.activeSelf);
        Assert.InRange(m.Y - radar.closestEnemy!.position.Y, 2.5f, 2.7f);
    }
}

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
        var world = GameContent.CreateWorld(new MemoryPreferences());
        var pilot = new Autoplay.Pilot(world);
        GameBoot.Launch(world, level);
        bool looked = false;
        for (int i = 0; i < 60 * 600; i++)
        {
            var outcome = pilot.Frame();
            if (!looked && world.Scenes.activeSceneIndex == level) { look?.Invoke(world); looked = true; }
            if (outcome is { } o) return (world, $"level {o.index}: {o.text}");
        }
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
        Assert.Matches($@"^level {level}: completed in \d+\.\d s$", line);
        Assert.NotEmpty(shooters);
        Assert.Contains(shooters, s => !s.shoot);
        // A shot guard is gone, and with it the touch.
        Assert.All(shooters.Where(s => !s.shoot), s => Assert.False(s.guard1.Exists()));
    }
}

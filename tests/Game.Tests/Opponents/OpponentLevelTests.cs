using Shadowline.Engine;
using Shadowline.Game.Tests.Content;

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
    }
}

using Shadowline.Engine;
using Shadowline.Game.Tests.Content;

namespace Shadowline.Game.Tests.Settings;

public class FirstRunTests
{
    [Fact]
    public void The_first_launch_shows_the_hint_until_the_first_hold_and_never_again()
    {
        var prefs = new MemoryPreferences();
        using (var run = new ContentRun(prefs))
        {
            run.Host.RunFrames(2);
            var hint = run.World.FindComponent<FirstRunHint>(includeInactive: true)!;
            Assert.True(hint.IsShowing);
            Assert.Equal("Hold to walk. Let go to stand still.", run.World.Find("Hint text")!.GetComponent<TextLabel>()!.text);
            run.Hold(true);
            run.Host.RunFrames(2);
            Assert.False(hint.IsShowing);
        }
        using (var again = new ContentRun(prefs))
        {
            again.Host.RunFrames(2);
            Assert.False(again.World.FindComponent<FirstRunHint>(includeInactive: true)!.IsShowing);
        }
    }

    [Fact]
    public void The_tutorial_says_Tutorial_and_the_stored_level_is_untouched()
    {
        var prefs = new MemoryPreferences();
        using var run = new ContentRun(prefs);
        run.Host.RunFrames(2);
        Assert.Equal(Loader.FirstLevel, run.World.Scenes.activeSceneIndex);
        Assert.Equal("Tutorial", run.Hero.level!.text);
        Assert.False(run.World.Find("Level caption") is { activeInHierarchy: true });
        Assert.False(prefs.HasKey(Loader.KeyActiveScene));
        Assert.Equal(0, run.Hero.Levelen);
    }
}

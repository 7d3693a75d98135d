/*
 * Runs the game content through ContentRun and checks what a player meets at the start: the hold
 * hint, the tutorial caption and the number of a level opened directly. Each run works on a
 * MemoryPreferences the test owns, so a test can reuse it to imitate a second launch or inspect
 * what was written. Frames must be run before anything is read from the scene.
 */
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
        // The second run shares only the preferences with the first, so the hint can stay hidden
        // only because the first hold was recorded there.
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
        // The absence of the key is checked, not a value of 0: playing the tutorial must not
        // create a stored level.
        Assert.False(prefs.HasKey(Loader.KeyActiveScene));
        Assert.Equal(0, run.Hero.Levelen);
    }

    [Theory]
    [InlineData(null, 12)] // a fresh save: nothing stored
    [InlineData(5, 12)]    // a save on another level
    [InlineData(12, 12)]   // the stored level itself
    public void A_level_started_straight_shows_its_own_number_and_leaves_the_save_as_it_was(int? stored, int level)
    {
        var prefs = new MemoryPreferences();
        // A null leaves the key out altogether, which differs from storing 0.
        if (stored is int s) prefs.SetInt(Loader.KeyActiveScene, s);
        using var run = new ContentRun(prefs, level: level, straight: true);
        run.Host.RunFrames(2);
        Assert.Equal(level, run.World.Scenes.activeSceneIndex);
        Assert.Equal(level, run.Hero.Levelen);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Hero.level!.text);
        // An absent key reads as null here, so the comparison also catches a start that writes a
        // level into a fresh save. With 5 stored and level 12 played, the save must still say 5.
        Assert.Equal(stored, prefs.HasKey(Loader.KeyActiveScene) ? prefs.GetInt(Loader.KeyActiveScene, 0) : null);
    }
}

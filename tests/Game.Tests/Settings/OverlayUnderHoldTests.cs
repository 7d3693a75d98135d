/*
 * Runs real content with the pointer held down at the place where Next will show, until the level
 * complete card opens. The card must then have no button at that place, and letting go must
 * neither click a button nor change the scene.
 */
using Shadowline.Engine;
using Shadowline.Game.Tests.Content;

namespace Shadowline.Game.Tests.Settings;

public class OverlayUnderHoldTests
{
    [Fact]
    public void The_level_complete_card_opens_with_no_button_under_the_finger_that_walked_there()
    {
        using var run = new ContentRun(new MemoryPreferences());
        var next = run.World.FindIncludingInactive("Next")!;
        var complete = run.World.FindIncludingInactive("Level complete")!;
        var at = UiLayout.ComputeReferenceRect(next).center; // where Next will show
        run.Host.Hold(true, at);
        Assert.True(run.RunUntil(() => complete.activeInHierarchy, 40f), "the exit was not reached");
        run.Host.RunFrames(2);

        var buttons = new List<Button>();
        complete.GetComponentsInChildren(buttons);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons) Assert.False(UiLayout.ComputeReferenceRect(b.gameObject).Contains(at), $"{b.gameObject.name} is under the held spot");
        // Both checks after the release are needed: the index shows a click that loaded a scene,
        // the click counts one that did not.
        int scene = run.World.Scenes.activeSceneIndex;
        run.Host.Hold(false, at);
        run.Host.RunFrames(3);
        Assert.Equal(scene, run.World.Scenes.activeSceneIndex); // letting go clicked nothing
        Assert.Equal(0, buttons.Sum(b => b.clickCount));
    }
}

/*
 * Checks which button answers when a key bound to several of them is pressed, and that a press
 * counts in one frame only. The helper puts each button on its own canvas and all of them add
 * their names to one shared list, so the list shows who was clicked and in what order. A key is
 * reported to the world's input first and acts during the next step.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.UI;

public class KeyShortcutTests
{
    private static (Button button, List<string> clicks) Shortcut(World world, string name, int order, UiKey key, List<string> clicks)
    {
        var canvas = world.CreateObject(name + " canvas").AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var o = world.CreateObject(name, canvas.transform);
        var b = o.AddComponent<Button>();
        b.onClick = () => clicks.Add(name);
        o.AddComponent<KeyShortcut>().key = key;
        return (b, clicks);
    }

    [Fact]
    public void A_key_press_clicks_the_top_most_usable_button_once_and_only_in_its_frame()
    {
        using var world = new World();
        var clicks = new List<string>();
        Shortcut(world, "menu start", 0, UiKey.Enter, clicks);
        var (panelClaim, _) = Shortcut(world, "panel claim", 900, UiKey.Enter, clicks);
        Shortcut(world, "menu next", 0, UiKey.Right, clicks);
        world.Step(1 / 60f);

        world.Input.ReportKeys(UiKey.Enter | UiKey.Right);
        world.Step(1 / 60f);
        // No key is reported before this second step, so a press that outlived its frame would add
        // more entries.
        world.Step(1 / 60f);
        Assert.Equal(["panel claim", "menu next"], clicks);

        // The panel's button switched off: the menu's answers the same key.
        panelClaim.interactable = false;
        world.Input.ReportKeys(UiKey.Enter);
        world.Step(1 / 60f);
        Assert.Equal(["panel claim", "menu next", "menu start"], clicks);

        // A hidden canvas ignores its keys.
        clicks.Clear();
        // The panel's button is still not interactable, so with this canvas hidden nothing is left
        // to answer Enter.
        world.Find("menu start canvas")!.GetComponent<Canvas>()!.enabled = false;
        world.Input.ReportKeys(UiKey.Enter);
        world.Step(1 / 60f);
        Assert.Empty(clicks);
    }
}

using System.Numerics;
using Shadowline.Desktop.UI;
using Shadowline.Engine;

namespace Shadowline.Desktop.Tests;

/// <summary>
/// The UI layer is redrawn only when what the elements would draw changed: any change a player could
/// see must count (or a stale label or button shows), and a frame like the last must not.
/// No window needed: noting what would be drawn touches no graphics.
/// </summary>
public class UiLayerTests
{
    private static readonly Vector2 Centre = new(540, 960); // over the test card's button

    public static TheoryData<string, bool> Changes => new()
    {
        // what changes between two frames, whether the layer must be redrawn
        { "nothing", false },
        { "the label's text, to an equal string made anew", false },
        { "the label's text", true },
        { "the label's colour", true },
        { "the label's alignment", true },
        { "the label's font size", true },
        { "the player's UI scale", true },
        { "the pointer moves onto the button", true },
        { "the button is held", true },
        { "the button can no longer be used", true },
        { "the button's image is hidden", true },
        { "the label's object is switched off", true },
        { "the canvas is switched off", true },
        { "the label moves", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_visible_change_redraws_the_layer_and_a_repeated_frame_does_not(string change, bool redraw)
    {
        using var world = FixtureScenes.CreateWorld("test-card");
        world.Scenes.LoadNow(0);
        var away = new Vector2(20, 1900);
        world.Input.Report(false, away);
        world.Step(1 / 60f);
        using var ui = new UiDrawer(Path.Combine(Path.GetTempPath(), "no-content-here"), new Rendering.CompositeShaders());
        ui.Record(world, 1080, 1920);
        Assert.True(ui.RecordDiffersFromLayer()); // the first frame has nothing to reuse
        ui.KeepRecordAsLayer();

        var title = world.Find("Title")!;
        var label = title.GetComponent<TextLabel>()!;
        var button = world.Find("Button")!;
        switch (change)
        {
            case "the label's text, to an equal string made anew": label.text = new string(label.text.AsSpan()); break;
            case "the label's text": label.text = "SHADOWLINE!"; break;
            case "the label's colour": label.color = label.color with { g = 0.5f }; break;
            case "the label's alignment": label.alignment = TextAlign.Left; break;
            case "the label's font size": label.fontSize += 1; break;
            case "the player's UI scale": ui.TextScale = 1.25f; break;
            case "the pointer moves onto the button": world.Input.Report(false, Centre); break;
            case "the button is held": world.Input.Report(true, Centre); break;
            case "the button can no longer be used": button.GetComponent<Button>()!.interactable = false; break;
            case "the button's image is hidden": button.GetComponent<Image>()!.enabled = false; break;
            case "the label's object is switched off": title.SetActive(false); break;
            case "the canvas is switched off": world.Find("Canvas")!.GetComponent<Canvas>()!.enabled = false; break;
            case "the label moves": title.GetComponent<RectLayout>()!.anchoredPosition += new Vector2(0, -3); break;
        }
        if (change is not ("the pointer moves onto the button" or "the button is held")) world.Input.Report(false, away);
        world.Step(1 / 60f);
        ui.Record(world, 1080, 1920);
        Assert.True(ui.RecordDiffersFromLayer() == redraw, change);

        // Once redrawn, the same frame again needs nothing more.
        ui.KeepRecordAsLayer();
        world.Step(1 / 60f);
        ui.Record(world, 1080, 1920);
        Assert.False(ui.RecordDiffersFromLayer(), change);
    }
}

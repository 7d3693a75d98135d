using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.UI;

/// <summary>Keyboard and pad focus: it stays on the top overlay, moves by direction, presses and backs out.</summary>
public class UiNavigationTests : IDisposable
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly List<string> _clicks = new();

    public UiNavigationTests() => _host = new HeadlessHost(_world);

    public void Dispose() => _world.Dispose();

    private Canvas Canvas(int order)
    {
        var c = _world.CreateObject("Canvas " + order).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    // Centre (x, y) in reference pixels, top-left origin.
    private Button Button(Canvas canvas, string name, float x, float y, bool cancel = false)
    {
        var o = _world.CreateObject(name, canvas.transform);
        var l = o.AddComponent<RectLayout>();
        l.anchorMin = l.anchorMax = new Vector2(0, 1);
        l.anchoredPosition = new Vector2(x, -y);
        l.sizeDelta = new Vector2(100, 60);
        var b = o.AddComponent<Button>();
        b.onClick = () => _clicks.Add(name);
        b.isCancel = cancel;
        return b;
    }

    [Fact]
    public void Focus_starts_on_the_top_left_button_of_the_top_layer_and_moves_by_direction()
    {
        var game = Canvas(0);
        Button(game, "HUD", 50, 50);
        var overlay = Canvas(10);
        var a = Button(overlay, "A", 300, 300);
        var b = Button(overlay, "B", 500, 300);
        var c = Button(overlay, "C", 300, 500);
        var d = Button(overlay, "D", 520, 520);

        Assert.True(_world.Ui.Navigate(0, 1));
        Assert.Same(a, _world.Ui.Focused); // first press lands, it does not move yet
        _world.Ui.Navigate(1, 0);
        Assert.Same(b, _world.Ui.Focused);
        _world.Ui.Navigate(0, 1);
        Assert.Same(d, _world.Ui.Focused); // straight below B, not C off to the side
        _world.Ui.Navigate(-1, 0);
        Assert.Same(c, _world.Ui.Focused);
        _world.Ui.Navigate(-1, 0);
        Assert.Same(c, _world.Ui.Focused); // nothing further left: it stays
        Assert.True(_world.Ui.Submit());
        Assert.Equal(["C"], _clicks); // the HUD beneath is never reached
    }

    [Fact]
    public void Submit_without_focus_only_focuses_and_a_hidden_focus_is_dropped()
    {
        var overlay = Canvas(10);
        var a = Button(overlay, "A", 300, 300);
        Assert.True(_world.Ui.Submit());
        Assert.Empty(_clicks);
        Assert.Same(a, _world.Ui.Focused);

        overlay.gameObject.SetActive(false);
        Assert.Null(_world.Ui.Focused);
        Assert.False(_world.Ui.Submit());
        Assert.False(_world.Ui.Navigate(0, 1));
    }

    [Fact]
    public void Back_clicks_the_cancel_button_of_the_top_layer_only()
    {
        var lower = Canvas(10);
        Button(lower, "Resume", 300, 300, cancel: true);
        var upper = Canvas(20);
        Button(upper, "Apply", 300, 300);
        Assert.False(_world.Ui.Back()); // the top layer has no way back: the host decides
        Assert.Empty(_clicks);

        Button(upper, "Back", 300, 500, cancel: true);
        Assert.True(_world.Ui.Back());
        Assert.Equal(["Back"], _clicks);
    }

    [Fact]
    public void A_focus_that_drops_to_a_lower_layer_comes_back_when_the_top_one_closes()
    {
        var lower = Canvas(10);
        var resume = Button(lower, "Resume", 300, 300);
        _world.Ui.Navigate(0, 1);
        var upper = Canvas(20);
        var ok = Button(upper, "OK", 300, 300);
        Assert.Null(_world.Ui.Focused); // the lower layer's focus is not shown under the new card
        _world.Ui.Navigate(0, 1);
        Assert.Same(ok, _world.Ui.Focused);
        upper.gameObject.SetActive(false);
        _world.Ui.Navigate(0, 1);
        Assert.Same(resume, _world.Ui.Focused);
        _host.Step();
    }
}

/*
 * Checks how pointer input becomes button clicks: which button is hit, when a press counts as a
 * click, and how the click reaches its target. A fixture owns a world, a headless host and a menu
 * component whose methods log their calls, and most tests read that log. Most pointer tests set a
 * held state and step a frame at a time; others report presses and releases as events or apply
 * whole input frames, and some click a button by name without any pointer. Because a click needs a
 * press and then a release, the order of the frames matters throughout.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.UI;

public class UiRouterTests
{
    /// <summary>
    /// Target of the buttons under test. A button names one of these public methods as a string, so
    /// renaming a method here breaks the bindings. Bad takes an int on purpose, a signature that
    /// Validate has to reject.
    /// </summary>
    private sealed class Menu : Behaviour
    {
        public readonly List<string> Calls = new(1024); // sized so clicks in the allocation test add nothing
        public void LoadScene(string scene) => Calls.Add(scene);
        public void Setting() => Calls.Add("Setting");
        public void Bad(int n) => Calls.Add(n.ToString());
        public bool Toggle() { Calls.Add("Toggle"); return true; }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly Menu Menu;

        private readonly HeadlessHost _host;

        public Fixture()
        {
            _host = new HeadlessHost(World);
            Menu = World.CreateObject("Menu").AddComponent<Menu>();
        }

        public Canvas Canvas(string name, int order)
        {
            var c = World.CreateObject(name).AddComponent<Canvas>();
            c.sortingOrder = order;
            return c;
        }

        /// <summary>A button covering the reference rect (x, yTop) .. (x + w, yTop + h) on the canvas.</summary>
        public Button Button(Canvas canvas, string name, float x, float yTop, float w, float h, string operation = "LoadScene", string? argument = null)
        {
            var o = World.CreateObject(name, canvas.transform);
            var l = o.AddComponent<RectLayout>();
            // With anchors and pivot all at the top-left corner, the position is simply the rect's
            // corner. Layout y counts upward, hence the minus sign on yTop below.
            l.anchorMin = l.anchorMax = l.pivot = new Vector2(0, 1);
            l.anchoredPosition = new Vector2(x, -yTop);
            l.sizeDelta = new Vector2(w, h);
            var b = o.AddComponent<Button>();
            // The argument falls back to the button's name, so with the default LoadScene
            // operation the call log reads as a list of the buttons clicked.
            b.target = Menu; b.operation = operation; b.argument = argument ?? name;
            return b;
        }

        /// <summary>
        /// Sets the pointer state before stepping, so the step already sees it. The state is a
        /// level, not an event: a press or release shows only as a change from the previous frame.
        /// </summary>
        public void Frame(bool held, float x, float y)
        {
            _host.Hold(held, new Vector2(x, y));
            _host.Step();
        }

        /// <summary>
        /// Takes two frames: the first presses, and the click comes in the second, on release.
        /// </summary>
        public void Tap(float x, float y) { Frame(true, x, y); Frame(false, x, y); }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_tap_calls_the_bound_operation_once_with_its_argument()
    {
        using var f = new Fixture();
        var b = f.Button(f.Canvas("C", 0), "Next", 100, 100, 200, 100, argument: "Level3");
        f.Frame(false, 150, 150);
        f.Frame(true, 150, 150);
        Assert.True(b.pressed);
        Assert.True(f.World.Input.primaryHeld); // the game still sees a held pointer on a button
        Assert.Empty(f.Menu.Calls);
        f.Frame(false, 150, 150);
        // Two more idle frames show that the release is used up and the click does not repeat.
        f.Frame(false, 150, 150);
        f.Frame(false, 150, 150);
        Assert.Equal(["Level3"], f.Menu.Calls);
        Assert.Equal(1, b.clickCount);
        Assert.False(b.pressed);
        // The pointer still rests inside the button, so hovering outlasts the press.
        Assert.True(b.hovered);
    }

    [Theory]
    [InlineData(150, 150, 500, 500, false)] // press inside, release outside
    [InlineData(500, 500, 150, 150, false)] // press outside, release inside
    [InlineData(110, 110, 290, 190, true)]  // press and release inside, at different points
    public void Only_a_press_and_release_on_the_same_button_is_a_click(float px, float py, float rx, float ry, bool clicks)
    {
        using var f = new Fixture();
        f.Button(f.Canvas("C", 0), "Next", 100, 100, 200, 100);
        int heard = 0; // what the click sound listens to
        f.World.Ui.Clicked += _ => heard++;
        f.Frame(true, px, py);
        // The pointer first travels to the release point while still held, so the release itself
        // happens without a jump. The button spans x 100 to 300 and y 100 to 200, which puts (290,
        // 190) just inside it.
        f.Frame(true, rx, ry);
        f.Frame(false, rx, ry);
        Assert.Equal(clicks ? 1 : 0, f.Menu.Calls.Count);
        Assert.Equal(clicks ? 1 : 0, heard);
    }

    [Fact]
    public void A_hidden_canvas_swallows_nothing_and_the_button_beneath_gets_the_click()
    {
        using var f = new Fixture();
        var top = f.Canvas("Top", 10);
        var bottom = f.Canvas("Bottom", 0);
        f.Button(top, "Over", 0, 0, 1080, 1920);
        f.Button(bottom, "Under", 100, 100, 200, 100);

        top.enabled = false;
        f.Tap(150, 150);
        Assert.Equal(["Under"], f.Menu.Calls);
        // A click by name obeys the same visibility rule as the pointer, and reports the refusal
        // through its return value.
        Assert.False(UiRouter.Click(f.World, "Over"));

        top.enabled = true;
        f.Tap(150, 150);
        Assert.Equal(["Under", "Over"], f.Menu.Calls);
    }

    [Fact]
    public void Higher_sorting_order_wins_then_the_later_object()
    {
        using var f = new Fixture();
        var high = f.Canvas("High", 5);
        var low = f.Canvas("Low", 0);
        f.Button(high, "A", 0, 0, 300, 300);
        f.Button(low, "B", 0, 0, 300, 300);  // created later but on a lower canvas
        f.Button(high, "C", 200, 200, 300, 300); // later on the same canvas: above A where they overlap
        // This point lies on A and B only, and A wins through its canvas although B is newer. The
        // next one, (250, 250), lies on all three buttons, and C beats A because both share a
        // canvas and C was created later.
        f.Tap(50, 50);
        f.Tap(250, 250);
        Assert.Equal(["A", "C"], f.Menu.Calls);
    }

    [Fact]
    public void An_image_passes_a_hit_to_its_button_and_blocks_buttons_beneath_it()
    {
        using var f = new Fixture();
        var canvas = f.Canvas("C", 0);
        var b = f.Button(canvas, "Play", 100, 100, 200, 100);
        // The button's own label art lies above it and must not steal the click.
        f.World.CreateObject("Label", b.transform).AddComponent<Image>();
        f.Tap(150, 150);
        Assert.Equal(["Play"], f.Menu.Calls);

        // A panel on a higher canvas covers the screen and blocks; without raycastTarget it does not.
        var panel = f.World.CreateObject("Panel", f.Canvas("Panel", 3).transform).AddComponent<Image>();
        // The panel has no layout of its own, so it fills its canvas. No button sits above it in
        // the hierarchy to take the hit, so the tap ends there and the count stays at one.
        f.Tap(150, 150);
        Assert.Single(f.Menu.Calls);
        panel.raycastTarget = false;
        f.Tap(150, 150);
        Assert.Equal(2, f.Menu.Calls.Count);
    }

    [Fact]
    public void A_button_hidden_while_held_is_not_clicked_on_release()
    {
        using var f = new Fixture();
        var canvas = f.Canvas("C", 0);
        f.Button(canvas, "Play", 100, 100, 200, 100);
        f.Frame(true, 150, 150);
        canvas.enabled = false;
        // The held frame with the canvas hidden is what drops the press. Showing the canvas again
        // does not restore it, so the later release over the button has nothing to complete.
        f.Frame(true, 150, 150);
        canvas.enabled = true;
        f.Frame(false, 150, 150);
        Assert.Empty(f.Menu.Calls);
    }

    [Fact]
    public void Click_by_name_skips_hidden_inactive_and_non_interactable_buttons()
    {
        using var f = new Fixture();
        var canvas = f.Canvas("C", 0);
        var b = f.Button(canvas, "Play", 0, 0, 10, 10);
        f.World.Step(0.016f);

        // One condition is switched off at a time and restored before the next, so each refusal
        // has a single cause.
        b.interactable = false;
        Assert.False(UiRouter.Click(f.World, "Play"));
        b.interactable = true;
        b.enabled = false;
        Assert.False(UiRouter.Click(f.World, "Play"));
        b.enabled = true;
        b.gameObject.SetActive(false);
        Assert.False(UiRouter.Click(f.World, "Play"));
        b.gameObject.SetActive(true);
        Assert.False(UiRouter.Click(f.World, "Nothing"));
        // Everything is back on, so this success shows that the refusals above left no lasting
        // mark on the button, and the log shows that they called nothing.
        Assert.True(UiRouter.Click(f.World, "Play"));
        Assert.Equal(["Play"], f.Menu.Calls);
    }

    [Fact]
    public void Code_binding_runs_before_the_scene_binding_and_operations_may_take_nothing()
    {
        using var f = new Fixture();
        var b = f.Button(f.Canvas("C", 0), "Settings", 0, 0, 10, 10, operation: "Setting");
        // Both bindings are set on the same button, so each click logs two entries: the delegate's
        // first, then the named operation's.
        b.onClick = () => f.Menu.Calls.Add("code");
        Assert.True(UiRouter.Click(f.World, "Settings"));
        b.operation = "Toggle"; // a returned value is ignored; the rebinding follows the change
        Assert.True(UiRouter.Click(f.World, "Settings"));
        Assert.Equal(["code", "Setting", "code", "Toggle"], f.Menu.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_target_is_not_called(bool wholeObject)
    {
        using var f = new Fixture();
        f.Button(f.Canvas("C", 0), "Next", 0, 0, 10, 10);
        if (wholeObject) Component.Destroy(f.Menu.gameObject);
        else Component.Destroy(f.Menu);
        f.World.Step(1f / 60f);
        // True means that a usable button was found and clicked, not that its target ran; a
        // destroyed target is passed over without failing the click.
        Assert.True(UiRouter.Click(f.World, "Next"));
        // The fixture still holds the reference to the destroyed component, so its log can be read
        // here.
        Assert.Empty(f.Menu.Calls);
    }

    [Theory]
    [InlineData("LoadScene", null)]
    [InlineData("Setting", null)]
    [InlineData("", null)]
    [InlineData("LoadScen", "did you mean 'LoadScene'?")]
    [InlineData("Bad", "must take nothing or one string")]
    [InlineData("Missing", "has no public operation 'Missing'")]
    public void Validate_reports_bad_bindings(string operation, string? fragment)
    {
        using var f = new Fixture();
        var b = f.Button(f.Canvas("C", 0), "B", 0, 0, 10, 10, operation: operation);
        // Null means the binding is acceptable, which includes an empty operation name. A near
        // miss such as LoadScen gets a suggestion, while Missing resembles nothing and is only
        // reported as absent.
        var error = b.Validate();
        // Only a fragment is compared, so the rest of the message may change freely.
        if (fragment is null) Assert.Null(error);
        else Assert.Contains(fragment, error);
    }

    [Fact]
    public void Routing_allocates_nothing_in_steady_state()
    {
        using var f = new Fixture();
        var canvas = f.Canvas("C", 0);
        // The buttons form a row, 40 wide and 50 apart, so a moving pointer crosses both buttons
        // and gaps.
        for (int i = 0; i < 20; i++) f.Button(canvas, "B" + i, i * 50, 100, 40, 40);
        // Created last and without a layout, this image covers the whole canvas above the buttons;
        // it would block each hit if raycastTarget stayed on.
        f.World.CreateObject("Backdrop", canvas.transform).AddComponent<Image>().raycastTarget = false;
        for (int i = 0; i < 20; i++) UiRouter.Click(f.World, "B" + i); // each binding resolves on its first click
        f.Tap(10, 110);
        Assert.Equal(0, Alloc.Steady(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Three frames held, then four released, while x moves on by 5 a frame. The hold
                // that starts at i = 0 is let go at x = 15, still on B0, and clicks; the one from
                // i = 7 starts on B0 at x = 35 but is let go at 50, past its edge, and does not.
                f.World.Input.Report(i % 7 < 3, new Vector2(i * 5 % 1000, 120));
                // Input and routing are driven directly instead of through a world step, so only
                // their own allocations are counted.
                f.World.Input.BeginFrame();
                f.World.Ui.Step(f.World);
            }
        }));
    }

    // Presses and releases reported as events: what happens between two frames is not lost.
    [Theory]
    [InlineData("press release", new[] { "Next" }, false)]                 // an instant click
    [InlineData("press release press release", new[] { "Next" }, false)]  // two in a frame still click once: one frame, one click
    [InlineData("press", new string[0], true)]                             // held over the button: no click yet
    public void A_press_and_release_within_one_frame_is_one_click(string events, string[] clicks, bool stillHeld)
    {
        using var f = new Fixture();
        f.Button(f.Canvas("Overlay", 0), "Next", 100, 100, 300, 120);
        var at = new Vector2(200, 160);
        f.Frame(false, at.X, at.Y);
        // All events are reported before a single step, so that one frame has to account for the
        // whole sequence.
        foreach (var e in events.Split(' '))
            if (e == "press") f.World.Input.ReportPress(at); else f.World.Input.ReportRelease(at);
        f.World.Step(1 / 60f);
        Assert.Equal(clicks, f.Menu.Calls);
        Assert.Equal(stillHeld, f.World.Input.primaryHeld);
        Assert.True(f.World.Input.primaryPressed, "the game sees the press too");
        // In the release cases the same frame counts as both pressed and released, while the held
        // state follows the last event.
        Assert.Equal(!stillHeld, f.World.Input.primaryReleased);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_while_the_walk_key_holds_the_pointer_reaches_the_button_through_the_frames_pointer_events(bool events, int clicks)
    {
        using var f = new Fixture();
        var b = f.Button(f.Canvas("Overlay", 0), "Next", 100, 100, 300, 120);
        var at = new Vector2(200, 160);
        // Held all along (the walk key); the mouse goes down in the second frame and up in the third.
        FrameSignals[] signals = [FrameSignals.None, FrameSignals.PointerPressed, FrameSignals.PointerReleased, FrameSignals.None];
        foreach (var s in signals)
            new InputFrame(1 / 60f, true, at, UiKey.None, FrameSignals.Focused | (events ? s : FrameSignals.None)).Apply(f.World, null);
        // The hold is true in all four frames, so by itself it never provides the release that a
        // click needs. With the signals masked out the count therefore stays at 0; with them, the
        // press in the second frame and the release in the third make one click.
        Assert.Equal(clicks, b.clickCount);
        Assert.True(f.World.Input.primaryHeld, "the walk key still holds");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_carrying_a_tap_clicks_the_button_once_and_leaves_the_pointer_as_the_hold_says(bool walkKeyHeld)
    {
        using var f = new Fixture();
        var b = f.Button(f.Canvas("Overlay", 0), "Next", 100, 100, 300, 120);
        var at = new Vector2(200, 160);
        FrameSignals[] signals = [FrameSignals.None, FrameSignals.PointerTapped, FrameSignals.None, FrameSignals.None];
        foreach (var s in signals)
            new InputFrame(1 / 60f, walkKeyHeld, at, UiKey.None, FrameSignals.Focused | s).Apply(f.World, null);
        // Without the walk key the hold is false throughout, so the click can only come from the
        // tap signal. The two frames after it show that the tap is not repeated.
        Assert.Equal(1, b.clickCount);
        // Even while the walk key keeps the pointer held, the button must not stay pressed after
        // the tap, or a later release could click it again.
        Assert.Null(f.World.Ui.Pressed);
        Assert.Equal(walkKeyHeld, f.World.Input.primaryHeld);
    }

    [Fact]
    public void A_let_go_and_a_new_press_within_one_frame_click_the_first_button_and_hold_the_second()
    {
        using var f = new Fixture();
        var canvas = f.Canvas("Overlay", 0);
        f.Button(canvas, "A", 100, 100, 300, 120);
        f.Button(canvas, "B", 100, 400, 300, 120);
        f.Frame(true, 200, 160);                       // held on A
        // The order of these two reports matters: the release completes the press on A from the
        // previous frame, and only then does the new press start on B.
        f.World.Input.ReportRelease(new Vector2(200, 160));
        f.World.Input.ReportPress(new Vector2(200, 460));
        f.World.Step(1 / 60f);
        Assert.Equal(["A"], f.Menu.Calls);
        // The second press outlives the frame, so B is pressed but not yet clicked; the release in
        // the next frame completes it.
        Assert.Equal("B", f.World.Ui.Pressed?.gameObject.name);
        f.Frame(false, 200, 460);
        Assert.Equal(["A", "B"], f.Menu.Calls);
    }
}

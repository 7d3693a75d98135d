/*
 * Covers how long objects and components live in a world and when changes to them take effect.
 * Small behaviours record what reached them, or act on other objects, while the tests step the
 * world and look at what is left. Scene requests and destruction are deferred, so those tests step
 * the world before they check the outcome. The last test uses no world: it holds down the C#
 * delegate behaviour that broadcast events depend on.
 */
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Single : Behaviour
    {
        /// <summary>
        /// Static, so both values outlast a world and the test has to reset them before it builds
        /// one.
        /// </summary>
        public static Single? Instance;
        public static int Created;

        public override void OnCreate()
        {
            Created++;
            // Exists is false for null as well as for a destroyed object whose reference is still
            // held, so a dead instance would not block a new claim.
            if (Instance.Exists()) return;
            Instance = this;
            // Only the copy that claimed Instance gets here. A later copy has returned above and
            // stays an ordinary object of its scene.
            gameObject.SurviveLoads();
        }
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? victim;
        /// <summary>
        /// The check keeps the killer from destroying the same victim again on later frames.
        /// </summary>
        public override void OnFrame() { if (victim.Exists()) Destroy(victim); }
    }

    [Fact]
    public void A_survivor_keeps_one_instance_across_two_loads()
    {
        Single.Instance = null; Single.Created = 0;
        var build = new BuildList()
            .Add("Launch", w => { w.CreateObject("loader").AddComponent<Single>(); w.CreateObject("prop"); })
            .Add("Level", w => w.CreateObject("level-prop"));
        using var world = new World(build);
        world.Scenes.LoadNow(0);
        var first = Single.Instance;
        // LoadScene only files the request, and the step carries it out. Going to Level and back
        // builds Launch a second time, which accounts for the second copy counted below.
        world.Scenes.LoadScene(1); world.Step(0.016f);
        world.Scenes.LoadScene(0); world.Step(0.016f);

        Assert.Same(first, Single.Instance);
        Assert.True(first.Exists());
        Assert.Equal(2, Single.Created);
        // The second copy stays in its scene, unclaimed; the old scene's props are gone.
        Assert.Equal(new[] { "loader", "loader", "prop" }, world.Objects.Select(o => o.name).OrderBy(n => n));
        Assert.Equal("Launch", world.Scenes.activeSceneName);
    }

    private sealed class FocusListener : Behaviour
    {
        public readonly List<bool> heard = new();
        public override void OnFocusChanged(bool hasFocus) => heard.Add(hasFocus);
    }

    [Fact]
    public void Scene_requests_wait_for_the_next_frame_and_the_last_one_wins()
    {
        var build = new BuildList().Add("A", w => w.CreateObject("a")).Add("B", w => w.CreateObject("b")).Add("C", w => w.CreateObject("c"));
        using var world = new World(build);
        world.Scenes.LoadNow(0);
        Assert.True(world.Scenes.LoadScene("C"));
        // True means the request was accepted, not that the scene has loaded. This one replaces
        // the request for C, which never appears.
        Assert.True(world.Scenes.LoadScene(1));
        Assert.Equal("A", world.Scenes.activeSceneName); // nothing happens before the frame ends
        world.Step(0.016f);
        Assert.Equal((1, "B"), (world.Scenes.activeSceneIndex, world.Scenes.activeSceneName));
        Assert.NotNull(world.Find("b"));
        Assert.Null(world.Find("c"));
        // An unknown scene is refused and leaves the running one alone.
        Assert.False(world.Scenes.LoadScene("Nowhere"));
        Assert.False(world.Scenes.LoadScene(7));
        // A refused request must leave nothing queued, and this step would bring it to light.
        world.Step(0.016f);
        Assert.Equal("B", world.Scenes.activeSceneName);
    }

    private sealed class Starter : Behaviour
    {
        public int starts;
        public override void OnStart() => starts++;
    }

    [Fact]
    public void A_component_switched_on_and_off_before_its_first_frame_starts_once_and_queues_nothing_meanwhile()
    {
        using var world = new World();
        var s = world.CreateObject().AddComponent<Starter>();
        s.enabled = false;
        for (int i = 0; i < 100; i++)
        {
            // If each switch-on queued a start and the switch-off left it there, a hundred entries
            // would pile up.
            s.enabled = true;
            s.enabled = false;
            world.Step(0.016f);
        }
        Assert.Equal(0, world.PendingStartCount);
        s.enabled = true;
        world.Step(0.016f);
        // Toggling after the first start must not bring another, so the count stays at one.
        s.enabled = false; s.enabled = true;
        world.Step(0.016f);
        Assert.Equal(1, s.starts);
        Assert.Equal(0, world.PendingStartCount);
    }

    [Fact]
    public void Focus_changes_reach_active_listeners_once_per_change()
    {
        using var world = new World();
        var on = world.CreateObject("on").AddComponent<FocusListener>();
        var off = world.CreateObject("off").AddComponent<FocusListener>();
        off.gameObject.SetActive(false);
        world.SetFocus(false);
        // Focus is already lost, so the repeated call is no change and nobody hears it.
        world.SetFocus(false);
        world.SetFocus(true);
        Assert.Equal(new[] { false, true }, on.heard);
        Assert.Empty(off.heard);
        Assert.True(world.Device.hasFocus);
    }

    [Fact]
    public void Destroy_in_a_handler_takes_effect_at_the_end_of_the_frame()
    {
        var build = new BuildList().Add("s", w =>
        {
            var victim = w.CreateObject("victim");
            w.CreateObject("child", victim.transform);
            w.CreateObject("killer").AddComponent<Killer>().victim = victim;
        });
        using var world = new World(build);
        world.Scenes.LoadNow(0);
        // The references are taken before the step because Find no longer returns a destroyed
        // object, while Exists can still be asked of it.
        var victim = world.Find("victim")!;
        var child = world.Find("child")!;
        world.Step(0.016f);
        Assert.False(victim.Exists());
        Assert.False(child.Exists());
        Assert.Null(world.Find("victim"));
        Assert.DoesNotContain(victim, world.Objects);
    }

    [Fact]
    public void A_destroyed_component_goes_alone_and_tags_are_found_in_creation_order()
    {
        using var world = new World();
        var a = world.CreateObject("a"); var b = world.CreateObject("b"); var c = world.CreateObject("c");
        // The tags are given in the order c, a, b, so a result of a, b, c can only come from the
        // order of creation.
        c.tag = "Circle"; a.tag = "Circle"; b.tag = "Circle";
        Assert.Equal(new[] { a, b, c }, world.FindAllWithTag("Circle"));
        a.SetActive(false);
        // The inactive object a is passed over, which makes b the first match.
        Assert.Same(b, world.FindWithTag("Circle"));

        var anim = b.AddComponent<Animator>();
        Component.Destroy(anim);
        // Destruction waits for the end of the frame here too, so the component is still there
        // until the step.
        Assert.True(anim.Exists());
        world.Step(0.016f);
        Assert.False(anim.Exists());
        Assert.True(b.Exists());
        Assert.Null(b.GetComponent<Animator>());
    }

    [Fact]
    public void Broadcast_events_call_the_list_as_it_stood_when_the_broadcast_began()
    {
        var calls = new List<string>();
        Action? evt = null;
        Action second = () => calls.Add("second");
        // Delegates are immutable: these operators put a new list into evt while the running
        // Invoke goes on with the old one. Removal takes out the last matching entry, so first,
        // second, second becomes first, second, late.
        Action first = () => { calls.Add("first"); evt -= second; evt += () => calls.Add("late"); };
        evt += first; evt += second; evt += second;
        evt?.Invoke();
        Assert.Equal(new[] { "first", "second", "second" }, calls);
        calls.Clear();
        evt?.Invoke(); // one 'second' was removed and one 'late' added by the first broadcast
        Assert.Equal(new[] { "first", "second", "late" }, calls);
    }
}

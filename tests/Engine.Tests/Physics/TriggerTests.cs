using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Physics;

/// <summary>Writes every trigger moment it hears as "name+other", "name=other" or "name-other".</summary>
internal sealed class Recorder : Component
{
    public List<string> log = [];
    public Action<Collider>? onEnter;

    public override void OnTriggerEnter(Collider other) { log.Add($"{name}+{other.name}"); onEnter?.Invoke(other); }
    public override void OnTriggerStay(Collider other) { log.Add($"{name}={other.name}"); }
    public override void OnTriggerExit(Collider other) => log.Add($"{name}-{other.name}");
}

/// <summary>Enter, stay and exit across physics steps, driven through the world's frame.</summary>
public class TriggerTests
{
    private static readonly Vector3 Far = new(50, 0, 0);

    /// <summary>A world with a moving "hero" (box, rigidbody) and a log all recorders share.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly World w = new();
        public readonly List<string> log = [];
        public readonly GameObject hero;

        public Scene(bool heroTrigger = false)
        {
            hero = Add(w.Place("hero", Far));
            hero.Box(trigger: heroTrigger);
            hero.AddComponent<Rigidbody>();
        }

        public GameObject Add(GameObject o)
        {
            o.AddComponent<Recorder>().log = log;
            return o;
        }

        public GameObject Volume(string name, Vector3 pos, bool trigger = true)
        {
            var o = Add(w.Place(name, pos));
            o.Box(new Vector3(2, 2, 2), trigger: trigger);
            return o;
        }

        /// <summary>Puts the hero at each place in turn, one physics step each, and returns what was heard per step.</summary>
        public List<string> Walk(params Vector3[] places)
        {
            var steps = new List<string>();
            foreach (var p in places)
            {
                log.Clear();
                hero.transform.position = p;
                w.Step(0.02f);
                steps.Add(string.Join(" ", log));
            }
            return steps;
        }

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void Walking_through_a_volume_gives_enter_stays_and_exit_to_both_sides()
    {
        using var s = new Scene();
        s.Volume("door", Vector3.Zero);
        var steps = s.Walk(new Vector3(-3, 0, 0), new Vector3(-1.2f, 0, 0), Vector3.Zero, new Vector3(1, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0));
        Assert.Equal(["", "hero+door door+hero", "hero=door door=hero", "hero=door door=hero", "hero-door door-hero", ""], steps);
    }

    [Fact]
    public void Several_physics_steps_in_one_frame_each_report()
    {
        using var s = new Scene();
        s.Volume("door", Vector3.Zero);
        s.hero.transform.position = Vector3.Zero;
        s.w.Step(0.06f);   // three steps
        Assert.Equal(["hero+door", "door+hero", "hero=door", "door=hero", "hero=door", "door=hero"], s.log);
    }

    [Theory]
    [InlineData(true, false, true, "hero+vol vol+hero")]    // moving trigger, solid volume
    [InlineData(false, true, true, "hero+vol vol+hero")]    // solid mover, trigger volume
    [InlineData(true, true, true, "hero+vol vol+hero")]     // two triggers
    [InlineData(false, false, true, "")]                     // two solids: nothing to report
    [InlineData(false, true, false, "")]                     // nothing moves: no rigidbody, no pass
    public void Reports_need_a_trigger_on_either_side_and_a_mover(bool heroTrigger, bool volumeTrigger, bool heroMoves, string expected)
    {
        using var s = new Scene(heroTrigger);
        if (!heroMoves) Component.Destroy(s.hero.GetComponent<Rigidbody>());
        s.w.Step(0.02f);
        s.Volume("vol", Vector3.Zero, volumeTrigger);
        Assert.Equal(expected, s.Walk(Vector3.Zero)[0]);
    }

    [Fact]
    public void A_body_on_an_ancestor_moves_its_child_colliders_and_hears_their_reports()
    {
        using var w = new World();
        var log = new List<string>();
        var root = w.Place("player", Far);
        root.AddComponent<Rigidbody>();
        root.AddComponent<Recorder>().log = log;
        var model = w.Place("model", new Vector3(0, 1, 0), parent: root.transform);
        model.AddComponent<Recorder>().log = log;
        model.Capsule(0.3f, 1.8f, 1);
        var fan = w.Place("cone", new Vector3(0, 1, 0));
        fan.AddComponent<Recorder>().log = log;
        fan.MeshOf(PhysicsFixture.Fan(5, 30, 4), trigger: true);

        root.transform.position = new Vector3(0, 0, 3);   // the capsule crosses the cone's plane at y = 1
        w.Step(0.02f);
        Assert.Equal(["model+cone", "player+cone", "cone+model"], log);
    }

    [Fact]
    public void Two_movers_meet_once_and_parts_of_one_body_never_meet()
    {
        using var s = new Scene(heroTrigger: true);
        var other = s.Add(s.w.Place("other", Vector3.Zero));
        other.Box(trigger: true);
        other.AddComponent<Rigidbody>();
        var part = s.Add(s.w.Place("part", Vector3.Zero, parent: other.transform));
        part.Sphere(0.5f, trigger: true);
        var steps = s.Walk(Vector3.Zero, Vector3.Zero);
        Assert.Equal("hero+other other+hero hero+part part+hero other+hero", steps[0]);
        Assert.Equal("hero=other other=hero hero=part part=hero other=hero", steps[1]);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    [InlineData("destroy")]
    public void A_side_that_leaves_ends_the_pair_without_exit_and_comes_back_with_a_fresh_enter(string how)
    {
        using var s = new Scene();
        var door = s.Volume("door", Vector3.Zero);
        s.Walk(Vector3.Zero);
        switch (how)
        {
            case "deactivate": door.SetActive(false); break;
            case "disable collider": door.GetComponent<BoxCollider>()!.enabled = false; break;
            case "destroy": Component.Destroy(door); break;
        }
        // A destroy waits for the end of the frame, so its own frame still reports a stay.
        string first = how == "destroy" ? "hero=door door=hero" : "";
        Assert.Equal([first, "", ""], s.Walk(Vector3.Zero, Vector3.Zero, new Vector3(5, 0, 0)));
        if (how == "destroy") return;

        switch (how)
        {
            case "deactivate": door.SetActive(true); break;
            default: door.GetComponent<BoxCollider>()!.enabled = true; break;
        }
        Assert.Equal(["hero+door door+hero"], s.Walk(Vector3.Zero));
    }

    [Fact]
    public void Switching_off_and_on_between_steps_still_gives_a_fresh_enter()
    {
        using var s = new Scene();
        var door = s.Volume("door", Vector3.Zero);
        s.Walk(Vector3.Zero);
        door.SetActive(false);
        door.SetActive(true);
        Assert.Equal(["hero+door door+hero"], s.Walk(Vector3.Zero));
    }

    [Fact]
    public void A_handler_that_switches_off_other_volumes_stops_their_reports_in_the_same_pass()
    {
        using var s = new Scene();
        var first = s.Volume("first", Vector3.Zero);
        var second = s.Volume("second", new Vector3(0.5f, 0, 0));
        var third = s.Volume("third", new Vector3(-0.5f, 0, 0));
        // The hero's own handler runs first for each pair; on the first it hides the second and destroys the third.
        s.hero.GetComponent<Recorder>()!.onEnter = other =>
        {
            if (other.name != "first") return;
            second.SetActive(false);
            Component.Destroy(third);
        };
        var steps = s.Walk(Vector3.Zero, Vector3.Zero, new Vector3(9, 0, 0));
        // The destroy waits for the end of the frame, so the third still hears this step.
        Assert.Equal("hero+first first+hero hero+third third+hero", steps[0]);
        Assert.Equal("hero=first first=hero", steps[1]);
        Assert.Equal("hero-first first-hero", steps[2]);
        Assert.False(third.Exists());
    }

    [Fact]
    public void A_handler_that_destroys_or_hides_the_mover_itself_ends_the_pass_quietly()
    {
        using var s = new Scene();
        s.Volume("a", Vector3.Zero);
        s.Volume("b", new Vector3(0.5f, 0, 0));
        s.hero.GetComponent<Recorder>()!.onEnter = _ => s.hero.SetActive(false);
        var steps = s.Walk(Vector3.Zero, Vector3.Zero);
        // The hero hid itself in its first handler, so neither the volume nor the second pair hears anything.
        Assert.Equal(["hero+a", ""], steps);
    }

    [Fact]
    public void A_handler_that_resizes_the_other_side_is_seen_at_the_next_step()
    {
        // A zone that shrinks a passing bar: the bar's new scale decides the next step's report.
        using var s = new Scene();
        var zone = s.Volume("zone", Vector3.Zero);
        zone.GetComponent<Recorder>()!.onEnter = other => other.transform.localScale = new Vector3(-0.1f, 0.1f, 0.1f);
        var steps = s.Walk(new Vector3(1.4f, 0, 0), new Vector3(1.4f, 0, 0));
        Assert.Equal("hero+zone zone+hero", steps[0]);
        Assert.Equal("hero-zone zone-hero", steps[1]);   // 0.05 half-width no longer reaches x = 1
    }

    [Fact]
    public void Queries_inside_a_handler_see_the_world_as_the_handler_left_it()
    {
        using var s = new Scene();
        s.Volume("door", Vector3.Zero);
        var wall = s.w.Place("wall", new Vector3(0, 0, 6)).Box(new Vector3(4, 4, 1));
        int seen = -1;
        RaycastHit hit = default;
        bool rayHit = false;
        s.hero.GetComponent<Recorder>()!.onEnter = _ =>
        {
            wall.transform.position = new Vector3(0, 0, 4);
            seen = Engine.Physics.OverlapSphere(Vector3.Zero, 10, new Collider[50]);
            rayHit = Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10);
        };
        s.Walk(Vector3.Zero);
        Assert.Equal(3, seen);              // hero, door, wall
        Assert.True(rayHit);                // the ray leaves the hero's and the door's boxes, which hold its origin
        Assert.Same(wall, hit.collider);
        Assert.Equal(3.5f, hit.distance, 4);
    }

    [Theory]
    [InlineData("box turned 45", 1.2f, true)]
    [InlineData("box turned 45", 1.25f, false)]
    [InlineData("capsule", 0.9f, true)]
    [InlineData("capsule", 1.0f, false)]
    [InlineData("crossed capsule", 0.9f, true)]
    [InlineData("crossed capsule", 1.1f, false)]
    [InlineData("cone above", 0.4f, true)]
    [InlineData("cone above", 0.6f, false)]
    [InlineData("crossing triangle", 0.2f, true)]
    [InlineData("crossing triangle", 2.2f, false)]
    [InlineData("mirrored bar", 3.2f, true)]
    [InlineData("mirrored bar", 3.3f, false)]
    public void Pairs_of_shapes_meet_by_their_exact_shapes(string volume, float offset, bool meets)
    {
        // The hero is a unit box at the origin (or a capsule along x for the capsule pairs, or a triangle).
        using var w = new World();
        var hero = w.Place("hero", Vector3.Zero);
        hero.AddComponent<Rigidbody>();
        var rec = hero.AddComponent<Recorder>();
        switch (volume)
        {
            case "crossed capsule": hero.Capsule(0.5f, 4, 0); break;
            case "crossing triangle": hero.MeshOf(PhysicsFixture.Triangle(new Vector3(-1, -1, 0), new Vector3(0, 1, 0), new Vector3(1, -1, 0))); break;
            default: hero.Box(); break;
        }
        var v = w.CreateObject("vol");
        switch (volume)
        {
            // Corner of the turned box points at the hero: 0.707 from its centre.
            case "box turned 45": v.transform.localPosition = new Vector3(offset, 0, 0); v.transform.localEulerAngles = new Vector3(0, 45, 0); v.Box(trigger: true); break;
            case "capsule": v.transform.localPosition = new Vector3(offset, 0, 0); v.Capsule(0.45f, 2, 1, trigger: true); break;
            case "crossed capsule": v.transform.localPosition = new Vector3(0, offset, 0); v.Capsule(0.5f, 4, 2, trigger: true); break;
            case "cone above": v.transform.localPosition = new Vector3(0, offset, -1); v.MeshOf(PhysicsFixture.Fan(3, 40, 3), trigger: true); break;
            // A triangle in the xz plane at height offset - 1, piercing the hero's triangle (y from -1 to 1) or not.
            case "crossing triangle": v.transform.localPosition = new Vector3(0, offset - 1, 0); v.MeshOf(PhysicsFixture.Triangle(new Vector3(-1, 0, -1), new Vector3(0, 0, 1), new Vector3(1, 0, -1)), trigger: true); break;
            // 5.5 long, mirrored: from x = offset - 2.75 to offset + 2.75.
            case "mirrored bar": v.transform.localPosition = new Vector3(offset, 0, 0); v.transform.localScale = new Vector3(-5.5f, 0.08f, 0.16f); v.Box(trigger: true); break;
        }
        w.Step(0.02f);
        Assert.Equal(meets ? ["hero+vol"] : [], rec.log);
    }
}

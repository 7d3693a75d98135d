/*
 * Loads good scene files into a World and checks the objects that come out: field values,
 * references, prefab instances, creation order and button bindings. Most tests start from
 * LoadKinds, which loads the shared fixture scene by name and steps once so the load takes effect.
 * Tests that need other content write it into a temp copy, and the shared folder is only read.
 * Objects are then found by name through Obj, and their components compared with what the file
 * says.
 */
using System.Numerics;
using Shadowline.Engine;

namespace Shadowline.Engine.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// The log has to be registered before the load, because Probe writes to it from OnCreate and
    /// skips writing when no list is set. The caller owns the returned world and must dispose it.
    /// </summary>
    private static World LoadKinds(List<string>? log = null)
    {
        var world = new World(ContentLoader.LoadBuildList(Fixtures.ContentDir, Fixtures.Registry()));
        if (log is not null) world.Services.Set(log);
        Assert.True(world.Scenes.LoadScene("Kinds"));
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// Also finds inactive objects, and fails with the missing name instead of a null reference
    /// further on.
    /// </summary>
    private static GameObject Obj(World w, string name) => w.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    [Fact]
    public void Every_value_kind_reaches_its_field()
    {
        using var world = LoadKinds();
        var hero = Obj(world, "Hero");
        var cam = Obj(world, "Main Camera");
        var p = hero.GetComponent<KindsProbe>()!;

        Assert.Equal((7, 3.5f, 0.125, true, "hello"), (p.count, p.speed, p.precise, p.flag, p.label));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        // Compared by distance with a small tolerance, since a rotation built from degrees does
        // not land exactly on the axis.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, p.turn)) < 1e-5f, "yaw 90 turns +Z to +X");
        Assert.Equal(new Color(1, 0, 0, 0.5f), p.tint);
        // Hex channels are bytes divided by 255, so 80 hex gives 128/255, about 0.502, and not the
        // exact 0.5 that tint has.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), p.hexTint);
        Assert.Equal(Mode.Fast, p.mode);
        Assert.Same(cam, p.other);
        Assert.Same(cam.transform, p.otherTransform);
        Assert.Same(cam.GetComponent<Camera>(), p.cam);
        Assert.Same(cam.GetComponent<Camera>(), p.anyComp); // a bare "#id" picks the first fitting component, not the transform
        var g1 = Obj(world, "Guard A");
        var g1Anim = g1.transform.Find("Body")!.gameObject.GetComponent<Animator>();
        Assert.Equal([hero.GetComponent<Animator>()!, g1Anim!], p.anims);
        // A null item keeps its place in the list instead of being dropped.
        Assert.Equal([g1Anim, null], p.animList);
        Assert.Same(g1, p.guardRoot);
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 2)], p.points);
        Assert.Equal([0.5f, 1f], p.weights);
        // Secret reads a private field marked SceneField, and Speed is a property. The same
        // component also has a field speed holding 3.5, so names that differ only in case must
        // stay apart.
        Assert.Equal((4f, 9f), (p.Secret, p.Speed));
        Assert.Null(p.nothing);

        var box = hero.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        Assert.Equal((new Vector3(1, 2, 1), new Vector3(0, 1, 0)), (box.size, box.center));
        var mr = hero.GetComponent<MeshRenderer>()!;
        Assert.Equal((Color.Red, true, false), (mr.material.color, mr.material.transparent, mr.castShadows));
        Assert.Equal(50f, cam.GetComponent<Camera>()!.fieldOfView);

        Assert.Equal(("Player", 3), (hero.tag, hero.layer));
        Assert.Same(Obj(world, "Level").transform, hero.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), hero.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), hero.transform.localScale);
        Assert.Equal(90f, hero.transform.localEulerAngles.Y, 3);
        Assert.Same(cam, world.FindWithTag("MainCamera"));
    }

    /// <summary>
    /// Guard A carries overrides and the other instance none, so each pair below shows the
    /// overridden value beside the prefab's own. An override leaking into the shared prefab would
    /// show up in the second value.
    /// </summary>
    [Fact]
    public void Prefab_instances_get_their_overrides_and_their_own_children()
    {
        using var world = LoadKinds();
        var g1 = Obj(world, "Guard A");
        var g2 = Obj(world, "Guard"); // no name given: the prefab root's
        var b1 = g1.GetComponent<GuardBrain>()!;
        var b2 = g2.GetComponent<GuardBrain>()!;
        var body1 = g1.transform.Find("Body")!.gameObject;
        var body2 = g2.transform.Find("Body")!.gameObject;

        Assert.Equal((6f, 2f), (b1.speed, b2.speed));
        Assert.Same(Obj(world, "Hero").transform, b1.watch);
        Assert.Null(b2.watch);
        // References inside the prefab point at the instance's own objects.
        Assert.Same(body1, b1.body);
        // Had references been resolved once for the prefab, both brains would point at the same
        // body.
        Assert.Same(body2, b2.body);
        Assert.Same(body1.GetComponent<Animator>(), b1.anim);
        Assert.Same(body1.transform.Find("Eye")!.gameObject.GetComponent<SphereCollider>(), b1.eye);
        Assert.Equal((2f, 0.5f), (b1.eye!.radius, b2.eye!.radius));
        Assert.Equal((false, true), (body1.GetComponent<Animator>()!.enabled, body2.GetComponent<Animator>()!.enabled));
        Assert.Equal(PrimitiveShape.Capsule, body1.GetComponent<MeshFilter>()!.primitive);

        Assert.Equal("Circle", g1.tag);
        Assert.Same(Obj(world, "Level").transform, g1.transform.parent);
        Assert.Null(g2.transform.parent);
        Assert.Equal(new Vector3(5, 0, 0), g1.transform.localPosition);
        Assert.Equal(new Vector3(0, 1.6f, 0.2f), b1.eye.transform.localPosition);
        // Only Guard A and the plain instance carry this tag, and the plain one can only have it
        // from the prefab.
        Assert.Equal(2, world.FindAllWithTag("Circle").Length);
    }

    /// <summary>
    /// Three levels set the same speed: the Guard prefab, Post with 4, and the scene with 8. The
    /// outermost must win, so 8 is expected.
    /// </summary>
    [Fact]
    public void A_prefab_inside_a_prefab_nests_its_ids_and_the_scene_override_wins()
    {
        using var content = Fixtures.Copy();
        content.Write("prefabs/Post.json", """
            { "objects": [
              { "id": "post", "name": "Post", "components": [ { "type": "KindsProbe", "guardRoot": "#sentry", "anims": ["#sentry/body/Animator"] } ] },
              { "id": "sentry", "prefab": "Guard", "parent": "post", "overrides": { "GuardBrain.speed": 4 } }
            ] }
            """);
        content.Write("scenes/small.json", """
            { "objects": [
              { "id": "p1", "prefab": "Post", "overrides": { "sentry/GuardBrain.speed": 8 } },
              { "id": "x", "name": "X", "components": [ { "type": "GuardBrain", "body": "#p1/sentry/body", "anim": "#p1/sentry/body/Animator" } ] }
            ] }
            """);
        using var world = new World(ContentLoader.LoadBuildList(content.Dir, Fixtures.Registry()));
        world.Scenes.LoadNow(1);

        var post = Obj(world, "Post");
        var sentry = post.transform.Find("Guard")!.gameObject;
        var body = sentry.transform.Find("Body")!.gameObject;
        var probe = post.GetComponent<KindsProbe>()!;
        Assert.Same(sentry, probe.guardRoot);
        Assert.Equal([body.GetComponent<Animator>()!], probe.anims);
        Assert.Equal(8f, sentry.GetComponent<GuardBrain>()!.speed);
        Assert.Same(body, sentry.GetComponent<GuardBrain>()!.body);
        // X stands outside the instance and reaches in by a path of ids. In #p1/sentry/body the
        // scene's id p1 takes the place of the prefab root's own id, post.
        var x = Obj(world, "X").GetComponent<GuardBrain>()!;
        Assert.Same(body, x.body);
        Assert.Same(body.GetComponent<Animator>(), x.anim);
    }

    [Fact]
    public void A_scene_loaded_by_name_creates_everything_before_activating_anything()
    {
        var log = new List<string>();
        using var world = LoadKinds(log);

        Assert.Equal("Kinds", world.Scenes.activeSceneName);
        // Fields and references are in place when OnCreate runs.
        Assert.Equal("count=7 other=Main Camera anims=2", Obj(world, "Hero").GetComponent<KindsProbe>()!.SeenOnCreate);
        // The hidden object and its child are created but never enabled.
        Assert.Equal(["create:Hidden", "create:HiddenChild"], log);
        Assert.False(Obj(world, "HiddenChild").activeInHierarchy);

        // Leaves only what the second load writes. The exact list below also proves that unloading
        // Kinds adds no disable entry for the hidden objects, which were never enabled.
        log.Clear();
        world.Scenes.LoadScene("Small");
        world.Step(1f / 60f);
        // Both creates come before either enable, so an OnEnable may rely on the other objects of
        // its scene having run OnCreate.
        Assert.Equal(["create:A", "create:B", "enable:A", "enable:B"], log);
    }

    [Fact]
    public void A_bound_button_from_a_file_calls_its_operation()
    {
        using var world = LoadKinds();
        var probe = Obj(world, "Hero").GetComponent<KindsProbe>()!;
        Assert.True(UiRouter.Click(world, "PlayButton"));
        Assert.Equal(["Level2"], probe.Went);

        // And by pointer: the button sits bottom-centre, 100 up from the bottom edge, 400×120.
        world.Input.Report(true, new Vector2(540, 1920 - 150));
        // Press and release each get their own step, because a click is made of a change seen
        // between frames. The pair adds a single entry.
        world.Step(1f / 60f);
        world.Input.Report(false, new Vector2(540, 1920 - 150));
        world.Step(1f / 60f);
        Assert.Equal(["Level2", "Level2"], probe.Went);
    }

    [Fact]
    public void Prefabs_instantiate_at_run_time_with_their_own_references()
    {
        using var world = LoadKinds();
        var a = Prefabs.Instantiate(world, "Guard", new Vector3(1, 0, 7), EulerMath.FromEuler(0, 180, 0));
        var brain = a.GetComponent<GuardBrain>()!;
        Assert.Equal(new Vector3(1, 0, 7), a.transform.position);
        Assert.Same(a.transform.Find("Body")!.gameObject, brain.body);
        Assert.True(brain.isActiveAndEnabled);
        // Two guards come from the scene and the third from the call above.
        Assert.Equal(3, world.FindAllWithTag("Circle").Length);
        // A prefab is asked for by name, so a path that climbs out of the prefab folder is
        // refused.
        Assert.Throws<SceneLoadException>(() => Prefabs.Instantiate(world, "../Guard", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void The_engine_registry_knows_every_engine_component_and_only_registered_types_load()
    {
        var r = ComponentRegistry.WithEngineTypes();
        string[] expected = ["BoxCollider", "SphereCollider", "CapsuleCollider", "MeshCollider", "Rigidbody", "BezierPath", "Camera",
            "MeshFilter", "MeshRenderer", "Animator", "ParticleEffect", "Canvas", "RectLayout", "Image", "RawImage", "TextLabel", "Slider", "Button"];
        foreach (var name in expected) Assert.True(r.TryGet(name, out _), name);
        // Every object has its transform already, set through keys such as position and parent, so
        // it is not a type a file can list as a component.
        Assert.False(r.TryGet("Transform", out _));
        Assert.False(r.TryGet("KindsProbe", out _)); // a game type must be registered explicitly

        // The same scene loads with the fixture registry, so the missing registration of
        // KindsProbe is what makes this read fail.
        using var content = Fixtures.Copy();
        var e = Assert.Throws<SceneLoadException>(() => SceneReader.ReadScene(content.Dir, "scenes/kinds.json", r));
        Assert.Contains("unknown component type 'KindsProbe'", e.Message);
    }
}
